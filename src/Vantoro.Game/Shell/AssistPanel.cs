using Vantoro.Engine;
using Vantoro.Game.Art;
using Vantoro.Game.Content;
using Vantoro.Game.Run;
using Vantoro.Game.Sound;

namespace Vantoro.Game.Shell;

/// <summary>
/// The settings panel's assist page: each option's button shows its saved value and changes it.
/// The ghost race's switch sits here too, with the other options of how a run plays (it never
/// changes the run itself, so it marks nothing as assisted).
/// </summary>
public sealed class AssistPanel : Component
{
    public SettingsPanel.Switch Speed = new(), Shield = new(), Flashing = new(), Outlines = new(), Ghosts = new();

    protected override void OnBeforeFirstFrame() => Refresh();
    protected override void OnFrame() => Refresh();

    private ReplayAssist Saved => AssistOptions.Saved(Prefs);

    private void Change(Func<ReplayAssist, ReplayAssist> change)
    {
        AudioManager.Click(World);
        AssistOptions.Save(Prefs, change(Saved));
        Refresh();
    }

    public void CycleSpeed() => Change(a => a with { SpeedPercent = AssistOptions.NextSpeed(a.SpeedPercent) });
    public void ToggleShield() => Change(a => a with { UnbreakableShield = !a.UnbreakableShield });
    public void ToggleFlashing() => Change(a => a with { ReducedFlashing = !a.ReducedFlashing });
    public void ToggleOutlines() => Change(a => a with { HazardOutlines = !a.HazardOutlines });

    /// <summary>Ghost races on or off; the next run takes it.</summary>
    public void ToggleGhosts()
    {
        AudioManager.Click(World);
        Prefs.Set(SavedKeys.GhostsOn, GhostsOn ? 0 : 1);
        Refresh();
    }

    private bool GhostsOn => Prefs.Get(SavedKeys.GhostsOn) != 0;

    public void Refresh()
    {
        var a = Saved;
        Show(Speed, a.SpeedPercent != 100, a.SpeedPercent + "%", "100%");
        Show(Shield, a.UnbreakableShield);
        Show(Flashing, a.ReducedFlashing);
        Show(Outlines, a.HazardOutlines);
        Show(Ghosts, GhostsOn);
    }

    private static void Show(SettingsPanel.Switch s, bool on, string onText = "ON", string offText = "OFF")
    {
        if (s.Plate != null) s.Plate.Texture = Tex.WideButton(on ? Tex.WideButtonGreen : Tex.WideButtonGrey);
        if (s.Caption != null) s.Caption.Text = on ? onText : offText;
    }

    /// <summary>Opens or closes the assist page.</summary>
    public static void OpenClose(SceneObject page)
    {
        if (page.World != null) AudioManager.Click(page.World);
        page.SetActive(!page.ActiveSelf);
    }
}

/// <summary>The end-of-run screen's "ASSISTED" line: shown when the run was played with an assist that makes it easier.</summary>
public sealed class AssistedMark : Component
{
    public const string Text = "ASSISTED";

    protected override void OnBeforeFirstFrame() => SceneObject.SetActive(AssistOptions.Of(World).MakesEasier);
}
