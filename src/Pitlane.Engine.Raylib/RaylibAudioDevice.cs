using Pitlane.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pitlane.Engine.Raylib;

/// <summary>
/// Sound through the native audio layer. Each play is its own voice (an alias sharing the clip's
/// samples), so one clip can sound several times at once. Clips and voices are freed explicitly:
/// finished voices in <see cref="Update"/>, clips in <see cref="UnloadClip"/>, the rest on dispose.
/// Main thread only, like every native call.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<AudioClip> _clips = [];
    private readonly List<int> _finished = [];
    private int _nextVoice;
    private bool _disposed;

    private RaylibAudioDevice()
    {
    }

    public bool IsAvailable => !_disposed;

    /// <summary>
    /// Starts the sound card, or gives the silent device when there is none (the native layer
    /// reports the failure and plays nothing; the game must go on without sound).
    /// </summary>
    public static IAudioDevice Open(Action<string>? log = null)
    {
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady())
        {
            return new RaylibAudioDevice();
        }
        // Nothing to close: the native layer only warns when asked to close a device that never opened.
        log?.Invoke("No sound device could be opened; the game runs without sound.");
        return new SilentAudioDevice();
    }

    public AudioClip? LoadClip(string filePath)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!File.Exists(filePath))
        {
            return null;
        }
        var sound = RL.LoadSound(filePath);
        if (!RL.IsSoundValid(sound))
        {
            return null;
        }
        return Track(Path.GetFileNameWithoutExtension(filePath), sound, null);
    }

    public unsafe AudioClip CreateClip(string name, float[] samples, int channels, int frequency)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentNullException.ThrowIfNull(samples);
        channels = Math.Max(1, channels);
        frequency = Math.Max(1, frequency);
        Sound sound;
        fixed (float* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / channels),
                SampleRate = (uint)frequency,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = data,
            };
            // The native side copies the samples, so the pinned array may move again afterwards.
            sound = RL.LoadSoundFromWave(wave);
        }
        return Track(name, sound, samples);
    }

    private AudioClip Track(string name, Sound sound, float[]? samples)
    {
        var rate = sound.Stream.SampleRate;
        var clip = new AudioClip
        {
            Name = name,
            Length = rate == 0 ? 0f : sound.FrameCount / (float)rate,
            Channels = (int)Math.Max(1, sound.Stream.Channels),
            Frequency = (int)Math.Max(1, rate),
            Samples = samples,
            DeviceData = new ClipHandle(sound),
        };
        _clips.Add(clip);
        return clip;
    }

    public void UnloadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || clip.DeviceData is not ClipHandle handle || handle.Unloaded)
        {
            return;
        }
        // Voices share the clip's samples: they stop before the samples go.
        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip == handle)
            {
                _finished.Add(id);
            }
        }
        ReleaseFinished();
        RL.UnloadSound(handle.Sound);
        handle.Unloaded = true;
        _clips.Remove(clip);
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || clip.DeviceData is not ClipHandle handle || handle.Unloaded)
        {
            return 0;
        }
        var alias = RL.LoadSoundAlias(handle.Sound);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        RL.PlaySound(alias);
        var id = ++_nextVoice;
        _voices[id] = new Voice(handle, alias, loop);
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.ContainsKey(voice))
        {
            _finished.Add(voice);
            ReleaseFinished();
        }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || RL.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
        {
            RL.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
        }
    }

    public void Update()
    {
        foreach (var (id, voice) in _voices)
        {
            if (RL.IsSoundPlaying(voice.Alias))
            {
                continue;
            }
            if (voice.Loop)
            {
                RL.PlaySound(voice.Alias);
            }
            else
            {
                _finished.Add(id);
            }
        }
        ReleaseFinished();
    }

    private void ReleaseFinished()
    {
        foreach (var id in _finished)
        {
            if (_voices.Remove(id, out var voice))
            {
                RL.StopSound(voice.Alias);
                RL.UnloadSoundAlias(voice.Alias);
            }
        }
        _finished.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _finished.AddRange(_voices.Keys);
        ReleaseFinished();
        foreach (var clip in _clips.ToArray())
        {
            UnloadClip(clip);
        }
        _disposed = true;
        RL.CloseAudioDevice();
    }

    private sealed class ClipHandle(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public bool Unloaded { get; set; }
    }

    private readonly record struct Voice(ClipHandle Clip, Sound Alias, bool Loop);
}
