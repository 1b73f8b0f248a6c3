using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace SkiJump.Platform;

/// <summary>Persisted ints, floats and strings. Every read names its default; a value stored under another type
/// reads as the default.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    IReadOnlyCollection<string> Keys { get; }
}

public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>Changed only on the game's thread, under <see cref="Sync"/>, so a saving thread may read it
    /// under the same lock; the game's own reads need no lock.</summary>
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    protected readonly object Sync = new();
    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) { if (Values.TryGetValue(key, out var v) && v is int i && i == value) return; Put(key, Boxed(value)); }
    public void SetString(string key, string value) { if (Values.TryGetValue(key, out var v) && v is string s && s == value) return; Put(key, value); }

    /// <summary>Only finite values are kept (a NaN or an infinity would not survive the file).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "a preference float must be finite");
        if (Values.TryGetValue(key, out var v) && v is float f && f.Equals(value)) return;
        Put(key, Boxed(value));
    }

    // A setting flipped or stepped in a menu stores a value it has stored before: its box is kept, so a change
    // allocates nothing (flags and small counts always; up to 256 distinct floats, such as the settings' steps).
    private static readonly object[] SmallInts = MakeSmallInts();
    private static readonly ConcurrentDictionary<float, object> FloatBoxes = new();

    private static object[] MakeSmallInts()
    {
        var boxes = new object[258];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i - 1;
        return boxes;
    }

    private static object Boxed(int value) => (uint)(value + 1) < (uint)SmallInts.Length ? SmallInts[value + 1] : value;

    private static object Boxed(float value)
    {
        if (FloatBoxes.TryGetValue(value, out var box)) return box;
        box = value;
        if (FloatBoxes.Count < 256) FloatBoxes.TryAdd(value, box);
        return box;
    }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key)
    {
        bool removed;
        lock (Sync) removed = Values.Remove(key);
        if (removed) Changed();
    }

    public IReadOnlyCollection<string> Keys => Values.Keys;

    private void Put(string key, object value)
    {
        lock (Sync) Values[key] = value;
        Changed();
    }

    protected virtual void Changed() { }
}

/// <summary>Preferences in one UTF-8 text file. Format: the line "skijump-preferences 1", then one entry a line,
/// "i KEY INT", "f KEY FLOAT" or "s KEY STRING", with KEY and STRING percent-escaped.
///
/// Nothing the player set is lost to damage: the file is read line by line, and a line that cannot be read is
/// skipped with a warning and written back as it stood (a newer version's lines survive too), unless the key it
/// names has a readable value (from another line, or set since). A file that cannot be read at all, is larger
/// than <see cref="MaxBytes"/> or comes from a newer format version is read as far as possible and never
/// overwritten in this run. Changes are saved off the frame (<see cref="BackgroundFileWriter"/>);
/// <see cref="Flush"/> at quit waits for the last save.</summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    /// <summary>Far beyond anything the game writes; a larger file is not ours to read or to replace.</summary>
    public const int MaxBytes = 1 << 20;
    private const string HeaderName = "skijump-preferences";
    private const int Version = 1;
    private const int MaxLineWarnings = 10;

    private readonly GameFile _file;
    private readonly Func<byte[]> _render;
    /// <summary>Lines that could not be read, verbatim (without their line break), with the key each names if
    /// that much was readable.</summary>
    private readonly List<(byte[] Raw, string? Key)> _keptLines = new();

    public string Path => _file.Path;

    /// <summary>True when changes are kept in memory only, because the file must not be replaced in this run.</summary>
    public bool IsReadOnly => _file.IsReadOnly;

    public FilePreferenceStore(string path)
    {
        _file = new GameFile(path, "preferences", MaxBytes) { WhenLeftAlone = "the game runs on defaults and saves nothing this run" };
        _render = Render;
        Load();
    }

    /// <summary>The preferences file under the user's config folder ($XDG_CONFIG_HOME or ~/.config on Linux,
    /// the application-data folder elsewhere).</summary>
    public static string DefaultPath() => System.IO.Path.Combine(UserFolders.Config, "preferences.txt");

    /// <summary>Waits for the last save (at quit); false, with a warning, if it did not finish in time.</summary>
    public bool Flush(TimeSpan? timeout = null) => _file.Flush(timeout);

    private void Load()
    {
        var lines = _file.ReadLines();
        if (lines == null) return; // first run, or left alone (reported)
        if (lines.Count == 0) { Log.Warn($"preferences file {Path} is empty; using defaults"); return; }
        Parse(lines);
    }

    private void Parse(List<TextLine> lines)
    {
        int badLines = 0;
        foreach (var (lineNo, line, raw) in lines)
        {
            if (lineNo == 1 && line != null)
            {
                if (line == HeaderName + " " + Version.ToString(CultureInfo.InvariantCulture)) continue;
                if (IsNewerHeader(line))
                {
                    _file.LeaveAlone($"it was written by a newer version, \"{line}\"; its settings are read as far as they can be");
                    continue;
                }
            }
            if (line is { Length: 0 }) continue;
            string? key = null;
            if (line != null && TryParseEntry(line, out key, out object? value)) { Values[key] = value; continue; }

            _keptLines.Add((raw.ToArray(), key));
            if (++badLines <= MaxLineWarnings)
                Log.Warn(string.Create(CultureInfo.InvariantCulture, $"preferences file {Path}: line {lineNo} is damaged; skipped, and kept as it is"));
        }
        if (badLines > MaxLineWarnings)
            Log.Warn(string.Create(CultureInfo.InvariantCulture, $"preferences file {Path}: {badLines - MaxLineWarnings} more damaged lines skipped"));
    }

    private static bool IsNewerHeader(string line) =>
        line.StartsWith(HeaderName + " ", StringComparison.Ordinal)
        && int.TryParse(line.AsSpan(HeaderName.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int v)
        && v > Version;

    /// <summary>One "TYPE KEY VALUE" line; <paramref name="key"/> is set whenever the key itself was readable.</summary>
    private static bool TryParseEntry(string line, [NotNullWhen(true)] out string? key, [NotNullWhen(true)] out object? value)
    {
        key = null;
        value = null;
        var p = line.Split(' ');
        if (p.Length != 3 || p[0].Length != 1 || !TextEscape.TryUnescape(p[1], out string k)) return false;
        key = k;
        switch (p[0][0])
        {
            case 'i':
                if (!int.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)) return false;
                value = i;
                return true;
            case 'f':
                if (!float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f)) return false;
                value = f;
                return true;
            case 's':
                if (!TextEscape.TryUnescape(p[2], out string s)) return false;
                value = s;
                return true;
            default:
                key = null; // a line type this version does not know: its key may be spelt differently
                return false;
        }
    }

    // The game's thread only marks the store dirty; the snapshot, the formatting and the disk are the writer's.
    protected override void Changed()
    {
        _file.Save(_render);
    }

    // The writer's own buffers, kept between saves: a near-cap file would otherwise put megabytes of short-lived
    // large objects on the heap per save, and the collections they cause pause the game's thread too.
    private KeyValuePair<string, object>[] _snapshot = [];
    private readonly List<byte[]> _keptNow = new();
    private readonly StringBuilder _text = new();

    /// <summary>Runs on the writer's thread.</summary>
    private byte[] Render()
    {
        int count;
        _keptNow.Clear();
        lock (Sync)
        {
            count = Values.Count;
            if (_snapshot.Length < count) _snapshot = new KeyValuePair<string, object>[count + count / 4];
            ((ICollection<KeyValuePair<string, object>>)Values).CopyTo(_snapshot, 0);
            foreach (var (raw, key) in _keptLines)
                if (key == null || !Values.ContainsKey(key)) _keptNow.Add(raw);
        }
        var entries = _snapshot.AsSpan(0, count);
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        var sb = _text.Clear();
        sb.Append(HeaderName).Append(' ').Append(Version.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var kv in entries)
        {
            switch (kv.Value)
            {
                case int i: sb.Append("i ").Append(TextEscape.Escape(kv.Key)).Append(' ').Append(i.ToString(CultureInfo.InvariantCulture)); break;
                case float f: sb.Append("f ").Append(TextEscape.Escape(kv.Key)).Append(' ').Append(f.ToString("R", CultureInfo.InvariantCulture)); break;
                default: sb.Append("s ").Append(TextEscape.Escape(kv.Key)).Append(' ').Append(TextEscape.Escape((string)kv.Value)); break;
            }
            sb.Append('\n');
        }
        entries.Clear(); // keeps no value alive past the save

        long size = 0;
        foreach (var chunk in sb.GetChunks()) size += Encoding.UTF8.GetByteCount(chunk.Span);
        foreach (var raw in _keptNow) size += raw.Length + 1;
        // Written larger, the file would count as damaged at the next start and never be saved again.
        if (size > MaxBytes) throw new IOException("they would make the file larger than 1 MiB");
        var bytes = new byte[size];
        int at = 0;
        foreach (var chunk in sb.GetChunks()) at += Encoding.UTF8.GetBytes(chunk.Span, bytes.AsSpan(at));
        foreach (var raw in _keptNow)
        {
            raw.CopyTo(bytes, at);
            at += raw.Length;
            bytes[at++] = (byte)'\n';
        }
        return bytes;
    }
}

public static class PlayerPrefs
{
    private static IPreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
}

/// <summary>Facts about the device: its language and the local date.</summary>
public interface IDeviceInfo
{
    /// <summary>English name of the system language, e.g. "Polish" or "English".</summary>
    string SystemLanguage { get; }
    DateTime Today { get; }
}

public sealed class SystemDeviceInfo : IDeviceInfo
{
    public string SystemLanguage
    {
        get
        {
            // LANG/LC_ALL carry the desktop's language on Linux even where .NET falls back to the invariant culture.
            foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            {
                var s = Environment.GetEnvironmentVariable(v);
                if (string.IsNullOrEmpty(s) || s == "C" || s == "POSIX") continue;
                var code = s.Split('.', '@')[0].Replace('_', '-');
                try { var ci = CultureInfo.GetCultureInfo(code); if (ci.TwoLetterISOLanguageName != "iv") return EnglishName(ci); }
                catch (CultureNotFoundException) { }
            }
            var c = CultureInfo.CurrentUICulture;
            return c.TwoLetterISOLanguageName == "iv" ? "English" : EnglishName(c);
        }
    }

    private static string EnglishName(CultureInfo ci)
    {
        var n = ci.TwoLetterISOLanguageName;
        if (n == "pl") return "Polish";
        if (n == "en") return "English";
        var neutral = ci.IsNeutralCulture ? ci : ci.Parent;
        return neutral.EnglishName.Split(' ')[0];
    }

    public DateTime Today => DateTime.Now.Date;
}

public sealed class FixedDeviceInfo : IDeviceInfo
{
    public string SystemLanguage { get; set; } = "English";
    public DateTime Today { get; set; } = new(2026, 12, 23);
}

public static class DeviceInfo
{
    public static string SystemLanguage => Engine.Current.Device.SystemLanguage;
    public static DateTime Today => Engine.Current.Device.Today;
}
