using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>An integer local setting: its key and the value read when the key is absent.</summary>
public sealed record IntSetting(string Key, int Default) : LocalSetting(Key)
{
    public int Get() => Settings.GetInt(Key, Default);

    /// <summary>Reads with a default of the caller's own, for the few readers that differ.</summary>
    public int Get(int defaultValue) => Settings.GetInt(Key, defaultValue);

    public void Set(int value) => Settings.SetInt(Key, value);
}
