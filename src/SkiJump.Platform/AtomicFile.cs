using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace SkiJump.Platform;

/// <summary>Replaces a file so that a reader, a crash or a kill only ever sees the old content or the new one.
/// The content goes to a fresh temporary file in the same folder (created exclusively, so a planted file or
/// symlink under that name is never opened), is flushed to disk, renamed over the file, and the folder is
/// flushed so the rename itself survives a power cut. A symlink at the path is written through only when its final
/// target is a regular file or missing (the target is replaced and the link stays); a folder, FIFO, device or
/// socket at the path is left alone. A save holds an advisory lock on its temporary file, so a later start can
/// tell a killed save's leftover from a running one's (<see cref="RemoveStaleTemporaries"/>).</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => Write(path, Utf8.GetBytes(text));

    /// <summary>Throws IOException or UnauthorizedAccessException when the file could not be replaced; the old
    /// file is then unchanged and no temporary file is left behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        using var pending = Begin(path);
        pending.Commit(content);
    }

    /// <summary>Opens the replacement now and writes it later: a tool that computes for a while learns before
    /// it starts whether its output can be written. Dispose without <see cref="Pending.Commit"/> leaves the
    /// file as it was. Throws as <see cref="Write"/> does.</summary>
    public static Pending Begin(string path)
    {
        string target = ResolveTarget(Path.GetFullPath(path));
        if (NativeFile.KindOf(target, follow: false) is { } kind && kind is not (FileKind.Missing or FileKind.Regular))
            throw new NotAFileException(target, kind);
        if (Directory.Exists(target)) throw new NotAFileException(target, FileKind.Folder);
        string dir = Path.GetDirectoryName(target) ?? ".";
        Directory.CreateDirectory(dir);

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // The replacement keeps the permissions of the file it replaces (a private file stays private).
        if (!OperatingSystem.IsWindows() && File.Exists(target))
            options.UnixCreateMode = File.GetUnixFileMode(target) & (UnixFileMode)0x1FF;

        for (int attempt = 0; ; attempt++)
        {
            string tmp = Path.Combine(dir, "." + Path.GetFileName(target) + "." + RandomSuffix() + TempEnding);
            FileStream fs;
            try { fs = new FileStream(tmp, options); }
            catch (IOException) when (attempt < 8) { continue; } // name taken (or a planted entry): draw another
            if (NativeFile.Available) NativeFile.TryLock(fs.SafeFileHandle);
            return new Pending(target, tmp, fs);
        }
    }

    private const string TempEnding = ".tmp";
    private const int SuffixLength = 12;

    /// <summary>Removes what killed saves of <paramref name="path"/> left behind: files of this writer's temporary
    /// naming beside the path's final target that no running save holds (where locks can be checked; elsewhere those
    /// older than a minute). Only regular files are removed; a failure to remove one is no error.</summary>
    public static int RemoveStaleTemporaries(string path)
    {
        int removed = 0;
        try
        {
            string target = ResolveTarget(Path.GetFullPath(path));
            string dir = Path.GetDirectoryName(target) ?? ".";
            if (!Directory.Exists(dir)) return 0;
            string prefix = "." + Path.GetFileName(target) + ".";
            foreach (var tmp in Directory.EnumerateFiles(dir, prefix + "*" + TempEnding))
            {
                string name = Path.GetFileName(tmp);
                if (name.Length != prefix.Length + SuffixLength + TempEnding.Length) continue;
                if (name.AsSpan(prefix.Length, SuffixLength).ContainsAnyExcept("0123456789abcdef")) continue;
                try
                {
                    if (IsStale(tmp)) { File.Delete(tmp); removed++; }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // the next one still
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    // Where locks can be checked, a held file is a running save's (however long it runs: a tool may compute for
    // minutes between opening and writing) and any other is a killed one's; elsewhere age must tell.
    private static bool IsStale(string tmp)
    {
        if (!NativeFile.Available) return File.Exists(tmp) && DateTime.UtcNow - File.GetLastWriteTimeUtc(tmp) > TimeSpan.FromMinutes(1);
        if (NativeFile.KindOf(tmp, follow: false) != FileKind.Regular) return false;
        using var h = NativeFile.Open(tmp, NativeFile.ORdOnly | NativeFile.ONonBlock | NativeFile.ONoFollow | NativeFile.ONoCtty, 0, out _);
        return h is { IsInvalid: false } && NativeFile.KindOf(h) == FileKind.Regular && NativeFile.TryLock(h);
    }

    /// <summary>A replacement opened by <see cref="Begin"/>: its temporary file exists until Commit or Dispose.</summary>
    public sealed class Pending : IDisposable
    {
        private readonly string _target, _tmp, _dir;
        private FileStream? _file;

        internal Pending(string target, string tmp, FileStream file)
        {
            _target = target;
            _tmp = tmp;
            _dir = Path.GetDirectoryName(target) ?? ".";
            _file = file;
        }

        /// <summary>The file that Commit replaces (the final target of a symlink).</summary>
        public string Target => _target;

        public void Commit(ReadOnlySpan<byte> content)
        {
            var fs = _file ?? throw new InvalidOperationException("already committed or disposed");
            try
            {
                using (fs)
                {
                    fs.Write(content);
                    fs.Flush(flushToDisk: true);
                }
                File.Move(_tmp, _target, overwrite: true);
                _file = null;
            }
            catch
            {
                Dispose();
                throw;
            }
            FlushFolder(_dir);
        }

        public void Dispose()
        {
            if (_file == null) return;
            _file.Dispose();
            _file = null;
            try { File.Delete(_tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The file a path finally names, following symlinks (also one whose target does not exist yet).</summary>
    internal static string ResolveTarget(string path)
    {
        for (int hops = 0; hops < 40; hops++)
        {
            var info = new FileInfo(path);
            string? link = info.LinkTarget;
            if (link == null) return path;
            path = Path.GetFullPath(link, Path.GetDirectoryName(path) ?? ".");
        }
        throw new IOException($"too many levels of symbolic links at {path}");
    }

    private static string RandomSuffix()
    {
        Span<byte> b = stackalloc byte[SuffixLength / 2];
        RandomNumberGenerator.Fill(b);
        return Convert.ToHexString(b).ToLowerInvariant();
    }

    /// <summary>fsync of the folder, so the rename is on disk. Windows has no such call (and needs none for
    /// MoveFileEx); a file system that refuses it is no reason to fail the write.</summary>
    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, OperatingSystem.IsLinux() ? 0x80000 : 0); // O_RDONLY, and O_CLOEXEC where its value is known
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int fsync(int fd);
    [DllImport("libc")] private static extern int close(int fd);
}
