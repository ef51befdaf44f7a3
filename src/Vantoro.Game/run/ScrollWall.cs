using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.run;

/// <summary>A surface whose texture slides at a steady rate, whatever the run is doing.</summary>
[LogName("scrollWAll")]
public class ScrollWall : Component
{
    public Vector2 uvAnimationRate = new(1, 0);
    public string textureName = Material.MainTex;
    public Vector2 uvOffset = Vector2.Zero;

    private Renderer? _renderer;

    protected override void OnBeforeFirstFrame() => _renderer = GetComponent<Renderer>();

    protected override void OnAfterFrame()
    {
        uvOffset += uvAnimationRate * Time.DeltaTime;
        _renderer?.Material.SetTextureOffset(textureName, uvOffset);
    }
}
