using System.Globalization;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Jump;
using SkiJump.Game.Scenes;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Desktop.Tools;

/// <summary>`sounds --out DIR [--jump] [--measure] [--seed N] [--head-yaw DEG]`: writes every synthesized clip as a
/// 16-bit WAV file, and with --jump the stereo mix of one bot jump rendered offline through the game's own mixer
/// (jump-mix.wav), printing the times of its events as one JSON line. --measure adds a second line with the mix's
/// loudness figures; --seed picks the sound's chance (loop offsets, the crowd's timing); --head-yaw turns the
/// head that hears it. `sounds --pan-check` prints how far the start signal moves between the ears as the head
/// turns at the gate.</summary>
public static class SoundsCommand
{
    public const int SampleRate = 44100;
    private const int Channels = AudioMixer.Channels;

    public static int Run(string[] args)
    {
        string? dir = null;
        bool jump = false, measure = false, panCheck = false;
        int seed = 1;
        float yaw = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out" when i + 1 < args.Length: dir = args[++i]; break;
                case "--jump": jump = true; break;
                case "--measure": measure = true; break;
                case "--pan-check": panCheck = true; break;
                case "--seed" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                    {
                        Console.Error.WriteLine("skijump sounds: --seed takes a whole number");
                        return 2;
                    }
                    break;
                case "--head-yaw" when i + 1 < args.Length:
                    if (!float.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out yaw) || !float.IsFinite(yaw)
                        || MathF.Abs(yaw) > 360f)
                    {
                        Console.Error.WriteLine("skijump sounds: --head-yaw takes degrees from -360 to 360");
                        return 2;
                    }
                    break;
                default:
                    Console.Error.WriteLine($"skijump sounds: unknown or incomplete option '{args[i]}'");
                    return 2;
            }
        }
        if (panCheck && dir == null && !jump && !measure)
        {
            Console.WriteLine(PanCheckJson(PanCheck()));
            return 0;
        }
        if (string.IsNullOrEmpty(dir) || panCheck || (measure && !jump))
        {
            Console.Error.WriteLine("usage: sounds --out DIR [--jump [--measure] [--seed N] [--head-yaw DEG]] | sounds --pan-check");
            return 2;
        }
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var clip in Clips()) File.WriteAllBytes(Path.Combine(dir, clip.Name + ".wav"), Wav.Encode(clip.Samples, clip.SampleRate));
            if (!jump) return 0;
            var mix = RenderJump(seed, headYaw: yaw);
            if (mix == null)
            {
                Console.Error.WriteLine("skijump sounds: the bot's jump did not come to a stop");
                return 1;
            }
            File.WriteAllBytes(Path.Combine(dir, "jump-mix.wav"), Wav.Encode(mix.Samples, SampleRate, Channels));
            Console.WriteLine(mix.EventsJson());
            if (measure)
            {
                Console.WriteLine(mix.Measures().Json());
                Console.WriteLine(CrowdMeasures(seed).Json());
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"skijump sounds: cannot write to {dir}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The head yaws the pan check turns to, degrees.</summary>
    public static readonly float[] PanCheckYaws = { -90f, 0f, 90f };

    public static string PanCheckJson(double[] leftMinusRight)
    {
        var parts = new string[PanCheckYaws.Length];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = $"\"{PanCheckYaws[i].ToString(CultureInfo.InvariantCulture)}\": {leftMinusRight[i].ToString("F2", CultureInfo.InvariantCulture)}";
        return "{" + string.Join(", ", parts) + "}";
    }

    /// <summary>Left minus right loudness (dB) of the start signal alone, heard at the gate of the large hill with the
    /// head turned to each of <see cref="PanCheckYaws"/>.</summary>
    public static double[] PanCheck()
    {
        var result = new double[PanCheckYaws.Length];
        for (int k = 0; k < result.Length; k++)
        {
            var input = new ScriptedInput { HeadEuler = new System.Numerics.Vector3(0, PanCheckYaws[k], 0) };
            var engine = new Engine(input);
            var mixer = new AudioMixer(SampleRate, seed: 1);
            engine.Audio = new OnlyClips(new MixerAudioBackend(mixer), JumpSounds.StartSignal.Name);
            var buffer = new float[SampleRate * Channels];
            try
            {
                GameScenes.Register(engine);
                Jumper._this = null;
                engine.LoadSceneNow(GameScenes.LargeHill);
                engine.RunFrames(3, 0.02f);
                Jumper._this?.startSound?.Play();
                engine.Frame(0.02f);
                mixer.Render(buffer);
            }
            finally { engine.Shutdown(); }
            var (l, r) = Loudness.PerChannel(buffer, SampleRate);
            result[k] = l - r;
        }
        return result;
    }

    /// <summary>The crowd's people (murmur, cheer and applause) and the whole crowd with its whistles, bells and
    /// horns, each rendered alone through the same jump, as the spectrum sees them (left and right summed):
    /// flatness over 50-8000 Hz and the share of the 100-2000 Hz power in narrow lines.</summary>
    public static CrowdFigures CrowdMeasures(int seed)
    {
        (double, double) Of(params string[] names)
        {
            var stem = RenderJump(seed, inner => new OnlyClips(inner, names))!;
            var mono = new float[stem.Samples.Length / Channels];
            for (int i = 0; i < mono.Length; i++) mono[i] = stem.Samples[2 * i] + stem.Samples[2 * i + 1];
            var psd = FlatnessMeter.Frames(mono);
            return (FlatnessMeter.Flatness(psd, SampleRate, 50, 8000), FlatnessMeter.LineShare(psd, SampleRate, 100, 2000));
        }
        var people = Of(CrowdSounds.Murmur.Name, CrowdSounds.Cheer.Name, CrowdSounds.Applause.Name);
        var all = Of(CrowdSounds.All.Select(c => c.Name).ToArray());
        return new CrowdFigures(people.Item1, people.Item2, all.Item1, all.Item2);
    }

    public sealed record CrowdFigures(double PeopleFlatness, double PeopleLineShare, double AllFlatness, double AllLineShare)
    {
        private static string F(double v) => v.ToString("F4", CultureInfo.InvariantCulture);
        public string Json()
            => $"{{\"crowd_flatness\": {F(PeopleFlatness)}, \"crowd_line_share\": {F(PeopleLineShare)}, "
             + $"\"crowd_with_events_flatness\": {F(AllFlatness)}, \"crowd_with_events_line_share\": {F(AllLineShare)}}}";
    }

    /// <summary>How the tools name a call: its language and its words.</summary>
    public static string Call(IReadOnlyList<string> words, int language) => $"{VoiceClips.Languages[language]}: {string.Join(' ', words)}";

    /// <summary>Tells of every clip started, then passes everything on.</summary>
    private sealed class OnPlay(IAudioBackend inner, Action<AudioClip> played) : IAudioBackend
    {
        private readonly Dictionary<object, AudioClip> _clips = new();
        public object? CreateVoice(AudioClip clip, bool loop)
        {
            var v = inner.CreateVoice(clip, loop);
            if (v != null) _clips[v] = clip;
            return v;
        }
        public void Play(object voice)
        {
            if (_clips.TryGetValue(voice, out var clip)) played(clip);
            inner.Play(voice);
        }
        public void Stop(object voice) => inner.Stop(voice);
        public void Configure(object voice, in VoiceSettings settings) => inner.Configure(voice, settings);
        public bool IsPlaying(object voice) => inner.IsPlaying(voice);
        public void ReleaseVoice(object voice) { _clips.Remove(voice); inner.ReleaseVoice(voice); }
        public float MasterVolume { get => inner.MasterVolume; set => inner.MasterVolume = value; }
        public void Update() => inner.Update();
    }

    /// <summary>Passes on only the voices of the named clips (a name ending in * stands for every name it starts):
    /// a stem of the mix.</summary>
    public sealed class OnlyClips(IAudioBackend inner, params string[] names) : IAudioBackend
    {
        private bool Wanted(string name)
            => names.Any(n => n == name || (n.EndsWith('*') && name.StartsWith(n[..^1], StringComparison.Ordinal)));
        public object? CreateVoice(AudioClip clip, bool loop) => Wanted(clip.Name) ? inner.CreateVoice(clip, loop) : null;
        public void Play(object voice) => inner.Play(voice);
        public void Stop(object voice) => inner.Stop(voice);
        public void Configure(object voice, in VoiceSettings settings) => inner.Configure(voice, settings);
        public bool IsPlaying(object voice) => inner.IsPlaying(voice);
        public void ReleaseVoice(object voice) => inner.ReleaseVoice(voice);
        public float MasterVolume { get => inner.MasterVolume; set => inner.MasterVolume = value; }
        public void Update() => inner.Update();
    }

    public static IEnumerable<AudioClip> Clips() => JumpSounds.All.Concat(CrowdSounds.All).Concat(UiSounds.All);

    /// <summary>The stereo mix of one jump (left and right interleaved) and the times (seconds into it) of its events.</summary>
    public sealed class JumpMix(float[] samples, double lightGreen, double start, double takeoff, double touchdown, double stop,
        double distanceShown, string distanceText, IReadOnlyList<(string Clip, double At)> calls)
    {
        /// <summary>When the distance panel appeared, and what it showed.</summary>
        public double DistanceShown { get; } = distanceShown;
        public string DistanceText { get; } = distanceText;
        /// <summary>The announcer's calls: each clip's name (its words) and when it started.</summary>
        public IReadOnlyList<(string Clip, double At)> Calls { get; } = calls;
        public float[] Samples { get; } = samples;
        public double LightGreen { get; } = lightGreen;
        public double Start { get; } = start;
        public double Takeoff { get; } = takeoff;
        public double Touchdown { get; } = touchdown;
        public double Stop { get; } = stop;

        private static string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);

        private string Call(int i) => i < Calls.Count ? F(Calls[i].At) : "null";

        public string EventsJson()
            => $"{{\"light_green\": {F(LightGreen)}, \"start\": {F(Start)}, \"takeoff\": {F(Takeoff)}, \"touchdown\": {F(Touchdown)}, \"stop\": {F(Stop)}, "
             + $"\"distance_shown\": {(double.IsNaN(DistanceShown) ? "null" : F(DistanceShown))}, \"distance_called\": {Call(0)}, \"points_called\": {Call(1)}}}";

        private int At(double seconds) => Math.Clamp((int)(seconds * SampleRate), 0, Samples.Length / Channels);

        private double Lufs(double from, double to) => Loudness.Integrated(Samples, SampleRate, At(from), At(to), Channels);

        /// <summary>The figures the mix is tuned to, with the stretches they compare.</summary>
        public MixMeasures Measures()
        {
            float peak = 0;
            foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The longest run of exact zeros (both channels counted) from the first loop's start (the wind plays
            // from the first frame).
            int run = 0, longest = 0;
            foreach (var s in Samples)
            {
                run = s == 0f ? run + 1 : 0;
                longest = Math.Max(longest, run);
            }
            return new MixMeasures(
                GateBackground: Lufs(LightGreen - 2.0, LightGreen - 0.1),
                StartBeep: Loudness.MaxMomentary(Samples, SampleRate, At(Start), At(Start + 0.8), Channels),
                InrunLastSecond: Lufs(Takeoff - 1.0, Takeoff),
                Flight: Lufs(Takeoff, Touchdown),
                WindBeforeTouchdown: Lufs(Touchdown - 1.0, Touchdown),
                Touchdown: Loudness.MaxMomentary(Samples, SampleRate, At(Touchdown), At(Touchdown + 0.6), Channels),
                Peak: peak,
                LongestZeroRunMs: longest / Channels * 1000.0 / SampleRate,
                Channels: Loudness.PerChannel(Samples, SampleRate));
        }
    }

    public sealed record MixMeasures(double GateBackground, double StartBeep, double InrunLastSecond, double Flight,
        double WindBeforeTouchdown, double Touchdown, float Peak, double LongestZeroRunMs, (double Left, double Right) Channels)
    {
        public double BeepOverGate => StartBeep - GateBackground;
        public double TouchdownOverWind => Touchdown - WindBeforeTouchdown;
        public double FlightOverInrun => Flight - InrunLastSecond;

        private static string F(double v) => v.ToString("F2", CultureInfo.InvariantCulture);

        public string Json()
            => $"{{\"gate_lufs\": {F(GateBackground)}, \"start_beep_lufs\": {F(StartBeep)}, \"beep_over_gate_lu\": {F(BeepOverGate)}, "
             + $"\"inrun_last_s_lufs\": {F(InrunLastSecond)}, \"flight_lufs\": {F(Flight)}, \"flight_over_inrun_lu\": {F(FlightOverInrun)}, "
             + $"\"wind_before_touchdown_lufs\": {F(WindBeforeTouchdown)}, \"touchdown_lufs\": {F(Touchdown)}, \"touchdown_over_wind_lu\": {F(TouchdownOverWind)}, "
             + $"\"peak\": {Peak.ToString("F4", CultureInfo.InvariantCulture)}, \"longest_zero_run_ms\": {F(LongestZeroRunMs)}, "
             + $"\"left_lufs\": {F(Channels.Left)}, \"right_lufs\": {F(Channels.Right)}}}";
    }

    /// <summary>One perfect bot jump in calm wind on the large hill, the game's frames driving the same mixer the
    /// window plays through: after every frame the mixer renders that frame's length of sound. Ends 4 s after the
    /// jumper has stopped (the crowd answers the points); null if the jump never stops. The head is turned by
    /// <paramref name="headYaw"/> degrees throughout; the game speaks <paramref name="language"/> (0 English, 1
    /// Polish). Tests may <paramref name="wrap"/> the backend to watch what the game asks of it or to take a stem.</summary>
    public static JumpMix? RenderJump(int seed = 1, Func<IAudioBackend, IAudioBackend>? wrap = null, float headYaw = 0f, int language = 0)
    {
        var input = new ScriptedInput();
        var engine = new Engine(input);
        // The run's own store in memory: the language is set for this render only.
        engine.Prefs.SetInt(PrefKeys.CurrentLanguage, language);
        var previousRandom = GameRandom.Source;
        SoundRandom.UseSeed((uint)seed * 2654435761u);
        var mixer = new AudioMixer(SampleRate);
        IAudioBackend backend = new MixerAudioBackend(mixer);
        var samples = new List<float>(60 * SampleRate * Channels);
        var calls = new List<(string, double)>();
        backend = new OnPlay(wrap != null ? wrap(backend) : backend, clip =>
        {
            if (clip.Name != Announcer.ClipName || GameObject.FindObjectOfType<Announcer>() is not { } a) return;
            calls.Add((Call(a.Words, a.WordsLanguage), samples.Count / (double)(SampleRate * Channels)));
        });
        engine.Audio = backend;
        var chunk = new float[SampleRate * Channels];
        try
        {
            GameRandom.Source = JumpBot.CalmWind(seed);
            GameScenes.Register(engine);
            Jumper._this = null;
            engine.LoadSceneNow(GameScenes.LargeHill);
            var pilot = new BotPilot(input, Posture.Perfect, 0f, new Random(seed));
            pilot.Begin();
            void Turn() => input.HeadEuler = input.HeadEuler with { Y = headYaw };
            Turn();
            double light = double.NaN, start = double.NaN, takeoff = double.NaN, touchdown = double.NaN, stop = double.NaN, shown = double.NaN;
            string shownText = "";
            double clock = 0;
            for (int frame = 0; frame < 6000; frame++)
            {
                engine.Frame(pilot.NextFrameDelta);
                var j = Jumper._this;
                if (j != null)
                {
                    // The bot leaves the gate a second after the green light, as a player would, so the cue and
                    // the start signal are heard apart.
                    double now = samples.Count / (double)(SampleRate * Channels);
                    if (j.jumpPhase > 0 || (!double.IsNaN(light) && now >= light + 1.0)) pilot.Step(j);
                    Turn();
                    // What a frame starts sounds from the first sample rendered after it.
                    if (double.IsNaN(light) && j.LightChanged) light = now;
                    if (double.IsNaN(start) && j.jumpPhase >= 1) start = now;
                    if (double.IsNaN(takeoff) && j.InAir && j.jumpPhase >= 2) takeoff = now;
                    if (double.IsNaN(touchdown) && j.TouchedGround) touchdown = now;
                    if (double.IsNaN(shown) && j.disPanel is { ActiveSelf: true })
                    {
                        shown = now;
                        shownText = j.disText?.Value ?? "";
                    }
                    if (double.IsNaN(stop) && j.TouchedGround && j.Body != null && j.Body.Velocity.Length() < 0.5f) stop = now;
                }
                clock += Time.UnscaledDeltaTime;
                int want = ((int)Math.Round(clock * SampleRate) - samples.Count / Channels) * Channels;
                var span = chunk.AsSpan(0, Math.Clamp(want, 0, chunk.Length));
                mixer.Render(span);
                foreach (var s in span) samples.Add(s);
                // Until the crowd has answered the points and the announcer has called them.
                if (!double.IsNaN(stop) && clock > stop + 4.0 && (calls.Count >= 2 || clock > stop + 15.0)) break;
            }
            if (double.IsNaN(stop)) return null;
            return new JumpMix(samples.ToArray(), light, start, takeoff, touchdown, stop, shown, shownText, calls);
        }
        finally
        {
            engine.Shutdown();
            GameRandom.Source = previousRandom;
        }
    }
}

/// <summary>16-bit PCM WAV images; several channels come interleaved.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate, int channels = 1)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(b));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(sampleRate); w.Write(sampleRate * 2 * channels); w.Write((short)(2 * channels)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            s = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
            w.Write((short)MathF.Round(s * 32767f));
        }
        return b;
    }
}
