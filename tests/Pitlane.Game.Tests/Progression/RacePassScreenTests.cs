/*
 * Opens the race pass popup in a simulated shell and checks its ladder, claims, marker, tier offer
 * and automatic scroll. Most tests go through Open, which sets the player's points, hands
 * RacePassService a ladder made by Steps and opens the popup through PopupController. The season
 * test loads through the fake server instead, so its data arrives only when DeliverReplies is
 * called. Services and popups are reached by static lookup, so a ShellWorld has to be created
 * before anything else and lives until the test ends.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Progression;
using Pitlane.Game.Progression.Screens;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Progression;

/// <summary>The race pass screen's marker, its tier offer and the scroll to the player.</summary>
[Collection(BackendCollection.Name)]
public sealed class RacePassScreenTests
{
    /// <summary>
    /// Steps are numbered from 0, so the last regular one is 23; the expected values for tiers 22,
    /// 23 and beyond in the theories below all hang on this count.
    /// </summary>
    private const int Regular = 24;

    /// <summary>
    /// Builds fresh nodes on every call, because a JsonNode can have only one parent and the free
    /// and paid arrays go into the same object. The prefix keeps ids apart: "F" gives F0 to F23.
    /// </summary>
    private static JsonArray Steps(string prefix) =>
        new([.. Enumerable.Range(0, Regular).Select(i => (JsonNode?)new JsonObject { ["id"] = prefix + i, ["stepNumber"] = i, ["reward"] = "CASH", ["rewardId"] = "", ["rewardCount"] = 100 })]);

    /// <summary>
    /// Points and ladder are set before the popup opens, so its first layout already has them. The
    /// 10 extra points put the player just inside the tier instead of on its boundary. The popup is
    /// looked up only after three frames.
    /// </summary>
    private static RacePassPopup Open(ShellWorld world, int tier)
    {
        world.User.totalRacePoints = (tier * RacePassService.pointsToStep) + 10;
        RacePassService.Instance.Read(new JsonObject { ["freeSteps"] = Steps("F"), ["paidSteps"] = Steps("P") });
        PopupController.Ensure().OpenPanel(RacePassPopup.TemplateName, false, true, true);
        world.Host.RunFrames(3);
        return Objects.FindFirst<RacePassPopup>()!;
    }

    /// <summary>
    /// Only installs the server's answer: nothing changes until something requests LoadRacePass and
    /// the reply is delivered. The season's end is sent as milliseconds since the Unix epoch, and
    /// the season number goes into the step ids (RP1-F0, RP2-P0) so that a leftover step gives
    /// itself away.
    /// </summary>
    private static void Season(ShellWorld world, int season, DateTime end, int tier) =>
        world.World.Server.Answer = request => FakeServer.ServiceIdOf(request) == "LoadRacePass"
            ? FakeServer.Ok(new JsonObject
            {
                ["freeSteps"] = Steps("RP" + season + "-F"), ["paidSteps"] = Steps("RP" + season + "-P"),
                ["seasonEnd"] = (end - DateTime.UnixEpoch).TotalMilliseconds,
                ["progression"] = new JsonObject { ["totalRacePoints"] = (tier * RacePassService.pointsToStep) + 10 },
            })
            : FakeServer.Ok();

    // Past the turn the ladder went on offering last season's tiers and their claims, which the
    // backend refuses, until the headquarters' buttons happened to ask again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_the_season_turns_the_ladder_offers_only_the_new_seasons_tiers(bool openBeforeTheTurn)
    {
        using var world = new ShellWorld();
        // Read from the game's own clock, so that the 21 seconds added to the world's clock below
        // carry it past this moment.
        var turn = Game.Clock.TimeService.Instance.GetTime().AddSeconds(20);
        Season(world, 1, turn, 20);
        RacePassService.Instance.Load();
        // Replies wait until they are delivered; without this the popup would open with no season
        // 1 to show.
        world.World.Server.DeliverReplies();
        RacePassPopup? popup = null;
        if (openBeforeTheTurn)
        {
            PopupController.Ensure().OpenPanel(RacePassPopup.TemplateName, false, true, true);
            world.Host.RunFrames(3);
            popup = Objects.FindFirst<RacePassPopup>()!;
            world.Host.RunSeconds(3f);
            Assert.All(popup.ShownSteps, id => Assert.StartsWith("RP1-", id, StringComparison.Ordinal));
            // Makes sure there are old claims to withdraw, or the check after the turn would pass
            // on an empty list.
            Assert.NotEmpty(popup.OfferedClaims);
        }

        // Installed before the clock moves, so a request set off by the turn already gets season
        // 2, whose end lies 28 days further on.
        Season(world, 2, turn.AddDays(28), 0);
        world.Clock.ElapsedMs += 21_000;
        if (!openBeforeTheTurn)
        {
            PopupController.Ensure().OpenPanel(RacePassPopup.TemplateName, false, true, true);
        }

        // One frame runs with the new reply still undelivered: in that gap last season's claims
        // must already be gone.
        world.Host.RunFrames(1);
        popup ??= Objects.FindFirst<RacePassPopup>()!;
        Assert.DoesNotContain(popup.OfferedClaims, id => id.StartsWith("RP1-", StringComparison.Ordinal));
        world.World.Server.DeliverReplies();
        world.Host.RunFrames(2);

        Assert.Equal(2 * Regular, popup.ShownSteps.Count);
        Assert.All(popup.ShownSteps, id => Assert.StartsWith("RP2-", id, StringComparison.Ordinal));
        // With tier 0 and 10 points only step 0 is reached, once on the free side and once on the
        // paid one. The ids are sorted because their order is not what is tested.
        Assert.Equal(["RP2-F0", "RP2-P0"], popup.OfferedClaims.Order());
        // The list had gone down to tier 20; the new season's marker is at the top.
        world.Host.RunSeconds(3f);
        Assert.Equal(1f, popup.SceneObject.GetComponentInChildren<Engine.Ui.ScrollRect>()!.VerticalNormalizedPosition, 0.02f);
    }

    [Fact]
    public void Every_reward_text_fits_its_box_clear_of_the_claim_button()
    {
        using var world = new ShellWorld();
        // The longest reward names beside a claim button: a booster and a card count.
        static JsonArray Rewards(string prefix) => new([.. Enumerable.Range(0, Regular).Select(i => (JsonNode?)new JsonObject
        {
            // The kind repeats every three steps and the id every two, so six steps cover all
            // pairs: step 1 is 1,250,000 CASH with PLATINIUM, step 3 a BOOSTER with PLATINIUM,
            // step 5 an ITEM with PLATINIUM.
            ["id"] = prefix + i, ["stepNumber"] = i, ["reward"] = (i % 3) switch { 0 => "BOOSTER", 1 => "CASH", _ => "ITEM" },
            ["rewardId"] = (i % 2) == 0 ? "DEFAULT" : "PLATINIUM", ["rewardCount"] = i % 3 == 1 ? 1_250_000 : 12,
        })]);
        // Open is not used here because it would read its own plain cash ladder over these
        // rewards.
        world.User.totalRacePoints = (22 * RacePassService.pointsToStep) + 10;
        RacePassService.Instance.Read(new JsonObject { ["freeSteps"] = Rewards("F"), ["paidSteps"] = Rewards("P") });
        PopupController.Ensure().OpenPanel(RacePassPopup.TemplateName, false, true, true);
        world.Host.RunFrames(3);
        var popup = Objects.FindFirst<RacePassPopup>()!;

        var checkedRewards = 0;
        foreach (var text in popup.SceneObject.GetComponentsInChildren<Engine.Ui.Label>().Where(l => l.Name == "Text" && l.Transform.Parent?.SceneObject.Name == "Reward"))
        {
            // The button is looked up beside the text under the same Reward object, so a reward
            // without one fails here instead of being skipped.
            var claim = text.Transform.Parent!.Find("Claim")!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!;
            Assert.False(text.Layout().Overflows, text.Text);
            // Measured in the screen's own units, whatever the window's scale.
            var scale = text.RectTransform.ScreenRect.Width / text.RectTransform.Rect.Width;
            // The gap runs from the text box's right edge to the button's left edge. A box 300
            // units wide drawn 150 pixels wide gives a scale of 0.5, so 6 pixels on screen count
            // as the required 12 units.
            Assert.True((claim.ScreenRect.XMin - text.RectTransform.ScreenRect.XMax) / scale >= 12f, text.Text);
            checkedRewards++;
        }

        // A renamed object would leave the loop with nothing to do and the test green; two rewards
        // on 24 rows make 48.
        Assert.True(checkedRewards >= 2 * Regular, "every row's two rewards are measured");
    }

    // "RÉCUPÉRER" ran out of the rows' claim buttons at their least size. Capitals of the game's
    // font are wider than the windowless run measures them, so the word must keep to about its
    // full size here to fit in a window.
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_claim_button_word_fits_inside_its_button_in_the_language(string language)
    {
        using var world = new ShellWorld();
        using var texts = new Foundation.ShippedTexts(language);
        var popup = Open(world, 22);

        // Inactive buttons are included, so a claim that is hidden at tier 22 has its word
        // measured too.
        var claims = popup.SceneObject.GetComponentsInChildren<Engine.Ui.Button>(includeInactive: true).Where(b => b.SceneObject.Name == "Claim").ToList();
        Assert.NotEmpty(claims);
        foreach (var claim in claims)
        {
            var label = claim.SceneObject.GetComponentInChildren<Engine.Ui.Label>(includeInactive: true)!;
            // Upper-casing follows the language's culture, and the match proves that the measured
            // word is the translated one.
            Assert.Equal(Engine.Localisation.Localiser.Current.Get("RacePass.Claim").ToUpper(Engine.Localisation.Localiser.Current.Culture), label.Text);
            var layout = label.Layout();
            Assert.False(layout.Overflows, $"\"{label.Text}\" runs out of its button at {layout.FittedSize}");
            // The label shrinks its text to fit, so the overflow check alone would accept a word
            // too small to read.
            Assert.True(layout.FittedSize >= 24f, $"\"{label.Text}\" shrinks to {layout.FittedSize}");
        }
    }

    [Theory]
    // tier, marker shown, rows above it
    [InlineData(0, true, 1)]
    [InlineData(12, true, 13)]
    [InlineData(22, true, 23)]
    [InlineData(23, false, 24)]
    [InlineData(30, false, 24)]
    public void The_marker_stands_under_the_row_after_the_last_reached_one_and_goes_once_no_regular_step_is_ahead(int tier, bool shown, int rows)
    {
        using var world = new ShellWorld();
        var popup = Open(world, tier);

        Assert.Equal(shown, popup.MarkerShown);
        // The marker sits lower as its position falls: tier 12 has 13 rows above it, giving minus
        // 13 row pitches plus 5. From tier 23 on the count stays at 24, the whole ladder.
        Assert.Equal(-(rows * RacePassPopup.RowPitch) + 5f, popup.MarkerY, 0.01f);
    }

    [Theory]
    // tier, the next tier's number ("" once only the cash bank is ahead)
    [InlineData(0, "2")]
    [InlineData(22, "24")]
    [InlineData(23, "")]
    [InlineData(33, "")]
    public void The_next_tier_shows_its_number_on_a_medal_or_past_the_last_step_the_cash_banks_picture(int tier, string number)
    {
        using var world = new ShellWorld();
        var popup = Open(world, tier);

        // Steps count from 0 but are shown from 1, so the next number is the tier plus two: at
        // tier 22 the next step is 23, shown as 24. At tier 23 no step is left.
        Assert.Equal(number, popup.NextNumber);
        var bank = SpritePackerService.Instance.GetSprite(RacePassPopup.BankSprite);
        // Past the last step the medal was a bare green disc with nothing on it.
        Assert.Equal(number.Length == 0, ReferenceEquals(bank, popup.NextMedalSprite));
        // Were the bank's sprite missing, two nulls would count as the same reference above, so
        // the picture must also exist.
        Assert.NotNull(popup.NextMedalSprite);
    }

    [Fact]
    public void The_markers_tag_hides_the_bars_left_end_and_the_bar_spans_the_rows_only()
    {
        using var world = new ShellWorld();
        var popup = Open(world, 12);
        var marker = Objects.FindByName("Progress Marker", includeInactive: true)!;
        var bar = marker.Transform.Find("Bar")!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var tag = marker.Transform.Find("Tag")!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var row = Objects.FindByName("Step 12", includeInactive: true)!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;

        // The hundredth added here and below only absorbs float rounding.
        Assert.True(tag.XMin <= bar.XMin + 0.01f, $"tag from {tag.XMin}, bar from {bar.XMin}");
        Assert.InRange(bar.XMin, row.XMin - 0.01f, row.XMax);
        Assert.InRange(bar.XMax, row.XMin, row.XMax + 0.01f);
    }

    [Fact]
    public void Only_the_next_tier_is_offered_for_its_price_and_once_bought_the_marker_slides_one_row_down()
    {
        using var world = new ShellWorld();
        world.User.SetCurrency("HARD", 150);
        var popup = Open(world, 5);
        var before = popup.MarkerY;
        // The reply carries the new points total, tier 6 plus 10, and it is this total that moves
        // the marker after the purchase.
        world.World.Server.Answer = request => request.Attributes.GetString(ScriptRequest.ServiceIdKey) == "BuyTier"
            ? FakeServer.Ok(new JsonObject { ["progression"] = new JsonObject { ["totalRacePoints"] = (6 * RacePassService.pointsToStep) + 10 } })
            : FakeServer.Ok();

        // The argument is the number shown on the step, not the tier: from tier 5 the next one is
        // 7, so 8 and 6 must both be ignored.
        popup.OpenTierPurchasePopup(5 + 3);
        popup.OpenTierPurchasePopup(5 + 1);
        Assert.False(popup.TierOfferShown);
        var hostQuit = PopupController.Instance!.QuitButton!.SceneObject;
        Assert.True(hostQuit.ActiveSelf);
        popup.OpenTierPurchasePopup(5 + 2);
        Assert.True(popup.TierOfferShown);
        // Only the offer's own cross shows over its mask; the pass's comes back once the offer is gone.
        Assert.False(hostQuit.ActiveSelf);
        Assert.Equal(1, popup.numberOfTiers);
        Assert.StartsWith("100 ", popup.TierOfferPrice, StringComparison.Ordinal);

        world.Tap("Confirm", Objects.FindByName("RacePassTierSkip", includeInactive: true)!);
        // The offer closes on the tap itself, while the purchase is still waiting for its reply.
        Assert.False(popup.TierOfferShown);
        Assert.True(hostQuit.ActiveSelf);
        Assert.Equal(1, world.World.Server.Count("BuyTier"));
        world.World.Server.DeliverReplies();
        world.Host.RunFrames(40);
        // Taken 40 frames after the reply, while the slide is still under way. It must be at least
        // one unit from both ends, so a marker that jumps, or has not started, fails.
        var midway = popup.MarkerY;
        world.Host.RunFrames(60);

        Assert.InRange(midway, before - RacePassPopup.RowPitch + 1f, before - 1f);
        Assert.Equal(before - RacePassPopup.RowPitch, popup.MarkerY, 0.01f);
    }

    [Fact]
    public void The_tier_offer_short_of_credits_buys_nothing()
    {
        using var world = new ShellWorld();
        // One credit below the price of 100.
        world.User.SetCurrency("HARD", 99);
        var popup = Open(world, 5);

        popup.OpenTierPurchasePopup(7);
        world.Tap("Confirm", Objects.FindByName("RacePassTierSkip", includeInactive: true)!);

        Assert.Equal(0, world.World.Server.Count("BuyTier"));
    }

    [Fact]
    public void The_not_enough_popup_over_the_pass_is_seen_alone_and_uncovers_the_pass_when_it_goes()
    {
        using var world = new ShellWorld();
        world.User.SetCurrency("HARD", 40);
        var popup = Open(world, 22);
        var host = PopupController.Instance!;
        // What the interface drew with any opacity, spaces left out.
        static string Drawn() => new([.. Engine.Ui.UiSystem.Latest!.DrawList.Commands.SelectMany(c => c.Glyphs)
            .Where(g => g.Color.A > 0.01f && !char.IsWhiteSpace((char)g.Codepoint)).Select(g => (char)g.Codepoint)]);

        // 40 credits do not cover the offer, so confirming it brings up the shortage popup instead
        // of a purchase.
        popup.OpenTierPurchasePopup(22 + 2);
        world.Tap("Confirm", Objects.FindByName("RacePassTierSkip", includeInactive: true)!);
        world.Host.RunFrames(3);
        var notEnough = Objects.FindFirst<Hq.Shop.NotEnoughCurrencyPopup>()!;

        // The pass stays active while covered, so its state says nothing about visibility; the
        // drawn glyphs have to tell.
        Assert.True(popup.SceneObject.ActiveSelf, "the pass stays open under it");
        Assert.Contains("Popup.NotEnoughCurrency", Drawn(), StringComparison.Ordinal);
        Assert.DoesNotContain("RACEPASS.CASHBANK", Drawn(), StringComparison.Ordinal);
        // Both popups share the host's frame, which takes the size of the one in front and must go
        // back to the pass's size afterwards.
        Assert.Equal(notEnough.FrameSize, host.m_popupRect!.SizeDelta);

        notEnough.SceneObject.SetActive(false);
        world.Host.RunFrames(2);

        Assert.Contains("RACEPASS.CASHBANK", Drawn(), StringComparison.Ordinal);
        Assert.Equal(popup.FrameSize, host.m_popupRect!.SizeDelta);
    }

    [Fact]
    public void The_list_scrolls_to_the_marker_by_itself_and_a_touch_stops_it_at_once()
    {
        using var world = new ShellWorld();
        var popup = Open(world, 12);
        var scroll = popup.SceneObject.GetComponentInChildren<Engine.Ui.ScrollRect>(includeInactive: true)!;
        Assert.True(popup.AutoScrolling);
        var top = scroll.VerticalNormalizedPosition;
        world.Host.RunFrames(30);
        var moving = scroll.VerticalNormalizedPosition;
        // The normalised position is 1 at the top and falls as the list goes down.
        Assert.True(moving < top, "the list moves down towards tier 12");

        world.Host.ScriptedInput.Tap(new System.Numerics.Vector2(5f, 5f));
        world.Host.RunFrames(2);
        // Read two frames after the tap, once the touch has been handled. The next 30 frames are
        // as many as moved the list before, so a scroll still running would show.
        var stopped = scroll.VerticalNormalizedPosition;
        world.Host.RunFrames(30);

        Assert.False(popup.AutoScrolling);
        Assert.Equal(stopped, scroll.VerticalNormalizedPosition, 0.001f);
    }
}
