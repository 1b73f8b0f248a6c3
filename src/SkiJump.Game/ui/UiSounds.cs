using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;
using static SkiJump.Game.Jump.Hud.SoundSynth;

namespace SkiJump.Game.UI;

/// <summary>Feedback of the gaze menus in both scenes: a tick when the gaze comes onto a button, a soft tone that
/// rises while the click bar fills, and a click when the button is pressed, each from the point the gaze rests on.
/// The gaze modules report; this plays.</summary>
public sealed class UiSounds : Component
{
    public AudioSource? tick, dwell, confirm;
    internal static UiSounds? Instance { get => GameData.Current.UiSounds; set => GameData.Current.UiSounds = value; }

    internal const float TickGain = 0.12f, DwellGain = 0.05f, ConfirmGain = 0.2f;
    private const float PanelDistance = 8f;

    public static AudioClip Tick => _tick ??= MakeTick();
    public static AudioClip DwellTone => _dwell ??= MakeDwellTone();
    public static AudioClip Confirm => _confirm ??= MakeConfirm();
    private static AudioClip? _tick, _dwell, _confirm;
    public static IEnumerable<AudioClip> All => new[] { Tick, DwellTone, Confirm };

    private float _progress = -1f;
    private bool _dwelling;

    public static UiSounds Create()
    {
        var go = new GameObject("UiSounds");
        var u = go.AddComponent<UiSounds>();
        u.tick = AudioSource.Add(go, Tick, false, TickGain);
        u.dwell = AudioSource.Add(go, DwellTone, true, DwellGain);
        u.dwell.FadeIn = 0.08f;
        u.dwell.FadeOut = 0.08f;
        u.dwell.Smoothing = 0.03f;
        u.confirm = AudioSource.Add(go, Confirm, false, ConfirmGain);
        // The panels are a few metres away: heard at their full level there.
        u.tick.NearDistance = u.dwell.NearDistance = u.confirm.NearDistance = PanelDistance;
        return u;
    }


    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The gaze came onto an interactive object at <paramref name="at"/>.</summary>
    internal static void Hover(System.Numerics.Vector3 at)
    {
        var u = Instance;
        if (u == null) return;
        u.Transform.Position = at;
        u.tick?.Play();
    }

    /// <summary>The click bar is at <paramref name="progress"/> (0 to 1) this frame, the gaze at <paramref name="at"/>.</summary>
    internal static void Dwell(float progress, System.Numerics.Vector3 at)
    {
        var u = Instance;
        if (u == null) return;
        u._progress = MathX.Clamp01(progress);
        u.Transform.Position = at;
    }

    /// <summary>A button at <paramref name="at"/> was pressed.</summary>
    internal static void Pressed(System.Numerics.Vector3 at)
    {
        var u = Instance;
        if (u == null) return;
        u.Transform.Position = at;
        u._progress = -1f;
        u.confirm?.Play();
    }

    // The tone follows the bar of this frame; a frame without a report (gaze moved off) lets it fade.
    protected override void LateUpdate()
    {
        if (dwell == null) return;
        bool on = _progress >= 0f;
        if (on)
        {
            // Up an octave and a fifth over the four seconds, a little louder toward the press.
            dwell.Pitch = MathF.Pow(2f, 1.58f * _progress);
            dwell.Volume = 0.5f + 0.5f * _progress;
            if (!_dwelling) dwell.Play();
        }
        else if (_dwelling) dwell.Stop();
        _dwelling = on;
        _progress = -1f;
    }

    private static AudioClip MakeTick()
    {
        int n = (int)(0.03f * SampleRate);
        var s = new float[n];
        var noise = new Noise(0x5449434B);
        var band = new Svf(3200, 3f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            band.Step(noise.Next());
            s[i] = MathF.Exp(-t / 0.004f) * (band.Band + 0.5f * MathF.Sin(2 * MathF.PI * 2400f * t));
        }
        Normalize(s, 0.6f);
        FadeEnds(s, 0.001f);
        return new AudioClip("ui-tick", s, SampleRate);
    }

    /// <summary>One second of a soft tone (whole cycles, so it loops without a seam).</summary>
    private static AudioClip MakeDwellTone()
    {
        int n = SampleRate;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(2 * MathF.PI * 440f * t) + 0.2f * MathF.Sin(2 * MathF.PI * 880f * t) + 0.05f * MathF.Sin(2 * MathF.PI * 1320f * t);
        }
        Normalize(s, 0.5f);
        return new AudioClip("ui-dwell", s, SampleRate);
    }

    private static AudioClip MakeConfirm()
    {
        int n = (int)(0.18f * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float a = MathF.Exp(-t / 0.025f) * MathF.Sin(2 * MathF.PI * 1320f * t);
            float u = t - 0.05f;
            float b = u < 0 ? 0 : MathF.Min(1f, u / 0.002f) * MathF.Exp(-u / 0.04f) * MathF.Sin(2 * MathF.PI * 1980f * u);
            s[i] = a + 0.8f * b;
        }
        Normalize(s, 0.6f);
        FadeEnds(s, 0.002f);
        return new AudioClip("ui-confirm", s, SampleRate);
    }
}
