using System.Globalization;
using System.Numerics;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The hill's announcer: once the distance panel shows, the loudspeakers call the distance, and once
/// the points show, the points, in the game's language, composed from recorded words. It reads what the panel
/// shows, so it says what the player sees. A call is composed into a buffer made with the scene, so calling
/// allocates nothing.</summary>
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
    /// <summary>The name of the announcer's clips (a call's words are in <see cref="Words"/>).</summary>
    public const string ClipName = "announcer";
    private const float MostSeconds = 6f;

    // One buffer for each call, so the points never overwrite the distance while it is still heard.
    private AudioClip _distanceClip = null!, _pointsClip = null!;
    private readonly List<string> _words = new(16);
    private float _distanceIn = -1f, _pointsIn = -1f, _busyFor = -1f;
    private bool _distanceDone, _pointsDone;

    /// <summary>The words of the latest call, and its language.</summary>
    public IReadOnlyList<string> Words => _words;
    public int WordsLanguage { get; private set; }

    /// <summary>The loudspeakers at <paramref name="position"/>: loud enough to be heard all over the hill.</summary>
    public static Announcer Create(Vector3 position, Crowd? crowd)
    {
        var go = new GameObject("Announcer");
        go.Transform.Position = position;
        var a = go.AddComponent<Announcer>();
        int length = (int)(MostSeconds * VoiceClips.SampleRate);
        a._distanceClip = new AudioClip(ClipName, new float[length], VoiceClips.SampleRate);
        a._pointsClip = new AudioClip(ClipName, new float[length], VoiceClips.SampleRate);
        var v = AudioSource.Add(go, a._distanceClip, false, Gain);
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
                int language = Localization.currentLanguage;
                if (AnnouncerWords.Distance(j.disText.Value, language, _words)) Say(_distanceClip, language);
            }
        }
        if (_distanceDone && !_pointsDone && float.IsFinite(j.ShownPoints) && j.ptsText != null && _busyFor <= 0)
        {
            if (_pointsIn < 0) _pointsIn = PointsPause;
            _pointsIn -= dt;
            if (_pointsIn <= 0)
            {
                _pointsDone = true;
                int language = Localization.currentLanguage;
                if (AnnouncerWords.Points(j.ptsText.Value, language, _words)) Say(_pointsClip, language);
            }
        }
    }

    private void Say(AudioClip clip, int language)
    {
        if (voice == null || !VoiceClips.Compose(_words, language, clip)) return;
        WordsLanguage = language;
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
    public const int SampleRate = 16000;
    private const string Prefix = "SkiJump.Game.voice.";
    private static Dictionary<string, AudioClip>[]? _words;
    // Between words: short, as one speaks a number.
    private const float Gap = 0.035f;

    /// <summary>Each language's words by key, read once.</summary>
    private static Dictionary<string, AudioClip>[] Words
    {
        get
        {
            var w = Volatile.Read(ref _words);
            if (w != null) return w;
            lock (Languages)
            {
                if (_words != null) return _words;
                var made = new Dictionary<string, AudioClip>[Languages.Length];
                for (int i = 0; i < made.Length; i++) made[i] = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
                var asm = typeof(VoiceClips).Assembly;
                foreach (var res in asm.GetManifestResourceNames())
                {
                    if (!res.StartsWith(Prefix, StringComparison.Ordinal) || !res.EndsWith(".wav", StringComparison.Ordinal)) continue;
                    var parts = res[Prefix.Length..^4].Split('.');
                    int lang = parts.Length == 2 ? Array.IndexOf(Languages, parts[0]) : -1;
                    if (lang < 0) continue;
                    using var stream = asm.GetManifestResourceStream(res)!;
                    var clip = WavReader.Read($"voice-{parts[0]}-{parts[1]}", stream);
                    if (clip == null || clip.SampleRate != SampleRate) Log.Warn($"announcer: the word {res} cannot be read");
                    else made[lang][parts[1]] = clip;
                }
                Volatile.Write(ref _words, made);
                return made;
            }
        }
    }

    /// <summary>The word <paramref name="key"/> of language 0 (English) or 1 (Polish), or none if it is not shipped.</summary>
    public static AudioClip? Word(string key, int language)
        => Words[Math.Clamp(language, 0, Languages.Length - 1)].GetValueOrDefault(key);

    /// <summary>Every shipped word, for the tools and the hill's warm-up.</summary>
    public static IEnumerable<AudioClip> All => Words.SelectMany(d => d.Values.OrderBy(c => c.Name, StringComparer.Ordinal));

    /// <summary>Writes the words one after another with a short gap into <paramref name="into"/> (refilled to the
    /// call's length); false, leaving it alone, if a word is missing or the call is longer than the buffer.</summary>
    public static bool Compose(IReadOnlyList<string> words, int language, AudioClip into)
    {
        int gap = (int)(Gap * SampleRate), length = 0;
        for (int i = 0; i < words.Count; i++)
        {
            var c = Word(words[i], language);
            if (c == null) return false;
            length += c.Frames + (i > 0 ? gap : 0);
        }
        if (length == 0 || length > into.Samples.Length || into.SampleRate != SampleRate) return false;
        var s = into.Samples;
        int at = 0;
        for (int i = 0; i < words.Count; i++)
        {
            if (i > 0)
            {
                Array.Clear(s, at, gap);
                at += gap;
            }
            var c = Word(words[i], language)!;
            Array.Copy(c.Samples, 0, s, at, c.Frames);
            at += c.Frames;
        }
        into.Refill(length);
        return true;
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
/// recorded words, in English or Polish. The keys are constants, so a call allocates nothing.</summary>
public static class AnnouncerWords
{
    private static readonly string[] EnOnes =
    {
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten", "eleven", "twelve",
        "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen",
    };
    private static readonly string[] EnTens = { "", "", "twenty", "thirty", "forty", "fifty", "sixty", "seventy", "eighty", "ninety" };
    private static readonly string[] PlOnes =
        { "zero", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "15", "16", "17", "18", "19" };
    private static readonly string[] PlTens = { "", "", "20", "30", "40", "50", "60", "70", "80", "90" };
    private static readonly string[] PlHundreds = { "", "100", "200", "300", "400", "500", "600", "700", "800", "900" };

    /// <summary>Fills <paramref name="words"/> with the distance call; false when the text holds no figure.</summary>
    public static bool Distance(string shown, int language, List<string> words) => Say(shown, language, true, words);

    /// <summary>Fills <paramref name="words"/> with the points call; false when the text holds no figure.</summary>
    public static bool Points(string shown, int language, List<string> words) => Say(shown, language, false, words);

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

    private static bool Say(string shown, int language, bool distance, List<string> w)
    {
        w.Clear();
        if (!Parse(shown, out int whole, out int tenth)) return false;
        if (language == 1)
        {
            Polish(whole, w);
            if (tenth == 0)
            {
                // One metre, two to four metres (not twelve to fourteen), five or more metres.
                int last = whole % 10, lastTwo = whole % 100;
                int form = whole == 1 ? 0 : last is >= 2 and <= 4 && lastTwo is < 12 or > 14 ? 1 : 2;
                w.Add(distance ? form switch { 0 => "metr", 1 => "metry", _ => "metrow" }
                               : form switch { 0 => "punkt", 1 => "punkty", _ => "punktow" });
            }
            else
            {
                // A fraction takes the genitive: "i pół metra", "przecinek sześć punktu".
                if (distance && tenth == 5) w.Add("half");
                else { w.Add("comma"); w.Add(PlOnes[tenth]); }
                w.Add(distance ? "metra" : "punktu");
            }
            return true;
        }
        English(whole, w);
        if (tenth != 0) { w.Add("point"); w.Add(EnOnes[tenth]); }
        w.Add(distance ? "metres" : "points");
        return true;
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
        if (n >= 100) w.Add(PlHundreds[n / 100]);
        n %= 100;
        if (n == 0) return;
        if (n < 20) w.Add(PlOnes[n]);
        else
        {
            w.Add(PlTens[n / 10]);
            if (n % 10 != 0) w.Add(PlOnes[n % 10]);
        }
    }
}
