using System.Globalization;
using SkiJump.Game.Ghost;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --ghost-check`: plays a jump, which as the first best on the hill becomes its ghost in a ghost
/// folder of its own (a temporary one: the player's ghosts are never touched); then, in a new run that reads the
/// ghost back from its file, plays a second jump with the ghost flying and prints
/// <c>{"steps": N, "max_pose_diff": X}</c>: the largest difference between the ghost as shown at each of N steps and
/// the first jump as it was recorded.</summary>
public static class GhostCheck
{
    private const float FrameDelta = BotPilot.FrameTime;

    public static int Run(string[] args)
    {
        if (args.Length > 0) throw new ArgumentException($"unknown option '{args[0]}' for --ghost-check");
        var r = Play(Console.Error);
        if (r == null) return 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"steps\": {r.Value.Steps}, \"max_pose_diff\": {r.Value.MaxDiff:G6}}}"));
        return 0;
    }

    public static (int Steps, float MaxDiff)? Play(TextWriter log)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"skijump-ghost-check-{Guid.NewGuid():N}");
        try
        {
            var saved = FirstJump(folder, log);
            if (saved == null) return null;
            return SecondJump(folder, saved, log);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // The first jump and the ghost it leaves in the folder.
    private static JumpGhost? FirstJump(string folder, TextWriter log)
    {
        var ghosts = new FileStoreFolder(folder, "ghost", 8 << 20);
        var input = new ScriptedInput();
        var engine = new Engine(input) { Ghosts = ghosts };
        try
        {
            var runner = Start(engine, 1, log);
            if (runner == null) return null;
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(1));
            if (!Jump(engine, pilot, _ => { })) { log.WriteLine("skijump bot: the first jump did not stop"); return null; }
            string hill = SceneManager.ActiveScene!.Name;
            var keeper = GhostKeeper.Get();
            engine.RunUntil(() => keeper.For(hill) != null, FrameDelta, 50);
            if (keeper.For(hill) is not { } ghost)
            {
                log.WriteLine($"skijump bot: the first jump ({Jumper._this?.distance.ToString("F1", CultureInfo.InvariantCulture)} m) left no ghost");
                return null;
            }
            return ghost;
        }
        finally
        {
            engine.Shutdown();
            ghosts.Flush();
            GameRandom.Reset();
        }
    }

    private static (int, float)? SecondJump(string folder, JumpGhost saved, TextWriter log)
    {
        var input = new ScriptedInput();
        var engine = new Engine(input) { Ghosts = new FileStoreFolder(folder, "ghost", 8 << 20) };
        try
        {
            var runner = Start(engine, 2, log);
            if (runner == null) return null;
            if (runner.Ghost == null) { log.WriteLine("skijump bot: the ghost was not read back"); return null; }
            var pilot = new BotPilot(input, Posture.Noisy, 0f, new Random(2));
            int steps = 0, last = -1;
            float worst = 0f;
            bool stopped = Jump(engine, pilot, _ =>
            {
                int k = runner.ShownStep;
                if (k < 0 || k == last || k >= saved.Steps) return;
                last = k;
                steps++;
                worst = MathF.Max(worst, ReplayFrame.MaxDiff(runner.Shown(), saved[k]));
            });
            if (!stopped) { log.WriteLine("skijump bot: the second jump did not stop"); return null; }
            return (steps, worst);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Reset();
        }
    }

    private static GhostRunner? Start(Engine engine, int seed, TextWriter log)
    {
        GameRandom.UseSeed(seed);
        GameScenes.Register(engine);
        engine.LoadSceneNow(GameScenes.LargeHill);
        if (!engine.RunUntil(() => Jumper._this is { IsDestroyed: false }, FrameDelta, 10))
        {
            log.WriteLine("skijump bot: the hill has no jumper");
            return null;
        }
        return GameObject.FindObjectOfType<GhostRunner>();
    }

    // One jump to the stop; `afterFrame` sees every frame played.
    private static bool Jump(Engine engine, BotPilot pilot, Action<Engine> afterFrame)
    {
        var jumper = Jumper._this!;
        pilot.Begin();
        while (pilot.Clock < CompetitionBot.VisitTimeout && !jumper.Run.Stopped)
        {
            engine.Frame(pilot.NextFrameDelta);
            pilot.Step(jumper);
            afterFrame(engine);
        }
        if (!jumper.Run.Stopped) return false;
        engine.RunFrames(5, FrameDelta);
        return true;
    }
}
