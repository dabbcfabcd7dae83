/*
 * Builds the race selection screens on the shell's canvas and checks what a player would see:
 * gaps, overlaps, text that fits, and which panels are up. Most tests follow one path: build, find
 * objects by name even when inactive, put in a text, then compare canvas corners or the label's
 * computed layout. Text has to be set before Layout is called, since the layout is measured for
 * the text held then. Corners are compared by their smallest and largest X and Y, with Y growing
 * upwards, and mostly with a 0.01 tolerance for rounding. The remaining tests drive navigation,
 * the level lock on daily races and the turning of the waiting ring.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The race choice's top row as the headquarters shell lays it out.</summary>
[Collection(BackendCollection.Name)]
public sealed class RaceChoiceLayoutTests : IDisposable
{
    private readonly ShellWorld _shell = new();

    public void Dispose() => _shell.Dispose();

    [Theory]
    // the title in English, and a longer translation that must shrink to keep its room
    [InlineData("CHOOSE YOUR RACE")]
    [InlineData("CHOISISSEZ VOTRE COURSE")]
    public void The_title_keeps_the_edge_gap_from_the_nearby_and_close_buttons_on_one_line(string title)
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        // The panel has not been opened here, so the search must include inactive objects.
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!;
        RectTransform Rect(string name) => ShellWorld.Under(choice, name).GetComponent<RectTransform>()!;
        var label = ShellWorld.Under(choice, "Title").GetComponent<Label>()!;
        label.Text = title;
        var nearby = Rect("Nearby").GetCanvasCorners();
        var close = Rect("Close").GetCanvasCorners();
        var box = label.RectTransform.GetCanvasCorners();
        // The nearby button's left side, expected at 24, also serves as the smallest gap allowed
        // on both sides of the title, so the three spacings stay equal or wider.
        var edge = nearby.Min(c => c.X);

        Assert.Equal(24f, edge, 0.01f);
        Assert.True(box.Min(c => c.X) - nearby.Max(c => c.X) >= edge - 0.01f, "the title's box reaches the nearby button");
        Assert.True(close.Min(c => c.X) - box.Max(c => c.X) >= edge - 0.01f, "the title's box reaches the close button");
        var layout = label.Layout();
        // Line count and overflow are checked together: a long title could stay inside its box by
        // wrapping, or stay on one line by running out of it.
        Assert.Equal(1, layout.LineCount);
        Assert.False(layout.Overflows, "the title runs out of its box");
    }

    [Fact]
    public void Closing_the_nearby_screen_goes_back_to_the_race_choice_it_was_opened_from()
    {
        var play = RaceSelectionBuilder.Build(_shell.Ui);
        // Opens the race choice first, so that closing the nearby screen has a panel to go back
        // to.
        play.PlayClicked();
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!;
        var nearby = Objects.FindFirst<Pitlane.Game.Race.RealTime.NearbyMatchMaking>(includeInactive: true)!;

        ShellWorld.Under(choice, "Nearby").GetComponent<Button>()!.OnClick.Invoke();
        // Both states are compared as one pair, so a failure shows the two together: here the
        // choice is hidden and the nearby screen is up, and after Close the pair is reversed.
        Assert.Equal((false, true), (choice.ActiveSelf, nearby.SceneObject.ActiveSelf));
        ShellWorld.Under(nearby.SceneObject, "Close").GetComponent<Button>()!.OnClick.Invoke();

        Assert.Equal((true, false), (choice.ActiveSelf, nearby.SceneObject.ActiveSelf));
    }

    [Theory]
    // the texts in English, and the longer French: on one line with the title, the two shrank to about 16 units
    [InlineData("DAILY SPONSOR CASH", "Refreshes in 02h 59m", "2,000 / 2,000")]
    [InlineData("ARGENT DES SPONSORS DU JOUR", "Renouvellement dans 02h 59min", "6 000 / 6 000")]
    public void The_sponsor_cash_title_stands_above_its_bar_with_the_figures_and_the_countdown_at_the_bars_ends_in_readable_print(string title, string countdown, string figures)
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!;
        // Labels are looked up under the choice panel and not in the whole scene, so a label of
        // the same name on another panel cannot be measured by mistake.
        Label Text(string name) => ShellWorld.Under(choice, name).GetComponent<Label>()!;
        var heading = Text("Capacity Title");
        var timer = Text("Cap Reset Timer");
        var progress = Text("Progress");
        heading.Text = title;
        timer.Text = countdown;
        progress.Text = figures;
        var top = heading.RectTransform.GetCanvasCorners();
        var left = progress.RectTransform.GetCanvasCorners();
        var right = timer.RectTransform.GetCanvasCorners();
        var bar = ShellWorld.Under(choice, "Capacity Bar").GetComponent<RectTransform>()!.GetCanvasCorners();

        // The lowest point of the title must be at or above the highest point of the bar, which
        // proves "above" without fixing the distance.
        Assert.True(top.Min(c => c.Y) >= bar.Max(c => c.Y) - 0.01f, "the title's box reaches into the bar");
        foreach (var inside in new[] { left, right })
        {
            // The figures and the countdown are drawn within the bar, so both boxes must lie
            // inside it on both axes; only the vertical comparisons allow for rounding.
            Assert.True(inside.Min(c => c.X) >= bar.Min(c => c.X) && inside.Max(c => c.X) <= bar.Max(c => c.X)
                && inside.Min(c => c.Y) >= bar.Min(c => c.Y) - 0.01f && inside.Max(c => c.Y) <= bar.Max(c => c.Y) + 0.01f, "a text of the bar leaves it");
        }

        // Figures on the left, countdown on the right, at least 12 units between their boxes.
        // Swapping the two ends makes the difference negative and fails too.
        Assert.True(right.Min(c => c.X) - left.Max(c => c.X) >= 12f, "the countdown's box reaches the figures'");
        foreach (var label in new[] { heading, timer, progress })
        {
            var layout = label.Layout();
            Assert.Equal(1, layout.LineCount);
            Assert.False(layout.Overflows, $"\"{label.Text}\" runs out of its box");
            // A label that shrinks to fit never overflows, so the fitted size needs its own floor
            // of 26 units to catch print too small to read.
            Assert.True(layout.FittedSize >= 26f - 0.01f, $"\"{label.Text}\" shrinks to {layout.FittedSize:F1} units");
        }
    }

    [Theory]
    // the world map's button in English, and the French that went to two lines crowding the pill
    [InlineData("RACES OF THE WEEK")]
    [InlineData("COURSES DE LA SEMAINE")]
    public void The_world_maps_race_list_button_writes_its_label_on_one_line_at_full_size(string text)
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var button = Objects.FindByName("Open Race List", includeInactive: true)!;
        // The label is found by type under the button, as its own name is not needed.
        var label = button.GetComponentInChildren<Label>(includeInactive: true)!;
        label.Text = text;

        var layout = label.Layout();
        Assert.Equal(1, layout.LineCount);
        Assert.False(layout.Overflows, $"\"{text}\" runs out of the button");
        // Equal sizes mean that the text fitted without any shrinking, a stricter demand than the
        // 26 unit floor used for the sponsor texts.
        Assert.Equal(label.FontSize, layout.FittedSize, 0.01f);
    }

    // The close button stood against the race button's side, the pair off the card's centre.
    [Fact]
    public void The_start_panels_close_and_race_buttons_stand_a_gap_apart_in_one_row_as_wide_as_its_card()
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var menu = Objects.FindByName("RaceStartMenu", includeInactive: true)!;
        Vector2[] Corners(string name) => ShellWorld.Under(menu, name).GetComponent<RectTransform>()!.GetCanvasCorners();
        var close = Corners("Exit");
        var race = Corners("Race Button");
        var card = Corners("Card");

        // Matching bottoms and tops put the buttons in one row at equal height.
        Assert.Equal(close.Min(c => c.Y), race.Min(c => c.Y), 0.01f);
        Assert.Equal(close.Max(c => c.Y), race.Max(c => c.Y), 0.01f);
        // Measured from the close button's right side to the race button's left, so overlapping or
        // swapped buttons give a negative gap and fail. With a close button ending at 200, the
        // race button may begin from 212 to 216.
        var gap = race.Min(c => c.X) - close.Max(c => c.X);
        Assert.True(gap >= 12f && gap <= 16f, $"the buttons stand {gap:F1} units apart");
        // The pair's outer sides meet the card's sides, which also keeps the pair centred on the
        // card.
        Assert.Equal(card.Min(c => c.X), close.Min(c => c.X), 0.01f);
        Assert.Equal(card.Max(c => c.X), race.Max(c => c.X), 0.01f);
        Assert.True(race.Max(c => c.X) - race.Min(c => c.X) > close.Max(c => c.X) - close.Min(c => c.X), "the close button outgrows the race button");
    }

    // A featured daily race's blueprint tile and its car picture both show: each card's tile stood
    // over the car.
    [Fact]
    public void A_daily_cards_blueprint_tile_stands_clear_of_its_car_picture_and_inside_the_card()
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var cards = Objects.FindAll<DailyRaceController>(includeInactive: true);
        // Without this check the loop would pass on an empty list and prove nothing.
        Assert.NotEmpty(cards);
        foreach (var card in cards)
        {
            var tile = card.m_blueprint!.RectTransform.GetCanvasCorners();
            var car = card.m_carImage!.RectTransform.GetCanvasCorners();
            var box = card.GetComponent<RectTransform>()!.GetCanvasCorners();
            // Two upright boxes are apart when, on at least one axis, one ends before the other
            // begins. A tile spanning 0 to 100 and a car starting at 100 count as apart, so
            // touching sides are allowed.
            var apart = tile.Max(c => c.X) <= car.Min(c => c.X) || car.Max(c => c.X) <= tile.Min(c => c.X)
                || tile.Max(c => c.Y) <= car.Min(c => c.Y) || car.Max(c => c.Y) <= tile.Min(c => c.Y);
            Assert.True(apart, card.SceneObject.Name + ": the blueprint tile covers the car picture");
            Assert.True(tile.Min(c => c.X) >= box.Min(c => c.X) && tile.Max(c => c.X) <= box.Max(c => c.X)
                && tile.Min(c => c.Y) >= box.Min(c => c.Y) && tile.Max(c => c.Y) <= box.Max(c => c.Y), card.SceneObject.Name + ": the blueprint tile leaves its card");
        }
    }
    // The race choice listed the day's races from the first levels while the level track and the
    // play button open them with the Level 4 milestone: a team that has not claimed it sees the
    // level they open at in their place, whatever its level.
    [Theory]
    [InlineData(new[] { "Level 1", "Level 2" }, false)]
    [InlineData(new[] { "Level 1", "Level 2", "Level 3", "Level 5" }, false)]
    [InlineData(new[] { "Level 1", "Level 2", "Level 3", "Level 4" }, true)]
    [InlineData(new string[0], false)]
    public void The_daily_races_show_once_their_level_milestone_is_claimed_and_say_their_level_before(string[] claimed, bool open)
    {
        // Loads the English texts for the exact wording compared at the end, and is disposed with
        // the test.
        using var texts = new Foundation.ShippedTexts("en");
        RaceSelectionBuilder.Build(_shell.Ui);
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!.GetComponent<RaceChoicePanel>()!;
        // One race is on offer in every case, so a hidden first card can only come from the lock
        // and not from an empty day.
        ActivitiesService.Instance.dailyChallenges = [new ChallengeRace { ID = "D", circuitID = 17, carRestriction = 1014, categoryRestriction = -1, cashReward = 1500, winDetail = 3 }];
        // Only the claimed milestones differ between cases. The second row holds Level 5 but not
        // Level 4 and stays locked, so it is the Level 4 entry itself that counts, not the highest
        // one or how many there are.
        _shell.User.reachedMilestones = [.. claimed];

        // The panel reads the races and milestones while it is initialised, so both have to be in
        // place before this call.
        choice.InitPanel();

        Assert.Equal(open, choice.m_dailyRaces[0].SceneObject.ActiveSelf);
        // The timer and the lock text take turns in the same situation: exactly one of them is
        // shown.
        Assert.Equal((open, !open), (choice.m_timerText!.SceneObject.ActiveSelf, choice.m_dailyLockedText!.SceneObject.ActiveSelf));
        Assert.Equal(open ? string.Empty : "UNLOCKS AT LEVEL 4", choice.m_dailyLockedText.Text);
    }
    [Theory]
    // under the paid refresh: the English, and the French that shrank to about 19 units on one line
    [InlineData("Refreshes in 02h 59m")]
    [InlineData("Renouvellement dans 02h 59min")]
    public void The_paid_refresh_is_thumb_sized_with_its_countdown_in_small_print_under_it_inside_the_capacity_panel(string countdown)
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!;
        var timer = ShellWorld.Under(choice, "Refresh Timer").GetComponent<Label>()!;
        // Set before the layout is read, so that the fitted size belongs to this wording.
        timer.Text = countdown;
        var box = timer.RectTransform.GetCanvasCorners();
        var button = ShellWorld.Under(choice, "Refresh").GetComponent<RectTransform>()!.GetCanvasCorners();
        var panel = ShellWorld.Under(choice, "Capacity").GetComponent<RectTransform>()!.GetCanvasCorners();

        var layout = timer.Layout();
        Assert.False(layout.Overflows, $"\"{countdown}\" runs out of its box");
        // The same floor of 26 units as for the texts at the capacity bar, here with wrapping
        // allowed, since the number of lines is not checked.
        Assert.True(layout.FittedSize >= 26f - 0.01f, $"\"{countdown}\" shrinks to {layout.FittedSize:F1} units");
        Assert.True(box.Max(c => c.Y) <= button.Min(c => c.Y) + 0.01f, "the countdown reaches into its button");
        // The countdown is the lower of the two and the button the upper, so the countdown's
        // bottom and the button's top are enough to hold the pair inside the panel vertically.
        Assert.True(box.Min(c => c.Y) >= panel.Min(c => c.Y) - 0.01f && button.Max(c => c.Y) <= panel.Max(c => c.Y) + 0.01f, "the refresh leaves the capacity panel");
        // As tall as the game's other thumb-sized buttons, and the panel grown for it clear of its neighbours.
        Assert.True(button.Max(c => c.Y) - button.Min(c => c.Y) >= 96f - 0.01f, $"the refresh is {button.Max(c => c.Y) - button.Min(c => c.Y)} units high");
        // Each neighbour must lie wholly below or wholly above the panel. Standing side by side at
        // the same height would fail, as X is not looked at.
        foreach (var name in new[] { "Season Race", "Daily Races" })
        {
            var neighbour = ShellWorld.Under(choice, name).GetComponent<RectTransform>()!.GetCanvasCorners();
            Assert.True(neighbour.Max(c => c.Y) <= panel.Min(c => c.Y) + 0.01f || neighbour.Min(c => c.Y) >= panel.Max(c => c.Y) - 0.01f, "the capacity panel overlaps the " + name);
        }
    }
    // The searching ring turned about its top edge, so it swung round a point beside the screen's
    // centre: a waiting ring turns in place, its middle where it was built.
    [Fact]
    public void A_waiting_ring_turns_about_its_own_middle()
    {
        var canvas = UiFactory.Canvas("c");
        var ring = Spinner.Build(canvas, new Vector2(0.5f, 1f), new Vector2(0f, -220f), 160f);
        // The average of the four corners is the centre of the box at any angle. Turning about the
        // centre leaves it in place, while turning about an edge carries it along a circle.
        Vector2 Middle() => ring.RectTransform.GetCanvasCorners().Aggregate(Vector2.Zero, (a, c) => a + c) / 4f;
        var before = Middle();

        _shell.Host.RunFrames(20);

        // Proves that the ring did turn during those frames; a ring standing still would pass the
        // distance check below.
        Assert.NotEqual(System.Numerics.Quaternion.Identity, ring.Transform.LocalRotation);
        Assert.True(Vector2.Distance(before, Middle()) < 0.01f, $"the ring's middle moved from {before} to {Middle()}");
    }
}
