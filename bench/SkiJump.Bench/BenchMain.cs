using System.Diagnostics;
using SkiJump.Platform;

namespace SkiJump.Bench;

/// <summary>`dotnet run -c Release --project bench/SkiJump.Bench -- [NAME...]` runs the named benchmarks (the headless
/// ones by default; `render` needs a display).</summary>
public static class BenchMain
{
    private static readonly Dictionary<string, Action> All = new()
    {
        ["frames"] = FrameLoopBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["load"] = LoadBench.Run,
        ["prefs"] = PreferencesBench.Run,
        ["mixer"] = MixerBench.Run,
        ["timeline"] = TimelineBench.Run,
        ["render"] = RenderBench.Run,
    };

    public static int Run(string[] args)
    {
        int shots = Array.IndexOf(args, "--shots");
        if (shots >= 0)
        {
            if (shots + 1 >= args.Length) { Console.Error.WriteLine("bench: --shots needs a folder"); return 2; }
            RenderBench.ShotsFolder = args[shots + 1];
            args = args.Where((_, i) => i != shots && i != shots + 1).ToArray();
        }
        int size = Array.IndexOf(args, "--size");
        if (size >= 0)
        {
            if (size + 1 >= args.Length || !RenderBench.TryParseSize(args[size + 1], out RenderBench.Size))
            {
                Console.Error.WriteLine("bench: --size needs WIDTHxHEIGHT, each 64 to 16384 pixels (e.g. 1920x1080)");
                return 2;
            }
            args = args.Where((_, i) => i != size && i != size + 1).ToArray();
        }
        int only = Array.IndexOf(args, "--only");
        if (only >= 0)
        {
            if (only + 1 >= args.Length) { Console.Error.WriteLine("bench: --only needs case names (e.g. menu_stereo,hill_gate_flat)"); return 2; }
            RenderBench.Only = args[only + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet();
            args = args.Where((_, i) => i != only && i != only + 1).ToArray();
        }
        var names = args.Length == 0 ? All.Keys.Where(k => k != "render").ToArray() : args;
        foreach (var n in names)
        {
            if (!All.TryGetValue(n, out var run)) { Console.Error.WriteLine($"bench: unknown benchmark '{n}' (have: {string.Join(", ", All.Keys)})"); return 2; }
            run();
        }
        return 0;
    }

    /// <summary>Median and 99th percentile of samples.</summary>
    public static (double Median, double P99) Stats(double[] samples)
    {
        var s = (double[])samples.Clone();
        Array.Sort(s);
        return (s[s.Length / 2], s[Math.Min(s.Length - 1, (int)(s.Length * 0.99))]);
    }
}

/// <summary>Headless frames with 1,000 components doing trivial work in every callback.</summary>
public static class FrameLoopBench
{
    private sealed class Busy : Component
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
        protected override void Update() => Count++;
        protected override void LateUpdate() => Count++;
    }

    public static void Run()
    {
        var engine = new Engine();
        engine.RegisterScene(0, new BenchScene());
        engine.LoadSceneNow(0);
        const float dt = 1f / 60f; // about one physics step in six frames of 0.02 s... ~0.83 a frame
        engine.RunFrames(300, dt); // warm up
        const int frames = 3000;
        int callbacksPerFrame = 0;
        var samples = new double[frames];
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        long steps = 0;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            steps += engine.PhysicsStepsLastFrame;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        callbacksPerFrame = (int)(1000 * (2 + steps / (double)frames));
        var (med, p99) = BenchMain.Stats(samples);
        Console.WriteLine($"frames: 1000 components, {callbacksPerFrame} callbacks/frame; frame median {med:F1} µs, p99 {p99:F1} µs; " +
                          $"{med * 1000 / callbacksPerFrame:F1} ns/callback; allocated {alloc / (double)frames:F1} B/frame");
        engine.Shutdown();
    }

    private sealed class BenchScene : SceneBuilder
    {
        public override string Name => "bench";
        public override void Build()
        {
            for (int i = 0; i < 1000; i++) new GameObject("b" + i).AddComponent<Busy>();
        }
    }
}
