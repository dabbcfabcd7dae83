/*
 * Checks how the player service moves through the tutorial states, and a few steps of its life
 * cycle. The state lives in the User twice, as the number tutoState and the name
 * tutorialProgresion, and the tests set one or both before calling the service. Advancing can be
 * immediate, delayed, or started by FixedTick when it sees a developer switch or an equipped
 * sponsor. Delays, script starts and server answers need frames to pass, so tests run Frames
 * before checking the result. Loading the headquarters is imitated by triggering
 * OnSceneLoadedEvent.
 */
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Player;

[Collection(BackendCollection.Name)]
public sealed class TutorialProgressionTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Not a plain read: with no live record, the call makes the loaded record the service's User.
    /// Reading it can therefore change what later lines see.
    /// </summary>
    private int State => _world.Users.GetUserTutorialState();

    [Fact]
    public void Without_any_player_record_the_tutorial_reads_done()
    {
        // With neither a live nor a loaded record there is nothing to teach from, and the state
        // reads as finished, so callers need no null check.
        Assert.Equal((int)TutorialState.DONE, State);
        Assert.Equal((int)TutorialState.DONE, _world.Users.InitTutorialState());
    }

    [Fact]
    public void The_loaded_record_is_adopted_when_there_is_no_live_one()
    {
        LoadingService.Instance.userInfo = new User { tutorialProgresion = "HQ_ENTER_FACTORY", tutoState = 37 };

        // This read does the adopting, so it must come before the check below, which expects the
        // very same object and not a copy.
        Assert.Equal(37, State);
        Assert.Same(LoadingService.Instance.userInfo, _world.Users.User);
    }

    [Fact]
    public void Advancing_moves_one_state_requests_a_save_and_runs_the_script_of_the_new_state()
    {
        _world.WithUser(TutorialState.HQ_GO_TO_INVENTORY);
        var ran = new List<int>();
        // The hook records the states it is called with and returns false. The list shows that the
        // script runs once, with the new state and not the one just left.
        _world.Users.TutorialScript = s => { ran.Add(s); return false; };

        _world.Users.IncrementTutorialStep();

        Assert.Equal((int)TutorialState.HQ_CAN_UPGRADE_CARD, State);
        Assert.Equal("HQ_CAN_UPGRADE_CARD", _world.Users.User!.tutorialProgresion);
        Assert.True(_world.Users.requestUserSave);
        Assert.Equal([(int)TutorialState.HQ_CAN_UPGRADE_CARD], ran);
    }

    [Fact]
    public void The_final_popup_leads_through_the_third_race_state_straight_to_done()
    {
        _world.WithUser(TutorialState.HQ_FINAL_POPUP);

        // A single call passes through two states: the one after HQ_FINAL_POPUP leads on to DONE
        // by itself and writes the error text to the log on the way.
        _world.Users.IncrementTutorialStep();

        Assert.Equal((int)TutorialState.DONE, State);
        Assert.True(_world.Log.Has("ERROR WITH TUTORIAL"));
    }

    [Theory]
    [InlineData("IncrementTutorialStep")]
    [InlineData("SetTutorialStep")]
    public void Once_done_the_tutorial_never_moves_again(string operation)
    {
        _world.WithUser(TutorialState.DONE);

        if (operation == "IncrementTutorialStep")
        {
            _world.Users.IncrementTutorialStep();
        }
        else
        {
            // Step 10 lies far before DONE, so this also shows that the tutorial cannot be set
            // back. No save is requested, as nothing changed.
            _world.Users.SetTutorialStep(10);
        }

        Assert.Equal((int)TutorialState.DONE, State);
        Assert.False(_world.Users.requestUserSave);
    }

    [Fact]
    public void A_saved_name_that_is_no_state_restarts_at_the_first_race()
    {
        var user = _world.WithUser();
        // Only the name is changed. RunTutorial goes by the name, and since it matches no state,
        // both name and number are set to the first race.
        user.tutorialProgresion = "NOT_A_STATE";

        _world.Users.RunTutorial();

        Assert.Equal((int)TutorialState.LOAD_FIRSTRACE, State);
        Assert.Equal("LOAD_FIRSTRACE", user.tutorialProgresion);
    }

    [Fact]
    public void Two_delayed_advances_a_tenth_of_a_second_apart_advance_once()
    {
        _world.WithUser(TutorialState.HQ_EQUIP_DRIVER1_SWAP);

        // The second call comes while the first is still waiting and must not queue another
        // advance. The later frames add up to 0.8 seconds, long enough for a wrongly queued second
        // one to fire too.
        _world.Users.DelayedIncrementTutorialStep();
        _world.Frames(0.1f);
        _world.Users.DelayedIncrementTutorialStep();
        _world.Frames(0.1f, 0.1f, 0.1f, 0.5f);

        Assert.Equal((int)TutorialState.HQ_SCROLL_DRIVER, State);
        Assert.False(_world.Users.IsIncrementPending);
    }

    [Fact]
    public void A_pending_advance_can_be_cancelled()
    {
        _world.WithUser(TutorialState.HQ_EQUIP_DRIVER1_SWAP);

        _world.Users.DelayedIncrementTutorialStep(1f);
        _world.Users.CancelPendingIncrement();
        // Two seconds are well past the one second delay, so an advance that was not really
        // cancelled would show.
        _world.Frames(2f);

        Assert.Equal((int)TutorialState.HQ_EQUIP_DRIVER1_SWAP, State);
    }

    [Fact]
    public void The_skip_switch_asks_the_backend_once_and_finishes_the_tutorial_with_the_experience_it_gives()
    {
        var user = _world.WithUser(TutorialState.FIRSTRACE_WAIT_PROMPT_PUSH);
        user.xp = 10;
        _world.Server.Answer = r => FakeServer.ServiceIdOf(r) == "SkipTutorial"
            ? FakeServer.Ok(new JsonObject { ["tutorialProgression"] = "DONE", ["progression"] = new JsonObject { ["xp"] = 70, ["level"] = 2 } })
            : FakeServer.Ok();
        // SROptions.current is shared, static state. The service must switch it off again, or the
        // request would be repeated on each tick.
        SROptions.current.SkipTutorial = true;

        // The first tick sends the request and clears the switch, so the second finds nothing to
        // do. The answer is handled only when frames run, which is why the name is not yet DONE
        // before Frames.
        _world.Users.FixedTick();
        _world.Users.FixedTick();
        Assert.False(SROptions.current.SkipTutorial);
        Assert.Equal(1, _world.Server.Count("SkipTutorial"));
        Assert.NotEqual("DONE", user.tutorialProgresion);
        _world.Frames(0.1f);

        Assert.Equal("DONE", user.tutorialProgresion);
        Assert.Equal((int)TutorialState.DONE, _world.Users.InitTutorialState());
        // The experience from the answer replaces the old value: 10 becomes 70, not 80.
        Assert.Equal(70, user.xp);
    }

    [Fact]
    public void A_refused_skip_changes_nothing()
    {
        var user = _world.WithUser(TutorialState.FIRSTRACE_WAIT_PROMPT_PUSH);
        // The refusal must leave the progression untouched, yet the switch is still cleared, so a
        // refused skip is not sent again on the next tick.
        _world.Server.Answer = r => FakeServer.Failure("developer requests are refused unless the server runs with --dev");
        SROptions.current.SkipTutorial = true;

        _world.Users.FixedTick();
        _world.Frames(0.1f);

        Assert.Equal(nameof(TutorialState.FIRSTRACE_WAIT_PROMPT_PUSH), user.tutorialProgresion);
        Assert.False(SROptions.current.SkipTutorial);
    }

    [Fact]
    public void Equipping_a_sponsor_at_the_sponsor_step_advances_after_the_short_delay()
    {
        _world.WithUser(TutorialState.HQ_EQUIP_SPONSOR_END);
        // An equipped MARKETING card is what the tick looks for at this step. Both ticks see it,
        // but the advance is delayed and pending only once, so the state moves by one after the
        // 0.4 seconds.
        _world.Users.Inventory = [new Item { id = 5001, itemType = InventoryItem.MARKETING, isUsed = true, slot = 1 }];

        _world.Users.FixedTick();
        _world.Users.FixedTick();
        _world.Frames(0.2f, 0.2f);

        Assert.Equal((int)TutorialState.HQ_EXIT_MARKETING, State);
    }

    [Theory]
    [InlineData(40, 37, 40)]
    [InlineData(40, 44, 44)]
    public void A_headquarters_load_adopts_the_loaded_record_only_when_it_is_further_on(int live, int loaded, int kept)
    {
        // Number and name are set together with NameOf so they agree. The loaded record replaces
        // the live one only if its number is higher: 37 against 40 is ignored, 44 is taken, and
        // progress made in this run is not lost.
        _world.Users.User = new User { tutoState = live, tutorialProgresion = TutorialStates.NameOf(live) };
        LoadingService.Instance.userInfo = new User { tutoState = loaded, tutorialProgresion = TutorialStates.NameOf(loaded) };

        _world.Events.TriggerEvent(new OnSceneLoadedEvent());

        Assert.Equal(kept, State);
        Assert.True(_world.Users.firstTimeLoadExecuted);
    }

    [Fact]
    public void A_second_headquarters_load_runs_only_the_every_load_steps()
    {
        _world.WithUser(TutorialState.HEADQUARTERS);
        LoadingService.Instance.inventory = [CardFixtures.Saved(CardFixtures.Car)];

        _world.Events.TriggerEvent(new OnSceneLoadedEvent());
        // Emptying the list makes a second restore visible: if the second load ran the first-time
        // steps again, the saved car would be back.
        _world.Users.Inventory!.Clear();
        _world.Events.TriggerEvent(new OnSceneLoadedEvent());

        // the first load restored the card and moved HEADQUARTERS on; the second restored nothing and,
        // at WELCOME_PACK, moved nothing
        Assert.Empty(_world.Users.Inventory);
        Assert.Equal((int)TutorialState.WELCOME_PACK, State);
    }

    [Fact]
    public void At_the_race_checkpoint_the_script_runs_two_seconds_after_the_load()
    {
        _world.WithUser(TutorialState.HQ_ENTER_RACE);
        var ran = new List<int>();
        _world.Users.TutorialScript = s => { ran.Add(s); return false; };

        _world.Events.TriggerEvent(new OnSceneLoadedEvent());
        // 1.5 seconds are short of the two second delay, and 0.6 more make 2.1. The count is
        // stored in between, because the list goes on filling.
        _world.Frames(1.5f);
        var early = ran.Count;
        _world.Frames(0.6f);

        Assert.Equal(0, early);
        Assert.Equal([(int)TutorialState.HQ_ENTER_RACE], ran);
    }
}

/// <summary>
/// These tests need no card catalogue, so the world is built without it.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class PlayerServiceLifecycleTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void An_action_waits_for_the_end_of_the_frame()
    {
        var ran = 0;

        // The action must not run inside the call itself; it waits until the host has finished a
        // frame.
        _world.Users.WaitAFrameBeforeAction(() => ran++);
        Assert.Equal(0, ran);
        _world.Engine.Host.RunFrames(1);

        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_restart_disconnects_drops_the_kept_services_and_loads_the_first_scene()
    {
        var booted = 0;
        Pitlane.Engine.SceneManager.Register("Boot", _ => booted++);
        // The old service is kept in a variable because the restart drops it. Asking
        // UserService.Instance afterwards must give a different object.
        var before = _world.Users;
        _world.Engine.Host.RunFrames(1);

        before.RestartApp();
        _world.Engine.Host.RunFrames(1);

        Assert.Equal(1, _world.Server.Disconnects);
        Assert.Equal(1, booted);
        Assert.NotSame(before, UserService.Instance);
    }

    [Fact]
    public void The_service_registers_its_handlers_again_when_the_bus_drops_every_listener()
    {
        _world.WithUser();
        // Removing all listeners also removes those of the service. It has to register again on
        // its own, or the event below would go unheard and cardToBePlaced would not be set.
        _world.Events.RemoveAll();

        _world.Events.TriggerEvent(new OnCardToPlaceSelected(new Item { id = 8 }));

        Assert.Equal(8, _world.Users.cardToBePlaced!.id);
    }
}
