using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --competition [--seed S]`: plays one whole competition headless through the real scenes (the
/// menu, then a hill visit per round with a bot jump, each ranking run to its end) and prints the final standings
/// as one JSON array, place 1 first, then one line with the player's place.</summary>
public static class CompetitionBot
{
    public const float FrameDelta = 1f / 60f;
    /// <summary>Longest a hill visit may take, in game seconds, before the bot gives up.</summary>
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
        var engine = new Engine(input);
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(30, FrameDelta);
            SceneManager.LoadScene(GameScenes.LargeHill);

            var distances = new List<float>();
            int visits = 0;
            while (true)
            {
                visits++;
                if (!PlayHillVisit(engine, input, log)) return null;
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
    public static bool PlayHillVisit(Engine engine, ScriptedInput input, TextWriter log)
    {
        // The jumper registers itself in the hill's first frame.
        if (!engine.RunUntil(() => Jumper._this is { IsDestroyed: false }, FrameDelta, 10) || Scores.Instance == null)
        {
            log.WriteLine("skijump bot: the hill has no jumper or no roster");
            return false;
        }
        var jumper = Jumper._this!;
        var pilot = new Pilot(input);
        int frames = (int)(VisitTimeout / FrameDelta);
        for (int f = 0; f < frames; f++)
        {
            pilot.Steer(jumper);
            engine.Frame(FrameDelta);
            if (jumper.resPanel is { ActiveSelf: true } && jumper.phaseTime > 4f) return true;
        }
        log.WriteLine($"skijump bot: the hill visit did not end in ranked results (phase {jumper.jumpPhase}, " +
                      $"distance {jumper.distance.ToString("F1", CultureInfo.InvariantCulture)})");
        return false;
    }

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

    /// <summary>A steady player: keeps the balance on the inrun, takes off at the edge, holds the posture the
    /// wind asks for and lands shortly before touchdown, all through the head pose and the trigger.</summary>
    private sealed class Pilot(ScriptedInput input)
    {
        private const float LandingHeight = 1.2f;

        public void Steer(Jumper j)
        {
            switch (j.jumpPhase)
            {
                case 0:
                    input.HeadEuler = Vector3.Zero;
                    // The start light turns green after 3 s; the first trigger after that starts the run.
                    if (j.phaseTime > 3.05f) j.HandleEvent();
                    break;
                case 1:
                    input.HeadEuler = new Vector3(0, 0, -j.slideBalance);
                    if (j.jumpEnd != null && j.Body != null)
                    {
                        // Take off in the last frame before the edge.
                        float a = j.jumpEnd.Position.Z - j.Transform.Position.Z;
                        float next = a - j.Body.Velocity.Z * FrameDelta;
                        if (next > 0f) j.HandleEvent();
                    }
                    break;
                case 2:
                    input.HeadEuler = new Vector3(j.jumperWind.Y - 10f, 0, -j.jumperWind.X);
                    if (j.phaseTime > 0.5f && j.Body is { Velocity.Y: < 0f } && HeightAboveLanding(j) < LandingHeight)
                        j.HandleEvent();
                    break;
                default:
                    input.HeadEuler = Vector3.Zero;
                    break;
            }
        }

        private static float HeightAboveLanding(Jumper j)
        {
            var from = j.bac != null ? j.bac.Position : j.Transform.Position;
            return Physics.Raycast(from, -Vector3.UnitY, out var hit, 50f, j.GameObject) && hit.Tag == "Land"
                ? hit.Distance
                : float.PositiveInfinity;
        }
    }
}
