using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>A text local setting: its key and the value read when the key is absent.</summary>
public sealed record TextSetting(string Key, string Default) : LocalSetting(Key)
{
    public string Get() => Settings.GetString(Key, Default);

    public void Set(string value) => Settings.SetString(Key, value);
}
