/*
 * Stands in for a sound output by creating clips with usable metadata while playing nothing. Play
 * still counts requests and hands out voice ids, but IsPlaying denies them all, so callers see
 * each voice as already finished.
 */
namespace Pitlane.Engine.Audio;

/// <summary>No sound: clips load (with their length from a WAV header, else 0) and nothing ever plays.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _nextVoice;

    public bool IsAvailable => false;

    /// <summary>How many times something was asked to play; tests read it.</summary>
    public int PlayRequests { get; private set; }

    public AudioClip? LoadClip(string filePath)
    {
        if (!File.Exists(filePath))
        {
            return null;
        }
        // The result can be ignored: values that could not be read stay 0 and are replaced below,
        // so any existing file yields a clip.
        WavInfo.TryRead(filePath, out var channels, out var frequency, out var length);
        return new AudioClip
        {
            Name = Path.GetFileNameWithoutExtension(filePath),
            Length = length,
            Channels = channels > 0 ? channels : 1,
            Frequency = frequency > 0 ? frequency : 44100,
        };
    }

    /// <summary>
    /// Samples are interleaved, so 88200 of them in 2 channels at 44100 Hz last 1 second. Raising
    /// both divisors to at least 1 avoids dividing by zero.
    /// </summary>
    public AudioClip CreateClip(string name, float[] samples, int channels, int frequency) => new()
    {
        Name = name,
        Samples = samples,
        Channels = Math.Max(1, channels),
        Frequency = Math.Max(1, frequency),
        Length = samples.Length / (float)Math.Max(1, channels) / Math.Max(1, frequency),
    };

    public void UnloadClip(AudioClip clip) => clip.IsUnloaded = true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        PlayRequests++;
        // Incremented first, so ids start at 1 and AudioSource does not take the first one for no
        // voice.
        return ++_nextVoice;
    }

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void SetVolume(int voice, float volume)
    {
    }

    public void Update()
    {
    }
}
