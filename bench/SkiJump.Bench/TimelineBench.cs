using System.Diagnostics;
using System.Text;
using SkiJump.Platform;

namespace SkiJump.Bench;

/// <summary>Parsing a long input timeline (1.25 million lines) written in time order and in reverse order.</summary>
public static class TimelineBench
{
    public static void Run()
    {
        const int lines = 1_250_000;
        foreach (bool reverse in new[] { false, true })
        {
            var sb = new StringBuilder(lines * 14);
            for (int i = 0; i < lines; i++) sb.Append(reverse ? lines - i : i + 1).Append(" tap a\n");
            string text = sb.ToString();
            long t0 = Stopwatch.GetTimestamp();
            var s = ScriptedInput.Parse(text);
            double seconds = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            Console.WriteLine($"timeline: {lines} lines {(reverse ? "in reverse order" : "in order")}: parsed in {seconds:F2} s (end {s.EndTime} s)");
        }
    }
}
