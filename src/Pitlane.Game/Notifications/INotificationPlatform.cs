namespace Pitlane.Game.Notifications;

/// <summary>The device's local notifications: schedule returns the platform's id, cancel takes it.</summary>
public interface INotificationPlatform
{
    string Schedule(string title, string text, DateTime fireLocal, string tag);

    void Cancel(string id);
}
