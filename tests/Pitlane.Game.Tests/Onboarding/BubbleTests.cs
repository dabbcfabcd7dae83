/*
 * Checks the tutorial's speech bubbles at three levels: the typewriter text, the placement
 * arithmetic, and whole bubbles in a running shell. The text tests lay out the steps of
 * TypewriterText.Reveal without a window and compare what is visible. The placement tests call
 * BubblePlacement with plain rectangles, in window pixels counted from the bottom left. The others
 * work on a ShellWorld: they open the onboarding overlay, give it a text and a target, and run a
 * few frames before reading the result. Some of them first set KeepClear, the function that names
 * areas a bubble may not cover.
 */
using System.Numerics;
using System.Text;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Onboarding;

[Collection(BackendCollection.Name)]
public sealed class BubbleTests
{
    private static readonly IFontMetrics Metrics = new FixedAdvanceFontMetrics(0.56f, 1.16f, 0.8f, 0.04f);

    /// <summary>
    /// The sprite row keeps two spaces where the image stood, since a sprite is not a glyph. The
    /// fourth row has quotes outside a tag, which must come out as ordinary text.
    /// </summary>
    public static TheoryData<string, string, int> Messages => new()
    {
        // message, what the player reads at the end, inline sprites
        { "Earn <color=#5eb661>cash</color> here", "Earn cash here", 0 },
        { "Win <sprite name=\"CASH\"> every race", "Win  every race", 1 },
        { "<b>Tap</b> the tab", "Tap the tab", 0 },
        { "He said \"go\" now", "He said \"go\" now", 0 },
        { "Plain text", "Plain text", 0 },
    };

    /// <summary>
    /// Parses and lays out the text with the same style, metrics and settings each time, so two
    /// calls differ only by the text and width given. That is what lets positions be compared
    /// between the first and the last step.
    /// </summary>
    private static TextLayoutResult Lay(string text, float width = 560f) =>
        TextLayout.Layout(RichTextParser.Parse(text, new TextStyle(Color.Black, 34f, false)), Metrics, new TextLayoutSettings(width, 400f, TextAlignment.MiddleCenter, true, false, 12f, 72f, 1f), 34f);

    /// <summary>
    /// Gives what the player can read: hidden characters are still laid out, but with an alpha of
    /// zero, so they are filtered by colour and not by presence.
    /// </summary>
    private static string Visible(TextLayoutResult layout)
    {
        var text = new StringBuilder();
        foreach (var glyph in layout.Glyphs.Where(g => g.Color.A > 0f))
        {
            // A codepoint above U+FFFF becomes two chars, which a plain cast to char would lose.
            text.Append(char.ConvertFromUtf32(glyph.Codepoint));
        }

        return text.ToString();
    }

    private static int VisibleSprites(TextLayoutResult layout) => layout.Sprites.Count(s => (s.Tint?.A ?? 1f) * s.Alpha > 0f);

    /// <summary>
    /// Reveal moves a marker through the prepared text, and what follows the marker is laid out but
    /// transparent. So the first step shows nothing, the last shows the whole message, and size and
    /// glyph positions are equal in both; otherwise lines would jump while the text is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_writes_at_its_final_layout_from_the_first_frame_never_showing_a_tag(string message, string read, int sprites)
    {
        var prepared = TypewriterText.Prepare(message);
        var first = Lay(TypewriterText.TransparencyMarker + prepared);
        var shown = TypewriterText.Reveal(prepared).ToList();
        var last = Lay(shown[^1]);

        Assert.Equal(first.PreferredSize, last.PreferredSize);
        Assert.Equal(first.Glyphs.Select(g => g.Position), last.Glyphs.Select(g => g.Position));
        Assert.Equal(string.Empty, Visible(first));
        Assert.Equal(0, VisibleSprites(first));
        Assert.Equal(read.Replace(" ", string.Empty, StringComparison.Ordinal), Visible(last).Replace(" ", string.Empty, StringComparison.Ordinal));
        Assert.Equal(sprites, VisibleSprites(last));
        // The markers that Prepare put in are gone at the end; the message stands as written, with
        // one marker behind it.
        Assert.Equal(message + TypewriterText.TransparencyMarker, shown[^1]);
        var previous = string.Empty;
        // Each step may only add to what was visible before, and a tag cut in two by the marker
        // would surface here as the letters of its name.
        foreach (var step in shown)
        {
            var visible = Visible(Lay(step));
            Assert.StartsWith(previous, visible, StringComparison.Ordinal);
            Assert.DoesNotContain("color", visible, StringComparison.Ordinal);
            Assert.DoesNotContain("sprite", visible, StringComparison.Ordinal);
            previous = visible;
        }
    }

    /// <summary>
    /// In the second case the tag gets one marker before its closing bracket and one behind it; the
    /// first has no tag, so it comes back unchanged.
    /// </summary>
    [Fact]
    public void Quotes_in_plain_text_get_no_marker_and_quotes_in_a_tag_do()
    {
        Assert.Equal("a \"b\" c", TypewriterText.Prepare("a \"b\" c"));
        Assert.Equal("<sprite name=\"X\"" + TypewriterText.AttributeMarker + ">" + TypewriterText.TransparencyMarker + "!",
            TypewriterText.Prepare("<sprite name=\"X\">!"));
    }

    /// <summary>
    /// The first step has a marker before the opening tag and another behind it. From there the
    /// marker passes h, then i, and ends behind the closing tag, so the parser is not handed a
    /// half-written opening tag.
    /// </summary>
    [Fact]
    public void The_reveal_writes_one_character_per_pause_and_a_tag_whole()
    {
        var shown = TypewriterText.Reveal(TypewriterText.Prepare("<b>hi</b>")).ToList();

        Assert.Equal(TypewriterText.TransparencyMarker + "<b>" + TypewriterText.TransparencyMarker + "hi</b>", shown[0]);
        Assert.Equal("<b>hi</b>" + TypewriterText.TransparencyMarker, shown[^1]);
        Assert.Contains("<b>h" + TypewriterText.TransparencyMarker + "i</b>", shown);
        Assert.DoesNotContain(shown, s => s.Contains("<b" + TypewriterText.TransparencyMarker, StringComparison.Ordinal));
    }

    [Fact]
    public void A_bubble_keeps_its_size_while_it_writes_in_real_time_and_ends_with_the_message()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Facilities").GetComponent<RectTransform>()!;
        const string message = "Tap here to earn <sprite name=\"CASH\"> cash";
        overlay.Open();

        overlay.SetText(message, false, tab, BubbleAlignment.TOP, null, true, 0.03f, 0);
        var bubble = overlay.BubblesManager!.Shown!;
        world.Host.RunFrames(1);
        var size = bubble.rt!.Size;
        // With game time stopped, only a writer that runs on real time can finish. The scale is
        // static, so it is put back in finally even when an assertion fails.
        Engine.Time.TimeScale = 0f;
        try
        {
            world.Host.RunFrames(30);
            Assert.True(bubble.IsWriting);
            Assert.Equal(size, bubble.rt.Size);
            world.Host.RunFrames(240);
        }
        finally
        {
            Engine.Time.TimeScale = 1f;
        }

        Assert.False(bubble.IsWriting);
        Assert.Equal(size, bubble.rt.Size);
        Assert.Equal(message + TypewriterText.TransparencyMarker, bubble.m_bubbleText!.Text);
        Assert.Same(tab.Transform, bubble.Transform.Parent);
    }

    [Fact]
    public void An_empty_message_opens_the_aligned_bubble_without_writing()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Facilities").GetComponent<RectTransform>()!;
        overlay.Open();

        overlay.BubblesManager!.OpenBubble(BubbleAlignment.TOP, tab, string.Empty, false, 0.03f, 0);
        world.Host.RunFrames(60);

        var bubble = overlay.BubblesManager.Shown!;
        Assert.Equal(BubbleAlignment.TOP, bubble.Alignment);
        Assert.False(bubble.IsWriting);
        Assert.Equal(string.Empty, bubble.m_bubbleText!.Text);
    }

    [Fact]
    public void A_bubble_that_would_leave_the_screen_is_spoken_from_the_side_with_room_and_slides_to_stay_whole()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        // The bottom bar's tab has no room under it, nor beside it on the screen's edge side.
        var tab = world.Find("Facilities").GetComponent<RectTransform>()!;
        overlay.Open();
        // These two checks establish the case: if the tab had room below, the switch from BOT to
        // TOP further down would prove nothing.
        Assert.False(OnboardingBubblesManager.RoomBeside(tab, BubbleAlignment.BOT));
        Assert.True(OnboardingBubblesManager.RoomBeside(tab, BubbleAlignment.TOP));

        overlay.BubblesManager!.OpenBubble(BubbleAlignment.BOT, tab, "Hello", false, 0.03f, 0);
        world.Host.RunFrames(5);

        var bubble = overlay.BubblesManager.Shown!;
        Assert.Equal(BubbleAlignment.TOP, bubble.Alignment);
        Assert.True(bubble.sliding);
    }

    /// <summary>
    /// The first argument is units per pixel, 1126 / 563 = 2, and the second the middle of the
    /// window, 281.5. At x 200 the way to the middle is 81.5 pixels, or 163 units, under the limit
    /// of 640 / 2 - 75 = 245; at x 20 it is 523 units and is held to 245. A width of 100 gives a
    /// limit below zero, and the slide is then 0.
    /// </summary>
    [Theory]
    // bubble's x on screen, bubble width, expected slide (reference units, window 563 wide)
    [InlineData(20f, 640f, 245f)]
    [InlineData(200f, 640f, 163f)]
    [InlineData(281.5f, 640f, 0f)]
    [InlineData(560f, 640f, -245f)]
    [InlineData(20f, 100f, 0f)]
    public void A_sliding_bubble_moves_toward_the_middle_by_at_most_half_its_width_less_75(float x, float width, float slide)
    {
        Assert.Equal(slide, OnboardingBubble.SlideFor(1126f / 563f, 563f / 2f, x, width), 2);
    }

    [Fact]
    public void A_bubble_above_a_target_at_the_left_edge_slides_right_with_its_tail_kept_on_the_target()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Shop").GetComponent<RectTransform>()!;
        overlay.Open();

        overlay.SetText("Shop", false, tab, BubbleAlignment.TOP, null, true, 0.03f, 0);
        world.Host.RunFrames(3);

        var bubble = overlay.BubblesManager!.Shown!;
        // The tab is close enough to the left edge for the slide to reach its full limit. The tail
        // moves by the same amount the other way, which cancels the slide and leaves it over the
        // tab.
        var limit = (bubble.rt!.Size.X * 0.5f) - OnboardingBubble.SlideMargin;
        Assert.Equal(limit, bubble.rt.AnchoredPosition.X, 1);
        Assert.Equal(-bubble.rt.AnchoredPosition.X, bubble.m_tail!.AnchoredPosition.X, 1);
        Assert.Equal(tab.ScreenRect.Center.X, bubble.m_tail.ScreenRect.Center.X, 0);
    }

    /// <summary>
    /// Options stands high on the screen and Shop low. BOT puts the bubble below its target and TOP
    /// above it, so either way it opens toward the middle, where the room is.
    /// </summary>
    [Fact]
    public void The_default_alignment_speaks_of_an_upper_target_from_below_and_of_a_lower_one_from_above()
    {
        using var world = new ShellWorld();

        Assert.Equal(BubbleAlignment.BOT, OnboardingBubblesManager.DefaultFor(world.Find("Options").GetComponent<RectTransform>()!));
        Assert.Equal(BubbleAlignment.TOP, OnboardingBubblesManager.DefaultFor(world.Find("Shop").GetComponent<RectTransform>()!));
    }
    private static readonly Vector2 Window = new(563f, 1118f);
    private static readonly Vector2 BubbleSize = new(320f, 90f);

    /// <summary>
    /// In the first row the bubble is 320 wide and only 20 pixels lie left of the seat, so it goes
    /// right, where 170 + 320 still fits in 563. In the third a lit seat from x 200 blocks that
    /// side as well, and it goes below. In the last the title beside the slot does not force a
    /// change of side, because the bubble can slide clear of it.
    /// </summary>
    public static TheoryData<string, Rect, BubbleAlignment, Rect[], BubbleAlignment> Sides => new()
    {
        // what, target (pixels from the bottom left), side asked for, other lit controls, side taken
        { "a seat at the left edge asked from the left", new Rect(20f, 600f, 150f, 150f), BubbleAlignment.LEFT, [], BubbleAlignment.RIGHT },
        { "a seat with room on its left", new Rect(380f, 600f, 150f, 150f), BubbleAlignment.LEFT, [], BubbleAlignment.LEFT },
        { "a seat at the left edge with the other seat lit on its right", new Rect(20f, 600f, 150f, 150f), BubbleAlignment.LEFT, [new Rect(200f, 600f, 340f, 150f)], BubbleAlignment.BOT },
        { "a bottom bar's tab asked from below", new Rect(0f, 0f, 110f, 100f), BubbleAlignment.BOT, [], BubbleAlignment.TOP },
        { "a bottom bar's tab asked from above", new Rect(220f, 0f, 110f, 100f), BubbleAlignment.TOP, [], BubbleAlignment.TOP },
        { "a control with a lit one just above it", new Rect(200f, 500f, 150f, 100f), BubbleAlignment.TOP, [new Rect(100f, 610f, 360f, 120f)], BubbleAlignment.BOT },
        { "a banner across the top asked from above", new Rect(0f, 1018f, 563f, 100f), BubbleAlignment.TOP, [], BubbleAlignment.BOT },
        { "a slot in the top right corner asked from the right", new Rect(430f, 950f, 120f, 120f), BubbleAlignment.RIGHT, [], BubbleAlignment.LEFT },
        { "a slot under a section title asked from above", new Rect(70f, 400f, 120f, 160f), BubbleAlignment.TOP, [new Rect(12f, 565f, 48f, 28f)], BubbleAlignment.TOP },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_bubble_takes_the_side_asked_for_only_when_it_stands_there_whole_on_the_screen_and_off_the_lit_controls(
        string what, Rect target, BubbleAlignment wanted, Rect[] lit, BubbleAlignment taken)
    {
        var side = BubblePlacement.Choose(Window, target, BubbleSize, wanted, _ => Vector2.Zero, Limit, lit);

        Assert.True(taken == side, what + ": " + side);
        // Choose returns only a side, so the rectangle is built again with the same inputs to
        // check it: inside the window, off the target and off the lit controls.
        var placed = BubblePlacement.Placed(Window, target, BubbleSize, side, Vector2.Zero, Limit(side), lit);
        Assert.True(placed.X >= 0f && placed.Y >= 0f && placed.XMax <= Window.X && placed.YMax <= Window.Y, what + ": " + placed);
        Assert.False(placed.Overlaps(target), what);
        Assert.DoesNotContain(lit, l => l.Overlaps(placed));
    }

    /// <summary>
    /// How far a bubble may slide with its tail still on it: 320 / 2 - 37 = 123 along x, 90 / 2 -
    /// 20 = 25 along y.
    /// </summary>
    private static float Limit(BubbleAlignment side) => BubblePlacement.SlidesAlongX(side) ? (BubbleSize.X * 0.5f) - 37f : (BubbleSize.Y * 0.5f) - 20f;

    /// <summary>
    /// The bubble starts at x -30 and must come to 6 to stand in the window, a move of 36. A title
    /// ending at 60 needs it at 64, a move of 94. One ending at 212 would need more than the limit
    /// of 123, so the move stops there.
    /// </summary>
    [Theory]
    // title's width (from x 12, in the bubble's row), move made: past a short one, as far as the tail reaches under a long one, none for one out of the way
    [InlineData(48f, 94f)]
    [InlineData(200f, 123f)]
    [InlineData(0f, 36f)]
    public void Above_a_slot_a_bubble_moves_along_past_a_section_title_or_as_far_as_its_tail_allows(float titleWidth, float moved)
    {
        var bubble = new Rect(-30f, 560f, BubbleSize.X, BubbleSize.Y);
        Rect[] titles = titleWidth > 0f ? [new Rect(12f, 565f, titleWidth, 28f)] : [];

        Assert.Equal(moved, BubblePlacement.ShiftClear(Window, bubble, BubbleAlignment.TOP, Limit(BubbleAlignment.TOP), titles), 2);
    }

    /// <summary>
    /// The bubble keeps 6 pixels from the window's edge. From -50 it needs 56, but a limit of 30
    /// stops it there; from 400 its right end is at 720 and must come back to 557, a move of -163.
    /// Beside a target the height counts instead: 1070 + 90 needs -48 and gets -25.
    /// </summary>
    [Theory]
    // bubble's start along its side (x for above and below, y beside), side, move allowed, move made
    [InlineData(-50f, BubbleAlignment.TOP, 200f, 56f)]
    [InlineData(-50f, BubbleAlignment.BOT, 30f, 30f)]
    [InlineData(100f, BubbleAlignment.TOP, 200f, 0f)]
    [InlineData(400f, BubbleAlignment.BOT, 200f, -163f)]
    [InlineData(1070f, BubbleAlignment.LEFT, 25f, -25f)]
    [InlineData(-10f, BubbleAlignment.RIGHT, 25f, 16f)]
    public void Along_its_side_a_bubble_moves_just_enough_to_stand_whole_on_the_screen_its_tail_kept_on_it(float start, BubbleAlignment side, float limit, float moved)
    {
        var bubble = BubblePlacement.SlidesAlongX(side) ? new Rect(start, 500f, BubbleSize.X, BubbleSize.Y) : new Rect(100f, start, BubbleSize.X, BubbleSize.Y);

        Assert.Equal(moved, BubblePlacement.Shift(Window, bubble, side, limit), 2);
    }

    /// <summary>
    /// The side taken is left open here: only the result counts, a bubble wholly inside the window
    /// and off its control.
    /// </summary>
    [Theory]
    [InlineData("Shop", BubbleAlignment.LEFT)]
    [InlineData("Shop", BubbleAlignment.BOT)]
    [InlineData("Options", BubbleAlignment.RIGHT)]
    [InlineData("Options", BubbleAlignment.TOP)]
    public void A_bubble_by_a_control_at_the_screens_edge_stands_whole_on_the_screen_beside_it(string control, BubbleAlignment wanted)
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var target = world.Find(control).GetComponent<RectTransform>()!;
        overlay.Open();

        overlay.SetText("Tap here to see what this control does for your team.", false, target, wanted, null, false, 0.03f, 0);
        world.Host.RunFrames(3);

        var bubble = overlay.BubblesManager!.Shown!.rt!.ScreenRect;
        var screen = target.SceneObject.Runtime.ScreenSpace;
        Assert.True(bubble.X >= 0f && bubble.Y >= 0f && bubble.XMax <= screen.WindowWidth && bubble.YMax <= screen.WindowHeight,
            control + " " + wanted + ": " + bubble + " on " + screen.WindowWidth + " x " + screen.WindowHeight);
        Assert.False(bubble.Overlaps(target.ScreenRect), control + " " + wanted + ": " + bubble + " over " + target.ScreenRect + " " + overlay.BubblesManager.Shown.Alignment);
    }

    [Fact]
    public void A_bubble_whose_target_the_camera_carries_under_the_top_bar_leaves_the_bar_clear_and_goes_back_once_the_target_settles()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var bubbles = overlay.BubblesManager!;
        bubbles.KeepClear = Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear;
        var canvas = UiFactory.Canvas("Plaza labels");
        var target = UiFactory.Element(canvas, "Billboard");
        target.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 80f));
        var bar = world.Top.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Confirms that the top bar is among the areas to keep clear, without which the overlap
        // checks in the loop would have nothing behind them.
        Assert.Contains(bar, Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear(target));
        overlay.Open();
        overlay.SetText("Your marketing building is going up. Tap it to finish the work now, for free.", false, target, BubbleAlignment.TOP, null, false, 0.03f, 0);
        world.Host.RunFrames(3);
        Assert.Equal(BubbleAlignment.TOP, bubbles.Shown!.Alignment);

        // Frame by frame the target rises to just under the bar, where a bubble above it would cover the bar.
        for (var y = 0f; target.ScreenRect.YMax < bar.Y - 10f; y += 20f)
        {
            // Steps of 20 units with one frame each catch a bubble that covers the bar even for a
            // single frame, which one jump to the end position would miss. The loop stops once the
            // target's top is within 10 pixels of the bar.
            target.AnchoredPosition = new Vector2(0f, y);
            world.Host.RunFrames(1);
            Assert.False(bubbles.Shown!.rt!.ScreenRect.Overlaps(bar), "at " + y + ": " + bubbles.Shown.rt.ScreenRect + " over the bar " + bar);
        }

        Assert.NotEqual(BubbleAlignment.TOP, bubbles.Shown!.Alignment);
        Assert.Contains("for free", bubbles.Shown.m_bubbleText!.Text, StringComparison.Ordinal);

        // Back in the middle, moving still, it keeps its side; once the target stands still it goes back above.
        target.AnchoredPosition = Vector2.Zero;
        world.Host.RunFrames(1);
        Assert.NotEqual(BubbleAlignment.TOP, bubbles.Shown!.Alignment);
        world.Host.RunFrames(60);
        Assert.Equal(BubbleAlignment.TOP, bubbles.Shown!.Alignment);
    }

    public static TheoryData<int, int, bool> Windows => new()
    {
        // window the bubble ends on, whether the bubble slides
        { 1280, 720, false },
        { 1280, 720, true },
        { 1920, 1080, true },
        { 400, 500, true },
        { 563, 1118, true },
    };

    /// <summary>
    /// The window is resized after the bubble is up, so the bubble has to be placed anew from the
    /// new layout rather than keep its first position. Both body and tail must then be centred on
    /// the target within 1.5 pixels, sliding or not, since a target in the middle leaves no reason
    /// to slide.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void After_the_window_changes_shape_a_bubble_stands_centred_over_a_middle_target_with_its_tail_on_it(int width, int height, bool sliding)
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        overlay.BubblesManager!.KeepClear = Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear;
        var canvas = UiFactory.Canvas("Race button");
        var target = UiFactory.Element(canvas, "Race");
        target.Place(new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(560f, 140f));
        overlay.Open();
        overlay.SetText("Ready? Tap here to go racing.", false, target, BubbleAlignment.BOT, null, sliding, 0.03f, 10);
        world.Host.RunFrames(3);

        world.Host.WindowWidth = width;
        world.Host.WindowHeight = height;
        world.Host.RunFrames(3);

        var bubble = overlay.BubblesManager!.Shown!;
        var body = bubble.rt!.ScreenRect;
        var tail = bubble.m_tail!.ScreenRect;
        var tolerance = 1.5f;
        Assert.Equal(target.ScreenRect.Center.X, tail.Center.X, tolerance);
        Assert.Equal(target.ScreenRect.Center.X, body.Center.X, tolerance);
        Assert.False(body.Overlaps(target.ScreenRect), "the bubble " + body + " covers its target " + target.ScreenRect);
    }

    /// <summary>
    /// The name and countdown stand in a pill to the right of the icon, so a bubble asked for on
    /// the right goes to the left instead. The rows at 400 and 900 lie outside the portrait layout
    /// but inside the 1280-pixel window, and still count as having room.
    /// </summary>
    [Theory]
    // where the billboard's icon stands in a 1280 x 720 window (the plaza's world shows beside the layout), the side asked for, the side it stands on
    [InlineData("left of the layout, as the factory's", 400f, BubbleAlignment.BOT, BubbleAlignment.BOT)]
    [InlineData("right of the layout", 900f, BubbleAlignment.BOT, BubbleAlignment.BOT)]
    [InlineData("left of the layout, asked from below", 400f, BubbleAlignment.TOP, BubbleAlignment.TOP)]
    [InlineData("left of the layout, asked from its name's side", 400f, BubbleAlignment.RIGHT, BubbleAlignment.LEFT)]
    [InlineData("in the layout", 560f, BubbleAlignment.BOT, BubbleAlignment.BOT)]
    public void A_billboard_is_spoken_of_with_its_tail_on_it_leaving_its_name_and_countdown_readable(string where, float x, BubbleAlignment wanted, BubbleAlignment side)
    {
        using var world = new ShellWorld();
        world.Host.WindowWidth = 1280;
        world.Host.WindowHeight = 720;
        world.Host.RunFrames(2);
        var overlay = world.Ui.OnboardingController;
        overlay.BubblesManager!.KeepClear = Pitlane.Game.Tutorial.TutorialDirector.HqKeepClear;
        var billboard = Pitlane.Game.Hq.Buildings.BuildingBillboard.Build(UiFactory.Canvas("Plaza labels"), Pitlane.Game.Hq.Buildings.BuildingType.DRIVER);
        var display = billboard.display!;
        var icon = billboard.HighlightTarget!;
        var pill = billboard.rightParent!.GetComponent<RectTransform>()!;
        // Out to that place in the window, in the canvas's own units.
        var pixels = display.ScreenRect.Width / display.Size.X;
        // The wanted move is in pixels and AnchoredPosition in canvas units, so the gap is divided
        // by pixels per unit: at half a pixel per unit, 100 pixels become 200 units. The icon's
        // height is brought to 400 in each row.
        display.AnchoredPosition += new Vector2((x - icon.ScreenRect.Center.X) / pixels, (400f - icon.ScreenRect.Center.Y) / pixels);
        overlay.Open();
        overlay.SetText("Your driver centre is going up. Tap it to finish the work now, for free.", false, icon, wanted, null, true, 0.03f, 20);
        world.Host.RunFrames(3);

        var bubble = overlay.BubblesManager!.Shown!;
        var body = bubble.rt!.ScreenRect;
        Assert.True(side == bubble.Alignment, where + ": spoken of from " + bubble.Alignment);
        var alongX = BubblePlacement.SlidesAlongX(side);
        // The tail is compared only along the axis the bubble slides on; across it the tail stands
        // toward the icon's edge, not on its centre.
        Assert.Equal(alongX ? icon.ScreenRect.Center.X : icon.ScreenRect.Center.Y, alongX ? bubble.m_tail!.ScreenRect.Center.X : bubble.m_tail!.ScreenRect.Center.Y, 1.5f);
        Assert.False(body.Overlaps(icon.ScreenRect), where + ": the bubble " + body + " covers the icon " + icon.ScreenRect);
        // The pill stands a pixel taller than the icon: a bubble touching the icon may graze it.
        var name = pill.ScreenRect;
        Assert.False(body.Overlaps(new Rect(name.X + 1f, name.Y + 1f, name.Width - 2f, name.Height - 2f)), where + ": the bubble " + body + " covers the name and countdown " + name);
        Assert.True(body.X >= 0f && body.XMax <= 1280f && body.Y >= 0f && body.YMax <= 720f, where + ": the bubble " + body + " leaves the window");
    }

    /// <summary>
    /// The window has free pixels to the right of the target but the layout does not, so a
    /// placement measured against the window would put the bubble out over the world.
    /// </summary>
    [Theory]
    // the side asked for by a control at the layout's right edge, in a window wider than the portrait layout
    [InlineData(BubbleAlignment.RIGHT)]
    [InlineData(BubbleAlignment.TOP)]
    [InlineData(BubbleAlignment.BOT)]
    public void In_a_wide_window_a_bubble_stands_in_the_layout_it_speaks_of_not_over_the_world_beside_it(BubbleAlignment wanted)
    {
        using var world = new ShellWorld();
        world.Host.WindowWidth = 1280;
        world.Host.WindowHeight = 720;
        world.Host.RunFrames(2);
        var overlay = world.Ui.OnboardingController;
        var canvas = UiFactory.Canvas("Edge control");
        var target = UiFactory.Element(canvas, "Minimap");
        target.Place(new Vector2(0.85f, 0.7f), Vector2.Zero, new Vector2(240f, 240f));
        overlay.Open();
        overlay.SetText("Tap here to see the whole circuit from above.", false, target, wanted, null, false, 0.03f, 0);
        world.Host.RunFrames(3);

        var body = overlay.BubblesManager!.Shown!.rt!.ScreenRect;
        var layout = world.Host.Runtime.ScreenSpace.Canvas;
        Assert.True(body.X >= layout.X - 0.5f && body.XMax <= layout.XMax + 0.5f, wanted + ": the bubble " + body + " leaves the layout " + layout);
        Assert.False(body.Overlaps(target.ScreenRect), wanted + ": the bubble " + body + " covers its target " + target.ScreenRect);
    }

    /// <summary>
    /// Clearing the lower third passes 0.67 to HideTop, the share kept dark from the top, so the
    /// dark starts at 0.33 x 720 = 237.6 pixels. That lower edge is compared to the nearest whole
    /// pixel, the others to a tenth.
    /// </summary>
    [Theory]
    // window, the darkening asked for (full, or the lower third left clear), what it covers (window fractions: bottom, top)
    [InlineData(1280, 720, false, 0f, 1f)]
    [InlineData(1280, 720, true, 0.33f, 1f)]
    [InlineData(563, 1400, false, 0f, 1f)]
    [InlineData(563, 1118, false, 0f, 1f)]
    public void The_darkening_reaches_the_windows_edges_beside_a_layout_narrower_or_shorter_than_the_window(int width, int height, bool lowerThirdClear, float bottom, float top)
    {
        using var world = new ShellWorld();
        world.Host.WindowWidth = width;
        world.Host.WindowHeight = height;
        var overlay = world.Ui.OnboardingController;
        overlay.Open();
        if (lowerThirdClear)
        {
            overlay.HideTop(0.67f);
        }

        world.Host.RunFrames(2);

        var dark = overlay.m_background!.ScreenRect;
        Assert.Equal(0f, dark.X, 1);
        Assert.Equal(width, dark.XMax, 1);
        Assert.Equal(bottom * height, dark.Y, 0);
        Assert.Equal(top * height, dark.YMax, 1);
    }
}
