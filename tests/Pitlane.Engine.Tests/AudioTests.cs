/*
 * Loads sounds from a temporary data folder through Resources and plays them on the headless
 * host's silent device. The constructor writes the sounds before it makes the host on that folder,
 * and Dispose ends the host before the folder goes. Playing is judged by the device's count of
 * play requests, since nothing is heard.
 */
using Pitlane.Engine.Audio;
using Pitlane.Engine.Hosting;

namespace Pitlane.Engine.Tests;

public sealed class AudioTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly HeadlessHost _host;

    public AudioTests()
    {
        WriteWav(_data.File("Sounds/Click.wav"), seconds: 0.5, sampleRate: 22050, channels: 2);
        _data.Write("Sounds/Music/Theme.ogg", "not really ogg");
        _host = new HeadlessHost(EngineOptions.ForTests(_data.Path));
    }

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    [Theory]
    [InlineData("Sounds/Click", 0.5f)]
    [InlineData("Sounds/Music/Theme", 0f)]
    public void Clips_load_by_path_with_the_length_from_the_file_header_or_zero(string path, float length)
    {
        var clip = Resources.LoadAudioClip(path);
        Assert.NotNull(clip);
        Assert.Equal(length, clip!.Length, 3);
    }

    [Fact]
    public void A_missing_clip_is_silence_and_a_log_line()
    {
        using var log = Log.Capture();
        Assert.Null(Resources.LoadAudioClip("Sounds/Nope"));
        Assert.True(log.Contains(LogLevel.Warning, "Sounds/Nope"));
    }

    [Fact]
    public void A_source_on_the_silent_device_plays_without_error_and_never_reports_playing()
    {
        var source = new SceneObject("sfx").AddComponent<AudioSource>();
        source.Clip = Resources.LoadAudioClip("Sounds/Click");
        // Out of range: it reads back as 1 below.
        source.Volume = 3f;
        source.Play();
        source.PlayOneShot(_host.SilentAudio.CreateClip("beep", new float[4410], 1, 44100));
        source.PlayOneShot(null);
        source.Mute = true;

        Assert.False(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
        // Play and the beep make two requests; the null clip adds none and raises no error.
        Assert.Equal(2, _host.SilentAudio.PlayRequests);
        Objects.DestroyImmediate(source.SceneObject);
    }

    private static void WriteWav(string path, double seconds, int sampleRate, int channels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Two bytes per 16-bit sample: 0.5 s × 22050 × 2 channels × 2 bytes = 44100, which over
        // the header's 88200 bytes per second gives back 0.5 s.
        var dataBytes = (int)(seconds * sampleRate) * channels * 2;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // The size counts what follows this field: 36 bytes of header and the data.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
    }
}
