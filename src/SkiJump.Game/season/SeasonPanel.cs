using System.Globalization;
using SkiJump.Game.Competition;
using SkiJump.Game.Training;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Season;

/// <summary>The menu's World Cup screen, in place of the main panel while it is open: the standings (the player's
/// row highlighted, their place and the gap to the leader), the next competition's hill, at the end of the
/// season its podium, and the buttons to go on. Its texts are made in both languages when the menu loads and
/// when the season changes, never in a frame that only shows them.</summary>
public sealed class SeasonPanel : Component
{
    public const int Rows = 8;

    /// <summary>The main panel, hidden while this one is open.</summary>
    public GameObject? mainPanel;
    public Text? status;
    public Text? yours;
    public Text?[] places = new Text?[Rows];
    public Text?[] names = new Text?[Rows];
    public Text?[] points = new Text?[Rows];
    public Image?[] highlights = new Image?[Rows];
    /// <summary>The standings rows; hidden when the podium shows.</summary>
    public GameObject? table;
    public GameObject? podium;
    public Text?[] podiumNames = new Text?[3];
    public Text?[] podiumPoints = new Text?[3];
    /// <summary>The label of the button that goes on: "Start" (the next competition) or "New season".</summary>
    public Text? goOnLabel;

    private SeasonKeeper? _keeper;
    // By language: 0 English, 1 Polish.
    private readonly string[] _status = new string[2], _yours = new string[2];
    // Places, names and points read the same in both languages.
    private readonly string[] _places = new string[Rows], _names = new string[Rows], _points = new string[Rows];
    private readonly int[] _rowIndex = new int[Rows];
    private readonly string[] _podiumNames = new string[3], _podiumPoints = new string[3];
    private bool _over, _canGoOn;
    private int _language = -1;
    private bool _dirty = true;
    private Action? _onChanged;

    protected override void Awake()
    {
        // Back in the menu: neither a training session nor a season's competition goes on by itself.
        TrainingMode.On = false;
        _keeper = SeasonKeeper.Get();
        _onChanged = () => _dirty = true;
        Compose();
        _language = Localization.currentLanguage;
        Show(_language);
        _dirty = false;
        // Straight back from a season's competition: the standings first.
        if (_keeper.TakeJustRecorded()) Open();
        else GameObject.SetActive(false);
    }

    protected override void Start() => _keeper!.Changed += _onChanged;

    protected override void OnDestroy()
    {
        if (_keeper != null) _keeper.Changed -= _onChanged;
    }

    public void Open()
    {
        mainPanel?.SetActive(false);
        GameObject.SetActive(true);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        mainPanel?.SetActive(true);
    }

    /// <summary>The season's next competition (its roster is set up and its hill loads); a new season when there is
    /// none to go on with.</summary>
    public void goOn()
    {
        if (_keeper!.Season is not { IsOver: false })
        {
            _keeper.StartNew();
            return;
        }
        int scene = _keeper!.BeginNext();
        if (scene < 0) return;
        if (MenuStuff.Instance is { IsDestroyed: false } menu) menu.loadNextLevel(scene);
        else SceneManager.LoadScene(scene);
    }

    protected override void Update()
    {
        if (_dirty)
        {
            _dirty = false;
            Compose();
            _language = -1;
        }
        if (_language == Localization.currentLanguage) return;
        _language = Localization.currentLanguage;
        Show(_language);
    }

    private void Show(int lang)
    {
        if (status != null) status.Value = _status[lang];
        if (yours != null) yours.Value = _yours[lang];
        table?.SetActive(!_over);
        podium?.SetActive(_over);
        if (goOnLabel != null)
            goOnLabel.Value = _canGoOn ? "Start" : (lang == 1 ? "Nowy sezon" : "New season");
        for (int k = 0; k < Rows; k++)
        {
            if (places[k] is { } p) p.Value = _places[k];
            if (names[k] is { } n) n.Value = _names[k];
            if (points[k] is { } pt) pt.Value = _points[k];
            if (highlights[k] is { } h) h.Enabled = _rowIndex[k] == WorldCupSeason.PlayerIndex;
        }
        for (int k = 0; k < 3; k++)
        {
            if (podiumNames[k] is { } n) n.Value = _podiumNames[k];
            if (podiumPoints[k] is { } pt) pt.Value = _podiumPoints[k];
        }
    }

    // Both languages at once, so a change of language only shows what is made.
    private void Compose()
    {
        var season = _keeper!.Season;
        var roster = Scores.Instance;
        string NameOf(int index)
        {
            if (roster != null)
                foreach (var j in roster.jumpers) if (j.index == index) return j.name;
            return Scores.StoredName(index, Scores.DefaultNames[index]);
        }

        for (int lang = 0; lang < 2; lang++)
        {
            _status[lang] = StatusText(season, _keeper.Unreadable, lang);
            _yours[lang] = season == null || season.Played == 0 ? "" : YourPlaceText(season, lang);
        }
        _over = season is { IsOver: true };
        _canGoOn = season is { IsOver: false };
        Array.Fill(_rowIndex, -1);
        foreach (var texts in new[] { _places, _names, _points, _podiumNames, _podiumPoints }) Array.Fill(texts, "");
        if (season == null) return;

        var standings = season.Standings();
        // The best, and the player in the last row when they are not among them.
        int playerAt = standings.FindIndex(s => s.Index == WorldCupSeason.PlayerIndex);
        for (int k = 0; k < Rows && k < standings.Count; k++)
        {
            int at = k == Rows - 1 && playerAt >= Rows ? playerAt : k;
            var s = standings[at];
            _rowIndex[k] = s.Index;
            _names[k] = NameOf(s.Index);
            _points[k] = s.Points.ToString(CultureInfo.InvariantCulture);
            _places[k] = s.Rank.ToString(CultureInfo.InvariantCulture) + ".";
        }
        for (int k = 0; k < 3 && k < standings.Count; k++)
        {
            _podiumNames[k] = NameOf(standings[k].Index);
            _podiumPoints[k] = standings[k].Points.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static string StatusText(WorldCupSeason? season, bool unreadable, int lang)
    {
        bool pl = lang == 1;
        if (season == null)
            return unreadable
                ? (pl ? "Zapisanego sezonu\nnie da się odczytać" : "The saved season\ncannot be read")
                : (pl ? "Osiem konkursów,\npunkty za miejsca 1–30" : "Eight competitions,\npoints for places 1–30");
        if (season.IsOver) return pl ? "Sezon zakończony" : "The season is over";
        int n = season.Next;
        string hill = SeasonHills.Title(season.Calendar[n], lang);
        string of = (n + 1).ToString(CultureInfo.InvariantCulture) + (pl ? " z " : " of ") + season.Competitions.ToString(CultureInfo.InvariantCulture);
        return (pl ? "Konkurs " : "Competition ") + of + "\n" + hill;
    }

    public static string YourPlaceText(WorldCupSeason season, int lang)
    {
        bool pl = lang == 1;
        int rank = season.RankOf(WorldCupSeason.PlayerIndex);
        int mine = season.Points(WorldCupSeason.PlayerIndex);
        var standings = season.Standings();
        int leader = standings[0].Points;
        string place = pl ? rank.ToString(CultureInfo.InvariantCulture) + "." : FinalResults.Ordinal(rank);
        string head = (season.IsOver ? (pl ? "Twoje miejsce końcowe: " : "Your final place: ") : (pl ? "Twoje miejsce: " : "Your place: ")) + place + "\n";
        if (rank == 1)
        {
            int second = standings.FirstOrDefault(s => s.Index != WorldCupSeason.PlayerIndex).Points;
            int lead = mine - second;
            if (lead == 0) return head + (pl ? "ex aequo z drugim" : "level with the next");
            return head + (pl ? "przewaga " : "") + lead.ToString(CultureInfo.InvariantCulture) + (pl ? " pkt" : " points ahead");
        }
        return head + (leader - mine).ToString(CultureInfo.InvariantCulture) + (pl ? " pkt straty do lidera" : " points behind the leader");
    }
}
