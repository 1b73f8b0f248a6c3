using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.Jump;
using SkiJump.Game.Replay;
using SkiJump.Platform;

namespace SkiJump.Game.Ghost;

/// <summary>The ghost on the hill: a translucent jumper that flies the player's best jump on this hill beside
/// them, step for step from the run's start (the replay poses it too), and the keeper of a new best: a jump landed
/// standing beyond the personal best before it becomes the hill's ghost once the jumper has stopped. The setting
/// "ghost" (1 by default) shows it or not; a new best is kept either way.</summary>
public sealed class GhostRunner : Component, IJumpListener
{
    /// <summary>How far beside the player (world x, to their left) the ghost flies: in the air clear of the skis'
    /// V, on the inrun within its rails (2.6 m apart), easing from one to the other over the first metres past
    /// the table's edge.</summary>
    public const float InrunBeside = 0.9f, FlightBeside = 2.5f, BesideEase = 12f;

    public Jumper? jumper;
    public JumpRecorder? recorder;
    /// <summary>The translucent stand-in: its root, the skis' node, the skis and the body model.</summary>
    public Transform? actor, actorSkis, actorSkiL, actorSkiR;
    public JumperModel? actorModel;

    private JumpGhost? _ghost;
    private string _hill = "";
    private int _step = -1;
    private float _bestBefore;
    private bool _landed, _fell, _offer;
    private float _distance;

    /// <summary>The ghost this run shows, or null (none on this hill, or the setting is off).</summary>
    public JumpGhost? Ghost => _ghost;
    /// <summary>The ghost's step shown last in the run, -1 before the start or once it has landed its last step.</summary>
    public int ShownStep { get; private set; } = -1;

    // Made with the scene: the frame in which a new best becomes the ghost makes nothing.
    private RecordKeeper? _records;
    private GhostKeeper? _keeper;
    private JumpGhost? _made;
    private Func<byte[]>? _render;

    protected override void Awake()
    {
        JumpEvents.Current.Subscribe(this);
        _records = RecordKeeper.Get();
        _keeper = GhostKeeper.Get();
        if (recorder != null)
        {
            _made = new JumpGhost("", 0f, recorder.Recording);
            _render = _made.Serialize;
        }
    }
    protected override void OnDestroy() => JumpEvents.Current.Unsubscribe(this);

    protected override void Start()
    {
        _hill = SceneManager.ActiveScene?.Name ?? "";
        _ghost = GhostSetting.Shown ? _keeper!.For(_hill) : null;
        actor?.GameObject.SetActive(false);
    }

    public void OnJumpEvent(Jumper j, in JumpEvent e)
    {
        if (j != jumper) return;
        switch (e.Kind)
        {
            case JumpEventKind.Started:
                _step = 0;
                _bestBefore = _records!.Book.LongestOn(_hill);
                break;
            case JumpEventKind.Landed:
                _landed = true;
                _distance = e.Distance;
                break;
            case JumpEventKind.Fell:
                _fell = true;
                break;
            case JumpEventKind.Stopped:
                _offer = _landed && !_fell && _distance > _bestBefore;
                break;
        }
    }

    // After the recorder (made after it), in the step it records the pose the body had coming into it: the ghost
    // shows its next step, the pose the body reaches in this step's physics, so the two are drawn between the same
    // two steps (a step behind, a ghost of the same jump trails it by a metre).
    protected override void FixedUpdate()
    {
        // While the replay plays, it poses the ghost.
        if (_step >= 0 && _ghost != null && jumper?.replay is not { Playing: true })
        {
            if (_step + 1 < _ghost.Steps) Pose(_ghost[_step + 1], _step + 1);
            else Hide();
            _step++;
        }
        if (_offer && recorder is { Finished: true } r)
        {
            _offer = false;
            // The recording is the ghost from now on: nothing records into it after the stop.
            if (r.Recording.Dropped == 0 && r.Recording.Count > 0 && _made != null)
            {
                _made.Name(_hill, _distance);
                _keeper!.Replace(_made, _render!);
            }
        }
    }

    /// <summary>The replay's moment: the ghost at the same fractional step of its own jump.</summary>
    public void ShowAt(float step)
    {
        if (_ghost == null) return;
        if (step >= _ghost.Steps - 1) { Hide(); return; }
        Pose(_ghost.Sample(step), (int)step);
    }

    public void Hide()
    {
        ShownStep = -1;
        if (actor != null && actor.GameObject.ActiveSelf) actor.GameObject.SetActive(false);
    }

    private void Pose(in ReplayFrame f, int step)
    {
        if (actor == null) return;
        if (!actor.GameObject.ActiveSelf) actor.GameObject.SetActive(true);
        ShownStep = step;
        f.ApplyTo(actor, actorSkis, actorSkiL, actorSkiR, actorModel, Beside(f.Position.Z));
    }

    /// <summary>The ghost's offset from the recorded line where it is at world <paramref name="z"/>.</summary>
    public Vector3 Beside(float z)
    {
        float past = (jumper?.jumpEnd?.Position.Z ?? 0f) - z;
        float t = MathX.Clamp01(past / BesideEase);
        return new Vector3(MathX.Lerp(InrunBeside, FlightBeside, t * t * (3f - 2f * t)), 0f, 0f);
    }

    /// <summary>The ghost's pose as it is shown now, read back from its transforms, on the recorded line.</summary>
    public ReplayFrame Shown()
    {
        var f = new ReplayFrame();
        if (actor == null) return f;
        f.Position = actor.Position - Beside(actor.Position.Z);
        f.Rotation = actor.Rotation;
        if (actorSkis != null) f.Skis = actorSkis.LocalRotation;
        if (actorSkiL != null) { f.SkiLPosition = actorSkiL.LocalPosition; f.SkiLRotation = actorSkiL.LocalRotation; }
        if (actorSkiR != null) { f.SkiRPosition = actorSkiR.LocalPosition; f.SkiRRotation = actorSkiR.LocalRotation; }
        if (actorModel != null) { f.Body = actorModel.Pose; f.Head = actorModel.headPose; }
        return f;
    }
}
