using System.Numerics;
using System.Text;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Ghost;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Tests.Ghost;

public class GhostFileTests
{
    internal static JumpGhost Sample(int steps = 40)
    {
        var frames = new JumpRecording(steps);
        for (int i = 0; i < steps; i++)
            frames.Add(new ReplayFrame
            {
                Position = new Vector3(0.1f * i, 60f - i / 3f, -1.37f * i),
                Rotation = Quaternion.Normalize(new Quaternion(0.01f * i, 0.2f, -0.003f, 1f)),
                Skis = Quaternion.Identity,
                SkiLPosition = new Vector3(-0.115f, 0, 0.62f), SkiRPosition = new Vector3(0.115f, 0, 0.62f),
                SkiLRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.02f * i, 0), SkiRRotation = Quaternion.CreateFromYawPitchRoll(-0.1f, 0.02f * i, 0),
                Head = Quaternion.Normalize(new Quaternion(0, 0.1f, 0, 1)),
                Body = BodyPose.Lerp(BodyPose.Gate, new BodyPose(0.5f, 0.1f, 80f, 10f, 200f, 170f, 5f), i / (float)steps),
            });
        return new JumpGhost("LargeHill", 131.5f, frames);
    }

    private static IReadOnlyList<TextLine> Lines(byte[] b) => GameFile.SplitLines(b);
    private static IReadOnlyList<TextLine> Lines(string s) => GameFile.SplitLines(Encoding.UTF8.GetBytes(s));

    [Fact]
    public void AGhostReadsBackExactly()
    {
        var g = Sample();
        var back = JumpGhost.Parse(Lines(g.Serialize()), out string why)!;
        Assert.True(back != null, why);
        Assert.Equal(("LargeHill", 131.5f, 40), (back.Hill, back.Distance, back.Steps));
        for (int i = 0; i < g.Steps; i++) Assert.Equal(0f, ReplayFrame.MaxDiff(g[i], back[i]));
    }

    public static TheoryData<string, Func<string, string>> Damage => new()
    {
        { "a step lost", t => t.Remove(t.LastIndexOf("\np ", StringComparison.Ordinal)) + "\n" },
        { "a step cut short", t => t[..(t.Length - 12)] + "\n" },
        { "a number that is none", t => t.Replace("\np 0 60 ", "\np 0 sixty ") },
        { "a number out of reason", t => t.Replace("\np 0 60 ", "\np 0 1e30 ") },
        { "another version", t => t.Replace("skijump-ghost 1", "skijump-ghost 2") },
        { "no distance", t => t.Replace("distance 131.5", "distance -4") },
        { "more steps than said", t => t.Replace("steps 40", "steps 41") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedGhostIsNoGhost(string name, Func<string, string> edit)
    {
        var text = Encoding.UTF8.GetString(Sample().Serialize());
        Assert.True(JumpGhost.Parse(Lines(edit(text)), out string why) == null, name);
        Assert.NotEmpty(why);
    }

    [Fact]
    public void ADamagedGhostFileIsIgnoredWithOneLogLine()
    {
        var folder = new MemoryStoreFolder();
        folder.Documents["LargeHill"] = Encoding.UTF8.GetBytes("skijump-ghost 1\nhill LargeHill\ndistance 120\nsteps 3\np 1 2\n");
        folder.Documents["NormalHill"] = Sample().Serialize(); // the large hill's ghost under another name
        var engine = new SkiJump.Platform.Engine { Ghosts = folder };
        var log = new List<string>();
        Log.AddSink(log.Add);
        try
        {
            var keeper = GhostKeeper.Get();
            for (int i = 0; i < 3; i++)
            {
                Assert.Null(keeper.For("LargeHill"));
                Assert.Null(keeper.For("NormalHill"));
            }
        }
        finally
        {
            Log.RemoveSink(log.Add);
            engine.Shutdown();
        }
        Assert.Equal(2, log.Count(l => l.StartsWith("warning: ghost of")));
    }

    [Theory]
    [InlineData("../records")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("Hill 1")]
    public void AGhostNameNeverLeavesItsFolder(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skijump-ghosts-{Guid.NewGuid():N}");
        var inner = Path.Combine(dir, "ghosts");
        try
        {
            var folder = new FileStoreFolder(inner, "ghost");
            folder.Save(name, () => [1, 2, 3]);
            Assert.Null(folder.Load(name));
            folder.Save("LargeHill", () => "x\n"u8.ToArray());
            Assert.True(folder.Flush());
            Assert.Equal(["LargeHill.txt"], Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(Path.GetFileName));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}

/// <summary>Ghosts on the real hill: kept from a new best, flown in step beside the player, shown in the replay.</summary>
[Collection(SerialTests.Name)]
public class GhostFlightTests
{
    private const float Dt = BotPilot.FrameTime;

    private sealed class Hill : IDisposable
    {
        public readonly ScriptedInput Input = new();
        public readonly SkiJump.Platform.Engine Engine;
        public Hill(IStoreFolder ghosts, MemoryPreferenceStore? prefs = null)
        {
            Engine = new SkiJump.Platform.Engine(Input, prefs) { Ghosts = ghosts };
            GameRandom.UseSeed(4);
            GameScenes.Register(Engine);
        }

        /// <summary>Bytes the frames of the flight allocated in the last <see cref="Jump"/>, and how many there were.</summary>
        public long FlightBytes;
        public int FlightFrames;

        /// <summary>Loads the hill and plays one jump to the stop; <paramref name="during"/> sees every frame.</summary>
        public GhostRunner Jump(Posture posture, int seed, Action<Jumper>? during = null, float takeoffOffset = 0f)
        {
            Engine.LoadSceneNow(GameScenes.LargeHill);
            Assert.True(Engine.RunUntil(() => Jumper._this is { IsDestroyed: false }, Dt, 10));
            var jumper = Jumper._this!;
            var runner = GameObject.FindObjectOfType<GhostRunner>()!;
            var pilot = new BotPilot(Input, posture, takeoffOffset, new Random(seed));
            pilot.Begin();
            FlightBytes = 0;
            FlightFrames = 0;
            while (!jumper.Run.Stopped && pilot.Clock < 120)
            {
                bool flight = jumper.Phase == JumpPhase.Flight;
                long before = GC.GetAllocatedBytesForCurrentThread();
                Engine.Frame(pilot.NextFrameDelta);
                if (flight)
                {
                    FlightBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    FlightFrames++;
                }
                pilot.Step(jumper);
                during?.Invoke(jumper);
            }
            Assert.True(jumper.Run.Stopped);
            Engine.RunFrames(5, Dt);
            return runner;
        }

        public void Dispose()
        {
            Engine.Shutdown();
            GameRandom.Reset();
        }
    }

    [Fact]
    public void TheGhostFliesTheSavedJumpInStepAndFromTheFile()
    {
        var r = GhostCheck.Play(TextWriter.Null);
        Assert.NotNull(r);
        Assert.True(r!.Value.Steps > 500, $"{r.Value.Steps} steps");
        Assert.True(r.Value.MaxDiff < 1e-4f, $"max pose diff {r.Value.MaxDiff}");
    }

    [Fact]
    public void OnlyANewBestReplacesTheGhostAndTheSettingHidesIt()
    {
        var folder = new MemoryStoreFolder();
        var prefs = new MemoryPreferenceStore();
        using var hill = new Hill(folder, prefs);
        var first = hill.Jump(Posture.Perfect, 1);
        Assert.Null(first.Ghost);
        var ghost = JumpGhost.Parse(GameFile.SplitLines(folder.Documents["LargeHill"]), out _)!;
        float best = Jumper._this!.distance;
        Assert.Equal(best, ghost.Distance);

        // A shorter jump (taken off 3 m early) leaves the ghost; the ghost flew beside it.
        bool flewBeside = false;
        var second = hill.Jump(Posture.Level, 2, j =>
        {
            var g = GameObject.FindObjectOfType<GhostRunner>()!.actor!.GameObject;
            if (g.ActiveSelf && j.Phase == JumpPhase.Flight)
                flewBeside |= MathF.Abs(g.Transform.Position.X - j.Transform.Position.X) > 1f;
        }, takeoffOffset: -3f);
        Assert.NotNull(second.Ghost);
        Assert.True(flewBeside);
        Assert.True(Jumper._this!.distance < best, $"{Jumper._this.distance} m");
        Assert.Equal(best, JumpGhost.Parse(GameFile.SplitLines(folder.Documents["LargeHill"]), out _)!.Distance);

        // Off in the settings: no ghost flies, though it is kept.
        prefs.SetInt(PrefKeys.Ghost, 0);
        var third = hill.Jump(Posture.Level, 3, _ => Assert.False(GameObject.FindObjectOfType<GhostRunner>()!.actor!.GameObject.ActiveSelf));
        Assert.Null(third.Ghost);
        Assert.True(folder.Documents.ContainsKey("LargeHill"));
    }

    // The same jump again beside its own ghost: drawn between the same two steps, the two fly as one, a side
    // offset apart, in every frame of the flight.
    [Fact]
    public void AJumpFlownAgainIsDrawnLevelWithItsGhost()
    {
        var folder = new MemoryStoreFolder();
        using var hill = new Hill(folder);
        GameRandom.UseSeed(4);
        hill.Jump(Posture.Perfect, 1);
        GameRandom.UseSeed(4);
        float worst = 0f;
        int frames = 0;
        hill.Jump(Posture.Perfect, 1, j =>
        {
            var g = GameObject.FindObjectOfType<GhostRunner>()!;
            if (j.Phase != JumpPhase.Flight || !g.actor!.GameObject.ActiveSelf) return;
            var d = g.actor.RenderPosition - j.Transform.RenderPosition;
            Assert.InRange(d.X, GhostRunner.InrunBeside, GhostRunner.FlightBeside);
            worst = MathF.Max(worst, MathF.Abs(d.Z) + MathF.Abs(d.Y));
            frames++;
        });
        Assert.True(frames > 50, $"{frames} frames");
        Assert.True(worst < 0.01f, $"the ghost is drawn {worst} m from the jump it repeats");
    }

    [Fact]
    public void TheReplayShowsTheGhostAtItsOwnStepAndTheFlightAllocatesNothing()
    {
        var folder = new MemoryStoreFolder();
        using var hill = new Hill(folder);
        hill.Jump(Posture.Perfect, 1);
        hill.Jump(Posture.Noisy, 2);
        // A warm jump: its flight, the ghost posed beside it every step, allocates nothing.
        var runner = AllocationWindow.Measure(() => hill.Jump(Posture.Noisy, 3));
        Assert.True(hill.FlightFrames > 50);
        Assert.Equal(0, hill.FlightBytes);
        // Measured on a warm run: the flight's frames with the ghost posed each step.
        Assert.NotNull(runner.Ghost);
        var jumper = Jumper._this!;
        var replay = jumper.replay!;
        replay.Play();
        for (int i = 0; i < 400 && replay.Playing; i++)
        {
            hill.Engine.Frame(Dt);
            if (runner.ShownStep >= 0)
                Assert.True(MathF.Abs(runner.ShownStep - (replay.Position + replay.Recording!.Dropped)) < 1f,
                    $"ghost step {runner.ShownStep}, replay at {replay.Position}");
        }
    }
}
