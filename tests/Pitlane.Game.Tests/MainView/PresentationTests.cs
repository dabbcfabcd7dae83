/*
 * Plays the new-car presentation of the main view and checks its state at chosen moments. Each
 * test starts it with StartNewPurchaseModeAnim and advances the host; most then tap and advance
 * again to let the end play out. The moments matter: the car is shown from 2.7 s, a tap counts
 * from 3.6 s, and it cuts the fades before 6.7 s. The tutorial tests also set the player's step
 * first, because ending the presentation moves that step on.
 */
using System.Numerics;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.MainView;

/// <summary>The new-car presentation on the engine's fixed clock: when a tap ends it, what it gives back, the tutorial step it closes.</summary>
[Collection(BackendCollection.Name)]
public sealed class PresentationTests
{
    private static MainViewWorld World() => new([Partner, Gt4], new() { [Partner] = 101401, [Gt4] = 100701 });

    private static Vector2 Anywhere => new(100f, 700f);

    /// <summary>
    /// The rows sit on either side of the two limits. At 3.5 s the car is shown but the tap prompt
    /// is not, so the tap does nothing; at 4 s it ends the presentation with a cut; at 7 s, past
    /// 6.7, it ends it without one.
    /// </summary>
    [Theory]
    [InlineData(3.5f, false, false)]
    [InlineData(4f, true, true)]
    [InlineData(7f, true, false)]
    public void A_tap_ends_the_presentation_only_from_3_6_seconds_and_cuts_the_fades_only_before_6_7(float at, bool ends, bool cut)
    {
        using var world = World();
        var display = world.Display;
        display.StartNewPurchaseModeAnim();
        world.Host.RunSeconds(at);
        Assert.Equal(at >= 2.7f, display.newPurchaseMode);
        Assert.Equal(at >= 3.6f, display.tapToContinue!.ActiveSelf);

        world.Host.ScriptedInput.Tap(Anywhere);
        world.Host.RunFrames(2);

        Assert.Equal(ends, !display.newPurchaseMode);
        Assert.Equal(cut, display.IsCut);
        // newPurchaseMode goes off within two frames of the tap, while EndSequence is checked only
        // after another second, which leaves time for the closing moves.
        world.Host.RunSeconds(1f);
        Assert.Equal(ends, display.EndSequence);
        if (ends)
        {
            // Every control is back: the main view's home page, the car's button, the saved camera pose.
            Assert.True(display.custoButton!.IsShown);
            Assert.True(world.Shell.Bar.HomeView!.SceneObject.ActiveSelf);
            Assert.Equal(display.savedCameraPosition, Engine.Rendering.Camera.Main!.Transform.Position);
            // The car rolls home: in 3 s after a cut, by the end of its 5 s roll otherwise.
            world.Host.RunSeconds(2.5f);
            Assert.Equal(System.Numerics.Vector3.Zero, display.carModel!.Transform.LocalPosition);
        }
    }

    /// <summary>
    /// The sizes include windows both wider and taller than the portrait layout, since a fade sized
    /// from the layout alone would leave uncovered margins in them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(563, 1118)]
    [InlineData(720, 1280)]
    [InlineData(563, 1400)]
    public void The_presentations_fade_covers_the_whole_window_not_a_strip_a_little_wider_than_the_layout(int width, int height)
    {
        using var world = World();
        (world.Host.WindowWidth, world.Host.WindowHeight) = (width, height);
        var display = world.Display;
        display.StartNewPurchaseModeAnim();
        // Waits for the fade to become active, giving up after 600 frames, then runs one more
        // frame before its rectangle is read. Half a pixel of slack absorbs rounding.
        Assert.True(world.Host.RunUntil(() => display.m_fadeOut!.SceneObject.ActiveInHierarchy, 600));
        world.Host.RunFrames(1);

        var fade = display.m_fadeOut!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        Assert.True(fade.X <= 0.5f && fade.Y <= 0.5f && fade.XMax >= width - 0.5f && fade.YMax >= height - 0.5f, $"the fade covers {fade} of {width} x {height}");
    }

    [Fact]
    public void The_tutorials_presentation_step_lasts_until_the_player_ends_the_presentation_the_equip_started()
    {
        using var world = World();
        Pitlane.Game.Tutorial.TutorialDirector.Install(UserService.Instance);
        // The step is held twice, as a name and as a number, so the two are set together.
        world.User.tutorialProgresion = nameof(TutorialState.HQ_EQUIP_CAR);
        world.User.tutoState = (int)TutorialState.HQ_EQUIP_CAR;
        // The equip starts the presentation, then marks the car equipped, which moves the state on.
        world.Display.StartNewPurchaseModeAnim();
        UserService.Instance.Advance(TutorialState.HQ_EQUIP_CAR);
        // At 6 s nothing has been tapped, so the step must still be the presentation's own,
        // however long the prompt has been up.
        world.Host.RunSeconds(6f);
        Assert.Equal((int)TutorialState.HQ_EQUIP_CAR_ANIM, UserService.Instance.GetUserTutorialState());
        Assert.True(world.Display.tapToContinue!.ActiveSelf);

        world.Host.ScriptedInput.Tap(Anywhere);
        world.Host.RunSeconds(1.5f);
        Assert.True(world.Display.EndSequence);
        Assert.False(world.Display.tapToContinue.ActiveSelf);
        Assert.Equal((int)TutorialState.HQ_ENTER_FACTORY, UserService.Instance.GetUserTutorialState());
    }

    [Fact]
    public void A_second_start_is_ignored_and_the_end_closes_the_presentation_step_of_the_tutorial()
    {
        using var world = World();
        var display = world.Display;
        world.User.tutorialProgresion = nameof(TutorialState.HQ_EQUIP_CAR_ANIM);
        world.User.tutoState = (int)TutorialState.HQ_EQUIP_CAR_ANIM;
        display.StartNewPurchaseModeAnim();
        world.Host.RunSeconds(1f);
        // Had this second call restarted the run, it would be only 2 s old at the check below,
        // short of the 2.7 s at which newPurchaseMode comes on.
        display.StartNewPurchaseModeAnim();
        world.Host.RunSeconds(2f);
        // Still the first run: at 3 s the car is being shown, which a restarted one would not be yet.
        Assert.True(display.newPurchaseMode);
        Assert.Equal(0, display.ActualSpline);

        // The run is 4 s old at this tap, after the prompt and before 6.7 s, so it ends with a
        // cut.
        world.Host.RunSeconds(1f);
        world.Host.ScriptedInput.Tap(Anywhere);
        world.Host.RunSeconds(1.5f);

        Assert.True(display.EndSequence);
        Assert.Equal((int)TutorialState.HQ_EQUIP_CAR_ANIM + 1, UserService.Instance.GetUserTutorialState());
        // The next presentation flies the other path.
        display.StartNewPurchaseModeAnim();
        world.Host.RunSeconds(3f);
        Assert.Equal(1, display.ActualSpline);
    }

    [Fact]
    public void While_the_car_is_shown_the_view_is_locked_behind_the_team_logo_and_car_panel_and_everything_comes_back_at_the_end()
    {
        using var world = World();
        var display = world.Display;
        var ended = 0;
        // Counting the event, rather than noting that it came, also catches a double call.
        display.PresentationEnded += () => ended++;
        display.StartNewPurchaseModeAnim();
        Assert.True(world.Shell.Bar.ConsiderPurchase);
        // The badge is the presented car's team: "Logo_Test" gives its initial.
        Assert.Equal("T", display.m_logoLetter!.Text);

        world.Host.RunSeconds(3.4f);
        Assert.False(world.Shell.Ui.group!.Interactable);
        Assert.Equal(0f, world.Shell.Bar.HomeView!.Alpha);
        Assert.True(display.m_carPanel!.SceneObject.ActiveSelf);
        Assert.Equal(0f, display.m_carPanel.AnchoredPosition.Y, 1);
        Assert.Equal("NEREA GT3 COUPE", display.m_carPanelName!.Text);

        // This brings the run to 7.4 s, so the tap ends it without a cut.
        world.Host.RunSeconds(4f);
        world.Host.ScriptedInput.Tap(Anywhere);
        world.Host.RunSeconds(0.3f);
        // Not cut (after 6.7 s): the panel slides down before the view is given back.
        Assert.True(display.m_carPanel.AnchoredPosition.Y < -100f);
        Assert.Equal(0, ended);

        world.Host.RunSeconds(1f);
        Assert.Equal(1, ended);
        Assert.False(display.m_carPanel.SceneObject.ActiveSelf);
        Assert.False(world.Shell.Bar.ConsiderPurchase);
        Assert.True(world.Shell.Ui.group.Interactable);
        Assert.Equal(1f, world.Shell.Bar.HomeView.Alpha, 3);
    }

    [Fact]
    public void A_car_equipped_in_the_workshop_is_presented_on_the_headquarters_page_in_the_centre()
    {
        using var world = World();
        var display = world.Display;
        world.Shell.Bar.OnWorkshopClicked();
        world.Host.RunFrames(2);
        var cars = Hq.Garage.GarageManager.PlayerCars();
        // The used mark moves from Partner to Gt4, which makes Gt4 the presented car and leaves
        // Partner on the first anchor.
        cars.Single(c => c.id == Partner).SetUsed(false);
        cars.Single(c => c.id == Gt4).SetUsed(true);

        display.StartNewPurchaseModeAnim();
        world.Host.RunSeconds(3f);

        // The presentation was started from the workshop page, so it must itself have switched the
        // panel and the bar's selected button.
        Assert.Equal((int)Hq.Shell.PanelTag.HQ, world.Shell.Ui.currentPanelIndex);
        Assert.Same(world.Shell.Bar.HqButton, world.Shell.Bar.SelectedButton);
        Assert.Equal(world.Record(Gt4).Name, display.carModel!.Name);
        Assert.Equal(world.Record(Partner).Name, world.Anchored(0).Name);
        Assert.False(display.custoButton!.IsShown);

        // The end gives back the headquarters' buttons on their own page, not over the workshop.
        world.Host.RunSeconds(1f);
        world.Host.ScriptedInput.Tap(Anywhere);
        world.Host.RunSeconds(1.5f);
        Assert.True(display.EndSequence);
        Assert.Same(world.Shell.Bar.HqButton, world.Shell.Bar.SelectedButton);
        Assert.Equal(1f, world.Shell.Bar.HomeView!.Alpha, 3);
    }
}
