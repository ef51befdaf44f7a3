using System.Numerics;

namespace Vantoro.Engine;

/// <summary>Something drawn by cameras. Each renderer owns its material.</summary>
public abstract class Renderer : Component
{
    internal bool WasVisible;
    internal long CreationSerial = Interlocked.Increment(ref _serial);
    // Process-wide on purpose: only its order counts (a draw-order tiebreak), and each world sees its
    // own renderers in the order they were made whatever other worlds make in between.
    private static long _serial;

    public Material Material { get; set; } = new();
    /// <summary>Higher draws later (on top) within a camera.</summary>
    public int SortOrder { get; set; }
    /// <summary>Visible to at least one camera in the last tick.</summary>
    public bool IsVisible => WasVisible;

    /// <summary>World-space bounds used for visibility.</summary>
    public abstract void GetBounds(out Vector3 min, out Vector3 max);
    internal abstract void Draw(DrawList list, Camera cam);

    protected static void Expand(ref Vector3 min, ref Vector3 max, Vector3 p) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
}

/// <summary>A textured quad of Size local units, centred on Pivot.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>The point of the quad at the object's origin, 0..1 (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public string? Texture { get => Material.MainTexture; set => Material.MainTexture = value; }
    public Color Color { get => Material.Color; set => Material.Color = value; }

    private Vector3 Corner(float u, float v) => new((u - Pivot.X) * Size.X, (v - Pivot.Y) * Size.Y, 0);

    public override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var m = Transform.LocalToWorld;
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        Expand(ref min, ref max, Vector3.Transform(Corner(0, 0), m));
        Expand(ref min, ref max, Vector3.Transform(Corner(1, 0), m));
        Expand(ref min, ref max, Vector3.Transform(Corner(1, 1), m));
        Expand(ref min, ref max, Vector3.Transform(Corner(0, 1), m));
    }

    internal override void Draw(DrawList list, Camera cam)
    {
        var tex = Material.MainTexture;
        var color = Material.DrawColor;
        if (color.A <= 0.001f) return;
        var m = Transform.LocalToWorld;
        Vector2 P(Vector3 local) { var s = cam.WorldToScreen(Vector3.Transform(local, m)); return new Vector2(s.X, s.Y); }
        var p0 = P(Corner(0, 1)); var p1 = P(Corner(1, 1)); var p2 = P(Corner(1, 0)); var p3 = P(Corner(0, 0));
        var off = Material.MainTextureOffset; var sc = Material.MainTextureScale;
        float u0 = off.X, u1 = off.X + sc.X, v0 = off.Y, v1 = off.Y + sc.Y;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (v0, v1) = (v1, v0);
        var uv0 = new Vector2(u0, v1); var uv1 = new Vector2(u1, v1); var uv2 = new Vector2(u1, v0); var uv3 = new Vector2(u0, v0);

        // The ring: the silhouette, tinted, drawn once per step round the picture, under it.
        if (Material.Outlined && tex != null && World.SpriteOutline is { IsVisible: true } ring)
        {
            var silhouette = SilhouetteName(tex);
            var ringColor = ring.Color with { A = ring.Color.A * color.A };
            foreach (var step in RingSteps)
            {
                var d = step * ring.Width;
                ref var o = ref list.Add(DrawKind.Quad);
                o.Texture = silhouette; o.Color = ringColor;
                o.P0 = p0 + d; o.P1 = p1 + d; o.P2 = p2 + d; o.P3 = p3 + d;
                o.Uv0 = uv0; o.Uv1 = uv1; o.Uv2 = uv2; o.Uv3 = uv3;
            }
        }

        ref var it = ref list.Add(DrawKind.Quad);
        it.Texture = tex;
        it.Color = color;
        it.P0 = p0; it.P1 = p1; it.P2 = p2; it.P3 = p3;
        it.Uv0 = uv0; it.Uv1 = uv1; it.Uv2 = uv2; it.Uv3 = uv3;
    }

    // Eight steps make a ring without gaps at the corners; the diagonals are pulled in to the circle.
    private static readonly Vector2[] RingSteps =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    // Sprites change pictures every few frames; the silhouette names are made once per picture.
    // Per thread, not per world: a name's silhouette name is the same in every world (an immutable cache).
    [ThreadStatic] private static Dictionary<string, string>? _silhouettes;

    private static string SilhouetteName(string texture)
    {
        var names = _silhouettes ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (!names.TryGetValue(texture, out var s)) names[texture] = s = texture + Material.SilhouetteSuffix;
        return s;
    }
}

/// <summary>Text placed in the world, facing the camera.</summary>
public sealed class TextMesh : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in local units.</summary>
    public float CharacterSize { get; set; } = 1f;
    public TextAlign Anchor { get; set; } = TextAlign.Center;
    public Color Color { get => Material.Color; set => Material.Color = value; }
    /// <summary>Approximate width of one character relative to its height, for bounds.</summary>
    public const float CharAspect = 0.7f;
    /// <summary>
    /// Colour of a one-font-pixel outline under the letters; clear draws none. Keeps a label readable
    /// where busy scenery passes behind it. Fades with the text's own alpha.
    /// </summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>Font pixels in one line of the bitmap font: the outline's step is one of them.</summary>
    private const float FontLine = 10f;

    public override void GetBounds(out Vector3 min, out Vector3 max)
    {
        var s = Transform.LossyScale;
        var h = CharacterSize * MathF.Abs(s.Y);
        var w = Math.Max(1, Text.Length) * h * CharAspect;
        var p = Transform.Position;
        min = p - new Vector3(w, h, 0.01f);
        max = p + new Vector3(w, h, 0.01f);
    }

    internal override void Draw(DrawList list, Camera cam)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var c = Material.DrawColor;
        if (c.A <= 0.001f) return;
        var p = cam.WorldToScreen(Transform.Position);
        var size = CharacterSize * MathF.Abs(Transform.LossyScale.Y) * cam.PixelsPerUnit(p.Z);
        var rotation = -Transform.EulerAngles.Z;
        if (Outline.A > 0.001f)
        {
            var step = MathF.Max(1, MathF.Round(size / FontLine));
            var oc = Outline with { A = Outline.A * c.A };
            for (var i = 0; i < OutlineSteps.Length; i++)
                Emit(list, new Vector2(p.X, p.Y) + OutlineSteps[i] * step, size, oc, rotation);
        }
        Emit(list, new Vector2(p.X, p.Y), size, c, rotation);
    }

    // four sides and the lower-right corner: an outline with a hint of drop shadow
    private static readonly Vector2[] OutlineSteps = { new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(1, 1) };

    private void Emit(DrawList list, Vector2 at, float size, Color color, float rotation)
    {
        ref var it = ref list.Add(DrawKind.Text);
        it.P0 = at; it.P1 = Vector2.Zero;
        it.Text = Text; it.FontSize = size; it.Color = color; it.Align = Anchor;
        it.Rotation = rotation;
    }
}

/// <summary>A solid box for three-dimensional menus, shaded per face so it reads as solid.</summary>
public sealed class BoxRenderer : Renderer
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Color Color { get => Material.Color; set => Material.Color = value; }
    /// <summary>Direction the light comes from (world), for face shading.</summary>
    public static Vector3 LightFrom = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.6f));
    /// <summary>Optional picture on the front (-z) face.</summary>
    public string? FrontTexture { get; set; }

    private static readonly int[][] Faces =
    {
        new[] { 0, 1, 3, 2 }, // -z front
        new[] { 5, 4, 6, 7 }, // +z back
        new[] { 4, 0, 2, 6 }, // -x
        new[] { 1, 5, 7, 3 }, // +x
        new[] { 2, 3, 7, 6 }, // +y top
        new[] { 4, 5, 1, 0 }, // -y bottom
    };
    private static readonly Vector3[] Normals = { -Vector3.UnitZ, Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
    private readonly Vector3[] _world = new Vector3[8];

    private void Corners()
    {
        var m = Transform.LocalToWorld;
        var h = Size / 2;
        for (var i = 0; i < 8; i++)
            _world[i] = Vector3.Transform(new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z), m);
    }

    public override void GetBounds(out Vector3 min, out Vector3 max)
    {
        Corners();
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        foreach (var p in _world) Expand(ref min, ref max, p);
    }

    internal override void Draw(DrawList list, Camera cam)
    {
        Corners();
        var rot = Transform.Rotation;
        var camPos = cam.Transform.Position;
        var baseColor = Material.DrawColor;
        // Back faces first (painter's order within the box).
        Span<int> order = stackalloc int[6];
        Span<float> dist = stackalloc float[6];
        for (var f = 0; f < 6; f++)
        {
            order[f] = f;
            var c = (_world[Faces[f][0]] + _world[Faces[f][2]]) / 2;
            dist[f] = Vector3.DistanceSquared(c, camPos);
        }
        for (var i = 1; i < 6; i++) for (var j = i; j > 0 && dist[order[j]] > dist[order[j - 1]]; j--) (order[j], order[j - 1]) = (order[j - 1], order[j]);
        foreach (var f in order)
        {
            var n = Vector3.Transform(Normals[f], rot);
            var center = (_world[Faces[f][0]] + _world[Faces[f][2]]) / 2;
            var toCam = cam.Orthographic ? -cam.Transform.Forward : Vector3.Normalize(camPos - center);
            if (Vector3.Dot(n, toCam) <= 0) continue;
            var light = 0.55f + 0.45f * MathF.Max(0, Vector3.Dot(n, LightFrom));
            var col = new Color(baseColor.R * light, baseColor.G * light, baseColor.B * light, baseColor.A);
            var idx = Faces[f];
            var a = cam.WorldToScreen(_world[idx[0]]); var b = cam.WorldToScreen(_world[idx[1]]);
            var c2 = cam.WorldToScreen(_world[idx[2]]); var d = cam.WorldToScreen(_world[idx[3]]);
            Vector2 A = new(a.X, a.Y), B = new(b.X, b.Y), C = new(c2.X, c2.Y), D = new(d.X, d.Y);
            if (f == 0 && FrontTexture != null)
            {
                ref var it = ref list.Add(DrawKind.Quad);
                it.Texture = FrontTexture; it.Color = col;
                // face corners in order: bottom-left, bottom-right, top-right, top-left
                it.P0 = D; it.P1 = C; it.P2 = B; it.P3 = A;
                it.Uv0 = new Vector2(0, 1); it.Uv1 = new Vector2(1, 1); it.Uv2 = new Vector2(1, 0); it.Uv3 = new Vector2(0, 0);
            }
            else
            {
                list.Triangle(A, B, C, col);
                list.Triangle(A, C, D, col);
            }
        }
    }
}
