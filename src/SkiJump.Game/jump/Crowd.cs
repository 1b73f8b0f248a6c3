using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The spectators at the outrun. A murmur all the time; a swell as the jumper flies toward and past the
/// K line; a roar at the touchdown that grows with the distance; cowbells and horns now and then; and a
/// reaction once the points are shown. It only reads the jump, and draws its chance from its own generator so
/// that the jump's random draws stay as they are. Timed by the unscaled clock, like all sound.</summary>
public sealed class Crowd : Component
{
    /// <summary>The hill's K point, metres.</summary>
    public float kPoint = 120f;
    public AudioSource? murmur, cheer, bells, horn, groan;

    internal const float MurmurGain = 0.1f, CheerGain = 0.4f, BellGain = 0.1f, HornGain = 0.13f, GroanGain = 0.24f;

    private SoundSynth.Noise _rng;
    private float _bellIn, _hornIn, _roarLeft, _reactIn = -1f;
    private float _roar;
    private bool _landed, _reacted;

    public static Crowd Create(float kPoint)
    {
        var go = new GameObject("Crowd");
        var c = go.AddComponent<Crowd>();
        c.kPoint = kPoint;
        c.murmur = AudioSource.Add(go, CrowdSounds.Murmur, true, MurmurGain);
        c.murmur.FadeIn = 2f;
        c.murmur.FadeOut = 1f;
        c.murmur.PlayOnAwake = true;
        c.cheer = AudioSource.Add(go, CrowdSounds.Cheer, true, CheerGain);
        c.cheer.Volume = 0f;
        c.cheer.FadeOut = 1f;
        c.cheer.Smoothing = 0.7f;
        c.cheer.PlayOnAwake = true;
        c.bells = AudioSource.Add(go, CrowdSounds.Cowbells, false, BellGain);
        c.horn = AudioSource.Add(go, CrowdSounds.Horn, false, HornGain);
        c.groan = AudioSource.Add(go, CrowdSounds.Groan, false, GroanGain);
        return c;
    }


    protected override void Awake()
    {
        _rng = new SoundSynth.Noise(SoundRandom.NextSeed());
        _bellIn = 1.5f + 3f * Chance();
        _hornIn = 8f + 10f * Chance();
    }

    private float Chance() => 0.5f + 0.5f * _rng.Next();

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        var j = Jumper._this;
        float excite = 0.04f;
        if (j != null)
        {
            if (j.jumpPhase == 1) excite = 0.08f;
            if (j.InAir && !j.TouchedGround && j.jumpPhase >= 2) excite = Swell(FlownDistance(j));
            if (j.TouchedGround && !_landed) Landed(j);
            if (_landed) React(j, dt);
        }
        if (_roarLeft > 0)
        {
            _roarLeft -= dt;
            // Full cry for a while, then down to a contented hum.
            excite = MathF.Max(excite, 0.1f + (_roar - 0.1f) * MathX.Clamp01(_roarLeft / 2.5f));
        }
        else if (_landed) excite = 0.1f;
        if (cheer != null) cheer.Volume = excite;

        _bellIn -= dt;
        if (_bellIn <= 0)
        {
            Ring(0.4f + 0.5f * Chance());
            _bellIn = (_landed ? 1.2f : 2.5f) + 5f * Chance();
        }
        _hornIn -= dt;
        if (_hornIn <= 0)
        {
            Blow(0.5f + 0.4f * Chance());
            _hornIn = 12f + 14f * Chance();
        }
    }

    private static float FlownDistance(Jumper j)
    {
        var marks = j.marksParent?.allMarks;
        int i = j.CurrentMark;
        return marks != null && i >= 0 && i < marks.Length && marks[i] is { } m ? m.distance : 0f;
    }

    /// <summary>Rises from 45 m before the K line to its peak 15 m past it.</summary>
    internal float Swell(float distance)
    {
        float t = MathX.Clamp01((distance - (kPoint - 45f)) / 60f);
        return 0.08f + 0.82f * t * t * (3f - 2f * t);
    }

    private void Landed(Jumper j)
    {
        _landed = true;
        // The roar follows the distance: polite applause short of 70 % of K, full cry from K + 10 m on.
        _roar = MathX.Lerp(0.2f, 1f, (j.distance - 0.7f * kPoint) / (0.3f * kPoint + 10f));
        if (j.FailedTakeoff) _roar = 0.1f;
        _roarLeft = 4f;
        if (j.distance >= kPoint - 5f) { Ring(1f); Blow(0.9f); }
        else if (j.distance < kPoint - 35f) Groan(0.8f);
    }

    /// <summary>The points, once shown, get their answer a moment later: a second cheer, or a groan.</summary>
    private void React(Jumper j, float dt)
    {
        if (_reacted || !float.IsFinite(j.ShownPoints)) return;
        if (_reactIn < 0) _reactIn = 1.2f;
        _reactIn -= dt;
        if (_reactIn > 0) return;
        _reacted = true;
        float pts = j.ShownPoints;
        if (pts >= 110f)
        {
            _roar = MathF.Max(_roar, MathX.Lerp(0.6f, 1f, (pts - 110f) / 30f));
            _roarLeft = 3.5f;
            Ring(0.9f);
        }
        else if (pts < 75f) Groan(0.7f);
        else { _roar = MathF.Max(_roar, 0.45f); _roarLeft = 2.5f; }
    }

    private void Ring(float volume)
    {
        if (bells == null) return;
        bells.Volume = volume;
        bells.Pitch = 0.92f + 0.18f * Chance();
        bells.Play();
    }

    private void Blow(float volume)
    {
        if (horn == null) return;
        horn.Volume = volume;
        horn.Pitch = 0.95f + 0.1f * Chance();
        horn.Play();
    }

    private void Groan(float volume)
    {
        if (groan == null) return;
        groan.Volume = volume;
        groan.Play();
    }
}
