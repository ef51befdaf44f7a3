using System.Numerics;

namespace Vantoro.Engine;

public enum CameraClear { Background, DepthOnly, Nothing }

/// <summary>A view of the world: orthographic or perspective, looking along its forward (+z) axis.</summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 20f;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    /// <summary>Cameras draw in increasing depth; the higher one draws on top.</summary>
    public float Depth { get; set; }
    /// <summary>Normalised viewport (x, y from the top left, width, height).</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);
    public CameraClear Clear { get; set; } = CameraClear.Background;
    public Color Background { get; set; } = new(0.1f, 0.1f, 0.15f);
    /// <summary>Bit per layer drawn by this camera.</summary>
    public int CullingMask { get; set; } = ~0;
    /// <summary>Draw what this camera sees through the grayscale filter.</summary>
    public bool Grayscale { get; set; }

    public static Camera? Main(World w)
    {
        var tagged = w.FindWithTag("MainCamera")?.GetComponent<Camera>();
        return tagged ?? w.FindComponent<Camera>();
    }

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    public Rect PixelRect => new(Viewport.X * World.ScreenWidth, Viewport.Y * World.ScreenHeight, Viewport.Width * World.ScreenWidth, Viewport.Height * World.ScreenHeight);
    public float Aspect { get { var r = PixelRect; return r.Height <= 0 ? 1 : r.Width / r.Height; } }

    /// <summary>A world point in camera axes: x right, y up, z forward (depth).</summary>
    public Vector3 ToCameraSpace(Vector3 world)
    {
        var rel = world - Transform.Position;
        var q = Quaternion.Inverse(Transform.Rotation);
        return Vector3.Transform(rel, q);
    }

    /// <summary>Game-screen pixel (top-left origin) and depth of a world point.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var c = ToCameraSpace(world);
        var r = PixelRect;
        float nx, ny;
        if (Orthographic)
        {
            var halfH = OrthographicSize; var halfW = halfH * Aspect;
            nx = c.X / halfW; ny = c.Y / halfH;
        }
        else
        {
            var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
            var z = MathF.Max(c.Z, 1e-4f);
            nx = c.X / (z * t * Aspect); ny = c.Y / (z * t);
        }
        return new Vector3(r.X + (nx * 0.5f + 0.5f) * r.Width, r.Y + (0.5f - ny * 0.5f) * r.Height, c.Z);
    }

    /// <summary>The ray from the camera through a game-screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var nx = (screen.X - r.X) / r.Width * 2 - 1;
        var ny = 1 - (screen.Y - r.Y) / r.Height * 2;
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var halfH = OrthographicSize; var halfW = halfH * Aspect;
            var origin = Transform.Position + Vector3.Transform(new Vector3(nx * halfW, ny * halfH, 0), rot);
            return new Ray(origin, Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rot)));
        }
        var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var dir = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1));
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    /// <summary>World units per screen pixel at a depth (for sizing text).</summary>
    public float PixelsPerUnit(float depth)
    {
        var r = PixelRect;
        if (Orthographic) return r.Height / (2 * OrthographicSize);
        var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        return r.Height / (2 * MathF.Max(depth, 1e-4f) * t);
    }

    /// <summary>Whether a world box can be seen by this camera.</summary>
    public bool CanSee(Vector3 min, Vector3 max)
    {
        if (Orthographic && Transform.Parent == null && Transform.LocalRotation.IsIdentity)
        {
            // The common case of the run: an unrotated orthographic camera sees a rectangle of the x-y plane.
            var p = Transform.LocalPosition;
            var halfH = OrthographicSize; var halfW = OrthographicSize * Aspect;
            if (max.Z < p.Z - Far || min.Z > p.Z + Far) return false;
            return max.X >= p.X - halfW && min.X <= p.X + halfW && max.Y >= p.Y - halfH && min.Y <= p.Y + halfH;
        }
        var r = PixelRect;
        float sx0 = float.MaxValue, sy0 = float.MaxValue, sx1 = float.MinValue, sy1 = float.MinValue;
        var anyInFront = false;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = ToCameraSpace(p);
            if (!Orthographic && c.Z <= Near) continue;
            if (Orthographic && (c.Z < -Far || c.Z > Far)) continue;
            anyInFront = true;
            var s = WorldToScreen(p);
            sx0 = MathF.Min(sx0, s.X); sy0 = MathF.Min(sy0, s.Y); sx1 = MathF.Max(sx1, s.X); sy1 = MathF.Max(sy1, s.Y);
        }
        if (!anyInFront) return false;
        return sx1 >= r.X && sx0 <= r.XMax && sy1 >= r.Y && sy0 <= r.YMax;
    }

    public bool Raycast(Vector2 screen, float maxDistance, out RayHit hit) => World.Physics.Raycast(ScreenPointToRay(screen), maxDistance, out hit);
}
