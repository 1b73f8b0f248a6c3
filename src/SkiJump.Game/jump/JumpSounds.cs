using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;
using static SkiJump.Game.Jump.Hud.SoundSynth;

namespace SkiJump.Game.Jump;

/// <summary>The jump's sound clips, synthesized once per program (deterministic, no files). The two loops
/// (wind, ski) are made on a circular buffer so they repeat without a seam; the one-shots fade in and out.</summary>
public static class JumpSounds
{
    public static AudioClip Wind => _wind ??= MakeWind();
    public static AudioClip Ski => _ski ??= MakeSki();
    public static AudioClip StartSignal => _start ??= MakeStartSignal();
    public static AudioClip Takeoff => _takeoff ??= MakeTakeoff();
    public static AudioClip Touchdown => _touchdown ??= MakeTouchdown();
    private static AudioClip? _wind, _ski, _start, _takeoff, _touchdown;

    // A filter fed the same periodic input twice ends its first pass in the state the loop's start needs;
    // the second pass is then periodic up to the filters' decay, far below one quantization step.
    private const int WarmUpPasses = 1;

    /// <summary>Rushing air: low-passed noise with a slowly wandering cutoff, a soft howl and gusts.</summary>
    internal static AudioClip MakeWind()
    {
        int n = 4 * SampleRate;
        var white = new float[n];
        var noise = new Noise(0x57494E44);
        for (int i = 0; i < n; i++) white[i] = noise.Next();

        var outp = new float[n];
        var body = new Svf(500, 0.7f);
        var howl = new Svf(320, 6f);
        var body2 = new Svf(900, 0.7f);
        for (int pass = 0; pass <= WarmUpPasses; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float wander = 0.5f * LoopLfo(i, n, 2, 0.1f) + 0.3f * LoopLfo(i, n, 5, 0.6f);
                body.Set(480 + 220 * wander, 0.7f);
                howl.Set(300 + 90 * LoopLfo(i, n, 3, 0.35f), 6f);
                body.Step(white[i]);
                body2.Step(body.Low);
                howl.Step(white[i]);
                float gust = 0.62f + 0.22f * LoopLfo(i, n, 1, 0f) + 0.12f * LoopLfo(i, n, 4, 0.25f);
                outp[i] = gust * (body2.Low + 0.18f * howl.Band);
            }
        }
        RemoveDc(outp);
        Normalize(outp, 0.6f);
        return new AudioClip("wind", outp, SampleRate);
    }

    /// <summary>Skis on snow: a bright hiss with a bed of small crunches and a low rumble.</summary>
    internal static AudioClip MakeSki()
    {
        int n = 2 * SampleRate;
        var noise = new Noise(0x534B4953);
        var white = new float[n];
        for (int i = 0; i < n; i++) white[i] = noise.Next();

        // Crunch grains: short decaying bursts placed around the loop (wrapping), about 35 a second.
        var grains = new float[n];
        int count = 70;
        for (int g = 0; g < count; g++)
        {
            int at = (int)((g + 0.5f + 0.45f * noise.Next()) * n / count);
            float amp = 0.5f + 0.5f * MathF.Abs(noise.Next());
            float tau = (0.004f + 0.008f * MathF.Abs(noise.Next())) * SampleRate;
            int len = (int)(tau * 5);
            for (int k = 0; k < len; k++)
                grains[((at + k) % n + n) % n] += amp * MathF.Exp(-k / tau);
        }

        var outp = new float[n];
        var hiss = new Svf(4800, 0.9f);
        var crunch = new Svf(2200, 1.6f);
        var rumble = new Svf(140, 0.7f);
        for (int pass = 0; pass <= WarmUpPasses; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                hiss.Step(white[i]);
                float h = hiss.Band;
                crunch.Step(white[i]);
                rumble.Step(white[i]);
                float sway = 1f + 0.15f * LoopLfo(i, n, 3, 0.2f);
                outp[i] = sway * (0.35f * h + 0.9f * crunch.Band * grains[i] + 1.4f * rumble.Low);
            }
        }
        Soften(outp, 6500, circular: true);
        RemoveDc(outp);
        Normalize(outp, 0.55f);
        return new AudioClip("ski", outp, SampleRate);
    }

    /// <summary>Two beeps, the second higher and longer: the gate is open.</summary>
    internal static AudioClip MakeStartSignal()
    {
        int n = (int)(0.75f * SampleRate);
        var s = new float[n];
        Beep(s, 0.00f, 0.16f, 880f);
        Beep(s, 0.30f, 0.40f, 1318.5f);
        Normalize(s, 0.7f);
        FadeEnds(s, 0.004f);
        return new AudioClip("start", s, SampleRate);
    }

    private static void Beep(float[] s, float start, float length, float hz)
    {
        int a = (int)(start * SampleRate), len = (int)(length * SampleRate);
        float attack = 0.006f * SampleRate, release = 0.04f * SampleRate;
        for (int k = 0; k < len && a + k < s.Length; k++)
        {
            float env = MathF.Min(1f, k / attack) * MathF.Min(1f, (len - k) / release);
            float t = k / (float)SampleRate;
            s[a + k] += env * (MathF.Sin(2 * MathF.PI * hz * t) + 0.25f * MathF.Sin(4 * MathF.PI * hz * t));
        }
    }

    /// <summary>The push off the table: a low thump and a rising and fading whoosh of air.</summary>
    internal static AudioClip MakeTakeoff()
    {
        int n = (int)(0.8f * SampleRate);
        var s = new float[n];
        var noise = new Noise(0x54414B45);
        var whoosh = new Svf(500, 1.2f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hz = 45f + 65f * MathF.Exp(-t / 0.05f);
            phase += 2 * Math.PI * hz / SampleRate;
            float thump = MathF.Exp(-t / 0.07f) * (float)Math.Sin(phase);
            whoosh.Set(400f + 1600f * MathF.Min(1f, t / 0.35f), 1.2f);
            whoosh.Step(noise.Next());
            float rise = MathF.Min(1f, t / 0.12f);
            float env = rise * rise * MathF.Exp(-MathF.Max(0, t - 0.12f) / 0.22f);
            s[i] = 0.9f * thump + 1.6f * env * whoosh.Band;
        }
        Soften(s, 5000, circular: false);
        Normalize(s, 0.8f);
        FadeEnds(s, 0.004f);
        return new AudioClip("takeoff", s, SampleRate);
    }

    /// <summary>Skis meeting the slope: a heavy thud and a spray of snow that dies away.</summary>
    internal static AudioClip MakeTouchdown()
    {
        int n = (int)(1.0f * SampleRate);
        var s = new float[n];
        var noise = new Noise(0x4C414E44);
        var impact = new Svf(260, 0.7f);
        var spray = new Svf(3200, 1.0f);
        var grit = new Svf(1800, 2f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hz = 36f + 40f * MathF.Exp(-t / 0.06f);
            phase += 2 * Math.PI * hz / SampleRate;
            float thud = MathF.Exp(-t / 0.1f) * (float)Math.Sin(phase);
            float w = noise.Next();
            impact.Step(w);
            spray.Step(w);
            float hiss = spray.Band;
            grit.Step(w);
            float sprayEnv = MathF.Min(1f, t / 0.015f) * MathF.Exp(-t / 0.28f);
            float crackle = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 23f * t) * MathF.Sin(2 * MathF.PI * 7f * t);
            s[i] = thud + 1.5f * MathF.Exp(-t / 0.03f) * impact.Low
                 + sprayEnv * (0.6f * hiss + 0.9f * crackle * grit.Band);
        }
        Soften(s, 6000, circular: false);
        Normalize(s, 0.85f);
        FadeEnds(s, 0.004f);
        return new AudioClip("touchdown", s, SampleRate);
    }
}
