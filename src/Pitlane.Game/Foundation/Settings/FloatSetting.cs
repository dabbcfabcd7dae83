using Pitlane.Engine;

namespace Pitlane.Game.Foundation;

/// <summary>A float local setting: its key and the value read when the key is absent.</summary>
public sealed record FloatSetting(string Key, float Default) : LocalSetting(Key)
{
    public float Get() => Settings.GetFloat(Key, Default);

    public void Set(float value) => Settings.SetFloat(Key, value);
}
