using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Tools;

public sealed class MarkPlacerTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine = new();
    private readonly List<string> _log = new();
    private readonly PlaceGrassScript _placer;
    private readonly GameObject _template;

    public MarkPlacerTests()
    {
        SkiJump.Platform.Log.AddSink(_log.Add);
        SkiJump.Platform.Log.ToConsole = false;
        // A flat landing plane below a path that starts at the edge and walks toward +z.
        var plane = new GameObject("Plane") { Tag = "Land" };
        plane.Transform.Position = new Vector3(0, -1, 10);
        plane.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 40);
        new GameObject("SlideEnd").Transform.Position = new Vector3(0, 5, 0);

        _template = new GameObject("MarkTemplate") { Tag = "Mark" };
        _template.AddComponent<Mark>();
        _template.SetActive(false);

        var parent = new GameObject("Marks");
        _placer = parent.AddComponent<PlaceGrassScript>();
        _placer.rayMove = 100;
        _placer.direction = 1;
        _placer.distanceMultiplier = 0.5f;
        _placer.markObj = _template;
        _engine.Frame(0.02f);
    }

    public void Dispose()
    {
        SkiJump.Platform.Log.ClearSinks();
        SkiJump.Platform.Log.ToConsole = true;
        _engine.Shutdown();
    }

    /// <summary>Runs the placer one step per frame; returns the log lines of each step.</summary>
    private List<List<string>> Run(int steps)
    {
        var perStep = new List<List<string>>();
        _log.Clear();
        _placer.routine = _placer.StartCoroutine(_placer.PlaceGrass());
        perStep.Add(new List<string>(_log));
        for (int i = 1; i < steps; i++)
        {
            _log.Clear();
            _engine.Frame(0.02f);
            perStep.Add(new List<string>(_log));
        }
        return perStep;
    }

    private float[] PlacedDistances() => Enumerable.Range(0, _placer.Transform.ChildCount)
        .Select(i => _placer.Transform.GetChild(i).GameObject.GetComponent<Mark>()!.distance).ToArray();

    [Fact]
    public void FlatPlaneMarksEveryHalfMetreStep()
    {
        _placer.marksToPlace = new[] { 1, 2 };
        var steps = Run(7);
        Assert.Equal(new[] { "Placing marks...", "Old marks deleted." }, steps[0]);
        Assert.Empty(steps[1]);
        Assert.Equal(new[] { "Mark 1 placed at 1.000 m." }, steps[2]);
        Assert.Empty(steps[3]);
        Assert.Equal(new[] { "Mark 2 placed at 2.000 m." }, steps[4]);
        Assert.Equal(new[] { "All marks placed." }, steps[5]);
        Assert.True(_placer.routine.IsDone);

        Assert.Equal(new[] { 1f, 2f }, PlacedDistances());
        var first = _placer.Transform.GetChild(0);
        Assert.Equal(new Vector3(0, 0, 2), first.Position);
        Assert.Equal("Mark", first.GameObject.Tag);
    }

    [Theory]
    [InlineData(new int[0], 100, "Add marks.")]
    [InlineData(new[] { 1 }, 0, "Add ray movement in [cm].")]
    public void MissingSettingsEndTheRunAndKeepOldMarks(int[] wanted, int rayMove, string message)
    {
        var old = new GameObject("Old") { Tag = "Mark" };
        _placer.marksToPlace = wanted;
        _placer.rayMove = rayMove;
        var steps = Run(2);
        Assert.Equal(new[] { "Placing marks...", message }, steps[0]);
        Assert.False(old.IsDestroyed);
    }

    [Theory]
    // Two wanted distances inside one step: one mark per step, each keeping its wanted value.
    [InlineData(new[] { 1, 1 }, new[] { 2, 3 })]
    // A smaller wanted distance than the previous one lands on the very next point.
    [InlineData(new[] { 2, 1 }, new[] { 4, 5 })]
    // A first wanted distance of 0 lands on the second slope point, never the first.
    [InlineData(new[] { 0, 1 }, new[] { 1, 2 })]
    public void MarksLandOnTheFirstSamplePointAtOrBeyondTheirDistance(int[] wanted, int[] stepsOfMarks)
    {
        _placer.marksToPlace = wanted;
        Run(8);
        Assert.Equal(wanted.Select(w => (float)w).ToArray(), PlacedDistances());
        for (int i = 0; i < wanted.Length; i++)
            Assert.Equal(stepsOfMarks[i], _placer.Transform.GetChild(i).Position.Z, 3);
    }

    [Fact]
    public void AnObjectThatIsNotLandHidesASampleAndTheChordSpansTheGap()
    {
        // A board above the slope at z = 1 hides the second sample; the third adds the chord from z = 0 to 2.
        var board = new GameObject("Board") { Tag = "Untagged" };
        board.Transform.Position = new Vector3(0, 2, 1);
        board.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 0.5f);
        _engine.Frame(0.02f);
        _placer.marksToPlace = new[] { 1 };
        var steps = Run(4);
        Assert.Equal(new[] { "Mark 1 placed at 1.000 m." }, steps[2]);
    }

    [Fact]
    public void ANewRunReplacesTheMarksOfThePreviousOne()
    {
        _placer.marksToPlace = new[] { 1, 2 };
        Run(7);
        var firstRun = _placer.Transform.GetChild(0).GameObject;
        Run(7);
        Assert.True(firstRun.IsDestroyed);
        Assert.Equal(2, _placer.Transform.ChildCount);
        Assert.False(_template.IsDestroyed);

        _placer.DeleteGrass();
        Assert.Equal(0, _placer.Transform.ChildCount);
        Assert.Contains("Old marks deleted.", _log);
    }
}
