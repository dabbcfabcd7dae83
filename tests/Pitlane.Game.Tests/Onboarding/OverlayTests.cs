/*
 * Exercises the onboarding overlay: its darkened background, speech bubbles, lifted and blinking
 * elements, tap blocking and gesture hints, along with the call-to-action markers. Nearly every
 * test builds its own ShellWorld, takes the overlay from its Ui, opens it, issues commands, and
 * steps frames by hand where layout or animation has to advance before reading the scene. Closing
 * the overlay is the counterpart of all this: lifted elements return to their parents, frames die,
 * hints go inactive and pending callbacks run.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Content;
using Pitlane.Game.Tutorial;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Onboarding;

[Collection(BackendCollection.Name)]
public sealed class OverlayTests
{
    /// <summary>
    /// Each row gives an operation and the lower-left and upper-right anchors it must produce, as
    /// fractions of the screen with Y growing upward. Darkening the top 0.3, for instance, has to
    /// start at a Y of 1 - 0.3 = 0.7.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2> Darkenings => new()
    {
        { "all", Vector2.Zero, Vector2.One },
        { "left", Vector2.Zero, new Vector2(0.3f, 1f) },
        { "right", new Vector2(0.7f, 0f), Vector2.One },
        { "top", new Vector2(0f, 0.7f), Vector2.One },
        { "bot", Vector2.Zero, new Vector2(1f, 0.3f) },
        { "rect", new Vector2(0.2f, 0.1f), new Vector2(0.9f, 0.6f) },
    };

    [Theory]
    [MemberData(nameof(Darkenings))]
    public void Each_darkening_anchors_the_background_over_exactly_its_part_of_the_screen(string operation, Vector2 min, Vector2 max)
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        overlay.Open();
        // HideRect takes its edges in the order top, bottom, left, right, so 0.6, 0.1, 0.2, 0.9
        // becomes the anchors (0.2, 0.1) and (0.9, 0.6). The default arm serves the "rect" row,
        // and a misspelt operation name would land there too.
        Action darken = operation switch
        {
            "all" => overlay.HideAll,
            "left" => () => overlay.HideLeft(0.3f),
            "right" => () => overlay.HideRight(0.3f),
            "top" => () => overlay.HideTop(0.3f),
            "bot" => () => overlay.HideBot(0.3f),
            _ => () => overlay.HideRect(0.6f, 0.1f, 0.2f, 0.9f),
        };

        darken();

        var background = overlay.m_background!;
        // A zero SizeDelta means the background adds nothing to its anchors, so it covers exactly
        // the area between them at whatever screen size.
        Assert.Equal((min, max, Vector2.Zero), (background.AnchorMin, background.AnchorMax, background.SizeDelta));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void The_hosts_speeches_stand_clear_of_the_races_weather_change_in_either_language(string language)
    {
        // Merges the language's tables by key and keeps the first value of a duplicate, since
        // ToDictionary would throw on a repeated key.
        var texts = Directory.GetFiles(Path.Combine(ShippedContent.Root, "data", "Texts"), language + ".json", SearchOption.AllDirectories)
            .SelectMany(f => (JsonObject)JsonNode.Parse(File.ReadAllText(f))!)
            .GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.First().Value!.GetValue<string>());
        // The speeches come from the tutorial steps themselves, so one added there is measured as
        // well. The check that some were found keeps the loop below from passing without testing
        // anything.
        var speeches = TutorialSteps.All.SelectMany(s => s.Ops).OfType<TutorialOp.BigText>().Select(b => b.Key).ToList();
        Assert.NotEmpty(speeches);
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        overlay.Open();
        var screen = world.Host.Runtime.ScreenSpace;
        var weather = Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.WeatherChangeRect;

        foreach (var key in speeches)
        {
            overlay.SetBigText(texts[key], true, null);
            world.Host.RunFrames(2);
            // The bubble's screen rectangle is converted to reference units because the weather
            // rectangle it is compared with is given in those. Y grows upward, so the bubble's
            // lower edge must be at or above the weather's upper edge, Y + Height.
            var bubble = screen.ScreenToReference(overlay.BubblesManager!.Shown!.rt!.ScreenRect);
            Assert.True(bubble.Y >= weather.Y + weather.Height, $"{key}: the bubble reaches down to {bubble.Y}, the weather change up to {weather.Y + weather.Height}");
        }
    }

    [Fact]
    public void A_rectangle_of_no_height_darkens_nothing()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        overlay.Open();

        // Top and bottom are both 0 while left and right span the full width, which leaves a
        // background of zero height.
        overlay.HideRect(0f, 0f, 0f, 1f);

        Assert.Equal(0f, overlay.m_background!.Size.Y);
    }

    [Fact]
    public void A_lifted_list_item_keeps_its_list_still_and_goes_back_to_its_place_scale_and_index()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var list = UiFactory.Element(world.Ui, "List");
        list.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 600f));
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        var items = Enumerable.Range(0, 3).Select(i => UiFactory.Image(list, "Item " + i, Engine.Rendering.Color.White).RectTransform).ToList();
        foreach (var item in items)
        {
            item.SizeDelta = new Vector2(400f, 120f);
        }

        // A scale other than 1 shows that closing restores the item's own scale and not merely a
        // default one.
        items[1].Transform.LocalScale = new Vector3(0.9f);
        // The layout group needs frames to arrange the items before their places can be recorded
        // as the reference for the later comparisons.
        world.Host.RunFrames(2);
        var placesBefore = items.Select(i => i.CanvasPosition).ToList();
        var screenBefore = items[1].ScreenRect;
        overlay.Open();

        overlay.HighlightElement(items[1], false, false, false, false, 0f);
        world.Host.RunFrames(2);

        // With the middle item moved under the overlay, an active layout group would close the gap
        // and shift the third item. Disabling it is what holds the rest of the list in place.
        Assert.False(layout.Enabled);
        Assert.Same(overlay.Transform, items[1].Transform.Parent);
        Assert.Equal(placesBefore[2], items[2].CanvasPosition);
        Assert.Equal(screenBefore.Center.X, items[1].ScreenRect.Center.X, 1);
        Assert.Equal(screenBefore.Width, items[1].ScreenRect.Width, 1);

        overlay.Close();
        world.Host.RunFrames(2);

        Assert.True(layout.Enabled);
        Assert.Same(list.Transform, items[1].Transform.Parent);
        // Returning to the right parent is not enough: the layout orders items by sibling index,
        // so the item has to be back at index 1 between its neighbours.
        Assert.Equal(1, items[1].Transform.SiblingIndex);
        Assert.Equal(new Vector3(0.9f), items[1].Transform.LocalScale);
        Assert.Null(items[1].SceneObject.GetComponent<CanvasGroup>());
        Assert.Equal(placesBefore, items.Select(i => i.CanvasPosition));
    }

    /// <summary>
    /// The frame grows by the width on both sides of each axis, so a width of 10 adds 20 to each
    /// dimension and 24 adds 48.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(24f)]
    public void The_light_frame_is_the_element_grown_by_the_width_on_every_side_and_takes_its_picture(float width)
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Workshop").GetComponent<RectTransform>()!;
        var size = tab.Size;
        var centre = tab.ScreenRect.Center;
        overlay.Open();

        var frame = overlay.HighlightElement(tab, true, false, true, false, width);

        var frameRect = frame.GetComponent<RectTransform>()!;
        Assert.Equal(size.X + (2f * width), frameRect.Size.X, 2);
        Assert.Equal(size.Y + (2f * width), frameRect.Size.Y, 2);
        // The element becomes a child of its frame, yet its centre on screen must not move. The
        // frame's first child carries the element's sprite, and that child's own first child is
        // the glow.
        Assert.Same(frame.Transform, tab.Transform.Parent);
        Assert.Equal(centre.X, tab.ScreenRect.Center.X, 1);
        Assert.Same(tab.SceneObject.GetComponent<Image>()!.Sprite, frame.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Sprite);
        var glow = frame.Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<RectTransform>()!;
        // The glow is sized from the element alone, not from the frame's width: a 200 by 100
        // element would get a glow 150 wide and 300 high.
        Assert.Equal(new Vector2((size.X + size.Y) * 0.5f, size.X + size.Y), glow.SizeDelta);

        overlay.Close();
        Assert.False(Objects.IsAlive(frame));
    }

    [Fact]
    public void An_element_lifted_twice_is_lifted_once_and_goes_back_to_its_own_place()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Workshop").GetComponent<RectTransform>()!;
        var parent = tab.Transform.Parent;
        overlay.Open();

        overlay.HighlightElement(tab, false, false, false, false, 5f);
        // By now the element's parent is no longer its home. Recording it afresh would make Close
        // put the element back in the wrong place, so the second call must leave a single entry
        // that still knows the first parent.
        overlay.HighlightElement(tab, true, true, false, false, 5f);
        Assert.Single(overlay.highlightedElements);

        overlay.Close();
        Assert.Same(parent, tab.Transform.Parent);
    }

    [Fact]
    public void A_callback_given_with_a_text_runs_exactly_once_at_the_next_close()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var runs = 0;
        overlay.Open();

        overlay.SetText("Hello", true, null, BubbleAlignment.TOP, () => runs++, false, 0.03f, 0);
        // Replacing the text with one that has no callback neither runs nor discards the earlier
        // callback. It stays pending until the first Close, and the second Close finds nothing
        // left to run.
        overlay.SetText(string.Empty, true, null, BubbleAlignment.TOP, null, false, 0.03f, 0);
        Assert.Equal(0, runs);
        overlay.Close();
        overlay.Close();

        Assert.Equal(1, runs);
        Assert.False(overlay.IsOpen);
    }

    /// <summary>
    /// Phase counts periods. The first half stays at full alpha, 0.75 is the low point of 0.3, and
    /// 0.6 and 0.9 sit halfway at (1 + 0.3) / 2 = 0.65 on the way down and up. A phase of 1.25
    /// repeats the value of 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1f)]
    [InlineData(0.6f, 0.65f)]
    [InlineData(0.75f, 0.3f)]
    [InlineData(0.9f, 0.65f)]
    [InlineData(1.25f, 1f)]
    public void The_blink_dims_after_half_a_period_and_comes_back(float phase, float alpha)
    {
        Assert.Equal(alpha, OnboardingHighlight.BlinkAlpha(phase), 3);
    }

    [Fact]
    public void A_blinking_element_fades_through_its_canvas_group()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Shop").GetComponent<RectTransform>()!;
        overlay.Open();
        overlay.HighlightElement(tab, true, false, true, false, 12f);
        var seen = new List<float>();
        // Alpha is sampled after every frame, and the 30 frames must take in both full brightness
        // and the low point. The minimum is compared to one decimal only, as a frame need not fall
        // exactly on the lowest value.
        for (var i = 0; i < 30; i++)
        {
            world.Host.RunFrames(1);
            seen.Add(tab.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        }

        Assert.Equal(1f, seen.Max(), 3);
        Assert.Equal(0.3f, seen.Min(), 1);
    }

    [Fact]
    public void With_the_background_blocking_a_tap_on_the_lifted_button_presses_it_and_a_tap_beside_it_reaches_nothing()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Shop").GetComponent<RectTransform>()!;
        var pressed = new List<string>();
        world.Bar.TabPressed += t => pressed.Add(t.Name);
        overlay.Open();
        overlay.HighlightElement(tab, true, false, false, false, 12f);
        overlay.SetText(string.Empty, false, null, BubbleAlignment.TOP, null, false, 0.03f, 0);
        overlay.BlockRaycast(true);
        world.Host.RunFrames(2);

        // These two taps would show up in different ways if they got through: Options by opening
        // its menu, Workshop by raising TabPressed. The later tap on Shop proves that the listener
        // works and that the lifted tab lies above the blocking background.
        world.Tap("Options");
        world.Tap("Workshop");
        Assert.False(world.Ui.optionsMenu!.IsShown);
        Assert.Empty(pressed);

        world.Tap("Shop");
        Assert.Equal(["Shop"], pressed);
    }

    [Fact]
    public void Markers_of_a_second_call_replace_those_of_the_first_and_take_their_element_shape()
    {
        using var world = new ShellWorld();
        var manager = CallToActionManager.Instance;
        var shop = world.Find("Shop");
        var workshop = world.Find("Workshop");
        var bare = new SceneObject("Bare");

        manager.CreateNew([shop, workshop]);
        // The copy keeps hold of the first call's markers, since LastCreated describes the second
        // call once that has run.
        var first = manager.LastCreated.ToList();
        manager.CreateNew(workshop);
        world.Host.RunFrames(1);

        Assert.All(first, marker => Assert.False(Objects.IsAlive(marker)));
        var marker = Assert.Single(manager.LastCreated);
        // The marker sits inside its element and borrows the element's sprite as a mask, which
        // confines what the marker draws to that shape.
        Assert.Same(workshop.Transform, marker.Transform.Parent);
        Assert.Same(workshop.GetComponent<Image>()!.Sprite, marker.GetComponent<Image>()!.Sprite);
        Assert.True(marker.GetComponent<Mask>()!.UseSpriteShape);
        Assert.Equal(new Vector2(1000f, 0f), marker.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.SizeDelta);

        // An element without an Image has no sprite to borrow. It still gets its one marker, and a
        // warning goes to the engine's log.
        manager.CreateNew(bare);
        Assert.Single(manager.LastCreated);
        Assert.True(world.World.Engine.Lines.Any(l => l.Contains(CallToActionManager.MissingImageWarning, StringComparison.Ordinal)), string.Join("|", world.World.Engine.Lines.TakeLast(4)));
    }

    [Fact]
    public void The_gesture_hints_loop_while_shown_and_close_with_the_overlay()
    {
        using var world = new ShellWorld();
        var overlay = world.Ui.OnboardingController;
        var tab = world.Find("Facilities").GetComponent<RectTransform>()!;
        overlay.Open();
        overlay.ShowAnimSlide();
        overlay.ShowAnimEquipCarPart(tab);
        var hand = ShellWorld.Under(overlay.m_animSlide!, "Hand").GetComponent<RectTransform>()!;
        var card = overlay.m_animEquipCarPart!.GetComponent<EquipCardAnim>()!;
        var places = new HashSet<float>();
        var away = Vector2.Distance(card.m_image!.CanvasPosition, card.destination);
        // The hint loops, so the card may have left the tab again by the last frame. Keeping the
        // smallest distance seen catches the arrival whenever it happens.
        var nearest = away;
        for (var i = 0; i < 90; i++)
        {
            world.Host.RunFrames(1);
            places.Add(hand.AnchoredPosition.X);
            nearest = MathF.Min(nearest, Vector2.Distance(card.m_image.CanvasPosition, card.destination));
        }

        Assert.True(places.Count > 20, "the finger slides");
        // The card has to start out of arrival range, otherwise the next check would hold without
        // any movement.
        Assert.True(away > EquipCardAnim.ArrivalDistance);
        Assert.True(nearest <= EquipCardAnim.ArrivalDistance, "the card reaches the tab");

        overlay.Close();
        // Closing deactivates the hints but keeps their objects on the overlay.
        Assert.False(overlay.m_animSlide!.ActiveSelf);
        Assert.False(overlay.m_animEquipCarPart!.ActiveSelf);
    }
}
