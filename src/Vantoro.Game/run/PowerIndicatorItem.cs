using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.run;

/// <summary>
/// One icon of the power indicator. Follows its own renderer's enabled state: while the icon shows,
/// it steps through its sprite sheet and makes its background pulse.
/// </summary>
[LogName("powerIndicatorItem")]
public class PowerIndicatorItem : Component
{
    public Renderer? thisRender;
    public Transform? backGround;
    public Renderer? backGroundRender;
    public Renderer? backGroundRender2;
    /// <summary>The pulse swings around 2 × target.</summary>
    public Vector3 target;
    /// <summary>Pulse phase speed, radians per second of game time.</summary>
    public float speed;
    public float count;
    /// <summary>Sprite sheet material of the icon; may be absent.</summary>
    public Material? mat;
    public int colCount = 4;
    public int rowCount = 2;
    public int rowNumber;
    public int colNumber;
    public int totalCells = 4;
    public int fps = 1;

    /// <summary>Largest change of the background's scale per second.</summary>
    public const float PulseStep = 10f;

    protected override void OnBeforeFirstFrame()
    {
        thisRender = GetComponent<Renderer>();
        InvokeRepeating(nameof(Updates), 0f, 0.01f);
    }

    public void Updates()
    {
        SetSpriteAnimation(colCount, rowCount, rowNumber, colNumber, totalCells, fps);
        if (thisRender == null || !thisRender.Enabled)
        {
            SetBackgrounds(false);
            return;
        }
        SetBackgrounds(true);
        count += speed * Time.DeltaTime;
        var s = MathF.Sin(count);
        var goal = 2 * target + new Vector3(s, s, s);
        if (backGround != null) backGround.LocalScale = MathUtil.MoveTowards(backGround.LocalScale, goal, PulseStep * Time.DeltaTime);
    }

    private void SetBackgrounds(bool on)
    {
        if (backGroundRender != null) backGroundRender.Enabled = on;
        if (backGroundRender2 != null) backGroundRender2.Enabled = on;
    }

    /// <summary>Shows the current cell of the sheet: rows counted from the top.</summary>
    public void SetSpriteAnimation(int colCount, int rowCount, int rowNumber, int colNumber, int totalCells, int fps)
    {
        if (mat == null) return;
        var size = new Vector2(1f / colCount, 1f / rowCount);
        var index = (int)((float)Time.GameSeconds * fps) % totalCells;
        var u = index % colCount;
        var v = index / colCount;
        var offset = new Vector2(size.X * (colNumber + u), 1 - size.Y - size.Y * (rowNumber + v));
        mat.SetTextureOffset(Material.MainTex, offset);
        mat.SetTextureScale(Material.MainTex, size);
    }
}
