using System.Collections;
using System.Numerics;
using Vantoro.Engine;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Shell;

/// <summary>
/// A panel's open and close behaviour: a dimmed full-screen background fades in behind it, and
/// closing plays the "Close" state, fades the background out and removes both after 0.5 s.
/// </summary>
public sealed class Popup : Component
{
    public const string BackgroundName = "PopupBackground";
    public const float FadeInSeconds = 0.4f;
    public const float FadeOutSeconds = 0.2f;
    public const float DestroyDelay = 0.5f;

    public Color backgroundColor = new(0.06f, 0.04f, 0.12f, 0.72f);
    public SceneObject? m_background;

    public bool IsClosing { get; private set; }

    public void Open() => AddBackground();

    public void Close()
    {
        AudioManager.Click(World);
        var animator = GetComponent<Animator>();
        if (animator != null && animator.IsInState("Open")) animator.Play("Close");
        RemoveBackground();
        IsClosing = true;
        StartRoutine(RunPopupDestroy());
    }

    private IEnumerator RunPopupDestroy()
    {
        yield return Wait.Seconds(DestroyDelay);
        if (m_background != null) Destroy(m_background);
        Destroy(SceneObject);
    }

    private void AddBackground()
    {
        var canvasObject = World.Find("Canvas");
        var bg = new SceneObject(BackgroundName);
        // A one-pixel picture of the background colour, stretched over the whole canvas.
        var image = bg.AddComponent(new UiImage { Color = backgroundColor, Size = new Vector2(World.ScreenWidth, World.ScreenHeight) });
        image.Alpha = 0f;
        bg.Transform.LocalScale = Vector3.One;
        if (canvasObject != null)
        {
            bg.Transform.SetParent(canvasObject.Transform);
            // Directly behind the panel among the canvas's children.
            if (Transform.Parent == canvasObject.Transform) bg.Transform.SetSiblingIndex(Transform.GetSiblingIndex());
        }
        else World.Spawn(bg);
        m_background = bg;
        UiFade.Alpha(this, image, 1f, FadeInSeconds);
    }

    public void RemoveBackground()
    {
        var image = m_background?.GetComponent<UiImage>();
        if (image != null) UiFade.Alpha(this, image, 0f, FadeOutSeconds);
    }
}
