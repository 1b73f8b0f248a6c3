using SkiJump.Game.Jump;
using SkiJump.Platform;

namespace SkiJump.Game.Replay;

/// <summary>A jumper's skis and body without its physics or rules, posed from a recording: the replay's and the
/// ghost's. The root's pose is its local one, so a stand-in may ride under an offset parent.</summary>
public sealed class StandIn
{
    public required Transform Root, Skis, SkiL, SkiR;
    public required JumperModel Model;

    /// <summary>Sets the stand-in to a recorded pose.</summary>
    public void Apply(in ReplayFrame f)
    {
        Root.LocalPosition = f.Position;
        Root.LocalRotation = f.Rotation;
        Skis.LocalRotation = f.Skis;
        SkiL.LocalPosition = f.SkiLPosition; SkiL.LocalRotation = f.SkiLRotation;
        SkiR.LocalPosition = f.SkiRPosition; SkiR.LocalRotation = f.SkiRRotation;
        Model.Pose = f.Body;
        Model.headPose = f.Head;
        Model.Layout();
    }

    /// <summary>The pose as it is shown now, read back from the transforms.</summary>
    public ReplayFrame Shown() => new()
    {
        Position = Root.LocalPosition, Rotation = Root.LocalRotation, Skis = Skis.LocalRotation,
        SkiLPosition = SkiL.LocalPosition, SkiLRotation = SkiL.LocalRotation,
        SkiRPosition = SkiR.LocalPosition, SkiRRotation = SkiR.LocalRotation,
        Body = Model.Pose, Head = Model.headPose,
    };
}
