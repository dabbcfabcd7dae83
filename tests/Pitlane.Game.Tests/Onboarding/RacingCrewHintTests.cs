/*
 * Checks the bubble that points a player at the racing crew's building from the facilities tab,
 * and the screen areas such a bubble must leave free. The hint tests set building levels, add a
 * billboard for the crew, tap the tab and let time run, then look at the shared onboarding overlay
 * and at RacingCrewHint.Shown. Opening another building or a popup hides the bubble for a while,
 * whereas entering the racing crew stores that it was seen and ends it. The last two tests call
 * TutorialDirector.HqKeepClear directly and compare the rectangles it returns with those of the
 * billboards.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Onboarding;

[Collection(BackendCollection.Name)]
public sealed class RacingCrewHintTests
{
    /// <summary>
    /// Builds a bare billboard for the racing crew, with just an icon, under the name made of
    /// NamePrefix and the building type. The icon is returned because it is the target the bubble
    /// is expected to point at.
    /// </summary>
    private static Image Billboard(ShellWorld world)
    {
        var billboard = UiFactory.Element(world.Ui, BuildingBillboard.NamePrefix + BuildingType.RACING_CREW).SceneObject.AddComponent<BuildingBillboard>();
        billboard.icon = UiFactory.Image(billboard, "Icon", Engine.Rendering.Color.White);
        return billboard.icon;
    }

    [Fact]
    public void The_facilities_tab_points_at_the_racing_crew_once_it_stands_waiting_for_its_billboard_until_the_first_visit()
    {
        using var world = new ShellWorld();
        UserService.Instance.BuildingLevels[BuildingType.RACING_CREW] = 1;
        var overlay = world.Ui.OnboardingController;

        // The tab is opened before a billboard exists, so the overlay must stay closed at first.
        // It opens by itself once the billboard has appeared and 1.2 seconds have run, without a
        // second tap.
        world.Tap("Facilities");
        Assert.False(overlay.IsOpen);
        var icon = Billboard(world);
        world.Host.RunSeconds(1.2f);

        Assert.True(overlay.IsOpen);
        var bubble = overlay.BubblesManager!.Shown!;
        Assert.Equal(BubbleAlignment.BOT, bubble.Alignment);
        Assert.Same(icon.RectTransform, bubble.pointTarget);
        Assert.Equal((true, RacingCrewHint.Offset), (bubble.sliding, bubble.offset));
        // It leaves clear what the tutorial's bubbles do, the building it names among them, though no tutorial ran.
        Assert.True(overlay.BubblesManager.KeepClear == Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear);
        Assert.False(overlay.m_closeButton!.SceneObject.ActiveSelf);

        // Entering the building closes the bubble and stores the visit, so leaving the tab and
        // coming back does not bring it up again.
        RacingCrewHint.OnBuildingEntered(BuildingType.RACING_CREW);

        Assert.False(overlay.IsOpen);
        Assert.Equal(1, LocalSettingsKeys.HasSeenRacingCrew.Get());
        world.Tap("HQ");
        world.Tap("Facilities");
        Assert.False(overlay.IsOpen);
    }

    [Fact]
    public void Another_building_screen_puts_the_bubble_away_and_closing_it_points_again()
    {
        // Both buildings stand at level 1, so that the research screen can be opened while the
        // crew still qualifies for the hint.
        using var world = new Buildings.FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.RESEARCH] = 1, [BuildingType.RACING_CREW] = 1 });
        var overlay = world.Shell.Ui.OnboardingController;
        Billboard(world.Shell);
        world.Shell.Tap("Facilities");
        world.Host.RunSeconds(1.2f);
        Assert.True(overlay.IsOpen && RacingCrewHint.Shown);

        var screen = BuildingUIController.Instance!;
        screen.Show(BuildingType.RESEARCH);
        Assert.False(overlay.IsOpen || RacingCrewHint.Shown);
        // The bubble was only put aside: a visit to a different building must not count as having
        // seen the racing crew.
        Assert.Equal(0, LocalSettingsKeys.HasSeenRacingCrew.Get());
        // While the screen is open the hint waits, whoever asks.
        RacingCrewHint.Check(world.Shell.Ui);
        Assert.False(overlay.IsOpen);

        // Closing the panel is enough to bring the hint back after a while; the tab is not tapped
        // again.
        screen.HideInfoPanel();
        world.Host.RunSeconds(1.2f);
        Assert.True(overlay.IsOpen && RacingCrewHint.Shown);
        // This time the screen is the crew's own, so the same Show call closes the bubble and also
        // stores the visit.
        screen.Show(BuildingType.RACING_CREW);
        Assert.False(overlay.IsOpen);
        Assert.Equal(1, LocalSettingsKeys.HasSeenRacingCrew.Get());
    }

    [Fact]
    public void The_fast_tracking_popup_puts_the_bubble_away_until_it_closes()
    {
        // The running construction order belongs to the driver building. That gives the
        // fast-tracking popup a site to open on while leaving the racing crew itself ready to be
        // pointed at.
        using var world = new Buildings.FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.RACING_CREW] = 1 },
            orders: w => w.Order(CreationService.ConstructEventId, BuildingType.DRIVER, TimeSpan.FromMinutes(4)));
        var overlay = world.Shell.Ui.OnboardingController;
        Billboard(world.Shell);
        world.Shell.Tap("Facilities");
        world.Host.RunSeconds(1.2f);
        Assert.True(overlay.IsOpen && RacingCrewHint.Shown);

        world.Manager.OpenSiteFastTracking(BuildingType.DRIVER);
        world.Host.RunFrames(2);
        Assert.False(overlay.IsOpen || RacingCrewHint.Shown);

        // Once the popup is gone the hint returns by itself, as it does after a building screen.
        PopupController.Instance!.ExitPopup();
        world.Host.RunSeconds(1.2f);
        Assert.True(overlay.IsOpen && RacingCrewHint.Shown);
    }

    [Fact]
    public void Without_a_racing_crew_the_facilities_tab_points_at_nothing()
    {
        using var world = new ShellWorld();
        // Level 0 stands for a crew not yet built. The billboard is added all the same, so a
        // missing target cannot be the reason nothing is shown.
        UserService.Instance.BuildingLevels[BuildingType.RACING_CREW] = 0;
        Billboard(world);

        world.Tap("Facilities");
        world.Host.RunSeconds(1.2f);

        Assert.False(world.Ui.OnboardingController.IsOpen);
    }

    // Under its upgrade's scaffolding the crew is not "ready": the bubble waits for the upgrade to end.
    [Fact]
    public void While_the_racing_crews_upgrade_runs_the_facilities_tab_points_at_nothing()
    {
        // The crew has level 1 and a billboard, as in the tests where the bubble appears. The
        // upgrade order on the crew itself is what holds it back here.
        using var world = new Buildings.FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.RACING_CREW] = 1 },
            orders: w => w.Order(CreationService.UpgradeEventId, BuildingType.RACING_CREW, TimeSpan.FromMinutes(4)));
        Billboard(world.Shell);

        world.Shell.Tap("Facilities");
        world.Host.RunSeconds(1.2f);

        Assert.False(world.Shell.Ui.OnboardingController.IsOpen || RacingCrewHint.Shown);
    }

    // A bubble pointing at one billboard keeps off the other buildings' icons, level badges and timers.
    [Fact]
    public void A_bubble_at_a_billboard_keeps_clear_of_the_other_billboards()
    {
        using var world = new ShellWorld();
        var crew = Billboard(world);
        // This neighbour is put together by hand because Billboard() makes neither a level badge
        // nor a timer, and all three parts must be reported.
        var drivers = UiFactory.Element(world.Ui, BuildingBillboard.NamePrefix + BuildingType.DRIVER).SceneObject.AddComponent<BuildingBillboard>();
        drivers.icon = UiFactory.Image(drivers, "Icon", Engine.Rendering.Color.White);
        drivers.level = UiFactory.Label(drivers.icon, "Level", "1");
        drivers.display = UiFactory.Element(drivers, "Timer");
        // The icon and the timer get their own positions and sizes, so their rectangles can be
        // told apart from each other and from the crew's when the list is searched by value.
        drivers.icon.RectTransform.Place(new System.Numerics.Vector2(0.2f, 0.7f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(90f, 90f), new System.Numerics.Vector2(0.5f, 0.5f));
        drivers.display.Place(new System.Numerics.Vector2(0.3f, 0.72f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(240f, 70f), new System.Numerics.Vector2(0f, 0.5f));
        // A frame runs between placing the elements and reading their screen rectangles.
        world.Host.RunFrames(1);

        var clear = Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear(crew.RectTransform).ToList();

        Assert.Contains(drivers.icon.RectTransform.ScreenRect, clear);
        Assert.Contains(drivers.level.RectTransform.ScreenRect, clear);
        Assert.Contains(drivers.display.ScreenRect, clear);
        Assert.DoesNotContain(crew.RectTransform.ScreenRect, clear);
    }
    // The same on the plaza's own canvas, where the billboards stand side by side: a shown neighbour's
    // icon and timer are kept clear, a hidden neighbour's and the named building's own are not.
    [Fact]
    public void A_bubble_at_a_billboard_on_the_plazas_canvas_keeps_clear_of_the_shown_neighbours_only()
    {
        using var world = new ShellWorld();
        var billboards = BuildingBillboards.Build(null);
        // Billboards are set at one height and 450 units apart, at 100, 550 and 1000. They need
        // that room: if neighbours overlapped, the driver's own rectangle would trip the overlap
        // check at the end.
        BuildingBillboard Standing(BuildingType type, float x)
        {
            var billboard = BuildingBillboard.Build(billboards.canvas!, type);
            billboard.display!.AnchoredPosition = new System.Numerics.Vector2(x, 300f);
            return billboard;
        }

        var crew = Standing(BuildingType.RACING_CREW, 100f);
        var drivers = Standing(BuildingType.DRIVER, 550f);
        var factory = Standing(BuildingType.FACTORY, 1000f);
        factory.SceneObject.SetActive(false);
        world.Host.RunFrames(1);

        var clear = Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear(crew.icon!.RectTransform).ToList();

        Assert.Contains(drivers.icon!.RectTransform.ScreenRect, clear);
        Assert.Contains(drivers.display!.ScreenRect, clear);
        // Overlap is tested instead of equality, so a rectangle that covers just part of the
        // hidden factory or of the crew's own billboard fails too.
        Assert.DoesNotContain(clear, r => r.Overlaps(factory.display!.ScreenRect) || r.Overlaps(crew.display!.ScreenRect));
    }
}
