using System.Globalization;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --takeoff-sweep FROM TO STEP`: perfect jumps in calm wind with the press at FROM, FROM + STEP, ...
/// TO milliseconds from the instant the jumper (as the player sees it) reaches the table edge; one JSON line per
/// press time. Frames are cut to 1 ms before the press, so a press can fall on any millisecond.</summary>
public static class TakeoffSweep
{
    /// <summary>Press times the sweep accepts, in ms from the edge: from high on the inrun to well past the table.</summary>
    public const int EarliestMs = -3000, LatestMs = 1000;

    public sealed record Point(int PressMs, JumpOutcome Outcome);

    public static int Run(string[] args)
    {
        if (args.Length < 3) throw new ArgumentException("--takeoff-sweep takes FROM TO STEP (milliseconds from the edge)");
        var difficulty = Difficulty.Normal;
        int fps = 0;
        for (int i = 3; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--difficulty": difficulty = JumpBot.ParseDifficulty(Next()); break;
                case "--fps": fps = JumpBot.ParseFps(Next()); break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        int from = Ms(args[0], "FROM"), to = Ms(args[1], "TO"), step = Ms(args[2], "STEP");
        if (step <= 0) throw new ArgumentException($"--takeoff-sweep STEP must be a positive number of milliseconds, not {step}");
        if (from > to) throw new ArgumentException($"--takeoff-sweep FROM ({from}) must not be after TO ({to})");
        if (from < EarliestMs || to > LatestMs)
            throw new ArgumentException($"--takeoff-sweep press times must lie in {EarliestMs}..{LatestMs} ms");
        Play(from, to, step, p => Console.WriteLine(Line(p)), difficulty, fps);
        return 0;
    }

    private static int Ms(string s, string name)
        => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)
            ? v
            : throw new ArgumentException($"--takeoff-sweep {name} takes whole milliseconds, not '{s}'");

    /// <summary>Plays the sweep, handing each point to <paramref name="emit"/> as it is done.</summary>
    public static List<Point> Play(int from, int to, int step, Action<Point>? emit = null, Difficulty difficulty = Difficulty.Normal,
        int fps = 0)
    {
        var input = new ScriptedInput();
        var engine = new Engine(input);
        engine.Prefs.SetInt(DifficultyRules.PrefKey, (int)difficulty);
        var previousSource = GameRandom.Source;
        var points = new List<Point>();
        try
        {
            GameScenes.Register(engine);
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(1));
            // The edge is found at the usual frames; the sweep's own presses come at the frame rate asked for.
            // The edge instant: a jump pressed on the last millisecond before the jumper reaches the edge.
            GameRandom.Source = JumpBot.CalmWind(1);
            JumpBot.PlayOne(engine, pilot);
            double edge = pilot.PressClock;
            if (double.IsNaN(edge)) throw new InvalidOperationException("the reference jump never reached the edge");
            for (long ms = from; ms <= to; ms += step)
            {
                GameRandom.Source = JumpBot.CalmWind(1);
                pilot.PressAtClock = edge + ms / 1000.0;
                pilot.Fps = fps;
                var point = new Point((int)ms, JumpBot.PlayOne(engine, pilot));
                points.Add(point);
                emit?.Invoke(point);
            }
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previousSource;
        }
        return points;
    }

    public static string Line(Point p)
    {
        var o = p.Outcome;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"press_ms\":{p.PressMs},\"timing_factor\":{JumpBot.F(o.TimingFactor, "F3")},\"distance_m\":{JumpBot.F(o.Distance, "F1")}," +
            $"\"flight_clock_s\":{JumpBot.F(o.FlightClockSeconds, "F2")},\"touchdown_kmh_seen\":{JumpBot.F(o.TouchdownKmhSeen, "F2")}," +
            $"\"takeoff_timing_ms\":{JumpBot.Ms(o.TakeoffTimingMs)}}}");
    }
}
