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

    protected override void Start()
    {
        if (MotionSensor.IsAvailable && !MotionSensor.GyroEnabled) MotionSensor.GyroEnabled = true;
        _this = this;
        jumperRB = GetComponent<Rigidbody>();
        Time.TimeScale = 1f;
        // The skis follow the ground or the posture in physics steps: drawn between steps like the body.
        if (skis != null) skis.Interpolated = true;
        Physics.Gravity = NormalGravity;
        jPts = new int[5];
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
        switch (jumpPhase)
        {
            case 0:
                phaseTime += step;
                if (phaseTime > 3 && !lightChanged)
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
            case 1:
                HandleSlide();
                HandleSkis();
                break;
            case 2:
            {
                float share = flightShare;
                flightShare = 1f;
                phaseTime += step * share;
                HandleFly(share);
                HandleSkisFly();
                break;
            }
            case 3:
                HandleSkis();
                phaseTime += step;
                if (jumperRB != null && jumperRB.Velocity.Length() < 0.5f && afterMenuObj != null && !afterMenuObj.ActiveSelf)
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
        switch (jumpPhase)
        {
            case 0:
                if (lightChanged) StartRun();
                break;
            case 1:
                Jump(-1001);
                break;
            case 2:
                jumpPhase = 3;
                StartCoroutine(goodEndVPos());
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
        jumpPhase++;
        phaseTime = 0;
        StartCoroutine(slideVis());
        startSound?.Play();
        slideSound?.Play();
    }

    // The share of the takeoff push left for the second step after the press.
    private float pushRest;
    private float flightShare = 1f;
    private bool pushRestWaits;

    private void TakeoffPushRest()
    {
        if (pushRestWaits) { pushRestWaits = false; return; } // this step takes the first share
        if (pushRest <= 0 || jumperRB == null) return;
        jumperRB.AddForce(Vector3.UnitY * pushRest, ForceMode.Force);
        pushRest = 0;
    }

    /// <summary>Timing factor of a takeoff <paramref name="a"/> metres past the table edge (negative before it).</summary>
    internal static float TimingFactor(float a)
    {
        if (a <= 0) return MathX.Lerp(1.1f, 0.8f, -a * 0.5f);
        if (a <= 0.5f) return MathX.Lerp(1.1f, 0f, a * 2f);
        return 0f;
    }

    /// <summary>Takes off. A <paramref name="realJumpPower"/> above −1 (the body detector's factor) scales the timing factor.</summary>
    public void Jump(float realJumpPower)
    {
        if (jumperRB == null) return;
        if (speedText != null)
            speedText.Value = (jumperRB.Velocity.Length() * 3.6f).ToString("F2", CultureInfo.InvariantCulture) + " km/h";
        inAir = true;
        jumperRB.Drag = 0;
        // Timed against the jumper where the player sees it at the press (drawn between the last two steps), so
        // the offset follows the press continuously; the push still acts in the next step.
        float seenZ = Transform.RenderPosition.Z;
        float a = (jumpEnd != null ? jumpEnd.Position.Z : seenZ) - seenZ;
        float t = TimingFactor(a);
        if (realJumpPower > -1) t *= realJumpPower;
        lastTimingFactor = t;
        if (t > 0)
        {
            // A step-long push that starts at the press: the next step takes the share of it that falls in that
            // step, the one after the rest, so the takeoff moves smoothly with the press instead of by whole steps.
            float push = 10000f * 1.5f * t;
            float rest = push * Time.StepFraction;
            jumperRB.AddForce(Vector3.UnitY * (push - rest), ForceMode.Force);
            pushRest = rest;
            pushRestWaits = true;
            jumpSound?.Play();
        }
        StartCoroutine(barVis(MathX.Lerp(0, 90, t) + 10));
        jumpPhase++;
        slideSound?.Stop();
        StartCoroutine(flyVis());
        StartCoroutine(startVPos());
        phaseTime = 0;
        // The flight begins at the press: the next step is flight for the part of it after the press.
        flightShare = 1f - Time.StepFraction;
    }

    /// <summary>The landing command, whatever the phase.</summary>
    public void Land()
    {
        jumpPhase = 3;
        StartCoroutine(goodEndVPos());
    }

    /// <summary>Reloads the hill for the next jump once flight and outrun have lasted more than 4 seconds.</summary>
    public void RestartHill()
    {
        if (phaseTime > 4) SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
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
        if (VrView.BackButtonPressed || Input.GetKeyDown(Key.Escape))
        {
            SceneManager.LoadScene(0);
        }
        shakeItBaby = jumpPhase == 1 ? v.LengthSquared() / 30f : 0f;
        Time.TimeScale = NextTimeScale(Time.TimeScale, v.Length(), inAir || jumpPhase >= 2, Time.UnscaledDeltaTime);
    }

    // The player's clock. The jump's rules run in game time; from the takeoff to the stop the game clock runs
    // slower than the wall clock where the jumper is faster than a real jumper, so the speed the player sees
    // stays near a real hill's (flight and touchdown under about 100 km/h) and the flight lasts as long as a
    // real one. The inrun runs at 1. Everything timed (physics, frame tasks, wind, HUD) follows the game clock;
    // sounds keep their pitch.

    /// <summary>Speed the player sees at most in flight (m/s): about 97 km/h.</summary>
    internal const float SeenSpeed = 27f;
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
    internal bool InAir => inAir;
    internal bool TouchedGround => touchedGround;
    internal bool LightChanged => lightChanged;
    internal int CurrentMark => currentMark;
    internal int CurrentWindIndex => currentWindIndex;
    internal IReadOnlyList<int> JudgePoints => jPts;
    internal bool LandedGood { get; private set; }
}
