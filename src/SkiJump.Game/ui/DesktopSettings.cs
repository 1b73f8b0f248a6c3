using System.Globalization;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The settings a desktop player expects: mouse sensitivity, invert nod and sound volume. Stored in the
/// preference store and applied at once; a stored value out of range (or not a number) reads as the nearest
/// allowed one, or the default.</summary>
public sealed class DesktopSettings : Component
{
    /// <summary>The steps the "-" and "+" buttons walk, in head degrees per pixel: a gaze click each, so few.</summary>
    public static readonly float[] SensitivitySteps = { 0.03f, 0.05f, 0.07f, 0.1f, 0.13f, 0.16f, 0.2f, 0.25f, 0.3f };
    public const float VolumeStep = 0.1f;
    public const float DefaultVolume = 1f;

    public Text? sensitivityText;
    public Text? volumeText;
    public Toggle? invertToggle;

    public static float Sensitivity => ReadSensitivity();
    public static float Volume => ReadVolume();
    public static bool InvertPitch => PlayerPrefs.GetInt(PrefKeys.InvertPitch, 0) != 0;

    /// <summary>Applies the stored settings to the mouse-look and the sound (at start-up and in the menu).</summary>
    public static void ApplyStored()
    {
        var look = Engine.Current.MouseLook;
        look.DegreesPerPixel = ReadSensitivity();
        look.InvertPitch = InvertPitch;
        Engine.Current.Audio.MasterVolume = ReadVolume();
    }

    protected override void Awake()
    {
        ApplyStored();
        invertToggle?.SetIsOnWithoutNotify(InvertPitch);
    }

    protected override void Start() => Show();

    public void sensitivityDown() => SetSensitivity(StepFrom(ReadSensitivity(), -1));
    public void sensitivityUp() => SetSensitivity(StepFrom(ReadSensitivity(), +1));
    public void volumeDown() => SetVolume(ReadVolume() - VolumeStep);
    public void volumeUp() => SetVolume(ReadVolume() + VolumeStep);

    public void invertChange()
    {
        if (invertToggle == null) return;
        PlayerPrefs.SetInt(PrefKeys.InvertPitch, invertToggle.IsOn ? 1 : 0);
        ApplyStored();
    }

    private void SetSensitivity(float v)
    {
        PlayerPrefs.SetFloat(PrefKeys.MouseSensitivity, Math.Clamp(v, MouseLook.MinDegreesPerPixel, MouseLook.MaxDegreesPerPixel));
        ApplyStored();
        Show();
    }

    private void SetVolume(float v)
    {
        // Whole tenths, so ten steps down from full reach silence exactly.
        PlayerPrefs.SetFloat(PrefKeys.Volume, MathF.Round(Math.Clamp(v, 0f, 1f) * 10f) / 10f);
        ApplyStored();
        Show();
    }

    private void Show()
    {
        if (sensitivityText != null) sensitivityText.Value = Shown(ref _sensitivityShown, ReadSensitivity(), static v => v.ToString("0.00", CultureInfo.InvariantCulture) + "°");
        if (volumeText != null) volumeText.Value = Shown(ref _volumeShown, MathF.Round(ReadVolume() * 100f), static v => v.ToString("0", CultureInfo.InvariantCulture) + " %");
    }

    // The last texts shown, kept for the run: the menu shows them again at every visit.
    private sealed record ShownValue(float Value, string Text);
    private static ShownValue? _sensitivityShown, _volumeShown;

    private static string Shown(ref ShownValue? last, float value, Func<float, string> format)
    {
        var l = Volatile.Read(ref last);
        if (l != null && l.Value.Equals(value)) return l.Text;
        l = new ShownValue(value, format(value));
        Volatile.Write(ref last, l);
        return l.Text;
    }

    /// <summary>The next step below or above <paramref name="current"/> (a value between steps goes to its neighbour).</summary>
    internal static float StepFrom(float current, int direction)
    {
        var s = SensitivitySteps;
        if (direction > 0)
        {
            for (int i = 0; i < s.Length; i++) if (s[i] > current + 1e-4f) return s[i];
            return s[^1];
        }
        for (int i = s.Length - 1; i >= 0; i--) if (s[i] < current - 1e-4f) return s[i];
        return s[0];
    }

    private static float ReadSensitivity()
    {
        float v = PlayerPrefs.GetFloat(PrefKeys.MouseSensitivity, MouseLook.DefaultDegreesPerPixel);
        return float.IsFinite(v) ? Math.Clamp(v, MouseLook.MinDegreesPerPixel, MouseLook.MaxDegreesPerPixel) : MouseLook.DefaultDegreesPerPixel;
    }

    private static float ReadVolume()
    {
        float v = PlayerPrefs.GetFloat(PrefKeys.Volume, DefaultVolume);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : DefaultVolume;
    }
}
