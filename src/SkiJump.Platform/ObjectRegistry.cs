using System.Reflection;

namespace SkiJump.Platform;

/// <summary>All live objects and components in creation order, and the rules of their lifecycle.</summary>
internal sealed class ObjectRegistry
{
    private readonly Engine _engine;
    internal readonly List<GameObject> Objects = new();
    internal readonly List<Component> Components = new();
    internal readonly List<Camera> Cameras = new();
    /// <summary>Sources that have played, for placing them against the head every frame.</summary>
    internal readonly List<AudioSource> AudioSources = new();
    private long _order;
    private bool _dirty;

    // While a scene is built, lifecycle calls wait until the whole scene exists.
    internal int DeferDepth;
    private readonly List<Component> _deferred = new();
    internal Scene? BuildingScene;

    public ObjectRegistry(Engine engine) => _engine = engine;

    public void Register(GameObject go)
    {
        go.Order = _order++;
        go.Scene = BuildingScene ?? _engine.ActiveScene ?? _engine.PersistentScene;
        Objects.Add(go);
    }

    public void RegisterComponent(Component c)
    {
        c.Order = _order++;
        c.Mask = MaskOf(c.GetType());
        Components.Add(c);
        if (DeferDepth > 0) { _deferred.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) ActivateComponent(c);
    }

    /// <summary>Awake once (when first active), then OnEnable if enabled.</summary>
    public void ActivateComponent(Component c)
    {
        if (DeferDepth > 0 || c.Destroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.InvokeAwake();
            if (c.Destroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.InvokeOnEnable();
        }
    }

    public void DisableCallbacks(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        c.InvokeOnDisable();
    }

    /// <summary>Runs the lifecycle calls held back while a scene was built: every Awake (and OnEnable) in
    /// creation order, before any Start.</summary>
    public void FlushDeferred()
    {
        if (DeferDepth > 0) return;
        for (int i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (!c.Destroyed && !c.Awoken && c.GameObject.ActiveInHierarchy)
            {
                c.Awoken = true;
                c.InvokeAwake();
            }
        }
        for (int i = 0; i < _deferred.Count; i++)
        {
            var c = _deferred[i];
            if (!c.Destroyed && c.Awoken && c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy)
            {
                c.EnabledCalled = true;
                c.InvokeOnEnable();
            }
        }
        _deferred.Clear();
    }

    public void Destroy(GameObject go)
    {
        if (go.Destroyed) return;
        // Children first, as their parent's end would take them anyway.
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) Destroy(go.Transform.GetChild(i).GameObject);
        _engine.Tasks.StopAllOf(go);
        for (int i = 0; i < go.Components.Count; i++) DisableCallbacks(go.Components[i]);
        for (int i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c.Destroyed) continue;
            if (c.Awoken) c.InvokeOnDestroy();
            c.Destroyed = true;
        }
        go.Destroyed = true;
        go.Transform.Parent?.Children.Remove(go.Transform);
        _dirty = true;
    }

    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        _engine.Tasks.StopAll(c);
        DisableCallbacks(c);
        if (c.Awoken) c.InvokeOnDestroy();
        c.Destroyed = true;
        c.GameObject.Components.Remove(c);
        _dirty = true;
    }

    public void MakePersistent(GameObject go)
    {
        var root = go.Transform;
        if (root.Parent != null) root.SetParent(null, true);
        SetScene(go, _engine.PersistentScene);
    }

    private static void SetScene(GameObject go, Scene s)
    {
        go.Scene = s;
        foreach (var c in go.Transform.Children) SetScene(c.GameObject, s);
    }

    /// <summary>Destroys every object that does not survive scene loads.</summary>
    public void DestroyScene(Scene? keep)
    {
        for (int i = 0; i < Objects.Count; i++)
        {
            var go = Objects[i];
            if (go.Destroyed || go.Transform.Parent != null) continue;
            if (go.Scene == keep) continue;
            Destroy(go);
        }
    }

    public void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        Objects.RemoveAll(static o => o.Destroyed);
        Components.RemoveAll(static c => c.Destroyed);
    }

    public GameObject? FindByName(string name)
    {
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            var root = name[..slash];
            for (int i = 0; i < Objects.Count; i++)
            {
                var o = Objects[i];
                if (o.Destroyed || o.Transform.Parent != null || o.Name != root) continue;
                var t = o.Transform.Find(name[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        for (int i = 0; i < Objects.Count; i++)
            if (!Objects[i].Destroyed && Objects[i].ActiveInHierarchy && Objects[i].Name == name) return Objects[i];
        return null;
    }

    public GameObject? FindByTag(string tag)
    {
        for (int i = 0; i < Objects.Count; i++)
            if (Objects[i].ActiveInHierarchy && Objects[i].Tag == tag) return Objects[i];
        return null;
    }

    public void FindAllByTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < Objects.Count; i++)
            if (Objects[i].ActiveInHierarchy && Objects[i].Tag == tag) results.Add(Objects[i]);
    }

    public T? FindComponent<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (c.Destroyed || (!includeInactive && !c.GameObject.ActiveInHierarchy)) continue;
            if (c is T t) return t;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (c.Destroyed || (!includeInactive && !c.GameObject.ActiveInHierarchy)) continue;
            if (c is T t) results.Add(t);
        }
    }

    public GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        DeferDepth++;
        GameObject copy;
        var clones = new List<Component>();
        try
        {
            copy = template.CloneShallow(map);
            foreach (var kv in map)
                if (kv.Value is Component cc) clones.Add(cc);
            clones.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            foreach (var cc in clones)
            {
                GameObject.RemapReferences(cc, map);
                cc.Order = _order++;
                cc.Mask = MaskOf(cc.GetType());
                Components.Add(cc);
                _deferred.Add(cc);
                cc.InvokeOnCloned();
            }
            if (parent != null)
            {
                if (worldPositionStays) copy.Transform.SetParent(parent, true);
                else copy.Transform.SetParent(parent, false);
            }
        }
        finally { DeferDepth--; }
        FlushDeferred();
        return copy;
    }

    private static readonly Dictionary<Type, CallbackMask> Masks = new();

    private static CallbackMask MaskOf(Type t)
    {
        lock (Masks)
        {
            if (Masks.TryGetValue(t, out var m)) return m;
            m = CallbackMask.None;
            if (Overrides(t, "FixedUpdate")) m |= CallbackMask.FixedUpdate;
            if (Overrides(t, "Update")) m |= CallbackMask.Update;
            if (Overrides(t, "LateUpdate")) m |= CallbackMask.LateUpdate;
            if (Overrides(t, "Start")) m |= CallbackMask.Start;
            Masks[t] = m;
            return m;
        }
    }

    private static bool Overrides(Type t, string method)
    {
        var mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return mi != null && mi.DeclaringType != typeof(Component);
    }
}
