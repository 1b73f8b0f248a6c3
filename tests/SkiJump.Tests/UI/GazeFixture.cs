using System.Numerics;
using SkiJump.Game.Jump;
using SkiJump.Game.UI;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Tests.UI;

/// <summary>Records every call the gaze modules make to the gaze pointer.</summary>
internal sealed class SpyPointer : IGazePointer
{
    public readonly List<string> Calls = new();
    public readonly List<float> TriggerStarts = new();
    public void OnGazeEnabled() => Calls.Add("enabled");
    public void OnGazeDisabled() => Calls.Add("disabled");
    public void OnGazeStart(Camera? c, GameObject t, Vector3 p, bool i) => Calls.Add($"start {t.Name} {i}");
    public void OnGazeStay(Camera? c, GameObject t, Vector3 p, bool i) => Calls.Add($"stay {t.Name}");
    public void OnGazeExit(Camera? c, GameObject t) => Calls.Add($"exit {t.Name}");
    public void OnGazeTriggerStart(Camera? c) { Calls.Add("trigger start"); TriggerStarts.Add(Time.UnscaledTime); }
    public void OnGazeTriggerEnd(Camera? c) => Calls.Add("trigger end");
}

/// <summary>Records the pointer events that reach its object.</summary>
internal sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private sealed class Record { public readonly List<string> Lines = new(); }
    /// <summary>The events of the current engine's objects (each test its own).</summary>
    public static List<string> Lines => GameState.Current.Part<Record>().Lines;
    internal static void Add(string kind, string name) => Lines.Add($"{kind} {name}");
    private void Add(string kind) => Add(kind, Name);
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
}

/// <summary>Records the drag events that reach its object (a scroll area, say).</summary>
internal sealed class DragLog : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    private void Add(string kind) => EventLog.Add(kind, Name);
    public void OnInitializePotentialDrag(PointerEventData e) => Add("init-drag");
    public void OnBeginDrag(PointerEventData e) => Add("begin-drag");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end-drag");
    public void OnDrop(PointerEventData e) => Add("drop");
}

/// <summary>A camera at the origin looking down +z at a canvas 4 m ahead with two buttons ("Left" at
/// x = -1 m, "Right" at x = +1 m), a non-clickable backdrop ("Panel") and empty space above. The head
/// pose turns the camera; frames are 20 ms.</summary>
internal sealed class GazeFixture : IDisposable
{
    public const float Dt = 0.02f;
    public readonly SkiJump.Platform.Engine Engine;
    public readonly ScriptedInput Input;
    public readonly SpyPointer Spy = new();
    public BaseInputModule Module = null!;
    public Button Left = null!, Right = null!;
    public GameObject Panel = null!, Canvas = null!;
    public RectTransform Bar = null!;
    public readonly List<(string Button, float Time)> Clicks = new();

    private sealed class Builder(string name, Action build) : SceneBuilder
    {
        public override string Name => name;
        public override void Build() => build();
    }

    /// <param name="hill">Use the hill module (in a scene other than the menu) instead of the menu module.</param>
    /// <param name="pointer">Register a gaze pointer; without one the dwell does not work.</param>
    public GazeFixture(bool hill = false, bool pointer = true, bool vrModeOnly = false, Action? extra = null, bool vr = true,
        string startOn = "Nothing")
    {
        Engine = new SkiJump.Platform.Engine();
        Engine.Vr.VrModeEnabled = vr;
        Input = (ScriptedInput)Engine.InputBackend;
        EventLog.Lines.Clear();
        Engine.RegisterScene(hill ? 1 : 0, new Builder("gaze", () =>
        {
            var cam = new GameObject("Cam") { Tag = "MainCamera" };
            var camera = cam.AddComponent<Camera>();
            cam.AddComponent<HeadTracker>();
            if (hill)
            {
                var m = GazeUi.CreateEventSystem<HillGaze>();
                m.vrModeOnly = vrModeOnly;
                Module = m;
                m.clickBar = Bar = GazeUi.CreateClickBar(camera);
            }
            else
            {
                var m = GazeUi.CreateEventSystem<MenuGaze>();
                m.vrModeOnly = vrModeOnly;
                Module = m;
                m.clickBar = Bar = GazeUi.CreateClickBar(camera);
            }

            Canvas = new GameObject("Canvas");
            Canvas.Transform.Position = new Vector3(0, 0, 4);
            var canvas = Canvas.AddComponent<Canvas>();
            canvas.UnitsToMetres = 0.01f;
            canvas.Size = new Vector2(400, 200);
            Canvas.AddComponent<GraphicRaycaster>();
            Panel = new GameObject("Panel", Canvas.Transform);
            Panel.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
            Panel.AddComponent<Image>();
            Left = GazeUi.CreateButton(Canvas.Transform, "Left", "L", new Vector2(-100, 0), new Vector2(60, 60), () => Clicks.Add(("Left", Time.UnscaledTime)));
            Right = GazeUi.CreateButton(Canvas.Transform, "Right", "R", new Vector2(100, 0), new Vector2(60, 60), () => Clicks.Add(("Right", Time.UnscaledTime)));
            extra?.Invoke();
        }));
        Engine.LoadSceneNow(hill ? 1 : 0);
        if (pointer)
        {
            if (hill) HillGaze.gazePointer = Spy; else MenuGaze.gazePointer = Spy;
        }
        // The scene appears with the gaze above the canvas (unless told otherwise); a test's first look is then a
        // head movement onto its target, as the dwell needs.
        LookAt(startOn);
        Frames(1);
    }

    public float OnGazeTime => Module is MenuGaze m ? m.OnGazeTime : ((HillGaze)Module).OnGazeTime;
    public GameObject? Gazed => Module is MenuGaze m ? m.GazedObject : ((HillGaze)Module).GazedObject;
    public PointerEventData? Pointer => Module is MenuGaze m ? m.PointerData : ((HillGaze)Module).PointerData;

    /// <summary>Turns the head so the gaze meets this world point.</summary>
    public void LookAt(Vector3 p)
    {
        float yaw = MathF.Atan2(p.X, p.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(p.Y, MathF.Sqrt(p.X * p.X + p.Z * p.Z)) * 180f / MathF.PI;
        Input.HeadEuler = new Vector3(pitch, yaw, 0);
    }

    public void LookAt(string target) => LookAt(target switch
    {
        "Left" => new Vector3(-1, 0, 4),
        "Right" => new Vector3(1, 0, 4),
        "Panel" => new Vector3(0, 0.6f, 4),
        _ => new Vector3(0, 3, 4), // above the canvas: nothing
    });

    public void Frames(int n) => Engine.RunFrames(n, Dt);
    public void Seconds(float s) => Frames((int)MathF.Round(s / Dt));

    public void Dispose()
    {
        Engine.Shutdown();
    }
}
