using System.Numerics;

namespace Vantoro.Engine;

/// <summary>A trigger shape on the x-y plane. Contacts are reported when two shapes begin to overlap.</summary>
public abstract class Collider : Component
{
    internal int PhysicsIndex = -1;
    internal int Serial;
    internal bool InSorted;
    internal float MinX, MaxX, MinY, MaxY;

    public Vector2 Offset { get; set; }

    /// <summary>Updates the cached world bounds; returns false when the shape is degenerate.</summary>
    internal abstract void ComputeBounds();
    internal abstract bool Overlaps(Collider other);
    /// <summary>Distance along the ray to this shape, or null when it misses.</summary>
    public abstract float? Raycast(Ray ray);

    protected internal override void OnEnabled() => World.Physics.Add(this);
    protected internal override void OnDisabled() => World.Physics.Remove(this);

    public Vector3 WorldCenter => Transform.TransformPoint(new Vector3(Offset, 0));

    protected static float? RayPlaneZ(Ray ray, float z, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return null;
        var t = (z - ray.Origin.Z) / ray.Direction.Z;
        if (t < 0) return null;
        point = ray.Origin + ray.Direction * t;
        return t;
    }
}

/// <summary>A box; Size is in local units (scaled by the transform). Depth matters only for ray casts.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Local depth for ray casts against three-dimensional buttons; 0 means a flat box.</summary>
    public float Depth { get; set; }

    internal override void ComputeBounds()
    {
        var m = Transform.LocalToWorld;
        var hx = Size.X / 2; var hy = Size.Y / 2;
        MinX = MinY = float.MaxValue; MaxX = MaxY = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(new Vector3(Offset.X + (i % 2 == 0 ? -hx : hx), Offset.Y + (i < 2 ? -hy : hy), 0), m);
            if (p.X < MinX) MinX = p.X; if (p.X > MaxX) MaxX = p.X;
            if (p.Y < MinY) MinY = p.Y; if (p.Y > MaxY) MaxY = p.Y;
        }
    }

    internal override bool Overlaps(Collider other) => other switch
    {
        BoxCollider => true, // bounds already overlap and boxes are treated as their bounds
        CircleCollider c => c.OverlapsBox(this),
        _ => false,
    };

    public override float? Raycast(Ray ray)
    {
        var m = Transform.LocalToWorld;
        if (!Matrix4x4.Invert(m, out var inv)) return null;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var half = new Vector3(Size.X / 2, Size.Y / 2, Math.Max(Depth, 0.0001f) / 2);
        var c = new Vector3(Offset, 0);
        float tmin = float.MinValue, tmax = float.MaxValue;
        for (var a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = (a == 0 ? c.X : a == 1 ? c.Y : c.Z) - (a == 0 ? half.X : a == 1 ? half.Y : half.Z);
            float hi = lo + 2 * (a == 0 ? half.X : a == 1 ? half.Y : half.Z);
            if (MathF.Abs(da) < 1e-9f) { if (oa < lo || oa > hi) return null; continue; }
            var t1 = (lo - oa) / da; var t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = Math.Max(tmin, t1); tmax = Math.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        var tLocal = tmin >= 0 ? tmin : tmax;
        var hitWorld = Vector3.Transform(o + d * tLocal, m);
        return Vector3.Distance(ray.Origin, hitWorld);
    }
}

/// <summary>A circle (a sphere seen on the x-y plane); Radius is scaled by the larger of the x and y scales.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal float WorldRadius { get { var s = Transform.LossyScale; return Radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Y)); } }
    internal Vector2 CenterXY;

    internal override void ComputeBounds()
    {
        var c = WorldCenter;
        CenterXY = new Vector2(c.X, c.Y);
        var r = WorldRadius;
        MinX = c.X - r; MaxX = c.X + r; MinY = c.Y - r; MaxY = c.Y + r;
    }

    internal override bool Overlaps(Collider other) => other switch
    {
        CircleCollider c => Vector2.DistanceSquared(CenterXY, c.CenterXY) <= (WorldRadius + c.WorldRadius) * (WorldRadius + c.WorldRadius),
        BoxCollider b => OverlapsBox(b),
        _ => false,
    };

    internal bool OverlapsBox(BoxCollider b)
    {
        var nx = Math.Clamp(CenterXY.X, b.MinX, b.MaxX);
        var ny = Math.Clamp(CenterXY.Y, b.MinY, b.MaxY);
        var r = WorldRadius;
        return (nx - CenterXY.X) * (nx - CenterXY.X) + (ny - CenterXY.Y) * (ny - CenterXY.Y) <= r * r;
    }

    public override float? Raycast(Ray ray)
    {
        var c = WorldCenter;
        // Sphere test: the ray's closest approach to the centre.
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var cc = Vector3.Dot(oc, oc) - WorldRadius * WorldRadius;
        var disc = b * b - cc;
        if (disc < 0) return null;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0) t = -b + MathF.Sqrt(disc);
        return t < 0 ? null : t;
    }
}

/// <summary>A ray with a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public readonly record struct RayHit(Collider Collider, float Distance, Vector3 Point)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>A simple physics body: velocity, gravity, mass and impulses, integrated every tick.</summary>
public sealed class Body : Component
{
    public Vector3 Velocity { get; set; }
    public float Mass { get; set; } = 1f;
    public float GravityScale { get; set; } = 1f;
    /// <summary>Moved only by code: no gravity, no velocity.</summary>
    public bool IsKinematic { get; set; } = true;
    public bool FreezeX { get; set; }
    public bool FreezeY { get; set; }
    public bool FreezeZ { get; set; }
    public bool FreezeRotation { get; set; } = true;
    public float AngularVelocityZ { get; set; }

    /// <summary>An instantaneous push: changes the velocity by impulse ÷ mass.</summary>
    public void AddImpulse(Vector3 impulse) { if (!IsKinematic) Velocity += impulse / Math.Max(Mass, 1e-4f); }

    /// <summary>Frees every position and rotation constraint.</summary>
    public void ReleaseConstraints() { FreezeX = FreezeY = FreezeZ = FreezeRotation = false; }

    protected internal override void OnEnabled() => World.Physics.AddBody(this);
    protected internal override void OnDisabled() => World.Physics.RemoveBody(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || dt <= 0) return;
        Velocity += gravity * GravityScale * dt;
        var v = Velocity;
        if (FreezeX) v.X = 0; if (FreezeY) v.Y = 0; if (FreezeZ) v.Z = 0;
        Velocity = v;
        if (v != Vector3.Zero) Transform.Position += v * dt;
        if (!FreezeRotation && AngularVelocityZ != 0) Transform.Rotate(0, 0, AngularVelocityZ * dt);
    }
}
