using System.Globalization;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Hill;
using SkiJump.Game.Jump;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Replay;

/// <summary>
/// Shows the recorded jump again with a stand-in jumper, from the television cameras: the jump from a second and a half
/// before the takeoff to a moment after the touchdown at normal speed (behind the table, alongside the slope,
/// below at the landing), then the flight in slow motion from the side, the two within
/// <see cref="LongestSeconds"/>. It only moves the stand-in and the cameras: the real jumper stays where it
/// stopped and nothing of the jump's rules runs again. The trigger or the back button ends it.
/// </summary>
public sealed class ReplayPlayer : Component
{
    /// <summary>Steps shown before the takeoff and after the touchdown at normal speed, then in slow motion.</summary>
    public const int LeadSteps = 75, TrailSteps = 50, SlowLeadSteps = 10, SlowTrailSteps = 20;
    /// <summary>Slow motion's speed: as slow as the replay's length allows, within these.</summary>
    public const float SlowestSpeed = 0.3f, FastestSlowSpeed = 0.6f;
    /// <summary>Wall seconds the two passes take at most, a little under the 20 s a replay may last (the cuts
    /// wait for a frame each).</summary>
    public const float LongestSeconds = 19.5f;

    public JumpRecorder? recorder;
    public Jumper? jumper;
    public HillGeometry? hill;
    /// <summary>The stand-in: its root, the skis' node, the skis and the body model.</summary>
    public Transform? actor, actorSkis, actorSkiL, actorSkiR;
    public JumperModel? actorModel;
    public TvCamera? sideCamera, tableCamera, landingCamera;
    /// <summary>The caption and its slow-motion line; the name-and-distance text.</summary>
    public GameObject? caption, slowLabel;
    public Text? captionText;
    /// <summary>The ghost of the best jump, posed at the same step as the stand-in.</summary>
    public Ghost.GhostRunner? ghost;
    /// <summary>What the live scene shows that the replay hides: the real jumper's skis and body, panels.</summary>
    public GameObject?[] hidden = Array.Empty<GameObject?>();

    private bool[] _wasActive = Array.Empty<bool>();
    private Camera? _previousMain;
    private string _previousTag = "";
    private TvCamera? _current;
    private int _pass, _startFrame = -1, _endFrame = -1;
    private float _position, _speed = 1f, _slowSpeed = SlowestSpeed;
    private int _from, _to, _slowTo, _takeoff, _touchdown;
    private float _edgeZ;
    private bool _passOver;
    private float _clock = 1f;

    public bool Playing { get; private set; }
    /// <summary>The step position shown last (fractional while slow or between steps).</summary>
    public float Position => _position;

    /// <summary>True while playing and in the frame it ended: the back button then belonged to the replay.</summary>
    public bool OwnsBackButton => Playing || _endFrame == Time.FrameCount;

    public JumpRecording? Recording => recorder?.Recording;
    /// <summary>The recorded steps of the takeoff and the touchdown, as the last <see cref="Play"/> found them.</summary>
    internal int TakeoffStep => _takeoff;
    internal int TouchdownStep => _touchdown;
    /// <summary>True while the flight shows again in slow motion.</summary>
    internal bool InSlowMotion => Playing && _pass == 1;

    /// <summary>Starts the replay; nothing happens without a recorded jump.</summary>
    public void Play()
    {
        var rec = Recording;
        if (Playing || rec == null || rec.Count < 2 || actor == null) return;
        _edgeZ = jumper?.jumpEnd?.Position.Z ?? 0f;
        FindMoments(rec);
        PlanSlowPass(rec);
        Playing = true;
        _startFrame = Time.FrameCount;
        if (_wasActive.Length != hidden.Length) _wasActive = new bool[hidden.Length];
        for (int i = 0; i < hidden.Length; i++)
        {
            _wasActive[i] = hidden[i] != null && hidden[i]!.ActiveSelf;
            hidden[i]?.SetActive(false);
        }
        _previousMain = Camera.Main;
        if (_previousMain != null)
        {
            _previousTag = _previousMain.GameObject.Tag;
            _previousMain.GameObject.Tag = "Untagged";
        }
        actor.GameObject.SetActive(true);
        caption?.SetActive(true);
        if (captionText != null) captionText.Value = CaptionLine();
        StartPass(0);
    }

    /// <summary>Ends the replay and gives the view back to where it was.</summary>
    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        _endFrame = Time.FrameCount;
        Use(null);
        if (_previousMain != null) _previousMain.GameObject.Tag = _previousTag;
        _previousMain = null;
        actor?.GameObject.SetActive(false);
        ghost?.Hide();
        caption?.SetActive(false);
        for (int i = 0; i < hidden.Length; i++)
            if (_wasActive[i]) hidden[i]?.SetActive(true);
    }

    private string CaptionLine()
    {
        string name = "";
        var scores = Scores.Instance;
        if (scores != null)
            for (int i = 0; i < scores.jumpers.Count; i++)
                if (scores.jumpers[i].index == 0) { name = scores.jumpers[i].name; break; }
        float d = jumper?.distance ?? 0f;
        string dist = d.ToString("F1", CultureInfo.InvariantCulture) + " m";
        return name.Length > 0 ? name + "   " + dist : dist;
    }

    /// <summary>The takeoff (the first step past the table edge) and the touchdown (the first step after it
    /// with the skis on the landing slope), from the recorded positions alone.</summary>
    private void FindMoments(JumpRecording rec)
    {
        int n = rec.Count;
        _takeoff = 0;
        while (_takeoff < n - 1 && rec[_takeoff].Position.Z > _edgeZ) _takeoff++;
        _touchdown = n - 1;
        if (hill != null)
            for (int i = _takeoff + 5; i < n; i++)
            {
                var p = rec[i].Position;
                if (p.Y - hill.LandingHeightAt(p.Z) < 0.05f) { _touchdown = i; break; }
            }
    }

    private (int From, int To) NormalPass(JumpRecording rec) => (Math.Max(0, _takeoff - LeadSteps), Math.Min(rec.Count - 1, _touchdown + TrailSteps));
    private int SlowFrom => Math.Max(0, _takeoff - SlowLeadSteps);

    /// <summary>Picks slow motion's speed and end so both passes fit <see cref="LongestSeconds"/>: the slowest speed
    /// whose flight fits; a flight too long even at the fastest is shown from the takeoff as far as the time lasts.</summary>
    private void PlanSlowPass(JumpRecording rec)
    {
        var (from, to) = NormalPass(rec);
        int budget = (int)(LongestSeconds / Time.FixedDeltaTime);
        int left = budget - StepsToPlay(from, to, 1f, budget, out _);
        int slowFrom = SlowFrom;
        _slowTo = Math.Min(rec.Count - 1, _touchdown + SlowTrailSteps);
        float lo = SlowestSpeed, hi = FastestSlowSpeed;
        if (StepsToPlay(slowFrom, _slowTo, lo, left, out _) <= left) { _slowSpeed = lo; return; }
        _slowSpeed = hi;
        if (StepsToPlay(slowFrom, _slowTo, hi, left, out float reached) > left)
        {
            _slowTo = (int)reached;
            return;
        }
        // The steps a pass takes fall as its speed grows.
        for (int i = 0; i < 16; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (StepsToPlay(slowFrom, _slowTo, mid, left, out _) <= left) hi = mid; else lo = mid;
        }
        _slowSpeed = hi;
    }

    /// <summary>Plays a pass ahead without showing it, its clock eased as <see cref="FixedUpdate"/> eases it: the
    /// physics steps it takes from <paramref name="from"/> past <paramref name="to"/> at <paramref name="speed"/>,
    /// or, when that is more than <paramref name="most"/>, one more than that and the position it has reached.</summary>
    private int StepsToPlay(int from, int to, float speed, int most, out float reached)
    {
        float clock = 1f;
        reached = from;
        for (int steps = 1; steps <= most; steps++)
        {
            clock = Jumper.NextTimeScale(clock, RecordedSpeed(reached), reached >= _takeoff, Time.FixedDeltaTime);
            float next = reached + speed * clock;
            if (next > to) return steps;
            reached = next;
        }
        return most + 1;
    }

    private void StartPass(int pass)
    {
        var rec = Recording!;
        _pass = pass;
        _passOver = false;
        if (pass == 0) { (_from, _to) = NormalPass(rec); _speed = 1f; }
        else { _from = SlowFrom; _to = _slowTo; _speed = _slowSpeed; }
        _position = _from;
        _clock = 1f;
        slowLabel?.SetActive(pass == 1);
        Show(_position);
    }

    // The stand-in is posed in the physics steps, so it is drawn between its last two steps exactly as the live
    // jumper was. Normal speed is the player's clock: one recorded step per step on the inrun, fewer in flight and
    // the outrun where the live clock ran slow (the same eased scale, worked out from the recorded speed). A pass
    // starts in the frame's own work, not in a step: the jump back from the outrun to the table is then a cut,
    // not a smear across the hill.
    protected override void FixedUpdate()
    {
        if (!Playing || _passOver) return;
        _clock = Jumper.NextTimeScale(_clock, RecordedSpeed(_position), _position >= _takeoff, Time.FixedDeltaTime);
        float next = _position + _speed * _clock;
        if (next > _to) { _passOver = true; return; }
        _position = next;
        Show(_position);
    }

    /// <summary>The jumper's recorded speed (m/s of game time) around a step position.</summary>
    private float RecordedSpeed(float position)
    {
        var rec = Recording!;
        int i = Math.Clamp((int)position, 0, rec.Count - 2);
        return Vector3.Distance(rec[i + 1].Position, rec[i].Position) / Time.FixedDeltaTime;
    }

    protected override void Update()
    {
        if (!Playing) return;
        if (Time.FrameCount != _startFrame && SkipPressed())
        {
            Stop();
            return;
        }
        if (!_passOver) return;
        if (_pass == 0 && _touchdown > _takeoff && _slowTo > SlowFrom) StartPass(1);
        else Stop();
    }

    protected override void LateUpdate()
    {
        if (Playing) _current?.Aim(Time.UnscaledDeltaTime);
    }

    private static bool SkipPressed() =>
        VrView.Triggered || VrView.BackButtonPressed || Input.GetKeyDown(Key.Escape) || Input.GetMouseButtonDown(0)
        || Input.GetButtonDown("Jump") || Input.GetButtonDown("Fire1");

    /// <summary>Poses the stand-in at a step position and picks the camera for it.</summary>
    public void Show(float position)
    {
        var rec = Recording;
        if (rec == null || rec.Count == 0 || actor == null) return;
        var f = rec.Sample(position);
        Apply(f);
        // The recording's steps count from the run's start, as the ghost's do (less any dropped from the front).
        ghost?.ShowAt(position + rec.Dropped);
        var cam = _pass == 1 ? sideCamera : ChooseCamera(f.Position.Z);
        if (cam != _current) { Use(cam); cam?.Aim(0f); }
    }

    /// <summary>How far the jumper may slide past the landing camera before the side camera takes over, metres.</summary>
    public const float PastLandingCamera = 2f;

    private TvCamera? ChooseCamera(float z)
    {
        if (z > _edgeZ - 14f || sideCamera == null) return tableCamera ?? sideCamera;
        // Once past the landing camera it would look down onto the bare outrun: the side camera follows on.
        if (landingCamera != null && hill != null && z < hill.KPoint.X + 22f && z > landingCamera.Transform.Position.Z - PastLandingCamera)
            return landingCamera;
        return sideCamera;
    }

    private void Use(TvCamera? cam)
    {
        if (_current != null)
        {
            var c = _current.GetComponent<Camera>();
            if (c != null) { c.Enabled = false; c.GameObject.Tag = "Untagged"; }
        }
        _current = cam;
        if (cam == null) return;
        var nc = cam.GetComponent<Camera>();
        if (nc != null) { nc.Enabled = true; nc.GameObject.Tag = "MainCamera"; }
        cam.Cut();
    }

    /// <summary>Sets the stand-in to a recorded pose.</summary>
    public void Apply(in ReplayFrame f)
    {
        if (actor == null) return;
        f.ApplyTo(actor, actorSkis, actorSkiL, actorSkiR, actorModel);
    }

    /// <summary>The stand-in's pose as it is shown now, read back from its transforms.</summary>
    public ReplayFrame Shown()
    {
        var f = new ReplayFrame();
        if (actor == null) return f;
        f.Position = actor.Position;
        f.Rotation = actor.Rotation;
        if (actorSkis != null) f.Skis = actorSkis.LocalRotation;
        if (actorSkiL != null) { f.SkiLPosition = actorSkiL.LocalPosition; f.SkiLRotation = actorSkiL.LocalRotation; }
        if (actorSkiR != null) { f.SkiRPosition = actorSkiR.LocalPosition; f.SkiRRotation = actorSkiR.LocalRotation; }
        if (actorModel != null) { f.Body = actorModel.Pose; f.Head = actorModel.headPose; }
        return f;
    }

    protected override void OnDestroy()
    {
        if (Playing && _previousMain != null && !_previousMain.IsDestroyed) _previousMain.GameObject.Tag = _previousTag;
    }
}
