using Vantoro.Engine;
using Vantoro.Game.progress;
using Vantoro.Game.scenes;

namespace Vantoro.Game.replay;

/// <summary>The "watch best" buttons: a scene's best replay, when there is one this game can play.</summary>
public static class WatchBest
{
    public const string ButtonName = "watchBest";
    public const string Caption = "WATCH BEST";

    /// <summary>The scene's best replay if it exists and this version of the game can play it.</summary>
    public static Replay? Playable(World w, string scene)
    {
        var lib = ReplayLibrary.Of(w);
        if (lib == null || !lib.HasBest(scene)) return null;
        var r = lib.Best(scene);
        return r != null && ReplayPlayback.CannotPlay(r) == null ? r : null;
    }

    /// <summary>Asks the host to play the scene's best replay; false when there is none to play.</summary>
    public static bool Watch(World w, string scene)
    {
        // A world that is itself a replay has no library, so its copies of these buttons do nothing.
        if (Playable(w, scene) is not { } r) return false;
        WatchRequest.For(w).Ask(r);
        w.Log.Write($"Watching the best run of {scene}");
        return true;
    }
}

/// <summary>Shows its object only when the scene has a best replay to watch.</summary>
public sealed class WatchBestShown : Component
{
    /// <summary>The run scene whose best replay the button plays; empty means the current scene.</summary>
    public string Scene = "";

    public string SceneName => Scene.Length > 0 ? Scene : World.CurrentSceneName;

    protected override void OnBeforeFirstFrame() => SceneObject.SetActive(WatchBest.Playable(World, SceneName) != null);
}

/// <summary>The end-of-run screen's "watch best" block, picked by a ray from the camera like the screen's other buttons.</summary>
public sealed class WatchBestBlock : Component
{
    public const float RayDistance = GameEndMenu.RayDistance;

    protected override void OnFrame()
    {
        if (!Input.PointerWentDown || Camera.Main(World) is not { } cam) return;
        if (!cam.Raycast(Input.PointerPosition, RayDistance, out var hit)) return;
        if (hit.SceneObject == SceneObject) WatchBest.Watch(World, World.CurrentSceneName);
    }
}
