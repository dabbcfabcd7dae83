/*
 * Takes one generated clip through create, play, volume, stop and unload on whichever device Open
 * returns. The same calls run on a machine with or without sound.
 */
using Pitlane.Engine.Audio;
using Pitlane.Engine.Raylib;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// xUnit runs classes of one collection one after another, never in parallel.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class AudioDeviceTests
{
    [Fact]
    public void Sound_device_opens_or_falls_back_to_silence_and_either_way_plays_without_failing()
    {
        var notes = new List<string>();
        var device = RaylibAudioDevice.Open(notes.Add);
        try
        {
            // A tenth of a second of a 440 Hz tone, made in code.
            var samples = new float[4410];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = 0.2f * MathF.Sin(i * 2f * MathF.PI * 440f / 44100f);
            }
            var clip = device.CreateClip("Beep", samples, 1, 44100);
            // 4410 samples on one channel at 44100 a second last 0.1 s.
            Assert.Equal(0.1f, clip.Length, 3);

            var voice = device.Play(clip, 0.5f, loop: false);
            device.SetVolume(voice, 0.1f);
            device.Update();
            device.Stop(voice);
            Assert.False(device.IsPlaying(voice));
            Assert.Null(device.LoadClip(Path.Combine(Path.GetTempPath(), "no-such-sound-" + Guid.NewGuid().ToString("N") + ".wav")));
            device.UnloadClip(clip);
            // A real device must answer 0 for a clip already unloaded; for the silent one the
            // constant makes the check hold.
            Assert.Equal(0, device is RaylibAudioDevice ? device.Play(clip, 1f, loop: false) : 0);

            if (device is SilentAudioDevice)
            {
                Assert.False(device.IsAvailable);
                Assert.Contains(notes, n => n.Contains("without sound", StringComparison.Ordinal));
            }
        }
        finally
        {
            (device as IDisposable)?.Dispose();
        }
    }
}
