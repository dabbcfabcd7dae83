/*
 * Opens card packs through the shell's pack-opening panel with simulated taps, then checks what
 * the garage, the showroom and the tutorial look like once the panel has closed. Two tests share
 * OpenAndClose, which credits the cards, queues the pack and taps until the panel is gone. The
 * showroom test repeats those steps inline because it has to look at the room while the panel is
 * still open. The theory needs no world: it calls PackOpeningPanel.ChooseCarToShow directly on
 * items made in memory.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

/// <summary>What the pack-opening screen hands the garage when it closes.</summary>
[Collection(BackendCollection.Name)]
public sealed class PackHandOverTests
{
    /// <summary>
    /// An id given twice stands for two cards of the same car. The helper returns with the panel
    /// closed or fails the test, so callers can check the garage straight away.
    /// </summary>
    private static void OpenAndClose(GarageWorld world, params int[] ids)
    {
        var panel = world.Shell.Ui.PackOpeningPanel;
        // The same ids go to the player's account and to the panel, so the cards revealed are
        // cards the player has just received.
        BundleService.CreditCards(ids);
        panel.AddBoosterToQueue(ids, "GOLD");
        // Runs a tenth of a second past the intro, so that the tap on the pack comes after it has
        // ended.
        world.Host.RunSeconds(CardsPack.IntroLength + 0.1);
        world.Shell.Tap("PackPicture");
        // The limit of 20 taps makes a panel that never closes fail the assertion below instead of
        // hanging the run.
        for (var taps = 0; taps < 20 && panel.IsOpen; taps++)
        {
            // Waits up to 300 frames for the panel to offer a tap action, since the cards take
            // time to appear.
            for (var i = 0; i < 300 && panel.TapAction == "None"; i++)
            {
                world.Host.RunFrames(1);
            }

            world.Shell.Tap("TapButton");
        }

        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Blueprints_that_complete_a_car_build_it_and_the_workshop_opens_on_the_closest_other_one()
    {
        // The club coupe goes from 8 cards to 10 and from level 1 to 2, the rare one from 2 to 3
        // and the GT4 car from 1 to 2.
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true), Saved(ClubCommon, 1, 8), Saved(ClubRare, 1, 2), Saved(Gt4, 1, 1)]);

        // Two blueprints finish the club coupe; the rare one ends 7 short (of 10), the GT4 car 18 (of 20).
        OpenAndClose(world, ClubCommon, ClubCommon, ClubRare, Gt4);

        Assert.Contains(ClubCommon, world.User.purchasedCars!);
        Assert.Equal(2, world.Own(ClubCommon)!.level);
        Assert.True(world.Tab.IsOpen);
        world.OpenWorkshop();
        Assert.Equal(ClubRare, world.Garage.SelectedCarId);
    }

    [Fact]
    public void The_showroom_rests_while_the_pack_screen_shows_and_what_was_hidden_before_stays_hidden()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        var room = Engine.Objects.FindByName("Room", includeInactive: true)!;
        // This object is switched off before the panel opens. It must still be off at the end,
        // which shows that closing restores what the panel hid and does not simply switch on
        // whatever is registered.
        var resting = new Engine.SceneObject("Resting");
        resting.AddComponent<PackOpeningRegisterer>();
        resting.SetActive(false);
        var panel = world.Shell.Ui.PackOpeningPanel;

        BundleService.CreditCards([ClubCommon]);
        panel.AddBoosterToQueue([ClubCommon], "GOLD");
        world.Host.RunFrames(2);
        Assert.True(panel.IsOpen);
        Assert.False(room.ActiveSelf);

        world.Host.RunSeconds(CardsPack.IntroLength + 0.1);
        world.Shell.Tap("PackPicture");
        for (var taps = 0; taps < 10 && panel.IsOpen; taps++)
        {
            for (var i = 0; i < 300 && panel.TapAction == "None"; i++)
            {
                world.Host.RunFrames(1);
            }

            world.Shell.Tap("TapButton");
        }

        Assert.False(panel.IsOpen);
        Assert.True(room.ActiveSelf);
        Assert.False(resting.ActiveSelf);
    }

    [Fact]
    public void During_the_tutorial_the_close_builds_and_equips_nothing_so_the_workshop_step_still_has_its_equip_button()
    {
        // With 9 cards, one more would bring the club coupe to the 10 that build it in the first
        // test, so it is the tutorial state that holds the build back here.
        using var world = new GarageWorld(state: TutorialState.CLOSE_WELCOME_PACK, purchased: [Gt4], saved: [Saved(Gt4, 2, 0), Saved(ClubCommon, 1, 9)]);

        OpenAndClose(world, ClubCommon);

        Assert.Equal(TutorialState.HQ_ENTER_WORKSHOP, (TutorialState)UserService.Instance.GetUserTutorialState());
        Assert.False(world.Own(Gt4)!.isUsed);
        Assert.DoesNotContain(ClubCommon, world.User.purchasedCars!);
        Assert.Null(world.Garage.CarToShow);
    }

    /// <summary>
    /// In the second row three cars miss 5 each: Proto is locked and drops out in spite of its
    /// category 3, then Gt3 in category 2 beats ClubCommon in category 0.
    /// </summary>
    public static TheoryData<string, int[], int> Choices => new()
    {
        // why, revealed car ids (own counts below), the car shown
        { "fewest missing wins", [ClubRare, Gt4], ClubRare },
        { "ties: the locked car goes, the higher category stays", [Gt3, Proto, ClubCommon], Gt3 },
        { "ties in one category: the higher rarity", [ClubCommon, ClubRare2], ClubRare2 },
        { "all tied the same way: the largest id", [Gt3, Partner], Partner },
        { "every tie locked: the first tie", [Proto], Proto },
    };

    /// <summary>
    /// Falls into category 0 like ClubCommon but is RARE, so rarity alone separates the two.
    /// </summary>
    private const int ClubRare2 = 9002;

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_car_to_show_is_the_revealed_one_closest_to_being_built(string why, int[] revealed, int expected)
    {
        // Missing: ClubRare 3, Gt4 10, Gt3 5, Proto 5, ClubCommon 5, ClubRare2 5, Partner 5.
        var missing = new Dictionary<int, int> { [ClubRare] = 3, [Gt4] = 10, [Gt3] = 5, [Proto] = 5, [ClubCommon] = 5, [ClubRare2] = 5, [Partner] = 5 };
        // The count is worked back from the missing number: ClubRare misses 3, so it holds 17 of
        // 20.
        Item Car(int id) => new()
        {
            id = id,
            itemType = InventoryItem.CAR,
            cardThreshold = 20,
            count = 20 - missing[id],
            gTcategory = id switch { Gt3 or Partner => 2, Proto => 3, Gt4 => 1, _ => 0 },
            cardRarity = id == ClubRare2 ? CardRarity.RARE : CardRarity.COMMON,
        };

        var cards = revealed.Select(Car).ToList();
        // The revealed items carry no count. The choice has to find the owned card through the
        // second argument and its lock state through the third.
        var shown = PackOpeningPanel.ChooseCarToShow(
            [.. revealed.Select(id => new Item { id = id, itemType = InventoryItem.CAR, cardThreshold = 20 })],
            id => cards.Find(c => c.id == id),
            c => c.id == Proto ? CarUnlockStatus.LOCKED : CarUnlockStatus.GATHERING_BLUEPRINTS);

        Assert.True(expected == shown?.id, why);
    }
}
