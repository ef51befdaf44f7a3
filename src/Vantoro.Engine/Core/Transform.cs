using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set { _localEuler = value; _localRotation = MathUtil.FromEuler(value); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); _localEuler = MathUtil.ToEuler(_localRotation); }
    }

    /// <summary>Matrix from local space to world space (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix();
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// Scale, then rotation, then translation, written out: the product of the three matrices has
    /// exactly these entries, and bounds, contacts and drawing ask for it many times a tick.
    /// </summary>
    private Matrix4x4 LocalMatrix()
    {
        var s = LocalScale;
        var p = LocalPosition;
        if (_localRotation.IsIdentity)
            return new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, p.X, p.Y, p.Z, 1);
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Parent is null ? _localEuler : MathUtil.ToEuler(Rotation);
        set { if (Parent is null) LocalEulerAngles = value; else Rotation = MathUtil.FromEuler(value); }
    }

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Vector3.Transform(LocalPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>Product of the scales up the parent chain (signs included).</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : LocalScale * Parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) { Matrix4x4.Invert(LocalToWorld, out var inv); return Vector3.Transform(world, inv); }

    /// <summary>Moves by a vector given in the object's own axes (the default) or in world axes.</summary>
    public void Translate(Vector3 delta, bool inWorldSpace = false)
    {
        var worldDelta = inWorldSpace ? delta : Vector3.Transform(delta, Rotation);
        Position += worldDelta;
    }

    public void Translate(float x, float y, float z, bool inWorldSpace = false) => Translate(new Vector3(x, y, z), inWorldSpace);

    /// <summary>Rotates by Euler degrees about the object's own axes (the default) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (!inWorldSpace)
        {
            // Pure turns about z keep the stored angles exact, which is what 2D spinners do every frame.
            if (eulerDegrees.X == 0 && eulerDegrees.Y == 0 && _localEuler.X == 0 && _localEuler.Y == 0)
                LocalEulerAngles = new Vector3(0, 0, NormalizeDeg(_localEuler.Z + eulerDegrees.Z));
            else
                LocalRotation = _localRotation * q;
        }
        else
            Rotation = q * Rotation;
    }

    public void Rotate(float x, float y, float z, bool inWorldSpace = false) => Rotate(new Vector3(x, y, z), inWorldSpace);

    private static float NormalizeDeg(float d) { d %= 360f; return d < 0 ? d + 360f : d; }

    /// <summary>Sets the parent; keepWorld keeps the world position (not rotation or scale).</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        var world = Position;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition) Position = world;
        SceneObject.OnParentChanged();
    }

    /// <summary>Position among the parent's children (0 for a root); later children draw on top.</summary>
    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this transform to that position among its parent's children (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.SceneObject.Name == childName) return c;
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }
}
