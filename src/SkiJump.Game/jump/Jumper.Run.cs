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
                phaseTime += step;
                HandleFly();
                HandleSkisFly();
                break;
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
        if (speedText != null)
            speedText.Value = takeoffSpeed.ToString("F2", CultureInfo.InvariantCulture) + " km/h";
        inAir = true;
        jumperRB.Drag = 0;
        float a = (jumpEnd != null ? jumpEnd.Position.Z : Transform.Position.Z) - Transform.Position.Z;
        float t = TimingFactor(a);
        if (realJumpPower > -1) t *= realJumpPower;
        lastTimingFactor = t;
        if (t > 0)
        {
            jumperRB.AddForce(Vector3.UnitY * (10000f * 1.5f * t), ForceMode.Force);
            jumpSound?.Play();
        }
        StartCoroutine(barVis(MathX.Lerp(0, 90, t) + 10));
        Phase++;
        slideSound?.Stop();
        StartCoroutine(flyVis());
        StartCoroutine(startVPos());
        phaseTime = 0;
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
    }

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
