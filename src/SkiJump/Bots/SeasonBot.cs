using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.Season;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Desktop.Bots;

/// <summary>`bot --season [--seed S] [--posture perfect|noisy|level]`: plays a World Cup season headless through the
/// real scenes, saving it as the game saves its season, to a file of its own beside the player's
/// ($XDG_DATA_HOME/skijump/bot-season.txt), and prints one JSON line per competition, then the standings. A season
/// left unfinished in the file (a killed run) is resumed at its next competition; a finished one gives way to a new
/// season.</summary>
public static class SeasonBot
{
    private const float FrameDelta = CompetitionBot.FrameDelta;
    /// <summary>The bot's season file in the data folder.</summary>
    public const string FileName = "bot-season.txt";

    public static int Run(string[] args)
    {
        int? seed = null;
        var posture = Posture.Noisy;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed":
                    if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
                        throw new ArgumentException("--seed takes a whole number");
                    seed = s;
                    break;
                case "--posture":
                    posture = (i + 1 < args.Length ? args[++i] : "") switch
                    {
                        "perfect" => Posture.Perfect, "noisy" => Posture.Noisy, "level" => Posture.Level,
                        var p => throw new ArgumentException($"--posture takes perfect, noisy or level, not '{p}'"),
                    };
                    break;
                default: throw new ArgumentException($"unknown option '{args[i]}' for --season");
            }
        }

        // A season of its own beside the player's, never the player's: a killed run resumes it all the same.
        var store = FileRecordStore.ForSeason(FileName);
        try
        {
            var played = Play(seed, posture, store, Console.Error, line =>
            {
                Console.WriteLine(line);
                Console.Out.Flush();
            });
            if (played == null) return 1;
            Console.WriteLine(StandingsLine(played.Season, played.Names));
            return 0;
        }
        finally { store.Flush(); }
    }

    /// <summary>A played season and the jumpers' names by number.</summary>
    public sealed record Outcome(WorldCupSeason Season, string[] Names);

    /// <summary>Plays the season to its end; each competition's line goes to <paramref name="emit"/> (those of a
    /// resumed season's earlier competitions first). Null, with a message on <paramref name="log"/>, when a
    /// competition could not be played.</summary>
    public static Outcome? Play(int? seed, Posture posture, IRecordStore store, TextWriter log, Action<string> emit)
    {
        if (seed is { } s) GameRandom.UseSeed(s);
        var input = new ScriptedInput();
        var pilot = new BotPilot(input, posture, 0f, seed is { } ps ? new Random(ps) : new Random());
        var engine = new Engine(input) { Season = store };
        try
        {
            GameScenes.Register(engine);
            engine.LoadSceneNow(GameScenes.Menu);
            engine.RunFrames(30, FrameDelta);
            var keeper = SeasonKeeper.Get();
            var season = keeper.Season;
            if (season == null || season.IsOver) season = keeper.StartNew();
            else log.WriteLine($"skijump bot: resuming the season at competition {season.Next + 1}");
            var roster = Scores.Instance ?? Scores.CreateRoster();
            var names = new string[WorldCupSeason.Jumpers];
            foreach (var j in roster.jumpers) names[j.index] = j.name;
            for (int n = 0; n < season.Competitions; n++)
                if (season.IsPlayed(n)) emit(CompetitionLine(season, n, names));

            while (!season.IsOver)
            {
                int n = season.Next;
                int scene = keeper.BeginNext();
                if (scene < 0) { log.WriteLine($"skijump bot: competition {n + 1} has no hill"); return null; }
                if (MenuStuff.Instance is { IsDestroyed: false } menu) menu.loadNextLevel(scene);
                else SceneManager.LoadScene(scene);
                if (!engine.RunUntil(() => SceneManager.ActiveSceneIndex == scene, FrameDelta, (int)(30 / FrameDelta)))
                {
                    log.WriteLine("skijump bot: the menu did not load the hill");
                    return null;
                }
                for (int visit = 0; !season.IsPlayed(n); visit++)
                {
                    if (visit >= 2 || !CompetitionBot.PlayHillVisit(engine, pilot, log))
                    {
                        log.WriteLine($"skijump bot: competition {n + 1} did not end after {visit} visits");
                        return null;
                    }
                    // The keeper records the ended competition at the end of the frame.
                    engine.Frame(FrameDelta);
                    if (!season.IsPlayed(n)) Jumper._this!.RestartHill();
                }
                emit(CompetitionLine(season, n, names));
                // As the post-jump menu's way on does: to the standings in the menu.
                if (!SeasonKeeper.LeaveEndedCompetition()) SceneManager.LoadScene(GameScenes.Menu);
                if (!engine.RunUntil(() => SceneManager.ActiveSceneIndex == GameScenes.Menu, FrameDelta, 100)) return null;
                engine.RunFrames(30, FrameDelta);
            }
            return new Outcome(season, names);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Reset();
        }
    }

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Str(string s) => JsonSerializer.Serialize(s, Json);

    public static string CompetitionLine(WorldCupSeason season, int n, IReadOnlyList<string> names)
    {
        var places = season.PlacesOf(n)!;
        int player = places[WorldCupSeason.PlayerIndex];
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"n\": {n + 1}, \"hill\": {Str(SeasonHills.Id(season.Calendar[n]))}, \"winner\": {Str(names[season.WinnerOf(n)])}, " +
            $"\"player_place\": {player}, \"player_wc_points\": {WorldCupPoints.ForPlace(player)}}}");
    }

    public static string StandingsLine(WorldCupSeason season, IReadOnlyList<string> names)
    {
        var sb = new StringBuilder("{\"standings\": [");
        var standings = season.Standings();
        for (int k = 0; k < standings.Count; k++)
        {
            if (k > 0) sb.Append(", ");
            sb.Append("{\"name\": ").Append(Str(names[standings[k].Index]))
              .Append(", \"points\": ").Append(standings[k].Points.ToString(CultureInfo.InvariantCulture)).Append('}');
        }
        sb.Append("], \"player_rank\": ").Append(season.RankOf(WorldCupSeason.PlayerIndex).ToString(CultureInfo.InvariantCulture)).Append('}');
        return sb.ToString();
    }
}
