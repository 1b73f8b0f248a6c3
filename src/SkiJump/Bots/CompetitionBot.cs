using System.Globalization;
using System.Text;
using System.Text.Json;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --competition [--seed S]`: plays one whole competition headless through the real scenes (the
/// menu, then a hill visit per round with a bot jump, each ranking run to its end) and prints the final standings
/// as one JSON array, place 1 first, then one line with the player's place.</summary>
public static class CompetitionBot
{
    /// <summary>Frames outside the jump (the menu, the board): one physics step each.</summary>
    public const float FrameDelta = BotPilot.FrameTime;
    /// <summary>Longest a hill visit may take, in seconds of the player's clock, before the bot gives up.</summary>
    public const float VisitTimeout = 180f;

    public static int Run(string[] args)
    {
        int? seed = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        throw new ArgumentException("--seed takes a whole number");
                    seed = s;
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}' for --competition");
            }
        }

        var result = Play(seed, Console.Error);
        if (result == null) return 1;
        Console.WriteLine(StandingsJson(result.Standings));
        Console.WriteLine($"{{\"player_place\":{result.PlayerPlace}}}");
        return 0;
    }

    public sealed record Standing(int Place, int Index, string Name, float D1, float J1, float D2, float J2, float Total);

    /// <summary>The result of a played competition; <paramref name="Records"/> are the roster's records in its
    /// final list order (ascending by total).</summary>
    public sealed record Outcome(IReadOnlyList<Standing> Standings, int PlayerPlace, int Visits,
        IReadOnlyList<float> PlayerDistances, IReadOnlyList<playerResult> Records, int Round);

    /// <summary>Plays the competition; null (with a message on <paramref name="log"/>) when a visit did not end
    /// in a ranked jump.</summary>
    public static Outcome? Play(int? seed, TextWriter log)
    {
        if (seed is { } s) GameRandom.UseSeed(s);
        var input = new ScriptedInput();
        var pilot = NewPilot(input, seed);
        var engine = new Engine(input);
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(30, FrameDelta);
            // The menu's own level action: the buttons slide away, the hill loads and the screen fades over.
            if (MenuStuff.Instance is { IsDestroyed: false } menu) menu.loadNextLevel(BotHill.Scene);
            else SceneManager.LoadScene(BotHill.Scene);
            if (!engine.RunUntil(() => SceneManager.ActiveSceneIndex == BotHill.Scene, FrameDelta, (int)(30 / FrameDelta)))
            {
                log.WriteLine("skijump bot: the menu did not load the hill");
                return null;
            }

            var distances = new List<float>();
            int visits = 0;
            while (true)
            {
                visits++;
                if (!PlayHillVisit(engine, pilot, log)) return null;
                distances.Add(Jumper._this!.distance);
                var roster = Scores.Instance!;
                // Round 2 is over (or the player missed the cut and the rest jumped it at once).
                if (roster.round >= 2 || visits >= 2)
                    return new Outcome(Standings(roster), roster.currentPlayerPlace, visits, distances,
                        roster.jumpers.ToList(), roster.round);
                Jumper._this!.RestartHill();
            }
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Reset();
        }
    }

    /// <summary>One hill visit from its load on: the bot's jump, then frames until the ranking task has shown
    /// the results beside the stopped jumper. False (with a message) when that did not happen in time.</summary>
    public static bool PlayHillVisit(Engine engine, BotPilot pilot, TextWriter log)
    {
        // The jumper registers itself in the hill's first frame.
        if (!engine.RunUntil(() => Jumper._this is { IsDestroyed: false }, FrameDelta, 10) || Scores.Instance == null)
        {
            log.WriteLine("skijump bot: the hill has no jumper or no roster");
            return false;
        }
        var jumper = Jumper._this!;
        pilot.Begin();
        while (pilot.Clock < VisitTimeout)
        {
            engine.Frame(pilot.NextFrameDelta);
            pilot.Step(jumper);
            if (jumper.resPanel is { ActiveSelf: true } && jumper.phaseTime > 4f) return true;
        }
        log.WriteLine($"skijump bot: the hill visit did not end in ranked results (phase {jumper.jumpPhase}, " +
                      $"distance {jumper.distance.ToString("F1", CultureInfo.InvariantCulture)})");
        return false;
    }

    /// <summary>The competition's player: a fair jumper, taking off at the edge with a wandering posture error.</summary>
    public static BotPilot NewPilot(ScriptedInput input, int? seed) =>
        new(input, Posture.Noisy, 0f, seed is { } s ? new Random(s) : new Random());

    public static List<Standing> Standings(Scores roster)
    {
        var list = new List<Standing>(roster.jumpers.Count);
        for (int p = roster.jumpers.Count - 1; p >= 0; p--)
        {
            var r = roster.jumpers[p];
            list.Add(new Standing(roster.jumpers.Count - p, r.index, r.name, r.JumpDistance[1], r.JumpJudges[1],
                r.JumpDistance[2], r.JumpJudges[2], r.pointsTotal));
        }
        return list;
    }

    public static string StandingsJson(IEnumerable<Standing> standings)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartArray();
            foreach (var s in standings)
            {
                w.WriteStartObject();
                w.WriteNumber("place", s.Place);
                w.WriteNumber("index", s.Index);
                w.WriteString("name", s.Name);
                w.WriteNumber("d1", OneDecimal(s.D1));
                w.WriteNumber("j1", OneDecimal(s.J1));
                w.WriteNumber("d2", OneDecimal(s.D2));
                w.WriteNumber("j2", OneDecimal(s.J2));
                w.WriteNumber("total", OneDecimal(s.Total));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // As the board shows it: one decimal.
    private static decimal OneDecimal(float v) => Math.Round((decimal)v, 1, MidpointRounding.AwayFromZero);
}
