using System.Globalization;
using SkiJump.Game.Replay;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --ghost-check`: plays a jump, which the game saves as the hill's ghost into a ghost folder of its
/// own; then, with a fresh store that can only read the file, plays a second jump with the ghost flying and compares
/// the ghost's pose at every step it flies with the first jump's recording at that step. Prints
/// <c>{"steps": N, "max_pose_diff": X}</c>.</summary>
public static class GhostCheck
{
    /// <summary>Each physics step after the ghost's: the step it shows and its pose against the saved jump's.</summary>
    private sealed class Probe : Component
    {
        public Ghost? ghost;
        public JumpRecording? saved;
        public int FirstStep, Steps, LastStep = -1;
        public float MaxDiff;

        protected override void FixedUpdate()
        {
            var g = ghost;
            if (g == null || saved == null || g.ShownStep == LastStep || g.ShownStep < 0) return;
            LastStep = g.ShownStep;
            int i = g.ShownStep - FirstStep;
            if (i < 0 || i >= saved.Count) return;
            MaxDiff = MathF.Max(MaxDiff, ReplayFrame.MaxDiff(g.Shown(), saved[i]));
            Steps++;
        }
    }

    public static int Run(string[] args)
    {
        if (args.Length > 0) throw new ArgumentException($"unknown option '{args[0]}'");
        var (steps, diff) = Check();
        Console.WriteLine("{\"steps\": " + steps.ToString(CultureInfo.InvariantCulture) +
            ", \"max_pose_diff\": " + diff.ToString("G6", CultureInfo.InvariantCulture) + "}");
        return steps > 0 && diff >= 0 ? 0 : 1;
    }

    /// <summary>Steps the ghost flew and the largest difference from the saved jump (-1 when no ghost flew).</summary>
    public static (int Steps, float MaxDiff) Check(int seed = 1)
    {
        var folder = Directory.CreateTempSubdirectory("skijump-ghost-check-").FullName;
        try
        {
            var saved = new JumpRecording();
            int first;
            var writer = new FileGhostStore(folder);
            using (var jump = new ReplayCheck.PlayedJump(seed, writer))
            {
                var rec = jump.Recorder?.Recording;
                if (rec == null || !jump.Recorder!.Finished) return (0, -1);
                for (int i = 0; i < rec.Count; i++) saved.Add(rec[i]);
                first = rec.Dropped;
            }
            writer.Flush();

            // A store of its own: what the second jump flies comes from the file alone.
            var reader = new FileGhostStore(folder);
            Probe? probe = null;
            using (var second = new ReplayCheck.PlayedJump(seed, reader, engine =>
            {
                var ghost = GameObject.FindObjectOfType<Ghost>();
                if (ghost is not { HasGhost: true }) return;
                probe = new GameObject("GhostProbe").AddComponent<Probe>();
                probe.ghost = ghost;
                probe.saved = saved;
                probe.FirstStep = first;
            })) { }
            return probe == null || probe.Steps == 0 ? (0, -1) : (probe.Steps, probe.MaxDiff);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
