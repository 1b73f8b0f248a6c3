using System.Numerics;

namespace SkiJump.Platform;

/// <summary>The local pose of an interpolated transform at its last two physics steps, and the pose drawn this
/// frame between them.</summary>
internal sealed class PoseHistory
{
    public Vector3 PrevPosition, StepPosition, RenderPosition;
    public Quaternion PrevRotation, StepRotation, RenderRotation;

    public PoseHistory(Vector3 p, Quaternion q) => Snap(p, q);

    public void Snap(Vector3 p, Quaternion q)
    {
        PrevPosition = StepPosition = RenderPosition = p;
        PrevRotation = StepRotation = RenderRotation = q;
    }
}

/// <summary>Render interpolation: transforms that physics steps move (rigid bodies, nodes posed in physics-step
/// work) are drawn between their last two steps by the frame's leftover fraction, so motion is smooth at any
/// refresh rate while the game keeps reading and writing the stepped pose. A pose changed outside the steps
/// (a teleport) is drawn where it is, without smearing.</summary>
internal sealed class RenderInterpolation
{
    private readonly List<Transform> _transforms = new();

    public int Count => _transforms.Count;

    public void Add(Transform t) => _transforms.Add(t);
    public void Remove(Transform t) => _transforms.Remove(t);

    /// <summary>Before a step: a pose moved since the last step starts afresh from where it was put.</summary>
    public void BeforeStep()
    {
        for (int i = 0; i < _transforms.Count; i++)
        {
            var t = _transforms[i];
            var h = t.History!;
            if (t.LocalPosition != h.StepPosition || t.LocalRotation != h.StepRotation) h.Snap(t.LocalPosition, t.LocalRotation);
        }
    }

    /// <summary>After a step (its work, the world step and its callbacks): the stepped pose is recorded.</summary>
    public void AfterStep()
    {
        for (int i = 0; i < _transforms.Count; i++)
        {
            var t = _transforms[i];
            var h = t.History!;
            h.PrevPosition = h.StepPosition;
            h.PrevRotation = h.StepRotation;
            h.StepPosition = t.LocalPosition;
            h.StepRotation = t.LocalRotation;
        }
    }

    /// <summary>Once a frame after its steps: the pose to draw, <paramref name="alpha"/> of the way from the
    /// step before the last to the last. Destroyed objects leave the list here.</summary>
    public void Blend(float alpha)
    {
        alpha = Math.Clamp(alpha, 0f, 1f);
        int kept = 0;
        for (int i = 0; i < _transforms.Count; i++)
        {
            var t = _transforms[i];
            if (t.GameObject.IsDestroyed) { t.History = null; continue; }
            _transforms[kept++] = t;
            var h = t.History!;
            h.RenderPosition = Vector3.Lerp(h.PrevPosition, h.StepPosition, alpha);
            h.RenderRotation = MathX.Nlerp(h.PrevRotation, h.StepRotation, alpha);
        }
        if (kept < _transforms.Count) _transforms.RemoveRange(kept, _transforms.Count - kept);
    }
}
