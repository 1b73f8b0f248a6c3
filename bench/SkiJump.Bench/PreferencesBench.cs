using System.Diagnostics;
using System.Text;
using SkiJump.Platform;

namespace SkiJump.Bench;

/// <summary>What a settings toggle costs the frame (the caller's thread) with a small and a near-cap preferences
/// file, next to what the save itself takes on the writer's thread, and the load time.</summary>
public static class PreferencesBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skijump-bench-prefs-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        try
        {
            Measure(dir, "small", 4, 0);
            // Near the 1 MiB cap: many keys, as a damaged or foreign file might hold.
            Measure(dir, "near cap", 9_000, 100);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void Measure(string dir, string label, int keys, int valueLength)
    {
        var path = Path.Combine(dir, label.Replace(' ', '-') + ".txt");
        var sb = new StringBuilder("skijump-preferences 1\n");
        for (int i = 0; i < keys; i++) sb.Append("s key").Append(i).Append(' ').Append('v', Math.Max(1, valueLength)).Append('\n');
        File.WriteAllText(path, sb.ToString());
        long bytes = new FileInfo(path).Length;

        long t0 = Stopwatch.GetTimestamp();
        var store = new FilePreferenceStore(path);
        double loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        int g0 = GC.CollectionCount(0), g2 = GC.CollectionCount(2);
        const int toggles = 200;
        var caller = new double[toggles];
        for (int i = 0; i < toggles; i++)
        {
            t0 = Stopwatch.GetTimestamp();
            store.SetInt("isThisVR", i & 1);
            caller[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Thread.Sleep(2); // toggles come from a player, frames apart
        }
        store.Flush();

        var save = new double[20];
        var content = File.ReadAllBytes(path);
        for (int i = 0; i < save.Length; i++)
        {
            t0 = Stopwatch.GetTimestamp();
            AtomicFile.Write(path, content);
            save[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var (med, p99) = BenchMain.Stats(caller);
        var (saveMed, _) = BenchMain.Stats(save);
        Console.WriteLine($"prefs {label}: {bytes} B file, load {loadMs:F2} ms; toggle on the caller's thread median {med * 1000:F1} µs, " +
                          $"p99 {p99 * 1000:F1} µs, max {caller.Max() * 1000:F1} µs (first {caller[0] * 1000:F1}), {caller.Count(c => c > 1)} over 1 ms; GCs gen0 {GC.CollectionCount(0) - g0} gen2 {GC.CollectionCount(2) - g2}; one save (writer thread) median {saveMed:F2} ms");
    }
}
