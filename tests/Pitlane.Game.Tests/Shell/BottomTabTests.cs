/*
 * Drives the bottom tab bar through taps and direct calls and checks the page, top bar, events and
 * highlights that follow. Each test builds a ShellWorld, optionally at a tutorial step, and acts
 * on its bar. The tutorial state decides which tabs open, and the buttons take that over when they
 * are refreshed. State changed after the world is built therefore needs an explicit refresh before
 * it is checked.
 */
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

[Collection(BackendCollection.Name)]
public sealed class BottomTabTests
{
    public static TheoryData<string, PanelTag, bool, string?, string?> Tabs => new()
    {
        // tab, page shown, full top bar, game event the 3D view answers, highlight key cleared
        { "Shop", PanelTag.SHOP, false, nameof(OnShopLoaded), "ShouldHighlightShop" },
        { "HQ", PanelTag.HQ, true, nameof(OnHQScenesLoaded), null },
        { "Facilities", PanelTag.HQ, true, nameof(OnBuildingTapped), "ShouldHighlightFacilities" },
        { "Workshop", PanelTag.HQ, false, nameof(OnCarTapped), "ShouldHighlightWorkshop" },
        { "Leaderboard", PanelTag.STANDINGS, false, nameof(OnLeaderboardsLoaded), null },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void Each_tab_shows_its_page_bar_form_and_view_and_clears_its_highlight(string tab, PanelTag page, bool fullBar, string? gameEvent, string? highlight)
    {
        using var world = new ShellWorld();
        var events = new List<string>();
        var bus = EventService.Instance!;
        bus.AddListener<OnShopLoaded>(e => events.Add(nameof(OnShopLoaded)));
        bus.AddListener<OnHQScenesLoaded>(e => events.Add(nameof(OnHQScenesLoaded)));
        bus.AddListener<OnBuildingTapped>(e => events.Add(nameof(OnBuildingTapped)));
        bus.AddListener<OnCarTapped>(e => events.Add(nameof(OnCarTapped)));
        bus.AddListener<OnLeaderboardsLoaded>(e => events.Add(nameof(OnLeaderboardsLoaded)));
        // All three flags start at 1, so a 0 read afterwards must come from the tap.
        foreach (var key in new[] { "ShouldHighlightShop", "ShouldHighlightFacilities", "ShouldHighlightWorkshop" })
        {
            Settings.SetInt(key, 1);
        }

        // HQ is the tab selected at the start, so the test moves to the shop first to make the tap
        // a real change. The shop's own event is then cleared, as the list is compared whole.
        if (tab == "HQ")
        {
            world.Tap("Shop", world.Bar.SceneObject);
            events.Clear();
        }

        world.Tap(tab, world.Bar.SceneObject);

        Assert.Equal((int)page, world.Ui.MainMenuController!.CurrentPage);
        Assert.Equal((int)page, world.Ui.currentPanelIndex);
        var menu = world.Ui.MainMenuController!;
        // Exactly one panel may be active. The comparison goes by position, so mainPanels must
        // stand in the order of the PanelTag values.
        Assert.Equal([.. Enum.GetValues<PanelTag>().Select(p => p == page)], menu.mainPanels.Select(p => p.ActiveSelf));
        Assert.Equal(fullBar, world.Top.IsMainView);
        Assert.Equal(gameEvent is null ? [] : [gameEvent], events);
        Assert.Equal(tab, world.Bar.SelectedButton!.Tab!.Name);
        if (highlight is not null)
        {
            Assert.Equal(0, Settings.GetInt(highlight, 0));
        }

        // HQ, Facilities and Workshop share one page, so the page number cannot tell them apart;
        // Facilities is the one that hides the menu object.
        Assert.Equal(tab == "Facilities", world.Bar.IsInFacilities);
        Assert.Equal(tab != "Facilities", menu.SceneObject.ActiveSelf);
    }

    [Theory]
    // tutorial state, then which tabs open: shop, HQ, inventory, facilities, workshop, leaderboard
    [InlineData(34, false, false, false, false, true, false)]
    [InlineData(36, false, true, false, false, false, false)]
    [InlineData(37, false, false, false, true, false, false)]
    [InlineData(53, false, true, false, true, false, false)]
    [InlineData(60, false, true, false, false, false, false)]
    [InlineData(61, false, false, false, true, false, false)]
    [InlineData(68, true, true, false, true, true, true)]
    public void The_tutorial_opens_the_tabs_one_at_a_time_and_the_inventory_never(int state, bool shop, bool hq, bool inventory, bool facilities, bool workshop, bool leaderboard)
    {
        bool[] expected = [shop, hq, inventory, facilities, workshop, leaderboard];

        // The rule is checked first on its own, then through the buttons. The expected values go
        // by position, so they must follow the order of BottomTab.All.
        Assert.Equal(expected, BottomTab.All.Select(t => t.IsOpen(state)));

        using var world = new ShellWorld();
        world.User.tutoState = state;
        world.User.tutorialProgresion = TutorialStates.NameOf(state);
        // The state was changed behind the bar's back, so the buttons take it over through this
        // call.
        world.Ui.UpdateButtonsTutorial();
        Assert.Equal(expected, BottomTab.All.Select(t => world.Bar.Buttons[t.Name].Button!.Interactable));
    }

    [Fact]
    public void A_shut_tab_cannot_be_pressed_and_during_the_tutorial_the_shop_changes_neither_page_nor_selection()
    {
        using var world = new ShellWorld(TutorialState.HQ_ENTER_FACTORY);
        world.Tap("Leaderboard", world.Bar.SceneObject);
        Assert.Equal("HQ", world.Bar.SelectedButton!.Tab!.Name);

        // Calls the handler directly, past the button's own lock, so the handler itself has to
        // refuse during the tutorial.
        world.Bar.OnShopClicked();

        Assert.Equal((int)PanelTag.HQ, world.Ui.MainMenuController!.CurrentPage);
        Assert.Equal("HQ", world.Bar.SelectedButton!.Tab!.Name);
    }

    /// <summary>
    /// HQ is already the selected tab at a tutorial start, yet tapping it must still count as the
    /// step's action. The half second gives the change time to go through before the state is read.
    /// </summary>
    [Fact]
    public void Pressing_the_headquarters_tab_at_the_garage_step_moves_the_tutorial_on()
    {
        using var world = new ShellWorld(TutorialState.HQ_ENTER_GARAGE);

        world.Tap("HQ", world.Bar.SceneObject);
        world.Host.RunSeconds(0.5);

        Assert.Equal((int)TutorialState.HQ_ENTER_RACE, world.World.Users.GetUserTutorialState());
    }

    [Fact]
    public void Only_the_highlight_of_a_tab_after_the_tutorial_paints_it_orange()
    {
        using var world = new ShellWorld();
        Settings.SetInt("ShouldHighlightWorkshop", 1);
        // The flag was set after the bar was built, so the buttons have to be refreshed to show
        // it. Leaderboard has no flag set and stays plain.
        world.Bar.RefreshButtons();

        Assert.True(world.Bar.Buttons["Workshop"].Highlighted);
        Assert.False(world.Bar.Buttons["Leaderboard"].Highlighted);
    }
}
