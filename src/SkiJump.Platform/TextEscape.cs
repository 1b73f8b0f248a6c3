using System.Globalization;
using System.Text;

namespace SkiJump.Platform;

/// <summary>Percent-escapes for one-line, blank-separated text files (preferences, records): the blank, the
/// percent sign and every control character become %XX, and an empty text is "%", so a field never breaks a
/// line or splits in two.</summary>
public static class TextEscape
{
    private const string Hex = "0123456789ABCDEF";

    public static string Escape(string s)
    {
        if (s.Length == 0) return "%";
        var sb = new StringBuilder(s.Length);
        EscapeInto(sb, s);
        return sb.ToString();
    }

    /// <summary>Appends the escaped form of <paramref name="s"/> without making a string.</summary>
    public static StringBuilder EscapeInto(StringBuilder sb, string s)
    {
        if (s.Length == 0) return sb.Append('%');
        foreach (char c in s)
        {
            // Controls are below U+00A0: two hex digits each.
            if (c == '%' || c == ' ' || char.IsControl(c)) sb.Append('%').Append(Hex[c >> 4]).Append(Hex[c & 15]);
            else sb.Append(c);
        }
        return sb;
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
