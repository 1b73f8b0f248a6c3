using System.Diagnostics;
using System.Numerics;
using SkiJump.Game.Scenes;
using SkiJump.Platform;
using JWorld = Jitter2.World;

namespace SkiJump.Bench;

/// <summary>Physics step cost on the large hill: a bare jumper body slides the inrun, takes off at the edge with the
/// jump's push and flight forces, lands and rides the outrun. Steps the world directly (no game logic), so the
/// figures are the physics layer's own: world step plus contact and trigger dispatch.</summary>
public static class PhysicsBench
{
    private const float Dt = 0.02f;

    private sealed class Watch : Component
    {
        public bool Landed;
        public bool Stopped;
        protected override void OnCollisionEnter(Collision c) { if (c.Tag == "Land") Landed = true; }
        protected override void OnTriggerEnter(Collider other) { if (other.Tag == "StopPoint") Stopped = true; }
    }

    private sealed class Phase(string name)
    {
        public readonly string Name = name;
        public readonly List<double> Micros = new(4096);
        public readonly List<long> Bytes = new(4096);
        public readonly double[] Timings = new double[16];
        public int MaxPairs, TableSlots;
    }

    public static void Run()
    {
        // Warm up until the JIT has optimised the hot paths, as it has in a game that has run a few jumps.
        for (int i = 0; i < 4; i++) { Ride(i % 2 == 0, out _, out _); Thread.Sleep(300); }
        var phases = Ride(false, out double loadMs, out var info);
        Console.WriteLine($"physics: large hill, {info}; scene load with the physics build {loadMs:F1} ms");
        var withCcd = Ride(true, out _, out info);
        Console.WriteLine($"physics: the same with continuous collision in flight: {info}");
        phases = new[] { phases[0], phases[1], withCcd[1], phases[2] };
        var names = Enum.GetNames<JWorld.Timings>();
        foreach (var p in phases)
        {
            int n = p.Micros.Count;
            if (n == 0) { Console.WriteLine($"physics {p.Name}: no steps"); continue; }
            var (med, p99) = BenchMain.Stats(p.Micros.ToArray());
            // Steady state: the second half of the phase, once the new world's buffers have grown to their size.
            long all = p.Bytes.Sum(), late = p.Bytes.Skip(n / 2).Sum();
            Console.WriteLine($"physics {p.Name}: {n} steps; step median {med:F1} µs, p99 {p99:F1} µs; " +
                              $"allocated {all / (double)n:F1} B/step over the phase, {late / (double)(n - n / 2):F1} B/step in its second half; " +
                              $"broad-phase pairs up to {p.MaxPairs} in {p.TableSlots} slots");
            Console.WriteLine("  jitter µs/step: " + string.Join(" ", names.Select((s, i) => (s, v: p.Timings[i] * 1000 / n))
                .Where(t => t.v >= 0.5).Select(t => $"{t.s} {t.v:F1}")));
        }
    }

    private static Phase[] Ride(bool ccd, out double loadMs, out string info)
    {
        var engine = new Engine();
        var slide = new Phase("sliding");
        var fly = new Phase(ccd ? "flying, CCD on" : "flying");
        var outrun = new Phase("outrun");
        try
        {
            GameScenes.Register(engine);
            long t0 = Stopwatch.GetTimestamp();
            engine.LoadSceneNow(GameScenes.LargeHill);
            loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            var edgeZ = (GameObject.Find("SlideEnd") ?? throw new InvalidOperationException("no SlideEnd")).Transform.Position.Z;
            var body = GameObject.Find("Jumper") ?? throw new InvalidOperationException("no Jumper");
            var parts = new List<Component>();
            body.GetComponents(parts);
            foreach (var c in parts) if (c is not Rigidbody and not Collider) c.Enabled = false;
            var watch = body.AddComponent<Watch>();
            var rb = body.GetComponent<Rigidbody>()!;
            var world = engine.Physics;
            SkiJump.Platform.Physics.Gravity = new Vector3(0, -9.81f, 0);

            world.Step(Dt);
            world.DispatchCallbacks();
            info = $"{world.BodyCount} bodies";

            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = false;
            float flight = 0;
            for (int i = 0; i < 5000; i++)
            {
                Phase p;
                if (flight == 0 && rb.Position.Z > edgeZ)
                {
                    p = slide;
                    rb.Drag = rb.Position.Y < 8.5f ? 0.03f : 0.05f;
                }
                else if (!watch.Landed)
                {
                    p = fly;
                    if (flight == 0)
                    {
                        rb.Drag = 0;
                        rb.ContinuousCollision = ccd;
                        rb.AddForce(new Vector3(0, 15000f, 0));
                    }
                    // The flight forces of a good posture (quality 1.1), as the jump applies them.
                    float u = Math.Clamp(flight / 3f, 0, 1);
                    rb.AddForce(new Vector3(0, -(3 - 3 * u) * 0.8f * Dt * 4000f, 0));
                    rb.AddForce(new Vector3(0, 0, -(1 + 2 * u) * 1.1f * Dt * 5000f));
                    SkiJump.Platform.Physics.Gravity = new Vector3(0, -8f + 5f * Math.Clamp(flight * 0.25f, 0, 1), 0);
                    flight += Dt;
                }
                else
                {
                    p = outrun;
                    if (rb.Drag == 0)
                    {
                        rb.ContinuousCollision = false;
                        SkiJump.Platform.Physics.Gravity = new Vector3(0, -9.81f, 0);
                        rb.Drag = 0.1f;
                    }
                    if (watch.Stopped) rb.Drag = 0.75f;
                    if (rb.Velocity.Length() < 0.5f) break;
                }
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long s0 = Stopwatch.GetTimestamp();
                world.Step(Dt);
                world.DispatchCallbacks();
                double us = Stopwatch.GetElapsedTime(s0).TotalMicroseconds;
                p.Bytes.Add(GC.GetAllocatedBytesForCurrentThread() - a0);
                p.Micros.Add(us);
                var (slots, pairs) = world.JitterWorld.DynamicTree.HashSetInfo;
                p.MaxPairs = Math.Max(p.MaxPairs, pairs);
                p.TableSlots = Math.Max(p.TableSlots, slots);
                var jt = world.JitterWorld.DebugTimings;
                for (int k = 0; k < jt.Length && k < p.Timings.Length; k++) p.Timings[k] += jt[k];
            }
            info += $", flight {flight:F2} s, landed at z {rb.Position.Z:F1}";
        }
        finally { engine.Shutdown(); }
        return new[] { slide, fly, outrun };
    }
}
