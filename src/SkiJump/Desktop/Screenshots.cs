namespace SkiJump.Desktop;

/// <summary>Writes what the window shows as PNG files: the folders are resolved ahead, while nothing is drawn.</summary>
internal sealed class Screenshots
{
    private readonly Dictionary<string, string> _folders = new();

    /// <summary>Resolves a screenshot path's folder now: resolving makes strings, which the frame that takes the
    /// shot then need not. A bad path is left to that frame, which reports it.</summary>
    public void Prepare(string path)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is string dir) _folders.TryAdd(path, dir);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException) { }
    }

    /// <summary>Writes the window's current image; false (reported on standard error) when it could not.</summary>
    public bool Save(string path)
    {
        try
        {
            var dir = _folders.TryGetValue(path, out var known) ? known : Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"skijump: cannot write {path}: {e.Message}");
            return false;
        }
        // TakeScreenshot would drop the folder and write into the working directory.
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        bool ok = Raylib_cs.Raylib.ExportImage(img, path);
        Raylib_cs.Raylib.UnloadImage(img);
        if (!ok) Console.Error.WriteLine($"skijump: could not write the screenshot to {path}");
        return ok;
    }
}
