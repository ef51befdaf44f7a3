/*
 * Maps shapes given in a pose's own coordinates onto a canvas. The constructor fixes the
 * transform, with sine and cosine worked out once; each draw call then sends positions through P
 * and sizes through S before handing over to the canvas.
 */
namespace Vantoro.Game.Art;

/// <summary>
/// Draws shapes on a canvas through a rotate-scale-translate transform, so one pose description
/// can be drawn upright, tumbling or enlarged (portraits).
/// </summary>
internal sealed class Painter
{
    public readonly Canvas C;
    private readonly float _px, _py, _cos, _sin, _scale, _tx, _ty;

    public Painter(Canvas c, float pivotX = 0, float pivotY = 0, float angleDeg = 0, float scale = 1, float tx = 0, float ty = 0)
    {
        C = c; _px = pivotX; _py = pivotY; _scale = scale; _tx = tx; _ty = ty;
        _cos = MathF.Cos(angleDeg * MathF.PI / 180); _sin = MathF.Sin(angleDeg * MathF.PI / 180);
    }

    /// <summary>
    /// Turns and scales about the pivot, then shifts, so the shift itself is not scaled. With pivot
    /// (10, 10), 90 degrees, scale 2 and no shift, (11, 10) lands on (10, 12).
    /// </summary>
    public (float x, float y) P(float x, float y)
    {
        float dx = x - _px, dy = y - _py;
        return (_px + (dx * _cos - dy * _sin) * _scale + _tx, _py + (dx * _sin + dy * _cos) * _scale + _ty);
    }

    public float S(float r) => r * _scale;

    /// <summary>
    /// Only the centre turns; the radii are scaled but stay along the canvas axes.
    /// </summary>
    public void Ball(float x, float y, float rx, float ry, Pal.Ramp r)
    {
        var p = P(x, y);
        C.Ball(p.x, p.y, S(rx), S(ry), r.Base, r.Dark, r.Light);
    }

    public void Disc(float x, float y, float rx, float ry, Col c)
    {
        var p = P(x, y);
        C.Ellipse(p.x, p.y, S(rx), S(ry), c);
    }

    public void Limb(float x0, float y0, float x1, float y1, float r, Col c, Col? shade = null, bool inked = false)
    {
        var a = P(x0, y0); var b = P(x1, y1);
        // Ink goes first so the colour covers all but a rim, one pixel wide at any scale.
        if (inked) C.Capsule(a.x, a.y, b.x, b.y, S(r) + 1, Pal.Ink);
        C.Capsule(a.x, a.y, b.x, b.y, S(r), c, shade);
    }

    public void Poly(Col c, params (float x, float y)[] pts)
    {
        var t = new (float x, float y)[pts.Length];
        for (int i = 0; i < pts.Length; i++) t[i] = P(pts[i].x, pts[i].y);
        C.Poly(t, c);
    }

    public void Dot(float x, float y, Col c)
    {
        var p = P(x, y);
        // Floor keeps negatives stepping evenly: -0.5 goes to -1, where a bare cast gives 0.
        C.Put((int)MathF.Floor(p.x), (int)MathF.Floor(p.y), c);
    }

    public void Rect(float x, float y, float w, float h, Col c) =>
        Poly(c, (x, y), (x + w, y), (x + w, y + h), (x, y + h));
}
