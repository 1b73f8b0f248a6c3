using System.Numerics;
using SkiJump.Platform;
using SkiJump.Platform.UI;

namespace SkiJump.Game.UI;

/// <summary>The steps both gaze modules share: the gaze ray, hover and selection, the reticle and the
/// dwell timer with its click bar, the press, the release and the drag. Each module owns one and decides
/// in its own processing step when to run which.</summary>
internal sealed class GazeCore
{
    private readonly BaseInputModule _module;

    public PointerEventData? pointerData;
    /// <summary>The head direction of the previous frame: (polar angle, elevation) in radians.</summary>
    public Vector2 lastHeadPose;
    public bool isActive;
    /// <summary>The dwell timer, in seconds.</summary>
    public float onGazeTime;
    /// <summary>The head has moved while on the gazed control: only then does the dwell run, so a control that
    /// opens or slides under a resting gaze is never pressed by itself.</summary>
    private bool _dwellArmed;

    public GazeCore(BaseInputModule module)
    {
        _module = module;
    }

    // The pointer record, made with the scene and reused whenever the module becomes active again.
    private PointerEventData? _record;
    public void Prepare() => _record ??= new PointerEventData(_module.OwnerEventSystem);

    private IGazePointer? GazePointer => _module.OwnerEventSystem?.GazePointer;

    /// <summary>The gaze pointer of the current event system if a module of type <typeparamref name="T"/> runs on it.</summary>
    internal static IGazePointer? PointerOf<T>() where T : GazeInputModule
        => EventSystem.Current is { } es && es.GetComponent<T>() != null ? es.GazePointer : null;

    internal static void SetPointerOf<T>(IGazePointer? pointer) where T : GazeInputModule
    {
        if (EventSystem.Current is { } es && es.GetComponent<T>() != null) es.GazePointer = pointer;
    }

    /// <summary>The object of the current hit; none without a pointer record or an event camera.</summary>
    public GameObject? GazedObject
    {
        get
        {
            if (pointerData == null || pointerData.EnterEventCamera == null) return null;
            var go = pointerData.PointerCurrentRaycast.GameObject;
            return go is { IsDestroyed: false } ? go : null;
        }
    }

    public bool ShouldActivate(bool baseTest, bool vrModeOnly)
    {
        bool newState = baseTest && (VrView.VrModeEnabled || !vrModeOnly);
        if (newState != isActive)
        {
            isActive = newState;
            if (newState) GazePointer?.OnGazeEnabled();
        }
        return newState;
    }

    /// <summary>Everything but the base deactivation, which the module runs in between.</summary>
    public void DisableGazePointer()
    {
        var gp = GazePointer;
        if (gp == null) return;
        var go = GazedObject;
        if (go != null) gp.OnGazeExit(pointerData?.EnterEventCamera, go);
        gp.OnGazeDisabled();
    }

    public void FinishDeactivation()
    {
        if (pointerData != null)
        {
            HandlePendingClick();
            _module.HandlePointerExitAndEnter(pointerData, null);
            pointerData = null;
        }
        _module.OwnerEventSystem?.SetSelectedGameObject(null, _module.GetBaseEventData());
    }

    public bool IsPointerOverGameObject => pointerData != null && pointerData.PointerEnter != null;

    public void CastRayFromGaze(Vector2 hotspot)
    {
        var headPose = NormalizedCartesianToSpherical(Vector3.Transform(Vector3.UnitZ, VrView.HeadRotation));
        if (pointerData == null)
        {
            var owner = _module.OwnerEventSystem;
            if (_record == null || _record.EventSystem != owner) _record = new PointerEventData(owner);
            pointerData = _record;
            lastHeadPose = headPose;
        }
        pointerData.Reset();
        pointerData.Position = new Vector2(hotspot.X * Screen.Width, hotspot.Y * Screen.Height);

        var cache = _module.RaycastResultCache;
        var es = _module.OwnerEventSystem;
        if (es != null) es.RaycastAll(pointerData, cache);
        else cache.Clear();
        pointerData.PointerCurrentRaycast = BaseInputModule.FindFirstRaycast(cache);
        cache.Clear();

        pointerData.Delta = headPose - lastHeadPose;
        lastHeadPose = headPose;
    }

    public static Vector2 NormalizedCartesianToSpherical(Vector3 cartCoords)
    {
        cartCoords = Vector3.Normalize(cartCoords);
        // Keeps the division below finite when looking straight along z.
        if (cartCoords.X == 0) cartCoords.X = float.Epsilon;
        float outPolar = MathF.Atan(cartCoords.Z / cartCoords.X);
        if (cartCoords.X < 0) outPolar += 3.1415927f;
        float outElevation = MathF.Asin(cartCoords.Y);
        return new Vector2(outPolar, outElevation);
    }

    public void UpdateCurrentObject()
    {
        var pd = pointerData!;
        var go = pd.PointerCurrentRaycast.GameObject;
        _module.HandlePointerExitAndEnter(pd, go);

        var es = _module.OwnerEventSystem;
        if (es == null) return;
        var selected = ExecuteEvents.GetEventHandler<ISelectHandler>(go);
        if (selected == es.CurrentSelectedGameObject)
            ExecuteEvents.Execute(es.CurrentSelectedGameObject, _module.GetBaseEventData(), ExecuteEvents.UpdateSelected);
        else
            es.SetSelectedGameObject(null, pd);
    }

    public bool IsInteractive(GameObject? go)
        => pointerData?.PointerPress != null || ExecuteEvents.GetEventHandler<IPointerClickHandler>(go) != null;

    public void UpdateReticle(GameObject? previousGazedObject, RectTransform? clickBar)
    {
        var gp = GazePointer;
        if (gp == null) return;

        var camera = pointerData!.EnterEventCamera;
        var gazeObject = GazedObject;
        var intersectionPosition = GetIntersectionPosition();
        bool isInteractive = IsInteractive(gazeObject);
        if (previousGazedObject is { IsDestroyed: true }) previousGazedObject = null;

        if (!isInteractive || gazeObject == null) SetBarWidth(clickBar, 0f);

        if (gazeObject != previousGazedObject)
        {
            if (previousGazedObject != null) gp.OnGazeExit(camera, previousGazedObject);
            if (gazeObject != null)
            {
                gp.OnGazeStart(camera, gazeObject, intersectionPosition, isInteractive);
                if (isInteractive)
                {
                    onGazeTime = -1f;
                    _dwellArmed = HeadMoved;
                    PlaceClickBar(clickBar, gazeObject);
                    UiSounds.Hover(intersectionPosition);
                }
            }
        }
        else if (gazeObject != null)
        {
            gp.OnGazeStay(camera, gazeObject, intersectionPosition, isInteractive);
            if (isInteractive && !_dwellArmed && HeadMoved)
            {
                _dwellArmed = true;
                onGazeTime = -1f;
            }
            if (isInteractive && _dwellArmed)
            {
                SetBarWidth(clickBar, MathX.Lerp(0f, 300f, onGazeTime / 3f));
                if (onGazeTime >= 0f) UiSounds.Dwell(onGazeTime / 3f, intersectionPosition);
                onGazeTime += Time.DeltaTime;
            }
            else if (isInteractive) SetBarWidth(clickBar, 0f);
        }
    }

    private bool HeadMoved => pointerData!.Delta != Vector2.Zero;

    /// <summary>Lays the click bar along the bottom inside the gazed control, filling from its left end, so it
    /// never lies over a neighbouring control. It then moves and grows with the control.</summary>
    private static void PlaceClickBar(RectTransform? bar, GameObject target)
    {
        if (bar == null) return;
        var control = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target) ?? target;
        var rt = control.GetComponent<RectTransform>();
        if (rt == null || control == bar.GameObject) return;
        var r = UiGeometry.LocalRect(rt);
        float inner = r.Width * 0.84f, thick = MathF.Min(10f, r.Height * 0.14f);
        if (bar.Transform.Parent != control.Transform) bar.Transform.SetParent(control.Transform, false);
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.Transform.LocalRotation = Quaternion.Identity;
        bar.Transform.LocalScale = new Vector3(inner / 300f, thick / 20f, 1f);
        // Child positions count from the middle of the parent's rectangle.
        bar.Transform.LocalPosition = new Vector3(-inner / 2, -r.Height / 2 + thick / 2 + r.Height * 0.08f, -0.6f);
    }

    private static void SetBarWidth(RectTransform? clickBar, float width)
    {
        if (clickBar != null) clickBar.SizeDelta = new Vector2(width, 20f);
    }

    public Vector3 GetIntersectionPosition()
    {
        var cam = pointerData?.EnterEventCamera;
        if (cam == null) return Vector3.Zero;
        float distance = pointerData!.PointerCurrentRaycast.Distance + cam.NearClip;
        return cam.Transform.Position + cam.Transform.Forward * distance;
    }

    public void HandleDrag()
    {
        var pd = pointerData!;
        bool moving = pd.IsPointerMoving;
        if (moving && pd.PointerDrag != null && !pd.Dragging)
        {
            ExecuteEvents.Execute(pd.PointerDrag, pd, ExecuteEvents.BeginDrag);
            pd.Dragging = true;
        }
        if (moving && pd.Dragging && pd.PointerDrag != null)
        {
            if (pd.PointerPress != pd.PointerDrag)
            {
                ExecuteEvents.Execute(pd.PointerPress, pd, ExecuteEvents.PointerUp);
                pd.EligibleForClick = false;
                pd.PointerPress = null;
                pd.RawPointerPress = null;
            }
            ExecuteEvents.Execute(pd.PointerDrag, pd, ExecuteEvents.Drag);
        }
    }

    public void HandlePendingClick()
    {
        var pd = pointerData!;
        if (!pd.EligibleForClick && !pd.Dragging) return;
        GazePointer?.OnGazeTriggerEnd(pd.EnterEventCamera);

        var go = pd.PointerCurrentRaycast.GameObject;
        ExecuteEvents.Execute(pd.PointerPress, pd, ExecuteEvents.PointerUp);
        if (pd.EligibleForClick)
        {
            if (pd.PointerPress != null) UiSounds.Pressed(GetIntersectionPosition());
            ExecuteEvents.Execute(pd.PointerPress, pd, ExecuteEvents.PointerClick);
        }
        else if (pd.Dragging)
        {
            ExecuteEvents.ExecuteHierarchy(go, pd, ExecuteEvents.Drop);
            ExecuteEvents.Execute(pd.PointerDrag, pd, ExecuteEvents.EndDrag);
        }

        pd.PointerPress = null;
        pd.RawPointerPress = null;
        pd.EligibleForClick = false;
        pd.ClickCount = 0;
        pd.ClickTime = 0;
        pd.PointerDrag = null;
        pd.Dragging = false;
    }

    public void HandleTrigger()
    {
        var pd = pointerData!;
        var go = pd.PointerCurrentRaycast.GameObject;
        pd.PressPosition = pd.Position;
        pd.PointerPressRaycast = pd.PointerCurrentRaycast;
        pd.PointerPress = ExecuteEvents.ExecuteHierarchy(go, pd, ExecuteEvents.PointerDown)
                          ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(go);
        pd.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(go);
        if (pd.PointerDrag != null) ExecuteEvents.Execute(pd.PointerDrag, pd, ExecuteEvents.InitializePotentialDrag);

        pd.RawPointerPress = go;
        pd.EligibleForClick = true;
        pd.Delta = Vector2.Zero;
        pd.Dragging = false;
        pd.UseDragThreshold = true;
        pd.ClickCount = 1;
        pd.ClickTime = Time.UnscaledTime;

        GazePointer?.OnGazeTriggerStart(pd.EnterEventCamera);
    }
}
