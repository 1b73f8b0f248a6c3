namespace SkiJump.Platform.UI;

/// <summary>Marker of every UI event handler.</summary>
public interface IEventSystemHandler { }

public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler : IEventSystemHandler { void OnDrop(PointerEventData e); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(BaseEventData e); }
public interface IUpdateSelectedHandler : IEventSystemHandler { void OnUpdateSelected(BaseEventData e); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(BaseEventData e); }

public enum EventKind
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick,
    InitializePotentialDrag, BeginDrag, Drag, EndDrag, Drop, Select, UpdateSelected, Deselect
}

/// <summary>A handler that implements many event interfaces but answers only some of them
/// (e.g. a binding table): objects count as handling a kind only when it says so.</summary>
public interface ISelectiveHandler
{
    bool Handles(EventKind kind);
}

/// <summary>Sends UI events to components. "Hierarchy" sends go up the ancestry to the nearest object that
/// handles the event, which is how a click on a button's label reaches the button.</summary>
public static class ExecuteEvents
{
    private static class KindOf<T> where T : IEventSystemHandler
    {
        public static readonly EventKind Value = Resolve();
        private static EventKind Resolve()
        {
            var t = typeof(T);
            if (t == typeof(IPointerEnterHandler)) return EventKind.PointerEnter;
            if (t == typeof(IPointerExitHandler)) return EventKind.PointerExit;
            if (t == typeof(IPointerDownHandler)) return EventKind.PointerDown;
            if (t == typeof(IPointerUpHandler)) return EventKind.PointerUp;
            if (t == typeof(IPointerClickHandler)) return EventKind.PointerClick;
            if (t == typeof(IInitializePotentialDragHandler)) return EventKind.InitializePotentialDrag;
            if (t == typeof(IBeginDragHandler)) return EventKind.BeginDrag;
            if (t == typeof(IDragHandler)) return EventKind.Drag;
            if (t == typeof(IEndDragHandler)) return EventKind.EndDrag;
            if (t == typeof(IDropHandler)) return EventKind.Drop;
            if (t == typeof(ISelectHandler)) return EventKind.Select;
            if (t == typeof(IUpdateSelectedHandler)) return EventKind.UpdateSelected;
            if (t == typeof(IDeselectHandler)) return EventKind.Deselect;
            throw new NotSupportedException(t.Name);
        }
    }

    // Cached once; sending an event allocates nothing.
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = static (h, e) => h.OnPointerEnter((PointerEventData)e);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = static (h, e) => h.OnPointerExit((PointerEventData)e);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = static (h, e) => h.OnPointerDown((PointerEventData)e);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = static (h, e) => h.OnPointerUp((PointerEventData)e);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = static (h, e) => h.OnPointerClick((PointerEventData)e);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag((PointerEventData)e);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = static (h, e) => h.OnBeginDrag((PointerEventData)e);
    public static readonly Action<IDragHandler, BaseEventData> Drag = static (h, e) => h.OnDrag((PointerEventData)e);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = static (h, e) => h.OnEndDrag((PointerEventData)e);
    public static readonly Action<IDropHandler, BaseEventData> Drop = static (h, e) => h.OnDrop((PointerEventData)e);
    public static readonly Action<ISelectHandler, BaseEventData> Select = static (h, e) => h.OnSelect(e);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = static (h, e) => h.OnUpdateSelected(e);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, e) => h.OnDeselect(e);

    private static bool Answers<T>(Component c) where T : class, IEventSystemHandler
        => c is T && c.IsActiveAndEnabled && (c is not ISelectiveHandler s || s.Handles(KindOf<T>.Value));

    /// <summary>Whether the object itself (not its ancestors) has an active handler of this kind.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.ActiveInHierarchy) return false;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (Answers<T>(list[i])) return true;
        return false;
    }

    /// <summary>Sends the event to every handler of this kind on the object; true if there was one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        if (target == null || !target.ActiveInHierarchy) return false;
        bool any = false;
        var list = target.Components;
        // Index loop with a live count: a handler may add or remove components.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Answers<T>(c)) continue;
            any = true;
            try { functor((T)(object)c, data); }
            catch (Exception ex) { Log.Warn($"{c.GetType().Name} on {target.Name} failed in {KindOf<T>.Value}: {ex.Message}"); }
        }
        return any;
    }

    /// <summary>The nearest object in the ancestry (the object included) that handles this kind, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Sends the event to the nearest handler up the ancestry; returns that object, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler == null) return null;
        Execute(handler, data, functor);
        return handler;
    }
}
