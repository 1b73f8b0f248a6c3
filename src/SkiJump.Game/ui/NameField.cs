using System.Text;
using SkiJump.Game.Competition;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The player's name, typed with the keyboard. A click (trigger or dwell) on the field gives it the
/// keyboard (<see cref="Input.TextFocus"/>): typed characters go into the field and no key acts on the game.
/// Enter stores a valid name as "playerName0" and shows it on the running roster too; Escape keeps the old
/// one; leaving the field (another button, the scene) stores a valid name. Clicks on the field while typing are
/// ignored, so the dwell of a gaze resting on it cannot cut the typing short; after typing ends, a dwell opens it
/// again only once the gaze has left it (the trigger always does), so a gaze left resting there does not reopen it.</summary>
public sealed class NameField : Component, IPointerExitHandler
{
    public static readonly Color IdleFrame = new(0.95f, 0.97f, 1f, 0.95f);
    public static readonly Color FocusFrame = new(1f, 0.93f, 0.6f, 1f);
    /// <summary>The name's colour while it is all selected: the first key typed replaces it.</summary>
    public static readonly Color SelectedText = new(0f, 0.45f, 0.8f, 1f);
    private const float CaretBlink = 0.5f;

    public Text? label;
    public Image? frame;
    /// <summary>What to do next while typing, or why a name is refused.</summary>
    public Text? hint;

    private readonly StringBuilder _typed = new(PlayerName.MaxLength + 8);
    private string _name = "";
    private string _shown = "", _shownWithCaret = "";
    private bool _editing;
    private bool _dwellNeedsExit;
    // Typing starts with the whole name selected, as a text field does: a letter or Backspace replaces all of it.
    private bool _allSelected;
    private Color _textColour;
    private float _blink;
    private int _hintLanguage = -1;
    private PlayerName.Problem _problem;

    public bool Editing => _editing;
    public string CurrentName => _name;

    protected override void Start()
    {
        string stored = PlayerPrefs.GetString(PlayerName.PrefKey, DefaultName);
        _name = PlayerName.Check(stored, out string clean) == PlayerName.Problem.None ? clean : DefaultName;
        ShowName(_name);
        UpdateHint();
    }

    private static string DefaultName => Scores.Instance?.names[0] ?? "Player";

    /// <summary>The field's click: starts typing. While typing, clicks are ignored.</summary>
    public void Click()
    {
        if (_editing || (_dwellNeedsExit && !TriggeredThisFrame())) return;
        _editing = true;
        _typed.Clear().Append(_name);
        _allSelected = true;
        if (label != null) { _textColour = label.Color; label.Color = SelectedText; }
        _problem = PlayerName.Problem.None;
        Input.TextFocus = true;
        _blink = 0;
        if (frame != null) frame.Color = FocusFrame;
        Redraw();
        UpdateHint();
    }

    public void OnPointerExit(PointerEventData e) => _dwellNeedsExit = false;

    private static bool TriggeredThisFrame() =>
        VrView.Triggered || Input.GetMouseButtonDown(0) || Input.GetButtonDown("Fire1") || Input.GetButtonDown("Jump");

    protected override void Update()
    {
        if (_hintLanguage != Localization.currentLanguage) UpdateHint();
        if (!_editing) return;
        bool changed = false;
        foreach (char c in Input.TypedText)
        {
            if (!PlayerName.Allowed(c)) continue;
            Unselect(clear: true);
            if (_typed.Length >= PlayerName.MaxLength) continue;
            _typed.Append(c);
            changed = true;
        }
        if (Input.GetTextKeyDown(Key.Backspace) && _typed.Length > 0)
        {
            if (_allSelected) _typed.Clear(); else _typed.Length--;
            Unselect(clear: false);
            changed = true;
        }
        if (Input.GetTextKeyDown(Key.Enter)) { Commit(); return; }
        if (Input.GetTextKeyDown(Key.Escape)) { Stop(); return; }
        if (changed)
        {
            _problem = PlayerName.Problem.None;
            Redraw();
            UpdateHint();
        }
        _blink += Time.UnscaledDeltaTime;
        if (_blink >= 2 * CaretBlink) _blink -= 2 * CaretBlink;
        if (label != null) label.Value = _blink < CaretBlink ? _shownWithCaret : _shown;
    }

    /// <summary>Stores the typed name if it is valid and stops typing; otherwise says why and goes on typing.</summary>
    public bool Commit()
    {
        if (!_editing) return true;
        _problem = PlayerName.Check(_typed.ToString(), out string name);
        if (_problem != PlayerName.Problem.None) { UpdateHint(); return false; }
        _name = name;
        PlayerPrefs.SetString(PlayerName.PrefKey, name);
        Scores.Instance?.RenamePlayer(name);
        Stop();
        return true;
    }

    private void Unselect(bool clear)
    {
        if (!_allSelected) return;
        _allSelected = false;
        if (clear) _typed.Clear();
        if (label != null) label.Color = _textColour;
    }

    /// <summary>Stops typing; the stored name stays.</summary>
    private void Stop()
    {
        Unselect(clear: false);
        _editing = false;
        _dwellNeedsExit = true;
        _problem = PlayerName.Problem.None;
        Input.TextFocus = false;
        if (frame != null) frame.Color = IdleFrame;
        ShowName(_name);
        UpdateHint();
    }

    // Leaving the field (the menu hides it, the scene goes) keeps a valid name and always frees the keyboard.
    protected override void OnDisable()
    {
        if (!_editing) return;
        if (!Commit()) Stop();
    }

    private void Redraw()
    {
        _shown = _typed.ToString();
        _shownWithCaret = _shown + "|";
        if (label != null) label.Value = _shownWithCaret;
    }

    private void ShowName(string name)
    {
        _shown = _shownWithCaret = name;
        if (label != null) label.Value = name;
    }

    private void UpdateHint()
    {
        int lang = Localization.currentLanguage;
        _hintLanguage = lang;
        if (hint == null) return;
        if (_problem != PlayerName.Problem.None) hint.Value = PlayerName.Explain(_problem, lang);
        else if (_editing) hint.Value = lang == 1 ? "Enter: zapisz   Esc: anuluj" : "Enter: save   Esc: cancel";
        else hint.Value = lang == 1 ? "Wybierz pole, by wpisać swoje imię" : "Select the field to type your name";
    }
}
