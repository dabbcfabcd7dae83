/*
 * Checks what SceneTransitionController carries from one scene to the next: the teams for a race,
 * a reward and a list of cards. Reading the reward or the cards also empties that store, so each
 * test reads twice. Other tests cover the controller's single instance across scene loads and the
 * fields that an observer's RacingPlayer leaves empty.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Handover;

[Collection(BackendCollection.Name)]
public sealed class HandoverTests
{
    private static readonly Item Car1 = new() { id = 1014, itemType = InventoryItem.CAR };
    private static readonly Item Car2 = new() { id = 1015, itemType = InventoryItem.CAR };

    /// <summary>
    /// Each row gives the car in each slot and the car ids expected back, in slot order.
    /// </summary>
    public static TheoryData<Item?[], int[]> Slots => new()
    {
        { [Car1, Car2], [1014, 1015] },
        { [null, Car2], [1015] },
        { [Car1, null], [1014] },
        { [null, null], [] },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void The_race_gets_the_teams_that_have_a_car_whichever_slot_is_empty(Item?[] cars, int[] expected)
    {
        // An empty slot is still a team, one whose car is null, so the filter has to look at the
        // car and not at the team.
        var teams = cars.Select(c => new DriverCarTeam(c, null, new TransferCarStats(), new TransferDriverStats()));

        var kept = SceneTransitionController.TeamsWithCars(teams);

        Assert.Equal(expected, kept.Select(t => t.Car!.id));
    }

    [Fact]
    public void The_stored_reward_is_handed_out_once()
    {
        // The controller is a scene component, so the engine scope is opened before Instance is
        // read.
        using var engine = new EngineScope();
        var handover = SceneTransitionController.Instance;
        var reward = new Pitlane.Game.Race.Results.EndOfGameReward();
        handover.StoreNewReward(reward);

        Assert.Same(reward, handover.GetStoredReward());
        Assert.Null(handover.GetStoredReward());
    }

    [Fact]
    public void Stored_cards_come_back_in_order_and_the_store_empties()
    {
        using var engine = new EngineScope();
        var handover = SceneTransitionController.Instance;
        // The number is how many copies to store: 3 gives Car1 three times, 0 adds nothing, and
        // the list that follows appends a single Car2.
        handover.StoreNewItem(Car1, 3);
        handover.StoreNewItem(Car2, 0);
        handover.StoreNewItemList([Car2]);

        Assert.Equal([Car1, Car1, Car1, Car2], handover.GetStoredItemList());
        Assert.Empty(handover.GetStoredItemList());
    }

    [Fact]
    public void The_hand_over_object_exists_once_and_survives_scene_changes()
    {
        using var engine = new EngineScope();
        var scenes = engine.Host.Runtime.Scenes;
        // The scenes are empty, so whatever is found after the second load has survived the
        // change.
        scenes.Register("A", _ => { });
        scenes.Register("B", _ => { });
        scenes.LoadScene("A");
        var first = SceneTransitionController.Instance;
        // Adds a duplicate by hand. After the next frame and the scene change, the first component
        // must be the one left, with the refusal in the log.
        new Engine.SceneObject("second").AddComponent<SceneTransitionController>();
        engine.Host.RunFrame();

        scenes.LoadScene("B");

        Assert.Same(first, SceneTransitionController.Instance);
        Assert.Single(Engine.Objects.FindAll<SceneTransitionController>());
        Assert.Contains(engine.Lines, l => l.Contains("A SceneTransitionController component already exists!", StringComparison.Ordinal));
    }

    [Fact]
    public void An_observer_entry_has_no_grid_positions_or_tyres()
    {
        var observer = new RacingPlayer("watcher", PlayerType.Observer, 2);
        var racer = new RacingPlayer("racer", PlayerType.Real, 2);

        Assert.Null(observer.CarGridPosition);
        Assert.Null(observer.Tires);
        // The racer gets one grid position for each of the 2 passed to the constructor, which
        // shows that the observer's null comes from its player type.
        Assert.Equal(2, racer.CarGridPosition!.Length);
    }
}
