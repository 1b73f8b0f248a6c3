using System.Collections;

namespace SkiJump.Platform;

/// <summary>Handle of a frame task. A task can yield one to wait until that task ends. The handle stays true to
/// its own task after it ends, when the scheduler has already reused the task's slot for a later one, so starting a
/// task allocates nothing once the scheduler has slots to spare.</summary>
public readonly struct Coroutine
{
    internal readonly FrameTask? Task;
    internal readonly int Generation;
    internal Coroutine(FrameTask task) { Task = task; Generation = task.Generation; }

    /// <summary>Whether the task has ended (run out, stopped, or its object gone). A default handle reads done.</summary>
    public bool IsDone => Task == null || Task.Generation != Generation || Task.IsDone;

    /// <summary>The task's slot while it still runs this task; null once the slot moved on.</summary>
    internal FrameTask? Live => Task != null && Task.Generation == Generation ? Task : null;
}

/// <summary>One running task's state; the scheduler keeps ended ones for reuse.</summary>
internal sealed class FrameTask
{
    internal Component Owner = null!;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntil;
    internal int YieldFrame;
    internal Coroutine WaitingOn;
    internal bool IsDone;
    /// <summary>Counts the tasks this slot has run, so old handles know theirs ended.</summary>
    internal int Generation;
}

internal enum WaitKind { NextFrame, EndOfFrame, Seconds, Task }

/// <summary>Yield to resume after this many seconds of scaled time, in the per-frame phase. The seconds are read
/// when it is yielded, so one instance can be kept and reused (a fresh one per yield is garbage).</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; set; }
    public WaitForSeconds(float seconds) => Seconds = seconds;
}

/// <summary>Yield to resume at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Runs frame tasks in start order. Tasks of destroyed or deactivated objects end.</summary>
internal sealed class TaskScheduler
{
    // Room for the tasks of a busy frame (the jumper's, the HUD's and the boards' together), so neither list grows mid-visit.
    private readonly List<FrameTask> _tasks = new(64);
    private readonly Stack<FrameTask> _free = new(64);
    private bool _inEndOfFrame;
    private HashSet<Type>? _warnedYields;

    /// <summary>The starting value of <see cref="UnknownYieldThrows"/> for every new scheduler (the tests set it).</summary>
    internal static bool UnknownYieldThrowsByDefault;

    /// <summary>A yield that no wait understands (a typo such as <c>yield return 1</c>) throws instead of meaning
    /// "next frame" with a warning once per type.</summary>
    internal bool UnknownYieldThrows = UnknownYieldThrowsByDefault;

    public int Count => _tasks.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"frame task not started: {owner.GetType().Name} on \"{owner.Name}\" is inactive");
            return default;
        }
        var c = _free.Count > 0 ? _free.Pop() : new FrameTask();
        c.Owner = owner;
        c.IsDone = false;
        c.Wait = WaitKind.NextFrame;
        c.WaitingOn = default;
        c.Stack.Push(routine);
        _tasks.Add(c);
        var handle = new Coroutine(c);
        Advance(c);
        return handle;
    }

    public void Stop(Coroutine handle) { if (handle.Live is { } c) Stop(c); }

    private static void Stop(FrameTask c) { c.IsDone = true; c.Stack.Clear(); }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner == owner) Stop(_tasks[i]);
    }

    public void StopAllOf(GameObject obj)
    {
        for (int i = 0; i < _tasks.Count; i++)
            if (_tasks[i].Owner.GameObject == obj) Stop(_tasks[i]);
    }

    /// <summary>Per-frame phase: tasks waiting for the next frame, for seconds, or for another task.</summary>
    public void RunFramePhase()
    {
        int n = _tasks.Count;
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var c = _tasks[i];
            if (c.IsDone || c.YieldFrame >= frame) continue;
            switch (c.Wait)
            {
                case WaitKind.NextFrame: break;
                // Tolerance: float frame deltas (0.02f) summed must still meet a wait of their exact multiple.
                case WaitKind.Seconds: if (Time.ScaledTimeD + 1e-6 < c.WaitUntil) continue; break;
                case WaitKind.Task: if (!c.WaitingOn.IsDone) continue; break;
                default: continue;
            }
            Advance(c);
        }
        Compact();
    }

    public void RunEndOfFramePhase()
    {
        _inEndOfFrame = true;
        int n = _tasks.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _tasks[i];
            if (c.IsDone || c.Wait != WaitKind.EndOfFrame) continue;
            if (c.YieldFrame > Time.FrameCount) continue;
            Advance(c);
        }
        _inEndOfFrame = false;
        Compact();
    }

    private void Advance(FrameTask c)
    {
        while (c.Stack.Count > 0)
        {
            if (c.Owner.Destroyed || !c.Owner.GameObject.ActiveInHierarchy) { Stop(c); return; }
            var it = c.Stack.Peek();
            bool more = it.MoveNext();
            if (c.IsDone) return; // stopped from inside its own step
            if (!more) { c.Stack.Pop(); continue; }
            object? y = it.Current;
            // A task that yields end-of-frame while the end-of-frame phase runs resumes at the next frame's.
            c.YieldFrame = Time.FrameCount + (_inEndOfFrame ? 1 : 0);
            switch (y)
            {
                case null: c.Wait = WaitKind.NextFrame; c.YieldFrame = Time.FrameCount; return;
                case WaitForSeconds w: c.Wait = WaitKind.Seconds; c.WaitUntil = Time.ScaledTimeD + w.Seconds; c.YieldFrame = Time.FrameCount; return;
                case WaitForEndOfFrame: c.Wait = WaitKind.EndOfFrame; return;
                case Coroutine other: c.Wait = WaitKind.Task; c.WaitingOn = other; c.YieldFrame = Time.FrameCount; if (other.IsDone) continue; return;
                case IEnumerator nested: c.Stack.Push(nested); continue;
                default: UnknownYield(c, y); c.Wait = WaitKind.NextFrame; c.YieldFrame = Time.FrameCount; return;
            }
        }
        c.IsDone = true;
    }

    private void UnknownYield(FrameTask c, object y)
    {
        var type = y.GetType();
        string what = $"frame task of {c.Owner.GetType().Name} on \"{c.Owner.Name}\" yielded a {type.Name}, which is no wait";
        if (UnknownYieldThrows) { Stop(c); throw new InvalidOperationException(what); }
        if ((_warnedYields ??= new()).Add(type)) Log.Warn(what + "; it waits for the next frame");
    }

    /// <summary>Drops ended tasks, keeping their slots (cleared, so no routine or owner stays reachable).</summary>
    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (!t.IsDone) { _tasks[kept++] = t; continue; }
            Recycle(t);
        }
        _tasks.RemoveRange(kept, _tasks.Count - kept);
    }

    public void Clear()
    {
        foreach (var t in _tasks) { Stop(t); Recycle(t); }
        _tasks.Clear();
    }

    private void Recycle(FrameTask t)
    {
        t.Stack.Clear();
        t.Owner = null!;
        t.WaitingOn = default;
        t.Generation++;
        _free.Push(t);
    }
}
