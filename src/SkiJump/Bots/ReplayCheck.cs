using System.Globalization;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --replay-check`: plays one jump headless, keeps its own copy of the jumper's pose at every
/// physics step beside the game's recording, then plays the replay through the frame loop and compares the
/// stand-in's pose in every frame with the live pose at the same (possibly fractional) step. Prints
/// <c>{"steps": N, "max_pose_diff": X}</c>.</summary>
public static class ReplayCheck
{
    /// <summary>Copies the live pose each physics step; added last, so it runs after the game's recorder.</summary>
    private sealed class Probe : Component
    {
        public JumpRecorder? recorder;
        public readonly List<ReplayFrame> Live = new();
        private int _seen;

        protected override void FixedUpdate()
        {
            var r = recorder;
            if (r?.jumper == null) return;
            // One live pose for each step the recorder kept (and those it dropped).
            int total = r.Recording.Count + r.Recording.Dropped;
            while (_seen < total) { Live.Add(JumpRecorder.Capture(r.jumper, r.model)); _seen++; }
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0) throw new ArgumentException($"unknown option '{args[0]}'");
        var (steps, diff) = Check();
        Console.WriteLine("{\"steps\": " + steps.ToString(CultureInfo.InvariantCulture) +
            ", \"max_pose_diff\": " + diff.ToString("G6", CultureInfo.InvariantCulture) + "}");
        return steps > 0 ? 0 : 1;
    }

    /// <summary>Steps recorded and the largest difference between replayed and live poses (-1 without a replay).</summary>
    public static (int Steps, float MaxDiff) Check(int seed = 1)
    {
        var input = new ScriptedInput();
        var engine = new Engine(input);
        var previousSource = GameRandom.Source;
        try
        {
            GameRandom.Source = new SystemRandomSource(seed);
            GameScenes.Register(engine);
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(seed));
            pilot.Begin();
            var player = GameObject.FindObjectOfType<ReplayPlayer>();
            var recorder = player?.recorder;
            if (player == null || recorder?.jumper == null) return (0, -1);
            var probe = recorder.jumper.GameObject.AddComponent<Probe>();
            probe.recorder = recorder;

            for (int frame = 0; frame < 5000 && !recorder.Finished; frame++)
            {
                engine.Frame(pilot.NextFrameDelta);
                if (Jumper._this != null) pilot.Step(Jumper._this);
            }
            var rec = recorder.Recording;
            int dropped = rec.Dropped;
            if (rec.Count == 0) return (0, -1);

            float max = 0;
            player.Play();
            for (int frame = 0; frame < 20000 && player.Playing; frame++)
            {
                float p = player.Position;
                int i = (int)p;
                var a = probe.Live[Math.Min(i, rec.Count - 1) + dropped];
                var b = probe.Live[Math.Min(i + 1, rec.Count - 1) + dropped];
                max = MathF.Max(max, ReplayFrame.MaxDiff(player.Shown(), ReplayFrame.Lerp(a, b, p - i)));
                engine.Frame(BotPilot.FrameTime);
            }
            // Every recorded step, not only those the replay's passes show.
            for (int i = 0; i < rec.Count; i++)
            {
                player.Apply(rec[i]);
                max = MathF.Max(max, ReplayFrame.MaxDiff(player.Shown(), probe.Live[i + dropped]));
            }
            return (rec.Count, max);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previousSource;
        }
    }
}
