/*
 * Checks how game notifications are scheduled, filed in the settings under their key, shown when
 * due and cancelled. NotificationService is static, so the constructor plugs in a desktop
 * scheduler whose output goes to a list and whose clock is fixed, and Dispose puts a fresh
 * scheduler and the real time conversion back. xUnit builds a new instance of the class for each
 * test, so the list of shown texts starts empty.
 */
using Pitlane.Engine;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Notifications;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Notifications;

[Collection(BackendCollection.Name)]
public sealed class NotificationTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 3, 12, 0, 0, DateTimeKind.Utc);

    private readonly BackendWorld _world = new();
    private readonly DesktopNotificationScheduler _desktop = new();
    private readonly List<string> _shown = [];

    public NotificationTests()
    {
        _desktop.Show = (title, text) => _shown.Add(title + " | " + text);
        _desktop.LocalNow = () => Noon;
        NotificationService.Platform = _desktop;
        // With no conversion the fire dates stay on the same clock as LocalNow, whatever the
        // machine's time zone.
        NotificationService.ToLocalTime = utc => utc;
    }

    public void Dispose()
    {
        NotificationService.Platform = new DesktopNotificationScheduler();
        // Marking the date as UTC first matters: ToLocalTime would return a date of local kind
        // unchanged.
        NotificationService.ToLocalTime = utc => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToLocalTime();
        _world.Dispose();
    }

    [Fact]
    public void A_scheduled_notification_is_filed_under_its_key_and_shown_once_when_due()
    {
        var token = new NewBuildingNotificationToken(BuildingType.FACTORY);
        NotificationService.ScheduleLocalNotification(token, Noon.AddMinutes(1));

        Assert.Equal("Notification.NewBuilding.FACTORY", token.Key);
        Assert.Equal(_desktop.Pending()[0].Id, Settings.GetString(token.Key));
        Assert.Equal(0, _desktop.ShowDue());

        // A notification is due at its exact fire time, not only after it, and the second ShowDue
        // finds nothing left to show.
        _desktop.LocalNow = () => Noon.AddMinutes(1);
        Assert.Equal(1, _desktop.ShowDue());
        Assert.Equal(0, _desktop.ShowDue());
        Assert.Equal(["Notification.NewBuilding.Title | Notification.NewBuilding.Text"], _shown);
        Assert.True(Settings.HasKey(token.Key)); // a fired notification stays filed until cancelled
    }

    [Fact]
    public void Cancelling_forgets_the_notification_and_its_key_and_an_unknown_one_touches_nothing()
    {
        var token = new TestNotificationToken();
        // Cancelling before anything was scheduled must not even write the schedule setting.
        NotificationService.CancelLocalNotification(token);
        Assert.False(Settings.HasKey(DesktopNotificationScheduler.ScheduleKey));

        NotificationService.ScheduleLocalNotification(token, Noon.AddSeconds(15));
        NotificationService.CancelLocalNotification(token);

        Assert.False(Settings.HasKey(token.Key));
        Assert.Empty(_desktop.Pending());
    }

    [Fact]
    public void The_safe_schedule_adds_nothing_while_the_key_is_filed_and_a_second_schedule_keeps_both()
    {
        var token = new TestNotificationToken();
        NotificationService.ScheduleLocalNotification(token, Noon.AddMinutes(1));
        NotificationService.SafeScheduleLocalNotification(token, Noon.AddMinutes(2));
        Assert.Single(_desktop.Pending());

        // The plain schedule goes ahead although the key is filed: it adds a second entry and
        // files that entry's id under the key.
        NotificationService.ScheduleLocalNotification(token, Noon.AddMinutes(3));

        Assert.Equal(2, _desktop.Pending().Count);
        Assert.Equal(_desktop.Pending()[1].Id, Settings.GetString(token.Key));
    }

    [Fact]
    public void The_fire_date_is_handed_over_in_local_time()
    {
        NotificationService.ToLocalTime = utc => utc.AddHours(2);

        NotificationService.ScheduleLocalNotification(new TestNotificationToken(), Noon);

        Assert.Equal(Noon.AddHours(2), _desktop.Pending()[0].Fire);
    }

    [Fact]
    public void Text_from_the_game_reaches_notify_send_as_arguments_and_never_through_a_shell()
    {
        // The -- ends the options, so a title beginning with a dash is still read as text.
        // Arguments stays empty because .NET refuses to start a process with both Arguments and
        // ArgumentList filled.
        var start = DesktopNotificationScheduler.StartInfo("/usr/bin/notify-send", "$(touch /tmp/x); `y`", "a \"quoted\" text");

        Assert.False(start.UseShellExecute);
        Assert.Equal("", start.Arguments);
        Assert.Equal(["--app-name=Pitlane", "--", "$(touch /tmp/x); `y`", "a \"quoted\" text"], start.ArgumentList);
    }
}
