using System.Collections;

namespace SkiJump.Platform;

/// <summary>Handle of a running frame task. A task can yield one to wait until that task ends.</summary>
public sealed class Coroutine
{
    internal Component Owner = null!;
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntil;
    internal int YieldFrame;
    internal Coroutine? WaitingOn;
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, EndOfFrame, Seconds, Task }

/// <summary>Yield to resume after this many seconds of scaled time, in the per-frame phase.</summary>
public sealed class WaitForSeconds
{
    public float Seconds { get; }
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
    private readonly List<Coroutine> _tasks = new();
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
        var c = new Coroutine { Owner = owner };
        if (owner.Destroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"frame task not started: {owner.GetType().Name} on \"{owner.Name}\" is inactive");
            c.IsDone = true;
            return c;
        }
        c.Stack.Push(routine);
        _tasks.Add(c);
        Advance(c);
        return c;
    }

    public void Stop(Coroutine c) { c.IsDone = true; c.Stack.Clear(); }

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
                case WaitKind.Task: if (c.WaitingOn is { IsDone: false }) continue; break;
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

    private void Advance(Coroutine c)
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

    private void UnknownYield(Coroutine c, object y)
    {
        var type = y.GetType();
        string what = $"frame task of {c.Owner.GetType().Name} on \"{c.Owner.Name}\" yielded a {type.Name}, which is no wait";
        if (UnknownYieldThrows) { Stop(c); throw new InvalidOperationException(what); }
        if ((_warnedYields ??= new()).Add(type)) Log.Warn(what + "; it waits for the next frame");
    }

    public void Compact() => _tasks.RemoveAll(static t => t.IsDone);

    public void Clear() { foreach (var t in _tasks) Stop(t); _tasks.Clear(); }
}
