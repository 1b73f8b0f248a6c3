using System.Collections;
using System.Globalization;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Competition;

/// <summary>The 50-jumper roster: one record per jumper, the round counter and the player's place. It lives on an
/// object kept across scene loads, so a competition spans hill visits. The list order is the running order
/// (position 0 jumps first); after each ranking it is ascending by total, so place = 50 − position.</summary>
public sealed class Scores : Component, IJumpListener
{
    public const int JumperCount = 50;
    /// <summary>List positions from here on make the cut after round 1 (the best 30).</summary>
    public const int CutPosition = 20;
    private const int PlayerIndex = 0;

    public static Scores? Instance { get => GameData.Current.Scores; set => GameData.Current.Scores = value; }

    public List<playerResult> jumpers = new();
    /// <summary>Default display names by jumper number; entry 0 is the human player.</summary>
    public string[] names = DefaultNames.ToArray();
    public static readonly string[] DefaultNames =
    {
        "Player",
        "A. Jodłowski", "B. Śnieżek", "C. Wierchowicz", "D. Halny", "E. Zawadka", "F. Krokiewicz", "G. Smrekowski",
        "H. Turniak", "I. Przełęcki", "J. Gronik", "K. Limbach", "L. Potokowski", "M. Kosodrzewski", "N. Bukowiec",
        "O. Regla", "P. Szczytnik", "R. Dolinowski", "S. Wiatrak", "T. Mroźny", "U. Lodowski", "W. Zjazdowski",
        "Z. Firnowicz", "A. Telemarek", "B. Zeskocki", "C. Rozbiegowski", "D. Progowicz", "E. Wysokogórski",
        "F. Śreżoga", "G. Halniak", "H. Kulig", "I. Saniecki", "J. Puchowski", "K. Szreniawa", "L. Brzozowy",
        "M. Jaworczyk", "N. Cisowski", "O. Limba", "P. Kamieniak", "R. Strumyk", "S. Zaspa", "T. Oszroniak",
        "U. Gołoborski", "W. Krzesanicki", "Z. Hawrań", "A. Świstak", "B. Kozicki", "C. Sokolnik", "D. Orliński",
        "E. Mgławicz",
    };
    /// <summary>Running-order position just after the player's; from there on the computer jumpers jump after
    /// the player.</summary>
    public int lastIndex;
    /// <summary>0 before the first hill start, then 1 or 2.</summary>
    public int round;
    /// <summary>The player's place after the latest ranking, 1 (best) to 50.</summary>
    public int currentPlayerPlace;
    /// <summary>The player's place after round 1 of this competition (before the others' round 2 when the player
    /// missed the cut); 0 until round 1 is ranked.</summary>
    public int placeAfterRound1;
    /// <summary>The hill the competition runs on (its scene's name); it keys the records.</summary>
    public string hill = "";
    /// <summary>Shift of each computer jumper's base distance by jumper number (a season's skill and form), or
    /// null for the plain draw.</summary>
    public float[]? baseShift;

    // Draws of the simulated jump in progress.
    private float luck;
    private float luck2;
    private float judges;
    // The rivals jump shorter for a beginner, further for an expert (1 at Normal).
    private float rivalScale = 1f;
    // The difficulty the jumps are made at, read when the player reaches the gate: it keys the records too.
    private Difficulty difficulty = Difficulty.Normal;

    private bool begun;
    private RecordKeeper? records;

    private RecordKeeper Records => records is { IsDestroyed: false } k ? k : records = RecordKeeper.Get();

    /// <summary>Whether the competition has ended: round 2 is ranked, or the player missed the cut and the others'
    /// round 2 was jumped at once. A new competition clears it.</summary>
    public bool IsOver { get; private set; }

    private static readonly Comparison<playerResult> ByTotal = static (a, b) => a.pointsTotal.CompareTo(b.pointsTotal);

    /// <summary>Creates the roster on its own object and starts it at once, so that it exists before any
    /// component of the scene being built has its first frame.</summary>
    public static Scores CreateRoster()
    {
        var go = new GameObject("Scores");
        var roster = go.AddComponent<Scores>();
        roster.Begin();
        return roster;
    }

    protected override void Start() => Begin();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        JumpEvents.Current.Unsubscribe(this);
    }

    /// <summary>Raised when the ranking of the round has fed the board (the jumper shows the results panel).</summary>
    public event Action? Ranked;

    /// <summary>A jumper at the gate of a freshly loaded hill is the next jump of the competition: the round
    /// advances (a new competition after round 2) and the computer jumpers ahead of the player jump.</summary>
    public void OnJumpEvent(Jumper jumper, in JumpEvent e)
    {
        if (e.Kind != JumpEventKind.AtGate) return;
        difficulty = DifficultyRules.Stored;
        // Training jumps alone and counts no round; its jumps are recorded on this hill.
        if (Training.TrainingMode.On)
        {
            hill = SceneManager.ActiveScene?.Name ?? "";
            return;
        }
        rivalScale = DifficultyRules.RivalScale(difficulty);
        round++;
        // A second round on another hill than the first is a new competition there, not a mix of two hills.
        if (round >= 3 || (round == 2 && hill != (SceneManager.ActiveScene?.Name ?? "")))
        {
            round = 1;
            resetJumperStats();
        }
        scoresBeforeJump();
    }

    /// <summary>Start-up of the roster: takes over the singleton, survives scene loads and fills the list in
    /// number order with the stored or default names. Runs once per roster object.</summary>
    public void Begin()
    {
        if (begun) return;
        begun = true;
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        JumpEvents.Current.Subscribe(this);
        for (int i = 0; i < JumperCount; i++)
        {
            string name = StoredName(i, names[i]);
            jumpers.Add(new playerResult { index = i, name = name, nationality = "PL" });
            // The board's "place. name" texts for every place, made here rather than in the frame that first shows a row.
            BoardStrings.Place(1, name);
        }
    }

    /// <summary>Jumper <paramref name="i"/>'s name as the preference store holds it, or <paramref name="fallback"/>.</summary>
    public static string StoredName(int i, string fallback)
    {
        string name = PlayerPrefs.GetString("playerName" + i.ToString(CultureInfo.InvariantCulture), fallback);
        // A hand-edited store may hold anything; the board shows only a name the name field would accept.
        return PlayerName.Check(name, out string clean) != PlayerName.Problem.None ? fallback : clean;
    }

    /// <summary>Starts a new competition: every record back to zero; names, numbers and list order stay.</summary>
    public void resetJumperStats()
    {
        for (int p = 0; p < jumpers.Count; p++)
        {
            var r = jumpers[p];
            // Cleared in place: a new competition in a revisited hill allocates nothing.
            Array.Clear(r.JumpDistance);
            Array.Clear(r.JumpJudges);
            Array.Clear(r.JumpWind);
            Array.Clear(r.JumpTotal);
            r.pointsTotal = 0;
        }
        IsOver = false;
        placeAfterRound1 = 0;
    }

    /// <summary>Records the player's jump in the slot of the current round (the wind value is not recorded),
    /// then lets the rest of the round jump and ranks the field.</summary>
    public void savePlayerScore(float distance, float judges, float wind, float total)
    {
        if (Training.TrainingMode.On) return;
        // Outside rounds 1 and 2 there is no slot to fill; writing slot 0 would break the records.
        if (round < 1 || round > 2)
        {
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"jump not recorded: no competition round is running (round {round})"));
            return;
        }
        int p = PlayerPosition();
        if (p < 0) return;
        var r = jumpers[p];
        r.JumpDistance[round] = distance;
        r.JumpJudges[round] = judges;
        r.JumpTotal[round] = total;
        r.pointsTotal += r.JumpTotal[round];
        scoresAfterJump();
    }

    /// <summary>Whether the computer jumper at list position <paramref name="p"/> jumps in the current round:
    /// everybody in round 1, only the 30 best of round 1 (positions 20 to 49) in round 2.</summary>
    public bool TakesPart(int p) => round < 2 || p >= CutPosition;

    /// <summary>The computer jumpers ahead of the player in the running order jump; remembers where the player is.</summary>
    public void scoresBeforeJump()
    {
        hill = SceneManager.ActiveScene?.Name ?? "";
        for (int p = 0; p < jumpers.Count; p++)
        {
            var r = jumpers[p];
            if (r.index == PlayerIndex)
            {
                lastIndex = p + 1;
                return;
            }
            if (TakesPart(p)) SimulateJump(r, round);
        }
    }

    /// <summary>The computer jumpers after the player jump; then the field is ranked.</summary>
    public void scoresAfterJump()
    {
        for (int p = lastIndex; p < jumpers.Count; p++)
        {
            var r = jumpers[p];
            if (r.index != PlayerIndex && TakesPart(p)) SimulateJump(r, round);
        }
        StartCoroutine(TakePremade(ref _sortMade) ?? sortRound());
    }

    // The roster outlives the hill, but each hill ranks one round: the task is made in the hill's load.
    private IEnumerator? _sortMade;

    /// <summary>Makes the coming round's ranking task ahead (called while the hill loads).</summary>
    public void PrepareRound() => _sortMade ??= sortRound();

    /// <summary>A computer jumper's jump into slot <paramref name="s"/>. The draws come in a fixed order: form,
    /// direction of the spread, base distance, spread, judges, deduction and its size. Single precision
    /// throughout; roundings go half to even.</summary>
    public void SimulateJump(playerResult r, int s)
    {
        if (s < 1 || s > 2) return;
        float form = GameRandom.Range(0f, 1f);
        if (form > 0.5f) luck = GameRandom.Range(1f, 1.17f);
        else if (form < 0.2f) luck = GameRandom.Range(0.7f, 1f);
        else luck = 1f;
        luck2 = GameRandom.Range(-0.1f, 1f);
        float sign = luck2 >= 0f ? 1f : -1f;
        var hillData = Hill.HillCatalog.OfScene(hill) ?? Hill.HillCatalog.Large;
        // The jump is drawn as it would be on the large hill, then placed on this one.
        float baseDistance = GameRandom.Range(100f, 120f);
        if (baseShift != null) baseDistance += baseShift[r.index];
        float spread = GameRandom.Range(0f, r.index / 5f);
        float d = MathX.Round(2f * RivalDistance(hillData, luck * baseDistance + sign * spread) * rivalScale) * 0.5f;
        r.JumpDistance[s] = d;

        // The judges' bands are the player's (Jumper.Scoring): in proportion to K.
        float scale = hillData.Scale;
        if (d > 140f * scale) judges = GameRandom.Range(56f, 60f);
        else if (d > 125f * scale) judges = GameRandom.Range(54f, 57f);
        else if (d > 110f * scale) judges = GameRandom.Range(52f, 55f);
        else judges = GameRandom.Range(50f, 53f);
        if (GameRandom.Range(-0.1f, 1f) < 0f) judges -= GameRandom.Range(7f, 10f);
        r.JumpJudges[s] = MathX.Round(2f * judges) * 0.5f;

        r.JumpTotal[s] = hillData.DistancePoints(r.JumpDistance[s]) + r.JumpJudges[s];
        r.pointsTotal += r.JumpTotal[s];
        Records.RivalJumped(hill, r.name, d, difficulty);
    }

    /// <summary>Where a rival's jump of <paramref name="onLarge"/> metres on the large hill lands on
    /// <paramref name="hill"/>: short of K in proportion to K, beyond it by the hill's own metres beyond K (see its
    /// data file). On the large hill it is the identity.</summary>
    public static float RivalDistance(Hill.HillDefinition hill, float onLarge)
    {
        const float largeK = 120f;
        if (onLarge <= largeK) return onLarge * (hill.Profile.K / largeK);
        return hill.Profile.K + (onLarge - largeK) * hill.RivalsBeyondK;
    }

    /// <summary>The player's jump for the records kept across runs (personal best, hill record, history).</summary>
    public void RecordPlayerJump(float distance, float points, float takeoffSpeed, System.Numerics.Vector2 wind, bool standing)
    {
        int p = PlayerPosition();
        string name = p >= 0 ? jumpers[p].name : names[PlayerIndex];
        Records.PlayerJumped(hill, name, distance, points, takeoffSpeed, wind, standing, Training.TrainingMode.On, difficulty);
    }

    /// <summary>Shows a new name for the player at once (the menu's name field); the stored preference is the
    /// field's business.</summary>
    public void RenamePlayer(string name)
    {
        int p = PlayerPosition();
        if (p >= 0) jumpers[p].name = name;
        BoardStrings.Place(1, name);
    }

    private int PlayerPosition()
    {
        for (int p = 0; p < jumpers.Count; p++)
            if (jumpers[p].index == PlayerIndex) return p;
        return -1;
    }

    /// <summary>The board of the current hill, or null when there is none (or its scene is gone).</summary>
    private static ShowResults? Board => ShowResults.Instance is { IsDestroyed: false } b ? b : null;

    /// <summary>Ranking task: sorts the field, applies the cut (with the catch-up round when the player missed
    /// it), publishes the player's place, feeds the ten places of the player's page to the board one row per
    /// frame and finally tells <see cref="Ranked"/>.</summary>
    private IEnumerator sortRound()
    {
        yield return null;

        jumpers.Sort(ByTotal);
        int ind = PlayerPosition();
        currentPlayerPlace = JumperCount - ind;
        if (round == 1) placeAfterRound1 = currentPlayerPlace;

        if (currentPlayerPlace > 30 && round == 1)
        {
            // The player is out: round 2 of the others is jumped at once and the competition is over.
            for (int i = CutPosition; i < jumpers.Count; i++) SimulateJump(jumpers[i], 2);
            jumpers.Sort(ByTotal);
            ind = PlayerPosition();
            currentPlayerPlace = JumperCount - ind;
            round = 2;
        }
        if (round == 2) IsOver = true;

        Board?.playerPlace(currentPlayerPlace);

        // The board opens on the page that holds the player's row.
        int page = ShowResults.PageOf(currentPlayerPlace);
        int firstPlace = page * ShowResults.Rows + 1;
        if (Board is { } b) b.page = page;

        int place = JumperCount;
        for (int p = 0; p < jumpers.Count; p++)
        {
            var pr = jumpers[p];
            if (place >= firstPlace && place < firstPlace + ShowResults.Rows)
                Board?.singlePlayerResult(round, place - 1, pr.name, ShowResults.F1(pr.JumpDistance[1]),
                    ShowResults.F1(pr.JumpJudges[1]), ShowResults.F1(pr.JumpDistance[2]),
                    ShowResults.F1(pr.JumpJudges[2]), ShowResults.F1(pr.pointsTotal));
            place -= 1;
            yield return null;
        }

        Ranked?.Invoke();
    }
}
