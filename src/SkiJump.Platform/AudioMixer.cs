namespace SkiJump.Platform;

/// <summary>A small stereo software mixer: a fixed pool of voices, each reading its clip (circularly when it loops)
/// at its own pitch, through its own filter and gain ramps, then into the two channels with its own gains and
/// interaural delay, summed under a master gain and a linked soft limiter. The game thread configures voices;
/// <see cref="Render"/> runs wherever the output wants samples (a device's audio thread, or a file written
/// offline) and never allocates. One lock guards the voices; the game thread holds it only to copy a few numbers.</summary>
public sealed partial class AudioMixer
{
    public const int MaxVoices = 48;
    public const int Channels = 2;
    private const int MaxGrains = 12;
    // Each voice keeps this many of its last samples for the interaural delay (a power of two, well over 0.7 ms).
    private const int HistoryLength = 64;
    // Filter coefficients and ramps are worked out once per block of this many samples.
    private const int ControlBlock = 32;

    public int SampleRate { get; }
    private readonly object _lock = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private uint _rng;
    private float _master = 1f, _masterNow = 1f;
    private float _limiterGain = 1f;

    public AudioMixer(int sampleRate = 44100, uint seed = 0)
    {
        SampleRate = sampleRate;
        _rng = seed != 0 ? seed : SoundRandom.NextSeed();
        for (int i = 0; i < MaxVoices; i++) _voices[i] = new Voice(this);
    }

    /// <summary>The player's volume, 0 to 1, applied to the whole mix before the limiter.</summary>
    public float MasterVolume
    {
        get => _master;
        set { lock (_lock) _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    }

    /// <summary>A voice from the pool for <paramref name="clip"/>, or none when all are taken.</summary>
    public Voice? Acquire(AudioClip clip, bool loop)
    {
        if (clip.Samples.Length == 0) return null;
        lock (_lock)
        {
            foreach (var v in _voices)
            {
                if (v.InUse) continue;
                v.Reset(clip, loop);
                return v;
            }
        }
        return null;
    }

    private float NextRandom()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / (1 << 24));
    }

    /// <summary>Fills <paramref name="output"/> with the stereo mix, left and right samples interleaved (an odd
    /// last sample is left silent), always within [−1, 1].</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        output = output[..(output.Length & ~1)];
        lock (_lock)
        {
            foreach (var v in _voices)
                if (v.InUse && v.State != VoiceState.Idle) v.Mix(output);
            float masterStep = 1f - MathF.Exp(-1f / (0.02f * SampleRate));
            float release = MathF.Exp(-1f / (0.15f * SampleRate));
            float attack = 1f - MathF.Exp(-1f / (0.0008f * SampleRate));
            for (int i = 0; i < output.Length; i += 2)
            {
                _masterNow += (_master - _masterNow) * masterStep;
                float l = output[i] * _masterNow, r = output[i + 1] * _masterNow;
                // Peak limiter, one gain for both channels so the image stays put: it dives quickly where the
                // mix would pass the threshold and recovers slowly.
                float a = MathF.Max(MathF.Abs(l), MathF.Abs(r));
                float want = a > LimitThreshold ? LimitThreshold / a : 1f;
                _limiterGain = want < _limiterGain
                    ? _limiterGain + (want - _limiterGain) * attack
                    : want + (_limiterGain - want) * release;
                output[i] = SoftClip(l * _limiterGain);
                output[i + 1] = SoftClip(r * _limiterGain);
            }
        }
    }

    private const float LimitThreshold = 0.8f;

    /// <summary>Linear below the knee, then bending toward ±1 without ever reaching it.</summary>
    internal static float SoftClip(float x)
    {
        const float knee = 0.85f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        if (!float.IsFinite(a)) return 0f;
        float y = knee + (1f - knee) * MathF.Tanh((a - knee) / (1f - knee));
        return MathF.Min(y, 0.9999f) * MathF.Sign(x);
    }
}
