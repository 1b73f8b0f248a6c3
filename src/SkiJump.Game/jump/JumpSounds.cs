using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;
using static SkiJump.Game.Jump.Hud.SoundSynth;

namespace SkiJump.Game.Jump;

/// <summary>The jump's sound clips, synthesized once per program (deterministic, no files). The two loops
/// (wind, ski) are made on a circular buffer so they repeat without a seam; the one-shots fade in and out.</summary>
public static class JumpSounds
{
    public static AudioClip Wind => _wind ??= MakeWind();
    public static AudioClip Flutter => _flutter ??= MakeFlutter();
    public static AudioClip Ski => _ski ??= MakeSki();
    public static AudioClip Brake => _brake ??= MakeBrake();
    public static AudioClip StartSignal => _start ??= MakeStartSignal();
    public static AudioClip GreenLight => _green ??= MakeGreenLight();
    public static AudioClip Takeoff => _takeoff ??= MakeTakeoff();
    public static AudioClip Touchdown => _touchdown ??= MakeTouchdown(hard: false);
    public static AudioClip TouchdownHard => _touchdownHard ??= MakeTouchdown(hard: true);
    private static AudioClip? _wind, _flutter, _ski, _brake, _start, _green, _takeoff, _touchdown, _touchdownHard;

    /// <summary>Every clip of the jump, for the tools.</summary>
    public static IEnumerable<AudioClip> All => new[] { Wind, Flutter, Ski, Brake, StartSignal, GreenLight, Takeoff, Touchdown, TouchdownHard };

    // A filter fed the same periodic input twice ends its first pass in the state the loop's start needs;
    // the second pass is then periodic up to the filters' decay, far below one quantization step.
    private const int WarmUpPasses = 1;

    /// <summary>Rushing air for a moving band-pass: broad pink noise with irregular gusts over 16 s (the mixer
    /// starts it at a random place, so no two jumps hear the same gusts at the same moment).</summary>
    internal static AudioClip MakeWind()
    {
        int n = 16 * SampleRate, fade = SampleRate / 2;
        var r = new float[n + fade];
        var pink = new Pink(0x57494E44);
        var drift = new Drift(0x47555354);
        var howl = new Svf(320, 5f);
        var noise = new Noise(0x484F574C);
        float gust = 0.5f;
        for (int i = 0; i < r.Length; i++)
        {
            if (i % 64 == 0) gust = drift.Next(64f / SampleRate, 1.4f);
            howl.Set(280 + 160 * gust, 5f);
            howl.Step(noise.Next());
            r[i] = (0.45f + 0.75f * gust) * (pink.Next() + 0.05f * howl.Band);
        }
        var outp = CloseLoop(r, n, fade);
        RemoveDc(outp);
        Normalize(outp, 0.7f);
        return new AudioClip("wind", outp, SampleRate);
    }

    /// <summary>The suit and skis in the air stream: a band of noise flapping irregularly 12-22 times a second.</summary>
    internal static AudioClip MakeFlutter()
    {
        int n = 6 * SampleRate, fade = SampleRate / 4;
        var r = new float[n + fade];
        var noise = new Noise(0x464C5554);
        var band = new Svf(650, 1.6f);
        var drift = new Drift(0x464C4150);
        double phase = 0;
        float rate = 16f;
        for (int i = 0; i < r.Length; i++)
        {
            if (i % 64 == 0) rate = 12f + 10f * drift.Next(64f / SampleRate, 0.3f);
            phase += rate / SampleRate;
            float flap = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * (float)phase);
            band.Step(noise.Next());
            r[i] = (0.25f + 0.75f * flap * flap) * band.Band;
        }
        var outp = CloseLoop(r, n, fade);
        RemoveDc(outp);
        Normalize(outp, 0.6f);
        return new AudioClip("flutter", outp, SampleRate);
    }

    /// <summary>Snow under the skis, the material for grains: crunches over a bright hiss with a low rumble. The
    /// mixer plays it as grains from random places at a rate that follows the speed.</summary>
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

    /// <summary>Skis set across the slope: a harsh, ringing scrape of ice, for grains played densely.</summary>
    internal static AudioClip MakeBrake()
    {
        int n = 2 * SampleRate;
        var noise = new Noise(0x4252414B);
        var outp = new float[n];
        var edge = new Svf(1700, 4f);
        var ice = new Svf(3400, 6f);
        var body = new Svf(600, 1f);
        for (int pass = 0; pass <= WarmUpPasses; pass++)
            for (int i = 0; i < n; i++)
            {
                float w = noise.Next();
                edge.Step(w); ice.Step(w); body.Step(w);
                float chatter = 0.6f + 0.4f * LoopLfo(i, n, 62, 0f) * LoopLfo(i, n, 17, 0.3f);
                outp[i] = chatter * (edge.Band + 0.6f * ice.Band) + 0.5f * body.Band;
            }
        Soften(outp, 7000, circular: true);
        RemoveDc(outp);
        Normalize(outp, 0.6f);
        return new AudioClip("brake", outp, SampleRate);
    }

    /// <summary>The light turns green: a soft two-partial chime, gentler than the start signal.</summary>
    internal static AudioClip MakeGreenLight()
    {
        int n = (int)(0.9f * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Sin(0.5f * MathF.PI * MathF.Min(1f, t / 0.012f)) * MathF.Exp(-t / 0.22f);
            s[i] = env * (MathF.Sin(2 * MathF.PI * 1568f * t) + 0.35f * MathF.Sin(2 * MathF.PI * 2352f * t) * MathF.Exp(-t / 0.08f));
        }
        Normalize(s, 0.6f);
        FadeEnds(s, 0.004f);
        return new AudioClip("green-light", s, SampleRate);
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

    /// <summary>Skis meeting the slope: a thud, a mid-frequency slap of the skis on hard snow (what small speakers
    /// carry) and a spray that dies away. A hard landing (no telemark) is heavier, slaps twice and sprays longer.</summary>
    internal static AudioClip MakeTouchdown(bool hard)
    {
        int n = (int)((hard ? 1.8f : 1.5f) * SampleRate);
        var s = new float[n];
        var noise = new Noise(hard ? 0x48415244u : 0x4C414E44u);
        var impact = new Svf(260, 0.7f);
        var spray = new Svf(3200, 1.0f);
        var grit = new Svf(1800, 2f);
        var slap = new Svf(hard ? 700f : 950f, 3f);
        float sprayTau = hard ? 0.45f : 0.35f, thudGain = hard ? 0.6f : 0.35f;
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
            grit.Step(w);
            slap.Step(w);
            float slapEnv = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.04f);
            if (hard) slapEnv += MathF.Max(0f, MathF.Min(1f, (t - 0.07f) / 0.002f)) * 0.6f * MathF.Exp(-MathF.Max(0f, t - 0.07f) / 0.03f);
            // The spray holds for a moment before it dies away: the body of the sound, not just its edge.
            float sprayEnv = MathF.Min(1f, t / 0.01f) * MathF.Exp(-MathF.Max(0f, t - 0.12f) / sprayTau);
            float crackle = 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 23f * t) * MathF.Sin(2 * MathF.PI * 7f * t);
            s[i] = thudGain * thud + 1.5f * MathF.Exp(-t / 0.03f) * impact.Low
                 + 5f * slapEnv * slap.Band
                 + sprayEnv * (1.2f * spray.Band + 1.5f * crackle * grit.Band);
        }
        Soften(s, 7000, circular: false);
        // Saturated a little, so its peaks stand less far above its body: the limiter of the mix then lets
        // more of it through.
        Normalize(s, 1f);
        for (int i = 0; i < n; i++) s[i] = MathF.Tanh(2.5f * s[i]);
        Normalize(s, 0.85f);
        FadeEnds(s, 0.004f);
        // The saturation lifts the spray's tail too: let it die away instead of stopping with the clip.
        int tail = (int)(0.4f * SampleRate);
        for (int i = 0; i < tail; i++) s[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / tail);
        return new AudioClip(hard ? "touchdown-hard" : "touchdown", s, SampleRate);
    }
}
