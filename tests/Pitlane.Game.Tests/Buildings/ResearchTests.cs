/*
 * Covers research from the seated researchers to the cards it yields. UpdateBars turns the
 * researchers' stats into a duration and rarity odds, LaunchResearch stores them in a timed order,
 * and once the clock has passed its end Collect draws the cards and clears it. Some tests drive
 * the ResearchPanelController alone with cards passed in; others go through the building screen,
 * where the team is read from the user's inventory. A screen must be shown or redrawn after the
 * clock or inventory changes before its view is checked. Static hooks and the current localiser
 * are put back by the tests that replace them.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Buildings;

[Collection(BackendCollection.Name)]
public sealed class ResearchTests
{
    /// <summary>
    /// Builds an unseated researcher whose id comes from its kind, so two of the same kind share an
    /// id until Seated shifts it.
    /// </summary>
    private static Item Researcher(Subcategory kind, params (string Name, int Value)[] stats) =>
        new(InventoryItem.RESEARCH, 7000 + (int)kind, [.. stats.Select(s => new CharacterStats(s.Name, s.Value))]) { Name = "R" + kind, subcategory = kind };

    /// <summary>
    /// The base is 360 minutes and odds of 100, 0, 0. Each time cut multiplies what is left, so two
    /// of ten percent give 360 * 0.9 * 0.9 = 291.6, and stat names match in either case. Boosts of
    /// 70 and 50 leave common at 100 - 120 = -20; that is stored as it stands, while the shown odds
    /// put common at 0 and take the missing 20 from rare, 70 - 20 = 50.
    /// </summary>
    public static TheoryData<string, Item?[], double, int[], int[], int[]> Slots => new()
    {
        // what, slot cards, planned minutes, shown odds, stored rarity, blueprint counts [aero, chassis, engine]
        { "one engine researcher", [Researcher(Subcategory.RESEARCHER_ENGINE, ("time_research", 10), ("boost_rare", 20))], 324, [80, 20, 0], [80, 20, 0], [0, 0, 1] },
        { "two ten-percent cuts apply one after the other", [Researcher(Subcategory.RESEARCHER_AERO, ("time_research", 10)), Researcher(Subcategory.RESEARCHER_CHASSIS, ("TIME_RESEARCH", 10))], 291.6, [100, 0, 0], [100, 0, 0], [1, 1, 0] },
        { "a cut over 100 percent makes it due at once", [Researcher(Subcategory.RESEARCHER_AERO, ("time_research", 150))], 0, [100, 0, 0], [100, 0, 0], [1, 0, 0] },
        { "over 100 percent takes from common first", [Researcher(Subcategory.RESEARCHER_AERO, ("boost_rare", 70), ("boost_epic", 50))], 360, [0, 50, 50], [-20, 70, 50], [1, 0, 0] },
        { "a plain researcher adds stats but no card", [null, Researcher(Subcategory.RESEARCHER, ("boost_epic", 5))], 360, [95, 0, 5], [95, 0, 5], [0, 0, 0] },
    };

    /// <summary>
    /// Runs each row through the bars first and the order second, because LaunchResearch takes its
    /// figures from the last UpdateBars call.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void Researchers_set_the_time_and_the_odds(string what, Item?[] cards, double minutes, int[] shown, int[] stored, int[] counts)
    {
        _ = what;
        using var world = new FacilitiesWorld();
        var research = Objects.FindFirst<ResearchPanelController>()!;
        research.UpdateBars(cards);
        Assert.Equal(minutes, research.timer, 3);
        Assert.Equal((shown[0], shown[1], shown[2]), research.ShownOdds);
        // The bars follow the shown odds side by side along the row; a share of 0 has no bar.
        RectTransform[] bars = [research.commonBarObj!, research.rareBarObj!, research.epicBarObj!];
        // Bars are compared in the order common, rare, epic, the same as the odds arrays.
        Assert.Equal(shown.Select(v => v != 0), bars.Select(b => b.SceneObject.ActiveSelf));
        var from = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (shown[i] != 0)
            {
                // For shown odds of 0, 50, 50 the rare bar spans 0 to 0.5 and the epic one 0.5 to
                // 1. The comparison is exact, so the panel has to add up its shares in the same
                // way.
                Assert.Equal((from, from + (shown[i] / 100f)), (bars[i].AnchorMin.X, bars[i].AnchorMax.X));
            }
            from += shown[i] / 100f;
        }
        var order = research.LaunchResearch()!;
        // The order keeps the raw odds, negative share included, because RarityOfRoll works from
        // those and not from the shown ones.
        Assert.Equal(stored, order.researchRarity);
        Assert.Equal(counts, order.researchBlueprints);
        // A time cut beyond 100 percent gives 0 minutes, so that order ends at the present time,
        // never before it.
        Assert.Equal(world.Time.GetTime().AddMinutes(minutes), order.GetResoTime(), TimeSpan.FromSeconds(1));
    }

    /// <summary>
    /// Makes a researcher that counts as placed in the team: isUsed and slot have to be set
    /// together. Each one carries a rare boost of 10, so a single seated card gives odds of 90, 10,
    /// 0.
    /// </summary>
    private static Item Seated(Subcategory kind, int slot)
    {
        var card = Researcher(kind, ("boost_rare", 10));
        // Ten per slot keeps two researchers of one kind apart when they sit in different slots.
        card.id += slot * 10;
        card.slot = slot;
        card.isUsed = true;
        card.gTcategory = -1;
        return card;
    }

    // The part's words were written in English whatever the language.
    [Theory]
    [InlineData("en", "CHASSIS PART", "MOTOR PART", "AERO PART")]
    [InlineData("fr", "PIÈCE CHÂSSIS", "PIÈCE MOTEUR", "PIÈCE AÉRO")]
    public void A_blueprint_names_its_part_in_the_players_language(string language, string chassis, string engine, string aero)
    {
        using var engineScope = new Foundation.EngineScope();
        // The localiser is static and shared with other tests, so the one in place is kept here
        // and put back in the finally block even when an assertion fails.
        var before = Engine.Localisation.Localiser.Current;
        Engine.Localisation.Localiser.Current = Engine.Localisation.Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        try
        {
            Engine.Localisation.Localiser.Current.SetLanguage(language);
            var blueprint = new SceneObject("Blueprint").AddComponent<ResearchBlueprint>();
            blueprint.typeText = UiFactory.Label(UiFactory.Canvas("c"), "Type", string.Empty);
            string Part(Subcategory type)
            {
                // The label is written by ChangeCardType at the moment of the call, so the
                // language must already be set.
                blueprint.ChangeCardType(type);
                return blueprint.typeText.Text.Trim();
            }

            Assert.Equal([chassis, engine, aero], new[] { Part(Subcategory.RESEARCHER_CHASSIS), Part(Subcategory.RESEARCHER_ENGINE), Part(Subcategory.RESEARCHER_AERO) });
        }
        finally
        {
            Engine.Localisation.Localiser.Current = before;
        }
    }

    /// <summary>
    /// Follows one team through the three views: blueprints per slot before launch, running gauges,
    /// then face-down cards. Only one of the three parents may be active at a time.
    /// </summary>
    [Fact]
    public void The_research_team_shows_a_blueprint_per_part_researcher_and_face_down_cards_once_done()
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.RESEARCH] = 1, [BuildingType.RESEARCH_TEAM] = 1 });
        world.Users.BuildingSlots[BuildingType.RESEARCH] = [0, 0, 0, 0, 0, 0, 0, 0];
        // Slot 2 holds a plain researcher, which brings no part, so blueprints are expected for
        // slots 1 and 4 alone.
        world.Users.Inventory = [Seated(Subcategory.RESEARCHER_ENGINE, 1), Seated(Subcategory.RESEARCHER, 2), Seated(Subcategory.RESEARCHER_AERO, 4)];
        var screen = BuildingUIController.Instance!;
        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(2);
        ResearchPanelController research = screen.researchPanel!;
        // Sorted by slot, since a dictionary promises no order of its own.
        string[] Parts() => [.. research.blueprintsDic.OrderBy(p => p.Key).Select(p => p.Value.GetComponent<ResearchBlueprint>()!.typeText!.Text.Trim())];

        Assert.IsType<ResearchStatController>(screen.CurrentPanelController!.statController);
        Assert.Equal([1, 4], research.blueprintsDic.Keys.Order());
        Assert.Equal(["MOTOR PART", "AERO PART"], Parts());
        Assert.True(research.researchBPParent!.SceneObject.ActiveInHierarchy);

        // The engine researcher makes way for a chassis one, the aero one leaves.
        world.Users.Inventory = [Seated(Subcategory.RESEARCHER_CHASSIS, 1), Seated(Subcategory.RESEARCHER, 2)];
        // Replacing the inventory does not go through the screen, so it has to be told to rebuild
        // its information before the blueprints are read.
        screen.GenerateInformation(true);
        Assert.Equal(["CHASSIS PART"], Parts());
        // The dictionary would not reveal an old blueprint left behind in the scene, so the
        // parent's children are counted too.
        Assert.Equal(2, research.researchBPParent.Transform.ChildCount);

        var order = research.LaunchResearch()!;
        // While it runs: one entry per part the order will bring, its gauge filling with the time.
        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(2);
        Assert.Equal(ResearchView.Running, research.View);
        Assert.True(research.blueprintsParent!.ActiveInHierarchy);
        Assert.False(research.researchBPParent.SceneObject.ActiveInHierarchy);
        // The four entries exist from the start and are switched on as needed; the chassis
        // researcher is the only one bringing a part, so one is active.
        Assert.Equal([true, false, false, false], research.blueprints.Select(b => b.SceneObject.ActiveSelf));
        Assert.Equal("ResearchBuilding.RESEARCHER_CHASSIS", research.blueprints[0].cardName!.Text);
        Assert.Equal(0f, research.blueprints[0].gauge!.FillAmount, 2);
        // The timer is in minutes. With no time cut it is 360, so this moves 180 minutes on and
        // the gauge should read about a half.
        world.Advance(TimeSpan.FromMinutes(research.timer / 2));
        Assert.InRange(research.blueprints[0].gauge!.FillAmount, 0.45f, 0.55f);
        // The second half plus one minute goes past the end, to minute 361, so the order is surely
        // done.
        world.Advance(TimeSpan.FromMinutes((research.timer / 2) + 1));
        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(2);
        Assert.Equal(ResearchView.Result, research.View);
        Assert.True(research.flippedCardsParent!.ActiveInHierarchy);
        Assert.Equal([true, true, false, false], research.flippedCards.Select(c => c.ActiveSelf));
        Assert.False(research.researchBPParent.SceneObject.ActiveInHierarchy || research.blueprintsParent.ActiveInHierarchy);
        Assert.NotNull(order);
    }

    /// <summary>
    /// From launch until Collect the team must be locked, both while the research runs and while
    /// its result waits, and neither way of offering a card may get through.
    /// </summary>
    [Fact]
    public void The_research_team_takes_no_card_from_launch_to_collection()
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.RESEARCH] = 1, [BuildingType.RESEARCH_TEAM] = 1 });
        world.Users.BuildingSlots[BuildingType.RESEARCH] = [0, 0, 0, 0, 0, 0, 0, 0];
        // Seated marks a card as used, so the flag is cleared again to make this one a card still
        // waiting in the inventory.
        var waiting = Seated(Subcategory.RESEARCHER_AERO, 0);
        waiting.isUsed = false;
        world.Users.Inventory = [Seated(Subcategory.RESEARCHER_ENGINE, 1), waiting];
        var screen = BuildingUIController.Instance!;
        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(2);
        var research = screen.researchPanel!;
        var team = screen.CurrentPanelController!.departments.Single(d => d.department == BuildingType.RESEARCH_TEAM);
        // Inactive slots are included, and the array is kept, because the slots are hidden later
        // and must still be examined then.
        var slots = team.slotsParent!.GetComponentsInChildren<SlotController>(includeInactive: true);

        var cardView = new SceneObject("Card view").AddComponent<Hq.Cards.CardCanvasController>();
        cardView.item = waiting;

        // A card offered for placement makes the team's free slots blink, and the card view's equip opens swap mode.
        void Offer()
        {
            Game.Foundation.EventService.Instance!.TriggerEvent(new Game.Foundation.OnCardToPlaceSelected(waiting));
            cardView.FindSlot(team);
        }
        // Either trace counts as an offer: a slot marked for placement, or the swapper opened from
        // the card view.
        bool Offered() => slots.Any(s => s.itemController!.usedForPlacement) || screen.Inventory!.Swapper!.IsShown;
        Offer();
        // Shows that an offer does reach a free team; without this the refusals below would prove
        // nothing.
        Assert.True(Offered());
        // Both traces are wiped by hand, otherwise Offered would still be true from this first
        // offer when the busy team is checked.
        screen.Inventory!.Swapper!.CloseIfShown();
        foreach (var slot in slots)
        {
            slot.itemController!.StopFeedback();
            slot.itemController.usedForPlacement = false;
        }

        research.LaunchResearch();
        // The array is built after the launch, so it reads the timer of the running order. The
        // first pass leaves the clock alone; the second moves it one minute past the end.
        foreach (var (view, advance) in new[] { (ResearchView.Running, 0.0), (ResearchView.Result, research.timer + 1.0) })
        {
            world.Advance(TimeSpan.FromMinutes(advance));
            screen.Show(BuildingType.RESEARCH);
            world.Host.RunFrames(2);
            Assert.Equal(view, research.View);
            // The slots are out of reach (no tap, drag or drop lands on a hidden tile), with the reason shown.
            Assert.True(team.IsBusy);
            // Hidden slots are the actual lock on taps and drops, so each is checked, not just the
            // busy flag.
            Assert.All(slots, s => Assert.False(s.SceneObject.ActiveInHierarchy));
            Assert.Equal("ResearchBuilding.TeamBusy", team.lockedText!.Text);
            Offer();
            Assert.False(Offered(), view + ": a card was offered a place in the busy team");
            // The seated card keeps slot 1 and the waiting one slot 0, so the refused offer moved
            // neither.
            Assert.Equal([1, 0], world.Users.Inventory!.Select(c => c.slot));
        }

        var before = ResearchPanelController.AddIndividualCardsToQueue;
        // Collect hands the drawn cards to this static hook; an empty one stops them here, as only
        // the team's release matters in this test.
        ResearchPanelController.AddIndividualCardsToQueue = _ => { };
        try
        {
            research.Collect();
        }
        finally
        {
            ResearchPanelController.AddIndividualCardsToQueue = before;
        }
        // The slots come back when the screen is shown again, so the view is refreshed before they
        // are checked.
        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(2);
        Assert.False(team.IsBusy);
        Assert.All(slots, s => Assert.True(s.SceneObject.ActiveInHierarchy));
    }

    // The odds line was written in English whatever the language ("COMMON 80%" on a French screen).
    [Theory]
    [InlineData("en", "COMMON 90%", "RARE 10%")]
    [InlineData("fr", "COMMUNE 90%", "RARE 10%")]
    public void The_odds_line_names_its_rarities_in_the_players_language(string language, string common, string rare)
    {
        using var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.RESEARCH] = 1, [BuildingType.RESEARCH_TEAM] = 1 });
        // The world sets up its own texts; the screen is drawn again in the shipped ones.
        using var texts = new Foundation.ShippedTexts(language);
        // The texts are declared after the world and so are disposed before it, which undoes the
        // two in reverse order.
        world.Users.BuildingSlots[BuildingType.RESEARCH] = [0, 0, 0, 0, 0, 0, 0, 0];
        world.Users.Inventory = [Seated(Subcategory.RESEARCHER_ENGINE, 1)];
        var screen = BuildingUIController.Instance!;
        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(2);
        var odds = screen.ResearchOdds!.Text;
        // The angle brackets belong to the markup around each share, so the whole content between
        // two tags has to match and not just a part of it.
        Assert.Contains(">" + common + "<", odds, StringComparison.Ordinal);
        Assert.Contains(">" + rare + "<", odds, StringComparison.Ordinal);
    }

    /// <summary>
    /// Empty slots are passed as nulls. With no researcher at all the launch must refuse with null
    /// and leave no timed event behind.
    /// </summary>
    [Fact]
    public void No_researcher_hides_the_odds_and_no_research_starts()
    {
        using var world = new FacilitiesWorld();
        var research = Objects.FindFirst<ResearchPanelController>()!;
        research.UpdateBars([null, null, null, null]);
        Assert.False(research.CanResearch);
        Assert.False(research.commonBarObj!.SceneObject.ActiveSelf || research.rareBarObj!.SceneObject.ActiveSelf || research.epicBarObj!.SceneObject.ActiveSelf);
        Assert.Null(research.LaunchResearch());
        Assert.Empty(world.Time.timeEvents);
    }

    public static TheoryData<int, CardRarity> Rolls => new()
    {
        // with odds [-20, 70, 50]: 1..50 rare, 51..100 epic
        { 1, CardRarity.RARE }, { 50, CardRarity.RARE }, { 51, CardRarity.EPIC }, { 100, CardRarity.EPIC },
    };

    /// <summary>
    /// The method is given only the common and rare shares; epic is whatever remains. Here the rare
    /// limit is -20 + 70 = 50, so 50 and 51 are the two sides of the edge, and no roll from 1 up
    /// can be common.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rolls))]
    public void A_roll_falls_in_its_rarity(int roll, CardRarity rarity) => Assert.Equal(rarity, ResearchPanelController.RarityOfRoll(roll, -20, 70));

    public static TheoryData<CardRarity, CardRarity> Fallbacks => new()
    {
        // only common and rare cards exist: a rolled epic draws a rare one
        { CardRarity.EPIC, CardRarity.RARE }, { CardRarity.COMMON, CardRarity.COMMON }, { CardRarity.RARE, CardRarity.RARE },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void A_rarity_without_cards_draws_from_the_nearest_with_cards(CardRarity rolled, CardRarity drawn)
    {
        // The epic pool is present but empty, so the search must look at the number of cards and
        // not merely at whether the key exists.
        var pools = new Dictionary<CardRarity, List<Item>>
        {
            [CardRarity.COMMON] = [new Item(InventoryItem.ENGINE, 1, null) { cardRarity = CardRarity.COMMON }],
            [CardRarity.RARE] = [new Item(InventoryItem.AERO, 2, null) { cardRarity = CardRarity.RARE }],
            [CardRarity.EPIC] = [],
        };
        // The result is a whole pool, and the rarity of its first card tells which one was chosen.
        Assert.Equal(drawn, ResearchPanelController.NearestWithCards(pools, rolled)![0].cardRarity);
    }

    /// <summary>
    /// Runs the panel without its screen: an early collection is refused, a due one returns the
    /// card ids, passes the same ids to the queue and removes the order.
    /// </summary>
    [Fact]
    public void A_finished_research_gives_part_cards_and_clears_its_order()
    {
        using var world = new FacilitiesWorld();
        var research = Objects.FindFirst<ResearchPanelController>()!;
        // A fixed seed makes the draw repeat from run to run; the checks below still accept any of
        // the possible part cards.
        research.SetSeed(7);
        var queued = new List<int>();
        var before = ResearchPanelController.AddIndividualCardsToQueue;
        ResearchPanelController.AddIndividualCardsToQueue = queued.AddRange;
        try
        {
            research.UpdateBars([Researcher(Subcategory.RESEARCHER_ENGINE, ("time_research", 50)), Researcher(Subcategory.RESEARCHER_AERO)]);
            research.LaunchResearch();
            // The order is still running, so nothing may be drawn and the order must stay for the
            // later collection.
            Assert.Null(research.Collect());
            // The 50 percent cut leaves 180 of the 360 minutes, so 181 is just past the end.
            world.Advance(TimeSpan.FromMinutes(181));
            research.Refresh();
            Assert.Equal(ResearchView.Result, research.View);
            var ids = research.Collect()!;
            // One card per part researcher: the engine and the aero one make two.
            Assert.Equal(2, ids.Count);
            Assert.All(ids, id => Assert.Contains(id, new[] { CardFixtures.EngineBlock, CardFixtures.Exhaust, CardFixtures.Gearbox }));
            Assert.Equal(ids, queued);
            // A done order left in the list could be collected a second time.
            Assert.Empty(world.Time.GetDoneEvents(ResearchPanelController.EventId));
        }
        finally
        {
            ResearchPanelController.AddIndividualCardsToQueue = before;
        }
    }

    // The facilities shown, a research building with its team, and these researchers seated.
    private static FacilitiesWorld ResearchPlaza(params Item[] seated)
    {
        // The caller owns the returned world and has to dispose it, which each test does with a
        // using declaration.
        var world = new FacilitiesWorld(levels: new Dictionary<BuildingType, int> { [BuildingType.RESEARCH] = 1, [BuildingType.RESEARCH_TEAM] = 1, [BuildingType.RACING_CREW] = 1 });
        BottomPanelController.Instance!.OnFacilitiesClicked();
        world.Host.RunFrames(2);
        world.Users.BuildingSlots[BuildingType.RESEARCH] = [0, 0, 0, 0, 0, 0, 0, 0];
        world.Users.Inventory = [.. seated];
        return world;
    }

    /// <summary>
    /// Leaves the queue hook in place, unlike the tests above, so collecting goes on to open the
    /// pack panel and credit the inventory.
    /// </summary>
    [Fact]
    public void Collecting_closes_the_research_screen_and_the_pack_opening_shows_and_credits_the_parts()
    {
        using var world = ResearchPlaza(Seated(Subcategory.RESEARCHER_ENGINE, 1), Seated(Subcategory.RESEARCHER_AERO, 2));
        var screen = BuildingUIController.Instance!;
        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(2);
        var research = screen.researchPanel!;
        research.SetSeed(3);
        research.LaunchResearch();
        world.Advance(TimeSpan.FromMinutes(research.timer + 1));
        // The clock moved while the screen was open, so it is redrawn to bring up the collect
        // button.
        screen.Redraw();
        world.Host.RunFrames(2);
        Assert.True(screen.CollectButton!.SceneObject.ActiveInHierarchy);

        screen.CollectButton.OnClick.Invoke();
        world.Host.RunFrames(5);

        Assert.False(screen.IsShown);
        Assert.True(Hq.Packs.PackOpeningPanel.Instance is { IsOpen: true });
        var parts = world.Users.Inventory!.Where(c => c.itemType is InventoryItem.ENGINE or InventoryItem.AERO or InventoryItem.CHASSIS).ToList();
        // Two draws of the same card may be held as one entry, so counts are added up instead of
        // entries; an entry with a count of 0 still stands for one card.
        Assert.Equal(2, parts.Sum(c => Math.Max(1, c.count)));
        // No onboarding bubble over the cards being shown.
        Assert.False(Hq.Onboarding.RacingCrewHint.Shown);
        // The researchers are back in the inventory, out of their slots.
        Assert.All(world.Users.Inventory!.Where(c => c.itemType == InventoryItem.RESEARCH), c => Assert.False(c.isUsed));
    }

    // Entered by a tap the camera glides in on the building; collecting leaves through the pack
    // opening, and once its cards are put away the plaza must be seen whole again, as after the cross.
    [Fact]
    public void After_collecting_a_research_entered_by_a_tap_the_plaza_is_seen_whole_again()
    {
        using var world = ResearchPlaza(Seated(Subcategory.RESEARCHER_ENGINE, 1));
        // A tap is needed here, not Show, because the camera has to have left the plaza view for
        // its return to mean anything.
        world.TapBuilding(BuildingType.RESEARCH);
        world.Host.RunFrames(60);
        var screen = BuildingUIController.Instance!;
        Assert.True(screen.IsShown);
        var research = screen.researchPanel!;
        research.LaunchResearch();
        world.Advance(TimeSpan.FromMinutes(research.timer + 1));
        screen.Redraw();
        world.Host.RunFrames(2);

        screen.CollectButton!.OnClick.Invoke();
        var pack = Hq.Packs.PackOpeningPanel.Instance!;
        // Taps through the pack until it closes. Both loops are bounded, to 40 taps and 300 frames
        // of waiting before each, so an opening that gets stuck ends in the failed assertion below
        // and not in an endless test.
        for (var i = 0; i < 40 && pack.IsOpen; i++)
        {
            // While TapAction is "None" a tap would do nothing, so frames are run until the panel
            // expects one.
            for (var f = 0; f < 300 && pack.TapAction == "None"; f++)
            {
                world.Host.RunFrames(1);
            }

            world.Shell.Tap("TapButton");
            world.Host.RunFrames(2);
        }

        Assert.False(pack.IsOpen);
        // Gives the camera time to glide back before its place is compared with the plaza view.
        world.Host.RunFrames(60);
        var plaza = TouchCamera.Instance!.FacilitiesPose().Position;
        Assert.True(System.Numerics.Vector3.Distance(Engine.Rendering.Camera.Main!.Transform.Position, plaza) < 0.5f,
            "the camera stands at " + Engine.Rendering.Camera.Main.Transform.Position + ", the plaza view at " + plaza);
    }

    // The screen's one action (start, speed up, collect) sits under the team and the odds; however
    // long the panel above it, it must be wholly in view and take a tap as the screen opens.
    [Theory]
    [InlineData(ResearchView.Slots)]
    [InlineData(ResearchView.Running)]
    [InlineData(ResearchView.Result)]
    public void The_research_action_is_in_view_and_takes_a_tap_when_the_screen_opens(ResearchView view)
    {
        using var world = ResearchPlaza(Seated(Subcategory.RESEARCHER_ENGINE, 1), Seated(Subcategory.RESEARCHER, 2));
        var screen = BuildingUIController.Instance!;
        // The later views need an order first, so it is launched in an earlier visit. The screen
        // is then closed, because the check is about how it looks on opening, not after it was
        // scrolled or redrawn.
        if (view != ResearchView.Slots)
        {
            screen.Show(BuildingType.RESEARCH);
            world.Host.RunFrames(2);
            screen.researchPanel!.LaunchResearch();
            if (view == ResearchView.Result)
            {
                world.Advance(TimeSpan.FromMinutes(screen.researchPanel.timer + 1));
            }
            screen.HideInfoPanel();
            world.Host.RunFrames(30);
        }

        screen.Show(BuildingType.RESEARCH);
        world.Host.RunFrames(30);

        Assert.Equal(view, screen.researchPanel!.View);
        // Each view has its own button, and the last arm stands for the Result view.
        var action = view switch
        {
            ResearchView.Slots => screen.ResearchButton!,
            ResearchView.Running => screen.ResearchFastTrackButton!,
            _ => screen.CollectButton!,
        };
        var button = action.GetComponent<RectTransform>()!.ScreenRect;
        var viewport = screen.PanelScroll!.Viewport!.ScreenRect;
        // Both edges must lie within the scroll area, with half a unit allowed for rounding, so a
        // button cut off at the bottom fails.
        Assert.True(button.YMin >= viewport.YMin - 0.5f && button.YMax <= viewport.YMax + 0.5f,
            "the button spans " + button + ", the scroll area " + viewport);
        // Being in view is not enough: the first graphic hit at the button's centre must be its
        // own, or a tap would land on whatever lies over it.
        var hit = UiSystem.For(EngineRuntime.Current!).RaycastAll(button.Center).FirstOrDefault().Graphic;
        Assert.Same(action.TargetGraphic, hit);
    }
}
