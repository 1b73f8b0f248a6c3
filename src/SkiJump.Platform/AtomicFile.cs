using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace SkiJump.Platform;

/// <summary>Replaces a file so that a reader, a crash or a kill only ever sees the old content or the new one.
/// The content goes to a fresh temporary file in the same folder (created exclusively, so a planted file or
/// symlink under that name is never opened), is flushed to disk, renamed over the file, and the folder is
/// flushed so the rename itself survives a power cut. A symlink at the path is written through: its final
/// target is replaced and the link stays.</summary>
public static class AtomicFile
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => Write(path, Utf8.GetBytes(text));

    /// <summary>Throws IOException or UnauthorizedAccessException when the file could not be replaced; the old
    /// file is then unchanged and no temporary file is left behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string target = ResolveTarget(Path.GetFullPath(path));
        string dir = Path.GetDirectoryName(target) ?? ".";
        Directory.CreateDirectory(dir);

        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        // The replacement keeps the permissions of the file it replaces (a private file stays private).
        if (!OperatingSystem.IsWindows() && File.Exists(target))
            options.UnixCreateMode = File.GetUnixFileMode(target) & (UnixFileMode)0x1FF;

        string tmp = null!;
        FileStream? fs = null;
        for (int attempt = 0; fs == null; attempt++)
        {
            tmp = Path.Combine(dir, "." + Path.GetFileName(target) + "." + RandomSuffix() + ".tmp");
            try { fs = new FileStream(tmp, options); }
            catch (IOException) when (attempt < 8) { } // name taken (or a planted entry): draw another
        }
        try
        {
            using (fs)
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(dir);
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
        Span<byte> b = stackalloc byte[6];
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
