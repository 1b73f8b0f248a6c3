namespace SkiJump.Platform;

/// <summary>Whole-file reads with a size cap, for files that are small when all is well: a device (/dev/zero),
/// a pipe or a file grown huge by damage is never read into memory without end.</summary>
public static class SmallFile
{
    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/> (at most one byte
    /// beyond the cap is read). Throws the usual exceptions of opening and reading a file.</summary>
    public static byte[]? ReadAll(string path, int maxBytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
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
}
