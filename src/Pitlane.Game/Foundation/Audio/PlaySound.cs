using Pitlane.Engine;
using Pitlane.Engine.Audio;

namespace Pitlane.Game.Foundation;

/// <summary>A scene's own sound: one of its clips at random on the audio player of its object.</summary>
public sealed class PlaySound : Component
{
    public AudioClip[] clips = [];

    public void LetsPlay()
    {
        if (clips.Length == 0)
        {
            return;
        }

        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Clip = clips[Random.Shared.Next(clips.Length)];
        source.Play();
    }
}
