/*
 * Exercises the facilities plaza as a player meets it: taps on buildings and billboards, the panel
 * or popup they open, the camera's glides and the model each plot shows. A test sets up levels and
 * orders through FacilitiesWorld, acts by a tap, a direct call or the passing of time, then reads
 * the outcome from the controllers' static Instance or from world.Manager. Host.RunFrames lets
 * glides and delayed turns play out, whereas Advance moves the clock that orders run on. Tutorial
 * state, current page and covering panels can each stop a tap from opening anything.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Buildings;

/// <summary>
/// These tests go through statics such as BuildingUIController.Instance and Engine.Input; xunit
/// does not run classes of the same collection in parallel, so they do not meet those of another
/// class in it.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class FacilitiesViewTests
{
    /// <summary>
    /// Builds a new dictionary on each call, so a test may change its own. DRIVER and RESEARCH are
    /// left out on purpose: tests use them as a site under construction and as an empty plot.
    /// </summary>
    internal static Dictionary<BuildingType, int> Plaza() => new()
    {
        [BuildingType.FACTORY] = 1, [BuildingType.CHASSIS] = 1, [BuildingType.MARKETING] = 1, [BuildingType.SPONSOR] = 1,
    };

    [Fact]
    public void A_tap_on_a_site_opens_its_fast_tracking()
    {
        // The order is handed to the constructor so that the driver plot is already a site when
        // the tap comes.
        using var world = new FacilitiesWorld(levels: Plaza(), orders: w => w.Order("ConstructBuilding", BuildingType.DRIVER, TimeSpan.FromMinutes(4)));
        world.TapBuilding(BuildingType.DRIVER);
        Assert.True(world.PopupShown(FastTrackingPanelController.TemplateName));
        Assert.Equal(BuildingType.DRIVER, (BuildingType)FastTrackingPanelController.Current!.currentTimedEvent!.ItemID);
        Assert.False(BuildingUIController.Instance!.IsShown);
    }

    [Fact]
    public void A_tap_on_a_built_building_enters_it_and_glides_the_camera_to_it()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        world.TapBuilding(BuildingType.MARKETING);
        Assert.True(BuildingUIController.Instance!.IsShown);
        Assert.Equal(BuildingType.MARKETING, world.Users.GetCurrentBuilding());
        // The glide takes frames, so the camera is compared with the building's pose only after 60
        // of them, and within half a unit rather than exactly.
        world.Host.RunFrames(60);
        var target = TouchCamera.BuildingPose(world.Manager.GetBuildingPosition(BuildingType.MARKETING)).Position;
        Assert.True(System.Numerics.Vector3.Distance(Engine.Rendering.Camera.Main!.Transform.Position, target) < 0.5f);
        Assert.Contains("visit_facility", world.Shell.World.Analytics.Events);
    }

    public static TheoryData<string, TutorialState, BuildingType, bool, bool> BillboardTaps => new()
    {
        // what, tutorial step, billboard tapped, enters its building, opens the fast-tracking
        { "a built building", TutorialState.DONE, BuildingType.MARKETING, true, false },
        { "a site under construction", TutorialState.DONE, BuildingType.DRIVER, false, true },
        { "the building the tutorial asks for", TutorialState.HQ_ENTER_FACTORY, BuildingType.FACTORY, true, false },
        { "another building during the tutorial", TutorialState.HQ_ENTER_FACTORY, BuildingType.MARKETING, false, false },
    };

    // The tutorial's prompts point at a building's billboard icon, and a tap there did nothing:
    // only the model itself opened anything.
    [Theory]
    [MemberData(nameof(BillboardTaps))]
    public void A_tap_on_a_billboards_icon_does_what_a_tap_on_its_building_does(string what, TutorialState state, BuildingType tapped, bool enters, bool fastTracks)
    {
        using var world = new FacilitiesWorld(state, Plaza(), orders: w => w.Order("ConstructBuilding", BuildingType.DRIVER, TimeSpan.FromMinutes(4)));
        // At the HQ_ENTER_FACTORY step the headquarters turns to the facilities by itself after
        // about a second; the tap must come after that turn.
        world.Host.RunFrames(120);

        world.TapBillboard(tapped);

        // Compared as a pair so that a tap which opens the wrong one of the two fails as clearly
        // as a tap which opens nothing.
        Assert.Equal((enters, fastTracks), (BuildingUIController.Instance!.IsShown, world.PopupShown(FastTrackingPanelController.TemplateName)));
        // Checked only for rows that enter a building; the row's description serves as the failure
        // message.
        Assert.True(!enters || world.Users.GetCurrentBuilding() == tapped, what);
    }

    public static TheoryData<TutorialState, bool> Exits => new()
    {
        // the step the marketing building is left at, whether the home view (the cars) comes back
        { TutorialState.HQ_EXIT_MARKETING, true },
        { TutorialState.DONE, false },
    };

    // The tutorial's last building step brings the player back to the home view for its final
    // popup: the plaza's glide, started after the home's, kept the camera on the marketing tower,
    // and the popup's still picture of the view, taken at once, caught it there.
    [Theory]
    [MemberData(nameof(Exits))]
    public void Leaving_a_building_glides_the_camera_to_the_home_view_only_when_the_player_goes_home(TutorialState state, bool home)
    {
        var levels = Plaza();
        levels[BuildingType.MARKETING] = 1;
        using var world = new FacilitiesWorld(state, levels);
        // Entered as a tap on the plaza enters it: the camera closes in on the building.
        BuildingUIController.Instance!.Show(BuildingType.MARKETING);
        // Show is called directly here, so the zoom a tap would bring is started by hand. The 60
        // frames let it settle, which leaves the camera away from the home view before the
        // building closes.
        TouchCamera.Instance!.ZoomOn(world.Manager.GetBuildingPosition(BuildingType.MARKETING));
        world.Host.RunFrames(60);

        // No frame runs between this call and the check after it, so at HQ_EXIT_MARKETING the
        // camera must already be home when the call returns; a glide that needs frames to arrive
        // would fail.
        BuildingUIController.Instance.HideInfoPanel();
        // The popup that opens now takes its still picture of the view at the end of this frame.
        Assert.Equal(home, System.Numerics.Vector3.Distance(Engine.Rendering.Camera.Main!.Transform.Position, Game.Scenes.HeadquartersViewCamera.Main.Position) < 0.5f);
        // The second look catches a glide that starts late and pulls the camera off again: after
        // 60 frames both the view's chosen pose and the camera's real position must still agree
        // with the row.
        world.Host.RunFrames(60);

        var view = Engine.Rendering.Camera.Main.SceneObject.GetComponent<Game.Scenes.HeadquartersViewCamera>()!;
        Assert.Equal(home, view.Pose == Game.Scenes.HeadquartersViewCamera.Main);
        Assert.Equal(home, System.Numerics.Vector3.Distance(Engine.Rendering.Camera.Main.Transform.Position, Game.Scenes.HeadquartersViewCamera.Main.Position) < 0.5f);
    }

    [Fact]
    public void An_open_building_counts_its_partner_cards_once_and_holds_two_finger_gestures_until_it_closes()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        // Lists card 2004 as a partner card of the factory, and the inventory below holds that
        // card; together they give the opening one card to count.
        world.Shell.World.Engine.Ship(Game.Backend.Analytics.LPUtil.ResourcePath, """{ "cards": [ { "id": 2004, "label": "marsh" } ], "buildings": { "FACTORY": [2004] } }""");
        world.Users.Inventory = [new Game.Cards.Item(Game.Cards.InventoryItem.CHASSIS, 2004, [])];
        // Opened by the previous/next arrows or the inventory page's "Go" as much as by a tap on the plaza.
        BuildingUIController.Instance!.Show(BuildingType.FACTORY);
        // Single fails on no event as well as on two, so a count made by both the panel and its
        // caller would show here.
        Assert.Single(world.Shell.World.Analytics.Events, e => e == Game.Backend.Analytics.LPUtil.EventName);
        // The setting is static and reaches beyond the panel, so closing must switch it back on or
        // two-finger gestures would stay off for the plaza.
        Assert.False(Engine.Input.MultiTouchEnabled);

        BuildingUIController.Instance.HideInfoPanel();
        Assert.True(Engine.Input.MultiTouchEnabled);
    }

    public static TheoryData<string> Blocked => ["a panel over the building", "the pack-opening screen", "another page"];

    [Theory]
    [MemberData(nameof(Blocked))]
    public void Nothing_opens_through_the_interface_the_pack_opening_or_off_the_headquarters_page(string what)
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        // PackOpeningOpen is a static hook that outlives this world. It is put back in the finally
        // block, even after a failed assertion, because a leftover "open" answer would block taps
        // in later tests.
        var before = FacilitiesManager.PackOpeningOpen;
        try
        {
            switch (what)
            {
                case "a panel over the building":
                    var canvas = UiFactory.Canvas("Cover", 30);
                    // The image is stretched over its whole canvas, so it lies over the building
                    // wherever that appears on screen.
                    UiFactory.Image(canvas, "Panel", Engine.Rendering.Color.White).RectTransform.Stretch();
                    break;
                case "the pack-opening screen":
                    FacilitiesManager.PackOpeningOpen = () => true;
                    break;
                default:
                    // Only the page index changes and the plaza itself stays loaded, so the page
                    // alone must be what refuses the tap.
                    UIService.Instance!.currentPanelIndex = (int)PanelTag.SHOP;
                    break;
            }
            world.TapBuilding(BuildingType.MARKETING);
            Assert.False(BuildingUIController.Instance!.IsShown);
        }
        finally
        {
            FacilitiesManager.PackOpeningOpen = before;
        }
    }

    /// <summary>
    /// Both buildings are built in Plaza, so the tutorial step is the only thing that separates the
    /// two rows.
    /// </summary>
    public static TheoryData<BuildingType, bool> TutorialTaps => new()
    {
        { BuildingType.FACTORY, true },
        { BuildingType.MARKETING, false },
    };

    [Theory]
    [MemberData(nameof(TutorialTaps))]
    public void At_the_factory_step_of_the_tutorial_only_the_factory_opens(BuildingType tapped, bool enters)
    {
        using var world = new FacilitiesWorld(TutorialState.HQ_ENTER_FACTORY, Plaza());
        // A headquarters loaded at this step turns to the facilities by itself a second later.
        world.Host.RunFrames(120);
        world.TapBuilding(tapped);
        Assert.Equal(enters, BuildingUIController.Instance!.IsShown);
    }

    /// <summary>
    /// Index 0 is the construction site and progress counts up from there: the academy shows 1 and
    /// training 2, although training's department index is 1. The factory shows 3 once aerodynamics
    /// is built, but 2 with a scaffold while it is still going up beside a built engine.
    /// </summary>
    public static TheoryData<string, Dictionary<BuildingType, int>, string?, BuildingType, int, bool, bool> Models => new()
    {
        // what, levels, running construction (type name), building, model index, grass, scaffold
        { "a site under construction", new() { [BuildingType.FACTORY] = 1 }, "DRIVER", BuildingType.DRIVER, 0, true, true },
        { "a built academy", new() { [BuildingType.FACTORY] = 1, [BuildingType.DRIVER] = 1 }, null, BuildingType.DRIVER, 1, false, false },
        { "training built", new() { [BuildingType.FACTORY] = 1, [BuildingType.DRIVER] = 1, [BuildingType.TRAINING] = 1 }, null, BuildingType.DRIVER, 2, false, false },
        { "aero built and engine built: the most advanced", new() { [BuildingType.FACTORY] = 1, [BuildingType.AERODYNAMICS] = 1, [BuildingType.ENGINE] = 1 }, null, BuildingType.FACTORY, 3, false, false },
        { "aero under construction shows its wing going up", new() { [BuildingType.FACTORY] = 1, [BuildingType.ENGINE] = 1 }, "AERODYNAMICS", BuildingType.FACTORY, 2, false, true },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_building_shows_the_model_of_its_progress_on_reload(string what, Dictionary<BuildingType, int> levels, string? building, BuildingType shown, int index, bool grass, bool scaffold)
    {
        _ = what;
        using var world = new FacilitiesWorld(levels: levels, orders: w =>
        {
            if (building is not null)
            {
                // Two hours keep the construction running throughout the test; a null name means
                // that no order is placed.
                w.Order("ConstructBuilding", Enum.Parse<BuildingType>(building), TimeSpan.FromHours(2));
            }
        });
        Assert.Equal(index, world.Manager.ShownModelIndex(shown));
        Assert.Equal(grass, world.Manager.GrassShown(shown));
        Assert.Equal(scaffold, world.Manager.ModelOf(shown)!.GetComponent<BuildingModel>()!.UnderConstruction);
    }

    [Fact]
    public void A_running_upgrade_keeps_its_scaffold_after_a_reload_and_an_empty_plot_is_grass()
    {
        using var world = new FacilitiesWorld(levels: Plaza(), orders: w => w.Order("UpgradeBuilding", BuildingType.MARKETING, TimeSpan.FromHours(2)));
        Assert.True(world.Manager.ModelOf(BuildingType.MARKETING)!.GetComponent<BuildingModel>()!.UnderConstruction);
        // An empty plot has grass and no model at all, unlike a site under construction, which has
        // grass and model 0.
        Assert.Null(world.Manager.ModelOf(BuildingType.RESEARCH));
        Assert.True(world.Manager.GrassShown(BuildingType.RESEARCH));
    }

    [Fact]
    public void A_finished_construction_swaps_the_site_for_the_building_with_dust()
    {
        using var world = new FacilitiesWorld(levels: Plaza());
        world.Creation.CreateBuilding(BuildingType.DRIVER);
        // The site must appear as soon as the order is placed, before any time passes.
        Assert.Equal(0, world.Manager.ShownModelIndex(BuildingType.DRIVER));
        world.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(1, world.Manager.ShownModelIndex(BuildingType.DRIVER));
        Assert.False(world.Manager.GrassShown(BuildingType.DRIVER));
        // The dust belongs to the new building's model, so it is looked up after the swap and must
        // still be playing then.
        Assert.True(world.Manager.ModelOf(BuildingType.DRIVER)!.GetComponent<BuildingModel>()!.constructionDust!.IsAlive);
    }
}
