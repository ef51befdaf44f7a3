using Vantoro.Engine;

namespace Vantoro.Game.Shell;

/// <summary>The M key switches music and sound effects together, on every screen.</summary>
public sealed class SoundHotkey : Component
{
    protected override void OnFrame()
    {
        // typing a name into a text field is not a shortcut
        if (!Input.GetKeyDown(Key.M) || World.Gui.HasKeyboardFocus) return;
        SoundSettings.ToggleAll(World);
        World.Log.Write(SoundSettings.MusicOn(World) ? "Sound on" : "Sound off");
    }

    internal static void Setup(World w)
    {
        var o = new SceneObject("SoundHotkey");
        o.AddComponent(new SoundHotkey());
        w.KeepAcrossLoads(w.Spawn(o));
    }
}
