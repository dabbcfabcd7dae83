namespace Pitlane.Game.Foundation;

/// <summary>A float local setting: its key and the value read when the key is absent.</summary>
public sealed record FloatSetting(string Key, float Default)
{
    public float Get() => FoundationPlatform.Settings.GetFloat(Key, Default);

    public void Set(float value) => FoundationPlatform.Settings.SetFloat(Key, value);

    public bool Exists => FoundationPlatform.Settings.HasKey(Key);

    public void Delete() => FoundationPlatform.Settings.DeleteKey(Key);
}
