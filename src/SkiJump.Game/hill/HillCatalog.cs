using System.Globalization;
using System.Text;

namespace SkiJump.Game.Hill;

/// <summary>One hill of the game as its data file describes it: the profile the builder shapes, its scenery,
/// its marks and the figures scoring and the flight read.</summary>
public sealed class HillDefinition
{
    /// <summary>The name used on the command line and in file names: "normal", "large", "flying".</summary>
    public required string Id { get; init; }
    /// <summary>The scene's name, which also keys the hill's records.</summary>
    public required string SceneName { get; init; }
    public required string NameEnglish { get; init; }
    public required string NamePolish { get; init; }
    public required HillProfile Profile { get; init; }
    /// <summary>Marks stand every metre from the foot of the table to this hill distance.</summary>
    public required int MarksTo { get; init; }
    /// <summary>The forces of the flight on this hill.</summary>
    public required FlightConstants Flight { get; init; }
    /// <summary>Distance points of a jump to K, and per metre beyond (or short of) it.</summary>
    public required float PointsAtK { get; init; }
    public required float PointsPerMetre { get; init; }
    /// <summary>A rival's metres beyond K here for each metre beyond K on the large hill.</summary>
    public required float RivalsBeyondK { get; init; }

    /// <summary>The hill's K against the large hill's: the judges' distance bands and the rivals' distances short
    /// of K scale with it, so the field spreads around K as it does on the large hill.</summary>
    public float Scale => Profile.K / 120f;

    public float DistancePoints(float distance) => (distance - Profile.K) * PointsPerMetre + PointsAtK;

    public string Name(int language) => language == 1 ? NamePolish : NameEnglish;

    private HillGeometry? _geometry;
    private readonly object _lock = new();

    /// <summary>The profile worked out once per process, whichever thread asks first.</summary>
    public HillGeometry Geometry
    {
        get
        {
            lock (_lock) return _geometry ??= new HillGeometry(Profile);
        }
    }

    public string MarksResourceName => $"SkiJump.Game.hill.data.{Id}-hill-marks.txt";
    public string MarksRepositoryPath => $"src/SkiJump.Game/hill/data/{Id}-hill-marks.txt";

    private List<HillMarksData.Entry>? _marks;
    private bool _marksRead;

    /// <summary>The marks the placer measured on this hill, or null when the build carries none.</summary>
    public IReadOnlyList<HillMarksData.Entry>? Marks
    {
        get
        {
            lock (_lock)
            {
                if (!_marksRead)
                {
                    _marks = HillMarksData.Read(MarksResourceName);
                    _marksRead = true;
                }
                return _marks;
            }
        }
    }

    /// <summary>Builds a hill from its figures and checks the figures the shape does not take directly (n, h and
    /// rL follow from the others) against the shape built, so a data file that contradicts itself is refused.</summary>
    public static HillDefinition FromFigures(HillFigures f)
    {
        float k = f.Number("K", 10, 400), hs = f.Number("HS", 10, 450);
        float e = f.Number("e", 10, 300), spacing = f.Number("gate_spacing", 0.1f, 5);
        int gates = f.Whole("gates", 1, 60);
        int defaultGate = f.Whole("default_gate", 0, gates - 1);
        if (e - spacing * (gates - 1) <= 0) throw new FormatException($"{f.Source}: the lowest gate lies below the table");
        // The ratio of the written figures, rounded once: the shape is fixed by h/n at K.
        double n = f.Exact("n"), h = f.Exact("h");
        if (!(n > 0) || !(h > 0)) throw new FormatException($"{f.Source}: n and h must be positive");
        var profile = new HillProfile(
            K: k, HS: hs,
            InrunLength: e, InrunAngle: f.Number("gamma", 15, 45), TableAngle: f.Number("alpha", 0, 20),
            TableLength: f.Number("t", 1, 20), TransitionRadius: f.Number("r1", 20, 400),
            TableHeight: f.Number("s", 0, 10), KnollAngle: f.Number("beta0", 0, 20),
            AngleP: f.Number("betaP", 10, 45), AngleK: f.Number("betaK", 10, 45), AngleL: f.Number("betaL", 10, 45),
            HeightRatio: (float)(h / n),
            OutrunRadius: f.Number("r2", 20, 400), OutrunLength: f.Number("outrun_length", 20, 400),
            CounterSlopeAngle: f.Number("counter_slope_angle", 0, 20), CounterSlopeLength: f.Number("counter_slope_length", 0, 200),
            InrunWidth: f.Number("inrun_width", 1, 10), LandingWidth: f.Number("landing_width", 5, 100),
            OutrunWidth: f.Number("outrun_width", 5, 150),
            InrunFriction: f.Number("friction.inrun", 0, 1), LandingFriction: f.Number("friction.landing", 0, 1),
            BrakingFriction: f.Number("friction.braking", 0, 1),
            Gates: Enumerable.Range(0, gates).Select(i => e - spacing * i).ToArray(), DefaultGate: defaultGate)
        {
            Scenery = new HillSceneryChoices(
                f.Number("scenery.hillside_angle", 0, 45), f.Flag("scenery.inrun_tower"),
                f.Number("scenery.valley_half_width", 100, 1000), f.Whole("scenery.trees", 0, 5000),
                (uint)f.Whole("scenery.tree_seed", 0, int.MaxValue), f.Whole("scenery.stand_rows", 0, 40),
                (uint)f.Whole("scenery.stand_seed", 0, int.MaxValue), f.Number("scenery.judges_before_k", 0, 100),
                f.Number("scenery.judges_height", 5, 60)),
        };
        float rL = f.Number("rL", 10, 2000);
        var hill = new HillDefinition
        {
            Id = f.Text("id"), SceneName = f.Text("scene"),
            NameEnglish = f.Text("name.en"), NamePolish = f.Text("name.pl"),
            Profile = profile, MarksTo = f.Whole("marks_to", (int)hs + 1, 1000),
            Flight = FlightConstants.From(f),
            PointsAtK = f.Number("points.at_k", 0, 200), PointsPerMetre = f.Number("points.per_metre", 0, 10),
            RivalsBeyondK = f.Number("rivals.beyond_k", 0.1f, 10),
        };
        f.EnsureAllRead();

        var g = hill.Geometry;
        Check(f, "n", g.N, n, 0.1);
        Check(f, "h", g.H, h, 0.1);
        Check(f, "rL", g.LandingRadius, rL, 1.0);
        return hill;
    }

    private static void Check(HillFigures f, string key, double built, double written, double tolerance)
    {
        if (Math.Abs(built - written) > tolerance)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                $"{f.Source}: {key} is {written} but the other figures make it {built:F2}"));
    }
}

/// <summary>The game's hills, read from the data files built into the game.</summary>
public static class HillCatalog
{
    private static readonly Lazy<HillDefinition> _normal = new(() => Load("normal"));
    private static readonly Lazy<HillDefinition> _large = new(() => Load("large"));
    private static readonly Lazy<HillDefinition> _flying = new(() => Load("flying"));
    private static readonly Lazy<HillDefinition[]> _all = new(() => [Normal, Large, Flying]);

    public static HillDefinition Normal => _normal.Value;
    public static HillDefinition Large => _large.Value;
    public static HillDefinition Flying => _flying.Value;

    /// <summary>Every hill, smallest first.</summary>
    public static IReadOnlyList<HillDefinition> All => _all.Value;

    /// <summary>The hill of an id ("normal", "large", "flying"), or null.</summary>
    public static HillDefinition? Find(string id)
    {
        foreach (var h in _all.Value) if (h.Id == id) return h;
        return null;
    }

    /// <summary>The hill whose scene has this name, or null. Asked during the jumps' scoring: a plain walk over the
    /// array, which allocates nothing.</summary>
    public static HillDefinition? OfScene(string? sceneName)
    {
        foreach (var h in _all.Value) if (h.SceneName == sceneName) return h;
        return null;
    }

    /// <summary>The hill of the scene in play; the large hill outside a hill scene.</summary>
    public static HillDefinition InPlay => OfScene(SkiJump.Platform.SceneManager.ActiveScene?.Name) ?? Large;

    private static HillDefinition Load(string id)
    {
        string resource = $"SkiJump.Game.hill.data.{id}.hill";
        using var s = typeof(HillCatalog).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"the game carries no data file for the {id} hill");
        using var r = new StreamReader(s, Encoding.UTF8);
        return HillDefinition.FromFigures(HillFigures.Parse(r.ReadToEnd(), $"{id}.hill"));
    }
}

/// <summary>The large hill's profile, as the rest of the game and the tools name it.</summary>
public static class LargeHill
{
    public static HillProfile Profile => HillCatalog.Large.Profile;
}
