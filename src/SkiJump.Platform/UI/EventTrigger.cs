namespace SkiJump.Platform.UI;

/// <summary>Binds an object's UI events to actions, as a scene's "bound controls" do. The object handles
/// only the kinds that have a binding, so binding enter and exit does not make it clickable.</summary>
public sealed class EventTrigger : Component, ISelectiveHandler,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    ISelectHandler, IUpdateSelectedHandler, IDeselectHandler
{
    private const int KindCount = (int)EventKind.Deselect + 1;
    private Action<BaseEventData>?[] _bindings = new Action<BaseEventData>?[KindCount];

    public void Add(EventKind kind, Action<BaseEventData> action) => _bindings[(int)kind] += action;
    public void Add(EventKind kind, Action action) => _bindings[(int)kind] += _ => action();
    public void Clear(EventKind kind) => _bindings[(int)kind] = null;

    public bool Handles(EventKind kind) => _bindings[(int)kind] != null;

    private void Run(EventKind kind, BaseEventData e) => _bindings[(int)kind]?.Invoke(e);

    public void OnPointerEnter(PointerEventData e) => Run(EventKind.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Run(EventKind.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Run(EventKind.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Run(EventKind.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Run(EventKind.PointerClick, e);
    public void OnInitializePotentialDrag(PointerEventData e) => Run(EventKind.InitializePotentialDrag, e);
    public void OnBeginDrag(PointerEventData e) => Run(EventKind.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Run(EventKind.Drag, e);
    public void OnEndDrag(PointerEventData e) => Run(EventKind.EndDrag, e);
    public void OnDrop(PointerEventData e) => Run(EventKind.Drop, e);
    public void OnSelect(BaseEventData e) => Run(EventKind.Select, e);
    public void OnUpdateSelected(BaseEventData e) => Run(EventKind.UpdateSelected, e);
    public void OnDeselect(BaseEventData e) => Run(EventKind.Deselect, e);

    // Bindings point at the template's objects; a copy starts unbound, as a copied button does.
    protected override void OnCloned() => _bindings = new Action<BaseEventData>?[KindCount];
}
