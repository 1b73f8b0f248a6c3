using System.Globalization;
using System.Numerics;
using System.Reflection;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The hill's announcer: once the distance panel shows, the loudspeakers call the distance, and once
/// the points show, the points, in the game's language, composed from recorded words. It reads what the panel
/// shows, so it says what the player sees.</summary>
public sealed class Announcer : Component
{
    public AudioSource? voice;
    /// <summary>The crowd that quietens while a call is made.</summary>
    public Crowd? crowd;

    internal const float Gain = 1.1f;
    /// <summary>Seconds from the distance panel appearing to the call: the touchdown is heard first.</summary>
    internal const float DistanceDelay = 0.6f;
    /// <summary>Seconds of quiet after the distance call before the points may be called.</summary>
    internal const float PointsPause = 0.4f;
    /// <summary>The crowd's level under a call (−5 dB).</summary>
    internal const float Duck = 0.56f;
    /// <summary>The start of every call's clip name; the words follow it.</summary>
    public const string ClipPrefix = "announcer";

    private float _distanceIn = -1f, _pointsIn = -1f, _busyFor = -1f;
    private bool _distanceDone, _pointsDone;

    /// <summary>The loudspeakers at <paramref name="position"/>: loud enough to be heard all over the hill.</summary>
    public static Announcer Create(Vector3 position, Crowd? crowd)
    {
        var go = new GameObject("Announcer");
        go.Transform.Position = position;
        var a = go.AddComponent<Announcer>();
        var v = AudioSource.Add(go, VoiceClips.Silence, false, Gain);
        v.NearDistance = 60f;
        v.DistanceFloor = 0.5f;
        // The words are 16 kHz recordings: nothing of them belongs above 7 kHz.
        v.Filter = AudioFilter.LowPass;
        v.Cutoff = 7000f;
        v.Resonance = 0.7f;
        a.voice = v;
        a.crowd = crowd;
        return a;
    }

    protected override void LateUpdate()
    {
        var j = Jumper._this;
        if (j == null || voice == null) return;
        float dt = Time.UnscaledDeltaTime;
        _busyFor -= dt;
        // From a little before the words to a little after them.
        bool calling = _busyFor > -0.3f || (_distanceIn >= 0 && _distanceIn < 0.3f && !_distanceDone) || (_pointsIn >= 0 && !_pointsDone);
        if (crowd != null) crowd.duck = calling ? Duck : 1f;
        if (!_distanceDone && j.disPanel is { } panel && panel.ActiveSelf && j.disText != null)
        {
            if (_distanceIn < 0) _distanceIn = DistanceDelay;
            _distanceIn -= dt;
            if (_distanceIn <= 0)
            {
                _distanceDone = true;
                Say(AnnouncerWords.Distance(j.disText.Value, Localization.currentLanguage));
            }
        }
        if (_distanceDone && !_pointsDone && float.IsFinite(j.ShownPoints) && j.ptsText != null && _busyFor <= 0)
        {
            if (_pointsIn < 0) _pointsIn = PointsPause;
            _pointsIn -= dt;
            if (_pointsIn <= 0)
            {
                _pointsDone = true;
                Say(AnnouncerWords.Points(j.ptsText.Value, Localization.currentLanguage));
            }
        }
    }

    private void Say(IReadOnlyList<string>? words)
    {
        if (words == null || voice == null) return;
        var clip = VoiceClips.Compose(words, Localization.currentLanguage);
        if (clip == null) return;
        voice.Clip = clip;
        voice.Play();
        _busyFor = clip.Length;
    }
}

/// <summary>The announcer's recorded words (made by scripts/make-voice-clips.sh, shipped inside the game) and the
/// calls composed from them.</summary>
public static class VoiceClips
{
    public static readonly string[] Languages = { "en", "pl" };
    /// <summary>A clip of nothing, for a source that has not spoken yet.</summary>
    internal static readonly AudioClip Silence = new("silence", new float[1], 16000);
    private static readonly Dictionary<string, AudioClip?> Loaded = new();
    // Between words: short, as one speaks a number.
    private const float Gap = 0.035f;

    /// <summary>The word <paramref name="key"/> of language 0 (English) or 1 (Polish), or none if it is not shipped.</summary>
    public static AudioClip? Word(string key, int language)
    {
        string lang = Languages[Math.Clamp(language, 0, Languages.Length - 1)];
        string name = $"SkiJump.Game.voice.{lang}.{key}.wav";
        lock (Loaded)
        {
            if (Loaded.TryGetValue(name, out var clip)) return clip;
            using var stream = typeof(VoiceClips).Assembly.GetManifestResourceStream(name);
            clip = stream == null ? null : WavReader.Read($"voice-{lang}-{key}", stream);
            if (clip == null) Log.Warn($"announcer: no word '{key}' in {lang}");
            Loaded[name] = clip;
            return clip;
        }
    }

    /// <summary>Every shipped word, for the tools and the hill's warm-up.</summary>
    public static IEnumerable<AudioClip> All
    {
        get
        {
            var asm = typeof(VoiceClips).Assembly;
            foreach (var res in asm.GetManifestResourceNames().Order(StringComparer.Ordinal))
            {
                if (!res.StartsWith("SkiJump.Game.voice.", StringComparison.Ordinal) || !res.EndsWith(".wav", StringComparison.Ordinal)) continue;
                var parts = res.Split('.');
                int lang = Array.IndexOf(Languages, parts[3]);
                if (lang >= 0 && Word(parts[4], lang) is { } clip) yield return clip;
            }
        }
    }

    /// <summary>The words one after another with a short gap, as one clip named for its words; none if a word is
    /// missing.</summary>
    public static AudioClip? Compose(IReadOnlyList<string> words, int language)
    {
        var clips = new AudioClip[words.Count];
        int rate = 0, length = 0;
        for (int i = 0; i < words.Count; i++)
        {
            var c = Word(words[i], language);
            if (c == null || (rate != 0 && c.SampleRate != rate)) return null;
            rate = c.SampleRate;
            clips[i] = c;
            length += c.Samples.Length;
        }
        if (rate == 0) return null;
        int gap = (int)(Gap * rate);
        var s = new float[length + gap * Math.Max(0, words.Count - 1)];
        int at = 0;
        foreach (var c in clips)
        {
            Array.Copy(c.Samples, 0, s, at, c.Samples.Length);
            at += c.Samples.Length + gap;
        }
        return new AudioClip($"{Announcer.ClipPrefix}-{Languages[Math.Clamp(language, 0, 1)]}: {string.Join(' ', words)}", s, rate);
    }
}

/// <summary>Reads a mono WAV image of 16-bit PCM or 8-bit G.711 mu-law; anything else (or a damaged image) is none.</summary>
public static class WavReader
{
    public static AudioClip? Read(string name, Stream stream)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Read(name, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    public static AudioClip? Read(string name, ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) return null;
        int format = 0, channels = 0, rate = 0, bits = 0;
        for (int at = 12; at + 8 <= b.Length;)
        {
            var id = b.Slice(at, 4);
            int size = BitConverter.ToInt32(b.Slice(at + 4, 4));
            if (size < 0 || at + 8 + (long)size > b.Length) return null;
            var body = b.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BitConverter.ToInt16(body[..2]);
                channels = BitConverter.ToInt16(body[2..4]);
                rate = BitConverter.ToInt32(body[4..8]);
                bits = BitConverter.ToInt16(body[14..16]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels != 1 || rate <= 0) return null;
                float[] s;
                if (format == 1 && bits == 16)
                {
                    s = new float[size / 2];
                    for (int i = 0; i < s.Length; i++) s[i] = BitConverter.ToInt16(body.Slice(2 * i, 2)) / 32768f;
                }
                else if (format == 7 && bits == 8)
                {
                    s = new float[size];
                    for (int i = 0; i < s.Length; i++) s[i] = MuLaw(body[i]);
                }
                else return null;
                return s.Length == 0 ? null : new AudioClip(name, s, rate);
            }
            at += 8 + size + (size & 1);
        }
        return null;
    }

    /// <summary>One G.711 mu-law byte as a sample in [−1, 1].</summary>
    internal static float MuLaw(byte code)
    {
        int u = ~code & 0xFF;
        int magnitude = ((((u & 0x0F) << 3) + 0x84) << ((u >> 4) & 0x07)) - 0x84;
        return ((u & 0x80) != 0 ? -magnitude : magnitude) / 32768f;
    }
}

/// <summary>What the announcer says for a figure as the panel shows it ("123.5m", "134.6 pts"): the keys of the
/// recorded words, in English or Polish.</summary>
public static class AnnouncerWords
{
    private static readonly string[] EnOnes =
    {
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
        "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    };
    private static readonly string[] EnTens = { "", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety" };

    /// <summary>The distance call, or none when the text holds no figure.</summary>
    public static IReadOnlyList<string>? Distance(string shown, int language)
        => Parse(shown, out int whole, out int tenth) ? Say(whole, tenth, language, distance: true) : null;

    /// <summary>The points call, or none when the text holds no figure.</summary>
    public static IReadOnlyList<string>? Points(string shown, int language)
        => Parse(shown, out int whole, out int tenth) ? Say(whole, tenth, language, distance: false) : null;

    /// <summary>The leading figure of the text, to one decimal: whole part (below 1000) and tenths.</summary>
    internal static bool Parse(string text, out int whole, out int tenth)
    {
        whole = tenth = 0;
        int end = 0;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '.')) end++;
        if (!decimal.TryParse(text.AsSpan(0, end), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)) return false;
        v = Math.Round(v, 1, MidpointRounding.AwayFromZero);
        if (v >= 1000) return false;
        whole = (int)Math.Floor(v);
        tenth = (int)((v - whole) * 10);
        return true;
    }

    private static List<string> Say(int whole, int tenth, int language, bool distance)
    {
        var w = new List<string>(10);
        if (language == 1)
        {
            Polish(whole, w);
            if (tenth == 0)
            {
                // One metre, two to four metres (not twelve to fourteen), five or more metres.
                int last = whole % 10, lastTwo = whole % 100;
                string form = whole == 1 ? "" : last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? "y" : "ow";
                w.Add(distance ? (form == "" ? "metr" : "metr" + form) : (form == "" ? "punkt" : "punkt" + form));
            }
            else
            {
                // A fraction takes the genitive: "i pół metra", "przecinek sześć punktu".
                if (distance && tenth == 5) w.Add("half");
                else { w.Add("comma"); w.Add(tenth.ToString(CultureInfo.InvariantCulture)); }
                w.Add(distance ? "metra" : "punktu");
            }
            return w;
        }
        English(whole, w);
        if (tenth != 0) { w.Add("point"); w.Add(EnOnes[tenth]); }
        w.Add(distance ? "metres" : "points");
        return w;
    }

    private static void English(int n, List<string> w)
    {
        if (n >= 100)
        {
            w.Add(EnOnes[n / 100]);
            w.Add("hundred");
            n %= 100;
            if (n == 0) return;
            w.Add("and");
        }
        if (n < 20) w.Add(EnOnes[n]);
        else
        {
            w.Add(EnTens[n / 10]);
            if (n % 10 != 0) w.Add(EnOnes[n % 10]);
        }
    }

    private static void Polish(int n, List<string> w)
    {
        if (n == 0) { w.Add("zero"); return; }
        if (n >= 100) w.Add((n / 100 * 100).ToString(CultureInfo.InvariantCulture));
        n %= 100;
        if (n == 0) return;
        if (n < 20) w.Add(n.ToString(CultureInfo.InvariantCulture));
        else
        {
            w.Add((n / 10 * 10).ToString(CultureInfo.InvariantCulture));
            if (n % 10 != 0) w.Add((n % 10).ToString(CultureInfo.InvariantCulture));
        }
    }
}
