using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>
/// The id this device authenticates with. It is the device player's only credential, so it lives
/// in the protected credential store, never in the plain settings file and never in a log line;
/// an id an older build left in the settings store is moved over once.
/// </summary>
public static class DeviceIdentity
{
    public const string Key = "BackendDeviceId";

    /// <summary>The stored id, or a new random one stored for the next runs.</summary>
    public static string GetOrCreate()
    {
        if (Credentials.Get(Key) is { Length: > 0 } stored)
        {
            return stored;
        }

        var id = Settings.HasKey(Key) && Settings.GetString(Key) is { Length: > 0 } legacy
            ? legacy
            : Guid.NewGuid().ToString("N");
        Credentials.Set(Key, id);
        if (Settings.HasKey(Key))
        {
            Settings.DeleteKey(Key);
            Settings.Save();
        }

        return id;
    }
}
