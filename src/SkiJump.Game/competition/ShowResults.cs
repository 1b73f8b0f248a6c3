using System.Collections;
using System.Globalization;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Competition;

/// <summary>The results board of the hill scene: ten places at a time, the player's row in blue and the player's
/// place in a sentence. It sits on an object whose first child is "Labels" (the headings) followed by the ten
/// rows; each row has a label (place and name) and five child labels: first-round distance, second-round
/// distance, total, first-round judges, second-round judges. The object two levels up is the results panel.</summary>
public sealed class ShowResults : Component
{
    public const int Rows = 10;
    public const int Pages = 5;

    public static readonly Color RowColour = new(0.2f, 0.2f, 0.2f, 1f);
    public static readonly Color JudgesColour = new(0.3f, 0.6f, 0.3f, 1f);
    public static readonly Color PlayerColour = new(0f, 0.55f, 0.8f, 1f);

    public static ShowResults? Instance { get => GameData.Current.Results; set => GameData.Current.Results = value; }

    public GameObject?[] texts = new GameObject?[Rows];
    public Text? currentPlayerPlace;
    public int page;
    public bool animatingNow;

    private static readonly WaitForSeconds RowDelay = new(0.05f);

    /// <summary>The page that shows <paramref name="place"/> (1 to 50): 0 for places 1 to 10, … 4 for 41 to 50.</summary>
    public static int PageOf(int place) => Math.Clamp((place - 1) / Rows, 0, Pages - 1);

    /// <summary>Numbers on the board: one decimal, always with a dot.</summary>
    public static string F1(float v) => BoardStrings.F1(v);

    protected override void Start()
    {
        Instance = this;
        var t = Transform;
        for (int c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c).GameObject;
            if (child.Name == "Labels") continue;
            if (c < 1 || c > Rows)
            {
                Log.Warn($"results board: row \"{child.Name}\" at child position {c} is outside positions 1 to {Rows}");
                continue;
            }
            texts[c - 1] = child;
        }
        // Hidden until the jumper has stopped and the ranking asks for it.
        t.Parent?.Parent?.GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A page change cut short by hiding the board must not lock the page controls.
        animatingNow = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The sentence with the player's place: English with an ordinal suffix, Polish with the bare number.</summary>
    public void playerPlace(int place)
    {
        if (currentPlayerPlace == null) return;
        currentPlayerPlace.Value = PlaceSentence(Localization.currentLanguage, place);
    }

    public static string PlaceSentence(int language, int place)
        => Sentences.Of(PlaceSentences, language, place) ?? MakePlaceSentence(language, place);

    private static readonly string[][] PlaceSentences;

    // Made with the first board, in the hill's load, not in the frames of the first results.
    static ShowResults() => PlaceSentences = Sentences.Table(MakePlaceSentence);

    private static string MakePlaceSentence(int language, int place)
    {
        string n = place.ToString(CultureInfo.InvariantCulture);
        if (language == 1) return "Twoje aktualne miejsce: " + n;
        // Only 1, 2 and 3 take their own suffix: 21 reads "21th".
        string suffix = place switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return "Your current place: " + n + suffix;
    }

    /// <summary>Writes the row of place <paramref name="ind"/> + 1 on the page's row <paramref name="ind"/> mod 10.
    /// The second-round cells stay empty before round 2 and for places beyond the 30 who jumped it.</summary>
    public void singlePlayerResult(int round, int ind, string name, string fjd, string fjj, string sjd, string sjj, string total)
    {
        int row = ind - Rows * FloorDiv(ind, Rows);
        var rowObj = texts[row];
        if (rowObj == null) return;

        var roster = Scores.Instance;
        bool isPlayer = roster != null && roster.currentPlayerPlace == ind + 1;
        Color rowColour = isPlayer ? PlayerColour : RowColour;
        Color judgesColour = isPlayer ? PlayerColour : JudgesColour;
        bool secondRound = round >= 2 && ind + 1 <= 30;

        var label = rowObj.GetComponent<Text>();
        if (label != null)
        {
            label.Value = BoardStrings.Place(ind + 1, name);
            label.Color = rowColour;
        }
        var t = rowObj.Transform;
        for (int c = 0; c < t.ChildCount && c < 5; c++)
        {
            var cell = t.GetChild(c).GameObject.GetComponent<Text>();
            if (cell == null) continue;
            switch (c)
            {
                case 0: cell.Value = BoardStrings.Metres(fjd); cell.Color = rowColour; break;
                case 1: cell.Value = secondRound ? BoardStrings.Metres(sjd) : ""; cell.Color = rowColour; break;
                case 2: cell.Value = total; cell.Color = rowColour; break;
                case 3: cell.Value = fjj; cell.Color = judgesColour; break;
                case 4: cell.Value = secondRound ? sjj : ""; cell.Color = judgesColour; break;
            }
        }
    }

    public void nextPage()
    {
        if (animatingNow) return;
        StartCoroutine(_turn.Begin(+1));
    }

    public void prevPage()
    {
        if (animatingNow) return;
        StartCoroutine(_turn.Begin(-1));
    }

    // The player pages as often as they like: one page turn, made with the board (it wakes only when shown) and
    // run again; never twice at once, since a turn starts only while none is animating.
    private PageTurn _turn;

    public ShowResults() => _turn = new PageTurn(this);
    protected override void OnCloned() => _turn = new PageTurn(this);

    private void WriteRow(int i)
    {
        var roster = Scores.Instance;
        int p = Scores.JumperCount - 1 - i - Rows * page;
        if (roster != null && p >= 0 && p < roster.jumpers.Count)
        {
            var r = roster.jumpers[p];
            singlePlayerResult(roster.round, Rows * page + i, r.name, F1(r.JumpDistance[1]), F1(r.JumpJudges[1]),
                F1(r.JumpDistance[2]), F1(r.JumpJudges[2]), F1(r.pointsTotal));
        }
    }

    /// <summary>A page turn: the page moves on (wrapping) at once; a frame later the first row is written, then one
    /// row every <see cref="RowDelay"/>; the board may turn again once the last delay has passed.</summary>
    private sealed class PageTurn(ShowResults board) : IEnumerator
    {
        private int _step, _direction;

        public PageTurn Begin(int direction)
        {
            _direction = direction;
            _step = 0;
            return this;
        }

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                board.animatingNow = true;
                board.page += _direction;
                if (_direction > 0 && board.page >= Pages) board.page = 0;
                if (_direction < 0 && board.page < 0) board.page = Pages - 1;
                _step = 1;
                Current = null;
                return true;
            }
            if (_step <= Rows)
            {
                board.WriteRow(_step - 1);
                _step++;
                Current = RowDelay;
                return true;
            }
            board.animatingNow = false;
            Current = null;
            return false;
        }

        public void Reset() => _step = 0;
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);
}
