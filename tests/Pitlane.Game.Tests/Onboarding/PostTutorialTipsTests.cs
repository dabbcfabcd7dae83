/*
 * Exercises the tips a player gets in races after the tutorial: how a tip's state moves, where it
 * is stored and when a message is sent. A ShellWorld is opened first in each test. Most tests then
 * call Race(), which ties a PostTutorialManager to a fresh race model and HUD and puts a
 * RecordedTips in place of the race's messages. SetStep, HandleStep or the model's race-completed
 * event drives the manager, and the results are read from Steps, from the stored settings or from
 * the recorder. IsDone is static and is tested against the user's tutorial state and building
 * levels alone.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Onboarding;

[Collection(BackendCollection.Name)]
public sealed class PostTutorialTipsTests
{
    /// <summary>
    /// The recorder is put on the HUD before Initialise, so the manager starts with it in place.
    /// The tuple hands back the collaborators too, since a test may raise events on the model or
    /// inspect the HUD's overlay.
    /// </summary>
    private static (PostTutorialManager Tips, RaceModel Model, RacingUI Hud, RecordedTips Messages) Race()
    {
        var model = new RaceModel();
        var events = new SceneObject("Events").AddComponent<EventService>();
        var hud = new RacingUI(model, events);
        var messages = new RecordedTips();
        hud.TipMessages = messages;
        var tips = new SceneObject(PostTutorialManager.ObjectName).AddComponent<PostTutorialManager>();
        tips.Initialise(hud, model);
        return (tips, model, hud, messages);
    }

    [Fact]
    public void A_fresh_install_starts_every_tip_unseen()
    {
        using var world = new ShellWorld();
        var (tips, _, _, _) = Race();

        Assert.All(Enum.GetValues<PostTutoStep>(), step => Assert.Equal(PostTutoState.NEVER_SEEN, tips.Steps[step]));
        // The loop above shows that each enum value has an entry, and this count pins the number
        // at six. A new step makes the test fail until it is updated.
        Assert.Equal(6, tips.Steps.Count);
    }

    [Fact]
    public void A_stored_state_is_read_back_by_the_next_race()
    {
        using var world = new ShellWorld();
        // A state is stored as its enum number under the step's name. It has to be written before
        // Race(), because the manager has already read it when Race() returns.
        Settings.SetInt("ZOOM", (int)PostTutoState.SEEN_ONCE);

        var (tips, _, _, _) = Race();

        Assert.Equal(PostTutoState.SEEN_ONCE, tips.Steps[PostTutoStep.ZOOM]);
    }

    [Theory]
    [InlineData(PostTutoStep.FUEL_LAST_LAP, PostTutoStep.FUEL, "FUEL_LAST_LAP", "FUEL")]
    [InlineData(PostTutoStep.FUEL, PostTutoStep.FUEL_LAST_LAP, "FUEL", "FUEL_LAST_LAP")]
    public void The_fuel_tips_mirror_each_other_in_memory_but_only_the_one_set_is_written(PostTutoStep set, PostTutoStep mirror, string written, string notWritten)
    {
        using var world = new ShellWorld();
        var (tips, _, _, _) = Race();

        tips.SetStep(set, PostTutoState.SEEN_ONCE);

        Assert.Equal(PostTutoState.SEEN_ONCE, tips.Steps[mirror]);
        // Falling back to -1 makes a missing key fail the comparison. The mirrored tip changes in
        // Steps alone, which the HasKey check on its own key confirms.
        Assert.Equal((int)PostTutoState.SEEN_ONCE, Settings.GetInt(written, -1));
        Assert.False(Settings.HasKey(notWritten));
    }

    [Fact]
    public void A_finished_race_resets_the_fuel_and_reliability_tips_and_moves_the_others_on()
    {
        using var world = new ShellWorld();
        var (tips, model, _, _) = Race();
        // The starting states differ on purpose. FIRST_TIME should become SEEN_ONCE, SECOND_TIME
        // should become DONE, and SEEN_ONCE should stay as it is. The fuel and reliability tips
        // return to NEVER_SEEN whatever they held.
        tips.SetStep(PostTutoStep.FUEL, PostTutoState.FIRST_TIME);
        tips.SetStep(PostTutoStep.RELIABILITY, PostTutoState.SECOND_TIME);
        tips.SetStep(PostTutoStep.FAST_TRACK, PostTutoState.FIRST_TIME);
        tips.SetStep(PostTutoStep.ZOOM, PostTutoState.SECOND_TIME);
        tips.SetStep(PostTutoStep.SECOND_DRIVER, PostTutoState.SEEN_ONCE);

        model.RaiseOnRaceCompletedEvent();

        // The expected list follows the enum's value order, so reordering or renumbering
        // PostTutoStep changes which entry belongs to which tip.
        Assert.Equal(
            [PostTutoState.NEVER_SEEN, PostTutoState.NEVER_SEEN, PostTutoState.SEEN_ONCE, PostTutoState.DONE, PostTutoState.SEEN_ONCE, PostTutoState.NEVER_SEEN],
            Enum.GetValues<PostTutoStep>().Select(s => tips.Steps[s]));
        Assert.Equal((int)PostTutoState.DONE, Settings.GetInt("ZOOM", -1));
        // One tip at DONE is not enough to end the tips as a whole.
        Assert.Equal(0, LocalSettingsKeys.PostTutoDone.Get());
    }

    [Fact]
    public void Every_tip_done_marks_the_tips_over_and_a_done_tip_clears_the_race_highlights()
    {
        using var world = new ShellWorld();
        var (tips, _, hud, _) = Race();
        var element = UiFactory.Element(world.Ui, "Pit Button");
        hud.OnboardingController.Open();
        // An element is highlighted first, so that the empty list after SetStep proves the
        // highlights were cleared.
        hud.OnboardingController.HighlightElement(element, true, false, true, false, 10f);

        tips.SetStep(PostTutoStep.ZOOM, PostTutoState.DONE);
        Assert.Empty(hud.OnboardingController.highlightedElements);
        Assert.Equal(0, LocalSettingsKeys.PostTutoDone.Get());

        foreach (var step in Enum.GetValues<PostTutoStep>())
        {
            tips.SetStep(step, PostTutoState.DONE);
        }

        Assert.Equal(1, LocalSettingsKeys.PostTutoDone.Get());
    }

    [Theory]
    // tutorial state, racing-crew level (-1: no building levels known), over
    [InlineData(TutorialState.HQ_ENTER_RACE, 1, false)]
    [InlineData(TutorialState.DONE, -1, false)]
    [InlineData(TutorialState.DONE, 0, false)]
    [InlineData(TutorialState.DONE, 1, true)]
    public void The_tips_are_over_once_the_tutorial_is_done_and_the_racing_crew_stands(TutorialState state, int crewLevel, bool over)
    {
        using var world = new ShellWorld(state);
        var users = UserService.Instance;
        // Levels the world's user came with are dropped, so the -1 row really runs with an empty
        // dictionary. In the other rows the factory stands at 1, which shows that a different
        // building does not count as the racing crew.
        users.BuildingLevels.Clear();
        if (crewLevel >= 0)
        {
            users.BuildingLevels[BuildingType.FACTORY] = 1;
            users.BuildingLevels[BuildingType.RACING_CREW] = crewLevel;
        }

        Assert.Equal(over, PostTutorialManager.IsDone());
    }

    [Fact]
    public void A_tip_shows_only_at_its_first_and_second_showing_with_the_element_of_that_showing()
    {
        using var world = new ShellWorld();
        var (tips, _, _, messages) = Race();
        var pit = new SceneObject("Pit 2");
        // This is the one anchor the recorder knows; a request for another anchor or car gets null
        // from it.
        messages.Anchors[(TipAnchor.PitStop, 1)] = pit;

        // Four calls yield three messages: FUEL when never seen, FUEL again at SEEN_ONCE, nothing
        // at SECOND_TIME, then ZOOM. A driver of -1 is passed on unchanged.
        tips.HandleStep(PostTutoStep.FUEL, 1);
        tips.SetStep(PostTutoStep.FUEL, PostTutoState.SEEN_ONCE);
        tips.HandleStep(PostTutoStep.FUEL, 1);
        tips.SetStep(PostTutoStep.FUEL, PostTutoState.SECOND_TIME);
        tips.HandleStep(PostTutoStep.FUEL, 1);
        tips.HandleStep(PostTutoStep.ZOOM, -1);

        Assert.Equal(3, messages.Tuto.Count);
        Assert.Equal((6f, 1, (int)PostTutoStep.FUEL), (messages.Tuto[0].Time, messages.Tuto[0].Driver, messages.Tuto[0].Step));
        Assert.Same(pit, messages.Tuto[0].Highlight);
        // Null here means the second showing did not ask for the pit stop of car 1, which is still
        // registered.
        Assert.Null(messages.Tuto[1].Highlight);
        Assert.Equal((-1, null), (messages.Tuto[2].Driver, messages.Tuto[2].Highlight));
        Assert.Empty(messages.Crew);
    }

    [Fact]
    public void Without_messages_of_its_own_a_race_sends_its_tips_to_the_race_messages_and_shares_their_overlay()
    {
        using var world = new ShellWorld();
        var model = new RaceModel();
        // TipMessages is left unset on this HUD, so the tip has to reach the messages built on the
        // next line without being handed them.
        var hud = new RacingUI(model, new SceneObject("Events").AddComponent<EventService>());
        var messages = Pitlane.Game.Race.Hud.Messages.RaceMessagesBuilder.Build(UiFactory.Canvas("Race"), 264f);
        world.Host.RunFrames(1);
        var tips = new SceneObject(PostTutorialManager.ObjectName).AddComponent<PostTutorialManager>();
        tips.Initialise(hud, model);

        tips.HandleStep(PostTutoStep.ZOOM, -1);

        Assert.Equal(1, messages.QueuedTips);
        Assert.Same(messages.Highlight, hud.OnboardingController);
    }
}
