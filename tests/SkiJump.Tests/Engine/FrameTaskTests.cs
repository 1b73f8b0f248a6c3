using System.Collections;
using SkiJump.Platform;
using Xunit;

namespace SkiJump.Tests.Engine;

internal sealed class TaskHost : Component
{
    public readonly List<string> Steps = new();

    public IEnumerator Counting(string name, int steps)
    {
        for (int i = 0; i < steps; i++) { Steps.Add($"{name}{i}@{Time.FrameCount}"); yield return null; }
        Steps.Add($"{name}-end@{Time.FrameCount}");
    }

    public IEnumerator Waiting(float seconds)
    {
        Steps.Add($"before@{Time.FrameCount}");
        yield return new WaitForSeconds(seconds);
        Steps.Add($"after@{Time.FrameCount}");
    }

    public IEnumerator Outer()
    {
        Steps.Add("outer-start");
        yield return Counting("inner", 2);
        Steps.Add($"outer-end@{Time.FrameCount}");
    }

    public IEnumerator YieldingNumbers()
    {
        Steps.Add($"a@{Time.FrameCount}");
        yield return 1;
        Steps.Add($"b@{Time.FrameCount}");
        yield return 2;
        Steps.Add($"c@{Time.FrameCount}");
    }

    public IEnumerator WaitingFor(Coroutine other)
    {
        yield return other;
        Steps.Add($"resumed@{Time.FrameCount}");
    }

    protected override IEnumerator? RoutineByName(string name, object? arg) => name switch
    {
        "grow" => Counting("grow", arg is int n ? n : 1),
        _ => null,
    };
}

public sealed class FrameTaskTests : IDisposable
{
    private readonly SkiJump.Platform.Engine _engine = new();
    private readonly TaskHost _host;

    public FrameTaskTests() => _host = new GameObject("host").AddComponent<TaskHost>();
    public void Dispose() => _engine.Shutdown();

    [Fact]
    public void FirstStepRunsInsideTheStartCallThenOneStepAFrame()
    {
        _host.StartCoroutine(_host.Counting("a", 2));
        Assert.Equal(new[] { "a0@0" }, _host.Steps);
        _engine.RunFrames(3, 0.02f);
        Assert.Equal(new[] { "a0@0", "a1@1", "a-end@2" }, _host.Steps);
    }

    [Theory]
    [InlineData(0.1f, 0.02f, 5)]   // resumes in the first frame at or after the deadline
    [InlineData(0.1f, 0.03f, 4)]
    [InlineData(0f, 0.02f, 1)]
    public void SecondsWaitResumesOnceTheScaledTimeHasPassed(float seconds, float delta, int frame)
    {
        _host.StartCoroutine(_host.Waiting(seconds));
        _engine.RunFrames(10, delta);
        Assert.Equal(new[] { "before@0", $"after@{frame}" }, _host.Steps);
    }

    [Fact]
    public void AYieldNoWaitUnderstandsFailsInTestsAndInTheGameWarnsOnceAndWaitsAFrame()
    {
        Assert.Throws<InvalidOperationException>(() => _host.StartCoroutine(_host.YieldingNumbers()));

        _engine.Tasks.UnknownYieldThrows = false;
        var warnings = new List<string>();
        void Sink(string line) { if (line.Contains("yielded a Int32", StringComparison.Ordinal)) lock (warnings) warnings.Add(line); }
        Log.AddSink(Sink);
        try
        {
            _host.Steps.Clear();
            _host.StartCoroutine(_host.YieldingNumbers());
            _engine.RunFrames(3, 0.02f);
        }
        finally { Log.RemoveSink(Sink); }
        Assert.Equal(new[] { "a@0", "b@1", "c@2" }, _host.Steps);
        Assert.Single(warnings);
    }

    [Fact]
    public void StopAllEndsEveryTaskOfTheComponentAndDestroyEndsThemToo()
    {
        _host.StartCoroutine(_host.Counting("a", 10));
        _host.StartCoroutine(_host.Counting("b", 10));
        _engine.Frame(0.02f);
        _host.StopAllCoroutines();
        _engine.RunFrames(3, 0.02f);
        Assert.Equal(4, _host.Steps.Count);

        var other = new GameObject("other").AddComponent<TaskHost>();
        other.StartCoroutine(other.Counting("c", 10));
        GameObject.Destroy(other.GameObject);
        _engine.RunFrames(3, 0.02f);
        Assert.Single(other.Steps);
    }

    [Fact]
    public void StartByNamePassesTheArgumentAndUnknownNamesStartNothing()
    {
        Assert.NotNull(_host.StartCoroutine("grow", 2));
        Assert.Null(_host.StartCoroutine("nosuch"));
        _engine.RunFrames(3, 0.02f);
        Assert.Equal(new[] { "grow0@0", "grow1@1", "grow-end@2" }, _host.Steps);
    }

    [Fact]
    public void NestedRoutineRunsToItsEndBeforeTheOuterContinues()
    {
        _host.StartCoroutine(_host.Outer());
        _engine.RunFrames(4, 0.02f);
        Assert.Equal(new[] { "outer-start", "inner0@0", "inner1@1", "inner-end@2", "outer-end@2" }, _host.Steps);
    }

    [Fact]
    public void AHandleStaysTrueToItsOwnTaskWhenTheSlotRunsALaterOne()
    {
        var first = _host.StartCoroutine(_host.Counting("a", 1));
        _engine.RunFrames(2, 0.02f);
        var second = _host.StartCoroutine(_host.Counting("b", 3));
        Assert.Same(first.Task, second.Task); // the ended task's slot runs the new one
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);

        _host.StopCoroutine(first); // an old handle stops nothing
        _host.StartCoroutine(_host.WaitingFor(first)); // and is waited for as ended
        _engine.RunFrames(4, 0.02f);
        Assert.Contains("resumed@2", _host.Steps);
        Assert.Contains("b-end@5", _host.Steps);
        Assert.True(second.IsDone);
        Assert.True(default(Coroutine).IsDone);
    }
}

/// <summary>A task that steps a fixed number of frames and can be started again, as the game's reused tasks are.</summary>
internal sealed class Steps(int frames) : IEnumerator
{
    private int _left;
    public Steps Again() { _left = frames; return this; }
    public object? Current => null;
    public bool MoveNext() => _left-- > 0;
    public void Reset() { }
}

[Collection(SerialTests.Name)]
public sealed class FrameTaskAllocationTests
{
    [Fact]
    public void StartingAndEndingTasksAllocatesNothingOnceTheSchedulerHasSlots()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            var host = new GameObject("host").AddComponent<TaskHost>();
            var tasks = new[] { new Steps(1), new Steps(3), new Steps(2) };
            void Round()
            {
                foreach (var t in tasks) host.StartCoroutine(t.Again());
                engine.RunFrames(5, 0.02f);
            }
            Round(); // the first round makes the slots
            long bytes = AllocationWindow.Measure(() =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 20; i++) Round();
                return GC.GetAllocatedBytesForCurrentThread() - before;
            });
            Assert.Equal(0, bytes);
        }
        finally { engine.Shutdown(); }
    }
}

public sealed class PremadeTaskTests
{
    private static IEnumerator Echo(TaskArgument<int> a, List<int> seen)
    {
        seen.Add(a.Value);
        yield return null;
        seen.Add(a.Value);
    }

    [Fact]
    public void EachStartKeepsItsOwnArgumentAndOnlyTheFirstIsTheOneMadeAhead()
    {
        var seen = new List<int>();
        int made = 0;
        var task = new PremadeTask<int>(a => { made++; return Echo(a, seen); });
        Assert.Equal(1, made);
        var first = task.With(1);
        var second = task.With(2); // started while the first still runs
        Assert.Equal(2, made);
        while (first.MoveNext() | second.MoveNext()) { }
        Assert.Equal(new[] { 1, 2, 1, 2 }, seen);
    }
}
