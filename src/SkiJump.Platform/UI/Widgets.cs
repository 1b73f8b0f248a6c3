using System.Numerics;

namespace SkiJump.Platform.UI;

/// <summary>A world-space canvas: its object's transform places it; one canvas unit is <see cref="UnitsToMetres"/> metres.
/// The canvas carries that factor as its transform's scale (set when it wakes), so its elements' local
/// positions and sizes are canvas units while their world positions are metres.</summary>
public sealed class Canvas : Component
{
    public Vector2 Size = new(800, 600);
    private float _unitsToMetres = 0.01f;

    /// <summary>Metres per canvas unit; setting it rescales the canvas at once. Until the canvas wakes, place its
    /// elements by local (canvas-unit) positions, not by world positions.</summary>
    public float UnitsToMetres
    {
        get => _unitsToMetres;
        set { _unitsToMetres = value; if (GameObject != null) Transform.LocalScale = new Vector3(value); }
    }
    /// <summary>Drawn over the 3D view in the viewer's head (HUD) instead of in the world.</summary>
    public bool ScreenSpace;
    public int SortingOrder;

    protected override void Awake() => Transform.LocalScale = new Vector3(_unitsToMetres);
}

/// <summary>Rectangle of a UI element in its parent's canvas units.</summary>
public sealed class RectTransform : Component
{
    public Vector2 SizeDelta = new(100, 100);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>Position of the pivot relative to the anchor, in canvas units (kept in the transform's local x, y).</summary>
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    public Vector2 Size => SizeDelta;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight
}

/// <summary>Anything drawn on a canvas.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether gaze and pointer rays can hit it.</summary>
    public bool RaycastTarget = true;
}

public sealed class Text : Graphic
{
    // The text is a string, or characters in the label's own buffer (SetValue of a span): a number that changes
    // with every jump is written without making a string; one is made only if someone reads Value.
    private string? _text = "";
    private char[]? _chars;
    private int _length;

    public string Value
    {
        get => _text ??= new string(_chars!, 0, _length);
        set
        {
            value ??= "";
            if (_text != null ? _text == value : Chars.SequenceEqual(value)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>Makes room for texts of this many characters ahead (at build), so the first SetValue allocates nothing.</summary>
    public Text Reserve(int chars)
    {
        if (_chars == null || _chars.Length < chars) _chars = new char[chars];
        return this;
    }

    /// <summary>Shows these characters; the label keeps its own copy (its buffer grows once to the longest text).</summary>
    public void SetValue(ReadOnlySpan<char> chars)
    {
        if (Chars.SequenceEqual(chars)) return;
        if (_chars == null || _chars.Length < chars.Length) _chars = new char[Math.Max(32, chars.Length)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _text = null;
        Version++;
    }

    // A copy owns its text and a buffer of its own, as roomy as the original's.
    protected override void OnCloned()
    {
        base.OnCloned();
        _text = Value;
        if (_chars != null) _chars = new char[_chars.Length];
        _length = 0;
    }

    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Bold;
    /// <summary>When above 0, the text keeps to one line of at most this many canvas units, cut short and ended with
    /// "…" if it is wider (a name the player typed may be as long as the field takes); 0 wraps it in its box.</summary>
    public float CutWidth;
    public int Version;
    public Text() { RaycastTarget = false; }
}

public sealed class Image : Graphic
{
    /// <summary>Name of a procedural sprite drawn by the backend ("ring", "rounded", "arrow", ...); null is a solid rectangle.</summary>
    public string? Sprite;
    /// <summary>0..1 horizontal fill from the left.</summary>
    public float FillAmount = 1f;
}

/// <summary>Alpha over all graphics below it; non-interactable groups let rays through.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>An on/off switch with a value-changed binding.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    public bool Interactable = true;
    private bool _isOn;
    public Graphic? Graphic;
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set { if (_isOn == value) return; _isOn = value; UpdateGraphic(); OnValueChanged?.Invoke(value); }
    }

    /// <summary>Sets the state without calling the binding.</summary>
    public void SetIsOnWithoutNotify(bool value) { _isOn = value; UpdateGraphic(); }

    public void OnPointerClick(PointerEventData e) { if (Interactable && IsActiveAndEnabled) IsOn = !IsOn; }

    private void UpdateGraphic() { if (Graphic != null) Graphic.Enabled = _isOn; }
    protected override void OnCloned() => OnValueChanged = null;
}

/// <summary>A control whose click (by trigger or dwell) calls its bound actions.</summary>
public sealed class Button : Component, IPointerClickHandler
{
    public bool Interactable = true;
    public event Action? OnClick;
    public void Click() { if (Interactable && IsActiveAndEnabled) OnClick?.Invoke(); }
    public void OnPointerClick(PointerEventData e) => Click();
    protected override void OnCloned() => OnClick = null;
}
