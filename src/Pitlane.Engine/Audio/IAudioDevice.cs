namespace Pitlane.Engine.Audio;

/// <summary>
/// The host's sound output. Every call is safe without a sound card: a device that cannot play
/// reports nothing playing and never throws.
/// </summary>
public interface IAudioDevice
{
    /// <summary>False for the silent device and for a real device that failed to start.</summary>
    bool IsAvailable { get; }

    /// <summary>Loads a sound file (wav, ogg, mp3); null when the file is missing or unreadable.</summary>
    AudioClip? LoadClip(string filePath);

    /// <summary>A clip from interleaved samples in -1..1 made in code.</summary>
    AudioClip CreateClip(string name, float[] samples, int channels, int frequency);

    void UnloadClip(AudioClip clip);

    /// <summary>Starts a voice; returns its id, or 0 when nothing plays.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Once per frame (streaming, finished voices).</summary>
    void Update();
}
