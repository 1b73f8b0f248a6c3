using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

/// <summary>Notes when each object of a scene was created and when it first ran.</summary>
internal sealed class Probe : Component
{
    public static readonly List<string> Events = new();
    protected override void Awake() => Events.Add("awake:" + Name);
    protected override void Start() => Events.Add("start:" + Name);
}

internal sealed class TestScene(string name, int steps, params string[] objects) : SceneBuilder
{
    public override string Name => name;
    public override int PrepareSteps => steps;
    public int Prepared;
    public override void Prepare(int step) => Prepared++;
    public override void Build()
    {
        foreach (var o in objects) new GameObject(o).AddComponent<Probe>();
    }
}

public sealed class SceneTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine = new();
    private readonly TestScene _menu = new("menu", 1, "m1", "m2");
    private readonly TestScene _hill = new("hill", 5, "h1", "h2", "h3");

    public SceneTests()
    {
        Probe.Events.Clear();
        _engine.RegisterScene(0, _menu);
        _engine.RegisterScene(1, _hill);
        _engine.LoadSceneNow(0);
    }

    public void Dispose() => _engine.Shutdown();

    [Fact]
    public void ImmediateLoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        _engine.Frame(0.02f);
        Probe.Events.Clear();

        SceneManager.LoadScene(1);
        Assert.NotNull(GameObject.Find("m1"));   // still there until the frame ends
        _engine.Frame(0.02f);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.Null(GameObject.Find("m1"));
        Assert.NotNull(GameObject.Find("h1"));
        Assert.Same(keeper, GameObject.Find("keeper"));

        _engine.Frame(0.02f);
        // Every object of the new scene exists (Awake) before any of them has its first frame.
        Assert.Equal(new[] { "awake:h1", "awake:h2", "awake:h3", "start:h1", "start:h2", "start:h3" }, Probe.Events);
    }

    [Fact]
    public void AsyncLoadClimbsToNinetyPercentAndWaitsForActivation()
    {
        var op = SceneManager.LoadSceneAsync(1);
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++) { _engine.Frame(0.02f); progress.Add(op.Progress); }

        Assert.Equal(new[] { 0.18f, 0.36f, 0.54f, 0.72f, 0.9f, 0.9f, 0.9f, 0.9f }, progress.Select(p => MathF.Round(p, 2)));
        Assert.False(op.IsDone);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.Equal(5, _hill.Prepared);

        op.AllowSceneActivation = true;
        _engine.Frame(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.NotNull(GameObject.Find("h3"));
    }

    [Fact]
    public void ReloadingTheSameSceneStartsItFresh()
    {
        var before = GameObject.Find("m1");
        SceneManager.LoadScene(0);
        _engine.Frame(0.02f);
        var after = GameObject.Find("m1");
        Assert.NotNull(after);
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
    }

    [Fact]
    public void UnknownSceneIndexIsRefusedWithoutChangingTheScene()
    {
        SceneManager.LoadScene(7);
        _engine.Frame(0.02f);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.True(SceneManager.LoadSceneAsync(7).IsDone);
    }
}
