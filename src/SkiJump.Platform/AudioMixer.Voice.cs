namespace SkiJump.Platform;

// The pool's voices: each reads its clip at its pitch, filters it and writes it into the two channels.
public sealed partial class AudioMixer
{
    internal enum VoiceState { Idle, Playing, Stopping }

    /// <summary>One voice of the pool. Its methods take the mixer's lock; the backend hands it out as the
    /// voice handle of a source.</summary>
    public sealed class Voice
    {
        private readonly AudioMixer _m;
        internal bool InUse;
        internal VoiceState State;
        private AudioClip? _clip;
        private float[] _samples = Array.Empty<float>();
        private int _frames;
        private int _clipRate;
        private bool _loop;
        private double _pos;
        private VoiceSettings _set = VoiceSettings.Default;
        private float _vol, _pitch, _cutoff, _env;
        private bool _releasing;
        // Filter state (topology-preserving state-variable filter) and its coefficients for the current block.
        private float _ic1, _ic2, _g, _k;
        private readonly Grain[] _grains = new Grain[MaxGrains];
        private float _grainClock;
        private double _tailPos;
        private float _tailGain;
        private int _tailLeft, _tailLength;
        // The two channels' gains and delays (in samples) as they glide to the settings, and the voice's recent
        // output they read back from.
        private float _left, _right, _delayL, _delayR;
        private readonly float[] _history = new float[HistoryLength];
        private int _head;

        private struct Grain { public double Pos; public int Age, Length; public bool On; }

        internal Voice(AudioMixer m) => _m = m;

        internal void Reset(AudioClip clip, bool loop)
        {
            InUse = true;
            State = VoiceState.Idle;
            _clip = clip;
            _samples = clip.Samples;
            _frames = clip.Frames;
            _clipRate = clip.SampleRate;
            _loop = loop;
            _set = VoiceSettings.Default;
            _releasing = false;
        }

        public bool IsPlaying { get { lock (_m._lock) return InUse && State != VoiceState.Idle; } }

        public void Configure(in VoiceSettings s)
        {
            lock (_m._lock)
            {
                _set = s;
                _set.Volume = float.IsFinite(s.Volume) ? Math.Clamp(s.Volume, 0f, 4f) : 0f;
                _set.Pitch = float.IsFinite(s.Pitch) ? Math.Clamp(s.Pitch, 0.05f, 4f) : 1f;
                _set.Cutoff = float.IsFinite(s.Cutoff) ? Math.Clamp(s.Cutoff, 20f, _m.SampleRate * 0.45f) : 1000f;
                _set.Resonance = float.IsFinite(s.Resonance) ? Math.Clamp(s.Resonance, 0.3f, 20f) : 0.7f;
                _set.GrainRate = float.IsFinite(s.GrainRate) ? Math.Clamp(s.GrainRate, 0f, 400f) : 0f;
                _set.GrainLength = float.IsFinite(s.GrainLength) ? Math.Clamp(s.GrainLength, 0.002f, 1f) : 0.05f;
                _set.FadeIn = Seconds(s.FadeIn, 0.003f);
                _set.FadeOut = Seconds(s.FadeOut, 0.01f);
                _set.Smoothing = Seconds(s.Smoothing, 0.005f);
                _set.Left = float.IsFinite(s.Left) ? Math.Clamp(s.Left, 0f, 4f) : 0f;
                _set.Right = float.IsFinite(s.Right) ? Math.Clamp(s.Right, 0f, 4f) : 0f;
                float most = (HistoryLength - 2f) / _m.SampleRate;
                _set.DelayLeft = float.IsFinite(s.DelayLeft) ? Math.Clamp(s.DelayLeft, 0f, most) : 0f;
                _set.DelayRight = float.IsFinite(s.DelayRight) ? Math.Clamp(s.DelayRight, 0f, most) : 0f;
                if (State != VoiceState.Idle) return;
                // Not sounding: start from the targets instead of gliding up from old values.
                StartAtTargets();
            }
        }

        private void StartAtTargets()
        {
            _vol = _set.Volume; _pitch = _set.Pitch; _cutoff = _set.Cutoff;
            _left = _set.Left; _right = _set.Right;
            _delayL = _set.DelayLeft * _m.SampleRate; _delayR = _set.DelayRight * _m.SampleRate;
        }

        private static float Seconds(float value, float fallback) => float.IsFinite(value) ? Math.Clamp(value, 0.001f, 10f) : fallback;

        /// <summary>Starts from the top (a one-shot) or at a random place (a loop), fading in.</summary>
        public void Play()
        {
            lock (_m._lock)
            {
                if (!InUse) return;
                if (State != VoiceState.Idle)
                {
                    // Started again while sounding (a bell rung twice): the old sound fades out under the new one
                    // over a few milliseconds instead of jumping to the clip's first sample.
                    _tailPos = _pos;
                    _tailGain = _vol * _env;
                    _tailLeft = _tailLength = Math.Max(1, (int)(0.004f * _m.SampleRate));
                }
                else
                {
                    _ic1 = _ic2 = 0f;
                    StartAtTargets();
                    Array.Clear(_history);
                    _grainClock = 1f; // the first grain at once
                    for (int i = 0; i < _grains.Length; i++) _grains[i].On = false;
                }
                // A reused clip may have been refilled since the last play.
                if (_clip != null) _frames = Math.Max(1, _clip.Frames);
                _pos = _loop ? _m.NextRandom() * _frames : 0;
                _env = 0f;
                State = VoiceState.Playing;
            }
        }

        /// <summary>Fades out over the voice's fade-out time, then falls silent.</summary>
        public void Stop()
        {
            lock (_m._lock)
                if (State == VoiceState.Playing) State = VoiceState.Stopping;
        }

        /// <summary>Gives the voice back to the pool once it has faded out (a scene change never cuts a sound off).</summary>
        public void Release()
        {
            lock (_m._lock)
            {
                if (!InUse) return;
                _releasing = true;
                if (State == VoiceState.Playing) State = VoiceState.Stopping;
                if (State == VoiceState.Idle) Free();
            }
        }

        private void Free()
        {
            InUse = false;
            _releasing = false;
            _samples = Array.Empty<float>();
            _clip = null;
        }

        /// <summary>Mixes this voice in and frees it when it has ended after a release.</summary>
        internal void Mix(Span<float> output)
        {
            MixInto(output);
            if (State == VoiceState.Idle && _releasing) Free();
        }

        private void MixInto(Span<float> output)
        {
            int sr = _m.SampleRate;
            float step = 1f - MathF.Exp(-1f / (MathF.Max(0.001f, _set.Smoothing) * sr));
            // The place glides on its own short time: a turn of the head is heard at once, yet never as a step.
            float placeStep = 1f - MathF.Exp(-1f / (0.012f * sr));
            float fadeIn = 1f / (MathF.Max(0.001f, _set.FadeIn) * sr);
            float fadeOut = 1f / (MathF.Max(0.001f, _set.FadeOut) * sr);
            double rate = (double)_clipRate / sr;
            int n = _frames;
            bool granular = _set.GrainRate > 0;
            int frames = output.Length / 2;
            float targetL = _set.DelayLeft * sr, targetR = _set.DelayRight * sr;
            for (int start = 0; start < frames; start += ControlBlock)
            {
                int end = Math.Min(frames, start + ControlBlock);
                // The cutoff glides in octaves, so a sweep sounds even from low to high.
                float blockStep = 1f - MathF.Pow(1f - step, end - start);
                _cutoff *= MathF.Pow(_set.Cutoff / _cutoff, blockStep);
                _pitch += (_set.Pitch - _pitch) * blockStep;
                float placeBlock = 1f - MathF.Pow(1f - placeStep, end - start);
                _delayL += (targetL - _delayL) * placeBlock;
                _delayR += (targetR - _delayR) * placeBlock;
                int dl = (int)_delayL, dr = (int)_delayR;
                float fl = _delayL - dl, fr = _delayR - dr;
                if (_set.Filter != AudioFilter.None)
                {
                    _g = MathF.Tan(MathF.PI * MathF.Min(_cutoff, sr * 0.45f) / sr);
                    _k = 1f / _set.Resonance;
                }
                double inc = rate * _pitch;
                for (int i = start; i < end; i++)
                {
                    float x;
                    if (granular) x = NextGrainSample(inc, sr);
                    else
                    {
                        if (_pos >= n)
                        {
                            if (!_loop) { State = VoiceState.Idle; return; }
                            _pos -= n * Math.Floor(_pos / n);
                        }
                        int i0 = (int)_pos;
                        float frac = (float)(_pos - i0);
                        int i1 = i0 + 1 < n ? i0 + 1 : _loop ? 0 : i0;
                        x = _samples[i0] + (_samples[i1] - _samples[i0]) * frac;
                        _pos += inc;
                    }
                    if (_set.Filter != AudioFilter.None) x = Filter(x);
                    _vol += (_set.Volume - _vol) * step;
                    if (State == VoiceState.Stopping)
                    {
                        _env -= fadeOut;
                        if (_env <= 0f) { _env = 0f; State = VoiceState.Idle; return; }
                    }
                    else if (_env < 1f) _env = MathF.Min(1f, _env + fadeIn);
                    float y = x * _vol * _env;
                    if (_tailLeft > 0 && !granular)
                    {
                        int t0 = (int)_tailPos;
                        if (t0 < n) y += _samples[t0] * _tailGain * (_tailLeft / (float)_tailLength);
                        _tailPos += inc;
                        if (_loop && _tailPos >= n) _tailPos -= n;
                        _tailLeft--;
                    }
                    _head = (_head + 1) & (HistoryLength - 1);
                    _history[_head] = y;
                    _left += (_set.Left - _left) * placeStep;
                    _right += (_set.Right - _right) * placeStep;
                    output[2 * i] += _left * Delayed(dl, fl);
                    output[2 * i + 1] += _right * Delayed(dr, fr);
                }
            }
        }

        /// <summary>The voice's output <paramref name="whole"/> + <paramref name="frac"/> samples ago.</summary>
        private float Delayed(int whole, float frac)
        {
            const int mask = HistoryLength - 1;
            float a = _history[(_head - whole) & mask];
            if (frac == 0f) return a;
            return a + (_history[(_head - whole - 1) & mask] - a) * frac;
        }

        private float Filter(float x)
        {
            float v3 = x - _ic2;
            float v1 = (_ic1 + _g * v3) / (1f + _g * (_g + _k));
            float v2 = _ic2 + _g * v1;
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return _set.Filter switch
            {
                AudioFilter.LowPass => v2,
                AudioFilter.BandPass => v1 * _k, // unity gain at the centre
                _ => x - _k * v1 - v2,
            };
        }

        /// <summary>Grains: short windowed pieces read from random places of the clip, started at the grain
        /// rate with a little jitter so they never fall into a rhythm.</summary>
        private float NextGrainSample(double inc, int sr)
        {
            _grainClock += _set.GrainRate / sr;
            if (_grainClock >= 1f)
            {
                _grainClock -= 1f + 0.6f * (_m.NextRandom() - 0.5f);
                for (int g = 0; g < _grains.Length; g++)
                {
                    if (_grains[g].On) continue;
                    int len = (int)(_set.GrainLength * sr * (0.7f + 0.6f * _m.NextRandom()));
                    _grains[g] = new Grain { On = true, Age = 0, Length = Math.Max(8, len), Pos = _m.NextRandom() * _frames };
                    break;
                }
            }
            int n = _frames;
            float sum = 0f;
            for (int g = 0; g < _grains.Length; g++)
            {
                ref var gr = ref _grains[g];
                if (!gr.On) continue;
                float t = gr.Age / (float)gr.Length;
                // A quick rise and a longer fall, like a crunch.
                float w = t < 0.15f ? t / 0.15f : (1f - t) / 0.85f;
                int i0 = (int)gr.Pos % n;
                sum += _samples[i0] * w * w;
                gr.Pos += inc;
                if (gr.Pos >= n) gr.Pos -= n;
                if (++gr.Age >= gr.Length) gr.On = false;
            }
            return sum;
        }
    }
}
