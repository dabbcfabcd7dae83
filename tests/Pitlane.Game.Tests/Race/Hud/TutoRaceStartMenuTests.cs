/*
 * Checks that the tutorial's race start menu and the garage's start signal confirm the race once
 * between them, whichever comes first. Each test has its own SceneWorld and EventService;
 * _confirmations counts OnTutoUIConfirmation events and _continued counts runs of the callback
 * given to Show. Open shows the menu and Tap presses its race button, and both run two frames
 * before the test looks at the result.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Race.Hud;

public sealed class TutoRaceStartMenuTests : IDisposable
{
    private readonly SceneWorld _world = new(tutorialState: 0);
    private readonly EventService _events = new();
    private int _confirmations;
    private int _continued;

    public TutoRaceStartMenuTests()
    {
        _events.AddListener<OnTutoUIConfirmation>(_ => _confirmations++);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_press_and_the_garages_start_confirm_the_race_once_in_either_order(bool pressFirst)
    {
        var menu = Open();

        if (pressFirst)
        {
            Tap(menu);
            // The press alone confirms nothing: the button is disabled and the menu waits for the
            // garage's start.
            Assert.Equal((0, "Matching players…"), (_confirmations, menu.raceButtonText!.Text));
            Assert.False(menu.raceButton!.Interactable);
            TutoRaceStartMenu.TutorialRaceStarted(_events);
        }
        else
        {
            // In this order the start is the half that waits, and the count stays at 0 until the
            // press.
            TutoRaceStartMenu.TutorialRaceStarted(_events);
            Assert.Equal(0, _confirmations);
            Assert.True(menu.raceButton!.SceneObject.ActiveSelf, "the found match shows the race button");
            Tap(menu);
        }

        _world.Host.RunFrame();
        Assert.Equal((1, 1), (_confirmations, _continued));
        Assert.Null(TutoRaceStartMenu.Current);

        // A late second start is the garage's own: with no menu left it confirms by itself.
        TutoRaceStartMenu.TutorialRaceStarted(_events);
        Assert.Equal(2, _confirmations);
    }

    [Fact]
    public void The_race_button_shows_once_the_menu_is_open_without_waiting_for_a_match()
    {
        var menu = Open();

        Assert.True(menu.raceButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal("SHOW ME", menu.raceButtonText!.Text);
        // A second Show while a menu is open hands back that menu and does not build another.
        Assert.Same(menu, TutoRaceStartMenu.Show(() => { }, _events));
    }

    [Fact]
    public void Reaching_the_headquarters_takes_a_waiting_menu_away_and_confirms()
    {
        Open();

        // No press and no start came before this, so the single confirmation can only come from
        // the scene change.
        _world.Scenes.LoadScene(SceneNames.HQ);
        _world.Host.RunFrame();

        Assert.Null(TutoRaceStartMenu.Current);
        Assert.Equal(1, _confirmations);
    }

    private TutoRaceStartMenu Open()
    {
        var menu = TutoRaceStartMenu.Show(() => _continued++, _events);
        _world.Host.RunFrame();
        _world.Host.RunFrame();
        return menu;
    }

    /// <summary>
    /// Needs a menu whose button is already laid out, which the frames run in Open provide, because
    /// the tap goes to the button's place on screen.
    /// </summary>
    private void Tap(TutoRaceStartMenu menu)
    {
        var rect = ((Engine.Ui.Graphic)menu.raceButton!.TargetGraphic!).RectTransform;
        _world.Host.ScriptedInput.Tap(rect.ScreenRect.Center);
        _world.Host.RunFrame();
        _world.Host.RunFrame();
    }
}
