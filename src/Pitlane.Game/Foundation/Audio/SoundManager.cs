using System.Collections;
using Pitlane.Engine;
using Pitlane.Engine.Audio;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Plays the game's short sound effects by clip name at the player's sound volume. A sound asked
/// for while the main player is busy gets a short-lived extra player, so sounds overlap rather
/// than cut each other off.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string Folder = "Sounds/";

    /// <summary>How long an extra player outlives its clip.</summary>
    public const float ExtraPlayerGrace = 0.5f;

    private const float LoadingScreenMusicDelay = 2f;

    public readonly ClipBank soundBank = new(Folder);

    public AudioSource? m_audioSource;

    public float BaseVolume { get; set; } = 1f;

    public void PlaySound(string name, float volume)
    {
        var clip = soundBank.Get(name);
        if (clip is null)
        {
            return;
        }

        var main = MainSource;
        if (main.IsPlaying)
        {
            var extra = SceneObject.AddComponent<AudioSource>();
            extra.Clip = clip;
            extra.Volume = BaseVolume * volume;
            extra.Play();
            Objects.Destroy(extra, clip.Length + ExtraPlayerGrace);
            return;
        }

        main.Clip = clip;
        main.Volume = BaseVolume * volume;
        main.Play();
    }

    public void PlaySoundOK() => PlaySound("RaceButton", 0.18f);

    public void PlaySoundCancel() => PlaySound("Cancel", 0.05f);

    /// <summary>The loading-screen sound, then the qualifying music two seconds of game time later.</summary>
    public void PlaySoundLoadingScreen()
    {
        MusicManager.Instance.StopMusic();
        PlaySound("LoadingScreen", 1f);
        StartRoutine(QualifMusicAfterDelay());
    }

    /// <summary>True makes the main player audible, false mutes it; extra players are left alone.</summary>
    public void MuteSound(bool flag) => MainSource.Mute = !flag;

    public void SetSoundVolume(float value)
    {
        BaseVolume = Math.Clamp(value, 0f, 1f);
        LocalSettingsKeys.SoundVolume.Set(BaseVolume);
    }

    public void UnloadSoundbank() => soundBank.Clear();

    protected override void Awake()
    {
        BaseVolume = LocalSettingsKeys.SoundVolume.Get();
        m_audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        Objects.KeepAcrossScenes(this);
    }

    private AudioSource MainSource => m_audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

    private static IEnumerator QualifMusicAfterDelay()
    {
        yield return new WaitForSeconds(LoadingScreenMusicDelay);
        MusicManager.Instance.PlaySoundGeneric("Qualif", true, 0.08f);
    }
}
