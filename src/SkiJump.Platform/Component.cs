using System.Collections;

namespace SkiJump.Platform;

/// <summary>Base of every behaviour. The engine calls the virtual callbacks; public fields are set by scene builders.</summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal long Order;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed => Destroyed;

    /// <summary>A disabled component gets no per-frame or physics callbacks; its frame tasks keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on the copy after a template was copied, before its Awake: reset private runtime state here.</summary>
    protected virtual void OnCloned() { }


    // The engine calls the callbacks through these, so overrides stay plain 'protected override'.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnCloned() => OnCloned();

    /// <summary>A field-by-field copy for a template copy, in the state of a component not yet awoken.</summary>
    internal Component CloneForTemplate()
    {
        var cc = (Component)MemberwiseClone();
        cc.Awoken = false; cc.Started = false; cc.EnabledCalled = false; cc.Destroyed = false;
        return cc;
    }
    internal void InvokeOnCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void InvokeOnCollisionStay(Collision c) => OnCollisionStay(c);
    internal void InvokeOnTriggerEnter(Collider other) => OnTriggerEnter(other);

    // Which callbacks a type overrides, so the loop skips the rest without a virtual call.
    internal CallbackMask Mask;

    /// <summary>Hands out a routine made ahead (in the scene's load, say) and forgets it, or null once taken: a task
    /// that runs once in its object's life then starts without making its iterator in the frame that starts it.
    /// <c>StartCoroutine(TakePremade(ref _made) ?? Routine())</c>.</summary>
    protected static IEnumerator? TakePremade(ref IEnumerator? premade)
    {
        var r = premade;
        premade = null;
        return r;
    }

    /// <summary>Starts a frame task; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Current.Tasks.Start(this, routine);

    /// <summary>Starts a frame task by its routine's name with at most one argument (see <see cref="RoutineByName"/>).</summary>
    public Coroutine? StartCoroutine(string name, object? arg = null)
    {
        var routine = RoutineByName(name, arg);
        if (routine == null)
        {
            Log.Warn($"{GetType().Name} has no frame task named \"{name}\"");
            return null;
        }
        return StartCoroutine(routine);
    }

    /// <summary>The component's name-to-routine table for tasks started by name.</summary>
    protected virtual IEnumerator? RoutineByName(string name, object? arg) => null;

    public void StopCoroutine(Coroutine? task) { if (task is { } t) Engine.Current.Tasks.Stop(t); }
    public void StopAllCoroutines() => Engine.Current.Tasks.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
}

[Flags]
internal enum CallbackMask
{
    None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, Start = 8
}

/// <summary>What a contact callback reports about the other body.</summary>
public sealed class Collision
{
    public GameObject GameObject { get; internal set; } = null!;
    public Collider? Collider { get; internal set; }
    public string Tag => GameObject.Tag;
    public Transform Transform => GameObject.Transform;
    public System.Numerics.Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Contact points of this step; reused between calls, do not keep.</summary>
    public List<System.Numerics.Vector3> Contacts { get; } = new();
    public System.Numerics.Vector3 Normal { get; internal set; }
}
