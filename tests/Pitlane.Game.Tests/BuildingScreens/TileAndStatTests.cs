/*
 * Checks what card tiles and department stat bars show, with tiles and bars built by CardTiles and
 * filled by hand. Tile gives a single tile on a canvas of its own, NewCardTile one that shows an
 * unseen card, and Department a stat controller with four bars, a head slot and a plain slot.
 * Tests set a card on a tile or a slot and then read back texts, colours, fills and screen
 * rectangles. Most need a BuildingWorld first, for the card data and events behind the tiles, and
 * run a few frames before they read screen positions or tap.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>Card tiles and department stat bars, drawn by the building screens' own builders.</summary>
[Collection(BackendCollection.Name)]
public sealed class TileAndStatTests
{
    /// <summary>
    /// Builds a tile of the standard size in the middle of a new canvas. The world is not read;
    /// asking for it means a caller can't build a tile before it has one.
    /// </summary>
    private static ItemController Tile(BuildingWorld world)
    {
        var canvas = UiFactory.Canvas("Probe canvas", 90);
        var tile = CardTiles.Tile(canvas.SceneObject.GetComponent<RectTransform>()!, "Probe", draggable: false);
        tile.GetComponent<RectTransform>()!.Place(new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, CardTiles.TileSize);
        _ = world;
        return tile;
    }

    /// <summary>
    /// The states a tile can be put in: three show a real card, ForSale and Open show an empty
    /// slot.
    /// </summary>
    public enum Look { Owned, NotOwned, MaxLevel, ForSale, Open }

    /// <summary>
    /// An owned card shows its copies against the threshold: 3 of 4 fills 0.75. Levels are the
    /// written ones, two above the real ones for this rare card: 1 becomes LVL 3 and 10 becomes LVL
    /// 12. For the ForSale and Open rows the text and fill columns aren't read, since an empty slot
    /// hides its progress.
    /// </summary>
    [Theory]
    [InlineData(Look.Owned, "3/4", 0.75f, "LVL 3")]
    [InlineData(Look.NotOwned, "NOT OWNED", 0f, "-")]
    [InlineData(Look.MaxLevel, "MAX", 1f, "LVL 12")]
    [InlineData(Look.ForSale, "", 0f, "")]
    [InlineData(Look.Open, "", 0f, "")]
    public void A_tile_shows_owned_unowned_maxed_for_sale_and_open_cards(Look look, string progress, float fill, string level)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5502, count: 3)]);
        var tile = Tile(world);
        var rare = world.Card(5502);
        // The threshold is fixed here so that 3/4 holds whatever the card data says.
        rare.cardThreshold = 4;
        switch (look)
        {
            case Look.Owned:
                tile.SetItem(rare);
                break;
            case Look.NotOwned:
                tile.SetItem(DatabaseService.Instance.GetItemFromDB(5501)!);
                break;
            case Look.MaxLevel:
                // A card counts as maxed when its level equals maxLevel, so both are set to the
                // same number.
                rare.level = rare.maxLevel = 10;
                tile.SetItem(rare);
                break;
            case Look.ForSale:
                tile.SetAsEmpty(string.Empty, null, false);
                break;
            case Look.Open:
                tile.SetNoCardYet(new Item { itemType = InventoryItem.EMPTY, slot = 3 }, true);
                break;
        }
        var card = look is Look.Owned or Look.NotOwned or Look.MaxLevel;
        Assert.Equal(card, tile.progressParent!.ActiveSelf);
        Assert.Equal(look == Look.ForSale, tile.slotLockedBackground!.ActiveSelf);
        Assert.Equal(look == Look.Open, tile.noCardBackground!.ActiveSelf);
        Assert.Equal(look == Look.Open, tile.isEmptySlot);
        Assert.Equal(card, tile.ShowsRealCard);
        if (card)
        {
            // The tile writes Not owned in mixed case; the comparison sets case aside.
            Assert.Equal(progress, tile.progressText!.Text.ToUpperInvariant());
            Assert.Equal(fill, tile.progressBar!.FillAmount, 3);
            Assert.Equal(level, tile.cardLevel!.Text);
        }
    }

    [Fact]
    public void Zero_stats_are_left_off_the_tile_and_kept_on_the_card()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
        var card = world.Card(5305);
        // A plain stat of zero beside a multiplier of 4: the tile drops the first and writes the
        // second as a percentage.
        card.itemStats = [new CharacterStats { name = "HANDLING", value = 0f }, new CharacterStats { name = "HANDLING_MULTIPLIER", value = 4f }];
        var tile = Tile(world);
        tile.SetItem(card);
        Assert.Equal(["4<size=70%>%</size>"], tile.ShownStats);
        // The card must keep both stats, so the tile has to filter for display without removing
        // anything from the item's own list.
        Assert.Equal(2, card.itemStats.Count);

        card.itemStats = [new CharacterStats { name = "HANDLING", value = 0f }];
        tile.SetItem(card);
        // A card with nothing but a zero stat shows no line at all, not a line with 0.
        Assert.Empty(tile.ShownStats);
        Assert.Single(card.itemStats);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tile_shows_up_to_four_stats_in_its_two_rows_none_over_another(int count)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
        var card = world.Card(5305);
        // Takes the first stats by count and gives them the values 40 to 43, none of them zero,
        // since a zero stat would be left off the tile.
        card.itemStats = [.. new[] { "VELOCITY", "OVERTAKING", "DEFENDING", "TIRE_MANAGEMENT" }.Take(count).Select((n, i) => new CharacterStats { name = n, value = 40f + i })];
        var tile = Tile(world);
        // The log is captured around SetItem, the call that lays the stats out and would report an
        // overflow.
        using (var log = Log.Capture())
        {
            tile.SetItem(card);
            Assert.False(log.Contains(LogLevel.Error, ItemController.StatOverflowError));
        }
        Assert.Equal(count, tile.ShownStats.Count());
        var box = tile.m_stats!.GetComponent<RectTransform>()!.SizeDelta;
        var shown = tile.statValues.Where(l => l.SceneObject.ActiveSelf).Select(l => l.RectTransform).ToList();
        foreach (var line in shown)
        {
            // Every line lies inside the stat box: two rows, the tile's width.
            Assert.InRange(line.AnchoredPosition.Y - line.SizeDelta.Y, -box.Y, 0f);
            // X runs from the middle of the box to the middle of the line, so half the line's
            // width is added and the sum held against half the box.
            Assert.InRange(MathF.Abs(line.AnchoredPosition.X) + (line.SizeDelta.X / 2f), 0f, box.X / 2f);
        }
        for (var a = 0; a < shown.Count; a++)
        {
            // Starting b after a checks each pair once and no line against itself; with one stat
            // there is no pair.
            for (var b = a + 1; b < shown.Count; b++)
            {
                // Two lines are apart if their centres differ sideways by at least half their
                // joint width, or vertically by at least one line's height. Either is enough.
                var apart = MathF.Abs(shown[a].AnchoredPosition.X - shown[b].AnchoredPosition.X) >= (shown[a].SizeDelta.X + shown[b].SizeDelta.X) / 2f
                    || MathF.Abs(shown[a].AnchoredPosition.Y - shown[b].AnchoredPosition.Y) >= shown[a].SizeDelta.Y;
                Assert.True(apart, $"stat lines {a} and {b} of {count} overlap");
            }
        }
    }

    // A tile showing a card the player has not looked at yet.
    private static (ItemController Tile, Item Card) NewCardTile(BuildingWorld world)
    {
        var card = world.Card(5305);
        // A stored value of 1 means not looked at yet. It and isNew are set before SetItem, so the
        // tile already draws the card as new.
        LocalSettingsKeys.CardSeen(card.id).Set(1);
        card.isNew = true;
        var tile = Tile(world);
        tile.SetItem(card);
        return (tile, card);
    }

    [Fact]
    public void A_new_cards_badge_leaves_its_level_and_rarity_uncovered()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
        var (tile, _) = NewCardTile(world);
        // The widest level a card shows.
        tile.cardLevel!.Text = "LVL 99";
        world.Run(2);

        var badge = tile.newImage!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var box = tile.cardLevel.RectTransform.ScreenRect;
        // Screen pixels per layout unit, needed because Layout gives the text's size in layout
        // units while the badge is measured on screen.
        var scale = box.Width / tile.cardLevel.RectTransform.Rect.Width;
        var written = tile.cardLevel.Layout().PreferredSize * scale;
        // The label's box can be larger than its text, so the text's own rectangle is rebuilt from
        // the box's left edge and vertical centre. Testing against the whole box could report an
        // overlap where nothing is written.
        var level = new Engine.Rect(box.X, box.Center.Y - (written.Y / 2f), written.X, written.Y);
        Assert.True(tile.newImage.ActiveSelf);
        Assert.False(badge.Overlaps(level), $"badge {badge}, level {level}");
        Assert.False(badge.Overlaps(tile.m_rarityIcon!.RectTransform.ScreenRect), $"badge {badge}, rarity {tile.m_rarityIcon.RectTransform.ScreenRect}");
        // The far corner is moved in by 0.01, so that a badge flush with the card's edge still
        // counts as inside.
        Assert.True(tile.frame!.RectTransform.ScreenRect.Contains(badge.Min) && tile.frame.RectTransform.ScreenRect.Contains(badge.Max - new System.Numerics.Vector2(0.01f)), "the badge stays on the card");
    }

    [Fact]
    public void A_new_card_is_marked_seen_by_its_first_tap_only_and_each_tap_is_told_once()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
        var (tile, card) = NewCardTile(world);
        world.Run(2);
        Assert.True(tile.newImage!.ActiveSelf);
        var clicks = 0;
        // Counts just the clicks that carry this very tile, compared by reference.
        EventService.Instance!.AddListener<OnCardClicked>(e => clicks += ReferenceEquals(e.Item, tile) ? 1 : 0);

        world.Shell.Host.ScriptedInput.Tap(tile.frame!.RectTransform.ScreenRect.Center);
        world.Run(3);
        // The first tap turns the stored 1 into 2, hides the badge and is reported once.
        Assert.Equal((2, false, 1), (LocalSettingsKeys.CardSeen(card.id).Get(), tile.newImage.ActiveSelf, clicks));
        // 7 is a marker that seeing a card doesn't write: if the second tap marked the card again,
        // it would be overwritten with 2.
        LocalSettingsKeys.CardSeen(card.id).Set(7);
        world.Shell.Host.ScriptedInput.Tap(tile.frame.RectTransform.ScreenRect.Center);
        world.Run(3);
        Assert.Equal((7, 2), (LocalSettingsKeys.CardSeen(card.id).Get(), clicks));
    }

    [Fact]
    public void A_placement_into_slot_3_calls_back_only_the_tile_of_slot_3_and_every_offered_tile_stops_blinking()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5305)]);
        var called = new List<int>();
        // Three open slots with ids 1 to 3. Each callback captures its own i, so the list shows
        // which tiles were called and how often.
        var tiles = Enumerable.Range(1, 3).Select(i =>
        {
            var tile = Tile(world);
            tile.slotID = i;
            tile.IsBuildingController = true;
            tile.SetNoCardYet(new Item { itemType = InventoryItem.EMPTY, slot = i }, true);
            tile.ToggleReplaceable(SlotController.TapToAdd, _ => called.Add(i));
            return tile;
        }).ToList();
        world.Run(2);
        Assert.All(tiles, t => Assert.True(t.IsBlinking));

        EventService.Instance!.TriggerEvent(new OnCardPlacementDone(world.Card(5305), 3, false));
        // A second event, without a card and for slot 0, belongs to no tile. It must add no call,
        // so the list stays at a single 3.
        EventService.Instance.TriggerEvent(new OnCardPlacementDone(null!, 0, false));
        Assert.Equal([3], called);
        Assert.All(tiles, t => Assert.False(t.IsBlinking || t.usedForPlacement));
    }

    // A department of plain bars summed from its slots, a head slot multiplying them.
    private static (AbstractStatController Stats, SlotController Head, SlotController Plain) Department(BuildingWorld world, bool marketing, string[] bars)
    {
        // Puts a controller together by hand: the bar names and the container come first, then
        // four bars, then the two slots. The marketing flag chooses the subclass, whose totals
        // treat head cards differently.
        var root = UiFactory.Element(UiFactory.Canvas("Probe stats", 90), "Probe department");
        AbstractStatController stats = marketing ? root.SceneObject.AddComponent<MarketingStatController>() : root.SceneObject.AddComponent<AbstractStatController>();
        stats.defaultStatNames = bars;
        stats.stats = root.SceneObject.AddComponent<GenericStatContainer>();
        // Four bars are made whatever the number of names, so bars beyond the named ones can be
        // checked for staying hidden.
        for (var i = 0; i < 4; i++)
        {
            stats.stats.statBars.Add(CardTiles.Bar(root, "Bar " + i, System.Numerics.Vector2.Zero, 500f, Engine.Art.Palette.Accent));
        }
        SlotController Slot(string name)
        {
            var slot = UiFactory.Element(root, name).SceneObject.AddComponent<SlotController>();
            // Every slot gets its own tile, because totals are read from the card that each slot's
            // tile shows.
            slot.itemController = Tile(world);
            return slot;
        }
        var head = Slot("Head");
        var plain = Slot("Plain");
        stats.slotControllers = [plain];
        stats.headSlotControllers = [head];
        return (stats, head, plain);
    }

    /// <summary>
    /// A card made on the spot from name and value pairs, so a test states exactly the stats it
    /// needs and owns no saved card for them.
    /// </summary>
    private static Item Card(params (string Name, float Value)[] stats) =>
        new() { id = 99001, itemType = InventoryItem.MARKETING, name = "Probe", itemStats = [.. stats.Select(s => new CharacterStats { name = s.Name, value = s.Value })] };

    /// <summary>
    /// The head card's 10 counts as a percentage: 255 × 1.10 = 280.5, which the whole-number total
    /// holds as 280. The plain controller treats a head card's plain stat the same way; marketing
    /// leaves it out, so the total stays 255.
    /// </summary>
    [Theory]
    [InlineData(false, "DAILY_INCOME_multiplier", 280)]
    [InlineData(true, "DAILY_INCOME_multiplier", 280)]
    [InlineData(false, "DAILY_INCOME", 280)]
    [InlineData(true, "DAILY_INCOME", 255)]
    public void A_head_card_multiplies_the_totals_and_marketing_takes_only_its_multipliers(bool marketing, string headStat, int total)
    {
        // No car: its stats would fill the unnamed bars.
        using var world = new BuildingWorld([]);
        var (stats, head, plain) = Department(world, marketing, ["DAILY_INCOME", "CAPACITY"]);
        // Totals take the card's spelling of a bar's name (case ignored); multipliers then match it with case.
        plain.itemController!.SetItem(Card(("DAILY_INCOME", 255f), ("Capacity", 40f)));
        // The head card has no stat for capacity, so that total has to remain 40.
        head.itemController!.SetItem(Card((headStat, 10f)));
        stats.ComputeStats();
        Assert.Equal(["DAILY_INCOME", "Capacity", "", ""], stats.Last.Names);
        Assert.Equal(total, stats.Last.Totals[0]);
        Assert.Equal(40, stats.Last.Totals[1]);
        // Bars 2 and 3 have no stat name and are switched off.
        Assert.False(stats.stats!.statBars[2].SceneObject.ActiveSelf);
    }

    [Theory]
    // cash stats carry the cash icon like every other cash figure; other units stay as written
    [InlineData("DAILY_INCOME", 2000, " <sprite name=\"CASH\">")]
    [InlineData("CAPACITY", 20000, " <sprite name=\"CASH\">")]
    [InlineData("DOLLARS_PER_RACE_POINT", 4, " <sprite name=\"CASH\">")]
    [InlineData("DAILY_INCOME_MULTIPLIER", 8, "%")]
    public void Stats_write_their_unit_on_tiles_card_faces_and_department_bars(string stat, int value, string unit)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014)]);
        var tile = Tile(world);
        tile.SetItem(Card((stat, value)));
        var (stats, _, _) = Department(world, false, [stat]);
        var bar = stats.stats!.statBars[0];
        // The bar is filled directly, without ComputeStats, because the wording is under test here
        // and not the sum.
        bar.SetValues(stat, value);

        // Tiles and card faces write the number without group separators and the unit in small
        // type; the bar groups by the current culture and keeps the unit at full size. 2000 reads
        // 2000 on a tile and, in an English culture, 2,000 on a bar.
        var small = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "<size=70%>" + unit + "</size>";
        Assert.Equal([small], tile.ShownStats);
        Assert.Equal(small, Pitlane.Game.Hq.Packs.ItemRewardController.StatValueText(new CharacterStats { name = stat, value = value }));
        Assert.Equal(value.ToString("N0", Engine.Localisation.Localiser.Current.Culture) + unit, bar.m_statValue!.Text);
        Assert.DoesNotContain("$", bar.m_statValue.Text + string.Concat(tile.ShownStats), StringComparison.Ordinal);
    }

    /// <summary>
    /// Columns are the shown total, the suffix, the old and new card's value and the expected
    /// change. A multiplier is taken out before the new one is applied: 500 / 1.25 = 400, then 400
    /// × 1.5 = 600, a gain of 100. In exact numbers 600 / 1.2 × 1.5 is 750, a gain of 150; single
    /// precision lands just below and the fraction is cut, leaving 149. Plain stats add the
    /// difference: 0 to 50 gives +50.
    /// </summary>
    [Theory]
    [InlineData(500, "MULTIPLIER", 25, 50, 100)]
    [InlineData(600, "MULTIPLIER", 20, 50, 149)]
    [InlineData(200, "", 0, 50, 50)]
    [InlineData(250, "", 50, 0, -50)]
    public void A_swap_preview_scales_multipliers_in_single_precision_and_adds_plain_stats(int shown, string suffix, int oldValue, int newValue, int difference)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014)]);
        var (stats, _, _) = Department(world, false, ["DAILY_INCOME"]);
        var bar = stats.stats!.statBars[0];
        bar.SetValues("DAILY_INCOME", shown);
        var name = suffix.Length > 0 ? "DAILY_INCOME_" + suffix : "DAILY_INCOME";
        stats.stats.CheckBonusValues(Card((name, oldValue)), Card((name, newValue)), isEmptySlot: false);
        // A gain gets its plus sign here; a loss already carries its minus.
        Assert.Equal((difference > 0 ? "+" : string.Empty) + difference, bar.BonusText);
        // A full bar stands for 3000. The main fill ends at the lower of the old and new totals
        // and the bonus fill at the higher: a drop from 250 to 200 gives 200 / 3000 = 0.0667 and
        // 250 / 3000 = 0.0833, so the strip between them is the change.
        Assert.Equal(Math.Min(shown, shown + difference) / 3000f, bar.MainFill, 4);
        Assert.Equal(Math.Max(shown, shown + difference) / 3000f, bar.BonusFill, 4);
        stats.stats.ResetBonusValues();
        Assert.Equal((string.Empty, 0f), (bar.BonusText, bar.BonusFill));
    }

    // A tile names a card by its kind; each kind stays on one line inside the tile at a readable
    // size (ten pixels in the default window) in both languages ("DÉVELOPPEUR COMMERCIAL" ran out
    // of the tile at its least 18).
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_kind_of_card_is_named_readably_inside_its_tile(string language)
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014)]);
        using var texts = new Foundation.ShippedTexts(language);
        var tile = Tile(world);
        var cramped = new List<string>();
        // Goes through the whole enum, so a newly added subcategory is measured without touching
        // this test.
        foreach (var kind in Enum.GetValues<Subcategory>())
        {
            tile.cardName!.Text = ItemController.SubcategoryName(new Item { itemType = InventoryItem.MARKETING, subcategory = kind });
            var layout = tile.cardName.Layout();
            // A name fails if it runs out of its box or if fitting it took a size below 20.
            if (layout.Overflows || layout.FittedSize < 20f)
            {
                cramped.Add(tile.cardName.Text + " at " + layout.FittedSize);
            }
        }

        // Names are collected before the check, so a failure lists every cramped one with its
        // size.
        Assert.Empty(cramped);
    }

    [Fact]
    public void A_compact_tile_greys_a_card_the_player_lacks_and_shows_max_or_the_upgrade_price()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014), BuildingWorld.Saved(5502, count: 1)]);
        var tile = CardTiles.AltTile(UiFactory.Canvas("Probe alt", 90).SceneObject.GetComponent<RectTransform>()!, "Alt");
        tile.SetUnobtainedItem(DatabaseService.Instance.GetItemFromDB(5501)!);
        Assert.Equal(AltItemController.UnownedTint, tile.cardImage!.Color);
        Assert.Equal(tile.lockedColor, tile.progressBackground!.Color);

        var owned = world.Card(5502);
        tile.SetItem(owned);
        Assert.Equal(Engine.Rendering.Color.White, tile.cardImage.Color);
        // Which colour is right depends on whether the card can be upgraded, so the expectation
        // asks the item itself.
        Assert.Equal(owned.IsUpgradable ? tile.upgradableColor : tile.unlockedColor, tile.progressBackground.Color);
        owned.level = owned.maxLevel;
        // The level was changed on the item behind the tile's back, so the tile has to be told to
        // redraw before its text is read.
        tile.UpdateInformation();
        Assert.Equal("MAX", tile.costText!.Text);
    }

    /// <summary>
    /// Worked through: rare 1 + 2 = 3 and epic 1 + 5 = 6, while common and legendary cards show
    /// their real level.
    /// </summary>
    [Theory]
    [InlineData(CardRarity.RARE, 1, 3)]
    [InlineData(CardRarity.EPIC, 1, 6)]
    [InlineData(CardRarity.LEGENDARY, 4, 4)]
    [InlineData(CardRarity.COMMON, 2, 2)]
    public void The_level_written_on_a_card_adds_two_for_rare_and_five_for_epic(CardRarity rarity, int level, int shown) =>
        Assert.Equal(shown, FakeCardLevel.GetFakeLevel(new Item { cardRarity = rarity, level = level }));
}
