/*
 * Exercises the clips made by GameSounds and the two players, SoundManager and MusicManager, on an
 * engine whose audio is silent. Each test gets a fresh EngineScope, and the constructor registers
 * the clips on its runtime before anything loads or plays them. The tests then act through the
 * managers' static Instance and read the results from the audio source, the stored settings, the
 * count of play requests or the log lines. Time passes only when a test calls RunSeconds.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the
/// managers and settings are reached through statics.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class SoundTests : IDisposable
{
    // Every clip the game plays by name, and the three music tracks.
    private static readonly string[] EffectNames =
    [
        "1_2_3_4", "5", "Cancel", "Card_Equip", "Card_Select", "Cash", "Credits", "Cups", "GridEngine", "LeavePitStop",
        "LoadingScreen", "Notification", "Notification2", "PitStop", "PopUp_Open", "Public", "PushToPass", "RaceButton",
        "Radio", "Rarity_Blueprint", "Rarity_Common", "Rarity_Epic", "Rarity_Legendary", "Rarity_Rare", "Select_Tyre",
        "Slice", "Tear_Booster", "Transition_01", "Transition_02", "UnlockSlot", "UpgradeCard", "Win", "XP",
    ];

    /// <summary>
    /// Gives one test case per name. xUnit's MemberData needs a public static member, so the
    /// private array cannot be named directly.
    /// </summary>
    public static TheoryData<string> Effects => new(EffectNames);

    private readonly EngineScope _engine = new();

    public SoundTests()
    {
        GameSounds.RegisterAll(_engine.Host.Runtime);
    }

    public void Dispose() => _engine.Dispose();

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_named_effect_is_a_clip_made_in_code(string name)
    {
        var clip = Resources.LoadAudioClip(SoundManager.Folder + name);

        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 0.04f, 3f);
        // Samples have to stay within full scale, from -1 to 1, both ends included.
        Assert.All(clip.Samples!, s => Assert.InRange(s, -1f, 1f));
    }

    [Theory]
    [InlineData(MusicManager.HqAmbiance)]
    [InlineData(MusicManager.InRace)]
    [InlineData(MusicManager.Qualif)]
    public void The_music_tracks_are_beds_of_several_seconds(string name)
    {
        var clip = Resources.LoadAudioClip(MusicManager.Folder + name);

        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 4f, 12f);
    }

    /// <summary>
    /// A value above the range becomes 1, one below becomes 0, and one inside passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Volumes_are_clamped_and_stored(float asked, float stored)
    {
        SoundManager.Instance.SetSoundVolume(asked);
        MusicManager.Instance.SetMusicVolume(asked);

        Assert.Equal((stored, stored), (LocalSettingsKeys.SoundVolume.Get(), LocalSettingsKeys.MusicVolume.Get()));
        // The live volume is checked besides the stored one, since a manager could clamp what it
        // saves and still play with the raw value.
        Assert.Equal((stored, stored), (SoundManager.Instance.BaseVolume, MusicManager.Instance.BaseVolume));
    }

    [Fact]
    public void The_stored_volumes_apply_to_what_plays_next()
    {
        // Written straight to the settings, past the managers' setters, so the managers have to
        // pick the stored values up themselves.
        LocalSettingsKeys.SoundVolume.Set(0.5f);
        LocalSettingsKeys.MusicVolume.Set(0.25f);

        SoundManager.Instance.PlaySoundOK();
        MusicManager.Instance.PlaySoundLoop(MusicManager.InRace, 0.3f);

        // Stored volume times the sound's own level: 0.5 × 0.18 = 0.09 here and 0.25 × 0.3 = 0.075
        // for the music. Five decimals absorb float rounding.
        Assert.Equal(0.5f * 0.18f, SoundManager.Instance.m_audioSource!.Volume, 5);
        Assert.Equal(0.25f * 0.3f, MusicManager.Instance.m_audioSource!.Volume, 5);
        Assert.True(MusicManager.Instance.m_audioSource.Loop);
    }

    [Fact]
    public void A_missing_clip_is_remembered_as_none_and_plays_nothing()
    {
        var requests = _engine.Host.SilentAudio.PlayRequests;

        SoundManager.Instance.PlaySound("Engine_Car/Unknown", 1f);
        // The second call must find the name already in soundBank, which is why a single log line
        // is expected for two attempts.
        SoundManager.Instance.PlaySound("Engine_Car/Unknown", 1f);

        Assert.Equal(requests, _engine.Host.SilentAudio.PlayRequests);
        Assert.True(SoundManager.Instance.soundBank.Contains("Engine_Car/Unknown"));
        Assert.Single(_engine.Lines, l => l.Contains("Engine_Car/Unknown", StringComparison.Ordinal));
    }

    [Fact]
    public void The_loading_screen_sound_brings_the_qualifying_music_two_seconds_later()
    {
        var music = MusicManager.Instance;
        music.PlaySoundLoop(MusicManager.HqAmbiance, 0.015f);

        SoundManager.Instance.PlaySoundLoadingScreen();
        // The two runs bracket the delay: at 1.9 seconds the ambience still plays, at 2.1 the
        // qualifying track has replaced it.
        _engine.Host.RunSeconds(1.9);
        Assert.Equal(MusicManager.HqAmbiance, music.m_audioSource!.Clip!.Name);

        _engine.Host.RunSeconds(0.2);
        Assert.Equal((MusicManager.Qualif, true, 0.08f), (music.m_audioSource.Clip!.Name, music.m_audioSource.Loop, music.m_audioSource.Volume));
        // playedMusic keeps naming the ambience although the source now plays Qualif, so it must
        // not be read as the current clip.
        Assert.Equal(MusicManager.HqAmbiance, music.playedMusic);
    }

    [Fact]
    public void Muting_turns_the_main_players_off_and_on()
    {
        // The argument means "on" rather than "muted": false silences the player and true brings
        // it back.
        SoundManager.Instance.MuteSound(false);
        MusicManager.Instance.MuteMusic(false);
        Assert.True(SoundManager.Instance.m_audioSource!.Mute && MusicManager.Instance.m_audioSource!.Mute);

        SoundManager.Instance.MuteSound(true);
        MusicManager.Instance.MuteMusic(true);
        Assert.False(SoundManager.Instance.m_audioSource.Mute || MusicManager.Instance.m_audioSource.Mute);
    }

    [Fact]
    public void Both_services_outlive_a_scene_change()
    {
        var scenes = _engine.Host.Runtime.Scenes;
        scenes.Register("A", _ => { });
        scenes.Register("B", _ => { });
        scenes.LoadScene("A");
        var sound = SoundManager.Instance;
        var music = MusicManager.Instance;

        scenes.LoadScene("B");

        Assert.Same(sound, SoundManager.Instance);
        Assert.Same(music, MusicManager.Instance);
        // A reference can still be held after its engine object was destroyed, so being the same
        // instance is not enough and both must also be alive.
        Assert.True(Objects.IsAlive(sound) && Objects.IsAlive(music));
    }

    [Fact]
    public void The_sound_names_the_game_plays_are_all_registered()
    {
        // Sorting both sides makes order irrelevant, but a missing, extra or repeated name fails.
        // A new effect therefore has to be added to the list above too.
        Assert.Equal(EffectNames.Order(StringComparer.Ordinal), GameSounds.EffectNames.Order(StringComparer.Ordinal));
    }
}
