using System.Collections;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

/// <summary>Records the callbacks the loop makes, with the frame they happened in.</summary>
internal sealed class Recorder : Component
{
    public static List<string> Log = new();
    public string Id = "r";
    private void Add(string what) => Log.Add($"{Time.FrameCount}:{Id}.{what}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start()
    {
        Add("Start");
        StartCoroutine(NextFrameTask());
        StartCoroutine(EndOfFrameTask());
    }
    protected override void FixedUpdate() => Add("Fixed");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("Late");
    protected override void OnDestroy() => Add("OnDestroy");

    private IEnumerator NextFrameTask()
    {
        while (true) { yield return null; Add("Task"); }
    }

    private IEnumerator EndOfFrameTask()
    {
        while (true) { yield return WaitForEndOfFrame.Instance; Add("EndOfFrame"); }
    }
}

internal sealed class RecordingRenderer : IRenderBackend
{
    public void Draw(SkiJump.Platform.Engine engine) => Recorder.Log.Add($"{Time.FrameCount}:Draw");
}

public sealed class FrameLoopTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine = new();

    public FrameLoopTests() => Recorder.Log = new List<string>();
    public void Dispose() => _engine.Shutdown();

    private static List<string> Frame(int n) => Recorder.Log.Where(l => l.StartsWith(n + ":")).Select(l => l[(l.IndexOf(':') + 1)..]).ToList();

    [Fact]
    public void OneFrameRunsThePhasesInOrder()
    {
        _engine.Renderer = new RecordingRenderer();
        new GameObject("a").AddComponent<Recorder>();
        // 1/30 s: exactly one physics step in the first frame (0.0333 - 0.02 carried).
        _engine.Frame(1f / 30f);
        _engine.Frame(1f / 30f);

        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Frame(0));
        Assert.Equal(new[] { "r.Start", "r.Fixed", "r.Update", "r.Late", "Draw", "r.EndOfFrame" }, Frame(1));
        // Second frame: 0.0133 carried + 0.0333 = two steps; the next-frame task runs after Update, before Late;
        // the end-of-frame task runs after drawing.
        Assert.Equal(new[] { "r.Fixed", "r.Fixed", "r.Update", "r.Task", "r.Late", "Draw", "r.EndOfFrame" }, Frame(2));
    }

    [Theory]
    [InlineData(0.005f, 4, 1)]     // short frames: a step every fourth frame
    [InlineData(0.02f, 3, 3)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(1.0f, 1, 16)]      // capped at 1/3 s
    public void PhysicsStepsFollowTheAccumulatedTime(float delta, int frames, int expectedSteps)
    {
        new GameObject("a").AddComponent<Recorder>();
        _engine.RunFrames(frames, delta);
        Assert.Equal(expectedSteps, Recorder.Log.Count(l => l.EndsWith(".Fixed")));
    }

    [Fact]
    public void ComponentsRunInCreationOrderWithinAPhase()
    {
        new GameObject("b").AddComponent<Recorder>().Id = "b";
        new GameObject("a").AddComponent<Recorder>().Id = "a";
        _engine.Frame(0.02f);
        var updates = Frame(1).Where(l => l.EndsWith("Update")).ToList();
        Assert.Equal(new[] { "b.Update", "a.Update" }, updates);
    }

    [Fact]
    public void DisabledAndInactiveComponentsGetNoFrameCallbacks()
    {
        var off = new GameObject("off").AddComponent<Recorder>();
        off.Id = "off";
        off.Enabled = false;
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform).AddComponent<Recorder>();
        child.Id = "child";
        parent.SetActive(false);
        _engine.RunFrames(3, 0.02f);
        Assert.DoesNotContain(Recorder.Log, l => l.Contains("Update") || l.Contains("Fixed"));
        Assert.False(child.GameObject.ActiveInHierarchy);
        Assert.True(child.GameObject.ActiveSelf);

        parent.SetActive(true);
        _engine.Frame(0.02f);
        Assert.Contains("child.Start", Frame(4));
        Assert.Contains("child.Update", Frame(4));
    }
}
