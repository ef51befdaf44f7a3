/*
 * Registers the notification channel, then hands one timed reminder to the world's
 * LocalNotifications service, both from the first-frame hook. The lucky wheel sends on the same
 * channel, so changing its id or settings affects both. In a world without that service both calls
 * do nothing.
 */
using Vantoro.Engine;
using Vantoro.Game.Platform;

namespace Vantoro.Game.Progress;

/// <summary>Schedules a reminder four hours after the scene carrying it started; once per object.</summary>
public sealed class NotificationManager : Component
{
    /// <summary>The one channel both of the game's notifications use.</summary>
    public static readonly NotificationChannel Channel =
        new("channel_id", "Default Channel", NotificationImportance.High, "Generic notifications");

    public const string Title = "Help me Vantoro Hero!";
    public const string Text = "New York in under threat from city-wide and Super Heroes can stop it!";
    public static readonly TimeSpan Delay = TimeSpan.FromHours(4);

#pragma warning disable CS0169, IDE0051 // the reminder's picture; the scheduler takes icons by name
    private string? icon;
#pragma warning restore CS0169, IDE0051
    /// <summary>
    /// Kept in memory only, so a newly made object starts at false and schedules again.
    /// </summary>
    private bool _checknotification;

    protected override void OnBeforeFirstFrame()
    {
        if (_checknotification) return;
        CreateNotifiChannel();
        SendNotification();
    }

    public void CreateNotifiChannel() => World.GetService<LocalNotifications>()?.RegisterChannel(Channel);

    public void SendNotification()
    {
        // Due time follows the world's clock: 10:00 gives 14:00.
        World.GetService<LocalNotifications>()?.SendNotification(
            new LocalNotification(Title, Text, World.Clock.Now + Delay, "icon_small", "icon_large"), Channel.Id);
        // Set even when no service took the reminder; only the first-frame hook reads it, so a
        // direct call here sends again.
        _checknotification = true;
    }
}
