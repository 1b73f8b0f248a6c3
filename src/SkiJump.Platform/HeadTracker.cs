namespace SkiJump.Platform;

/// <summary>On the object that carries the main camera: turns it with the viewer's head pose each frame.</summary>
public sealed class HeadTracker : Component
{
    // Set in Update too, so gaze rays cast later in the frame see this frame's pose.
    protected override void Update() => Transform.LocalRotation = Engine.Current.Vr.HeadRotation;
    protected override void LateUpdate() => Transform.LocalRotation = Engine.Current.Vr.HeadRotation;
}
