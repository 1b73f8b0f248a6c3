namespace SkiJump.Platform;

/// <summary>Saves one file off the calling thread with <see cref="AtomicFile"/>, so a frame never waits for the
/// disk. Saves are coalesced: only the newest submitted content is written, at most one write runs at a time,
/// and <see cref="Flush"/> (at quit) waits for the last one.</summary>
public sealed class BackgroundFileWriter
{
    private readonly string _path;
    private readonly Action<Exception> _failed;
    private readonly object _gate = new();
    private Func<byte[]>? _pending;
    private Task _running = Task.CompletedTask;
    private bool _busy;

    /// <param name="failed">Told (on the writer's thread) why a save did not happen; the file is then unchanged.</param>
    public BackgroundFileWriter(string path, Action<Exception> failed)
    {
        _path = path;
        _failed = failed;
        // The pool's first thread starts now, at load, instead of inside the first save's frame (about 5 ms).
        _running = Task.Run(static () => { });
    }

    public string Path => _path;

    /// <summary>Schedules a save. <paramref name="content"/> runs on the writer's thread, so it must only read
    /// data that the caller no longer changes (a snapshot).</summary>
    public void Submit(Func<byte[]> content)
    {
        lock (_gate)
        {
            _pending = content;
            if (_busy) return;
            _busy = true;
            _running = Task.Run(Drain);
        }
    }

    /// <summary>Waits until every submitted save has been written or has failed; false if that took longer than
    /// <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        Task t;
        lock (_gate) t = _running;
        return t.Wait(timeout);
    }

    private void Drain()
    {
        while (true)
        {
            Func<byte[]> next;
            lock (_gate)
            {
                if (_pending == null) { _busy = false; return; }
                next = _pending;
                _pending = null;
            }
            try { AtomicFile.Write(_path, next()); }
            catch (Exception e) { _failed(e); } // on a pool thread nobody else would see it
        }
    }
}
