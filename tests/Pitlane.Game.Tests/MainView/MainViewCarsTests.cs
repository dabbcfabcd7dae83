/*
 * Runs the headquarters' main view with owned cars in it: the equipped car stands in the centre
 * and the others on anchors around it. Tests tap at the cars' projected screen points, which opens
 * the customization screen or, once it is open, brings another car to the centre. The order of
 * purchasedCars, the screen's list and the models on display must agree, with the equipped car
 * first. Livery previews run through the shared LiverySwitcher, and only a purchase changes the
 * player's record.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Hq.Customization;
using Pitlane.Game.Hq.Liveries;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.MainView;

/// <summary>The owned cars in the main view, the tap that opens the customization screen, and the screen's car moves, previews and purchases.</summary>
[Collection(BackendCollection.Name)]
public sealed class MainViewCarsTests
{
    /// <summary>
    /// Maps a car id to the livery id it wears. Partner wears number 02, which leaves 101401 and
    /// 101403 for the tests that preview or buy another one.
    /// </summary>
    private static readonly Dictionary<int, int> Worn = new() { [Partner] = 101402, [Gt4] = 100701, [ClubRare] = 100203, [Proto] = 102102 };

    /// <summary>
    /// The default of 400 credits is exactly the price of one livery.
    /// </summary>
    private static MainViewWorld FourCars(int credits = 400) => new([Partner, Gt4, ClubRare, Proto], Worn, credits);

    // The home's garage button glided the camera past the cars' pad to the factory's side: the
    // view it promised, the team's car up close, showed no car at all.
    [Fact]
    public void The_garage_view_shows_the_central_car_in_the_window_and_nearer_than_the_main_view()
    {
        using var world = new MainViewWorld([Partner], viewCamera: true);
        var view = world.Shell.Camera.SceneObject.GetComponent<Game.Scenes.HeadquartersViewCamera>()!;
        var car = world.Display.carModel!.Transform.Position;
        var camera = Engine.Rendering.Camera.Main!;
        // Measured before the glide, as the yardstick for how near the garage view comes.
        var mainDistance = Vector3.Distance(camera.Transform.Position, car);

        view.GlideTo(Game.Scenes.HeadquartersViewCamera.Garage);
        world.Host.RunSeconds(Game.Scenes.HeadquartersViewCamera.GlideTime + 0.1f);

        // A point behind the camera can still project into the window, so the direction is checked
        // before the screen position.
        Assert.True(Vector3.Dot(camera.Transform.Forward, car - camera.Transform.Position) > 0f, "the car is in front of the camera");
        var point = world.PointOf(world.Display.carModel);
        Assert.InRange(point.X, 0.2f * Screen.Width, 0.8f * Screen.Width);
        Assert.InRange(point.Y, 0.2f * Screen.Height, 0.8f * Screen.Height);
        // At least 1 unit away keeps the camera out of the car, and at most three quarters of the
        // earlier distance makes the view a real close-up.
        Assert.InRange(Vector3.Distance(camera.Transform.Position, car), 1f, 0.75f * mainDistance);
    }

    [Fact]
    public void Four_owned_cars_stand_the_equipped_one_in_the_centre_each_in_its_worn_livery_with_the_button_over_it()
    {
        using var world = FourCars();
        var display = world.Display;

        // Models gives the centre car first and then the anchors in order, which is the order of
        // the purchased cars.
        Assert.Equal(["Nerea GT3 coupe", "Garrow GT4 coupe", "Brava club coupe", "Ulva GT prototype"], display.Models().Select(m => m.Name));
        Assert.Same(display.Transform, display.carModel!.Transform.Parent);
        foreach (var (model, id) in display.Models().Zip(new[] { Partner, Gt4, ClubRare, Proto }))
        {
            Assert.Same(LiveryPaints.MaterialFor(Worn[id]), MainViewWorld.Body(model));
        }

        Assert.True(display.custoButton!.IsShown);
        Assert.Same(display.carModel.Transform, display.custoButton.follower!.Target);
        // Four cars fill the centre and anchors 0 to 2, so the fourth anchor stays empty.
        Assert.Equal(0, display.m_carAnchors[3].ChildCount);
    }

    // Its canvas draws above the shell's pages, so it must not follow the car over another page,
    // nor stay over the blank view a popup leaves when it switches the camera off.
    [Theory]
    [InlineData("another page")]
    [InlineData("a popup")]
    [InlineData("the nearby screen")]
    public void The_button_over_the_centre_car_goes_away_when_another_page_or_a_popup_covers_the_home(string cover)
    {
        using var world = FourCars();
        // The button must be visible to begin with, or the check at the end would prove nothing.
        Assert.True(world.Display.custoButton!.IsShown);

        if (cover == "a popup")
        {
            PopupController.Ensure().OpenPanel(Hq.Shell.Popups.KorvaneSignInPopup.TemplateName, false, true, true);
        }
        else if (cover == "the nearby screen")
        {
            // Opened from the race choice, which it replaces: the home page stays the current one.
            Pitlane.Game.Race.Selection.RaceSelectionBuilder.Build(world.Shell.Ui);
            world.Host.RunFrames(2);
            Assert.True(world.Display.custoButton.IsShown);
            // The nearby screen is still inactive after the build, so the search has to include
            // inactive objects.
            Engine.Objects.FindFirst<Pitlane.Game.Race.RealTime.NearbyMatchMaking>(includeInactive: true)!.SceneObject.SetActive(true);
        }
        else
        {
            MainMenuController.Instance!.Execute((int)PanelTag.SOCIAL);
        }

        world.Host.RunFrames(2);
        Assert.False(world.Display.custoButton.IsShown);
    }

    [Fact]
    public void A_short_still_tap_on_the_centre_car_opens_the_screen_and_moved_long_or_anchor_touches_do_not()
    {
        using var world = FourCars();
        var centre = world.PointOf(world.Display.carModel!);

        // The pointer travels 30 pixels while held, which counts as a drag and not as a tap.
        world.Host.ScriptedInput.Drag(centre, centre + new Vector2(30f, 0f), frames: 3);
        world.Host.RunFrames(6);
        Assert.False(world.Screen.IsOpen);

        // Holds the button without moving: a press, 20 empty steps and a release make 22 steps,
        // which the 24 frames below play out.
        world.Host.ScriptedInput.Then(i => { i.PointerPosition = centre; i.HoldButton(MouseButton.Left); });
        for (var f = 0; f < 20; f++)
        {
            world.Host.ScriptedInput.Then(_ => { });
        }

        world.Host.ScriptedInput.Then(i => i.ReleaseButton(MouseButton.Left));
        world.Host.RunFrames(24);
        Assert.False(world.Screen.IsOpen);

        // With the screen closed, a quick tap on an anchor car must do nothing; the same tap
        // brings the car forward once the screen is open.
        world.Tap(world.PointOf(world.Anchored(0)));
        Assert.False(world.Screen.IsOpen);

        world.Tap(centre);
        Assert.True(world.Screen.IsOpen);
        Assert.False(world.Display.custoButton!.IsShown);
        Assert.Equal([Partner, Gt4, ClubRare, Proto], world.Screen.purchasedCarsID);
        // Partner has three liveries and each gets a button.
        Assert.Equal(3, world.Screen.liveryClones.Count);
        // The worn livery is checked and its button selected; the body shows the paint-switch material.
        var worn = world.Screen.liveryClones.Single(b => b.buttonId == 101402);
        Assert.True(worn.CheckMark);
        Assert.Same(worn, world.Screen.selectedButton);
        Assert.False(world.Screen.ActivateBuyButton);
        Assert.Same(LiverySwitcher.Instance.SwitchMaterial, MainViewWorld.Body(world.Display.carModel!));
    }

    [Fact]
    public void Tapping_an_anchor_car_while_the_screen_is_open_brings_it_to_the_centre_and_equips_it()
    {
        using var world = FourCars();
        world.Tap(world.PointOf(world.Display.carModel!));
        // Keeps hold of the model itself, because after the tap anchor 0 holds the former centre
        // car.
        var gt4 = world.Anchored(0);

        world.Tap(world.PointOf(gt4));

        Assert.Same(world.Display.Transform, gt4.Transform.Parent);
        // The tapped car and the centre car trade places, and the other two stay where they were.
        Assert.Equal([Gt4, Partner, ClubRare, Proto], world.Screen.purchasedCarsID);
        Assert.Equal(Gt4, world.User.purchasedCars![0]);
        Assert.Equal(Gt4, Hq.Garage.GarageManager.EquippedCar()!.id);
        Assert.False(UserService.Instance.GetInventoryItem(Partner)!.isUsed);
        Assert.Equal("Nerea GT3 coupe", world.Anchored(0).Name);
        // The buttons are rebuilt for the new centre car, which has two liveries where Partner had
        // three.
        Assert.Equal(2, world.Screen.liveryClones.Count);
    }

    /// <summary>
    /// The cars move round a ring. In the row with 7 cars going RIGHT, the car in slot 0 goes to
    /// slot 4, 4 to 5, 5 to 6, 6 to 3, 3 to 2, 2 to 1 and 1 to 0. LEFT runs the same ring
    /// backwards.
    /// </summary>
    [Theory]
    [InlineData(1, SlideDirection.RIGHT, new[] { 0 })]
    [InlineData(5, SlideDirection.LEFT, new[] { 4, 0, 1, 2, 3 })]
    [InlineData(5, SlideDirection.RIGHT, new[] { 1, 2, 3, 4, 0 })]
    [InlineData(7, SlideDirection.RIGHT, new[] { 1, 2, 3, 6, 0, 4, 5 })]
    [InlineData(7, SlideDirection.LEFT, new[] { 4, 0, 1, 2, 5, 6, 3 })]
    public void The_arrows_permute_the_shown_cars_and_back(int n, SlideDirection direction, int[] expected)
    {
        // The 99 stands for an owned car beyond the n shown, which must keep its place.
        var order = Enumerable.Range(0, n).Append(99).ToList();

        CarOrder.Move(order, n, direction);
        Assert.Equal([.. expected, 99], order);

        // The opposite arrow has to restore the starting order exactly.
        CarOrder.Move(order, n, direction == SlideDirection.LEFT ? SlideDirection.RIGHT : SlideDirection.LEFT);
        Assert.Equal([.. Enumerable.Range(0, n), 99], order);
    }

    [Fact]
    public void The_next_arrow_with_four_cars_brings_the_last_to_the_centre_and_equips_it()
    {
        using var world = FourCars();
        world.Tap(world.PointOf(world.Display.carModel!));

        world.Screen.ShowNextCar();

        // The last car comes to the front and the others move back one slot, the same pattern as
        // LEFT with five cars above.
        Assert.Equal([Proto, Partner, Gt4, ClubRare], world.Screen.purchasedCarsID);
        Assert.Equal("Ulva GT prototype", world.Display.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(Proto, world.User.purchasedCars![0]);
        Assert.Same(LiverySwitcher.Instance.SwitchMaterial, MainViewWorld.Body(world.Display.Transform.GetChild(0).SceneObject));
    }

    [Fact]
    public void Previewing_an_unowned_livery_changes_the_paint_and_closing_puts_the_worn_one_back()
    {
        using var world = FourCars();
        world.Tap(world.PointOf(world.Display.carModel!));
        // The player does not own this livery, so choosing it offers the buy button and stays a
        // preview.
        var other = world.Screen.liveryClones.Single(b => b.buttonId == 101403);

        other.toggle!.IsOn = true;

        Assert.True(world.Screen.ActivateBuyButton);
        Assert.True(LiverySwitcher.Instance.IsRunning);
        // During the change the new paint is in slot B. The 2 seconds below outlast the change,
        // after which it has moved to slot A.
        Assert.Same(LiveryPaints.ForLivery(101403), LiverySwitcher.Instance.SwitchMaterial.GetTexture(LiverySwitcher.CarPaintB));
        world.Host.RunSeconds(2f);
        Assert.Same(LiveryPaints.ForLivery(101403), LiverySwitcher.Instance.SwitchMaterial.GetTexture(LiverySwitcher.CarPaintA));

        world.Screen.CloseCustomization();

        Assert.False(world.Screen.IsOpen);
        Assert.Same(LiveryPaints.MaterialFor(101402), MainViewWorld.Body(world.Display.carModel!));
        // The preview was never written to the player's record, so closing can restore the worn
        // livery from there.
        Assert.Equal(101402, world.User.usedLiveries![Partner]);
        Assert.True(world.Display.custoButton!.IsShown);
    }

    /// <summary>
    /// One row has exactly the price and ends on 0; the other is 1 credit short and must keep its
    /// 399.
    /// </summary>
    [Theory]
    [InlineData(400, true, 0)]
    [InlineData(399, false, 399)]
    public void Buying_a_livery_takes_400_credits_and_wears_it_or_says_what_is_missing(int credits, bool bought, int left)
    {
        using var world = FourCars(credits);
        world.Tap(world.PointOf(world.Display.carModel!));
        world.Screen.liveryClones.Single(b => b.buttonId == 101401).toggle!.IsOn = true;
        // Lets the preview finish before the popup opens.
        world.Host.RunSeconds(2f);

        world.Screen.OpenValidationPopup();
        world.Host.RunFrames(2);
        var popup = Objects.FindFirst<ValidationPopup>()!;
        Assert.Equal("Buy Nerea GT3 coupe model A?", popup.m_validationText!.Text);
        var server = world.Shell.World.Server;
        // Noted just before the purchase, so that earlier saves are not taken for the ones it
        // causes.
        var (records, inventories) = (server.Count("SavePlayer"), server.Count("SavePlayerInventory"));
        // Goes on to the purchase or, when credits are lacking, to the message that names the
        // shortfall.
        popup.CheckUserCredits();
        world.Host.RunSeconds(3f);
        if (bought)
        {
            // The purchase and the equip it makes are saved by the player record and the inventory.
            Assert.True(server.Count("SavePlayer") > records);
            Assert.True(server.Count("SavePlayerInventory") > inventories);
        }

        Assert.Equal(left, world.User.GetCurrency("HARD"));
        Assert.Equal(bought, world.User.ownedLiveries!.Contains(101401));
        Assert.Equal(bought ? 101401 : 101402, world.User.usedLiveries![Partner]);
        if (!bought)
        {
            // 400 minus 399 leaves 1 credit missing. Hidden labels are skipped, since the message
            // has to be on screen.
            Assert.Contains(Objects.FindAll<Engine.Ui.Label>(), l => l.SceneObject.ActiveInHierarchy && l.Text.Contains("1 <sprite name=\"CREDITS\">", StringComparison.Ordinal));
        }

        world.Screen.CloseCustomization();
        // After closing, the car wears what the record says: the new livery if it was bought,
        // otherwise the old one in place of the preview.
        Assert.Same(LiveryPaints.MaterialFor(bought ? 101401 : 101402), MainViewWorld.Body(world.Display.carModel!));
    }
}
