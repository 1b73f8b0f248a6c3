using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.Competition;

/// <summary>Random source that plays back scripted draws, then falls back to a seeded generator. Floats are
/// scripted as the value wanted from a given range; every integer request is recorded with its range.</summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<float> _units = new();
    private readonly Queue<int> _ints = new();
    private readonly SystemRandomSource _fallback;
    public readonly List<(int Min, int Max)> IntRequests = new();

    public ScriptedRandom(int seed = 1) => _fallback = new SystemRandomSource(seed);

    /// <summary>Next float draw from [lo, hi] gives (about) <paramref name="value"/>.</summary>
    public ScriptedRandom Float(float value, float lo, float hi)
    {
        _units.Enqueue((value - lo) / (hi - lo));
        return this;
    }

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values) _ints.Enqueue(v);
        return this;
    }

    public float NextFloatInclusive() => _units.Count > 0 ? _units.Dequeue() : _fallback.NextFloatInclusive();

    public int NextInt(int min, int max)
    {
        IntRequests.Add((min, max));
        return _ints.Count > 0 ? _ints.Dequeue() : _fallback.NextInt(min, max);
    }

    public int FloatsLeft => _units.Count;
}

/// <summary>A headless engine with a roster, and optionally a results board and a bare jumper with its labels.</summary>
public sealed class CompetitionWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly SkiJump.Platform.Engine Engine;
    public readonly ScriptedRandom Random;
    public readonly Scores Roster;
    public ShowResults? Board;
    public GameObject? Panel;
    public Jumper? Jumper;
    public Text[] JudgeLabels = Array.Empty<Text>();
    public Text? PointsLabel;

    public CompetitionWorld(IPreferenceStore? prefs = null, int seed = 1)
    {
        Engine = new SkiJump.Platform.Engine(prefs: prefs);
        Random = new ScriptedRandom(seed);
        GameRandom.Source = Random;
        Roster = Scores.CreateRoster();
    }

    public CompetitionWorld WithBoard()
    {
        Panel = new GameObject("ResultsPanel");
        Board = ResultsBoardBuilder.Build(Panel).Board;
        Engine.Frame(Dt); // the board starts and hides its panel
        return this;
    }

    /// <summary>A jumper with five judge labels and a points label; disabled so only its frame tasks run.</summary>
    public CompetitionWorld WithJumper()
    {
        var go = new GameObject("Jumper");
        Jumper = go.AddComponent<Jumper>();
        Jumper.Enabled = false;
        JudgeLabels = new Text[5];
        for (int k = 0; k < 5; k++)
        {
            JudgeLabels[k] = new GameObject("Judge" + k, go.Transform).AddComponent<Text>();
            JudgeLabels[k].Color = Color.Black;
        }
        PointsLabel = new GameObject("Points", go.Transform).AddComponent<Text>();
        Jumper.judgeText = JudgeLabels;
        Jumper.ptsText = PointsLabel;
        Jumper.resPanel = Panel;
        Jumper._this = Jumper;
        return this;
    }

    public playerResult Player => Roster.jumpers.Single(r => r.index == 0);
    public int PlayerPosition => Roster.jumpers.FindIndex(r => r.index == 0);

    /// <summary>Moves the player to list position <paramref name="p"/> (the record there takes the player's place).</summary>
    public void PutPlayerAt(int p)
    {
        int from = PlayerPosition;
        (Roster.jumpers[from], Roster.jumpers[p]) = (Roster.jumpers[p], Roster.jumpers[from]);
    }

    public void Frames(int n) => Engine.RunFrames(n, Dt);

    /// <summary>Board rows as shown: the row label and its five cells.</summary>
    public (string Label, string[] Cells, Color LabelColour, Color[] CellColours) Row(int r)
    {
        var row = Board!.texts[r]!;
        var label = row.GetComponent<Text>()!;
        var cells = new string[5];
        var colours = new Color[5];
        for (int c = 0; c < 5; c++)
        {
            var t = row.Transform.GetChild(c).GameObject.GetComponent<Text>()!;
            cells[c] = t.Value;
            colours[c] = t.Color;
        }
        return (label.Value, cells, label.Color, colours);
    }

    public void Dispose()
    {
        Engine.Shutdown();
    }
}
