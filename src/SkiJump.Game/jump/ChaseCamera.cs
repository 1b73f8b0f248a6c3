using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump.Hud;
using SkiJump.Game.Replay;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The flat view's second camera: behind and above the jumper, looking down its line of travel, so the
/// inrun, the flight with the skis' V and the landing are seen from outside. V (or the gamepad's Y) switches
/// between it and the jumper's eyes; the choice is kept. The head keeps steering the jump as in the eyes' view:
/// this camera only changes where the picture is taken from. Stereo is always the eyes, and once the jumper has
/// stopped the view goes back to the eyes, where the results and the post-jump menu stand.
/// What is written for the eyes reads here as large as there: the start sign grows about its middle, and the boards
/// that ride with the jumper (its result, the takeoff report, the plot) ride with this camera, right of the jumper.</summary>
public sealed class ChaseCamera : Component
{
    /// <summary>How far behind the jumper (along its smoothed travel) and how high above it the camera rides, metres.</summary>
    public const float Back = 5.5f, Rise = 1.9f;
    /// <summary>How far ahead of the jumper the camera looks, metres, and how high above the skis: below them, so the
    /// jumper stands above the middle of the view, clear of the head-locked marker.</summary>
    public const float LookAhead = 6f, LookRise = -1.2f;
    /// <summary>Least height over the landing slope's snow below the camera, metres.</summary>
    public const float SnowClearance = 1.2f;
    /// <summary>How fast the camera's idea of "behind" follows the travel (1/s): smooth through the takeoff and
    /// the touchdown, where the line of travel turns.</summary>
    public const float TurnRate = 2.5f;

    public Jumper? jumper;
    /// <summary>The eyes' camera, given back the view when this one is off.</summary>
    public Camera? eyes;
    /// <summary>The head-locked display and prompts, carried by whichever camera draws.</summary>
    public Transform[] carried = Array.Empty<Transform>();
    /// <summary>The start sign, which stands for the eyes a few metres ahead of them.</summary>
    public Transform? sign;
    public HillGeometry? hill;

    /// <summary>How far right of the view's middle the middle of the jumper's boards stands, degrees: clear of the jumper
    /// and its skis.</summary>
    public const float BoardsYaw = 27f;

    private Camera? _camera;
    private Vector3 _travel;
    private bool _active, _placed, _stopped;
    private Vector3 _signScale;
    private readonly List<(Transform Board, Vector3 Position, Quaternion Rotation)> _boards = new(4);

    /// <summary>Whether the player chose this camera (the stored choice; the view may still be the eyes').</summary>
    public static bool Chosen
    {
        get => PlayerPrefs.GetInt(PrefKeys.CameraView, 0) == 1;
        set => PlayerPrefs.SetInt(PrefKeys.CameraView, value ? 1 : 0);
    }

    /// <summary>Whether this camera draws the view now.</summary>
    public bool Active => _active;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.V) || Input.GetKeyDown(Key.GamepadY)) Chosen = !Chosen;
        // Handed back as the jumper stops, before the frame's tasks: the results board, coming up then, turns the
        // jumper's boards aside and must find them on the jumper.
        var j = jumper;
        if (_stopped || j == null || j.IsDestroyed || j.Phase != JumpPhase.Landing || j.Body == null
            || j.Body.Velocity.Length() > Jumper.StoppedSpeed) return;
        _stopped = true;
        if (_active) Switch(false);
    }

    protected override void LateUpdate()
    {
        var j = jumper;
        bool want = j != null && !j.IsDestroyed && Chosen && !VrView.VrModeEnabled && !_stopped
            && !(j.afterMenuObj != null && j.afterMenuObj.ActiveSelf) && !(j.replay != null && j.replay.Playing);
        if (want != _active) Switch(want);
        if (_active) Follow(j!, Time.UnscaledDeltaTime);
    }

    private void Switch(bool on)
    {
        _active = on;
        if (_camera != null)
        {
            _camera.Enabled = on;
            GameObject.Tag = on ? "MainCamera" : "Untagged";
        }
        if (eyes != null) eyes.GameObject.Tag = on ? "Untagged" : "MainCamera";
        var carrier = on ? Transform : eyes?.Transform;
        if (carrier != null)
            foreach (var t in carried) t.SetParent(carrier, false);
        CarryBoards(on);
        if (sign != null)
        {
            if (on) _signScale = sign.LocalScale;
            else sign.LocalScale = _signScale;
        }
        _placed = false;
    }

    /// <summary>The jumper's boards (canvases that ride with it) move onto this camera, placed from it as they are
    /// from the eyes but turned right of the jumper; back on the jumper as they were.</summary>
    private void CarryBoards(bool on)
    {
        var j = jumper;
        if (j == null || j.disPanel == null) return;
        if (!on)
        {
            foreach (var (board, position, rotation) in _boards)
            {
                board.SetParent(j.Transform, false);
                board.LocalPosition = position;
                board.LocalRotation = rotation;
            }
            _boards.Clear();
            return;
        }
        // The eyes the distance board was set out for, in the jumper's frame, looking along the board.
        var frame = j.disPanel.Transform;
        var eye = frame.LocalPosition - Vector3.Transform(new Vector3(0, JumpHud.BoardRise, JumpHud.BoardDistance), frame.LocalRotation);
        var toEyes = Quaternion.Inverse(frame.LocalRotation);
        // Beside the jumper, still square to the view, so they keep the size they have straight ahead.
        var aside = new Vector3(JumpHud.BoardDistance * MathF.Tan(BoardsYaw * MathX.Deg2Rad), 0, 0);
        for (int i = j.Transform.ChildCount - 1; i >= 0; i--)
        {
            var board = j.Transform.GetChild(i);
            if (board.GameObject.GetComponent<SkiJump.Platform.UI.Canvas>() == null) continue;
            _boards.Add((board, board.LocalPosition, board.LocalRotation));
            var position = Vector3.Transform(board.LocalPosition - eye, toEyes) + aside;
            var rotation = toEyes * board.LocalRotation;
            board.SetParent(Transform, false);
            board.LocalPosition = position;
            board.LocalRotation = rotation;
        }
    }

    private Vector3 InrunHeading(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        float a = (hill?.Profile.InrunAngle ?? 35f) * MathX.Deg2Rad;
        return flat * MathF.Cos(a) - Vector3.UnitY * MathF.Sin(a);
    }

    /// <summary>Places the camera for the jumper as drawn this frame.</summary>
    public void Follow(Jumper j, float dt)
    {
        var at = j.Transform.RenderPosition;
        var v = j.Body?.Velocity ?? Vector3.Zero;
        // At the gate and while slow the travel is down the inrun's slope along the body's heading.
        var heading = v.LengthSquared() > 4f ? Vector3.Normalize(v) : InrunHeading(j.Transform.Forward);
        _travel = _placed ? Vector3.Normalize(MathX.Lerp(_travel, heading, 1f - MathF.Exp(-TurnRate * dt))) : heading;
        _placed = true;
        // Above the jumper in the world's up, so a steep inrun puts the camera over the snow behind, not into it.
        var pos = at - _travel * Back + Vector3.UnitY * Rise;
        if (hill != null && j.jumpEnd != null && pos.Z < j.jumpEnd.Position.Z)
            pos.Y = MathF.Max(pos.Y, hill.LandingHeightAt(pos.Z) + SnowClearance);
        Transform.Position = pos;
        var look = at + _travel * LookAhead + Vector3.UnitY * LookRise - pos;
        if (look.LengthSquared() > 1e-6f) Transform.Rotation = TvCamera.LookAlong(Vector3.Normalize(look));
        if (j.Phase == JumpPhase.Gate) ScaleSign();
    }

    /// <summary>The start sign (shown at the gate only) grows about its middle by how much farther it is from here
    /// than from the eyes, and by how much more aslant it is seen from above, so its letters look as large as the
    /// eyes see them and the gaze still finds it where it was.</summary>
    private void ScaleSign()
    {
        if (sign == null || eyes == null) return;
        var at = sign.Position;
        float fromEyes = Vector3.Distance(eyes.Transform.Position, at);
        var sight = at - Transform.Position;
        float fromHere = sight.Length();
        if (fromEyes < 0.1f || fromHere < 0.1f) return;
        float facing = MathF.Max(0.5f, MathF.Abs(Vector3.Dot(sight / fromHere, sign.Forward)));
        sign.LocalScale = _signScale * MathF.Max(1f, fromHere / fromEyes / facing);
    }
}
