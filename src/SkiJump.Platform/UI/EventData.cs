using System.Numerics;

namespace SkiJump.Platform.UI;

/// <summary>The event record handed to handlers. A handler may mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;
    public EventSystem? EventSystem { get; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    /// <summary>Clears the per-frame state (the "used" mark).</summary>
    public virtual void Reset() => Used = false;
    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;
}

/// <summary>One result of a ray cast into the UI: the object hit, how far along the ray, and who found it.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public BaseRaycaster? Module;
    /// <summary>Distance from the camera along the ray, in world units.</summary>
    public float Distance;
    public Vector3 WorldPosition;
    public Vector3 WorldNormal;
    public Vector2 ScreenPosition;
    /// <summary>Draw order within its canvas: higher is drawn later, in front.</summary>
    public int Depth;
    public int SortingOrder;

    public readonly bool IsValid => GameObject != null && Module != null;
    public void Clear() => this = default;
}

/// <summary>The record of one pointer (here: the gaze). Reused across frames by its input module.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>Screen position in pixels (origin top-left).</summary>
    public Vector2 Position;
    /// <summary>Movement since the last frame; for the gaze, the change of head angles in radians.</summary>
    public Vector2 Delta;
    public Vector2 PressPosition;
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;
    /// <summary>The object that last received pointer enter.</summary>
    public GameObject? PointerEnter;
    /// <summary>Every object that got enter and has not had exit yet (the hover target and its ancestors).</summary>
    public readonly List<GameObject> Hovered = new(16); // the hovered element and its ancestors
    public GameObject? PointerPress;
    public GameObject? RawPointerPress;
    public GameObject? PointerDrag;
    public bool EligibleForClick;
    public bool Dragging;
    public bool UseDragThreshold = true;
    public int ClickCount;
    public float ClickTime;
    public int PointerId;

    /// <summary>The camera of the current hit; null when nothing is hit.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;
}
