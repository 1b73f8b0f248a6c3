using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Replay;

/// <summary>A television camera of the hill: it turns (and zooms) to keep its target in the frame. The side
/// camera rides along the landing slope level with the jumper; the others stand still, one behind the table
/// and one over the edge of the landing area below K, where nothing stands between it and the jumper. Each is an ordinary scene camera, so it is drawn like any other view.</summary>
public sealed class TvCamera : Component
{
    public enum Placement { Side, Table, Landing }

    public Placement placement;
    public Transform? target;
    public HillGeometry? hill;
    /// <summary>How much of the view's height the target's surroundings take, metres at the target.</summary>
    public float frameHeight = 7f;
    /// <summary>Side camera: how far out to the side and how high over the slope it rides.</summary>
    public float sideOffset = 34f, sideRise = 7f;
    /// <summary>The side camera rides this high over the jumper until it is this far (world z) past the edge.</summary>
    public const float TableRise = 14f, TableClear = -12f;

    /// <summary>Height over the snow up to which the frame makes room for the shadow, metres.</summary>
    public const float MaxHeightFramed = 5f;

    /// <summary>Only this much of the world in front of the target is drawn, metres.</summary>
    public const float ClearAhead = 10f;

    private Camera? _camera;
    private bool _placed;

    protected override void Awake() => _camera = GetComponent<Camera>();

    /// <summary>Moves at once to where it is following from, without easing (after a cut).</summary>
    public void Cut() => _placed = false;

    /// <summary>Places and turns the camera toward the target; <paramref name="dt"/> eases the side camera's ride.
    /// The replay calls it every frame after its poses are set.</summary>
    public void Aim(float dt)
    {
        if (target == null) return;
        // Where the target is drawn this frame, so the camera follows it smoothly between physics steps; high
        // over the snow the aim drops and the frame grows, so the shadow below (how high it flies) stays in view.
        var body = target.RenderPosition;
        float over = hill != null ? MathX.Clamp(body.Y - BlobShadow.SurfaceHeight(hill, body.Z, out _), 0f, MaxHeightFramed) : 0f;
        var at = body + new Vector3(0, 0.8f - 0.4f * over, 0);
        if (placement == Placement.Side)
        {
            // Over the landing slope it rides a little above the snow; up at the table it looks down over the
            // inrun's side wall.
            float y = hill != null && at.Z < TableClear ? MathF.Max(hill.LandingHeightAt(at.Z), at.Y - 15f) + sideRise : at.Y + TableRise;
            var want = new Vector3(at.X + sideOffset, y, at.Z + 4f);
            Transform.Position = _placed ? MathX.Lerp(Transform.Position, want, dt * 6f) : want;
        }
        _placed = true;
        var d = at - Transform.Position;
        float dist = d.Length();
        if (dist < 1e-3f) return;
        Transform.Rotation = LookAlong(d / dist);
        if (_camera == null) return;
        _camera.FieldOfView = MathX.Clamp(2f * MathF.Atan((frameHeight + 0.7f * over) / 2f / dist) * MathX.Rad2Deg, 3f, 60f);
        // Whatever stands between the lens and the jumper (trees, boards, the slope's shoulder) is cut away. The
        // landing camera has nothing between: there a near plane that far would cut the slope below the jumper.
        _camera.NearClip = placement == Placement.Landing ? 0.3f : MathF.Max(0.3f, dist - ClearAhead);
    }

    /// <summary>The rotation that looks along <paramref name="dir"/> (unit length) with the horizon level.</summary>
    public static Quaternion LookAlong(Vector3 dir) =>
        MathX.Euler(MathF.Asin(MathX.Clamp(-dir.Y, -1f, 1f)) * MathX.Rad2Deg, MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg, 0f);
}
