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

    /// <summary>One jump played headless by the perfect pilot on the bot's hill (or <paramref name="hill"/>), up to
    /// the stop; the engine stays up for the replay until disposed.</summary>
    internal sealed class PlayedJump : IDisposable
    {
        public readonly Engine Engine;
        public readonly ScriptedInput Input = new();
        public readonly ReplayPlayer? Player;
        public readonly JumpRecorder? Recorder;
        public readonly List<ReplayFrame> Live = new();
        private readonly IRandomSource _previousSource;

        public PlayedJump(int seed = 1, SkiJump.Game.Hill.HillDefinition? hill = null)
        {
            Engine = new Engine(Input);
            _previousSource = GameRandom.Source;
            GameRandom.Source = new SystemRandomSource(seed);
            GameScenes.Register(Engine);
            Jumper._this = null;
            Engine.LoadSceneNow(hill != null ? GameScenes.IndexOf(hill) : BotHill.Scene);
            var pilot = new BotPilot(Input, Posture.Perfect, 0f, new Random(seed));
            pilot.Begin();
            Player = GameObject.FindObjectOfType<ReplayPlayer>();
            Recorder = Player?.recorder;
            if (Recorder?.jumper == null) return;
            var probe = Recorder.jumper.GameObject.AddComponent<Probe>();
            probe.recorder = Recorder;
            for (int frame = 0; frame < 5000 && !Recorder.Finished; frame++)
            {
                Engine.Frame(pilot.NextFrameDelta);
                if (Jumper._this != null) pilot.Step(Jumper._this);
            }
            Live = probe.Live;
        }

        /// <summary>The live pose at a fractional position among the recorded steps.</summary>
        public ReplayFrame LiveAt(float position)
        {
            var rec = Recorder!.Recording;
            int i = (int)position, last = rec.Count - 1, d = rec.Dropped;
            return ReplayFrame.Lerp(Live[Math.Min(i, last) + d], Live[Math.Min(i + 1, last) + d], position - i);
        }

        public void Dispose()
        {
            Engine.Shutdown();
            GameRandom.Source = _previousSource;
        }
    }

    /// <summary>Steps recorded and the largest difference between replayed and live poses (-1 without a replay).</summary>
    public static (int Steps, float MaxDiff) Check(int seed = 1)
    {
        using var jump = new PlayedJump(seed);
        var player = jump.Player;
        var rec = jump.Recorder?.Recording;
        if (player == null || rec == null || rec.Count == 0) return (0, -1);
        float max = 0;
        player.Play();
        for (int frame = 0; frame < 20000 && player.Playing; frame++)
        {
            max = MathF.Max(max, ReplayFrame.MaxDiff(player.Shown(), jump.LiveAt(player.Position)));
            jump.Engine.Frame(BotPilot.FrameTime);
        }
        // Every recorded step, not only those the replay's passes show.
        for (int i = 0; i < rec.Count; i++)
        {
            player.Apply(rec[i]);
            max = MathF.Max(max, ReplayFrame.MaxDiff(player.Shown(), jump.LiveAt(i)));
        }
        return (rec.Count, max);
    }
}
