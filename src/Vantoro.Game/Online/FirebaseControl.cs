/*
 * Start-up is a chain in which each step begins from the completion of the one before: dependency
 * check, defaults, fetch, activation, then one fetched number copied into Prefs. A check that
 * reports anything but Available ends the chain with a log line, leaving Prefs untouched. Remote
 * settings are required, while analytics and messaging are used only if the world has them.
 * Messaging runs beside the chain, from the subscriptions made before the first frame until the
 * component is destroyed.
 */
using Vantoro.Engine;
using Vantoro.Game.Content;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Online;

/// <summary>
/// Connects the game to remote settings, push messages and analytics. Its one effect on play: after
/// each successful fetch the remote "show_ads_gameover" becomes the interstitial cadence
/// "CounterReset" for the next runs. Its scene quits on the back key.
/// </summary>
public class FirebaseControl : Component
{
    public const string ShowAdsGameOverKey = "show_ads_gameover";

    /// <summary>
    /// Looked up again on each use. In a world without the service the first use throws, before the
    /// login event and the messaging subscriptions are reached.
    /// </summary>
    private IRemoteConfig RemoteConfig => World.GetService<IRemoteConfig>() ?? throw new InvalidOperationException("This world has no remote settings");

    protected override void OnBeforeFirstFrame()
    {
        RemoteConfig.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(World, task =>
        {
            // Result throws if the check itself faulted or was cancelled, so only a check that ran
            // to its end gets to choose a branch.
            var status = task.Result;
            if (status == DependencyStatus.Available) InitializeFirebase();
            else Log.Write(string.Format("Could not resolve all Firebase dependencies: {0}", status));
        });
        World.GetService<IAnalytics>()?.LogEvent(LocalAnalytics.EventLogin);
        if (World.GetService<IMessaging>() is { } messaging)
        {
            messaging.TokenReceived += OnTokenReceived;
            messaging.MessageReceived += OnMessageReceived;
        }
    }

    protected override void OnDestroyed()
    {
        // A subscription left behind would let the messaging service keep this component reachable
        // and call it after its destruction.
        if (World.GetService<IMessaging>() is { } messaging)
        {
            messaging.TokenReceived -= OnTokenReceived;
            messaging.MessageReceived -= OnMessageReceived;
        }
    }

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(Key.Escape)) World.Quit();
    }

    public void InitializeFirebase()
    {
        // Defaults go in before the fetch starts, so the test keys have values even when it fails.
        // ShowAdsGameOverKey gets no default here.
        RemoteConfig.SetDefaults(new Dictionary<string, object>
        {
            ["config_test_string"] = "default local string",
            ["config_test_int"] = 1L,
            ["config_test_float"] = 1.0,
            ["config_test_bool"] = false,
        });
        Log.Write("RemoteConfig configured and ready!");
        FetchDataAsync();
    }

    public Task FetchDataAsync()
    {
        Log.Write("Fetching data...");
        // A cache expiration of zero: always a fresh fetch from the server.
        var fetchTask = RemoteConfig.FetchAsync(TimeSpan.Zero);
        return fetchTask.ContinueWithOnMainThread(World, FetchComplete);
    }

    public void FetchComplete(Task fetchTask)
    {
        // IsCompleted is also true for cancelled and faulted tasks, so it has to be tested last.
        if (fetchTask.IsCanceled) Log.Write("Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Write("Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Write("Fetch completed successfully!");

        // The task's state only picks the log line above; what happens next depends on the
        // service's own record of the last fetch.
        var info = RemoteConfig.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Fetched values must be activated before StoreCounterReset, which would otherwise
                // read the values active earlier.
                RemoteConfig.ActivateFetched();
                Log.Write(string.Format("Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                StoreCounterReset();
                break;
            case LastFetchStatus.Failure:
                switch (info.LastFetchFailureReason)
                {
                    case FetchFailureReason.Throttled:
                        Log.Write("Fetch throttled until " + info.ThrottledEndTime);
                        break;
                    case FetchFailureReason.Error:
                        Log.Write("Fetch failed for unknown reason");
                        break;
                }
                break;
            case LastFetchStatus.Pending:
                Log.Write("Latest Fetch call still pending.");
                break;
        }
    }

    // Only a value that reads as a whole number changes the cadence; its low 32 bits are stored.
    private void StoreCounterReset()
    {
        long value;
        // Text such as "abc" ends here and the previously stored cadence stays; other exception
        // types pass through to the caller.
        try { value = RemoteConfig.GetValue(ShowAdsGameOverKey).LongValue; }
        catch (Exception ex) when (ex is FormatException or OverflowException) { return; }
        // Wraps instead of throwing: 4294967299 (2^32 + 3) is stored as 3, and 3000000000 as
        // -1294967296.
        var stored = unchecked((int)value);
        Prefs.Set(SavedKeys.CounterReset, stored);
        Log.Write("-----------CounterReset = " + stored);
    }

    /// <summary>
    /// Logs the arrival only, keeping the token itself out of the log.
    /// </summary>
    public void OnTokenReceived(object? sender, TokenReceivedEventArgs token) =>
        Log.Write("Received a registration token.");

    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e) =>
        Log.Write("Received a new message from: " + e.From);

    public void DisplayData()
    {
        var rc = RemoteConfig;
        Log.Write("Current Data:");
        Log.Write("config_test_string: " + rc.GetValue("config_test_string").StringValue);
        // The conversion sits in a lambda so that it runs inside Safe's try; passed as a plain
        // argument, it would throw before Safe was entered.
        Log.Write("config_test_int: " + Safe(() => rc.GetValue("config_test_int").LongValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Log.Write("config_test_float: " + Safe(() => rc.GetValue("config_test_float").DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Log.Write("config_test_bool: " + Safe(() => rc.GetValue("config_test_bool").BooleanValue ? "True" : "False"));
    }

    // A test value the server sent in another type shows as its text instead of stopping the listing.
    private static string Safe(Func<string> read)
    {
        try { return read(); }
        catch (Exception ex) when (ex is FormatException or OverflowException) { return "(not readable)"; }
    }
}
