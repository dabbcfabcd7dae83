/*
 * Exercises the race options panel in a headless scene: whether it covers a lifted HUD button,
 * what opening it reads, and what its switches write. The constructor builds the panel, points its
 * frame-rate setter at a list and runs one frame, so a test finds the requested caps in
 * `_frameRates`. A test then seeds MusicManager or LocalSettingsKeys, which are reached through
 * statics, calls Show, flips a toggle and compares the stored values.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud.Options;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Race.Hud.Crew;

// The music manager is one per process: these tests take turns with the others that play music.
[Collection(Pitlane.Game.Tests.Backend.BackendCollection.Name)]
public sealed class RaceOptionsMenuTests : IDisposable
{
    private readonly SceneWorld _world = new();
    private readonly RaceOptionsMenu _menu;
    private readonly List<int> _frameRates = [];

    public RaceOptionsMenuTests()
    {
        _menu = RaceOptionsMenuBuilder.Build();
        // Set before the panel is first shown, so a cap requested merely by opening it would land
        // in the list and fail the empty check.
        _menu.SetFrameRate = _frameRates.Add;
        _world.Host.RunFrame();
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_open_panel_covers_a_control_a_race_tip_has_lifted_so_it_neither_shows_lit_nor_takes_the_tap()
    {
        // A HUD button lifted by a tip into the onboarding overlay, as the fast-forward tip lifts its button.
        var hud = UiFactory.Canvas("HUD", sortOrder: 10);
        var button = UiFactory.Button(hud.SceneObject.GetComponent<RectTransform>()!, "Lifted", "HOLD", Palette.Success, Palette.Text, 28f);
        button.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 100f));
        var overlay = Pitlane.Game.Hq.Onboarding.OnboardingBuilder.Build("Race Onboarding");
        overlay.Open();
        overlay.HighlightElement(button.SceneObject.GetComponent<RectTransform>()!, withLight: false, isTransparent: true, blink: false, longBeam: false, width: 0f);
        _menu.Show();
        _world.Host.RunFrame();

        var centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        // First() stands for the graphic drawn on top at that point, the one a tap there would
        // reach.
        var top = UiSystem.For(EngineRuntime.Current!).RaycastAll(centre).First().Graphic;
        Assert.True(top.SceneObject.Transform.IsChildOf(_menu.Transform), top.SceneObject.Name + " is over the panel");
    }

    [Fact]
    public void Showing_the_panel_reads_every_switch_and_changes_nothing()
    {
        // Half volume is neither end of the switch: it must read OFF, yet still be 0.5 afterwards,
        // which fails if Show writes the toggle's state back.
        MusicManager.Instance.SetMusicVolume(0.5f);
        MusicManager.Instance.PlaySoundLoop(MusicManager.InRace, 0.4f);
        LocalSettingsKeys.BatteryEco.Set(1);

        _menu.Show();
        _world.Host.RunFrame();

        Assert.Equal((false, "OFF"), (_menu.m_musicToggle!.IsOn, _menu.m_musicToggleText!.Text.ToUpperInvariant()));
        Assert.True(_menu.m_batteryEcoToggle!.IsOn);
        Assert.Equal((0.5f, 1), (MusicManager.Instance.BaseVolume, LocalSettingsKeys.BatteryEco.Get()));
        Assert.Empty(_frameRates);
    }

    [Fact]
    public void Switching_music_on_sets_exactly_1_and_restarts_the_races_own_music()
    {
        MusicManager.Instance.SetMusicVolume(0.5f);
        MusicManager.Instance.PlaySoundLoop(MusicManager.InRace, 0.4f);
        _menu.Show();

        _menu.m_musicToggle!.IsOn = true;

        Assert.Equal((1f, MusicManager.InRace, 0.4f), (MusicManager.Instance.BaseVolume, MusicManager.Instance.playedMusic, MusicManager.Instance.playedVolume));
        Assert.Equal("ON", _menu.m_musicToggleText!.Text.ToUpperInvariant());
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 60)]
    public void Battery_saving_caps_the_frame_rate_at_once_and_is_stored(bool on, int fps)
    {
        // Stored as the opposite of the wanted value, so assigning IsOn below is a real change:
        // with on = true the key goes 0 to 1 and one cap of 30 is recorded.
        LocalSettingsKeys.BatteryEco.Set(on ? 0 : 1);
        _menu.Show();

        _menu.m_batteryEcoToggle!.IsOn = on;
        // Given the opposite of the battery switch, so two switches writing each other's key would
        // be caught.
        _menu.m_notificationsToggle!.IsOn = !on;

        Assert.Equal([fps], _frameRates);
        Assert.Equal((on ? 1 : 0, on ? 0 : 1), (LocalSettingsKeys.BatteryEco.Get(), LocalSettingsKeys.NotifsOn.Get()));
    }
}
