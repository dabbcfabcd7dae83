/*
 * Passes the race flow's device calls straight to the engine's static settings, clock and sound
 * managers, and holds no state of its own, so a value set here is engine-wide.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>The race flow's device in a running game: the engine's settings, frame rate, clock and sounds.</summary>
public sealed class EngineRaceDevice : IRaceDevice
{
    /// <summary>
    /// Unscaled time, so changing TimeScale below does not stretch or shrink the frame duration
    /// reported here.
    /// </summary>
    public float LastFrameDuration => Time.UnscaledDeltaTime;

    public float TimeScale
    {
        get => Time.TimeScale;
        set => Time.TimeScale = value;
    }

    public int ReadBatteryEco(int defaultValue) => Settings.GetInt(LocalSettingsKeys.BatteryEco.Key, defaultValue);

    public void WriteBatteryEco(int value) => Settings.SetInt(LocalSettingsKeys.BatteryEco.Key, value);

    public void SetTargetFrameRate(int framesPerSecond) => Application.TargetFrameRate = framesPerSecond;

    public void PlaySound(string name, float volume) => SoundManager.Instance.PlaySound(name, volume);

    public void PlayMusicLoop(string name, float volume) => MusicManager.Instance.PlaySoundLoop(name, volume);
}
