using System.Globalization;
using System.Text;

namespace SkiJump.Platform;

/// <summary>Percent-escapes for one-line, blank-separated text files (preferences, records): the blank, the
/// percent sign and every control character become %XX, and an empty text is "%", so a field never breaks a
/// line or splits in two.</summary>
public static class TextEscape
{
    public static string Escape(string s)
    {
        if (s.Length == 0) return "%";
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c == '%' || c == ' ' || char.IsControl(c)) sb.Append('%').Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>False for a malformed escape (a % not followed by two hex digits).</summary>
    public static bool TryUnescape(string s, out string result)
    {
        result = s;
        if (s == "%") { result = ""; return true; }
        if (s.IndexOf('%') < 0) return true;
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] != '%') { sb.Append(s[i]); continue; }
            if (i + 2 >= s.Length ||
                !int.TryParse(s.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                return false;
            sb.Append((char)code);
            i += 2;
        }
        result = sb.ToString();
        return true;
    }
}
