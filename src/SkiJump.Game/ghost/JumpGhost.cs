using System.Globalization;
using System.Numerics;
using System.Text;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Platform;

namespace SkiJump.Game.Ghost;

/// <summary>The recording of the player's best jump on a hill: its pose at every physics step from the run's start.
/// Text form, one entry a line after the header:
///   hill NAME          (percent-escaped)
///   distance METRES
///   steps N
///   N lines "p" and the step's 36 numbers: position (3), rotation (4), the skis' node (4), the left ski's
///   position (3) and rotation (4), the right ski's (3, 4), the head (4) and the body's posture (7).
/// Numbers are written so that they read back exactly.</summary>
public sealed class JumpGhost
{
    public const string Header = "skijump-ghost 1";
    private const int Numbers = 36;

    public string Hill { get; private set; }
    public float Distance { get; private set; }
    // A hill's own recording once its jump has ended (nothing writes it then), or the steps read from a file.
    private readonly JumpRecording _frames;

    /// <summary>The ghost of a jump recorded in <paramref name="frames"/>, which must not change afterwards.</summary>
    public JumpGhost(string hill, float distance, JumpRecording frames)
    {
        Hill = hill;
        Distance = distance;
        _frames = frames;
    }

    /// <summary>Names the jump its recording holds, once it has ended: a hill makes its ghost with the scene, so
    /// that its new best becomes the ghost without making anything in that frame.</summary>
    public void Name(string hill, float distance)
    {
        Hill = hill;
        Distance = distance;
    }

    public int Steps => _frames.Count;
    public ref readonly ReplayFrame this[int step] => ref _frames[step];

    /// <summary>The pose at a fractional step, clamped to the steps there are.</summary>
    public ReplayFrame Sample(float step) => _frames.Sample(step);

    /// <summary>The text form (runs on the file writer's thread).</summary>
    public byte[] Serialize()
    {
        var sb = new StringBuilder(64 + _frames.Count * 400);
        sb.Append(Header).Append('\n');
        TextEscape.EscapeInto(sb.Append("hill "), Hill).Append('\n');
        sb.Append("distance ").Append(Distance.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("steps ").Append(_frames.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Span<float> v = stackalloc float[Numbers];
        for (int s = 0; s < _frames.Count; s++)
        {
            Flatten(_frames[s], v);
            sb.Append('p');
            foreach (float x in v) sb.Append(' ').Append(x.ToString("R", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>Reads a ghost; null when the lines are not a whole ghost (<paramref name="why"/> says what is wrong):
    /// a ghost is shown whole or not at all.</summary>
    public static JumpGhost? Parse(IReadOnlyList<TextLine> lines, out string why)
    {
        why = "";
        if (lines.Count < 4 || lines[0].Text != Header) { why = "it is not a ghost of this version"; return null; }
        if (lines[1].Text is not { } h || !h.StartsWith("hill ", StringComparison.Ordinal) || !TextEscape.TryUnescape(h[5..], out var hill))
        { why = "line 2 is damaged"; return null; }
        if (!TryNumber(lines[2].Text, "distance ", out float distance) || !(distance > 0))
        { why = "line 3 is damaged"; return null; }
        if (lines[3].Text is not { } s || !s.StartsWith("steps ", StringComparison.Ordinal)
            || !int.TryParse(s.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int steps) || steps < 1)
        { why = "line 4 is damaged"; return null; }
        // Only the line break may follow the last step.
        int end = lines.Count;
        while (end > 4 && lines[end - 1].Text is { Length: 0 }) end--;
        if (end - 4 != steps) { why = string.Create(CultureInfo.InvariantCulture, $"it holds {end - 4} of its {steps} steps"); return null; }

        var frames = new JumpRecording(steps);
        Span<float> v = stackalloc float[Numbers];
        for (int i = 0; i < steps; i++)
        {
            var line = lines[4 + i];
            if (!TryStep(line.Text, v)) { why = string.Create(CultureInfo.InvariantCulture, $"line {line.Number} is damaged"); return null; }
            frames.Add(Unflatten(v));
        }
        return new JumpGhost(hill, distance, frames);
    }

    private static bool TryNumber(string? line, string key, out float v)
    {
        v = 0;
        return line != null && line.StartsWith(key, StringComparison.Ordinal)
            && float.TryParse(line.AsSpan(key.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
    }

    private static bool TryStep(string? line, Span<float> v)
    {
        if (line == null || !line.StartsWith("p ", StringComparison.Ordinal)) return false;
        var rest = line.AsSpan(2);
        for (int k = 0; k < Numbers; k++)
        {
            int blank = rest.IndexOf(' ');
            var field = blank < 0 ? rest : rest[..blank];
            // A position beyond any hill, or a turn or posture out of all reason, is damage.
            if (!float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || !float.IsFinite(v[k]) || MathF.Abs(v[k]) > 100_000f)
                return false;
            if (blank < 0) return k == Numbers - 1;
            rest = rest[(blank + 1)..];
        }
        return false;
    }

    private static void Flatten(in ReplayFrame f, Span<float> v)
    {
        int i = 0;
        void V3(Span<float> s, Vector3 x) { s[i++] = x.X; s[i++] = x.Y; s[i++] = x.Z; }
        void Q(Span<float> s, Quaternion q) { s[i++] = q.X; s[i++] = q.Y; s[i++] = q.Z; s[i++] = q.W; }
        V3(v, f.Position); Q(v, f.Rotation); Q(v, f.Skis);
        V3(v, f.SkiLPosition); Q(v, f.SkiLRotation); V3(v, f.SkiRPosition); Q(v, f.SkiRRotation); Q(v, f.Head);
        var b = f.Body;
        v[i++] = b.HipHeight; v[i++] = b.HipBack; v[i++] = b.Torso; v[i++] = b.HeadLift;
        v[i++] = b.UpperArm; v[i++] = b.Forearm; v[i++] = b.ArmSpread;
    }

    private static ReplayFrame Unflatten(ReadOnlySpan<float> v)
    {
        int i = 0;
        Vector3 V3(ReadOnlySpan<float> s) => new(s[i++], s[i++], s[i++]);
        Quaternion Q(ReadOnlySpan<float> s) => new(s[i++], s[i++], s[i++], s[i++]);
        var f = new ReplayFrame { Position = V3(v), Rotation = Q(v), Skis = Q(v) };
        f.SkiLPosition = V3(v); f.SkiLRotation = Q(v); f.SkiRPosition = V3(v); f.SkiRRotation = Q(v); f.Head = Q(v);
        f.Body = new BodyPose(v[i], v[i + 1], v[i + 2], v[i + 3], v[i + 4], v[i + 5], v[i + 6]);
        return f;
    }
}
