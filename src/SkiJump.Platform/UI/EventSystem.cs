namespace SkiJump.Platform.UI;

/// <summary>Runs the UI's input: each frame it asks its input modules (on its own object, in order) which
/// should be active, switches to the first that says yes, and lets it process the frame. It also holds
/// the selection and the gaze pointer its modules drive, and ray-casts all active ray casters for a pointer.</summary>
public sealed class EventSystem : Component
{
    private readonly List<BaseInputModule> _modules = new(4);
    private BaseInputModule? _active;
    private GameObject? _selected;
    private bool _selecting;
    private IGazePointer? _gazePointer;

    /// <summary>The enabled event system of the running engine, or null.</summary>
    public static EventSystem? Current =>
        Engine.HasCurrent && Engine.Current.State.EventSystem is { IsDestroyed: false, EnabledCalled: true } es ? es : null;
    private Engine? _engine;

    public GameObject? CurrentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;
    public BaseInputModule? CurrentInputModule => _active;

    /// <summary>The gaze pointer (reticle) this event system's modules drive; every call to it is skipped while none.
    /// A pointer registers itself with the current event system when it is enabled.</summary>
    public IGazePointer? GazePointer { get => _gazePointer; set => _gazePointer = value; }

    public void RegisterGazePointer(IGazePointer pointer) => _gazePointer = pointer;

    /// <summary>Clears the slot, but only if it still holds this pointer.</summary>
    public void UnregisterGazePointer(IGazePointer pointer)
    {
        if (_gazePointer == pointer) _gazePointer = null;
    }

    protected override void OnEnable()
    {
        _engine = Engine.Current;
        _engine.State.EventSystem = this;
        // A pointer enabled before this event system (built earlier in the scene) registers here now.
        if (_gazePointer != null) return;
        var all = _engine.AllComponents;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is IGazePointer p && all[i].EnabledCalled && all[i].IsActiveAndEnabled) { _gazePointer = p; break; }
    }

    protected override void OnDisable()
    {
        if (_active != null) { var m = _active; _active = null; m.DeactivateModule(); }
        if (_engine?.State.EventSystem == this) _engine.State.EventSystem = null;
    }

    protected override void Update()
    {
        // The viewer's trigger flag of this frame is latched before any module reads it.
        VrView.UpdateState();
        _modules.Clear();
        GameObject.GetComponents(_modules);

        BaseInputModule? next = null;
        for (int i = 0; i < _modules.Count; i++)
        {
            var m = _modules[i];
            m.UpdateModule();
            if (next == null && m.ShouldActivateModule()) next = m;
        }
        if (next != _active)
        {
            var old = _active;
            _active = next;
            old?.DeactivateModule();
            next?.ActivateModule();
        }
        _active?.Process();
    }

    /// <summary>Changes the selection: the old object gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData data)
    {
        if (_selecting) { Log.Warn("selection changed while a selection change was running; ignored"); return; }
        if (selected == CurrentSelectedGameObject) return;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.Deselect);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.Select);
        }
        finally { _selecting = false; }
    }

    /// <summary>Ray-casts every active ray caster for the pointer into <paramref name="results"/>, front-most first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        var casters = BaseRaycaster.Active;
        for (int i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            if (r.OfCurrentEngine && r.IsActiveAndEnabled) r.Raycast(data, results);
        }
        if (results.Count > 1) results.Sort(FrontFirst);
    }

    private static readonly Comparison<RaycastResult> FrontFirst = static (a, b) =>
    {
        if (a.Module != b.Module)
        {
            int so = b.SortingOrder.CompareTo(a.SortingOrder);
            if (so != 0) return so;
            return a.Distance.CompareTo(b.Distance);
        }
        // Within one canvas the later-drawn graphic is in front, then the nearer one.
        int d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Distance.CompareTo(b.Distance);
    };
}

/// <summary>Base of the UI's input modules: the reusable ray-cast result list, the choice of the front-most
/// result, the pointer exit-and-enter dispatch, the base event record, activation and deactivation.</summary>
public abstract class BaseInputModule : Component
{
    /// <summary>The module's ray-cast result list, cleared and reused every frame. Sized for a gaze over a full
    /// results board (rows, cells and panels overlap there), so it does not grow in the frame the board shows.</summary>
    public List<RaycastResult> RaycastResultCache { get; } = new(64);
    private BaseEventData? _baseEventData;
    private EventSystem? _eventSystem;

    /// <summary>The event system this module belongs to: the one on its object.</summary>
    public EventSystem? OwnerEventSystem => _eventSystem is { IsDestroyed: false } ? _eventSystem : (_eventSystem = GetComponent<EventSystem>());

    /// <summary>Called every frame for every module, active or not.</summary>
    public virtual void UpdateModule() { }

    /// <summary>The base activation test: the component is enabled and its object active.</summary>
    public virtual bool ShouldActivateModule() => IsActiveAndEnabled;

    public virtual void ActivateModule() { }
    public virtual void DeactivateModule() { }
    public abstract void Process();
    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>The first valid result of the list (the list is sorted front-most first).</summary>
    public static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        for (int i = 0; i < candidates.Count; i++)
            if (candidates[i].GameObject != null) return candidates[i];
        return default;
    }

    // The base event record is made with the scene, not in its first frame.
    protected override void Awake() => _baseEventData = new BaseEventData(OwnerEventSystem);

    /// <summary>The base event record, reset for this use.</summary>
    public BaseEventData GetBaseEventData()
    {
        if (_baseEventData == null || _baseEventData.EventSystem != OwnerEventSystem) _baseEventData = new BaseEventData(OwnerEventSystem);
        _baseEventData.Reset();
        return _baseEventData;
    }

    /// <summary>Objects the pointer left get pointer exit, newly entered ones pointer enter (the target and
    /// its ancestors up to the first one shared with the old target); updates the hover target.</summary>
    public void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnterTarget)
    {
        if (newEnterTarget == null || data.PointerEnter == null)
        {
            for (int i = 0; i < data.Hovered.Count; i++)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            if (newEnterTarget == null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == newEnterTarget) return;

        var common = FindCommonRoot(data.PointerEnter, newEnterTarget);
        if (data.PointerEnter != null)
        {
            for (var t = data.PointerEnter.Transform; t != null; t = t.Parent)
            {
                if (common != null && t == common.Transform) break;
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExit);
                data.Hovered.Remove(t.GameObject);
            }
        }

        data.PointerEnter = newEnterTarget;
        for (var t = newEnterTarget.Transform; t != null; t = t.Parent)
        {
            if (common != null && t == common.Transform) break;
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnter);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb) return ta.GameObject;
        return null;
    }
}

/// <summary>Finds UI objects under a pointer. Active ray casters register themselves while enabled.</summary>
public abstract class BaseRaycaster : Component
{
    private Engine? _engine;

    /// <summary>The enabled ray casters of the current engine; destroyed ones are dropped here.</summary>
    internal static List<BaseRaycaster> Active
    {
        get
        {
            var active = Engine.Current.State.Raycasters;
            for (int i = active.Count - 1; i >= 0; i--)
                if (active[i].IsDestroyed) active.RemoveAt(i);
            return active;
        }
    }

    /// <summary>Ray casters of another engine (one a test left running, say) never answer for this one's camera.</summary>
    internal bool OfCurrentEngine => Engine.HasCurrent && _engine == Engine.Current;

    /// <summary>The camera whose rays this caster answers.</summary>
    public abstract Camera? EventCamera { get; }
    public abstract void Raycast(PointerEventData data, List<RaycastResult> results);

    protected override void OnEnable()
    {
        _engine = Engine.Current;
        var active = _engine.State.Raycasters;
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => _engine?.State.Raycasters.Remove(this);
}
