using Microsoft.Win32.SafeHandles;

namespace SkiJump.Platform;

/// <summary>The path names something other than a regular file (a folder, a FIFO, a device, a socket): it is
/// neither read nor replaced.</summary>
public sealed class NotAFileException(string path, FileKind kind)
    : IOException($"{path} is {Describe(kind)}, not a regular file")
{
    public FileKind Kind { get; } = kind;

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Fifo => "a named pipe (FIFO)",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a file the game can use",
    };
}

/// <summary>Whole-file reads with a size cap, for files that are small when all is well: a device (/dev/zero),
/// a pipe or a file grown huge by damage is never read into memory without end. Only regular files are read: the
/// type is checked before opening and again on the opened file (opened without blocking, so a FIFO swapped in
/// between cannot hang the read).</summary>
public static class SmallFile
{
    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/> (at most one byte
    /// beyond the cap is read). Throws <see cref="NotAFileException"/> for a path that is no regular file, and
    /// the usual exceptions of opening and reading a file.</summary>
    public static byte[]? ReadAll(string path, int maxBytes)
    {
        using var fs = OpenRegular(path);
        if (fs.CanSeek && fs.Length > maxBytes) return null;
        int limit = maxBytes + 1;
        var buf = new byte[Math.Min(limit, 64 * 1024)];
        int n = 0;
        while (n < limit)
        {
            if (n == buf.Length) Array.Resize(ref buf, (int)Math.Min(limit, buf.Length * 2L));
            int r = fs.Read(buf, n, buf.Length - n);
            if (r == 0) break;
            n += r;
        }
        if (n > maxBytes) return null;
        Array.Resize(ref buf, n);
        return buf;
    }

    /// <summary>Opens a regular file for reading (following symlinks), never blocking on what it finds.</summary>
    public static FileStream OpenRegular(string path)
    {
        string full = Path.GetFullPath(path);
        if (NativeFile.KindOf(full, follow: true) is { } kind)
        {
            if (kind == FileKind.Missing) throw new FileNotFoundException($"Could not find file '{full}'.", full);
            if (kind != FileKind.Regular) throw new NotAFileException(path, kind);
            SafeFileHandle? h = NativeFile.Open(full, NativeFile.ORdOnly | NativeFile.ONonBlock | NativeFile.ONoCtty, 0, out int errno);
            if (h != null)
            {
                if (h.IsInvalid) throw errno == NativeFile.ENoEnt
                    ? new FileNotFoundException($"Could not find file '{full}'.", full)
                    : new IOException($"{path}: {NativeFile.Describe(errno)}");
                var now = NativeFile.KindOf(h);
                if (now is not (FileKind.Regular or null)) { h.Dispose(); throw new NotAFileException(path, now.Value); }
                return new FileStream(h, FileAccess.Read, bufferSize: 0);
            }
        }
        if (Directory.Exists(full)) throw new NotAFileException(path, FileKind.Folder);
        return new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }
}
