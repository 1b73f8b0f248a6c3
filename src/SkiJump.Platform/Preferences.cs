using System.Globalization;
using System.Text;

namespace SkiJump.Platform;

/// <summary>Persisted ints, floats and strings. Every read names its default.</summary>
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
    protected readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    public int GetInt(string key, int defaultValue) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => Values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetFloat(string key, float value) { if (Values.TryGetValue(key, out var v) && v is float f && f.Equals(value)) return; Values[key] = value; Changed(); }
    public void SetInt(string key, int value) { if (Values.TryGetValue(key, out var v) && v is int i && i == value) return; Values[key] = value; Changed(); }
    public void SetString(string key, string value) { if (Values.TryGetValue(key, out var v) && v is string s && s == value) return; Values[key] = value; Changed(); }
    public bool HasKey(string key) => Values.ContainsKey(key);
    public void DeleteKey(string key) { if (Values.Remove(key)) Changed(); }
    public IReadOnlyCollection<string> Keys => Values.Keys;
    protected virtual void Changed() { }
}

/// <summary>Preferences in one text file, rewritten atomically (temporary file, then rename) on every change,
/// so a kill never leaves a half-written file. A missing, empty or damaged file gives the defaults and one
/// warning, and is left untouched until a value is written.
/// Format: one entry a line, "i KEY VALUE", "f KEY VALUE" or "s KEY VALUE" with KEY and string VALUE escaped.</summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public string Path { get; }

    public FilePreferenceStore(string path)
    {
        Path = path;
        Load();
    }

    /// <summary>The preferences file under the user's config folder ($XDG_CONFIG_HOME or ~/.config on Linux,
    /// the application-data folder elsewhere).</summary>
    public static string DefaultPath()
    {
        string baseDir;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        else baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return System.IO.Path.Combine(baseDir, "skijump", "preferences.txt");
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return;
            text = File.ReadAllText(Path, Encoding.UTF8);
        }
        catch (Exception e)
        {
            Log.Warn($"preferences not readable ({e.Message}); using defaults");
            return;
        }
        if (text.Length == 0) { Log.Warn("preferences file is empty; using defaults"); return; }
        var parsed = new Dictionary<string, object>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        if (lines[0].TrimEnd('\r') != Header) { Log.Warn("preferences file is damaged; using defaults"); return; }
        for (int n = 1; n < lines.Length; n++)
        {
            var line = lines[n].TrimEnd('\r');
            if (line.Length == 0) continue;
            var p = line.Split(' ');
            if (p.Length != 3 || (p[0] != "i" && p[0] != "f" && p[0] != "s"))
            { Log.Warn("preferences file is damaged; using defaults"); return; }
            if (!TryUnescape(p[1], out string key)) { Log.Warn("preferences file is damaged; using defaults"); return; }
            if (p[0] == "i")
            {
                if (!int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                { Log.Warn("preferences file is damaged; using defaults"); return; }
                parsed[key] = v;
            }
            else if (p[0] == "f")
            {
                if (!float.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float v))
                { Log.Warn("preferences file is damaged; using defaults"); return; }
                parsed[key] = v;
            }
            else
            {
                if (!TryUnescape(p[2], out string value)) { Log.Warn("preferences file is damaged; using defaults"); return; }
                parsed[key] = value;
            }
        }
        foreach (var kv in parsed) Values[kv.Key] = kv.Value;
    }

    private const string Header = "skijump-preferences 1";

    protected override void Changed()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var kv in Values.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            if (kv.Value is int i) sb.Append("i ").Append(Escape(kv.Key)).Append(' ').Append(i.ToString(CultureInfo.InvariantCulture));
            else if (kv.Value is float f) sb.Append("f ").Append(Escape(kv.Key)).Append(' ').Append(f.ToString("R", CultureInfo.InvariantCulture));
            else sb.Append("s ").Append(Escape(kv.Key)).Append(' ').Append(Escape((string)kv.Value));
            sb.Append('\n');
        }
        try { AtomicFile.WriteAllText(Path, sb.ToString()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"preferences not saved ({e.Message})");
        }
    }

    // Percent-escape the separator, line breaks and the percent sign; an empty value becomes "%".
    private static string Escape(string s)
    {
        if (s.Length == 0) return "%";
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c == '%' || c == ' ' || c == '\n' || c == '\r' || c == '\t') sb.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private static bool TryUnescape(string s, out string result)
    {
        result = s;
        if (s == "%") { result = ""; return true; }
        if (s.IndexOf('%') < 0) return true;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '%') { sb.Append(s[i]); continue; }
            if (i + 2 >= s.Length ||
                !int.TryParse(s.AsSpan(i + 1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code))
                return false;
            sb.Append((char)code);
            i += 2;
        }
        result = sb.ToString();
        return true;
    }
}

public static class PlayerPrefs
{
    private static IPreferenceStore S => Engine.Current.Prefs;
    public static int GetInt(string key, int defaultValue) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue) => S.GetString(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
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
