/*
 * Covers the bottom message box and the play button that uses it. Two kinds of box behave
 * differently: a timed one replaces the box on show and restarts the countdown, while an ordinary
 * message waits until the one before it is pressed away. The play button tests tap the real button
 * and then read the current page, plus the box's text where the player is turned away.
 */
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

[Collection(BackendCollection.Name)]
public sealed class MessageBoxTests
{
    /// <summary>
    /// A timed box writes its countdown on the button in place of the label it was given, so this
    /// is where the seconds are read.
    /// </summary>
    private static string Label(MessageBoxController box) => box.m_buttonText!.Text;

    [Fact]
    public void A_timed_box_counts_two_one_zero_and_is_gone_at_three_seconds()
    {
        using var world = new ShellWorld();
        var box = world.Ui.m_bottomMessageBoxController!;

        world.Ui.OpenTimedMessageBox("Box this lap", "OK", 3, null, true);
        // After one frame slightly less than three seconds remain, and the label shows the whole
        // seconds left, so it begins at 2 and spends its last second on 0.
        world.Host.RunFrames(1);
        var seen = new List<string> { Label(box) };
        world.Host.RunSeconds(1.0);
        seen.Add(Label(box));
        world.Host.RunSeconds(1.0);
        seen.Add(Label(box));
        Assert.True(box.IsShown);
        // The extra 0.05 takes the clock clearly past three seconds, whatever the frame length
        // adds or leaves out.
        world.Host.RunSeconds(1.05);

        Assert.Equal(["2", "1", "0"], seen);
        Assert.False(box.IsShown);
    }

    [Fact]
    public void A_second_timed_box_replaces_the_countdown_instead_of_closing_early()
    {
        using var world = new ShellWorld();
        var box = world.Ui.m_bottomMessageBoxController!;
        world.Ui.OpenTimedMessageBox("First", "OK", 3, null, true);
        world.Host.RunSeconds(2.0);

        world.Ui.OpenTimedMessageBox("Second", "OK", 3, null, true);
        // Four seconds after the first box opened, its own countdown would have run out. The box
        // is still up because only the second countdown, two seconds old, may close it.
        world.Host.RunSeconds(2.0);
        Assert.True(box.IsShown);
        Assert.Equal("Second", box.m_message!.Text);
        world.Host.RunSeconds(1.2);

        Assert.False(box.IsShown);
    }

    [Fact]
    public void A_message_shows_in_the_bottom_box_and_one_asked_for_meanwhile_waits_its_turn()
    {
        using var world = new ShellWorld();
        var box = world.Ui.m_bottomMessageBoxController!;
        var pressed = new List<string>();

        world.Ui.OpenMessageBox("First", "OK", true, () => pressed.Add("first"), true);
        world.Ui.OpenMessageBox("Second", "OK", true, () => pressed.Add("second"), true);
        world.Host.RunFrames(2);
        Assert.Equal("First", box.m_message!.Text);
        Assert.Equal(1, box.Waiting);

        // Pressing runs the callback of the message on show and brings up the next one; the last
        // press closes the box.
        world.Tap("Button", box.SceneObject);
        Assert.Equal("Second", box.m_message!.Text);
        world.Tap("Button", box.SceneObject);

        Assert.Equal(["first", "second"], pressed);
        Assert.False(box.IsShown);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    // Developer mode left on reads off once developer access is gone.
    [InlineData(false, true)]
    public void The_play_button_refuses_a_team_without_car_and_two_drivers_in_the_players_language(bool developerAccess, bool developerMode)
    {
        using var world = new ShellWorld();
        // Mode and access are set separately: access alone does not let a player race without a
        // team, and neither does the mode without access.
        Pitlane.Game.DevTools.DeveloperMode.Activated = developerMode;
        Pitlane.Game.DevTools.DeveloperAccess.BuildGrants = developerAccess;
        // A French text is added under the message's key, so the assertion fails if the box shows
        // a fixed English sentence.
        var texts = new Engine.Localisation.LocalisationTable("fr", new Dictionary<string, string> { ["Shell.NeedTeam"] = "Équipez une voiture et deux pilotes." });
        Engine.Localisation.Localiser.Current.Add(texts);
        Engine.Localisation.Localiser.Current.SetLanguage("fr");

        world.Tap("Play");

        Assert.Equal((int)PanelTag.HQ, world.Ui.MainMenuController!.CurrentPage);
        Assert.Equal("Équipez une voiture et deux pilotes.", world.Ui.m_bottomMessageBoxController!.m_message!.Text);
    }

    [Fact]
    public void With_developer_mode_on_the_play_button_opens_the_world_map_without_a_team()
    {
        using var world = new ShellWorld();
        Pitlane.Game.DevTools.DeveloperMode.Activated = true;

        world.Tap("Play");

        Assert.Equal((int)PanelTag.WORLDMAP, world.Ui.MainMenuController!.CurrentPage);
    }
}
