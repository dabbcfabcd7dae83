using Pitlane.Engine;

namespace Pitlane.App;

/// <summary>The frame-rate cap the player chose: battery saving holds the game at 30 frames per second, else 60.</summary>
public static class FrameRate
{
    public const string BatteryEcoKey = "BatteryEco";
    public const int Normal = 60;
    public const int BatterySaving = 30;

    public static int FromSettings(ISettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(BatteryEcoKey, 0) == 1 ? BatterySaving : Normal;
    }
}
