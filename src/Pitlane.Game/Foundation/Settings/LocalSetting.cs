using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>One key of the device's local settings store.</summary>
public abstract record LocalSetting(string Key)
{
    public bool Exists => Settings.HasKey(Key);

    public void Delete() => Settings.DeleteKey(Key);

    /// <summary>Writes what has been set to the device's storage now rather than at the store's next save.</summary>
    public static void Save() => Settings.Save();
}
