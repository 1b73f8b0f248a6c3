using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Game.Replay;

/// <summary>Records the jumper's pose every physics step from the start of the run until it has stopped in the
/// outrun. Added after the jumper and its body model, so each step it sees the pose they have just set.</summary>
public sealed class JumpRecorder : Component, IJumpListener
{
    public Jumper? jumper;
    public JumperModel? model;
    public readonly JumpRecording Recording = new();

    /// <summary>True once the jumper has come to rest after the landing: nothing more is recorded.</summary>
    public bool Finished { get; private set; }

    private bool _started, _stopped;

    protected override void Awake() => JumpEvents.Current.Subscribe(this);
    protected override void OnDestroy() => JumpEvents.Current.Unsubscribe(this);

    public void OnJumpEvent(Jumper j, in JumpEvent e)
    {
        if (j != jumper) return;
        if (e.Kind == JumpEventKind.Started) _started = true;
        // Heard in the jumper's step, before this component's: that step is still recorded.
        else if (e.Kind == JumpEventKind.Stopped) _stopped = true;
    }

    protected override void FixedUpdate()
    {
        var j = jumper;
        if (j == null || Finished || !_started) return;
        Recording.Add(Capture(j, model));
        if (_stopped) Finished = true;
    }

    /// <summary>The jumper's pose as it stands now.</summary>
    public static ReplayFrame Capture(Jumper j, JumperModel? model)
    {
        var t = j.Transform;
        var f = new ReplayFrame { Position = t.Position, Rotation = t.Rotation, Head = VrView.HeadRotation };
        if (j.skis != null) f.Skis = j.skis.LocalRotation;
        if (j.skiL != null) { f.SkiLPosition = j.skiL.LocalPosition; f.SkiLRotation = j.skiL.LocalRotation; }
        if (j.skiR != null) { f.SkiRPosition = j.skiR.LocalPosition; f.SkiRRotation = j.skiR.LocalRotation; }
        if (model != null) f.Body = model.Pose;
        return f;
    }
}
