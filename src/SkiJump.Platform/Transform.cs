using System.Numerics;

namespace SkiJump.Platform;

/// <summary>Position, rotation and scale of a <see cref="GameObject"/> relative to its parent; children in order.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> Children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => _parent;
    public int ChildCount => Children.Count;
    public Transform GetChild(int index) => Children[index];

    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }
    public Quaternion LocalRotation { get => _localRotation; set => _localRotation = Quaternion.Normalize(value); }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => _localRotation = MathX.Euler(value);
    }

    public Quaternion Rotation
    {
        get
        {
            var q = _localRotation;
            for (var p = _parent; p != null; p = p._parent) q = p._localRotation * q;
            return q;
        }
        set
        {
            _localRotation = _parent == null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
        }
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local point to world: scale, rotate, translate, then the same for each parent.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    /// <summary>Local-to-world matrix in System.Numerics' row-vector convention (v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
            return _parent == null ? m : m * _parent.LocalToWorld;
        }
    }

    // ----- drawing: the interpolated pose -----

    internal PoseHistory? History;

    /// <summary>Drawn between its last two physics steps (<see cref="RenderInterpolation"/>). Rigid bodies are;
    /// set it on a node that physics-step work poses. Game code keeps reading and writing the stepped pose.</summary>
    public bool Interpolated
    {
        get => History != null;
        set
        {
            if (value == (History != null)) return;
            var list = Engine.Current.Interpolation;
            if (value)
            {
                History = new PoseHistory(_localPosition, _localRotation);
                list.Add(this);
            }
            else
            {
                History = null;
                list.Remove(this);
            }
        }
    }

    /// <summary>Local position as drawn this frame: interpolated, unless the game moved it since the last step.</summary>
    public Vector3 RenderLocalPosition
        => History is { } h && _localPosition == h.StepPosition ? h.RenderPosition : _localPosition;

    public Quaternion RenderLocalRotation
        => History is { } h && _localRotation == h.StepRotation ? h.RenderRotation : _localRotation;

    /// <summary>World position as drawn this frame (what the player sees; see <see cref="RenderLocalPosition"/>).</summary>
    public Vector3 RenderPosition
    {
        get
        {
            var p = RenderLocalPosition;
            for (var t = _parent; t != null; t = t._parent) p = Vector3.Transform(p * t._localScale, t.RenderLocalRotation) + t.RenderLocalPosition;
            return p;
        }
    }

    public Quaternion RenderRotation
    {
        get
        {
            var q = RenderLocalRotation;
            for (var p = _parent; p != null; p = p._parent) q = p.RenderLocalRotation * q;
            return q;
        }
    }

    /// <summary><see cref="LocalToWorld"/> as drawn this frame.</summary>
    public Matrix4x4 RenderLocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(RenderLocalRotation)
                    * Matrix4x4.CreateTranslation(RenderLocalPosition);
            return _parent == null ? m : m * _parent.RenderLocalToWorld;
        }
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        _parent?.Children.Remove(this);
        _parent = parent;
        parent?.Children.Add(this);
        if (worldPositionStays)
        {
            Position = wp; Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(ps.X == 0 ? 0 : ws.X / ps.X, ps.Y == 0 ? 0 : ws.Y / ps.Y, ps.Z == 0 ? 0 : ws.Z / ps.Z);
        }
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/');
        string head = slash < 0 ? name : name[..slash];
        foreach (var c in Children)
        {
            if (c.Name != head) continue;
            if (slash < 0) return c;
            var r = c.Find(name[(slash + 1)..]);
            if (r != null) return r;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent.Children.IndexOf(this);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }
}
