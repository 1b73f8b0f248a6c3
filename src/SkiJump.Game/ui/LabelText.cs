using System.Globalization;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>Writes a label's text from parts into a stack buffer, numbers formatted in place, and hands the
/// characters to the label: a number that is new with every jump shows without a string being made.
/// <c>Span&lt;char&gt; b = stackalloc char[64]; int n = 0; LabelText.Put(b, ref n, speed, "F2"); LabelText.Put(b, ref n, " km/h"); label.SetValue(b[..n]);</c>
/// A part that no longer fits is left off.</summary>
internal static class LabelText
{
    public static void Put(Span<char> buffer, ref int length, string part)
    {
        if (!part.AsSpan().TryCopyTo(buffer[length..])) return;
        length += part.Length;
    }

    public static void Put(Span<char> buffer, ref int length, float value, string format)
    {
        if (value.TryFormat(buffer[length..], out int written, format, CultureInfo.InvariantCulture)) length += written;
    }

    /// <summary>prefix, the value in <paramref name="format"/>, suffix.</summary>
    public static void Set(Text label, string prefix, float value, string format, string suffix)
    {
        Span<char> b = stackalloc char[96];
        int n = 0;
        Put(b, ref n, prefix);
        Put(b, ref n, value, format);
        Put(b, ref n, suffix);
        label.SetValue(b[..n]);
    }
}
