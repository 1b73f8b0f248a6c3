using System.Numerics;

namespace SkiJump.Platform.UI;

/// <summary>The viewer's gaze pointer (reticle), driven by a gaze input module.</summary>
public interface IGazePointer
{
    void OnGazeEnabled();
    void OnGazeDisabled();
    /// <summary>The gaze reached an object.</summary>
    void OnGazeStart(Camera? camera, GameObject target, Vector3 intersectionPosition, bool isInteractive);
    /// <summary>The gaze stays on the same object this frame.</summary>
    void OnGazeStay(Camera? camera, GameObject target, Vector3 intersectionPosition, bool isInteractive);
    void OnGazeExit(Camera? camera, GameObject target);
    void OnGazeTriggerStart(Camera? camera);
    void OnGazeTriggerEnd(Camera? camera);
}

/// <summary>What a gaze-aware object does when the gaze enters, leaves or triggers it.</summary>
public interface IGazeResponder
{
    void OnGazeEnter();
    void OnGazeExit();
    void OnGazeTrigger();
}

/// <summary>The reticle: a ring that follows the gaze, sits on the gazed object and widens over interactive
/// ones. Put it on an object with a world-space <see cref="Canvas"/> and a child <see cref="Image"/> (sprite
/// "ring"); it places the canvas each frame, facing the camera, at a constant angular size.</summary>
public sealed class GazeReticle : Component, IGazePointer
{
    /// <summary>Ring diameter as an angle, in degrees: at rest, and over an interactive object.</summary>
    public float RestDiameterDegrees = 1f;
    public float InteractiveDiameterDegrees = 3.2f;
    /// <summary>How fast the ring approaches its target size (fraction of the gap closed per second × dt).</summary>
    public float GrowthSpeed = 8f;
    /// <summary>Where the ring floats when nothing is gazed at, in metres.</summary>
    public float RestDistance = 20f;
    /// <summary>The ring image; its size is set in canvas units.</summary>
    public RectTransform? Ring;
    public Image? RingImage;

    private Camera? _camera;
    private float _distance;
    private bool _interactive;
    private float _diameterDeg;
    private bool _triggered;

    /// <summary>Current ring diameter as an angle, in degrees (for tests and tools).</summary>
    public float DiameterDegrees => _diameterDeg;
    public bool IsOverInteractive => _interactive;

    protected override void Awake()
    {
        _distance = RestDistance;
        _diameterDeg = RestDiameterDegrees;
    }

    protected override void OnEnable() => EventSystem.Current?.RegisterGazePointer(this);
    protected override void OnDisable() => EventSystem.Current?.UnregisterGazePointer(this);

    public void OnGazeEnabled() { }
    public void OnGazeDisabled() { _interactive = false; _distance = RestDistance; }

    public void OnGazeStart(Camera? camera, GameObject target, Vector3 intersectionPosition, bool isInteractive)
        => Aim(camera, intersectionPosition, isInteractive);

    public void OnGazeStay(Camera? camera, GameObject target, Vector3 intersectionPosition, bool isInteractive)
        => Aim(camera, intersectionPosition, isInteractive);

    public void OnGazeExit(Camera? camera, GameObject target)
    {
        _interactive = false;
        _distance = RestDistance;
    }

    public void OnGazeTriggerStart(Camera? camera) => _triggered = true;
    public void OnGazeTriggerEnd(Camera? camera) => _triggered = false;

    private void Aim(Camera? camera, Vector3 point, bool interactive)
    {
        if (camera != null) _camera = camera;
        _interactive = interactive;
        var cam = _camera ?? Camera.Main;
        // Just in front of the surface, so the ring is not hidden in it.
        _distance = cam == null ? RestDistance : MathF.Max(cam.NearClip * 2f, Vector3.Distance(cam.Transform.Position, point) * 0.97f);
    }

    protected override void LateUpdate()
    {
        var cam = _camera is { IsActiveAndEnabled: true } ? _camera : Camera.Main;
        if (cam == null) return;
        float target = _interactive ? InteractiveDiameterDegrees : RestDiameterDegrees;
        if (_triggered) target *= 0.75f;
        _diameterDeg = MathX.Lerp(_diameterDeg, target, Time.DeltaTime * GrowthSpeed);

        var ct = cam.Transform;
        Transform.Position = ct.Position + ct.Forward * _distance;
        Transform.Rotation = ct.Rotation;
        if (Ring != null)
        {
            float units = GetComponent<Canvas>()?.UnitsToMetres ?? 0.01f;
            float metres = 2f * _distance * MathF.Tan(_diameterDeg * 0.5f * MathF.PI / 180f);
            float size = metres / units;
            Ring.SizeDelta = new Vector2(size, size);
        }
        if (RingImage != null) RingImage.Color = RingImage.Color with { A = _interactive ? 1f : 0.75f };
    }
}
