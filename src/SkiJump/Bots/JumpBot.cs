using System.Globalization;
using System.Text;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --jumps N --takeoff-offset M --posture perfect|noisy|level --wind calm|random [--seed S]`:
/// plays N jumps on the large hill through the real components and physics, headless, and prints one JSON
/// line per jump and a summary line of the distances.</summary>
public static class JumpBot
{
    /// <summary>The wind held calm: every draw lands in the middle of its range, so the zones stay at (0, 45).</summary>
    private sealed class CalmRandom(int seed) : IRandomSource
    {
        private readonly Random _r = new(seed);
        public float NextFloatInclusive() => 0.5f;
        public int NextInt(int min, int max) => max <= min ? min : _r.Next(min, max);
    }

    /// <summary>The calm-wind generator the bot plays with.</summary>
    public static IRandomSource CalmWind(int seed) => new CalmRandom(seed);

    public static int Run(string[] args)
    {
        int jumps = 1, seed = 1;
        float offset = 0;
        var posture = Posture.Perfect;
        bool calm = true;
        var difficulty = Difficulty.Normal;
        int fps = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--jumps":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out jumps) || jumps < 1 || jumps > 10000)
                        throw new ArgumentException("--jumps takes a number of jumps (1 to 10000)");
                    break;
                case "--takeoff-offset":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out offset) || !float.IsFinite(offset) || MathF.Abs(offset) > 50)
                        throw new ArgumentException("--takeoff-offset takes metres from the edge (-50 to 50, negative before it)");
                    break;
                case "--posture":
                    posture = Next() switch
                    {
                        "perfect" => Posture.Perfect, "noisy" => Posture.Noisy, "level" => Posture.Level,
                        var p => throw new ArgumentException($"--posture takes perfect, noisy or level, not '{p}'"),
                    };
                    break;
                case "--wind":
                    calm = Next() switch
                    {
                        "calm" => true, "random" => false,
                        var w => throw new ArgumentException($"--wind takes calm or random, not '{w}'"),
                    };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                        throw new ArgumentException("--seed takes a whole number");
                    break;
                case "--difficulty":
                    difficulty = ParseDifficulty(Next());
                    break;
                case "--fps":
                    fps = ParseFps(Next());
                    break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }

        var results = Play(jumps, offset, posture, calm, seed, line => Console.WriteLine(line), difficulty, fps);
        Console.WriteLine(Summary(results));
        return 0;
    }

    /// <summary>Plays the jumps, handing each JSON line to <paramref name="emit"/> as it is done.</summary>
    public static List<JumpOutcome> Play(int jumps, float offset, Posture posture, bool calm, int seed, Action<string>? emit = null,
        Difficulty difficulty = Difficulty.Normal, int fps = 0)
    {
        var input = new ScriptedInput();
        var engine = new Engine(input);
        engine.Prefs.SetInt(DifficultyRules.PrefKey, (int)difficulty);
        var previousSource = GameRandom.Source;
        var results = new List<JumpOutcome>(jumps);
        try
        {
            GameRandom.Source = calm ? new CalmRandom(seed) : new SystemRandomSource(seed);
            GameScenes.Register(engine);
            var pilot = new BotPilot(input, posture, offset, new Random(seed)) { Fps = fps };
            for (int n = 0; n < jumps; n++)
            {
                var outcome = PlayOne(engine, pilot);
                results.Add(outcome);
                emit?.Invoke(Line(outcome));
            }
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previousSource;
        }
        return results;
    }

    /// <summary>A jump takes well under a minute on the player's clock: gate, inrun, flight.</summary>
    public const double JumpTimeout = 60;

    /// <summary>Loads the bot's hill afresh and plays one jump with <paramref name="pilot"/>, each frame as long as
    /// the pilot asks.</summary>
    public static JumpOutcome PlayOne(Engine engine, BotPilot pilot)
    {
        Jumper._this = null;
        engine.LoadSceneNow(BotHill.Scene);
        pilot.Begin();
        while (pilot.Clock < JumpTimeout)
        {
            engine.Frame(pilot.NextFrameDelta);
            var j = Jumper._this;
            if (j != null && pilot.Step(j) is { } outcome) return outcome;
        }
        return new JumpOutcome(float.NaN, 0, float.NaN, 0, "failed");
    }

    internal static string F(float v, string format) => float.IsFinite(v) ? v.ToString(format, CultureInfo.InvariantCulture) : "null";

    public static string Line(JumpOutcome o)
        => $"{{\"takeoff_kmh\":{F(o.TakeoffKmh, "F2")},\"timing_factor\":{F(o.TimingFactor, "F3")},\"flight_s\":{F(o.FlightSeconds, "F2")},\"distance_m\":{F(o.Distance, "F1")},\"landing\":\"{o.Landing}\"," +
           $"\"flight_clock_s\":{F(o.FlightClockSeconds, "F2")},\"touchdown_kmh_seen\":{F(o.TouchdownKmhSeen, "F2")},\"peak_height_m\":{F(o.PeakHeight, "F2")}," +
           $"\"takeoff_timing_ms\":{Ms(o.TakeoffTimingMs)}}}";

    /// <summary>Milliseconds as the distance panel shows them: whole, halves to even; null for none.</summary>
    internal static string Ms(float ms) => float.IsFinite(ms) ? TakeoffFeedback.WholeMs(ms).ToString(CultureInfo.InvariantCulture) : "null";

    internal static Difficulty ParseDifficulty(string s) => s switch
    {
        "beginner" => Difficulty.Beginner, "normal" => Difficulty.Normal, "expert" => Difficulty.Expert,
        _ => throw new ArgumentException($"--difficulty takes beginner, normal or expert, not '{s}'"),
    };

    internal static int ParseFps(string s)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int fps) && fps >= 10 && fps <= 1000
            ? fps
            : throw new ArgumentException($"--fps takes frames per second (10 to 1000), not '{s}'");

    public static string Summary(IReadOnlyList<JumpOutcome> results)
    {
        var d = results.Select(r => r.Distance).OrderBy(x => x).ToArray();
        float median = d.Length == 0 ? float.NaN : d.Length % 2 == 1 ? d[d.Length / 2] : (d[d.Length / 2 - 1] + d[d.Length / 2]) / 2;
        var sb = new StringBuilder();
        sb.Append("{\"min\":").Append(F(d.Length > 0 ? d[0] : float.NaN, "F1"))
          .Append(",\"median\":").Append(F(median, "F1"))
          .Append(",\"max\":").Append(F(d.Length > 0 ? d[^1] : float.NaN, "F1")).Append('}');
        return sb.ToString();
    }
}
