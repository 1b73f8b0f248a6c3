using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.Jump;

/// <summary>The player's jumper of the current hill scene. Its behaviour is split over partial files by concern;
/// the fields are declared here, in the order the scene expects them.</summary>
public sealed partial class Jumper : Component
{
    /// <summary>The player's jumper of the current hill scene (the current engine's, in <see cref="GameData"/>).</summary>
    public static Jumper? _this { get => GameData.Current.Jumper; set => GameData.Current.Jumper = value; }
    /// <summary>Body-movement mode: takeoff and landing come from the player's own movement.</summary>
    public static bool bPlayerRealMovement { get => GameData.Current.RealMovement; set => GameData.Current.RealMovement = value; }
    /// <summary>VR mode (stereo view) on or off.</summary>
    public static bool vrReady { get => GameData.Current.VrReady; set => GameData.Current.VrReady = value; }

    public float shakeItBaby;
    /// <summary>0 at the gate, 1 inrun, 2 flight (from the takeoff command), 3 landing and outrun (from the
    /// landing command or the first touchdown); only the run changes it.</summary>
    public int jumpPhase => (int)_run.Phase;
    /// <summary>Seconds in the phase (see <see cref="JumpRun.PhaseTime"/>).</summary>
    public float phaseTime => _run.PhaseTime;
    private Rigidbody? jumperRB;
    public Vector2 liftForceVis;
    /// <summary>Wind zones in the side plane: x is world z, y is world y.</summary>
    public Rect[] windBoxes = Array.Empty<Rect>();
    public Vector2 jumperWind = new(0, 45);
    public Vector2[] currentWind = { new(0, 45), new(0, 45), new(0, 45), new(0, 45) };
    public Vector2[] newWind = { new(0, 45), new(0, 45), new(0, 45), new(0, 45) };
    public float slideBalance;
    public float newBalance;
    public float myBalance;
    public float lastWindChange = 2;
    public float distance;
    public GameObject? disPanel;
    public GameObject? resPanel;
    public Text? disText;
    public Text? speedText;
    public Text? ptsText;
    public Text?[] judgeText = new Text?[5];
    public RectTransform? jumpBarRect;
    public Image? jumpBarImage;
    public RectTransform? flyAccuracy;
    public GameObject? flyAccCenter;
    public GameObject? flyAccCross;
    public GameObject? reti;
    public Transform? fac;
    public Transform? bac;
    public Transform? skis;
    public Transform? skiL;
    public Transform? skiR;
    public GameObject? afterMenuObj;
    public Hill.Marks? marksParent;
    public Transform? jumpEnd;
    public Renderer? lightOn;
    public GameObject? lightCanvas;
    public Material? greenMat;
    private int[] jPts = new int[JudgeCount];
    public AudioSource? startSound;
    public AudioSource? jumpSound;
    public AudioSource? landSound;
    public AudioSource? slideSound;
    public AudioSource? windSound;

    public Rigidbody? Body => jumperRB;

    /// <summary><see cref="jumpPhase"/> by name.</summary>
    public JumpPhase Phase => _run.Phase;
}
