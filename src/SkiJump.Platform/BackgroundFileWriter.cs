namespace SkiJump.Platform;

/// <summary>Saves one file off the calling thread with <see cref="AtomicFile"/>, so a frame never waits for the
/// disk. Saves are coalesced: only the newest submitted content is written, at most one write runs at a time,
/// and <see cref="Flush"/> (at quit) waits for the last one. Every writer's saves run on one long-lived thread of
/// the process: a pool thread would be made again (on the saving frame's thread) after the pool let its idle one go.</summary>
public sealed class BackgroundFileWriter
{
    private readonly string _path;
    private readonly Action<Exception> _failed;
    private readonly object _gate = new();
    private Func<byte[]>? _pending;
    // Bytes submitted as a copy: the caller's side fills _copy under the gate, the writer swaps it with _writing.
    private byte[] _copy = [], _writing = [];
    private int _copyLength = -1;
    private readonly ManualResetEventSlim _idle = new(true);
    // The submitter's context (its log sinks, for one), which the writers' thread does not carry by itself.
    private ExecutionContext? _context;
    private static readonly ContextCallback DrainIn = static w => ((BackgroundFileWriter)w!).Drain();
    private bool _busy;

    /// <param name="failed">Told (on the writer's thread) why a save did not happen; the file is then unchanged.</param>
    public BackgroundFileWriter(string path, Action<Exception> failed)
    {
        _path = path;
        _failed = failed;
        // The thread starts now, at load, instead of inside the first save's frame.
        lock (Shared) EnsureWorker();
    }

    private static readonly object Shared = new();
    // Writers with a save to run, in the order they asked; a writer is in it at most once (while busy).
    private static readonly Queue<BackgroundFileWriter> Ready = new(16);
    private static Thread? _worker;

    // Under Shared.
    private static void EnsureWorker()
    {
        if (_worker != null) return;
        _worker = new Thread(Work) { IsBackground = true, Name = "file writer" };
        _worker.Start();
    }

    private static void Work()
    {
        while (true)
        {
            BackgroundFileWriter w;
            lock (Shared)
            {
                while (Ready.Count == 0) Monitor.Wait(Shared);
                w = Ready.Dequeue();
            }
            try
            {
                if (w._context is { } c) ExecutionContext.Run(c, DrainIn, w);
                else w.Drain();
            }
            catch (Exception e) { Log.Warn($"file writer: {e.Message}"); } // the thread serves every writer: it stays
        }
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
    /// save of a document no larger than the last allocates nothing, nor one within <paramref name="room"/> bytes
    /// (the size a new buffer gets at least).</summary>
    public void Submit(ReadOnlySpan<byte> content, int room = 0)
    {
        lock (_gate)
        {
            if (_copy.Length < content.Length) _copy = new byte[Math.Max(content.Length * 2, room)];
            content.CopyTo(_copy);
            _copyLength = content.Length;
            _pending = null;
            Start();
        }
    }

    // Under the gate (then Shared: the writers' thread never holds Shared while it takes a gate).
    private void Start()
    {
        if (_busy) return;
        _busy = true;
        _idle.Reset();
        _context = ExecutionContext.Capture();
        lock (Shared)
        {
            EnsureWorker();
            Ready.Enqueue(this);
            Monitor.Pulse(Shared);
        }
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
            catch (Exception e) { _failed(e); } // on the writers' thread nobody else would see it
        }
    }
}
