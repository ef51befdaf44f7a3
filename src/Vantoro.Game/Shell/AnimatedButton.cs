using Vantoro.Engine;

namespace Vantoro.Game.Shell;

/// <summary>A list of bound actions fired together.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _actions = new();
    public void AddListener(Action a) => _actions.Add(a);
    public void RemoveAllListeners() => _actions.Clear();
    public int Count => _actions.Count;
    public void Invoke() { foreach (var a in _actions.ToArray()) a(); }
}

/// <summary>A button that plays its press animation before it fires (on the press, not the release).</summary>
public sealed class AnimatedButton : Component, Platform.IPressable
{
    public const float ClickDelay = 0.1f;

    public bool interactable = true;
    bool Platform.IPressable.CanBePressed => interactable;
    private ClickEvent m_OnClick = new();
    private Animator? m_animator;

    public ClickEvent onClick { get => m_OnClick; set => m_OnClick = value; }

    protected override void OnBeforeFirstFrame() => m_animator = GetComponent<Animator>();

    protected override void OnFrame()
    {
        // Only a press that this button's own element took (nothing drawn over it caught it first).
        if (!Input.UiPointerWentDown || !interactable) return;
        if (Input.PointerPressElement?.SceneObject == SceneObject) Press();
    }

    public void Press()
    {
        if (!IsActiveAndEnabled) return;
        m_animator?.SetTrigger("Pressed");
        Invoke(nameof(InvokeOnClick), ClickDelay);
    }

    private void InvokeOnClick() => m_OnClick.Invoke();
}
