using System.Collections;
using System.Reflection;
using System.Reflection.Emit;

namespace SkiJump.Platform;

/// <summary>An object of a scene: name, tag, activation, a transform and components.</summary>
public sealed class GameObject
{
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly List<Component> Components = new();
    internal bool Destroyed;
    internal long Order;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        Engine.Current.Objects.Register(this);
        _activeInHierarchy = true;
    }

    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; } = null!;
    public bool IsDestroyed => Destroyed;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !Destroyed;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        UpdateHierarchyActivation(before);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var root = Transform.Parent?.GameObject;
        if (root != null && root.Scene != null && Scene != root.Scene) MoveToScene(root.Scene);
        UpdateHierarchyActivation(wasActive);
    }

    private void MoveToScene(Scene s)
    {
        Scene = s;
        foreach (var c in Transform.Children) c.GameObject.MoveToScene(s);
    }

    private void UpdateHierarchyActivation(bool before)
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive;
        if (now == before && now == _activeInHierarchy) return;
        SetHierarchyActive(now);
    }

    private void SetHierarchyActive(bool now)
    {
        if (_activeInHierarchy == now) return;
        _activeInHierarchy = now;
        var engine = Engine.Current;
        if (!now)
        {
            engine.Tasks.StopAllOf(this);
            for (int i = 0; i < Components.Count; i++) engine.Objects.DisableCallbacks(Components[i]);
        }
        else
        {
            for (int i = 0; i < Components.Count; i++) engine.Objects.ActivateComponent(Components[i]);
        }
        foreach (var child in Transform.Children)
            if (child.GameObject._activeSelf) child.GameObject.SetHierarchyActive(now);
    }

    internal void RefreshEnabled(Component c)
    {
        if (!ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled) Engine.Current.Objects.ActivateComponent(c);
        else Engine.Current.Objects.DisableCallbacks(c);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObject = this;
        Components.Add(c);
        Engine.Current.Objects.RegisterComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (!Components[i].Destroyed && Components[i] is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < Components.Count; i++)
            if (!Components[i].Destroyed && Components[i] is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var r = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;

    // ----- finding, copying, destroying -----

    /// <summary>An active object with this name (or a '/' path from a root), or null.</summary>
    public static GameObject? Find(string name) => Engine.Current.Objects.FindByName(name);

    public static GameObject? FindWithTag(string tag) => Engine.Current.Objects.FindByTag(tag);

    public static void FindAllWithTag(string tag, List<GameObject> results) => Engine.Current.Objects.FindAllByTag(tag, results);

    /// <summary>The first active, enabled-or-not component of a type in creation order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.Objects.FindComponent<T>(includeInactive);

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
        => Engine.Current.Objects.FindComponents(results, includeInactive);

    /// <summary>Destroys an object and its children at once: disable and destroy callbacks run now.</summary>
    public static void Destroy(GameObject? obj) { if (obj != null) Engine.Current.Objects.Destroy(obj); }

    public static void Destroy(Component? c) { if (c != null) Engine.Current.Objects.DestroyComponent(c); }

    /// <summary>Marks a root object (re-rooted if needed) to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => Engine.Current.Objects.MakePersistent(obj);

    /// <summary>For an object that every load of its scene builds again: marks it to survive scene loads unless
    /// a surviving object of the same name with a <typeparamref name="T"/> already exists, in which case this
    /// copy is destroyed. Returns whether <paramref name="self"/>'s object was kept.</summary>
    public static bool DontDestroyOnLoadOnce<T>(T self) where T : Component
    {
        var objects = Engine.Current.Objects.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o == self.GameObject || o.Destroyed || !o.ActiveInHierarchy || !o.Scene.IsPersistent || o.Name != self.Name) continue;
            if (o.GetComponent<T>() == null) continue;
            Destroy(self.GameObject);
            return false;
        }
        DontDestroyOnLoad(self.GameObject);
        return true;
    }

    /// <summary>Copies a template with all its components and children. References inside the copied
    /// hierarchy are remapped to the copies, as a prefab copy would be.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Engine.Current.Objects.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var go = Instantiate(template.GameObject, parent);
        int idx = template.GameObject.Components.IndexOf(template);
        return (T)go.Components[idx];
    }

    // ----- clone support -----

    internal GameObject CloneShallow(Dictionary<object, object> map)
    {
        var copy = new GameObject(Name) { Tag = Tag, _activeSelf = _activeSelf };
        copy._activeInHierarchy = _activeSelf;
        map[this] = copy;
        map[Transform] = copy.Transform;
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        copy.Transform.LocalScale = Transform.LocalScale;
        foreach (var c in Components)
        {
            if (c.Destroyed) continue;
            var cc = c.CloneForTemplate();
            map[c] = cc;
            copy.Components.Add(cc);
            cc.GameObject = copy;
        }
        foreach (var child in Transform.Children)
        {
            var cc = child.GameObject.CloneShallow(map);
            cc.Transform.SetParent(copy.Transform, false);
        }
        return copy;
    }

    /// <summary>Points the copied component's references at the copies: fields, and the elements of arrays and
    /// lists it holds (a changed array or list is copied first: the template keeps its own).</summary>
    internal static void RemapReferences(Component c, Dictionary<object, object> map)
    {
        foreach (var f in RemapPlan.Of(c.GetType()))
        {
            var v = f.Get(c);
            if (v == null) continue;
            if (map.TryGetValue(v, out var nv)) { f.Set(c, nv); continue; }
            switch (f.Kind)
            {
                case RefKind.Array:
                    var arr = (object?[])v;
                    object?[]? na = null;
                    for (int i = 0; i < arr.Length; i++)
                        if (arr[i] is { } e && map.TryGetValue(e, out var ne)) (na ??= (object?[])arr.Clone())[i] = ne;
                    if (na != null) f.Set(c, na);
                    break;
                case RefKind.List:
                    var list = (IList)v;
                    if (list.IsReadOnly) break;
                    IList? nl = null;
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (list[i] is not { } e || !map.TryGetValue(e, out var ne)) continue;
                        if (nl == null)
                        {
                            nl = f.NewList!();
                            foreach (var x in list) nl.Add(x);
                        }
                        nl[i] = ne;
                    }
                    if (nl != null) f.Set(c, nl);
                    break;
            }
        }
    }

    private enum RefKind { Single, Array, List }

    /// <summary>A component type's reference fields (its own and its bases' up to <see cref="Component"/>) with an
    /// emitted getter and setter each, found once per type: a copy then reads and writes fields without
    /// reflection. Read-only fields are written too, as a copy of the template must.</summary>
    private sealed class RemapPlan
    {
        public required RefKind Kind;
        public required Func<Component, object?> Get;
        public required Action<Component, object?> Set;
        public Func<IList>? NewList;

        private static readonly Dictionary<Type, RemapPlan[]> Plans = new();

        public static RemapPlan[] Of(Type type)
        {
            lock (Plans)
            {
                if (!Plans.TryGetValue(type, out var plan)) Plans[type] = plan = Build(type);
                return plan;
            }
        }

        private static RemapPlan[] Build(Type type)
        {
            var plan = new List<RemapPlan>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (ft.IsValueType || ft.IsPointer || ft.IsByRef || ft == typeof(string)) continue;
                    var kind = RefKind.Single;
                    Func<IList>? newList = null;
                    if (ft.IsSZArray && !ft.GetElementType()!.IsValueType) kind = RefKind.Array;
                    else if (ft is { IsGenericType: true, IsAbstract: false } && typeof(IList).IsAssignableFrom(ft)
                             && !ft.GetGenericArguments()[0].IsValueType && ft.GetConstructor(Type.EmptyTypes) is { } ctor)
                    {
                        kind = RefKind.List;
                        newList = Emit<Func<IList>>($"new {ft.Name}", typeof(IList), [], il => il.Emit(OpCodes.Newobj, ctor));
                    }
                    plan.Add(new RemapPlan
                    {
                        Kind = kind,
                        NewList = newList,
                        Get = Emit<Func<Component, object?>>($"get {f.Name}", typeof(object), [typeof(Component)], il =>
                        {
                            il.Emit(OpCodes.Ldarg_0);
                            il.Emit(OpCodes.Castclass, t);
                            il.Emit(OpCodes.Ldfld, f);
                        }),
                        Set = Emit<Action<Component, object?>>($"set {f.Name}", null, [typeof(Component), typeof(object)], il =>
                        {
                            il.Emit(OpCodes.Ldarg_0);
                            il.Emit(OpCodes.Castclass, t);
                            il.Emit(OpCodes.Ldarg_1);
                            il.Emit(OpCodes.Castclass, ft);
                            il.Emit(OpCodes.Stfld, f);
                        }),
                    });
                }
            }
            return plan.ToArray();
        }

        private static TDelegate Emit<TDelegate>(string name, Type? returns, Type[] args, Action<ILGenerator> body) where TDelegate : Delegate
        {
            var m = new DynamicMethod(name, returns, args, typeof(RemapPlan).Module, skipVisibility: true);
            var il = m.GetILGenerator();
            body(il);
            il.Emit(OpCodes.Ret);
            return m.CreateDelegate<TDelegate>();
        }
    }
}
