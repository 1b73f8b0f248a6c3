using System.Globalization;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>A label's text made from parts in a stack buffer, numbers formatted in place, then handed to the label as
/// characters: a number that is new with every jump shows without a string being made. Once a part does not fit,
/// it and every later part are left off.
/// <c>var t = new LabelText(stackalloc char[48]); t.Add(speed, "F2"); t.Add(" km/h"); label.SetValue(t.Chars);</c></summary>
internal ref struct LabelText(Span<char> buffer)
{
    private readonly Span<char> _buffer = buffer;
    private int _length;
    private bool _full;

    public readonly ReadOnlySpan<char> Chars => _buffer[.._length];

    public void Add(string part)
    {
        if (_full || !part.AsSpan().TryCopyTo(_buffer[_length..])) { _full = true; return; }
        _length += part.Length;
    }

    public void Add(float value, string format)
    {
        if (_full || !value.TryFormat(_buffer[_length..], out int written, format, CultureInfo.InvariantCulture)) { _full = true; return; }
        _length += written;
    }

    /// <summary>prefix, the value in <paramref name="format"/>, suffix.</summary>
    public static void Set(Text label, string prefix, float value, string format, string suffix)
    {
        var t = new LabelText(stackalloc char[96]);
        t.Add(prefix);
        t.Add(value, format);
        t.Add(suffix);
        label.SetValue(t.Chars);
    }
}
