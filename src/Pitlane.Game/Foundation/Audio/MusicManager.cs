using Pitlane.Engine;
using Pitlane.Engine.Audio;

namespace Pitlane.Game.Foundation;

/// <summary>The one music track playing at a time, at the player's music volume.</summary>
public sealed class MusicManager : Singleton<MusicManager>
{
    public const string Folder = "Sounds/Music/";

    public const string HqAmbiance = "HQ_ambiant";
    public const string InRace = "InRace";
    public const string Qualif = "Qualif";

    public readonly ClipBank soundBank = new(Folder);

    public AudioSource? m_audioSource;

    /// <summary>The last track started looping; kept after the music stops.</summary>
    public string? playedMusic;

    /// <summary>The volume the last looping track was started at, before the music volume.</summary>
    public float playedVolume = 1f;

    public float BaseVolume { get; set; } = 1f;

    public void PlaySoundGeneric(string name, bool loop, float volume)
    {
        var clip = soundBank.Get(name);
        if (clip is null)
        {
            return;
        }

        var source = Source;
        source.Clip = clip;
        source.Volume = BaseVolume * volume;
        source.Loop = loop;
        source.Play();
    }

    public void PlaySound(string name, float volume) => PlaySoundGeneric(name, false, volume);

    public void PlaySoundLoop(string name, float volume)
    {
        PlaySoundGeneric(name, true, volume);
        playedMusic = name;
        playedVolume = volume;
    }

    public void StopMusic() => Source.Stop();

    /// <summary>True makes the music audible, false mutes it.</summary>
    public void MuteMusic(bool flag) => Source.Mute = !flag;

    /// <summary>Stores the volume; the track already playing keeps its own until the next one starts.</summary>
    public void SetMusicVolume(float value)
    {
        BaseVolume = Math.Clamp(value, 0f, 1f);
        LocalSettingsKeys.MusicVolume.Set(BaseVolume);
    }

    public void UnloadSoundbank() => soundBank.Clear();

    protected override void Awake()
    {
        BaseVolume = LocalSettingsKeys.MusicVolume.Get();
        m_audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        Objects.KeepAcrossScenes(this);
    }

    private AudioSource Source => m_audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
}
