using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Notifications;

/// <summary>One local notification: the settings key it is filed under, its title and its text.</summary>
public abstract class AbstractNotificationToken
{
    public const string KeyPrefix = "Notification.";

    public string Key { get; protected set; } = KeyPrefix;

    public string Text { get; protected set; } = "";

    public string Title { get; protected set; } = "";
}

/// <summary>A building or department whose construction is finished.</summary>
public sealed class NewBuildingNotificationToken : AbstractNotificationToken
{
    public NewBuildingNotificationToken(BuildingType buildingType)
    {
        var name = BackendEnvironment.Localize("BuildingNameFull." + buildingType);
        Key = KeyPrefix + "NewBuilding." + buildingType;
        Title = Format(BackendEnvironment.Localize("Notification.NewBuilding.Title"), name);
        Text = Format(BackendEnvironment.Localize("Notification.NewBuilding.Text"), name);
    }

    private static string Format(string text, string name) => text.Replace("{0}", name, StringComparison.Ordinal);
}

/// <summary>The developer console's test notification.</summary>
public sealed class TestNotificationToken : AbstractNotificationToken
{
    public TestNotificationToken()
    {
        Key = KeyPrefix + "Test";
        Title = "Test Notification";
        Text = "This test notification from Pellior app.";
    }
}
