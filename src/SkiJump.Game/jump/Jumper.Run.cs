using System.Globalization;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

// The run of one jump: start-up, the phase dispatch of each physics step, the trigger, takeoff and landing command.
public sealed partial class Jumper
{
    internal static readonly Vector3 NormalGravity = new(0, -9.81f, 0);
    /// <summary>Seconds at the gate before the start light turns green.</summary>
    internal const float StartLightDelay = 3;
    /// <summary>Speed below which the outrun counts as stopped and the post-jump menu shows.</summary>
    internal const float StoppedSpeed = 0.5f;
    /// <summary>Seconds of flight and outrun before <see cref="RestartHill"/> reloads the hill.</summary>
    internal const float RestartAfter = 4;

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
        var scores = Scores.Instance;
        if (scores != null)
        {
            scores.round++;
            if (scores.round >= 3)
            {
                scores.round = 1;
                scores.resetJumperStats();
            }
            scores.scoresBeforeJump();
        }
        VrView.VrModeEnabled = vrReady;
    }

    protected override void FixedUpdate()
    {
        HandleWind();
        TakeoffPushRest();
        HandleJumper();
        GetDistance();
    }

    private void HandleJumper()
    {
        float step = Time.DeltaTime;
        switch (Phase)
        {
            case JumpPhase.Gate:
                phaseTime += step;
                if (phaseTime > StartLightDelay && !lightChanged)
                {
                    lightChanged = true;
                    if (lightOn != null)
                    {
                        lightOn.Material = greenMat;
                        lightCanvas?.SetActive(true);
                    }
                }
                HandleSlide();
                break;
            case JumpPhase.Inrun:
                HandleSlide();
                HandleSkis();
                break;
            case JumpPhase.Flight:
            {
                float share = flightShare;
                flightShare = 1f;
                phaseTime += step * share;
                HandleFly(share);
                HandleSkisFly();
                break;
            }
            case JumpPhase.Landing:
                HandleSkis();
                phaseTime += step;
                if (jumperRB != null && jumperRB.Velocity.Length() < StoppedSpeed && afterMenuObj != null && !afterMenuObj.ActiveSelf
                    && !ReplayPlaying)
                {
                    afterMenuObj.SetActive(true);
                    afterMenuObj.GetComponent<ShowAfterMenu>()?.unhideMe(Transform.Position.Z + 230);
                }
                break;
        }
    }

    /// <summary>The player's trigger: starts the run, takes off or gives the landing command, by phase.</summary>
    public void HandleEvent()
    {
        switch (Phase)
        {
            case JumpPhase.Gate:
                if (lightChanged) StartRun();
                break;
            case JumpPhase.Inrun:
                Jump(TriggerTakeoff);
                break;
            case JumpPhase.Flight:
                Land();
                break;
        }
    }

    /// <summary>Leaves the gate.</summary>
    public void StartRun()
    {
        if (jumperRB == null) return;
        reti?.SetActive(false);
        jumperRB.Velocity = Vector3.Zero;
        jumperRB.IsKinematic = false;
        Phase++;
        phaseTime = 0;
        StartCoroutine(slideVis());
        startSound?.Play();
        slideSound?.Play();
    }

    // The takeoff begins at the press, which falls inside the step that runs next (Time.StepFraction of that step
    // lies before it). The push lasts one step's length from the press: that step takes its first part, the step
    // after the rest. Until the press the table carries the jumper and the inrun's drag holds; the flight (its
    // clock, forces and gravity) begins at the press. So the takeoff moves with the press instead of by whole
    // steps (20 ms, half a metre of the table), and the distance follows the press continuously.
    private Vector3 pushRest;
    private bool pushRestWaits;
    /// <summary>Share of the next flight step that lies after the press; 1 once that step has run.</summary>
    private float flightShare = 1f;

    private void TakeoffPush(float push, bool onTable, float inrunDrag)
    {
        if (jumperRB == null) return;
        float before = Time.StepFraction;
        var first = Vector3.UnitY * (push * (1f - before));
        var v = jumperRB.Velocity;
        // The inrun's drag until the press.
        first -= v * (inrunDrag * jumperRB.Mass * before);
        if (onTable && v.LengthSquared() > 1e-6f)
        {
            // The table's normal lies across the direction of the ride; it holds off gravity's share along it.
            var along = Vector3.Normalize(v);
            var normal = Vector3.UnitY - along * along.Y;
            if (normal.LengthSquared() > 1e-6f)
            {
                normal = Vector3.Normalize(normal);
                first += normal * (-Vector3.Dot(Physics.Gravity, normal) * jumperRB.Mass * before);
            }
        }
        jumperRB.AddForce(first, ForceMode.Force);
        pushRest = Vector3.UnitY * (push * before);
        pushRestWaits = true;
    }

    private void TakeoffPushRest()
    {
        if (pushRestWaits) { pushRestWaits = false; return; } // this step takes the first part
        if (jumperRB == null || pushRest == Vector3.Zero) return;
        jumperRB.AddForce(pushRest, ForceMode.Force);
        pushRest = Vector3.Zero;
    }

    /// <summary>Timing factor of a takeoff <paramref name="a"/> metres past the table edge (negative before it).</summary>
    internal static float TimingFactor(float a)
    {
        if (a <= 0) return MathX.Lerp(1.1f, 0.8f, -a * 0.5f);
        if (a <= 0.5f) return MathX.Lerp(1.1f, 0f, a * 2f);
        return 0f;
    }

    /// <summary>The power <see cref="Jump"/> gets from the trigger: at or below −1, so only the timing counts.</summary>
    internal const float TriggerTakeoff = -1001;

    /// <summary>Takes off. A <paramref name="realJumpPower"/> above −1 (the body detector's factor) scales the timing factor.</summary>
    public void Jump(float realJumpPower)
    {
        if (jumperRB == null) return;
        takeoffSpeed = jumperRB.Velocity.Length() * 3.6f;
        if (speedText != null) LabelText.Set(speedText, "", takeoffSpeed, "F2", " km/h");
        bool onTable = !inAir;
        float inrunDrag = jumperRB.Drag;
        inAir = true;
        jumperRB.Drag = 0;
        // Timed against the jumper where the player sees it at the press (drawn between the last two steps), so
        // the offset follows the press continuously.
        float seenZ = Transform.RenderPosition.Z;
        float a = (jumpEnd != null ? jumpEnd.Position.Z : seenZ) - seenZ;
        float t = TimingFactor(a);
        if (realJumpPower > -1) t *= realJumpPower;
        lastTimingFactor = t;
        if (t > 0)
        {
            TakeoffPush(10000f * 1.5f * t, onTable, inrunDrag);
            jumpSound?.Play();
        }
        StartCoroutine(barVis(MathX.Lerp(0, 90, t) + 10));
        Phase++;
        slideSound?.Stop();
        StartCoroutine(flyVis());
        StartCoroutine(startVPos());
        phaseTime = 0;
        flightShare = 1f - Time.StepFraction;
    }

    /// <summary>The landing command, whatever the phase.</summary>
    public void Land()
    {
        Phase = JumpPhase.Landing;
        StartCoroutine(goodEndVPos());
    }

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
            windSound.Volume = MathX.Lerp(0.3f, 0.6f, speed * 0.1f) + (inAir ? MathX.Lerp(0.1f, 0.4f, v.Y * -0.07f) : 0f);
            windSound.Pitch = MathX.Lerp(0f, 0.05f, speed * 0.1f) + 1f + (inAir ? MathX.Lerp(0.02f, 0.1f, v.Y * -0.07f) : 0f);
        }
        VrView.UpdateState();
        if ((VrView.BackButtonPressed || Input.GetKeyDown(Key.Escape)) && !ReplayOwnsBack)
        {
            SceneManager.LoadScene(0);
        }
        shakeItBaby = Phase == JumpPhase.Inrun ? v.LengthSquared() / 30f : 0f;
        Time.TimeScale = NextTimeScale(Time.TimeScale, v.Length(), inAir || Phase >= JumpPhase.Flight, Time.UnscaledDeltaTime);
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
    protected override void OnDestroy() => Time.TimeScale = 1f;

    // Read by the bot, tests and the HUD; not part of the scene's wiring.
    internal float lastTimingFactor = float.NaN;
    /// <summary>Speed at the takeoff command in km/h, as the HUD shows it (kept for the player's records).</summary>
    internal float takeoffSpeed;
    internal bool InAir => inAir;
    internal bool TouchedGround => touchedGround;
    internal bool LightChanged => lightChanged;
    internal int CurrentMark => currentMark;
    internal int CurrentWindIndex => currentWindIndex;
    internal IReadOnlyList<int> JudgePoints => jPts;
    internal bool LandedGood { get; private set; }
}
