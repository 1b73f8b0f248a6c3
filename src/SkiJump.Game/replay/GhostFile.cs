using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using SkiJump.Game.Jump;

namespace SkiJump.Game.Replay;

/// <summary>The file form of a ghost: the recording of one jump as <see cref="JumpRecorder"/> made it.
/// A text header line <c>skijump-ghost 1</c>, then little-endian binary: the steps of the run before the first
/// kept one (int32; a jump longer than the recording's room lost its top of the inrun), the count of steps
/// (int32), the jump's distance (float32), every step's pose as <see cref="FloatsPerStep"/> float32 values, and an
/// FNV-1a hash (uint32) of everything after the header. Binary, because a minute of steps as text would outgrow
/// the file store's cap.</summary>
public static class GhostFile
{
    public const string Header = "skijump-ghost 1";
    public const int FloatsPerStep = 3 + 4 + 4 + 3 + 3 + 4 + 4 + 4 + 7;
    private const int FixedBytes = 4 + 4 + 4;
    private static readonly byte[] HeaderLine = Encoding.ASCII.GetBytes(Header + "\n");
    private static readonly byte[] HeaderPrefix = Encoding.ASCII.GetBytes("skijump-ghost ");

    /// <summary>A ghost as read: the distance, the steps before the first kept one, and the steps in <c>into</c>.</summary>
    public readonly record struct Info(float Distance, int FirstStep);

    public static int SizeFor(int steps) => HeaderLine.Length + FixedBytes + steps * FloatsPerStep * 4 + 4;

    /// <summary>The file's bytes for <paramref name="rec"/>, whose first step is step <paramref name="firstStep"/> of the run.</summary>
    public static byte[] Write(JumpRecording rec, float distance, int firstStep)
    {
        var data = new byte[SizeFor(rec.Count)];
        Write(rec, distance, firstStep, data);
        return data;
    }

    /// <summary>As <see cref="Write(JumpRecording, float, int)"/>, into <paramref name="data"/> (at least
    /// <see cref="SizeFor"/> the steps long); returns the length.</summary>
    public static int Write(JumpRecording rec, float distance, int firstStep, Span<byte> data)
    {
        HeaderLine.CopyTo(data);
        var body = data[HeaderLine.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(body, firstStep);
        BinaryPrimitives.WriteInt32LittleEndian(body[4..], rec.Count);
        BinaryPrimitives.WriteSingleLittleEndian(body[8..], distance);
        int at = FixedBytes;
        Span<float> v = stackalloc float[FloatsPerStep];
        for (int i = 0; i < rec.Count; i++)
        {
            Pack(rec[i], v);
            for (int k = 0; k < FloatsPerStep; k++, at += 4) BinaryPrimitives.WriteSingleLittleEndian(body[at..], v[k]);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(body[at..], Hash(body[..at]));
        return SizeFor(rec.Count);
    }

    /// <summary>Reads <paramref name="data"/> into <paramref name="into"/> (cleared first). False, with the reason, for
    /// anything but a whole ghost of this version; <paramref name="into"/> is then empty.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, JumpRecording into, out Info info, out string why)
    {
        into.Clear();
        info = default;
        if (!data.StartsWith(HeaderLine))
        {
            why = data.StartsWith(HeaderPrefix) ? "it is of another version" : "it is not a ghost";
            return false;
        }
        var body = data[HeaderLine.Length..];
        if (body.Length < FixedBytes + 4) { why = "it is cut short"; return false; }
        int first = BinaryPrimitives.ReadInt32LittleEndian(body);
        int count = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
        float distance = BinaryPrimitives.ReadSingleLittleEndian(body[8..]);
        if (count < 1 || count > into.Capacity || first < 0 || first > 1_000_000)
        {
            why = "its step count is out of range";
            return false;
        }
        if (data.Length != SizeFor(count)) { why = data.Length < SizeFor(count) ? "it is cut short" : "it has bytes past its end"; return false; }
        int end = FixedBytes + count * FloatsPerStep * 4;
        if (BinaryPrimitives.ReadUInt32LittleEndian(body[end..]) != Hash(body[..end])) { why = "its check sum does not match"; return false; }
        if (!float.IsFinite(distance) || distance <= 0f) { why = "its distance is not a jump's"; return false; }
        Span<float> v = stackalloc float[FloatsPerStep];
        int at = FixedBytes;
        for (int i = 0; i < count; i++)
        {
            for (int k = 0; k < FloatsPerStep; k++, at += 4)
            {
                v[k] = BinaryPrimitives.ReadSingleLittleEndian(body[at..]);
                if (!float.IsFinite(v[k]) || MathF.Abs(v[k]) > 100_000f)
                {
                    into.Clear();
                    why = "a pose in it is not a number";
                    return false;
                }
            }
            into.Add(Unpack(v));
        }
        info = new Info(distance, first);
        why = "";
        return true;
    }

    private static void Pack(in ReplayFrame f, Span<float> v)
    {
        int i = 0;
        Put(v, ref i, f.Position);
        Put(v, ref i, f.Rotation);
        Put(v, ref i, f.Skis);
        Put(v, ref i, f.SkiLPosition);
        Put(v, ref i, f.SkiRPosition);
        Put(v, ref i, f.SkiLRotation);
        Put(v, ref i, f.SkiRRotation);
        Put(v, ref i, f.Head);
        var b = f.Body;
        v[i++] = b.HipHeight; v[i++] = b.HipBack; v[i++] = b.Torso; v[i++] = b.HeadLift;
        v[i++] = b.UpperArm; v[i++] = b.Forearm; v[i] = b.ArmSpread;
    }

    private static ReplayFrame Unpack(ReadOnlySpan<float> v)
    {
        int i = 0;
        var f = new ReplayFrame
        {
            Position = V3(v, ref i), Rotation = Q(v, ref i), Skis = Q(v, ref i),
            SkiLPosition = V3(v, ref i), SkiRPosition = V3(v, ref i),
            SkiLRotation = Q(v, ref i), SkiRRotation = Q(v, ref i), Head = Q(v, ref i),
        };
        f.Body = new BodyPose(v[i], v[i + 1], v[i + 2], v[i + 3], v[i + 4], v[i + 5], v[i + 6]);
        return f;
    }

    private static void Put(Span<float> v, ref int i, Vector3 x) { v[i++] = x.X; v[i++] = x.Y; v[i++] = x.Z; }
    private static void Put(Span<float> v, ref int i, Quaternion q) { v[i++] = q.X; v[i++] = q.Y; v[i++] = q.Z; v[i++] = q.W; }
    private static Vector3 V3(ReadOnlySpan<float> v, ref int i) { var r = new Vector3(v[i], v[i + 1], v[i + 2]); i += 3; return r; }
    private static Quaternion Q(ReadOnlySpan<float> v, ref int i) { var r = new Quaternion(v[i], v[i + 1], v[i + 2], v[i + 3]); i += 4; return r; }

    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte b in bytes) { h ^= b; h *= 16777619; }
        return h;
    }
}
