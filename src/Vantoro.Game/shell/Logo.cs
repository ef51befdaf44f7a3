using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.core;

namespace Vantoro.Game.shell;

/// <summary>The splash: fades its picture in and moves on after 2 seconds or at the first tap.</summary>
[LogName("logo")]
public sealed class Logo : Component
{
    /// <summary>Build-list position of the scene that follows the splash.</summary>
    public int levelId = 1;
    /// <summary>Opacity of the picture in the first frame; doubled every frame.</summary>
    public float speed = 0.002f;
    /// <summary>The full-screen splash picture.</summary>
    public UiImage? picture;

    protected override void OnBeforeFirstFrame()
    {
        if (picture != null)
        {
            picture.Anchor = new Vector2(0.5f, 0.5f);
            picture.Transform.LocalPosition = Vector3.Zero;
            picture.Size = new Vector2(World.ScreenWidth, World.ScreenHeight);
        }
        Invoke(nameof(a1), 2f);
    }

    protected override void OnFrame()
    {
        if (picture != null) picture.Color = new Color(1, 1, 1, Math.Clamp(speed, 0f, 1f));
        speed *= 2;
        // Only a press of the pointer skips; the delayed call moves on after 2 seconds anyway.
        if (Input.PointerWentDown) Navigation.Load(World, levelId);
    }

    public void a1() => Navigation.Load(World, levelId);
}
