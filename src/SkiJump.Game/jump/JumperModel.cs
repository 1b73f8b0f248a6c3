using System.Numerics;
using SkiJump.Game.Hill;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

/// <summary>The jumper's posture as a handful of numbers, in the space of the skis' node (+z ahead, +y up).
/// Segment angles are measured from straight up toward ahead, in degrees; the legs are found from the hip's
/// place and the boots, so the V and the telemark's step back come from the skis themselves.</summary>
public struct BodyPose
{
    /// <summary>Hip above the boots' soles and behind their middle, metres.</summary>
    public float HipHeight, HipBack;
    /// <summary>Hip to shoulders; the head's lift back from the torso's line.</summary>
    public float Torso, HeadLift;
    /// <summary>Upper arm and forearm angle (180 hangs down, beyond it points behind), and their spread outward.</summary>
    public float UpperArm, Forearm, ArmSpread;

    public BodyPose(float hipHeight, float hipBack, float torso, float headLift, float upperArm, float forearm, float armSpread)
    {
        HipHeight = hipHeight; HipBack = hipBack; Torso = torso; HeadLift = headLift;
        UpperArm = upperArm; Forearm = forearm; ArmSpread = armSpread;
    }

    public static BodyPose Lerp(in BodyPose a, in BodyPose b, float t) => new(
        MathX.Lerp(a.HipHeight, b.HipHeight, t), MathX.Lerp(a.HipBack, b.HipBack, t),
        MathX.Lerp(a.Torso, b.Torso, t), MathX.Lerp(a.HeadLift, b.HeadLift, t),
        MathX.Lerp(a.UpperArm, b.UpperArm, t), MathX.Lerp(a.Forearm, b.Forearm, t),
        MathX.Lerp(a.ArmSpread, b.ArmSpread, t));

    /// <summary>Largest difference of any field (metres and degrees alike).</summary>
    public static float MaxDiff(in BodyPose a, in BodyPose b) => MathF.Max(MathF.Max(MathF.Max(
        MathF.Abs(a.HipHeight - b.HipHeight), MathF.Abs(a.HipBack - b.HipBack)),
        MathF.Max(MathF.Abs(a.Torso - b.Torso), MathF.Abs(a.HeadLift - b.HeadLift))),
        MathF.Max(MathF.Max(MathF.Abs(a.UpperArm - b.UpperArm), MathF.Abs(a.Forearm - b.Forearm)),
        MathF.Abs(a.ArmSpread - b.ArmSpread)));

    // At the gate: sitting on the bar behind the bindings (the skis drawn back under it, see
    // JumperModel.SeatBack), knees bent, upright, hands on the bar beside the hips.
    public static readonly BodyPose Gate = new(0.45f, 0.66f, 12f, 5f, 195f, 185f, 30f);
    // Inrun: deep crouch, chest on the thighs, arms back along the body.
    public static readonly BodyPose Crouch = new(0.5f, 0.32f, 82f, 55f, 255f, 250f, 8f);
    // Takeoff: legs driving straight, the body opening forward, arms swinging down.
    public static readonly BodyPose Extension = new(1.0f, -0.2f, 50f, 40f, 200f, 195f, 10f);
    // Telemark: knees bent, one leg forward (the skis' step back gives the other), arms out for balance.
    public static readonly BodyPose Telemark = new(0.72f, 0.3f, 22f, 10f, 120f, 95f, 55f);
    // Two-footed landing: a heavy squat, arms thrown out.
    public static readonly BodyPose TwoFooted = new(0.6f, 0.3f, 45f, 30f, 110f, 80f, 70f);
    // Outrun: upright, arms low.
    public static readonly BodyPose Upright = new(0.95f, 0.08f, 12f, 0f, 170f, 160f, 20f);

    /// <summary>Flight: the whole body nearly straight and leant far over the skis, arms back along the sides.
    /// <paramref name="headPitch"/> is the flight posture read from the head, 0 (upright) to 90 (flattest).</summary>
    public static BodyPose Flight(float headPitch)
    {
        float lean = MathX.Lerp(40f, 72f, headPitch / 90f);
        // The legs lean forward with the body, nearly straight: the hip ahead of the boots.
        float legs = (lean - 8f) * MathX.Deg2Rad, reach = (JumperModel.Shin + JumperModel.Thigh) * 0.97f;
        return new BodyPose(JumperModel.AnkleHeight + reach * MathF.Cos(legs), -reach * MathF.Sin(legs),
            lean, lean * 0.6f, lean + 172f, lean + 176f, 14f);
    }
}

/// <summary>
/// The jumper's visible body on the skis: suit, helmet, arms and legs as low-poly boxes, posed by the jump's
/// phase once per physics step (so a recording holds the same posture the world saw) and laid out over the
/// skis every frame. In the player's own view it is hidden: the camera sits inside it, and the skis with the
/// boots are what a jumper sees of himself.
/// </summary>
public sealed class JumperModel : Component
{
    // Segment lengths, metres: a jumper of about 1.78 m.
    public const float Shin = 0.47f, Thigh = 0.46f, TorsoLength = 0.56f, Neck = 0.1f, UpperArmLength = 0.3f,
        ForearmLength = 0.3f, HipWidth = 0.18f, ShoulderWidth = 0.38f, AnkleHeight = 0.11f;
    /// <summary>How fast the posture follows its phase's (1/s; the takeoff's extension is quicker).</summary>
    public const float Ease = 7f, TakeoffEase = 16f;
    /// <summary>At the gate the drawn jumper sits this far behind its body's place (metres along the skis), on the
    /// bar; the start pushes it off, forward onto the body's place within about half a second. Only the picture
    /// moves: the body and its rules stay where they are.</summary>
    public const float SeatBack = 0.8f, PushOffRate = 6f;

    public static readonly Color Suit = new(0.85f, 0.16f, 0.12f);
    public static readonly Color SuitPanel = new(0.95f, 0.95f, 0.97f);
    public static readonly Color Helmet = new(0.96f, 0.96f, 0.98f);
    public static readonly Color Goggles = new(0.12f, 0.13f, 0.18f);
    public static readonly Color Glove = new(0.12f, 0.12f, 0.14f);

    /// <summary>The jumper it follows; without one (a replay's actor) the posture is set from outside.</summary>
    public Jumper? jumper;
    /// <summary>Node the body is laid out in (the skis' node) and the two skis whose boots carry it.</summary>
    public Transform? skis, skiL, skiR;
    /// <summary>The player's own camera: while it is the one drawing, the body is hidden.</summary>
    public Camera? ownCamera;
    /// <summary>The head's pose (yaw and roll turn the helmet); identity keeps it in the torso's line.</summary>
    public Quaternion headPose = Quaternion.Identity;

    public BodyPose Pose = BodyPose.Gate;

    private Transform _pelvis = null!, _torso = null!, _head = null!;
    private readonly Transform[] _thigh = new Transform[2], _shin = new Transform[2], _upper = new Transform[2], _fore = new Transform[2];
    private readonly Renderer[] _renderers = new Renderer[11];
    private bool _shown = true;
    private float _touchdownTime = -1f, _time;
    private float _seat = SeatBack;
    private Vector3 _skisAt;

    private static Mesh? _torsoMesh, _headMesh, _thighMesh, _shinMesh, _upperMesh, _foreMesh, _pelvisMesh;

    /// <summary>Builds the segments under <paramref name="node"/> (the skis' node).</summary>
    public static JumperModel Build(GameObject owner, Transform node, Transform skiL, Transform skiR)
    {
        var m = owner.AddComponent<JumperModel>();
        m.skis = node; m.skiL = skiL; m.skiR = skiR;
        BuildMeshes();
        int r = 0;
        m._pelvis = m.Segment("Pelvis", node, _pelvisMesh!, ref r);
        m._torso = m.Segment("Torso", node, _torsoMesh!, ref r);
        m._head = m.Segment("Helmet", node, _headMesh!, ref r);
        for (int s = 0; s < 2; s++)
        {
            string side = s == 0 ? "L" : "R";
            m._thigh[s] = m.Segment("Thigh" + side, node, _thighMesh!, ref r);
            m._shin[s] = m.Segment("Shin" + side, node, _shinMesh!, ref r);
            m._upper[s] = m.Segment("UpperArm" + side, node, _upperMesh!, ref r);
            m._fore[s] = m.Segment("Forearm" + side, node, _foreMesh!, ref r);
        }
        m._skisAt = node.LocalPosition;
        m.Layout();
        return m;
    }

    private Transform Segment(string name, Transform parent, Mesh mesh, ref int r)
    {
        var go = new GameObject("Body" + name, parent);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = new Material("jumper suit", Color.White);
        _renderers[r++] = mr;
        return go.Transform;
    }

    /// <summary>Each segment runs from its node along local +y; width along x, depth along z (the front at +z).</summary>
    private static void BuildMeshes()
    {
        if (_torsoMesh != null) return;
        var b = new MeshBuilder();
        b.Box(new Vector3(0, TorsoLength / 2, 0), new Vector3(0.34f, TorsoLength, 0.2f), Suit);
        b.Box(new Vector3(0, TorsoLength * 0.55f, 0.101f), new Vector3(0.2f, TorsoLength * 0.5f, 0.004f), SuitPanel); // bib
        b.Box(new Vector3(0, TorsoLength - 0.04f, 0), new Vector3(ShoulderWidth, 0.08f, 0.16f), Suit);
        _torsoMesh = b.ToMesh("JumperTorso");

        b = new MeshBuilder();
        b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.09f, 0.1f, 0.09f), Suit); // neck
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.23f, 0.24f, 0.26f), Helmet);
        b.Box(new Vector3(0, 0.2f, 0.0f), new Vector3(0.21f, 0.26f, 0.24f), Helmet);
        b.Box(new Vector3(0, 0.17f, 0.125f), new Vector3(0.19f, 0.065f, 0.03f), Goggles);
        _headMesh = b.ToMesh("JumperHelmet");

        b = new MeshBuilder();
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(HipWidth + 0.14f, 0.16f, 0.2f), Suit);
        _pelvisMesh = b.ToMesh("JumperPelvis");

        b = new MeshBuilder();
        b.Box(new Vector3(0, Thigh / 2, 0), new Vector3(0.16f, Thigh + 0.04f, 0.17f), Suit);
        _thighMesh = b.ToMesh("JumperThigh");

        b = new MeshBuilder();
        b.Box(new Vector3(0, Shin / 2, 0), new Vector3(0.12f, Shin, 0.13f), Suit);
        b.Box(new Vector3(0, Shin * 0.12f, 0.005f), new Vector3(0.13f, Shin * 0.24f, 0.135f), SuitPanel);
        _shinMesh = b.ToMesh("JumperShin");

        b = new MeshBuilder();
        b.Box(new Vector3(0, UpperArmLength / 2, 0), new Vector3(0.1f, UpperArmLength + 0.03f, 0.1f), Suit);
        _upperMesh = b.ToMesh("JumperUpperArm");

        b = new MeshBuilder();
        b.Box(new Vector3(0, ForearmLength * 0.42f, 0), new Vector3(0.085f, ForearmLength * 0.84f, 0.085f), Suit);
        b.Box(new Vector3(0, ForearmLength * 0.95f, 0), new Vector3(0.09f, 0.12f, 0.06f), Glove);
        _foreMesh = b.ToMesh("JumperForearm");
    }

    /// <summary>Draws every segment between its last two physics steps (for a body posed in the steps, as the
    /// replay's stand-in is).</summary>
    public void InterpolateSegments()
    {
        _pelvis.Interpolated = _torso.Interpolated = _head.Interpolated = true;
        for (int s = 0; s < 2; s++) _thigh[s].Interpolated = _shin[s].Interpolated = _upper[s].Interpolated = _fore[s].Interpolated = true;
    }

    /// <summary>The posture the phase asks for now.</summary>
    internal static BodyPose Target(JumpPhase phase, float phaseTime, bool touchedGround, bool landedGood, float sinceTouchdown, float headPitch)
    {
        switch (phase)
        {
            case JumpPhase.Gate: return BodyPose.Gate;
            case JumpPhase.Inrun: return BodyPose.Crouch;
            case JumpPhase.Flight: return phaseTime < 0.3f ? BodyPose.Extension : BodyPose.Flight(headPitch);
            default:
                if (!touchedGround) return BodyPose.Telemark; // the landing command: opening for the telemark
                if (sinceTouchdown > 1.6f) return BodyPose.Upright;
                return landedGood ? BodyPose.Telemark : BodyPose.TwoFooted;
        }
    }

    protected override void FixedUpdate()
    {
        if (jumper == null) return;
        float dt = Time.DeltaTime;
        _time += dt;
        var phase = jumper.Phase;
        bool down = jumper.TouchedGround;
        if (down && _touchdownTime < 0) _touchdownTime = _time;
        float head = Jumper.MappedPitch(Jumper.HeadPitch(VrView.HeadRotation));
        var target = Target(phase, jumper.phaseTime, down, jumper.LandedGood, down ? _time - _touchdownTime : 0f, head);
        float rate = phase == JumpPhase.Flight && jumper.phaseTime < 0.3f ? TakeoffEase : Ease;
        Pose = BodyPose.Lerp(Pose, target, 1f - MathF.Exp(-rate * dt));
        headPose = VrView.HeadRotation;
        _seat = phase == JumpPhase.Gate ? SeatBack : MathF.Max(0f, _seat - PushOffRate * SeatBack * dt * MathF.Max(0.2f, _seat / SeatBack));
        if (skis != null) skis.LocalPosition = _skisAt - new Vector3(0, 0, _seat);
    }

    protected override void LateUpdate()
    {
        if (jumper == null) return; // a stand-in is laid out by whoever poses it
        var main = ownCamera != null ? Camera.Main : null;
        bool show = main == null || main != ownCamera;
        if (show != _shown)
        {
            _shown = show;
            for (int i = 0; i < _renderers.Length; i++) _renderers[i].Enabled = show;
        }
        if (show) Layout();
    }

    /// <summary>Lays the segments out over the skis for the current posture.</summary>
    public void Layout()
    {
        if (skiL == null || skiR == null) return;
        var p = Pose;
        var up = Vector3.UnitY;
        var bootL = skiL.LocalPosition + up * AnkleHeight;
        var bootR = skiR.LocalPosition + up * AnkleHeight;
        var hip = (bootL + bootR) * 0.5f + new Vector3(0, p.HipHeight - AnkleHeight, -p.HipBack);
        var side = Vector3.UnitX;

        Place(_pelvis, hip, up);
        Leg(0, hip - side * (HipWidth / 2), bootL);
        Leg(1, hip + side * (HipWidth / 2), bootR);

        var torsoDir = Dir(p.Torso, 0);
        var shoulders = hip + torsoDir * TorsoLength;
        Place(_torso, hip, torsoDir);
        var headDir = Dir(p.Torso - p.HeadLift, 0);
        var headRot = FromTo(Vector3.UnitY, headDir);
        // Only the head's turn and tilt show in the helmet; its nod is the posture the torso already carries.
        var e = MathX.ToEuler(headPose);
        headRot = headRot * MathX.Euler(0, MathX.Wrap180(e.Y) * 0.5f, MathX.Wrap180(e.Z) * 0.6f);
        _head.LocalPosition = shoulders - torsoDir * 0.02f;
        _head.LocalRotation = headRot;

        for (int s = 0; s < 2; s++)
        {
            float sign = s == 0 ? -1f : 1f;
            var shoulder = shoulders - torsoDir * 0.06f + side * (sign * (ShoulderWidth / 2 - 0.03f));
            var upperDir = Dir(p.UpperArm, sign * p.ArmSpread);
            var elbow = shoulder + upperDir * UpperArmLength;
            Place(_upper[s], shoulder, upperDir);
            Place(_fore[s], elbow, Dir(p.Forearm, sign * p.ArmSpread * 1.2f));
        }
    }

    /// <summary>A leg from hip to ankle with the knee bent forward (two-bone solve in the plane toward +z).</summary>
    private void Leg(int s, Vector3 hip, Vector3 ankle)
    {
        var d = hip - ankle;
        float len = d.Length();
        var u = len > 1e-5f ? d / len : Vector3.UnitY;
        len = MathF.Min(len, (Shin + Thigh) * 0.999f);
        float a = (Shin * Shin - Thigh * Thigh + len * len) / (2 * len);
        float h = MathF.Sqrt(MathF.Max(0, Shin * Shin - a * a));
        var fwd = Vector3.UnitZ - u * Vector3.Dot(Vector3.UnitZ, u);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        var knee = ankle + u * a + fwd * h;
        Place(_shin[s], ankle, Vector3.Normalize(knee - ankle));
        Place(_thigh[s], knee, Vector3.Normalize(hip - knee));
    }

    private static void Place(Transform t, Vector3 from, Vector3 dir)
    {
        t.LocalPosition = from;
        t.LocalRotation = FromTo(Vector3.UnitY, dir);
    }

    /// <summary>Direction at <paramref name="pitch"/> degrees from up toward ahead, turned <paramref name="spread"/> degrees out to the side.</summary>
    private static Vector3 Dir(float pitch, float spread)
    {
        float a = pitch * MathX.Deg2Rad, b = spread * MathX.Deg2Rad;
        float c = MathF.Cos(b);
        return new Vector3(MathF.Sin(b), MathF.Cos(a) * c, MathF.Sin(a) * c);
    }

    /// <summary>The shortest turn taking <paramref name="a"/> to <paramref name="b"/> (both unit length), keeping
    /// the segment's front toward +z as far as it can.</summary>
    internal static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(a, b);
        var q = new Quaternion(axis, 1f + dot);
        return Quaternion.Normalize(q);
    }
}
