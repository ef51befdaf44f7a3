using System.Numerics;
using Vantoro.Engine;
using Vantoro.Engine.Net;
using Vantoro.Game.config;
using Vantoro.Game.core;

namespace Vantoro.Game.shell;

/// <summary>
/// The three-dimensional main menu: a released pointer is cast as a ray through <see cref="cam"/> and
/// the hit object's name says what to do. It also owns the back-key exit confirmation and a
/// reachability probe that only logs its outcome.
/// </summary>
[LogName("mainMenu")]
public sealed class MainMenu : Component
{
    /// <summary>Mobile carrier data does not count as a connection.</summary>
    public const bool allowCarrierDataNetwork = false;
    /// <summary>How long a probe may take, in seconds.</summary>
    public const float waitingTime = 2.0f;
    /// <summary>How far the pointer ray reaches.</summary>
    public const float RayLength = 5000f;

    public SceneObject? ExitMenu;
    private bool _checkExitMenu;
    // Whether the back key went down while this menu was running. The high-score board leaves for
    // the menu while the key is still held, and that press's release must not open the confirmation.
    private bool _backKeyPressedHere;
    public RayHit hit;
    public Camera? cam;
    public Material? playMaterial;
    public string? playTex;
    public string? loading;
    public PingRequest? ping;
    public float pingStartTime;

    /// <summary>The public internet address that is probed (configuration).</summary>
    public string pingAddress => World.Settings.Get<PingOptions>().Address;

    public bool IsExitMenuShown => _checkExitMenu;

    protected override void OnBeforeFirstFrame()
    {
        if (playMaterial != null) playMaterial.MainTexture = playTex;
        CheckNetwork();
    }

    protected override void OnFrame()
    {
        // The engine hands the scene only releases of its own presses (not of a panel's, a side
        // button's or an overlay's).
        if (Input.PointerWentUp)
        {
            var p = Input.PointerPosition;
            control(new Vector3(p.X, p.Y, 0));
        }

        if (Input.GetKeyDown(Key.Escape)) _backKeyPressedHere = true;
        if (Input.GetKeyUp(Key.Escape) && _backKeyPressedHere)
        {
            _backKeyPressedHere = false;
            if (!_checkExitMenu) { ExitMenu?.SetActive(true); _checkExitMenu = true; }
            else { ExitMenu?.SetActive(false); _checkExitMenu = false; }
        }

        if (ping != null)
        {
            // A ping that finished without an answer (time -1) is no connection.
            if (ping.IsDone && ping.Time >= 0) InternetAvailable();
            else if (ping.IsDone) InternetIsNotAvailable();
            else if (Time.RealTimeSinceStartup - pingStartTime >= waitingTime) InternetIsNotAvailable();
        }
    }

    /// <summary>Handles one release of the pointer at a game-screen position.</summary>
    public void control(Vector3 position)
    {
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(new Vector2(position.X, position.Y));
        if (!World.Physics.Raycast(ray, RayLength, out hit)) return;
        var name = hit.SceneObject.Name;
        Log.Write("hitedname is " + name);

        if (name.Contains("play"))
        {
            if (playMaterial != null) playMaterial.MainTexture = loading;
            Navigation.Load(World, "ChosePlayer");
        }
        else if (name.Contains("more"))
        {
            Links.OpenPublisherPage(World);
        }
        if (name.Contains("exit")) ExitGame();
        if (name.Contains("leaderboard")) Navigation.Load(World, "highScores");
        if (name.Contains("play1")) Navigation.Load(World, "gameplay");
        if (name.Contains("play2")) Navigation.Load(World, "gameplay 2");
    }

    public void ExitGame() => World.Quit();

    public void CancelExitGame()
    {
        ExitMenu?.SetActive(false);
        _checkExitMenu = false;
    }

    public void CheckNetwork()
    {
        // Only a local-area network (Wi-Fi or cable) counts; carrier data alone never does.
        if (!World.Network.IsLocalNetworkUp || string.IsNullOrWhiteSpace(pingAddress))
        {
            InternetIsNotAvailable();
            return;
        }
        ping = World.Network.Ping(pingAddress, (int)(waitingTime * 1000));
        pingStartTime = (float)Time.RealTimeSinceStartup;
    }

    public void InternetAvailable()
    {
        Log.Write("Internet is available! ;)");
        ping = null;
    }

    public void InternetIsNotAvailable()
    {
        Log.Write("No Internet :(");
        ping = null;
    }
}
