/*
 * Tests the crew's message boxes: which messages are queued, in what order boxes open and close,
 * how a line is typed and how a highlight ends. The constructor builds one controller on a test
 * canvas, and tests move it either by hand with Step, for exact times, or through the host's
 * frames when typing or closing clips matter. Ready sets the tutorial state and crew level that
 * let ordinary messages through. The last theories use TypedText alone.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Hud.Messages;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Race.Hud.Crew;

// The messages controller is one per process, so no race scene may run beside these tests.
[Collection(Pitlane.Game.Tests.Foundation.LogCollection.Name)]
public sealed class RaceMessagesTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor's body, so the scene exists when the canvas
    /// is built.
    /// </summary>
    private readonly SceneWorld _world = new();
    private readonly RaceMessagesController _messages;

    public RaceMessagesTests()
    {
        var canvas = UiFactory.Canvas("Test Canvas");
        _messages = RaceMessagesBuilder.Build(canvas, 264f);
        // Lets the controller start and become the instance before a test builds another.
        _world.Host.RunFrame();
    }

    public void Dispose() => _world.Dispose();

    // Tutorial state, racing-crew level, exceptional: queued (a box will open)?
    [Theory]
    [InlineData(20, 1, true, false)] // the first race: the crew is silent
    [InlineData(21, 1, false, false)] // during the tutorial only the radio sound plays
    [InlineData(21, 1, true, true)]
    [InlineData(68, 1, false, true)]
    [InlineData(68, 0, false, false)] // no racing crew yet
    [InlineData(68, 0, true, true)]
    public void A_radio_message_is_queued_by_tutorial_state_crew_level_and_exceptional(int state, int crew, bool exceptional, bool queued)
    {
        _messages.TutorialState = () => state;
        _messages.RacingCrewLevel = () => crew;

        _messages.AddCrewMessage("Hello", null, 8f, exceptional, null);

        Assert.Equal(queued ? 1 : 0, _messages.QueuedCrew);
    }

    [Fact]
    public void Tips_go_first_and_the_next_box_opens_half_a_second_after_the_previous_ran_out()
    {
        Ready();
        _messages.AddCrewMessage("Radio", null, 8f, false, null);
        // Added after the radio message yet shown first, in the right box because its driver is 1.
        _messages.AddTutoMessage("Tip", 2, 6f, 1, null);

        _messages.Step(0.02f);
        Assert.Same(_messages.m_messageRight, _messages.Current);
        Assert.True(_messages.m_messageRight!.m_tutoIcon!.SceneObject.ActiveSelf);
        Assert.Equal(TipIcons.Folder + "FastForward", _messages.m_messageRight.m_tutoIcon.Sprite?.Name);

        _messages.Step(6f); // the tip's time runs out: the boxes may close
        // The tip's end only starts the wait; the next box cannot open in the same step.
        Assert.Equal(RaceMessagesController.CloseWait, _messages.m_animationTimer);
        _messages.Step(0.3f);
        _messages.Step(0.1f);
        // 0.4 of the 0.5 seconds have passed, so the radio message still waits. The next 0.1 ends
        // the wait and the short step after it opens the centre box.
        Assert.Equal(1, _messages.QueuedCrew);
        _messages.Step(0.1f);
        _messages.Step(0.02f);
        Assert.Equal(0, _messages.QueuedCrew);
        Assert.Same(_messages.m_messageCenter, _messages.Current);
        Assert.True(_messages.m_messageCenter!.m_crewFace!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_closing_clip_frees_the_box_and_a_highlight_ends_with_the_overlay_closed()
    {
        Ready();
        var element = UiFactory.Element(UiFactory.Canvas("Other"), "Auto Race Button");
        element.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 100f));
        // A tenth of a second makes the message end long before its highlight; driver -1 puts it
        // in the centre box.
        _messages.AddTutoMessage("Tip", 2, 0.1f, -1, element.SceneObject);
        _world.Host.RunFrame();
        Assert.True(_messages.Highlight!.IsOpen);
        Assert.Same(element, _messages.Highlight.Highlighted);

        // The closing clip needs real frames, and the limit turns a box that never closes into a
        // failed check instead of an endless loop.
        for (var i = 0; i < 120 && _messages.m_messageCenter!.IsShown; i++)
        {
            _world.Host.RunFrame();
        }

        Assert.False(_messages.m_messageCenter!.IsShown);
        Assert.True(_messages.Highlight.IsOpen, "the highlight outlives its message");
        Assert.True(_world.Host.RunUntil(() => !_messages.Highlight.IsOpen, 1200), "the highlight ends 10 s after its message opened");
        Assert.Null(_messages.Highlight.Highlighted);
    }

    // The typing waited a frame for every character, so under a slow frame rate (heavy rain on a
    // software renderer) a tip's line was still being typed when its time ran out and the box
    // closed on "...to zoom the camer". The line takes its own time whatever the frame rate.
    [Theory]
    [InlineData(60)]
    [InlineData(15)]
    [InlineData(8)]
    public void A_tips_line_is_typed_in_its_own_time_at_any_frame_rate(int framesPerSecond)
    {
        const string line = "Scroll the wheel or pinch the screen to zoom the camera in and out.";
        // Sets the length of a simulated frame, so the slow rates are exact and do not depend on
        // the machine.
        _world.Host.FrameTime = 1.0 / framesPerSecond;
        _messages.AddTutoMessage(line, 3, 8f, -1, null);
        _world.Host.RunFrame();
        var box = _messages.Current!;
        var label = box.m_crewMessageText!;
        var typed = 0f;
        var open = 0f;
        // Ends when the closing wait begins, which is when the tip's time is up, or after 20
        // simulated seconds if the box never closes.
        while (_messages.m_animationTimer <= 0f && open < 20f)
        {
            _world.Host.RunFrame();
            open += 1f / framesPerSecond;
            // Zero means not yet typed, so only the first frame with the whole line is recorded.
            if (typed == 0f && label.Text == line)
            {
                typed = open;
            }
        }

        var wanted = RaceMessagesController.TypingDelay + (line.Length * RaceMessagesController.CharacterPause);
        Assert.True(typed > 0f, $"at {framesPerSecond} frames a second the box closed on \"{_messages.Typing!.Revealed}\"");
        // The line's 67 characters take the same time at every rate. The upper margin allows two
        // frames, as the text changes only on a frame: 0.3 seconds at 8 frames a second, about
        // 0.08 at 60.
        Assert.InRange(typed, wanted - 0.1f, wanted + (2f / framesPerSecond) + 0.05f);
    }

    [Fact]
    public void A_second_controller_gives_way_to_the_first()
    {
        var second = RaceMessagesBuilder.Build(UiFactory.Canvas("Second"), 264f);
        _world.Host.RunFrame();

        // It is the newcomer that is destroyed; the instance other code may already hold stays
        // valid.
        Assert.False(Objects.IsAlive(second));
        Assert.Same(_messages, RaceMessagesController.Instance);
        Assert.Contains(_world.Lines, l => l.Contains("there is already an instance of RaceMessageController", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_result_screen_nothing_is_queued_or_shown()
    {
        Ready();
        _messages.AddCrewMessage("Radio", null, 8f, true, null);
        _messages.Step(0.02f);
        Assert.True(_messages.m_messageCenter!.IsShown);

        _messages.StopAllMessages();
        // Even an exceptional message, which passes the tutorial and crew checks, is refused once
        // all is stopped.
        _messages.AddCrewMessage("Radio", null, 8f, true, null);
        _messages.AddTutoMessage("Tip", 0, 6f, 0, null);

        Assert.Equal((0, 0, false), (_messages.QueuedCrew, _messages.QueuedTips, _messages.m_messageCenter.IsShown));
    }

    [Fact]
    public void A_car_of_the_human_rival_retiring_is_announced_and_one_of_the_players_or_a_computer_teams_is_not()
    {
        Ready();
        var events = new Pitlane.Game.Foundation.EventService();
        var model = new Pitlane.Game.Race.Model.RaceModel { Profile = new Pitlane.Game.Race.Simulation.RaceProfile { Id = "me" }, CarCount = 3 };
        model.Participants["me"] = new Pitlane.Game.Race.Model.RacePlayer { Id = "me", Type = Pitlane.Game.Race.Model.PlayerType.Real, Positions = [0] };
        model.Participants["rival"] = new Pitlane.Game.Race.Model.RacePlayer { Id = "rival", Type = Pitlane.Game.Race.Model.PlayerType.Real, Positions = [1] };
        model.Participants["ai"] = new Pitlane.Game.Race.Model.RacePlayer { Id = "ai", Type = Pitlane.Game.Race.Model.PlayerType.AI, Positions = [2] };
        string[] owners = ["me", "rival", "ai"];
        for (var car = 0; car < owners.Length; car++)
        {
            // A retirement names only the car, so the controller needs this table to find whose it
            // was.
            model.AlignedParticipantIds[car] = owners[car];
        }

        _messages.Listen(events, model);
        foreach (var car in new[] { 0, 2, 1 })
        {
            events.TriggerEvent(new Pitlane.Game.Foundation.OnCarRetired(car, default));
        }

        // Three cars retire and one message is queued: a second would mean that the player's or
        // the computer's car was announced too.
        Assert.Equal(1, _messages.QueuedCrew);
    }

    // Text, what shows after each typed character (the hidden rest left out), and the end.
    [Theory]
    [InlineData("Go on", new[] { "G", "Go", "Go ", "Go o", "Go on" })]
    [InlineData("A <color=#5eb661>pit</color> now", new[] { "A", "A ", "A <color=#5eb661>p", "A <color=#5eb661>pi", "A <color=#5eb661>pit", "A <color=#5eb661>pit</color> ", "A <color=#5eb661>pit</color> n", "A <color=#5eb661>pit</color> no", "A <color=#5eb661>pit</color> now" })]
    [InlineData("Say \"box\" now", new[] { "S", "Sa", "Say", "Say ", "Say \"", "Say \"b", "Say \"bo", "Say \"box", "Say \"box\"", "Say \"box\" ", "Say \"box\" n", "Say \"box\" no", "Say \"box\" now" })]
    public void A_text_types_out_character_by_character_with_its_tags_passed_whole(string text, string[] steps)
    {
        // A tag costs no step of its own: it comes with the next visible character, so "A
        // <color=#5eb661>pit</color> now" takes nine steps, and the closing tag appears with the
        // space after "pit".
        var typing = new TypedText(text);
        Assert.StartsWith(TypedText.InvisibleTag, typing.Hidden);

        var shown = new List<string>();
        string last = "";
        while (!typing.Done)
        {
            last = typing.Step();
            shown.Add(typing.Revealed);
        }

        Assert.Equal(steps, shown);
        // Step returns the whole line with the rest hidden, so the last result must be the plain
        // text with no hiding tag left in it.
        Assert.Equal(text, last);
        Assert.DoesNotContain("color=#ff000000", last);
    }

    [Fact]
    public void A_sprite_with_a_quoted_name_stays_hidden_until_it_is_reached()
    {
        var typing = new TypedText("Fuel <sprite name=\"Fuel\"> low");
        // While hidden, the sprite carries the invisible attribute inside its own tag, after the
        // quoted name; the final text must have the tag back as written.
        Assert.Contains("<sprite name=\"Fuel\"" + TypedText.InvisibleAttribute + ">", typing.Hidden);
        string last = "";
        while (!typing.Done)
        {
            last = typing.Step();
        }

        Assert.Equal("Fuel <sprite name=\"Fuel\"> low", last);
    }

    // The sprite-packer holds the cards' icons, not their faces: asked for a driver's face it logged
    // an error and showed the first icon it had drawn, a banknote, beside the driver's name.
    [Fact]
    public void A_driver_on_the_radio_shows_the_face_the_drivers_panel_shows()
    {
        Ready();
        var driver = new Pitlane.Game.Cards.Item { id = 4003, iconId = 4003, name = "Lea Fontenac", itemType = Pitlane.Game.Cards.InventoryItem.DRIVER };
        _messages.AddCrewMessage("Your second driver is on track too", driver, 8f, false, null);

        _messages.Step(0.02f);

        Assert.Same(_messages.m_messageCenter, _messages.Current);
        // The expected path comes from the same helper the drivers' faces use, so the check
        // follows a change of folder or naming.
        Assert.Equal(Pitlane.Game.Hq.Buildings.CrewFaces.PathOf(4003), _messages.m_messageCenter!.m_crewFace!.Sprite?.Name);
        Assert.DoesNotContain(_world.Lines, l => l.Contains("cant find image", StringComparison.Ordinal));
    }

    /// <summary>
    /// State 68 with crew level 1 is the pair in the first theory that queues a message even when
    /// it is not exceptional.
    /// </summary>
    private void Ready()
    {
        _messages.TutorialState = () => 68;
        _messages.RacingCrewLevel = () => 1;
    }
}
