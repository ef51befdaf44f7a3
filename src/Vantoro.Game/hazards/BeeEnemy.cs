/*
 * Scrolls the texture by adding rate times frame time to a running offset, then writing that
 * offset to the renderer's material.
 */
using System.Numerics;
using Vantoro.Engine;

namespace Vantoro.Game.hazards;

/// <summary>Animates a bee by sliding its texture; whatever carries the bee moves it.</summary>
[LogName("beeEnemy")]
public sealed class BeeEnemy : Component
{
    public Vector2 uvAnimationRate = new(1, 0);
    public string textureName = Material.MainTex;
    private Vector2 uvOffset = Vector2.Zero;

    private Renderer? _renderer;

    public Vector2 UvOffset => uvOffset;

    protected override void OnBeforeFirstFrame() => _renderer = GetComponent<Renderer>();

    protected override void OnFrame()
    {
        // The sum isn't wrapped: at rate (1, 0) it reaches (2.5, 0) after 2.5 seconds.
        uvOffset += uvAnimationRate * Time.DeltaTime;
        _renderer?.Material.SetTextureOffset(textureName, uvOffset);
    }
}
