using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Game.Replay;

/// <summary>The jumper's pose at one physics step: the body in the world, the skis' node and the two skis in
/// their parents' space, the head, and the body's posture.</summary>
public struct ReplayFrame
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Quaternion Skis;
    public Vector3 SkiLPosition, SkiRPosition;
    public Quaternion SkiLRotation, SkiRRotation;
    public Quaternion Head;
    public BodyPose Body;

    /// <summary>Poses a stand-in jumper (the replay's, the ghost's) as this frame, its body moved by
    /// <paramref name="offset"/>.</summary>
    public readonly void ApplyTo(Transform actor, Transform? skis, Transform? skiL, Transform? skiR, JumperModel? model,
        Vector3 offset = default)
    {
        actor.Position = Position + offset;
        actor.Rotation = Rotation;
        if (skis != null) skis.LocalRotation = Skis;
        if (skiL != null) { skiL.LocalPosition = SkiLPosition; skiL.LocalRotation = SkiLRotation; }
        if (skiR != null) { skiR.LocalPosition = SkiRPosition; skiR.LocalRotation = SkiRRotation; }
        if (model != null)
        {
            model.Pose = Body;
            model.headPose = Head;
            model.Layout();
        }
    }

    /// <summary>The pose a fraction <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>;
    /// t = 0 gives <paramref name="a"/> exactly.</summary>
    public static ReplayFrame Lerp(in ReplayFrame a, in ReplayFrame b, float t)
    {
        if (t <= 0f) return a;
        return new ReplayFrame
        {
            Position = MathX.Lerp(a.Position, b.Position, t),
            Rotation = MathX.Nlerp(a.Rotation, b.Rotation, t),
            Skis = MathX.Nlerp(a.Skis, b.Skis, t),
            SkiLPosition = MathX.Lerp(a.SkiLPosition, b.SkiLPosition, t),
            SkiRPosition = MathX.Lerp(a.SkiRPosition, b.SkiRPosition, t),
            SkiLRotation = MathX.Nlerp(a.SkiLRotation, b.SkiLRotation, t),
            SkiRRotation = MathX.Nlerp(a.SkiRRotation, b.SkiRRotation, t),
            Head = MathX.Nlerp(a.Head, b.Head, t),
            Body = BodyPose.Lerp(a.Body, b.Body, t),
        };
    }

    /// <summary>Largest difference between two poses: metres for positions, quaternion components for turns
    /// (about half a radian per unit), and the posture's metres and degrees.</summary>
    public static float MaxDiff(in ReplayFrame a, in ReplayFrame b)
    {
        float d = MaxAbs(a.Position - b.Position);
        d = MathF.Max(d, MaxAbs(a.SkiLPosition - b.SkiLPosition));
        d = MathF.Max(d, MaxAbs(a.SkiRPosition - b.SkiRPosition));
        d = MathF.Max(d, QuatDiff(a.Rotation, b.Rotation));
        d = MathF.Max(d, QuatDiff(a.Skis, b.Skis));
        d = MathF.Max(d, QuatDiff(a.SkiLRotation, b.SkiLRotation));
        d = MathF.Max(d, QuatDiff(a.SkiRRotation, b.SkiRRotation));
        d = MathF.Max(d, QuatDiff(a.Head, b.Head));
        return MathF.Max(d, BodyPose.MaxDiff(a.Body, b.Body));
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    // q and −q are the same turn.
    private static float QuatDiff(Quaternion a, Quaternion b)
    {
        if (Quaternion.Dot(a, b) < 0) b = Quaternion.Negate(b);
        return MathF.Max(MathF.Max(MathF.Abs(a.X - b.X), MathF.Abs(a.Y - b.Y)), MathF.Max(MathF.Abs(a.Z - b.Z), MathF.Abs(a.W - b.W)));
    }
}

/// <summary>A fixed-size store of the steps of one jump, allocated once. When a jump outlasts it, the oldest
/// steps (the top of the inrun) make room: the takeoff, flight and landing are what a replay shows.</summary>
public sealed class JumpRecording
{
    /// <summary>60 seconds of physics steps: the longest jump (waiting at the gate is not recorded) rides
    /// about 35.</summary>
    public const int DefaultCapacity = 3000;

    private readonly ReplayFrame[] _frames;
    private int _start, _count;

    public JumpRecording(int capacity = DefaultCapacity) => _frames = new ReplayFrame[Math.Max(2, capacity)];

    public int Capacity => _frames.Length;
    public int Count => _count;
    /// <summary>Steps dropped from the front because the buffer was full.</summary>
    public int Dropped { get; private set; }

    public void Clear() { _start = 0; _count = 0; Dropped = 0; }

    public void Add(in ReplayFrame f)
    {
        if (_count < _frames.Length)
        {
            _frames[(_start + _count) % _frames.Length] = f;
            _count++;
            return;
        }
        _frames[_start] = f;
        _start = (_start + 1) % _frames.Length;
        Dropped++;
    }

    /// <summary>Step <paramref name="i"/> of those kept, 0 the oldest.</summary>
    public ref readonly ReplayFrame this[int i]
    {
        get
        {
            if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
            return ref _frames[(_start + i) % _frames.Length];
        }
    }

    /// <summary>The pose at a fractional step position, clamped to the steps kept.</summary>
    public ReplayFrame Sample(float position)
    {
        if (_count == 0) return default;
        if (position <= 0) return this[0];
        int i = (int)position;
        if (i >= _count - 1) return this[_count - 1];
        return ReplayFrame.Lerp(this[i], this[i + 1], position - i);
    }
}
