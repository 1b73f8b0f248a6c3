using System.Collections;
using System.Numerics;
using SkiJump.Game.Competition;
using SkiJump.Platform;

namespace SkiJump.Game.Jump;

// The frame tasks that show the jump: markers, power bar, ski poses and the results panel.
public sealed partial class Jumper
{
    // Each task runs once in a jumper's life (the hill is loaded again for every jump), so each is made with the
    // jumper, in the scene's load, and the jump's frames allocate nothing; a second request gets a fresh one.
    private IEnumerator? _slideMade, _flyMade, _startVMade, _goodEndMade, _badEndVMade, _badEndMade, _resultsMade;
    // Tasks that take an argument: made ahead with a slot that the start fills.
    private PremadeTask<float>? _bar;
    private PremadeTask<Vector2>? _stop;
    private PremadeTask<(bool IsGood, float Distance)>? _score;

    protected override void Awake()
    {
        _slideMade = SlideTask(); _flyMade = FlyTask(); _bar = new PremadeTask<float>(BarTask);
        _startVMade = PoseSequence(StartVPose); _goodEndMade = PoseSequence(GoodEndVPose);
        _badEndVMade = PoseSequence(BadEndVPose); _badEndMade = PoseSequence(BadEndPose);
        _stop = new PremadeTask<Vector2>(StopTask); _resultsMade = ResultsTask();
        _score = new PremadeTask<(bool, float)>(ScoreTask);
        Scores.Instance?.PrepareRound();
        _rankedAt = Scores.Instance;
        if (_rankedAt != null) _rankedAt.Ranked += _showResults;
        // The skis follow the ground or the posture in physics steps: drawn between steps like the body.
        if (skis != null) skis.Interpolated = true;
    }

    /// <summary>Balance marker on the upper inrun.</summary>
    public IEnumerator slideVis() => TakePremade(ref _slideMade) ?? SlideTask();

    private IEnumerator SlideTask()
    {
        flyAccuracy?.GameObject.SetActive(true);
        flyAccCenter?.SetActive(true);
        while (Phase == JumpPhase.Inrun && Transform.Position.Y > FrozenBalanceHeight)
        {
            if (flyAccuracy != null) flyAccuracy.Transform.LocalPosition = new Vector3(myBalance, 0, 0);
            yield return null;
        }
        flyAccuracy?.GameObject.SetActive(false);
        flyAccCenter?.SetActive(false);
    }

    /// <summary>Posture marker and its cross in flight, both gone with the landing.</summary>
    public IEnumerator flyVis() => TakePremade(ref _flyMade) ?? FlyTask();

    private IEnumerator FlyTask()
    {
        flyAccuracy?.GameObject.SetActive(true);
        flyAccCenter?.SetActive(true);
        flyAccCross?.SetActive(true);
        while (Phase == JumpPhase.Flight)
        {
            if (flyAccuracy != null) flyAccuracy.Transform.LocalPosition = new Vector3(liftForceVis.X * 20, liftForceVis.Y * 20, 0);
            yield return null;
        }
        yield return null;
        flyAccuracy?.GameObject.SetActive(false);
        flyAccCenter?.SetActive(false);
        // The cross goes with the landing: the flight-path plot takes its place under the distance panel.
        flyAccCross?.SetActive(false);
    }

    /// <summary>Final colour of the power bar for a bar value of 10 to 100: red, through yellow, to green.</summary>
    internal static (float Red, float Green) BarColour(float power)
        => (MathX.Lerp(1, 0, (power - 50) * 0.02f), MathX.Lerp(0, 1, power * 0.02f));

    /// <summary>Takeoff-power bar: grows for about 1 s, holds 2 s, fades out in 0.5 s.</summary>
    public IEnumerator barVis(float power) => (_bar ??= new PremadeTask<float>(BarTask)).With(power);

    private IEnumerator BarTask(TaskArgument<float> argument)
    {
        float power = argument.Value;
        jumpBarRect?.GameObject.SetActive(true);
        var (red, green) = BarColour(power);
        float timer = 1;
        while (timer > 0)
        {
            if (jumpBarRect != null) jumpBarRect.SizeDelta = new Vector2(MathX.Lerp(power, 10, timer), jumpBarRect.SizeDelta.Y);
            if (jumpBarImage != null) jumpBarImage.Color = new Color(MathX.Lerp(red, 1, timer), MathX.Lerp(green, 0, timer), 0, 1 - timer);
            timer -= Time.DeltaTime;
            yield return null;
        }
        yield return null;
        timer = 2 - Time.DeltaTime;
        yield return null;
        while (timer > 0)
        {
            timer -= Time.DeltaTime;
            yield return null;
        }
        timer = 1;
        while (timer > 0)
        {
            if (jumpBarImage != null) jumpBarImage.Color = new Color(red, green, 0, timer);
            timer -= 2 * Time.DeltaTime;
            yield return null;
        }
        if (jumpBarImage != null) jumpBarImage.Color = new Color(red, green, 0, 0); // the last step stops short of clear
        yield return null;
    }

    private delegate void SkiPose(Jumper j, float t);

    // Every ski pose runs about 0.25 s: the pose of each positive t, then one more frame.
    private IEnumerator PoseSequence(SkiPose pose)
    {
        float t = 1;
        while (t > 0)
        {
            if (skiL != null && skiR != null) pose(this, t);
            t -= 4 * Time.DeltaTime;
            yield return null;
        }
        yield return null;
    }

    private static void SetSki(Transform ski, float x, float z, float yaw)
    {
        ski.LocalPosition = new Vector3(x, 0, z);
        ski.LocalEulerAngles = new Vector3(-90, yaw, 0);
    }

    /// <summary>Skis open into the V.</summary>
    public IEnumerator startVPos() => TakePremade(ref _startVMade) ?? PoseSequence(StartVPose);

    private static readonly SkiPose StartVPose = static (j, t) =>
    {
        SetSki(j.skiL!, MathX.Lerp(-0.4f, -0.115f, t), 0.62f, MathX.Lerp(70, 90, t));
        SetSki(j.skiR!, MathX.Lerp(0.4f, 0.115f, t), 0.62f, MathX.Lerp(110, 90, t));
    };

    /// <summary>Landing posture: the skis close and the right ski moves back along its length.</summary>
    public IEnumerator goodEndVPos() => TakePremade(ref _goodEndMade) ?? PoseSequence(GoodEndVPose);

    private static readonly SkiPose GoodEndVPose = static (j, t) =>
    {
        float xR = j.skiR!.LocalPosition.X;
        SetSki(j.skiL!, MathX.Lerp(-0.125f, -0.4f, t), 0.62f, MathX.Lerp(90, 70, t));
        SetSki(j.skiR!, MathX.Lerp(0.125f, 0.4f, t), MathX.Lerp(-0.25f, xR, t), MathX.Lerp(90, 110, t));
    };

    /// <summary>Skis close from the V without the landing posture.</summary>
    public IEnumerator badEndVPos() => TakePremade(ref _badEndVMade) ?? PoseSequence(BadEndVPose);

    private static readonly SkiPose BadEndVPose = static (j, t) =>
    {
        SetSki(j.skiL!, MathX.Lerp(-0.125f, -0.4f, t), 0.62f, MathX.Lerp(90, 70, t));
        SetSki(j.skiR!, MathX.Lerp(0.125f, 0.4f, t), 0.62f, MathX.Lerp(90, 110, t));
    };

    /// <summary>Skis close from the inrun stance.</summary>
    public IEnumerator badEndPos() => TakePremade(ref _badEndMade) ?? PoseSequence(BadEndPose);

    private static readonly SkiPose BadEndPose = static (j, t) =>
    {
        SetSki(j.skiL!, MathX.Lerp(-0.125f, -0.2f, t), 0.62f, 90);
        SetSki(j.skiR!, MathX.Lerp(0.125f, 0.2f, t), 0.62f, 90);
    };

    /// <summary>Skis turn into the braking position, from where they are when it starts.</summary>
    public IEnumerator stopPos()
    {
        var from = new Vector2(skiL != null ? MathF.Abs(skiL.LocalPosition.X) : 0, skiR != null ? MathF.Abs(skiR.LocalPosition.Z) : 0);
        return (_stop ??= new PremadeTask<Vector2>(StopTask)).With(from);
    }

    // As a pose sequence, from the skis' spread (x) and the right ski's offset (y) when it starts.
    private IEnumerator StopTask(TaskArgument<Vector2> argument)
    {
        var from = argument.Value;
        float t = 1;
        while (t > 0)
        {
            if (skiL != null && skiR != null)
            {
                SetSki(skiL, MathX.Lerp(-0.4f, -from.X, t), 0.62f, MathX.Lerp(105, 90, t));
                SetSki(skiR, MathX.Lerp(0.4f, from.X, t), MathX.Lerp(0.62f, from.Y, t), MathX.Lerp(75, 90, t));
            }
            t -= 4 * Time.DeltaTime;
            yield return null;
        }
        yield return null;
    }

    /// <summary>Shows the results panel beside the jumper once it has stopped.</summary>
    public void showFullResults() => StartCoroutine(showFullResultsIE());

    public IEnumerator showFullResultsIE() => TakePremade(ref _resultsMade) ?? ResultsTask();

    private IEnumerator ResultsTask()
    {
        while (jumperRB != null && jumperRB.Velocity.Length() > 0.5f) yield return null;
        if (resPanel != null)
        {
            UI.StopLayout.Arrange(resPanel.Transform, Transform);
            resPanel.SetActive(true);
        }
    }
}
