using System.Collections;
using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The menu's actions: quitting, leaving for a level through the hiding, loading and fading
/// sequence, and opening web pages. Also quits on a fresh press of the back button or Escape, from a second after
/// the menu appeared.</summary>
public sealed class MenuStuff : Component
{
    public static MenuStuff? Instance { get => GameData.Current.Menu; set => GameData.Current.Menu = value; }

    public MenuObject? kButton;
    public MenuObject? xButton;
    /// <summary>The hill arrows beside the level button, which slide away with it.</summary>
    public MenuObject?[] hillButtons = [];
    public LoaderBar? loader;
    public Image? masker;

    /// <summary>Back quits only this long after the menu appeared, so a double press on the hill or a held key
    /// that brought the player here never quits as well.</summary>
    public const float BackQuitDelay = 1f;

    private float _shownAt;
    private bool _backReleased;

    protected override void Awake() => Instance = this;

    protected override void Start() => _shownAt = Time.UnscaledTime;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void LateUpdate()
    {
        VrView.UpdateState();
        bool back = VrView.BackButtonPressed || Input.GetKeyDown(Key.Escape);
        // A fresh press: the key was up at some frame since the menu appeared, so key repeat never quits.
        if (back && _backReleased && Time.UnscaledTime - _shownAt >= BackQuitDelay)
        {
            Quit("back from the menu");
            return;
        }
        if (!back && !Input.GetKey(Key.Escape) && !Input.GetKey(Key.ViewerBack)) _backReleased = true;
    }

    public void QuitMe() => Quit("the Quit button");

    private static void Quit(string reason)
    {
        Log.Record("quit: " + reason);
        Application.Quit();
    }

    public void loadNextLevel(int sceneIndex)
    {
        _sceneIndex = sceneIndex;
        StartCoroutine(TakePremade(ref _leaving) ?? loadingAnimations());
    }

    // The menu is left once per visit: the tasks that leave it, and the bar's average, are made with it; the scene
    // index is read at the tasks' first steps.
    private IEnumerator? _leaving, _loading;
    private int _sceneIndex;
    private LoadAverage _average = new();

    public MenuStuff() => (_leaving, _loading) = (loadingAnimations(), loadNewScene());
    protected override void OnCloned() => (_leaving, _loading, _average) = (loadingAnimations(), loadNewScene(), new LoadAverage());

    /// <summary>Opens an http or https address with the desktop's handler; anything else is refused.</summary>
    public void gotoURL(string address)
    {
        if (!WebAddress.IsAllowed(address))
        {
            Log.Warn($"address refused (only plain http and https addresses open): {Sanitize(address)}");
            return;
        }
        if (!Application.OpenUrl(address)) Log.Warn($"address not opened: {address}");
    }

    private static readonly WaitForSeconds HalfSecond = new(0.5f), TenthSecond = new(0.1f);

    private IEnumerator loadingAnimations()
    {
        int sceneIndex = _sceneIndex;
        kButton?.hideMe(0.1f);
        foreach (var b in hillButtons) b?.hideMe(0.1f);
        xButton?.hideMe(0.25f);
        yield return HalfSecond;
        loader?.unhideMe(0.1f);
        yield return HalfSecond;
        _sceneIndex = sceneIndex;
        StartCoroutine(TakePremade(ref _loading) ?? loadNewScene());
    }

    private IEnumerator loadNewScene()
    {
        var op = SceneManager.LoadSceneAsync(_sceneIndex); // read in the start call
        op.AllowSceneActivation = false;
        var average = _average;
        average.Restart();
        float timer = 0f;
        var bar = loader != null ? loader.Transform : null;
        var barTarget = bar != null ? new Vector3(0f, bar.LocalScale.Y, bar.LocalScale.Z) : Vector3.Zero;

        while (!(average.Ready && average.BarTargetX >= 4f))
        {
            average.Sample(op.Progress);
            barTarget.X = average.BarTargetX;
            if (bar != null) bar.LocalScale = MathX.Lerp(bar.LocalScale, barTarget, Time.DeltaTime);
            yield return WaitForEndOfFrame.Instance;
        }

        while (timer <= 1f)
        {
            if (bar != null) bar.LocalScale = MathX.Lerp(bar.LocalScale, barTarget, timer);
            timer += 5f * Time.DeltaTime;
            yield return null;
        }
        yield return TenthSecond;

        timer = 0f;
        while (timer <= 1f)
        {
            if (masker != null) masker.Color = new Color(1, 1, 1, MathX.Clamp01(timer));
            timer += 2f * Time.DeltaTime;
            yield return null;
        }
        if (masker != null) masker.Color = new Color(1, 1, 1, 1f); // the fade's last step can stop short of opaque
        yield return TenthSecond;
        op.AllowSceneActivation = true;
    }

    private static string Sanitize(string? s)
    {
        if (s == null) return "(none)";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}

/// <summary>The loading bar's view of the progress: the mean of the last five samples (unseen ones count as 0),
/// so it trails the load and reaches 0.9 only after five samples at 0.9.</summary>
internal sealed class LoadAverage
{
    private readonly float[] _samples = new float[5];
    private int _index;

    public float Average { get; private set; }
    public bool Ready { get; private set; }
    /// <summary>Target width factor of the bar, from 0.1 at no progress to 4 at 0.9.</summary>
    public float BarTargetX { get; private set; }

    /// <summary>Back to no samples seen.</summary>
    public void Restart()
    {
        Array.Clear(_samples);
        _index = 0;
        Average = 0;
        Ready = false;
        BarTargetX = 0;
    }

    public void Sample(float progress)
    {
        _samples[_index] = progress;
        float sum = 0f;
        for (int i = 0; i < _samples.Length; i++) sum += _samples[i];
        Average = sum / 5f;
        BarTargetX = MathX.Lerp(0.1f, 4f, Average / 0.9f);
        if (Average >= 0.9f) Ready = true;
        _index = _index >= 4 ? 0 : _index + 1;
    }
}
