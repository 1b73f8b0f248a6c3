using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The jump's mix on top of the jumper's own sound rules (which set the wind's and the skis' volume and
/// pitch): timbre that follows the speed over 0-100 km/h, gusts, the flutter of the suit in flight, the
/// green-light cue, a touchdown shaped by the sink rate and the landing kind, and the braking scrape. It runs
/// after the jumper's per-frame work and only reads the jump. Everything here is timed by the unscaled clock:
/// the player hears real time even while the game clock runs slower.</summary>
public sealed class JumpAudio : Component, IJumpListener
{
    public AudioSource? flutterSound, brakeSound, greenSound, airSound;

    // Mix levels (faders), worked out with a loudness meter on the rendered jump.
    internal const float WindGain = 0.44f, SkiGain = 0.18f, StartGain = 0.045f, GreenGain = 0.05f,
        TakeoffGain = 0.36f, FlutterGain = 0.56f, BrakeGain = 0.4f, LandGain = 0.85f, AirGain = 0.5f;

    private Jumper? _jumper;
    private bool _wasLight, _wasInAir, _braking;
    private float _sinkRate;
    private SoundSynth.Drift _gust;

    /// <summary>Sets the mix of the jumper's own sources and adds the ones this component plays.</summary>
    public static JumpAudio Attach(Jumper j)
    {
        var a = j.GameObject.AddComponent<JumpAudio>();
        var on = j.GameObject;
        if (j.windSound is { } wind)
        {
            wind.Gain = WindGain;
            wind.Filter = AudioFilter.BandPass;
            wind.Resonance = 0.8f;
            wind.Cutoff = WindCutoff(0f);
            wind.FadeIn = 1.2f;
            wind.FadeOut = 0.6f;
            // The jump's rules set the wind's volume per frame and in one step at touchdown: glide instead.
            wind.Smoothing = 0.25f;
        }
        if (j.slideSound is { } ski)
        {
            ski.Gain = SkiGain;
            ski.Volume = 0f; // silent until the first speed update
            ski.GrainRate = SkiGrainRate(0f);
            ski.GrainLength = 0.06f;
            ski.FadeIn = 0.15f;
            ski.FadeOut = 0.18f;
            ski.Smoothing = 0.04f;
        }
        if (j.startSound != null) j.startSound.Gain = StartGain;
        if (j.jumpSound != null) j.jumpSound.Gain = TakeoffGain;
        if (j.landSound is { } land)
        {
            land.Gain = LandGain;
            land.Filter = AudioFilter.LowPass;
            land.Resonance = 0.7f;
            land.Cutoff = 6000f;
        }
        a.flutterSound = AudioSource.Add(on, JumpSounds.Flutter, true, FlutterGain);
        a.flutterSound.FadeIn = 0.5f;
        a.flutterSound.FadeOut = 0.25f;
        a.flutterSound.Smoothing = 0.1f;
        a.flutterSound.Filter = AudioFilter.BandPass;
        a.flutterSound.Resonance = 1.2f;
        a.brakeSound = AudioSource.Add(on, JumpSounds.Brake, true, BrakeGain);
        a.brakeSound.GrainRate = 120f;
        a.brakeSound.GrainLength = 0.05f;
        a.brakeSound.FadeIn = 0.25f;
        a.brakeSound.FadeOut = 0.5f;
        a.brakeSound.Smoothing = 0.1f;
        a.greenSound = AudioSource.Add(on, JumpSounds.GreenLight, false, GreenGain);
        // The rush of air on top of the rules' wind: it keeps growing with the speed where their volume has
        // long stopped, so the flight sounds faster than the inrun.
        a.airSound = AudioSource.Add(on, JumpSounds.Wind, true, AirGain);
        a.airSound.Filter = AudioFilter.BandPass;
        a.airSound.Resonance = 0.6f;
        a.airSound.Volume = 0f;
        a.airSound.Cutoff = AirCutoff(0f);
        a.airSound.Pitch = 1.3f;
        a.airSound.Smoothing = 0.15f;
        a.airSound.FadeIn = 0.3f;
        a.airSound.FadeOut = 0.6f;
        a.airSound.PlayOnAwake = true;
        return a;
    }


    /// <summary>The wind's band opens from about 300 Hz at rest to 2.5 kHz at 100 km/h, evenly in octaves.</summary>
    internal static float WindCutoff(float kmh) => 300f * MathF.Pow(2500f / 300f, MathX.Clamp01(kmh / 100f));

    /// <summary>The air layer's level over the game's speed: silent at rest, rising over the whole range to full at
    /// 150 km/h (as the square of the speed, like the power of the air stream's noise).</summary>
    internal static float AirVolume(float kmh) => MathF.Pow(MathX.Clamp01(kmh / 150f), 2f);

    /// <summary>The air layer's band: from 500 Hz at rest to 5 kHz at 150 km/h, evenly in octaves.</summary>
    internal static float AirCutoff(float kmh) => 500f * MathF.Pow(10f, MathX.Clamp01(kmh / 150f));

    /// <summary>Snow grains a second: a few crunches when creeping, a dense scrape at full speed.</summary>
    internal static float SkiGrainRate(float kmh) => MathX.Lerp(6f, 110f, kmh / 100f);

    private HeardRun _run;

    protected override void Awake()
    {
        _gust = new SoundSynth.Drift(SoundRandom.NextSeed());
        JumpEvents.Current.Subscribe(this);
    }

    protected override void OnDestroy() => JumpEvents.Current.Unsubscribe(this);

    public void OnJumpEvent(Jumper jumper, in JumpEvent e)
    {
        if (jumper.GameObject == GameObject) _run.Hear(e);
    }

    protected override void Start()
    {
        _jumper = GetComponent<Jumper>();
        // The start signal and the green-light cue come from the light at the gate.
        if (_jumper?.lightOn is { } lamp)
        {
            if (_jumper.startSound is { } start) Light(start, lamp.Transform);
            if (greenSound != null) Light(greenSound, lamp.Transform);
        }
    }

    private static void Light(AudioSource s, Transform lamp)
    {
        s.Anchor = lamp;
        s.NearDistance = LightNearDistance;
    }

    /// <summary>The light is some 6 m from the eye at the gate: heard at its full level there.</summary>
    internal const float LightNearDistance = 8f;

    protected override void LateUpdate()
    {
        var j = _jumper;
        var rb = j?.Body;
        if (j == null || rb == null) return;
        float dt = Time.UnscaledDeltaTime;
        var v = rb.Velocity;
        // The timbre follows the speed the player sees: while the game clock runs slow in flight, the air and
        // the snow go by at that slower pace too (the jump's own volume and pitch rules stay on game speed).
        float kmh = v.Length() * 3.6f * Time.TimeScale;
        float gust = _gust.Next(dt, 1.6f);

        if (j.windSound is { } wind)
        {
            // Gusts swell the wind and open its band a little; more in flight, where the air is all there is.
            float depth = j.InAir ? 0.5f : 0.3f;
            wind.Gain = WindGain * (1f - depth * 0.5f + depth * gust);
            wind.Cutoff = WindCutoff(kmh) * (0.85f + 0.3f * gust);
        }
        if (j.slideSound is { } ski) ski.GrainRate = SkiGrainRate(kmh);
        if (airSound != null)
        {
            // On the game's speed: the slow motion of the flight does not slow the air down.
            float gameKmh = v.Length() * 3.6f;
            airSound.Volume = AirVolume(gameKmh) * (0.8f + 0.4f * gust);
            airSound.Cutoff = AirCutoff(gameKmh);
        }

        if (_run.LightGreen && !_wasLight) greenSound?.Play();
        _wasLight = _run.LightGreen;

        bool inAir = j.InAir && _run.Phase >= JumpPhase.Flight && !_run.TouchedDown;
        if (inAir)
        {
            // The sink rate that the landing feels: the speed into the slope below, along its normal.
            if (Physics.Raycast(j.Transform.Position, -System.Numerics.Vector3.UnitY, out var ground, 80f, j.GameObject) && ground.Tag == "Land")
                _sinkRate = MathF.Max(0f, -System.Numerics.Vector3.Dot(v, ground.Normal)) * Time.TimeScale;
            if (!_wasInAir) flutterSound?.Play();
            if (flutterSound != null)
            {
                flutterSound.Volume = MathX.Clamp01(kmh / 90f);
                flutterSound.Pitch = 0.85f + 0.3f * MathX.Clamp01(kmh / 100f);
                flutterSound.Cutoff = 450f + 500f * MathX.Clamp01(kmh / 100f) + 200f * gust;
            }
            ShapeTouchdown(j);
        }
        else if (_wasInAir) flutterSound?.Stop();
        _wasInAir = inAir;

        // Braking: once the stop point has set the braking drag, the skis scrape until the jumper stands.
        bool braking = _run.TouchedDown && rb.Drag >= 0.7f && kmh > 2f;
        if (braking && !_braking) brakeSound?.Play();
        else if (!braking && _braking) brakeSound?.Stop();
        if (braking && brakeSound != null)
        {
            brakeSound.Volume = MathX.Clamp01(kmh / 45f);
            brakeSound.Pitch = 0.8f + 0.3f * MathX.Clamp01(kmh / 60f);
        }
        _braking = braking;
    }

    /// <summary>Readies the touchdown for the landing to come: the harder clip without a landing command, and the
    /// faster the sink, the louder and brighter the impact.</summary>
    private void ShapeTouchdown(Jumper j)
    {
        var land = j.landSound;
        if (land == null) return;
        bool telemark = _run.Phase == JumpPhase.Landing;
        var clip = telemark ? JumpSounds.Touchdown : JumpSounds.TouchdownHard;
        if (land.Clip != clip) land.Clip = clip;
        // A soft landing meets the slope at 1-2 m/s, a heavy one at 4 or more.
        float sink = MathX.Clamp01((_sinkRate - 0.8f) / 4f);
        land.Volume = MathX.Lerp(telemark ? 0.75f : 0.85f, 1f, sink);
        land.Cutoff = MathX.Lerp(telemark ? 3500f : 2200f, telemark ? 12000f : 7000f, sink);
    }
}
