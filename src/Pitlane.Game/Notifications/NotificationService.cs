using Pitlane.Engine;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Notifications;

/// <summary>
/// Schedules and cancels the game's local notifications. The settings store files the platform's
/// id of each scheduled notification under its token's key, so it can be cancelled later.
/// </summary>
public static class NotificationService
{
    public static INotificationPlatform Platform { get; set; } = new DesktopNotificationScheduler();

    /// <summary>Converts the game clock's UTC to the device's local time for the platform.</summary>
    public static Func<DateTime, DateTime> ToLocalTime { get; set; } = utc => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();

    public static void Initialize() => BackendEnvironment.Log.Info("Local notifications ready");

    public static void ScheduleLocalNotification(AbstractNotificationToken token, DateTime fireDate)
    {
        var id = Platform.Schedule(token.Title, token.Text, ToLocalTime(fireDate), token.Key);
        Settings.SetString(token.Key, id);
        Settings.Save();
    }

    public static void SafeScheduleLocalNotification(AbstractNotificationToken token, DateTime fireDate)
    {
        if (!Settings.HasKey(token.Key))
        {
            ScheduleLocalNotification(token, fireDate);
        }
    }

    public static void CancelLocalNotification(AbstractNotificationToken token)
    {
        var id = Settings.GetString(token.Key, "");
        if (id.Length == 0)
        {
            return;
        }

        Platform.Cancel(id);
        Settings.DeleteKey(token.Key);
        Settings.Save();
    }
}
