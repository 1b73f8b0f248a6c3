using System.Globalization;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --step-phase-sweep N [--inrun-roll DEG]`: N perfect-posture jumps in calm wind, each pressed 10 ms
/// before the edge, the start delayed by k/N of a physics step so that the jumper reaches the edge at N evenly
/// spaced phases of a step; one JSON line per jump, then the spread of the distances.</summary>
public static class StepPhaseSweep
{
    /// <summary>Seconds before the edge at which every jump of the sweep is pressed.</summary>
    public const float Lead = 0.010f;

    public sealed record Point(float Phase, JumpOutcome Outcome);

    public static int Run(string[] args)
    {
        if (args.Length < 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 1000)
            throw new ArgumentException("--step-phase-sweep takes a number of jumps (1 to 1000)");
        float? roll = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] != "--inrun-roll") throw new ArgumentException($"unknown option '{args[i]}'");
            if (i + 1 >= args.Length || !float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out float r)
                || !float.IsFinite(r) || MathF.Abs(r) > 90)
                throw new ArgumentException("--inrun-roll takes degrees of head roll (-90 to 90, left positive)");
            roll = r;
        }
        var points = Play(n, roll, p => Console.WriteLine(Line(p)));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"spread_m\":{JumpBot.F(Spread(points), "F1")}}}"));
        return 0;
    }

    public static List<Point> Play(int n, float? inrunRoll, Action<Point>? emit = null)
    {
        var input = new ScriptedInput();
        var engine = new Engine(input);
        var previousSource = GameRandom.Source;
        var points = new List<Point>(n);
        try
        {
            GameScenes.Register(engine);
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(1)) { PressLead = Lead, InrunRoll = inrunRoll };
            for (int k = 0; k < n; k++)
            {
                GameRandom.Source = JumpBot.CalmWind(1);
                pilot.StartDelay = k / (float)n;
                var point = new Point(k / (float)n, JumpBot.PlayOne(engine, pilot));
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

    /// <summary>Largest minus smallest distance.</summary>
    public static float Spread(IReadOnlyList<Point> points)
        => points.Count == 0 ? float.NaN : points.Max(p => p.Outcome.Distance) - points.Min(p => p.Outcome.Distance);

    public static string Line(Point p)
    {
        var o = p.Outcome;
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"phase\":{p.Phase:F3},\"takeoff_kmh\":{JumpBot.F(o.TakeoffKmh, "F2")},\"distance_m\":{JumpBot.F(o.Distance, "F1")},\"peak_height_m\":{JumpBot.F(o.PeakHeight, "F2")}}}");
    }
}
