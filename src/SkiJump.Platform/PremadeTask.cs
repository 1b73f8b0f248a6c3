using System.Collections;

namespace SkiJump.Platform;

/// <summary>The argument a frame task was started with, given to the routine when it is made and filled at the
/// start.</summary>
public sealed class TaskArgument<T>
{
    public T Value { get; internal set; } = default!;
}

/// <summary>A frame task made ahead (in a scene's load) that still takes its argument when it is started, so the
/// start allocates nothing. The routine reads its argument at its first step, which runs inside the start call.</summary>
public sealed class PremadeTask<T>
{
    private readonly Func<TaskArgument<T>, IEnumerator> _make;
    private readonly TaskArgument<T> _argument = new();
    private IEnumerator? _made;

    public PremadeTask(Func<TaskArgument<T>, IEnumerator> make)
    {
        _make = make;
        _made = make(_argument);
    }

    /// <summary>The routine for a start with <paramref name="value"/>: the one made ahead the first time, a fresh
    /// one with an argument of its own after that.</summary>
    public IEnumerator With(T value)
    {
        if (_made is { } r)
        {
            _made = null;
            _argument.Value = value;
            return r;
        }
        var own = new TaskArgument<T> { Value = value };
        return _make(own);
    }
}
