using System.Globalization;
using System.Text;
using SkiJump.Game.Competition;
using SkiJump.Game.Scenes;
using SkiJump.Platform;

namespace SkiJump.Game.Season;

/// <summary>Keeps the World Cup season for the run: read from the platform's season store on first use, saved
/// after every competition. It sets the roster up for the season's next competition and, when that
/// competition is over, records its places. A competition left before its end does not count and is played
/// again. It lives on an object that survives scene loads; <see cref="Get"/> finds it or makes it.</summary>
public sealed class SeasonKeeper : Component
{
    public const string ObjectName = "Season";

    private WorldCupSeason? _season;
    private bool _loaded;
    // The file could not be read as a season (or was damaged): a copy is kept before it is first replaced.
    private bool _copyBeforeSave;
    // The lines the copy must hold: a copy that already holds them all is not made again.
    private IReadOnlyList<TextLine> _damagedLines = Array.Empty<TextLine>();
    private int _running = -1;
    private bool _leftMenu;
    private Scores? _roster;

    /// <summary>The keeper of this run, made on first use.</summary>
    public static SeasonKeeper Get()
    {
        var found = GameObject.FindObjectOfType<SeasonKeeper>(includeInactive: true);
        if (found != null && !found.IsDestroyed) return found;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<SeasonKeeper>();
    }

    /// <summary>The season, or null when there is none yet (or the stored one cannot be read).</summary>
    public WorldCupSeason? Season { get { Load(); return _season; } }

    /// <summary>True when a season file exists but is not a season this game can read; it stays as it is until
    /// the player starts a new season.</summary>
    public bool Unreadable { get; private set; }

    /// <summary>The competition in progress (0-based), or -1.</summary>
    public int Running => _running;

    /// <summary>The competition recorded last in this run (0-based), or -1; the menu opens on the standings after it.</summary>
    public int JustRecorded { get; private set; } = -1;

    /// <summary>Whether a competition was recorded since the menu last showed the standings; clears it.</summary>
    public bool TakeJustRecorded()
    {
        if (JustRecorded < 0) return false;
        JustRecorded = -1;
        return true;
    }

    /// <summary>The post-jump menu's way on once a season's competition has ended on this hill: to the standings in
    /// the menu. False when no such competition has just ended (the hill goes on as usual).</summary>
    public static bool LeaveEndedCompetition()
    {
        var keeper = GameObject.FindObjectOfType<SeasonKeeper>(includeInactive: true);
        if (keeper == null || keeper.IsDestroyed || keeper.JustRecorded < 0 || SceneManager.ActiveSceneIndex == GameScenes.Menu) return false;
        SceneManager.LoadScene(GameScenes.Menu);
        return true;
    }

    /// <summary>Raised after a competition was recorded or a season begun.</summary>
    public event Action? Changed;

    /// <summary>Begins a new season (replacing an old or unreadable one) and saves it.</summary>
    public WorldCupSeason StartNew()
    {
        Load();
        Abandon();
        _season = WorldCupSeason.New(SeasonCalendar.Make(SeasonHills.Names));
        Unreadable = false;
        JustRecorded = -1;
        Save();
        Changed?.Invoke();
        return _season;
    }

    /// <summary>Sets the roster up for the season's next competition: a fresh competition, the running order by
    /// the standings (the leader last) and every rival's skill and form of the day. Returns the scene of its
    /// hill, or -1 when there is no season to go on with.</summary>
    public int BeginNext()
    {
        var season = Season;
        if (season == null || season.IsOver) return -1;
        int n = season.Next;
        int scene = SeasonHills.SceneOf(season.Calendar[n]);
        if (scene < 0) return -1;

        var roster = Scores.Instance is { IsDestroyed: false } r ? r : Scores.CreateRoster();
        roster.round = 0;
        roster.resetJumperStats();
        var points = new int[WorldCupSeason.Jumpers];
        for (int i = 0; i < points.Length; i++) points[i] = season.Points(i);
        var order = roster.jumpers.OrderBy(j => points[j.index]).ToList(); // stable: equal points keep their order
        roster.jumpers.Clear();
        roster.jumpers.AddRange(order);
        roster.baseShift = season.DrawForm();

        _roster = roster;
        _running = n;
        _leftMenu = false;
        JustRecorded = -1;
        return scene;
    }

    protected override void LateUpdate()
    {
        if (_running < 0) return;
        var roster = _roster;
        if (roster == null || roster.IsDestroyed) { _running = -1; return; }
        if (roster.IsOver)
        {
            Record(roster);
            return;
        }
        // Back in the menu before the end: the competition does not count.
        bool inMenu = SceneManager.ActiveSceneIndex == GameScenes.Menu;
        if (!inMenu) _leftMenu = true;
        else if (_leftMenu) Abandon();
    }

    private void Record(Scores roster)
    {
        var places = new int[WorldCupSeason.Jumpers];
        var field = roster.jumpers;
        for (int p = 0; p < field.Count; p++) places[field[p].index] = field.Count - p;
        int n = _running;
        _running = -1;
        roster.baseShift = null;
        _season!.Record(n, places);
        JustRecorded = n;
        Save();
        Log.Record(string.Create(CultureInfo.InvariantCulture,
            $"season: competition {n + 1} of {_season.Competitions} recorded, player {places[WorldCupSeason.PlayerIndex]}."));
        Changed?.Invoke();
    }

    /// <summary>Drops the competition in progress: the roster is back to before a competition.</summary>
    public void Abandon()
    {
        if (_running < 0) return;
        _running = -1;
        if (_roster is { IsDestroyed: false } roster)
        {
            roster.baseShift = null;
            roster.round = 0;
            roster.resetJumperStats();
        }
    }

    private void Save()
    {
        if (_season == null) return;
        var store = Engine.Current.Season;
        if (_copyBeforeSave)
        {
            _copyBeforeSave = false;
            store.KeepDamagedCopy(_damagedLines);
        }
        store.Save(new StringBuilder(SeasonFile.Serialize(_season)));
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var lines = Engine.Current.Season.Load();
        if (lines == null) return;
        var damaged = new List<TextLine>();
        _season = SeasonFile.Parse(lines, SeasonCalendar.Make(SeasonHills.Names), SeasonHills.Has, out var reading, damaged);
        switch (reading)
        {
            case SeasonFile.Reading.Unreadable:
                Unreadable = true;
                _copyBeforeSave = true;
                _damagedLines = lines;
                Log.Warn("season file cannot be read as a season; it is left as it is, and a new season keeps a copy of it");
                break;
            case SeasonFile.Reading.Damaged:
                // The season's own entries replace what was lost; the copy keeps the damaged lines (the whole file
                // when it only lost entries).
                _copyBeforeSave = true;
                _damagedLines = damaged[0].Number == 1 ? lines : damaged;
                Log.Warn(string.Create(CultureInfo.InvariantCulture,
                    $"season file is damaged ({damaged.Count} unreadable {(damaged.Count == 1 ? "entry" : "entries")}, the first in line {damaged[0].Number}); keeping what could be read and a copy of the file"));
                break;
        }
    }
}
