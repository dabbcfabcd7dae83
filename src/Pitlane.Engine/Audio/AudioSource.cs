/*
 * Drives one main voice, restarted by Play, and a list of one-shot voices that overlap it. Both
 * hold ids handed out by the runtime's audio device, and an id of 0 means no voice. Disabling the
 * component or destroying it goes through StopAll, which silences both kinds.
 */
namespace Pitlane.Engine.Audio;

/// <summary>Plays a clip on its object: volume, loop, mute, one-shots. Disabling or destroying it stops its sound.</summary>
public sealed class AudioSource : Component
{
    private List<int> _oneShots = [];
    private float _volume = 1f;
    private bool _mute;
    private int _voice;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool IsPlaying => _voice != 0 && Device.IsPlaying(_voice);

    public void Play()
    {
        // Stopping comes first, so a call with no usable clip or on an inactive source still ends
        // the current sound.
        Stop();
        if (Clip is null || Clip.IsUnloaded || !IsActiveAndEnabled)
        {
            return;
        }
        _voice = Device.Play(Clip, EffectiveVolume, Loop);
    }

    public void Stop()
    {
        if (_voice != 0)
        {
            Device.Stop(_voice);
            _voice = 0;
        }
    }

    /// <summary>Plays a clip over whatever plays already, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsUnloaded || !IsActiveAndEnabled)
        {
            return;
        }
        // Finished one-shots are dropped here, which keeps the list from growing with each sound
        // played.
        _oneShots.RemoveAll(v => !Device.IsPlaying(v));
        var voice = Device.Play(clip, EffectiveVolume * Math.Clamp(volumeScale, 0f, 1f), loop: false);
        if (voice != 0)
        {
            _oneShots.Add(voice);
        }
    }

    protected internal override void OnEnable()
    {
        // StopAll resets the voice to 0 on disable, so a source with PlayOnAwake starts again each
        // time it is enabled.
        if (PlayOnAwake && Clip is not null && _voice == 0)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => StopAll();

    protected internal override void OnCloned(Component original)
    {
        // The field-by-field copy still holds the template's list and voice id; without new ones,
        // stopping the copy would silence the template.
        _oneShots = [];
        _voice = 0;
    }

    internal override void OnEngineDestroy() => StopAll();

    private float EffectiveVolume => _mute ? 0f : _volume;

    private IAudioDevice Device => SceneObject.Runtime.Audio;

    private void ApplyVolume()
    {
        // Device throws while the component has no owner, so the volume may be set before
        // attaching. One-shots keep the volume they started with.
        if (_voice != 0 && Attached)
        {
            Device.SetVolume(_voice, EffectiveVolume);
        }
    }

    private void StopAll()
    {
        Stop();
        foreach (var v in _oneShots)
        {
            Device.Stop(v);
        }
        _oneShots.Clear();
    }
}
