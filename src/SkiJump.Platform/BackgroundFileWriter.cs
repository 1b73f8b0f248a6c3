namespace SkiJump.Platform;

/// <summary>Saves one file off the calling thread with <see cref="AtomicFile"/>, so a frame never waits for the
/// disk. Saves are coalesced: only the newest submitted content is written, at most one write runs at a time,
/// and <see cref="Flush"/> (at quit) waits for the last one.</summary>
public sealed class BackgroundFileWriter : IThreadPoolWorkItem
{
    private readonly string _path;
    private readonly Action<Exception> _failed;
    private readonly object _gate = new();
    private Func<byte[]>? _pending;
    // Bytes submitted as a copy: the caller's side fills _copy under the gate, the writer swaps it with _writing.
    private byte[] _copy = [], _writing = [];
    private int _copyLength = -1;
    private readonly ManualResetEventSlim _idle = new(true);
    // The submitter's context (its log sinks, for one), which a pool work item does not carry by itself.
    private ExecutionContext? _context;
    private static readonly ContextCallback DrainIn = static w => ((BackgroundFileWriter)w!).Drain();
    private bool _busy;

    /// <param name="failed">Told (on the writer's thread) why a save did not happen; the file is then unchanged.</param>
    public BackgroundFileWriter(string path, Action<Exception> failed)
    {
        _path = path;
        _failed = failed;
        // The pool's first thread starts now, at load, instead of inside the first save's frame (about 5 ms).
        Task.Run(static () => { });
    }

    public string Path => _path;

    /// <summary>Schedules a save. <paramref name="content"/> runs on the writer's thread, so it must only read
    /// data that the caller no longer changes (a snapshot).</summary>
    public void Submit(Func<byte[]> content)
    {
        lock (_gate)
        {
            _pending = content;
            _copyLength = -1;
            Start();
        }
    }

    /// <summary>Schedules a save of a copy of <paramref name="content"/>, made now; the copy's buffer is kept, so a
    /// save of a document no larger than the last allocates nothing.</summary>
    public void Submit(ReadOnlySpan<byte> content)
    {
        lock (_gate)
        {
            if (_copy.Length < content.Length) _copy = new byte[content.Length * 2];
            content.CopyTo(_copy);
            _copyLength = content.Length;
            _pending = null;
            Start();
        }
    }

    // Under the gate. The writer itself is the pool's work item: queueing it makes no task.
    private void Start()
    {
        if (_busy) return;
        _busy = true;
        _idle.Reset();
        _context = ExecutionContext.Capture();
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        if (_context is { } c) ExecutionContext.Run(c, DrainIn, this);
        else Drain();
    }

    /// <summary>Waits until every submitted save has been written or has failed; false if that took longer than
    /// <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout) => _idle.Wait(timeout);

    private void Drain()
    {
        while (true)
        {
            Func<byte[]>? next;
            int length;
            lock (_gate)
            {
                if (_pending == null && _copyLength < 0) { _busy = false; _idle.Set(); return; }
                next = _pending;
                _pending = null;
                length = _copyLength;
                _copyLength = -1;
                // Both buffers of one size (grown here, off the caller's thread), so a swap never hands back a short one.
                if (next == null && _writing.Length < _copy.Length) _writing = new byte[_copy.Length];
                if (next == null) (_copy, _writing) = (_writing, _copy);
            }
            try { AtomicFile.Write(_path, next != null ? next() : _writing.AsSpan(0, length)); }
            catch (Exception e) { _failed(e); } // on a pool thread nobody else would see it
        }
    }
}
