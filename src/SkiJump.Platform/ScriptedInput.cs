using System.Globalization;
using System.Numerics;

namespace SkiJump.Platform;

/// <summary>Input from a timeline of events by time (seconds since start), for tests, tools and checks.
/// Text form, one event a line ('#' starts a comment):
///   TIME press KEY            down this frame, up the next
///   TIME tap KEY              down and up inside one frame
///   TIME down KEY | up KEY    hold / release
///   TIME head PITCH YAW ROLL  head pose in degrees (pitch down positive, roll left positive)
///   TIME headto PITCH YAW ROLL SECONDS   move the head there linearly
///   TIME mouse X Y            pointer position in window pixels
///   TIME shot PATH            the window writes a PNG of this frame to PATH (ignored headless)
///   TIME type TEXT            characters typed (the rest of the line; reach a focused text field only)
/// KEY is a <see cref="Key"/> name (case-insensitive), e.g. space, mouse0, viewertrigger, escape.</summary>
public sealed class ScriptedInput : IInputBackend
{
    public abstract record Event(double Time);
    public sealed record KeyEvent(double Time, string Kind, Key Key) : Event(Time);
    public sealed record HeadEvent(double Time, Vector3 Euler, float Duration) : Event(Time);
    public sealed record MouseEvent(double Time, Vector2 Position) : Event(Time);
    public sealed record ShotEvent(double Time, string Path) : Event(Time);
    public sealed record TypeEvent(double Time, string Text) : Event(Time);

    /// <summary>Screenshots asked for by the timeline and not yet written; the window takes them after drawing.</summary>
    public readonly Queue<string> PendingScreenshots = new();

    private readonly List<Event> _events = new();
    private int _next;
    private double _time;
    private readonly List<Key> _releaseNext = new();
    private Vector3 _headFrom, _headTo;
    private double _headStart, _headDuration;
    private bool _headMoving;

    /// <summary>Head pose applied when no timeline event moves it; tests may set it directly.</summary>
    public Vector3 HeadEuler { get; set; }
    public Vector2 MousePosition { get; set; }

    // Actions queued by code for the next poll (tests).
    private readonly List<(string Kind, Key Key)> _queued = new();

    public double Time => _time;
    public bool Finished => _next >= _events.Count && !_headMoving;
    public double EndTime => _events.Count == 0 ? 0 : _events[^1].Time;

    public void Add(Event e)
    {
        int i = _events.Count;
        while (i > _next && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        // Room for every shot up front: the queue grows in no frame.
        if (e is ShotEvent) PendingScreenshots.EnsureCapacity(++_shots);
    }

    private int _shots;

    /// <summary>Paths of the timeline's shots (all of them, taken or not), so a window can prepare their folders ahead.</summary>
    public IEnumerable<string> ShotPaths => _events.OfType<ShotEvent>().Select(e => e.Path);

    public void Press(Key k) => _queued.Add(("press", k));
    /// <summary>Presses <paramref name="k"/> for the next frame, dated <paramref name="age"/> seconds before its poll,
    /// as a real input event carries its instant.</summary>
    public void Press(Key k, float age)
    {
        _queued.Add(("press", k));
        _queuedAge = age;
    }

    private float _queuedAge = float.NaN;
    public void Tap(Key k) => _queued.Add(("tap", k));
    public void Hold(Key k) => _queued.Add(("down", k));
    public void Release(Key k) => _queued.Add(("up", k));
    /// <summary>Characters typed at the next poll.</summary>
    public void Type(string text) => _typed.Add(text);
    private readonly List<string> _typed = new();

    /// <summary>Reads a timeline; its lines may come in any order (events of one time keep theirs). The events are
    /// sorted once at the end, so a long timeline in reverse order costs no more than one in order.</summary>
    public static ScriptedInput Parse(string text)
    {
        var s = new ScriptedInput();
        s.ParseInto(text);
        s.SortOnce();
        return s;
    }

    private void SortOnce()
    {
        for (int i = 1; i < _events.Count; i++)
        {
            if (_events[i - 1].Time <= _events[i].Time) continue;
            // OrderBy is a stable sort: events due together stay in the timeline's order.
            var sorted = _events.OrderBy(e => e.Time).ToList();
            _events.Clear();
            _events.AddRange(sorted);
            return;
        }
    }

    private void Append(Event e)
    {
        _events.Add(e);
        if (e is ShotEvent) PendingScreenshots.EnsureCapacity(++_shots);
    }

    private void ParseInto(string text)
    {
        var s = this;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 2 || !TryNumber(p[0], out double t) || t < 0)
                throw Bad(lineNo, "expected 'TIME ACTION ...'");
            string kind = p[1].ToLowerInvariant();
            switch (kind)
            {
                case "press": case "tap": case "down": case "up":
                    if (p.Length != 3) throw Bad(lineNo, $"'{kind}' takes one key or button name");
                    if (!KeysByName.TryGetValue(p[2], out var key)) throw Bad(lineNo, $"unknown key '{Shown(p[2])}' (keys and buttons go by name, e.g. space, mouse0, leftcontrol, gamepada)");
                    s.Append(new KeyEvent(t, kind, key));
                    break;
                case "head": case "headto":
                    int need = kind == "head" ? 5 : 6;
                    if (p.Length != need) throw Bad(lineNo, $"'{kind}' takes {need - 2} numbers");
                    var n = new float[need - 2];
                    for (int i = 0; i < n.Length; i++)
                        if (!TryNumber(p[i + 2], out n[i]))
                            throw Bad(lineNo, $"bad number '{Shown(p[i + 2])}'");
                    s.Append(new HeadEvent(t, new Vector3(n[0], n[1], n[2]), kind == "head" ? 0 : MathF.Max(0, n[3])));
                    break;
                case "mouse":
                    if (p.Length != 4 || !TryNumber(p[2], out float mx)
                        || !TryNumber(p[3], out float my))
                        throw Bad(lineNo, "'mouse' takes X Y");
                    s.Append(new MouseEvent(t, new Vector2(mx, my)));
                    break;
                case "type":
                {
                    // The text is the rest of the line after the action word, inner blanks kept.
                    int at = line.IndexOf(p[1], p[0].Length, StringComparison.Ordinal) + p[1].Length;
                    // Composed, as a keyboard types them: a decomposed "z" and combining dot would lose the dot.
                    string typed = line[at..].Trim().Normalize(System.Text.NormalizationForm.FormC);
                    if (typed.Length == 0) throw Bad(lineNo, "'type' takes TEXT");
                    s.Append(new TypeEvent(t, typed));
                    break;
                }
                case "shot":
                    if (p.Length != 3) throw Bad(lineNo, "'shot' takes one PATH without spaces");
                    s.Append(new ShotEvent(t, p[2]));
                    break;
                default:
                    throw Bad(lineNo, $"unknown action '{Shown(p[1])}'");
            }
        }
    }

    /// <summary>Text from the file as an error message may show it: control characters (a NUL, an escape) as
    /// \uXXXX, never raw on the terminal.</summary>
    private static string Shown(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
            if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        return sb.ToString();
    }

    /// <summary>Only names: Enum.TryParse would also take numbers ("5" is E, "99999" no key at all) and
    /// comma lists ("a,b" ORs two keys into a third).</summary>
    private static readonly Dictionary<string, Key> KeysByName = Enum.GetValues<Key>()
        .Where(k => k is not (Key.None or Key.Count))
        .ToDictionary(k => k.ToString(), StringComparer.OrdinalIgnoreCase);

    /// <summary>Longer than any timeline a person writes; guards against reading a device or a huge file.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Reads and parses a timeline file. Throws FormatException for a bad line or a file over
    /// <see cref="MaxFileBytes"/>, and the usual IO exceptions when it cannot be read.</summary>
    public static ScriptedInput Load(string path)
    {
        var bytes = SmallFile.ReadAll(path, MaxFileBytes) ?? throw new FormatException("the input timeline is larger than 16 MiB");
        // An editor's byte-order mark is not part of the first line.
        return Parse(System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF'));
    }

    // "NaN" and "Infinity" parse as numbers but would poison the head pose or never come due.
    private static bool TryNumber<T>(string text, out T value) where T : IFloatingPointIeee754<T> =>
        T.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value!) && T.IsFinite(value);

    private static FormatException Bad(int lineNo, string what) =>
        new(string.Create(CultureInfo.InvariantCulture, $"input line {lineNo}: {what}"));

    public void Poll(InputFrame frame, float deltaTime)
    {
        _time += deltaTime;
        Apply(frame);
        frame.HeadEuler = HeadEuler;
        frame.MousePosition = MousePosition;
    }

    /// <summary>Applies due events to a frame without resetting it; the window backend layers a script over real input.</summary>
    public void Apply(InputFrame frame)
    {
        foreach (var k in _releaseNext) frame.Release(k);
        _releaseNext.Clear();
        foreach (var (kind, key) in _queued) ApplyKey(frame, kind, key);
        _queued.Clear();
        if (!float.IsNaN(_queuedAge)) { frame.DateTrigger(_queuedAge); _queuedAge = float.NaN; }
        foreach (var text in _typed) TypeAll(frame, text);
        _typed.Clear();
        while (_next < _events.Count && _events[_next].Time <= _time + 1e-9)
        {
            var e = _events[_next++];
            switch (e)
            {
                case KeyEvent k:
                    ApplyKey(frame, k.Kind, k.Key);
                    // A timeline's press happened at its own instant, inside the frame that delivers it.
                    if (k.Kind is "press" or "tap" or "down" && IsTrigger(k.Key)) frame.DateTrigger((float)(_time - k.Time));
                    break;
                case HeadEvent h when h.Duration <= 0: HeadEuler = h.Euler; _headMoving = false; break;
                case HeadEvent h:
                    _headFrom = HeadEuler; _headTo = h.Euler; _headStart = h.Time; _headDuration = h.Duration; _headMoving = true;
                    break;
                case MouseEvent m: MousePosition = m.Position; break;
                case ShotEvent sh: PendingScreenshots.Enqueue(sh.Path); break;
                case TypeEvent ty: TypeAll(frame, ty.Text); break;
            }
        }
        if (_headMoving)
        {
            float u = (float)Math.Clamp((_time - _headStart) / _headDuration, 0, 1);
            HeadEuler = Vector3.Lerp(_headFrom, _headTo, u);
            if (u >= 1f) _headMoving = false;
        }
    }

    /// <summary>The keys that press the viewer trigger on the desktop, and the trigger itself.</summary>
    public static bool IsTrigger(Key k) => k is Key.Space or Key.Mouse0 or Key.GamepadA or Key.ViewerTrigger;

    private static void TypeAll(InputFrame frame, string text)
    {
        foreach (char c in text) frame.Type(c);
    }

    private void ApplyKey(InputFrame frame, string kind, Key key)
    {
        switch (kind)
        {
            case "press": frame.Press(key); _releaseNext.Add(key); break;
            case "tap": frame.Tap(key); break;
            case "down": frame.Press(key); break;
            case "up": frame.Release(key); break;
        }
    }
}
