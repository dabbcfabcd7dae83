/*
 * Queues boosters and loose cards on the pack-opening panel and checks what it reveals, counts,
 * lays out and opens when it closes. A booster is credited, queued, torn open by a tap on the pack
 * and then tapped through card by card to a lay-out; loose cards are credited by the queueing call
 * and need no pack. TapAction tells what the next tap will do, and the helpers run frames until it
 * has the value they need. Time passes only when a test runs frames or seconds, so waits decide
 * which moment of an animation is checked.
 */
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Packs;

/// <summary>The pack-opening screen over the headquarters' shell, driven by taps on its pack and its tap button.</summary>
[Collection(BackendCollection.Name)]
public sealed class PackOpeningTests
{
    private sealed class PackWorld : IDisposable
    {
        /// <summary>
        /// The tutorial counts as done by default, and the reveal order checked further down
        /// belongs to that state.
        /// </summary>
        public PackWorld(TutorialState state = TutorialState.DONE)
        {
            Shell = new ShellWorld(state);
            Panel = Shell.Ui.PackOpeningPanel;
        }

        public ShellWorld Shell { get; }

        public PackOpeningPanel Panel { get; }

        public void Seconds(double seconds) => Shell.Host.RunSeconds(seconds);

        /// <summary>Waits for the pack's intro, then taps the pack.</summary>
        public void TapPack()
        {
            Seconds(CardsPack.IntroLength + 0.1);
            Shell.Tap("PackPicture");
        }

        /// <summary>Waits until the tap button listens, then taps it.</summary>
        public void Tap()
        {
            // Gives up after 300 frames and taps anyway, so a screen that never listens ends in a
            // failed assertion and not in an endless loop.
            for (var i = 0; i < 300 && Panel.TapAction == "None"; i++)
            {
                Shell.Host.RunFrames(1);
            }

            Shell.Tap("TapButton");
        }

        /// <summary>A booster of these ids, credited as the booster service does, with its pack tapped open.</summary>
        public void OpenBooster(params int[] ids)
        {
            // Queueing a booster does not credit its cards. The test with ten copies relies on
            // this: its count is 10 after the showing, not 20.
            BundleService.CreditCards(ids);
            Panel.AddBoosterToQueue(ids, "GOLD");
            TapPack();
        }

        public void Dispose() => Shell.Dispose();
    }

    [Fact]
    public void TenCopiesOfOneCardShowOneCardCountingToTenRevealedWithoutATap()
    {
        using var w = new PackWorld();
        w.OpenBooster([.. Enumerable.Repeat(4010, 10)]);
        // Long enough for the tear, the reveal and the count up to ten to finish.
        w.Seconds(CardsPack.TearLength + 3);

        var shown = Assert.Single(w.Panel.FlippedCards);
        Assert.Equal(4010, shown.ScriptItemrewardController.Item!.id);
        // The label has a size tag in front of the number, so only its end is compared.
        Assert.EndsWith("x</size>10", shown.ScriptItemrewardController.cardCount!.Text);
        Assert.Equal(10, w.Shell.World.Users.GetInventoryItem(4010)!.count);
        Assert.Equal("SplitCards", w.Panel.TapAction);

        // One reveal in this showing: the next tap closes the entry at once, no lay-out.
        w.Tap();
        Assert.False(w.Panel.IsOpen);
        Assert.False(QueueSystemResources.Instance!.PauseCurrenciesAnim);
    }

    [Theory]
    [InlineData(Game.Progression.Screens.RacePassPopup.TemplateName)]
    [InlineData(Game.Progression.Screens.QuestsPopup.TemplateName)]
    public void A_booster_claimed_in_a_popup_that_stays_open_is_opened_over_it(string template)
    {
        using var w = new PackWorld();
        // The race pass and the challenges stay open under the cards their claims draw.
        Assert.NotNull(PopupController.Ensure().OpenPanel(template, false, true, true));
        // Lets the popup come up before the pack screen opens over it; both are expected to be
        // present at the end.
        w.Shell.Host.RunFrames(30);

        w.OpenBooster(4010, 4011);
        w.Seconds(CardsPack.TearLength + 3);

        Assert.NotEmpty(w.Panel.FlippedCards);
        Assert.True(PopupController.Instance!.IsShown, "the popup waits under the cards");
    }

    // The bench taps as soon as the screen takes a tap: the card before was still being revealed,
    // grew back to full size under the next one and showed its new-card badge past its corner.
    [Fact]
    public void A_card_tapped_past_during_its_reveal_shrinks_away_under_the_next()
    {
        using var w = new PackWorld();
        w.OpenBooster(3001, 3002, 3003, 4011, 4010);
        // Stops at the first frame with a flipped card, so the tap that follows falls into that
        // card's reveal.
        for (var i = 0; i < 200 && w.Panel.FlippedCards.Count == 0; i++)
        {
            w.Shell.Host.RunFrames(1);
        }

        // The next card is asked for as soon as the screen takes a tap, while the first one turns.
        w.Tap();
        w.Seconds(1);
        Assert.Equal(2, w.Panel.FlippedCards.Count);

        // FlippedCards lists the newest card first, so the second element is the one that was
        // tapped past.
        var (current, before) = (w.Panel.FlippedCards.First(), w.Panel.FlippedCards.Skip(1).First());
        Assert.True(before.SceneObject.Transform.LocalScale.X < 0.01f, $"the card before stands at scale {before.SceneObject.Transform.LocalScale.X}");
        Assert.True(current.SceneObject.Transform.LocalScale.X > 0.9f);
    }

    // Tapped past as soon as the screen takes a tap, a card's reveal stopped before its count ran, and
    // the lay-out showed "x0" under every card but the last.
    [Fact]
    public void CardsTappedPastDuringTheirRevealShowTheirCopiesInTheLayOut()
    {
        using var w = new PackWorld();
        int[] ids = [3001, 3001, 3002, 4010, 4010, 4010];
        w.OpenBooster(ids);
        // Six ids make three different cards: the first two taps bring the second and third card,
        // and the last asks for the lay-out.
        for (var i = 0; i < 3; i++)
        {
            w.Tap();
        }

        // WaitFor returns the action it stopped at, so a timeout shows up here as the wrong name.
        Assert.Equal("CloseRewards", WaitFor(w, "CloseRewards"));
        // ToDictionary throws on a repeated key, so this also fails if one id is laid out twice.
        var counts = w.Panel.arrival!.SceneObject.GetComponentsInChildren<ItemRewardController>(includeInactive: true)
            .ToDictionary(c => c.Item!.id, c => c.cardCount!.Text);
        Assert.Equal(3, counts.Count);
        foreach (var (id, copies) in new[] { (3001, 2), (3002, 1), (4010, 3) })
        {
            Assert.True(counts[id].EndsWith("x</size>" + copies, StringComparison.Ordinal), id + " shows " + counts[id]);
        }
    }

    [Fact]
    public void TwoQueuedEntriesChainWithoutClosingAndKeepCounting()
    {
        using var w = new PackWorld();
        BundleService.CreditCards([4010, 3003]);
        w.Panel.AddBoosterToQueue([4010, 3003], "GOLD");
        w.Panel.AddIndividualCardsToQueue([5001]);
        // The first entry leaves the queue as soon as it is shown, so only the loose card is still
        // waiting.
        Assert.Equal(1, w.Panel.Queued);
        w.TapPack();
        w.Tap();              // second card
        w.Tap();              // lay-out
        Assert.Equal("NextBooster", WaitFor(w, "NextBooster"));
        w.Tap();              // the loose card comes, revealed at once
        w.Seconds(2);
        Assert.True(w.Panel.IsOpen);
        // The total runs on across chained entries, two from the pack and one loose card, whereas
        // FlippedCards holds just the current entry's card.
        Assert.Equal(3, w.Panel.numberOfCards);
        Assert.Equal(5001, Assert.Single(w.Panel.FlippedCards).ScriptItemrewardController.Item!.id);
    }

    /// <summary>
    /// The two sets differ only by 5001, which puts them on either side of the limit between six
    /// and seven cards.
    /// </summary>
    public static TheoryData<int[], bool> LayoutCases => new()
    {
        { [1014, 3001, 3002, 3003, 4011, 4010, 5001], true },
        { [1014, 3001, 3002, 3003, 4011, 4010], false },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void SevenLaidOutCardsScrollAndSixDoNot(int[] ids, bool scrolls)
    {
        using var w = new PackWorld();
        w.OpenBooster(ids);
        // The ids are all different, so each has a card of its own. The first is revealed without
        // a tap, which leaves one tap fewer than there are ids; the tap after the loop opens the
        // lay-out.
        for (var i = 1; i < ids.Length; i++)
        {
            w.Tap();
        }

        w.Tap();
        w.Seconds(1);
        Assert.Equal(scrolls, w.Panel.scroll!.Enabled);
        Assert.Equal(ids.Length, w.Panel.arrival!.SceneObject.GetComponentsInChildren<CardAnimController>(includeInactive: true).Length);
    }

    [Fact]
    public void TheTapHintOverLaidOutCardsLeavesEveryCardAndCountUncovered()
    {
        using var w = new PackWorld();
        int[] ids = [1014, 3001, 3002, 3003, 4011, 4010];
        w.OpenBooster(ids);
        // As many taps as cards: five bring the remaining cards and the sixth the lay-out.
        for (var i = 0; i < ids.Length; i++)
        {
            w.Tap();
        }

        Assert.Equal("CloseRewards", WaitFor(w, "CloseRewards"));
        w.Seconds(1);
        var hint = w.Panel.hint!;
        Assert.NotEmpty(hint.Text);
        var box = hint.RectTransform.ScreenRect;
        // The preferred size is in the hint's own units and is scaled to the screen by the ratio
        // of the two widths. A box 300 wide on screen for a local width of 600 would halve it.
        var written = hint.Layout().PreferredSize * (box.Width / hint.RectTransform.Rect.Width);
        // Uses the area of the written text, centred in the hint's box, because the box itself may
        // be larger and overlap cards without hiding anything.
        var text = new Engine.Rect(box.Center.X - (written.X / 2f), box.Center.Y - (written.Y / 2f), written.X, written.Y);
        // Only active card faces and count holders matter; their names and areas are collected so
        // that a failure says what is covered.
        var covered = w.Panel.arrival!.SceneObject.GetComponentsInChildren<Engine.Ui.RectTransform>()
            .Where(r => r.SceneObject.Name is "CountHolder" or "Face" && r.SceneObject.ActiveInHierarchy && r.ScreenRect.Overlaps(text))
            .Select(r => r.SceneObject.Name + " " + r.ScreenRect).ToList();
        Assert.True(covered.Count == 0, "the hint " + text + " covers " + string.Join(", ", covered));
    }

    [Fact]
    public void AfterTheTutorialTheCommonCardComesFirstAndTheBlueprintLast()
    {
        using var w = new PackWorld();
        w.OpenBooster(3002, 4010, 1014);
        w.Tap();
        w.Tap();
        // Reversed because the newest card comes first. The queued order 3002, 4010, 1014 must
        // come out as 4010, 3002, 1014.
        var order = w.Panel.FlippedCards.Reverse().Select(c => c.ScriptItemrewardController.Item!.id).ToArray();
        Assert.Equal([4010, 3002, 1014], order);
    }

    [Fact]
    public void EmptyEntriesAreSkippedAndTheScreenIsGivenBack()
    {
        using var w = new PackWorld();
        // Blackens the screen and marks gains as busy beforehand, so the checks below prove that
        // an empty entry releases both although nothing was shown.
        FaderManager.Instance.SetBlack();
        BundleService.SetGainsBusy(true);
        w.Panel.AddBoosterToQueue([], "GOLD");
        Assert.False(w.Panel.IsOpen);
        Assert.Null(w.Panel.currentBooster);
        Assert.False(QueueSystemResources.Instance!.PauseCurrenciesAnim);
        Assert.Equal(0f, FaderManager.Instance.m_fader!.Color.A);

        // An empty entry between two others is dropped; the second real one still comes.
        w.OpenBooster(4010);
        w.Panel.AddBoosterToQueue([], "GOLD");
        w.Panel.AddIndividualCardsToQueue([3003]);
        // 4010 is on screen and the empty entry is gone, which leaves only 3003 in the queue.
        Assert.Equal(1, w.Panel.Queued);
    }

    [Fact]
    public void OpenBoosterQuestsAdvanceForPacksOnly()
    {
        using var w = new PackWorld();
        var before = QuestsService.Instance.ObjectiveProgress(PackOpeningPanel.OpenBoosterObjective);
        // Loose cards must leave the objective where it was; their showing is then closed, so the
        // booster starts on a free screen.
        w.Panel.AddIndividualCardsToQueue([4010]);
        Assert.Equal(before, QuestsService.Instance.ObjectiveProgress(PackOpeningPanel.OpenBoosterObjective));
        w.Seconds(2);
        w.Tap();
        Assert.False(w.Panel.IsOpen);
        w.Panel.AddBoosterToQueue([4010], "GOLD");
        // Progress moves when the booster is queued, before its pack has been tapped.
        Assert.Equal(before + 1, QuestsService.Instance.ObjectiveProgress(PackOpeningPanel.OpenBoosterObjective));
    }

    [Fact]
    public void LooseCardsAreCreditedWhenQueuedAndOpenTheScreenWithoutAPack()
    {
        using var w = new PackWorld();
        w.Panel.AddIndividualCardsToQueue([(CardFixtureCard(3003), 2), (CardFixtureCard(4010), 1)]);
        Assert.True(w.Panel.IsOpen);
        Assert.False(w.Panel.pack!.SceneObject.ActiveSelf);
        // Read before any further frame is run: the queueing call itself has credited both copies.
        Assert.Equal(2, w.Shell.World.Users.GetInventoryItem(3003)!.count);
        w.Seconds(2);
        // Two different cards were queued, but the second waits for a tap.
        Assert.Single(w.Panel.FlippedCards);
    }

    [Fact]
    public void ResearchedCardsAreRevealedOnThePackScreen()
    {
        using var w = new PackWorld();
        Hq.Buildings.ResearchPanelController.AddIndividualCardsToQueue([3003, 3003]);
        Assert.True(w.Panel.IsOpen);
        Assert.Equal(2, w.Shell.World.Users.GetInventoryItem(3003)!.count);
        w.Seconds(2);
        // Two equal ids share one card that counts to 2, as in a booster.
        Assert.EndsWith("x</size>2", Assert.Single(w.Panel.FlippedCards).ScriptItemrewardController.cardCount!.Text);
    }

    [Fact]
    public void TheRarityBurstOfAnEpicCardPlaysInItsColour()
    {
        using var w = new PackWorld();
        w.OpenBooster(3002);
        // The wait has to end while both bursts are running, since their state and the number of
        // live sprites are read at that moment.
        w.Seconds(CardsPack.TearLength + 1.2);
        Assert.True(w.Panel.rarityFX1!.IsPlaying);
        Assert.True(w.Panel.rarityFX2!.IsPlaying);
        Assert.Equal(40, w.Panel.rarityFX1.LiveSprites);
    }

    [Fact]
    public void ATapBeforeTheRevealEndsShrinksThePreviousCardWithoutItsBurst()
    {
        using var w = new PackWorld();
        BundleService.CreditCards([3002, 4010]);
        w.Panel.AddBoosterToQueue([3002, 4010], "GOLD");
        w.TapPack();
        // At 0.35 s after the tear the first card is still being revealed. The check before the
        // tap confirms it; with a finished reveal the test would show nothing.
        w.Seconds(CardsPack.TearLength + 0.35);
        var first = w.Panel.FlippedCards.Single();
        Assert.True(first.IsPlaying);
        w.Tap();
        Assert.False(first.IsPlaying);
    }

    /// <summary>
    /// The sign-in comes up only if it is asked for and the user is not signed in. In the second
    /// row it is asked for but already done, so the rating takes its place.
    /// </summary>
    public static TheoryData<bool, bool, bool, string?> ClosingCases => new()
    {
        // sign-in asked, already signed in, rate-us asked, popup opened at close
        { true, false, false, "KorvaneSignInPopup" },
        { true, true, true, "RateUs" },
        { false, false, true, "RateUs" },
        { false, false, false, null },
    };

    [Theory]
    [MemberData(nameof(ClosingCases))]
    public void TheCloseOffersTheSignInOnceOrTheRating(bool askSignIn, bool signedIn, bool rateUs, string? popup)
    {
        using var w = new PackWorld();
        // All three conditions are set before the card is queued, so they are in place when the
        // tap closes the screen.
        Pitlane.Game.Race.Model.SceneTransitionController.Instance.ShouldOpenConnect = askSignIn;
        w.Shell.User.kVAuthentified = signedIn;
        w.Panel.openRateUs = rateUs;
        w.Panel.AddIndividualCardsToQueue([4010]);
        w.Tap();
        Assert.False(w.Panel.IsOpen);
        // Gives null both when there is no popup controller and when it shows nothing, which is
        // what the last row expects.
        var open = PopupController.Instance is { IsShown: true } host ? host.lastOpenedPanel : null;
        Assert.Equal(popup, open);
        if (popup == "KorvaneSignInPopup")
        {
            // The offer is recorded as seen and its request cleared, so the next close does not
            // repeat it.
            Assert.Equal(1, LocalSettingsKeys.KorvaneConnectSeen.Get());
            Assert.False(Pitlane.Game.Race.Model.SceneTransitionController.Instance.ShouldOpenConnect);
        }

        if (popup == "RateUs")
        {
            Assert.Contains("RateUsReward", w.Shell.User.reachedMilestones!);
            Assert.False(w.Panel.openRateUs);
        }
    }

    /// <summary>
    /// Runs at most 300 frames and returns whatever action is current then, leaving it to the
    /// caller to compare.
    /// </summary>
    private static string WaitFor(PackWorld w, string action)
    {
        for (var i = 0; i < 300 && w.Panel.TapAction != action; i++)
        {
            w.Shell.Host.RunFrames(1);
        }

        return w.Panel.TapAction;
    }

    /// <summary>
    /// Looks the card up in the database and not in the inventory, as it need not be owned before
    /// it is queued.
    /// </summary>
    private static Item CardFixtureCard(int id) => DatabaseService.Instance.GetItemFromDB(id)!;
}
