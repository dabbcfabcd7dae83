/*
 * Takes the workshop through what a player does there: opening it, turning and stepping through
 * cars, and buying, building, receiving and equipping them. A test makes a GarageWorld from
 * purchased ids and saved cards, acts through taps, scripted input or direct calls on the garage,
 * and reads the outcome from the screen, the garage or the user. Services and popups are static
 * instances that belong to the current world, so a second world is made only after the first is
 * disposed. Slides, counts and popups move on only while the host runs frames.
 */
using System.Text.Json.Nodes;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Tests.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// In Saved the second argument is the card's level and the third its blueprint count:
/// Saved(ClubRare, 1, 7) is a car not built yet with 7 blueprints, Saved(Partner, 2, 10) a built
/// one.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class GarageTests
{
    [Theory]
    [InlineData(-9, false, false)]
    [InlineData(0, true, false)]
    [InlineData(2, false, true)]
    public void The_equipped_car_says_its_blueprints_are_complete_only_when_their_count_is(int overThreshold, bool complete, bool extra)
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        var car = world.Own(Partner)!;
        // The count is set relative to the car's own threshold and before the workshop opens, so
        // that the screen shows it from the start.
        car.count = car.cardThreshold + overThreshold;

        world.OpenWorkshop();

        Assert.Equal(CarUnlockStatus.EQUIPPED, world.Screen.ShownStatus);
        // The two notices exclude each other: at the threshold only the complete text shows, 2
        // above it only the excess, and 9 below it neither.
        Assert.Equal((complete, extra), (world.Screen.m_completeText!.SceneObject.ActiveInHierarchy, world.Screen.m_excessBlueprintsParent!.ActiveInHierarchy));
    }

    // The factory lists reliability before handling, the car card handling first: each stat keeps its colour on both screens.
    [Fact]
    public void The_workshop_draws_each_car_stat_in_the_colour_the_factory_draws_it()
    {
        Dictionary<string, Pitlane.Engine.Rendering.Color> factory;
        // The building world is disposed before the garage world is made; only the colours by stat
        // name leave this block.
        using (var building = new BuildingScreens.BuildingWorld([BuildingScreens.BuildingWorld.Saved(Partner)]))
        {
            building.Enter(Hq.Buildings.BuildingType.FACTORY);
            factory = building.Panel.statController!.stats!.statBars.ToDictionary(b => b.PreLocStatName.ToUpperInvariant(), b => b.m_progress!.Color);
        }
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);

        world.OpenWorkshop();

        var stats = world.Own(Partner)!.itemStats;
        // A line belongs to the stat at the same position, so the index is taken before hidden
        // lines are filtered out. Upper-case names then serve as keys, because the two screens
        // list the stats in different orders.
        var workshop = world.Screen.m_stats.Select((line, i) => (line, i)).Where(l => l.line.SceneObject.ActiveSelf)
            .ToDictionary(l => stats[l.i].name!.ToUpperInvariant(), l => l.line.m_fillBar!.Color);
        Assert.Equal(["ACCELERATION", "HANDLING", "RELIABILITY", "TOP_SPEED"], workshop.Keys.Order());
        Assert.Equal(workshop.Keys.Order().Select(k => factory[k]), workshop.Keys.Order().Select(k => workshop[k]));
        // Four different colours are required, otherwise the comparison would also pass if both
        // screens drew each bar alike.
        Assert.Equal(4, factory.Values.Distinct().Count());
    }

    // The car the team races counts the same parts on both screens: the chassis chief and a brake
    // kit lift it from its own 267 to 289 (the workshop showed its own stats, and where it added
    // parts it left the brakes out).
    [Fact]
    public void The_workshop_shows_the_raced_car_with_the_pi_the_factory_shows()
    {
        // A function, not a shared array: a JsonNode can have only one parent, so each world gets
        // objects of its own.
        static JsonObject[] Parts() => [CardFixtures.Saved(5502, 1, 1, used: true, slot: 1), CardFixtures.Saved(5403, 1, 1, used: true, slot: 2)];
        int factoryPi;
        using (var building = new BuildingScreens.BuildingWorld([BuildingScreens.BuildingWorld.Saved(Partner), .. Parts()]))
        {
            building.Enter(Hq.Buildings.BuildingType.FACTORY);
            factoryPi = (int)Assert.IsType<Hq.Buildings.FactoryStatController>(building.Panel.statController).currentPI;
        }
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), .. Parts()]);

        world.OpenWorkshop();

        // The number itself is checked too, so the screens cannot pass by agreeing on the bare
        // car's 267.
        Assert.Equal(289, factoryPi);
        Assert.Equal(factoryPi, world.Screen.SavePi);
        // The four stats add up to the PI: 59 + 64 + 75 + 91 = 289. Sorting them as text gives the
        // order of the numbers because each has two digits.
        Assert.Equal(["59", "64", "75", "91"], world.Screen.m_stats.Where(l => l.SceneObject.ActiveSelf).Select(l => l.m_statValue!.Text).Order());
    }

    // A daily race's car shop opened the workshop where it last was (the raced car's GT3 tab), not
    // on the car the race asks for.
    [Fact]
    public void The_car_shop_of_a_daily_race_opens_the_workshop_on_the_races_car()
    {
        // The only car in use is Partner in category 2, so arriving at Gt4 in category 1 shows
        // that the race chose the car.
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        Pitlane.Game.Race.Selection.ActivitiesService.Instance.dailyChallenges = [new Pitlane.Game.Race.Selection.ChallengeRace { ID = "D", carRestriction = Gt4, categoryRestriction = -1, cashReward = 1500, winDetail = 3 }];
        var card = Engine.Ui.UiFactory.Element(Engine.Ui.UiFactory.Canvas("c"), "card").SceneObject.AddComponent<Pitlane.Game.Race.Selection.DailyRaceController>();

        card.OpenNoCarPopup(0);
        // Pressing the popup's confirm button is what leads to the workshop, and the frames after
        // it let the tab open.
        PopupController.Instance!.SceneObject.GetComponentsInChildren<PopupInfo>(includeInactive: true)
            .Single(p => p.SceneObject.ActiveInHierarchy && p.ConfirmButton is not null).ConfirmButton!.OnClick.Invoke();
        world.Host.RunFrames(3);

        Assert.True(world.Tab.IsOpen);
        Assert.Equal(Gt4, world.Garage.SelectedCarId);
        Assert.Equal(1, world.Screen.m_catSelect!.selectedCategory);
    }

    // The title is the car's name in the player's language, as the card's face writes it, not the catalogue's English.
    [Theory]
    [InlineData("en", "NEREA GT3 COUPE")]
    [InlineData("fr", "NEREA COUPÉ GT3")]
    public void The_workshop_titles_the_car_in_the_players_language(string language, string title)
    {
        using var world = new GarageWorld(purchased: [Partner, Gt4], saved: [Saved(Partner, 2, 10, used: true), Saved(Gt4, 2, 20)]);
        var texts = Content.ShippedContent.Texts(language).ToDictionary(p => p.Key, p => p.Value!.GetValue<string>());
        // The table is added before the language is switched to it, and both come before the
        // workshop opens, since the title is written then.
        Engine.Localisation.Localiser.Current.Add(new Engine.Localisation.LocalisationTable(language, texts));
        Engine.Localisation.Localiser.Current.SetLanguage(language);

        world.OpenWorkshop();

        Assert.Equal(title, world.Screen.m_carName!.Text);
    }

    // A car card's tile on the card pages and in the factory wrote the catalogue's English name
    // on French screens, under the factory's own title in French.
    [Theory]
    [InlineData("en", "NEREA GT3 COUPE")]
    [InlineData("fr", "NEREA COUPÉ GT3")]
    public void A_car_cards_tile_names_the_car_in_the_players_language(string language, string title)
    {
        // Disposal runs in reverse order of declaration, so this one comes last, after the texts
        // and the world.
        using var kept = Foundation.ShippedTexts.KeepCurrent();
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        using var texts = new Foundation.ShippedTexts(language);
        var tile = Hq.Buildings.CardTiles.Tile(Engine.Ui.UiFactory.Canvas("Tiles", 10).SceneObject.GetComponent<Engine.Ui.RectTransform>()!, "Car", draggable: false);

        tile.SetItem(UserService.Instance.GetInventoryItem(Partner)!);

        Assert.Equal(title, tile.m_carName!.Text);
    }

    [Fact]
    public void The_workshop_tab_shows_the_equipped_car_on_the_podium_with_its_own_camera()
    {
        using var world = new GarageWorld(purchased: [Partner, Gt4], saved: [Saved(Partner, 2, 10, used: true), Saved(Gt4, 2, 20)]);

        // Both cars are built, so none is on its way to being built and the workshop falls back to
        // the car in use.
        world.OpenWorkshop();

        Assert.True(world.Tab.IsOpen);
        Assert.Equal(Partner, world.Garage.SelectedCarId);
        // The model carries the record's name as written; only the title on the screen is in
        // capitals.
        Assert.Equal("Nerea GT3 coupe", world.Garage.SelectedModel!.Name);
        Assert.True(world.Garage.SelectedModel.ActiveInHierarchy);
        Assert.Equal(CarUnlockStatus.EQUIPPED, world.Screen.ShownStatus);
        Assert.Equal("NEREA GT3 COUPE", world.Screen.m_carName!.Text);
        Assert.True(world.Tab.camera!.Enabled);
        // The selected car and its two neighbours, no more.
        Assert.Equal(3, world.Garage.LoadedModelCount);

        world.Shell.Tap("HQ", world.Shell.Bar.SceneObject);

        Assert.False(world.Tab.IsOpen);
        Assert.False(world.Tab.camera.Enabled);
    }

    [Theory]
    [InlineData("HQ")]
    [InlineData("Facilities")]
    [InlineData("Leaderboard")]
    [InlineData("Shop")]
    public void Leaving_the_workshop_by_any_tab_puts_its_camera_away_for_good(string leaveBy)
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        world.OpenWorkshop();

        // The headquarters camera may be missing in this world. The expected text below allows for
        // that instead of requiring one.
        var view = Objects.FindFirst<Pitlane.Game.Scenes.HeadquartersViewCamera>()?.GetComponent<Engine.Rendering.Camera>();
        var seen = new List<string>();
        // Back into the workshop from the shop, whose closing switches on what it switched off.
        foreach (var tab in new[] { leaveBy, "Facilities", "HQ", "Shop", "Workshop" })
        {
            world.Shell.Tap(tab, world.Shell.Bar.SceneObject);
            world.Host.RunFrames(5);
            // Each step is noted as text, so a failure shows the whole path and the tab at which a
            // camera was wrongly on.
            seen.Add(tab + ": " + (world.Tab.camera!.Enabled ? "workshop camera on" : "off") + (view is { Enabled: true } ? ", view on" : ""));
        }

        var viewOn = view is null ? "" : ", view on";
        // The headquarters view is expected only under HQ and Facilities. Leaving by Shop gives
        // "Shop: off" first, leaving by HQ gives "HQ: off" with the view on.
        Assert.Equal([leaveBy + ": off" + (leaveBy is "Facilities" or "HQ" ? viewOn : ""), "Facilities: off" + viewOn, "HQ: off" + viewOn, "Shop: off", "Workshop: workshop camera on"], seen);
    }

    [Fact]
    public void A_drag_of_twenty_pixels_right_turns_the_car_two_degrees_back_and_the_idle_turn_follows_it()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        world.OpenWorkshop();
        var garage = world.Garage;
        // The car is set to a yaw of zero while the garage is switched off, so that the drag's
        // result can be read directly: 0 - 2 degrees is 358.
        garage.Enabled = false;
        garage.podiumCar!.Transform.LocalRotation = Quaternion.Identity;
        garage.Enabled = true;
        var from = world.CentreOfScreen + new Vector2(0f, 40f);

        // Three input steps are queued, one for each frame: press, move 20 pixels, stay. The two
        // frames run below use up the first two, and the third serves the check that a car held
        // still does not turn.
        world.Host.ScriptedInput.Then(i => { i.PointerPosition = from; i.HoldButton(Engine.MouseButton.Left); })
            .Then(i => i.PointerPosition = from + new Vector2(20f, 0f))
            .Then(i => i.PointerPosition = from + new Vector2(20f, 0f));
        world.Host.RunFrames(2);

        Assert.False(garage.clickedOnUi);
        // Twenty pixels make two degrees, a tenth of a degree per pixel, with the sign opposite to
        // the drag.
        Assert.Equal(-2f, garage.angle, 3);
        Assert.Equal(-1, garage.rotationDirection);
        Assert.Equal(358f, garage.PodiumYaw, 1);

        // Held still, the car stays; let go, it eases and then turns slowly the way it was dragged.
        world.Host.RunFrames(1);
        Assert.Equal(358f, garage.PodiumYaw, 1);
        world.Host.ScriptedInput.ReleaseButton(Engine.MouseButton.Left);
        world.Host.RunSeconds(1f);
        // The idle turn goes on in direction -1, so the yaw falls below 358; the lower limit keeps
        // it slow, under 8 degrees in this second.
        Assert.True(garage.PodiumYaw is < 358f and > 350f, "yaw " + garage.PodiumYaw);
    }

    [Fact]
    public void A_drag_begun_on_a_control_turns_nothing()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        world.OpenWorkshop();
        var garage = world.Garage;
        var panel = ShellWorld.Under(world.Screen.SceneObject, "Stats Panel").GetComponent<Engine.Ui.RectTransform>()!.ScreenRect.Center;

        // The drag starts in the middle of the stats panel. At a tenth of a degree per pixel, 200
        // pixels on the free area would add up to 20 degrees.
        world.Host.ScriptedInput.Drag(panel, panel + new Vector2(200f, 0f), frames: 6);
        world.Host.RunFrames(8);

        Assert.True(MathF.Abs(garage.angle) < 0.5f, "angle " + garage.angle);
    }

    [Fact]
    public void Stepping_slides_for_a_third_of_a_second_and_the_arrows_hide_at_the_ends()
    {
        using var world = new GarageWorld(level: 1, purchased: [ClubCommon], saved: [Saved(ClubCommon, 2, 10, used: true)]);
        world.OpenWorkshop();
        var garage = world.Garage;
        Assert.Equal(0, garage.carSelectedIndex);
        Assert.False(world.Screen.LeftButtonStatus);
        Assert.True(world.Screen.RightButtonStatus);

        world.Tap("Right Arrow");
        // Read straight after the tap, this is the car sliding in; the index has moved on already,
        // before the slide ends.
        var moving = garage.currentCar!;
        Assert.Equal(1, garage.carSelectedIndex);
        Assert.True(world.Screen.LeftButtonStatus);
        // Twenty frames are a third of a second at 60 frames a second. After them the new car
        // stands in the middle and the model it replaced is hidden.
        world.Host.RunFrames(20);

        Assert.Equal(0, garage.isSliding);
        Assert.Equal(Vector3.Zero, moving.Transform.LocalPosition);
        Assert.False(garage.carModels[0]!.ActiveSelf);

        for (var i = 0; i < 6; i++)
        {
            // Each step waits for its slide to finish, because a step made during a slide is
            // ignored.
            garage.OnRightClicked();
            world.Host.RunFrames(20);
        }

        Assert.Equal(garage.allCars.Count - 1, garage.carSelectedIndex);
        Assert.False(world.Screen.RightButtonStatus);
    }

    [Fact]
    public void A_slide_moves_the_cars_about_0_44_a_frame_and_a_step_during_it_changes_nothing()
    {
        using var world = new GarageWorld(level: 1, purchased: [ClubCommon], saved: [Saved(ClubCommon, 2, 10, used: true)]);
        world.OpenWorkshop();
        var garage = world.Garage;
        garage.OnRightClicked();
        var car = garage.currentCar!;
        // Taken after the click, which has already put the incoming car at its starting place to
        // the side.
        var start = car.Transform.LocalPosition.X;

        garage.OnRightClicked();
        Assert.Equal(1, garage.carSelectedIndex);
        // One step of a sixtieth of a second is made by hand, so the distance does not depend on
        // the host's frames: 8 / 18 is about 0.444.
        garage.Slide(1f / 60f);

        Assert.Equal(8f / 18f, car.Transform.LocalPosition.X - start, 3);
    }

    [Fact]
    public void The_category_tabs_jump_to_the_first_car_of_a_category_and_do_nothing_in_the_tutorial()
    {
        using (var world = new GarageWorld(level: 10, purchased: [ClubCommon], saved: [Saved(ClubCommon, 2, 10, used: true)]))
        {
            world.OpenWorkshop();
            world.Tap("Tab 3");
            // The tabs need some frames to reach their new widths; the selected one of four ends
            // at a third of the row.
            world.Host.RunFrames(12);

            Assert.Equal(Proto, world.Garage.SelectedCarId);
            Assert.Equal(3, world.Screen.m_catSelect!.selectedCategory);
            var tab = world.Screen.m_catSelect.m_categoryTransforms[3];
            Assert.Equal(1f / 3f, tab.AnchorMax.X - tab.AnchorMin.X, 3);
        }

        using (var tutorial = new GarageWorld(level: 10, state: TutorialState.HQ_EQUIP_CAR, purchased: [ClubCommon], saved: [Saved(ClubCommon, 2, 10)]))
        {
            // The category is chosen by a direct call, so the refusal has to come from the
            // selection itself and not from a disabled tab.
            tutorial.Garage.workshop!.SelectCategory(3);

            Assert.NotEqual(Proto, tutorial.Garage.SelectedCarId);
        }
    }

    [Theory]
    // credits, expected credits after, car built, missing credits asked
    [InlineData(400, 280, true, 0)]
    [InlineData(120, 0, true, 0)]
    [InlineData(119, 119, false, 1)]
    public void Buying_the_three_missing_rare_blueprints_costs_120_credits_once(int credits, int after, bool built, int asked)
    {
        // ClubRare has 7 of 10 blueprints, and a rare one costs 40 credits: 3 * 40 = 120. The
        // cases cover more than enough, exactly enough and one credit short.
        using var world = new GarageWorld(credits: credits, purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubRare, 1, 7)]);
        world.OpenWorkshop();
        Assert.Equal(ClubRare, world.Garage.SelectedCarId);
        Assert.Equal(CarUnlockStatus.GATHERING_BLUEPRINTS, world.Screen.ShownStatus);
        Assert.Contains("120", world.Screen.m_instantPurchaseCost!.Text, StringComparison.Ordinal);

        // The Buy button only opens the popup; credits are spent when its confirm button is
        // pressed.
        world.Tap("Buy");
        var popup = PopupController.Instance!;
        Assert.Equal(CarInstantPurchasePopupInfo.TemplateName, popup.lastOpenedPanel);
        popup.SceneObject.GetComponentInChildren<CarInstantPurchasePopupInfo>()!.ConfirmButton!.OnClick.Invoke();
        world.Host.RunFrames(3);

        Assert.Equal(after, world.User.GetCurrency("HARD"));
        Assert.Equal(built, world.User.purchasedCars!.Contains(ClubRare));
        Assert.Equal(built, world.Own(ClubRare)!.isUsed);
        // With 119 credits nothing is spent, the car stays unbuilt and the one missing credit is
        // asked for.
        Assert.Equal(asked, world.Screen.LastMissingCredits);
        // A car bought this way counts as a direct purchase and not also as a delivery.
        Assert.Equal(built ? 1 : 0, world.Analytics.Count("car_direct_purchase"));
        Assert.Equal(0, world.Analytics.Count("car_delivery"));
        if (built)
        {
            Assert.Equal(CarUnlockStatus.EQUIPPED, world.Screen.ShownStatus);
            // The bought car is equipped at once, and the equipped car stands first in the
            // purchased list.
            Assert.Equal(ClubRare, world.User.purchasedCars[0]);
        }
    }

    [Fact]
    public void An_incomplete_car_is_never_built_for_free()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubRare, 1, 7)]);
        world.OpenWorkshop();

        // With 7 of 10 blueprints and no instant purchase, Unlock refuses and returns false.
        Assert.False(world.Garage.Unlock(world.Garage.SelectedCarItem!, instantPurchase: false, includePurchaseAnim: false));
        world.Garage.BuyMissingBlueprints();

        Assert.DoesNotContain(ClubRare, world.User.purchasedCars!);
        // With developer access the missing blueprints are filled up to 10, without it the count
        // stays at 7. The car remains unbuilt in both cases.
        Assert.Equal(DevTools.DeveloperAccess.Granted ? 10 : 7, world.Own(ClubRare)!.count);
    }

    [Fact]
    public void Complete_cars_unlock_the_first_through_its_popup_and_the_rest_at_once()
    {
        // Entering the headquarters after the tutorial runs the blueprint check.
        using var world = new GarageWorld(firstOpen: true, purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubCommon, 1, 10), Saved(Gt4, 1, 20)]);

        // The second car is built at once; the first waits for the popup.
        Assert.Contains(Gt4, world.User.purchasedCars!);
        Assert.DoesNotContain(ClubCommon, world.User.purchasedCars!);
        Assert.Equal(GarageManager.UnlockPopup, PopupController.Instance!.lastOpenedPanel);
        // The fallback is 1, so a key that was never written fails the check as well.
        Assert.Equal(0, Settings.GetInt(GarageManager.FirstOpenWorkshopKey, 1));

        // Whatever the workshop shows by then, the confirm builds the car the popup was for.
        world.Garage.SelectCategory(2);
        PopupController.Instance.SceneObject.GetComponentsInChildren<PopupInfo>(includeInactive: true).First(p => p.ConfirmButton is not null && p.SceneObject.ActiveInHierarchy).ConfirmButton!.OnClick.Invoke();
        world.Host.RunFrames(3);

        Assert.Contains(ClubCommon, world.User.purchasedCars!);
        Assert.Equal(2, world.Own(ClubCommon)!.level);
        // Both cars count as deliveries, the one built at once and the one confirmed in the popup.
        // Assert.True is used so that a failure lists the recorded events.
        Assert.True(2 == world.Analytics.Count("car_delivery"), string.Join(",", world.Analytics.Events));
    }

    [Fact]
    public void A_finished_car_order_delivers_its_car_and_an_order_for_an_unknown_car_stays()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(Gt4, 1, 20)]);
        var time = TimeService.Instance;
        foreach (var id in new[] { Gt4, 4242 })
        {
            var order = new TimedEvent { EventID = GarageManager.CarOrderEvent, ItemID = id };
            // The end time lies five seconds in the past, so both orders are already due when
            // deliveries are checked.
            order.SaveDateTime(time.GetTime().AddSeconds(-5));
            time.AddTimedEvent(order);
        }

        world.Shell.Clock.Advance(TimeSpan.FromSeconds(2));
        world.Garage.CheckDeliveries();

        Assert.Contains(Gt4, world.User.purchasedCars!);
        Assert.Equal(Gt4, world.Garage.SelectedCarId);
        // An order may sit in the running or in the finished list, so both are searched together.
        // The unknown car's order must be there exactly once, and the delivered Gt4's in neither.
        Assert.Single(time.GetDoneEvents(GarageManager.CarOrderEvent).Concat(time.GetTimedEvents(GarageManager.CarOrderEvent)), e => e.ItemID == 4242);
        Assert.DoesNotContain(time.GetDoneEvents(GarageManager.CarOrderEvent).Concat(time.GetTimedEvents(GarageManager.CarOrderEvent)), e => e.ItemID == Gt4);
    }

    [Theory]
    // purchased cars, equipped card (0: none), car to equip, expected list
    [InlineData(new[] { ClubCommon, Gt4, Partner }, ClubCommon, Gt4, new[] { Gt4, ClubCommon, Partner })]
    [InlineData(new[] { ClubCommon, Gt4 }, 0, Gt4, new[] { ClubCommon, Gt4 })]
    [InlineData(new[] { ClubCommon, Gt4 }, ClubCommon, ClubCommon, new[] { ClubCommon, Gt4 })]
    public void Equipping_puts_the_car_first_in_the_purchased_list_without_losing_or_repeating_one(int[] purchased, int equipped, int chosen, int[] expected)
    {
        // The id 0 matches no card, so that case starts with no car in use.
        var saved = purchased.Select(id => Saved(id, 2, 10, used: id == equipped)).ToArray();
        using var world = new GarageWorld(level: 10, purchased: purchased, saved: saved);
        world.OpenWorkshop();
        // SwitchToCar takes a position in the sorted car list, not an id.
        world.Garage.SwitchToCar(world.Garage.allCars.FindIndex(c => c.id == chosen));

        world.Garage.Equip();

        // Gt4 moves ahead of ClubCommon when ClubCommon was in use. With no car in use before, the
        // list keeps its order although Gt4 becomes the used car; equipping the car already in use
        // changes nothing either.
        Assert.Equal(expected, world.User.purchasedCars);
        Assert.Equal([chosen], UserService.Instance.Inventory!.Where(c => c.isUsed && c.itemType == Game.Cards.InventoryItem.CAR).Select(c => c.id));
    }

    [Fact]
    public void At_the_equip_step_of_the_tutorial_the_equip_button_moves_the_tutorial_on()
    {
        using var world = new GarageWorld(state: TutorialState.HQ_EQUIP_CAR, purchased: [Partner], saved: [Saved(Partner, 2, 10)]);
        world.Shell.Bar.UpdateButtonsTutorial();
        // Set before the opening, this decides which car the workshop shows.
        world.Garage.CarToShow = world.Own(Partner);
        world.OpenWorkshop();
        Assert.Equal(CarUnlockStatus.OWNED, world.Screen.ShownStatus);
        // Both arrows are hidden, so the player cannot step away from the car that the tutorial is
        // about.
        Assert.False(world.Screen.LeftButtonStatus || world.Screen.RightButtonStatus);

        world.Tap("Tutorial_UnlockButton");

        Assert.Equal((int)TutorialState.HQ_EQUIP_CAR + 1, UserService.Instance.GetUserTutorialState());
        Assert.True(world.Own(Partner)!.isUsed);
    }

    [Fact]
    public void The_pi_counts_up_from_zero_for_every_car_even_one_lower_than_the_last()
    {
        using var world = new GarageWorld(level: 10, purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        world.OpenWorkshop();
        // Two seconds let the first count finish, so that the next one starts from rest.
        world.Host.RunSeconds(2f);
        var screen = world.Screen;
        Assert.False(screen.StartCount);
        var high = screen.SavePi;

        world.Garage.SelectCategory(0);
        world.Host.RunFrames(1);
        // Read one frame after the switch to a car with a lower PI. A count going on from the last
        // car's value would still be near the old, higher number, while one from zero is below
        // half of the new.
        var early = screen.displayValuePI;
        world.Host.RunSeconds(2f);

        Assert.True(early < screen.SavePi / 2f, "started at " + early);
        Assert.True(screen.SavePi < high);
        Assert.Equal(screen.SavePi, screen.displayValuePI);
        Assert.EndsWith(screen.SavePi + "/190", screen.m_carPI!.Text, StringComparison.Ordinal);
    }
}
