using System.Numerics;
using SkiJump.Game.Jump.Hud;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The spectators in the stands on both sides of the outrun. Each stand murmurs all the time from the
/// point of it nearest the listener, so the crowd is far below at the gate and swells as the jumper passes it;
/// it cheers as the jumper flies toward and past the K line, roars at the touchdown by the distance, and answers
/// the points. Applause, whistles, cowbells and horns sound now and then from random places in the stands. It
/// only reads the jump, and draws its chance from its own generator so that the jump's random draws stay as they
/// are. Timed by the unscaled clock, like all sound.</summary>
public sealed class Crowd : Component, IJumpListener
{
    /// <summary>The hill's K point, metres.</summary>
    public float kPoint = 120f;
    public AudioSource? bells, horn, groan, applause, whistle;
    /// <summary>The stands' level under the announcer: below 1 while a call is made, so the words carry.</summary>
    public float duck = 1f;

    internal const float MurmurGain = 0.14f, CheerGain = 0.42f, BellGain = 0.07f, HornGain = 0.1f, GroanGain = 0.24f,
        ApplauseGain = 0.3f, WhistleGain = 0.05f;
    /// <summary>A stand is a crowd of hundreds: heard at full level within this many metres of its nearest part,
    /// falling off beyond, and never below the floor (a crowd carries up the hill).</summary>
    internal const float NearDistance = 40f, Floor = 0.25f;

    private sealed class Stand
    {
        public Vector3 From, To;
        public GameObject Place = null!;
        public AudioSource Murmur = null!, Cheer = null!;
    }

    private readonly Stand[] _stands = new Stand[2];
    private SoundSynth.Noise _rng;
    private float _bellIn, _hornIn, _whistleIn, _roarLeft, _reactIn = -1f;
    private float _roar;
    private bool _landed, _reacted;

    /// <summary>The crowd in stands along the given lines (each from one end to the other).</summary>
    public static Crowd Create(float kPoint, (Vector3 From, Vector3 To) left, (Vector3 From, Vector3 To) right)
    {
        var go = new GameObject("Crowd");
        var c = go.AddComponent<Crowd>();
        c.kPoint = kPoint;
        c._stands[0] = MakeStand(go, "StandLeft", left);
        c._stands[1] = MakeStand(go, "StandRight", right);
        c.bells = Event(go, "Cowbells", CrowdSounds.Cowbells, BellGain);
        c.horn = Event(go, "Horn", CrowdSounds.Horn, HornGain);
        c.groan = Event(go, "Groan", CrowdSounds.Groan, GroanGain);
        c.applause = Event(go, "Applause", CrowdSounds.Applause, ApplauseGain);
        c.whistle = Event(go, "Whistle", CrowdSounds.Whistle, WhistleGain);
        return c;
    }

    private static Stand MakeStand(GameObject crowd, string name, (Vector3 From, Vector3 To) line)
    {
        var place = new GameObject(name, crowd.Transform);
        place.Transform.Position = (line.From + line.To) / 2;
        var murmur = Spread(AudioSource.Add(place, CrowdSounds.Murmur, true, MurmurGain));
        murmur.FadeIn = 0.8f;
        murmur.FadeOut = 1f;
        murmur.Smoothing = 0.2f;
        murmur.PlayOnAwake = true;
        var cheer = Spread(AudioSource.Add(place, CrowdSounds.Cheer, true, CheerGain));
        cheer.Volume = 0f;
        cheer.FadeOut = 1f;
        cheer.Smoothing = 0.7f;
        cheer.PlayOnAwake = true;
        return new Stand { From = line.From, To = line.To, Place = place, Murmur = murmur, Cheer = cheer };
    }

    /// <summary>A one-shot of the crowd on its own object, which is moved to a random seat when it sounds.</summary>
    private static AudioSource Event(GameObject crowd, string name, AudioClip clip, float gain)
        => Spread(AudioSource.Add(new GameObject(name, crowd.Transform), clip, false, gain));

    private static AudioSource Spread(AudioSource s)
    {
        s.NearDistance = NearDistance;
        s.DistanceFloor = Floor;
        return s;
    }

    protected override void Awake()
    {
        _rng = new SoundSynth.Noise(SoundRandom.NextSeed());
        _bellIn = 1.5f + 3f * Chance();
        _hornIn = 8f + 10f * Chance();
        _whistleIn = 4f + 6f * Chance();
        JumpEvents.Current.Subscribe(this);
    }

    protected override void OnDestroy() => JumpEvents.Current.Unsubscribe(this);

    private HeardRun _run;

    public void OnJumpEvent(Jumper jumper, in JumpEvent e)
    {
        if (jumper == Jumper._this) _run.Hear(e);
    }

    private float Chance() => 0.5f + 0.5f * _rng.Next();

    protected override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        // Each stand is heard from its part nearest the head.
        if (SoundSpace.Find() is { } ear)
            foreach (var s in _stands)
                if (s != null) s.Place.Transform.Position = Nearest(s.From, s.To, ear.Position);

        var j = Jumper._this;
        float excite = 0.04f;
        if (j != null)
        {
            if (_run.Phase == JumpPhase.Inrun) excite = 0.08f;
            if (j.InAir && !_run.TouchedDown && _run.Phase >= JumpPhase.Flight) excite = Swell(FlownDistance(j));
            if (_run.TouchedDown && !_landed) Landed(j);
            if (_landed) React(j, dt);
        }
        if (_roarLeft > 0)
        {
            _roarLeft -= dt;
            // Full cry for a while, then down to a contented hum.
            excite = MathF.Max(excite, 0.1f + (_roar - 0.1f) * MathX.Clamp01(_roarLeft / 2.5f));
        }
        else if (_landed) excite = 0.1f;
        foreach (var s in _stands)
        {
            if (s == null) continue;
            s.Cheer.Volume = excite;
            s.Cheer.Gain = CheerGain * duck;
            s.Murmur.Gain = MurmurGain * duck;
        }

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
        _whistleIn -= dt;
        if (_whistleIn <= 0)
        {
            Sound(whistle, 0.5f + 0.5f * Chance(), 0.9f + 0.2f * Chance());
            _whistleIn = (_landed ? 1.5f : 5f) + 8f * Chance();
        }
    }

    /// <summary>The point of the segment from <paramref name="a"/> to <paramref name="b"/> nearest <paramref name="p"/>.</summary>
    internal static Vector3 Nearest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0 ? MathX.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
        return a + ab * t;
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
        if (j.distance >= kPoint - 5f) { Ring(1f); Blow(0.9f); Sound(applause, 1f, 1f); }
        else if (j.distance < kPoint - 35f) Sound(groan, 0.8f, 1f);
        else Sound(applause, 0.6f, 1f);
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
            Sound(applause, 0.9f, 1.05f);
        }
        else if (pts < 75f) Sound(groan, 0.7f, 1f);
        else { _roar = MathF.Max(_roar, 0.45f); _roarLeft = 2.5f; Sound(applause, 0.5f, 1f); }
    }

    private void Ring(float volume) => Sound(bells, volume, 0.92f + 0.18f * Chance());

    private void Blow(float volume) => Sound(horn, volume, 0.95f + 0.1f * Chance());

    /// <summary>Plays a crowd one-shot from a random seat of a random stand.</summary>
    private void Sound(AudioSource? s, float volume, float pitch)
    {
        if (s == null) return;
        var stand = _stands[Chance() < 0.5f ? 0 : 1];
        if (stand != null) s.Transform.Position = Vector3.Lerp(stand.From, stand.To, Chance());
        s.Volume = volume;
        s.Pitch = pitch;
        s.Play();
    }
}
