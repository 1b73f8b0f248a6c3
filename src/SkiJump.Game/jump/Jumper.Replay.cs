namespace SkiJump.Game.Jump;

// The replay of the jump in this scene: while it plays, the back button and the post-jump menu are its.
public sealed partial class Jumper
{
    public Replay.ReplayPlayer? replay;

    private bool ReplayPlaying => replay is { Playing: true };
    private bool ReplayOwnsBack => replay is { OwnsBackButton: true };
}
