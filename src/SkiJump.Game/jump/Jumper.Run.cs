using System.Globalization;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

// The run of one jump: start-up, the phase dispatch of each physics step, the trigger, takeoff and landing command.
public sealed partial class Jumper
{
    internal static Vector3 NormalGravity => JumpRun.NormalGravity;
    /// <summary>Seconds at the gate before the start light turns green.</summary>
    internal const float StartLightDelay = JumpRun.StartLightDelay;
    /// <summary>Speed below which the outrun counts as stopped and the post-jump menu shows.</summary>
    internal const float StoppedSpeed = JumpRun.StoppedSpeed;
    /// <summary>Seconds of flight and outrun before <see cref="RestartHill"/> reloads the hill.</summary>
    internal const float RestartAfter = 4;

    // The rules of the run; this component feeds it the engine's state and carries out what it answers.
    private readonly JumpRun _run;

    public Jumper() => _run = new JumpRun(new MarkLine(this));

    /// <summary>The run's rules and state (read-only to everything but this component).</summary>
    internal JumpRun Run => _run;

    protected override void Start()
    {
        if (MotionSensor.IsAvailable && !MotionSensor.GyroEnabled) MotionSensor.GyroEnabled = true;
        _this = this;
        jumperRB = GetComponent<Rigidbody>();
        Time.TimeScale = 1f;
        Physics.Gravity = NormalGravity;
        for (int i = 0; i < jPts.Length; i++) jPts[i] = GameRandom.Range(34, 37);
        if (bPlayerRealMovement)
        {
            var checker = GetComponent<JumpChecker>();
            if (checker != null) checker.Enabled = true;
        }
        _run.Difficulty = DifficultyRules.Stored;
        // The competition hears the jumper at the gate and advances its round.
        Tape?.Arrive();
        Carry(_run.Arrive());
        VrView.VrModeEnabled = vrReady;
    }

    // The ranking of the round ends with the results panel beside this jumper.
    private Scores? _rankedAt;
    private Action? _showResultsMade;
    private Action _showResults => _showResultsMade ??= () =>
    {
        if (_this == this) showFullResults();
    };

    // World z of the body at the start of the last steps, newest first: what was drawn a little while ago.
    private readonly float[] _stepZ = new float[4];
    private int _stepsSeen;

    /// <summary>World z of the jumper as drawn <paramref name="ago"/> seconds of game time before now: between the
    /// steps the drawing blends, as far back as the last few steps.</summary>
    private float SeenZ(float ago)
    {
        if (!(ago > 0f) || _stepsSeen == 0) return Transform.RenderPosition.Z;
        float u = Time.StepFraction - ago / Time.FixedDeltaTime;
        float newer = Transform.Position.Z;
        for (int k = 0; k < Math.Min(_stepsSeen, _stepZ.Length); k++)
        {
            float older = _stepZ[k];
            if (u >= 0f || k == Math.Min(_stepsSeen, _stepZ.Length) - 1) return MathX.Lerp(older, newer, u);
            u += 1f;
            newer = older;
        }
        return newer;
    }

    private int _pressTakenFrame = -1;

    /// <summary>A trigger on the inrun dated inside this step takes off in it, at its instant: the world has not yet
    /// passed it. (Pressed after the frame's last step, it waits for the gaze module's turn in the frame.)</summary>
    private void TakeOffInStep()
    {
        if (_run.Phase != JumpPhase.Inrun || bPlayerRealMovement || jumperRB == null || _stepsSeen == 0
            || _pressTakenFrame == Time.FrameCount) return;
        if (!(Input.GetKeyDown(Key.ViewerTrigger) || Input.GetMouseButtonDown(0) || Input.GetButtonDown("Jump"))) return;
        float dt = Time.FixedDeltaTime;
        float into = Time.StepLead - Input.TriggerAge * Time.TimeScale;
        if (into >= dt) return;
        float fraction = Math.Clamp(into / dt, 0f, 1f);
        var press = Press(JumpRun.TriggerTakeoff);
        // Seen then: between the start of the step before and of this one, as drawn.
        press.SeenZ = MathX.Lerp(_stepZ[0], Transform.Position.Z, fraction);
        if (jumpEnd == null) press.EdgeZ = press.SeenZ;
        press.StepFraction = fraction;
        _pressTakenFrame = Time.FrameCount;
        Tape?.Trigger(press);
        Carry(_run.Trigger(press));
    }

    protected override void FixedUpdate()
    {
        TakeOffInStep();
        Array.Copy(_stepZ, 0, _stepZ, 1, _stepZ.Length - 1);
        _stepZ[0] = Transform.Position.Z;
        _stepsSeen++;
        HandleWind();
        var phase = _run.Phase;
        bool onGround = phase is JumpPhase.Inrun or JumpPhase.Landing;
        if (onGround) CastSkis();
        _run.SlideBalance = slideBalance;
        _run.JumperWind = jumperWind;
        var input = new JumpStepInput
        {
            Dt = Time.DeltaTime,
            Head = VrView.HeadRotation,
            HasBody = jumperRB != null,
            Position = Transform.Position,
            Velocity = jumperRB?.Velocity ?? Vector3.Zero,
            Mass = jumperRB?.Mass ?? 0f,
            Gravity = Physics.Gravity,
            BackSki = bac != null ? bac.Position : new Vector3(float.NaN),
            BackGround = _backTag,
            NewBalance = newBalance,
            WindBoxes = windBoxes,
            ZoneWinds = currentWind,
        };
        Tape?.Step(input);
        var output = _run.Step(input);
        slideBalance = _run.SlideBalance;
        myBalance = _run.MyBalance;
        jumperWind = _run.JumperWind;
        liftForceVis = _run.LiftForceVis;
        Carry(output);
        switch (phase)
        {
            case JumpPhase.Inrun:
                FollowGround();
                break;
            case JumpPhase.Flight:
                HandleSkisFly();
                break;
            case JumpPhase.Landing:
                FollowGround();
                if (jumperRB != null && jumperRB.Velocity.Length() < StoppedSpeed && afterMenuObj != null && !afterMenuObj.ActiveSelf
                    && !ReplayPlaying)
                {
                    afterMenuObj.SetActive(true);
                    afterMenuObj.GetComponent<ShowAfterMenu>()?.unhideMe(Transform.Position.Z + 230);
                }
                break;
        }
    }

    /// <summary>Does what the run asks of the body and the world, then tells the jumper's own display and every
    /// listener what happened.</summary>
    private void Carry(JumpOutput output)
    {
        if (jumperRB != null)
        {
            if (output.SetsVelocity) jumperRB.Velocity = output.Velocity;
            for (int i = 0; i < output.ForceCount; i++) jumperRB.AddForce(output.Force(i), ForceMode.Force);
            if (!float.IsNaN(output.Drag)) jumperRB.Drag = output.Drag;
        }
        if (output.SetsGravity) Physics.Gravity = output.Gravity;
        // Copied first: a listener may act on the run again, which reuses the output.
        int n = Math.Min(output.Events.Count, 4);
        Span<JumpEvent> events = stackalloc JumpEvent[4];
        for (int i = 0; i < n; i++) events[i] = output.Events[i];
        for (int i = 0; i < n; i++)
        {
            Show(events[i]);
            JumpEvents.Current.Deliver(this, events[i]);
        }
    }

    /// <summary>The jumper's own answer to an event of its run: body, display, ski poses and sounds.</summary>
    private void Show(in JumpEvent e)
    {
        switch (e.Kind)
        {
            case JumpEventKind.LightGreen:
                if (lightOn != null)
                {
                    lightOn.Material = greenMat;
                    lightCanvas?.SetActive(true);
                }
                break;
            case JumpEventKind.Started:
                reti?.SetActive(false);
                if (jumperRB != null)
                {
                    jumperRB.Velocity = Vector3.Zero;
                    jumperRB.IsKinematic = false;
                }
                StartCoroutine(slideVis());
                startSound?.Play();
                slideSound?.Play();
                break;
            case JumpEventKind.TookOff:
                takeoffSpeed = e.TakeoffKmh;
                if (speedText != null) LabelText.Set(speedText, "", takeoffSpeed, "F2", " km/h");
                if (e.TimingFactor > 0) jumpSound?.Play();
                StartCoroutine(barVis(MathX.Lerp(0, 90, e.TimingFactor) + 10));
                slideSound?.Stop();
                StartCoroutine(flyVis());
                StartCoroutine(startVPos());
                break;
            case JumpEventKind.LandingCommand:
                StartCoroutine(goodEndVPos());
                break;
            case JumpEventKind.Landed:
            case JumpEventKind.Fell:
                if (e.Kind == JumpEventKind.Fell) StartCoroutine(e.PhaseBefore == JumpPhase.Flight ? badEndVPos() : badEndPos());
                landSound?.Play();
                slideSound?.Play();
                distance = e.Distance;
                reti?.SetActive(true);
                ShowDistanceAndScore(e.Kind == JumpEventKind.Landed);
                break;
            case JumpEventKind.Braking:
                StartCoroutine(stopPos());
                break;
        }
    }

    /// <summary>The player's trigger: starts the run, takes off or gives the landing command, by phase.</summary>
    public void HandleEvent() => HandleEvent(0f);

    /// <summary>The player's trigger, pressed <paramref name="secondsAgo"/> of the player's clock before now (its
    /// input event's own instant): the takeoff is timed against the jumper where the player saw it then.</summary>
    public void HandleEvent(float secondsAgo)
    {
        // This frame's trigger already took off inside the step it fell in.
        if (_pressTakenFrame == Time.FrameCount) return;
        var press = Press(JumpRun.TriggerTakeoff, secondsAgo * Time.TimeScale);
        Tape?.Trigger(press);
        Carry(_run.Trigger(press));
    }

    /// <summary>Leaves the gate.</summary>
    public void StartRun()
    {
        var press = Press(JumpRun.TriggerTakeoff);
        Tape?.Start(press);
        Carry(_run.Start(press));
    }

    /// <summary>The trigger as the body gives it now; the jumper is timed where the player sees it at the press
    /// (drawn between the last two steps), so the offset follows the press continuously.</summary>
    private JumpPress Press(float bodyPower, float ago = 0f)
    {
        float seenZ = SeenZ(ago);
        // A dated press here lies in the next step (one inside a step already run was taken in that step).
        float fraction = ago > 0f ? MathF.Max(0f, Time.StepFraction - ago / Time.FixedDeltaTime) : Time.StepFraction;
        return new JumpPress
        {
            HasBody = jumperRB != null,
            Velocity = jumperRB?.Velocity ?? Vector3.Zero,
            Mass = jumperRB?.Mass ?? 0f,
            Drag = jumperRB?.Drag ?? 0f,
            Gravity = Physics.Gravity,
            SeenZ = seenZ,
            EdgeZ = jumpEnd != null ? jumpEnd.Position.Z : seenZ,
            StepFraction = fraction,
            BodyPower = bodyPower,
        };
    }

    /// <summary>Timing factor of a takeoff <paramref name="a"/> metres past the table edge (negative before it).</summary>
    internal static float TimingFactor(float a) => JumpRun.TakeoffTiming(a);

    /// <summary>The power <see cref="Jump"/> gets from the trigger: at or below −1, so only the timing counts.</summary>
    internal const float TriggerTakeoff = JumpRun.TriggerTakeoff;

    /// <summary>Takes off from the inrun. A <paramref name="realJumpPower"/> above −1 (the body detector's factor)
    /// scales the timing factor.</summary>
    public void Jump(float realJumpPower)
    {
        var press = Press(realJumpPower);
        Tape?.TakeOff(press);
        Carry(_run.TakeOff(press));
    }

    /// <summary>The landing command (in flight).</summary>
    public void Land()
    {
        Tape?.Landing();
        Carry(_run.LandingCommand());
    }

    /// <summary>When set, every call into the run is recorded on it.</summary>
    internal JumpTape? Tape;

    /// <summary>Reloads the hill for the next jump once flight and outrun have lasted more than 4 seconds.</summary>
    public void RestartHill()
    {
        if (phaseTime > RestartAfter) SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
    }

    protected override void LateUpdate()
    {
        var v = jumperRB?.Velocity ?? Vector3.Zero;
        if (windSound != null)
        {
            float speed = v.Length();
            windSound.Volume = MathX.Lerp(0.3f, 0.6f, speed * 0.1f) + (InAir ? MathX.Lerp(0.1f, 0.4f, v.Y * -0.07f) : 0f);
            windSound.Pitch = MathX.Lerp(0f, 0.05f, speed * 0.1f) + 1f + (InAir ? MathX.Lerp(0.02f, 0.1f, v.Y * -0.07f) : 0f);
        }
        VrView.UpdateState();
        if ((VrView.BackButtonPressed || Input.GetKeyDown(Key.Escape)) && !ReplayOwnsBack)
        {
            SceneManager.LoadScene(0);
        }
        shakeItBaby = Phase == JumpPhase.Inrun ? v.LengthSquared() / 30f : 0f;
        Time.TimeScale = NextTimeScale(Time.TimeScale, v.Length(), InAir || Phase >= JumpPhase.Flight, Time.UnscaledDeltaTime);
    }

    // The player's clock. The jump's rules run in game time; from the takeoff to the stop the game clock runs
    // slower than the wall clock where the jumper is faster than a real jumper, so the speed the player sees
    // stays near a real hill's (flight and touchdown under about 100 km/h) and the flight lasts as long as a
    // real one. The inrun runs at 1. Everything timed (physics, frame tasks, wind, HUD) follows the game clock;
    // sounds keep their pitch.

    /// <summary>Speed the player sees at most in flight (m/s): 95.4 km/h.</summary>
    internal const float SeenSpeed = 26.5f;
    /// <summary>The game clock never runs slower than this share of the wall clock.</summary>
    internal const float MinTimeScale = 0.5f;
    /// <summary>Time constant (wall seconds) of the easing toward the wanted scale: no step, no lag worth seeing.</summary>
    internal const float TimeScaleEasing = 0.15f;

    /// <summary>The game clock's scale for the next frame: eased toward <see cref="SeenSpeed"/> / speed in the air
    /// and the outrun (clamped to [<see cref="MinTimeScale"/>, 1]), toward 1 before the takeoff.</summary>
    internal static float NextTimeScale(float current, float speed, bool airOrOutrun, float wallDelta)
    {
        float target = airOrOutrun && speed > SeenSpeed ? MathF.Max(MinTimeScale, SeenSpeed / speed) : 1f;
        float k = 1f - MathF.Exp(-MathF.Max(0f, wallDelta) / TimeScaleEasing);
        return Math.Clamp(current + (target - current) * k, MinTimeScale, 1f);
    }

    // The clock is the hill's: whatever ends the scene (the menu, a restart) gets game time at the wall's pace.
    protected override void OnDestroy()
    {
        Time.TimeScale = 1f;
        if (_rankedAt != null) _rankedAt.Ranked -= _showResults;
    }

    // Read by the bot, tests and the HUD; not part of the scene's wiring.
    internal float lastTimingFactor => _run.TimingFactor;
    internal float TakeoffTimingMs => _run.TimingMs;
    /// <summary>Speed at the takeoff command in km/h, as the HUD shows it (kept for the player's records).</summary>
    internal float takeoffSpeed;
    internal bool InAir => _run.InAir;
    internal bool TouchedGround => _run.TouchedGround;
    internal bool LightChanged => _run.LightChanged;
    internal int CurrentMark => _run.CurrentMark;
    internal int CurrentWindIndex => _run.CurrentWindIndex;
    internal IReadOnlyList<int> JudgePoints => jPts;
    internal bool LandedGood => _run.LandedGood;
    internal bool FailedTakeoff => _run.FailedTakeoff;
}
