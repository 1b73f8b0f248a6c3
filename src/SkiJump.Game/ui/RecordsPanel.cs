using System.Globalization;
using System.Runtime.CompilerServices;
using SkiJump.Game.Competition;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The menu's "Records" panel: per hill the hill record and the player's best at the difficulty in force
/// (the header names it), then the player's last jumps, newest first, a page of <see cref="RowsPerPage"/> at a time,
/// those not made at Normal marked with their difficulty. Redrawn when the records, the language or the difficulty
/// change, never otherwise.</summary>
public sealed class RecordsPanel : Component
{
    /// <summary>Jumps a page; each takes two lines, as a whole one does not fit the panel's width (nor do the
    /// records above them, which take two lines each too).</summary>
    public const int RowsPerPage = 3;
    /// <summary>The hill the panel always lists, with or without records on it.</summary>
    public string mainHill = "LargeHill";

    public Text? header;
    public Text? hillTitle;
    public Text? hillRecord;
    public Text? personalBest;
    public Text? historyTitle;
    public Text?[] rows = new Text?[RowsPerPage];
    public Text? pageLabel;
    public int page;

    private RecordKeeper? _keeper;
    private bool _dirty = true;
    private int _language = -1;
    private Jump.Difficulty _difficulty = Jump.Difficulty.Normal;
    private Action? _onChanged;

    /// <summary>The texts of the page last drawn in a language, kept with the run's keeper: the menu comes back after
    /// every competition, and a page is made again only when the book or the page changed.</summary>
    private sealed class PageTexts
    {
        public int Changes = -1, Page = -1, Language = -1;
        public Jump.Difficulty Difficulty;
        public string? Hill;
        public string Header = "", HillTitle = "", HillRecord = "", PersonalBest = "", HistoryTitle = "", PageLabel = "";
        public readonly string[] Rows = new string[RowsPerPage];
    }
    private static readonly ConditionalWeakTable<RecordKeeper, PageTexts[]> Drawn = new();

    // The page is made with the scene, in both languages (the book changed while the player jumped), so neither
    // the menu's first frame nor a change of language makes it; Update shows it.
    protected override void Awake()
    {
        _onChanged = MarkDirty;
        _keeper = RecordKeeper.Get();
        _difficulty = Jump.DifficultyRules.Stored;
        if (page >= PageCount) page = PageCount - 1;
        Texts(_keeper, false);
        Texts(_keeper, true);
        Update();
    }

    protected override void Start()
    {
        _keeper ??= RecordKeeper.Get();
        _keeper.Changed += _onChanged;
    }

    protected override void OnDestroy()
    {
        if (_keeper != null) _keeper.Changed -= _onChanged;
    }

    private void MarkDirty() => _dirty = true;

    public int PageCount => Math.Max(1, (History.Count + RowsPerPage - 1) / RowsPerPage);
    private IReadOnlyList<RecordBook.Jump> History => _keeper?.Book.History ?? Array.Empty<RecordBook.Jump>();

    /// <summary>Shows another hill's record and best (the menu's choice of hill), from the first page.</summary>
    public void ShowHill(string hill)
    {
        if (hill == mainHill) return;
        mainHill = hill;
        page = 0;
        _dirty = true;
    }

    public void nextPage() { page = (page + 1) % PageCount; _dirty = true; }
    public void prevPage() { page = (page + PageCount - 1) % PageCount; _dirty = true; }

    protected override void Update()
    {
        var difficulty = Jump.DifficultyRules.Stored;
        if (!_dirty && _language == Localization.currentLanguage && _difficulty == difficulty) return;
        _dirty = false;
        _language = Localization.currentLanguage;
        _difficulty = difficulty;
        Redraw(_language == 1);
    }

    private void Redraw(bool pl)
    {
        var keeper = _keeper;
        if (keeper == null) return;
        if (page >= PageCount) page = PageCount - 1;
        var t = Texts(keeper, pl);
        Set(header, t.Header);
        Set(hillTitle, t.HillTitle);
        Set(hillRecord, t.HillRecord);
        Set(personalBest, t.PersonalBest);
        Set(historyTitle, t.HistoryTitle);
        for (int i = 0; i < rows.Length; i++) Set(rows[i], i < t.Rows.Length ? t.Rows[i] : "");
        Set(pageLabel, t.PageLabel);
    }

    // The current page's texts in one language, made again if they are not of this book, page and hill.
    private PageTexts Texts(RecordKeeper keeper, bool pl)
    {
        int language = pl ? 1 : 0;
        var t = Drawn.GetValue(keeper, static _ => new[] { new PageTexts(), new PageTexts() })[language];
        if (t.Changes != keeper.Changes || t.Page != page || t.Language != language || t.Hill != mainHill || t.Difficulty != _difficulty)
        {
            Compose(t, keeper.Book, pl);
            t.Changes = keeper.Changes; t.Page = page; t.Language = language; t.Hill = mainHill; t.Difficulty = _difficulty;
        }
        return t;
    }

    private void Compose(PageTexts t, RecordBook book, bool pl)
    {
        var d = _difficulty;
        // The header names the difficulty: beside a hill's name it would not fit the width in Polish.
        t.Header = (pl ? "Rekordy · " : "Records · ") + Jump.DifficultyRules.Name(d, pl ? 1 : 0);
        t.HillTitle = HillName(mainHill, pl);
        t.HillRecord = (pl ? "Rekord skoczni: " : "Hill record: ") + (book.RecordOn(mainHill, d) is { } r
            ? M(r.Distance) + "  " + r.Name + (r.ByPlayer ? (pl ? " (ty)" : " (you)") : "") + "  " + Day(r.Date) + TrainingMark(r.Training, pl)
            : "—");
        t.PersonalBest = (pl ? "Twój rekord: " : "Your best: ") + (book.BestOn(mainHill, d) is { } b
            ? M(b.Distance) + "  " + F1(b.Points) + (pl ? " pkt  " : " pts  ") + Day(b.Date) + TrainingMark(b.Training, pl)
            : "—");
        var history = book.History;
        t.HistoryTitle = pl
            ? "Ostatnie skoki (" + history.Count.ToString(CultureInfo.InvariantCulture) + " z " + RecordBook.HistoryLength.ToString(CultureInfo.InvariantCulture) + ")"
            : "Last jumps (" + history.Count.ToString(CultureInfo.InvariantCulture) + " of " + RecordBook.HistoryLength.ToString(CultureInfo.InvariantCulture) + ")";
        for (int i = 0; i < t.Rows.Length; i++)
        {
            int n = page * RowsPerPage + i; // 0 is the newest
            string line = "";
            if (n < history.Count)
            {
                var j = history[history.Count - 1 - n];
                line = Day(j.Date) + "   " + M(j.Distance) + "   " + F1(j.Points) + (pl ? " pkt   " : " pts   ")
                    + (j.TakeoffSpeed > 0f ? j.TakeoffSpeed.ToString("F1", CultureInfo.InvariantCulture) : "—") + " km/h\n"
                    + (pl ? "wiatr " : "wind ") + Wind(j.Wind) + TrainingMark(j.Training, pl) + DifficultyMark(j.Difficulty, pl);
            }
            else if (n == 0) line = pl ? "Jeszcze żadnego skoku" : "No jumps yet";
            t.Rows[i] = line;
        }
        t.PageLabel = (page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A hill's name as the player knows it; an unknown key shows as it is.</summary>
    public static string HillName(string hill, bool pl) => Hill.HillCatalog.OfScene(hill) is { } h
        ? h.Name(pl ? 1 : 0) + " K " + h.Profile.K.ToString("0", CultureInfo.InvariantCulture)
          + " · HS " + h.Profile.HS.ToString("0", CultureInfo.InvariantCulture)
        : hill;

    /// <summary>Metres per second per unit of the wind's offset from calm: a full side wind (15) reads 3 m/s.</summary>
    public const float WindMetresPerSecondPerUnit = 0.2f;
    private static readonly string[] WindArrows = { "↑", "→", "↓", "←" };

    /// <summary>The wind a jump met, from the game's wind (side, pitch value; calm is (0, 45)): its strength in m/s
    /// and the nearest of four arrows for the direction the hill's wind arrows point.</summary>
    public static string Wind(System.Numerics.Vector2 w)
    {
        var off = new System.Numerics.Vector2(w.X, w.Y - 45f);
        float speed = off.Length() * WindMetresPerSecondPerUnit;
        string text = speed.ToString("F1", CultureInfo.InvariantCulture) + " m/s";
        if (speed < 0.05f) return text;
        int arrow = (int)MathF.Round(Jump.Arrow.Angle(off) / 90f) % 4;
        return text + " " + WindArrows[arrow];
    }

    /// <summary>What follows an entry of a training jump.</summary>
    public static string TrainingMark(bool training, bool pl) => !training ? "" : pl ? "   (trening)" : "   (training)";

    /// <summary>What follows an entry of a jump not made at Normal: its difficulty.</summary>
    public static string DifficultyMark(Jump.Difficulty d, bool pl)
        => d == Jump.Difficulty.Normal ? "" : "   (" + Jump.DifficultyRules.Name(d, pl ? 1 : 0) + ")";

    private static string M(float d) => d.ToString("F1", CultureInfo.InvariantCulture) + " m";
    private static string F1(float v) => v.ToString("F1", CultureInfo.InvariantCulture);
    private static string Day(DateTime d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    private static void Set(Text? t, string value) { if (t != null) t.Value = value; }
}
