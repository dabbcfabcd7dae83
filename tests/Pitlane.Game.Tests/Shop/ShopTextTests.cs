/*
 * Checks the parts of the shop that turn data into rows, keys and texts: catalogue and booster
 * replies, countdowns, booster pictures and names, and the choice of packs in the popup for a
 * missing balance. Most tests are theories whose tables hold an input beside the exact text or
 * number expected. Localiser.Current is shared static state, so a test that depends on a language
 * sets it before it asks for a text or picture. The last test reads the shop's source and the
 * shipped text tables from disk and compares their keys.
 */
using System.Text.Json;
using Pitlane.Backend.Client;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Hq.Shop;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.Shop;

/// <summary>The shop's reading of its replies and its texts, without a screen.</summary>
[Collection(BackendCollection.Name)]
public sealed class ShopTextTests
{
    /// <summary>
    /// Each entry holds a reply, the rows expected as ItemId:Offer:Cost:Currency:Amount:Promo, and
    /// a short code for a second check. "cash C" expects C as the only cash row, "credits K"
    /// expects K as the only credit pack, and "min 1,0" gives the minimum levels of the first two
    /// daily offers.
    /// </summary>
    public static TheoryData<string, string[], string> Catalogues => new()
    {
        // Standard rows keep their order; a row with neither currency nor cost is not listed; a missing promo is 0.
        {
            """
{"StandardItems": [{"ItemId": "A", "offer": 2, "Name": "GoldBooster", "BoosterId": "GOLD", "CardId": 0, "Cost": 60, "Currency": "CREDITS", "Amount": 1},
                                  {"ItemId": "Gift", "offer": 0, "Name": "X", "CardId": 0, "Cost": 0, "Currency": "", "Amount": 1},
                                  {"ItemId": "C", "offer": 4, "Name": "CashPackSmall", "CardId": 0, "Cost": 20, "Currency": "CREDITS", "Amount": 5000, "Promo": 5}]}
""",
            ["A:2:60:CREDITS:1:0", "C:4:20:CREDITS:5000:5"], "cash C"
        },
        // A daily offer without "offer" is a card, without "currency" is priced in cash; price 0 is kept and free.
        {
            """
{"DailyOffers": [{"item": 4005, "price": 0, "count": 2}, {"offer": 3, "item": 0, "price": 0, "currency": "CREDITS", "count": 5}], "DailyOfferMinLevels": [1]}
""",
            ["DailyOffer_0:1:0:CASH:2:0", "DailyOffer_1:3:0:CREDITS:5:0"], "min 1,0"
        },
        // A row lacking a required number is skipped (and logged); the others stay.
        {
            """
{"StandardItems": [{"ItemId": "Bad", "offer": 2, "Name": "B", "CardId": 0, "Currency": "CASH", "Amount": 1},
                                  {"ItemId": "K", "offer": 3, "Name": "CreditsPackTiny", "CardId": 0, "Cost": 0, "Currency": "CREDITS", "Amount": 100}]}
""",
            ["K:3:0:CREDITS:100:0"], "credits K"
        },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void A_catalogue_reply_lists_its_rows(string json, string[] rows, string extra)
    {
        // Supplies the log in which a skipped row is looked up.
        using var world = new BackendWorld();
        var catalogue = ShopCatalogue.Read(BackendRecord.Parse(json)!);

        // Joining the fields into one text compares order, number of rows and all six values in a
        // single assertion.
        Assert.Equal(rows, catalogue.ShopItems.Select(r => $"{r.ItemId}:{r.Offer}:{r.Cost}:{r.Currency}:{r.Amount}:{r.Promo}"));
        // The first word picks the check below and the second holds its expected value.
        var parts = extra.Split(' ');
        switch (parts[0])
        {
            case "cash":
                Assert.Equal([parts[1]], catalogue.CashItems.Select(r => r.ItemId));
                Assert.Empty(catalogue.CreditsItems);
                break;
            case "credits":
                // K costs 0 but names a currency, so it is listed; the row before it has no Cost
                // and is left out.
                Assert.Equal([parts[1]], catalogue.CreditsItems.Select(r => r.ItemId));
                Assert.True(world.Log.Has("Shop row skipped"), "the malformed row is reported");
                Assert.True(catalogue.ShopItems[0].IsForMoney, "a credit pack is sold for money");
                break;
            case "min":
                // The second daily offer has no minimum level: no lock.
                Assert.Equal(parts[1].Split(',').Select(int.Parse), [catalogue.MinLevel(0), catalogue.MinLevel(1)]);
                // This row has the same offer number, 3, as the credit pack K in another entry,
                // yet it must not count as sold for money. The offer number alone doesn't decide
                // it.
                Assert.False(catalogue.ShopItems[1].IsForMoney, "the daily credits are a gift, not a credit pack");
                break;
        }
    }

    [Fact]
    public void Booster_contents_are_keyed_by_name_league_and_rarity()
    {
        // The reply says "Commune" where the key says COMMON, and gives league and division of the
        // drop rates as strings. Both must come out in the key form used by the lookups below.
        var contents = BoosterContents.Read(BackendRecord.Parse(
            """
{"boosters": [{"Name": "SILVER", "League": 3, "Total": 6, "Commune": 3, "Rare": 2, "Epic": 1, "Legendary": 0, "Blueprint": 0}],
                "blueprintDropRates": [{"league": "2", "division": "1", "common": 0.7, "rare": 0.25, "epic": 0.05}]}
""")!);

        // A key is name, league and rarity run together, so SILVER in league 3 gives SILVER3TOTAL;
        // its 6 is the 3, 2 and 1 of the single rarities.
        Assert.Equal(6, contents.CardsInBoosters["SILVER3TOTAL"]);
        Assert.Equal(3, contents.CardsInBoosters["SILVER3COMMON"]);
        Assert.Equal(1, contents.CardsInBoosters["SILVER3EPIC"]);
        Assert.Equal(0.25f, contents.BlueprintDropRate["L2D1_RARE"], 3);
        // A booster that isn't in the reply counts as 0 and doesn't throw.
        Assert.Equal(0, contents.Count("GOLD", 3, "TOTAL"));
    }

    /// <summary>
    /// Days, hours and minutes left, then the format's name and the text expected. The full string
    /// leaves out the day when it is 0. The detailed one shows no day at all: 1 day and 2 hours
    /// read 02, not 26.
    /// </summary>
    public static TheoryData<int, int, int, string, string> Timers => new()
    {
        { 2, 3, 4, nameof(TimerFormat.FullString), "<mspace=0.45em>2</mspace>d <mspace=0.45em>03</mspace>h <mspace=0.45em>04</mspace>m" },
        { 0, 3, 4, nameof(TimerFormat.FullString), "<mspace=0.45em>03</mspace>h <mspace=0.45em>04</mspace>m" },
        { 1, 2, 0, nameof(TimerFormat.Detailed), "<mspace=0.45em>02</mspace>|<mspace=0.45em>00</mspace>" },
        // A passed end date reads zero, never negative figures.
        { 0, -1, -30, nameof(TimerFormat.FullString), "<mspace=0.45em>00</mspace>h <mspace=0.45em>00</mspace>m" },
    };

    [Theory]
    [MemberData(nameof(Timers))]
    public void Countdown_texts(int days, int hours, int minutes, string mode, string expected)
    {
        // The unit letters d, h and m come from the current localiser, so it has to be in place
        // before the formatting.
        Localiser.Current = Texts();
        var format = Enum.Parse<TimerFormat>(mode);
        // The detailed format fills two places of the outer text, the full string only one.
        var outer = format == TimerFormat.Detailed ? "{0}|{1}" : "{0}";
        Assert.Equal(expected, ShopTimerText.Format(new TimeSpan(days, hours, minutes, 0), outer, format));
    }

    /// <summary>
    /// Booster name, picture path, text key, and whether an error is logged. The names come in both
    /// cases because the lookups ignore case; the last row falls back to bronze and is the one that
    /// must log an error.
    /// </summary>
    public static TheoryData<string, string, string, bool> Boosters => new()
    {
        { "gold", "Inventory/Shop/Boosters/Booster_gold", "Shop.Gold_booster", false },
        { "platinium", "Inventory/Shop/Boosters/Booster_platinium", "Shop.Platinium_booster", false },
        { "BLUEPRINT", "Inventory/Shop/Boosters/Booster_blueprint", "Shop.Blueprint_booster", false },
        { "STARTER", "Inventory/Shop/Boosters/Booster_starter", "Shop.Starter_booster", false },
        { "", "Inventory/Shop/Boosters/Booster_bronze", "Shop.Bronze_booster", true },
    };

    [Theory]
    [MemberData(nameof(Boosters))]
    public void Booster_names_give_pictures_and_names_in_any_case(string name, string picture, string key, bool logsError)
    {
        using var world = new BackendWorld();
        Assert.Equal(picture, BoosterNameToSprite.Path(name));
        Assert.Equal(picture + "_small", BoosterNameToSprite.Path(name, small: true));
        Assert.Equal(key, BoosterNameToLocString.Key(name));
        // Covers the lookups above, so the fallback has to be reported by at least one of them,
        // and the known names by none.
        Assert.Equal(logsError, world.Log.Lines.Exists(l => l.StartsWith("Error:", StringComparison.Ordinal)));
        // A path alone proves little; this makes sure that a real picture stands behind it.
        Assert.False(BoosterNameToSprite.Get(name).IsPlaceholder);
    }

    // A booster's front prints its own name in the player's language: the platinum booster showed
    // the chrome front, and every front its English name on French screens.
    [Theory]
    [InlineData("en", "PLATINIUM", "PLATINUM BOOSTER")]
    [InlineData("fr", "PLATINIUM", "BOOSTER PLATINE")]
    [InlineData("fr", "STARTER", "BOOSTER DE DÉPART")]
    [InlineData("fr", "GOLD", "BOOSTER OR")]
    public void A_booster_front_prints_its_own_name_in_the_players_language(string language, string booster, string printed)
    {
        using var world = new BackendWorld();
        // The language must be loaded before the first front is asked for, as the name is painted
        // into the picture.
        using var texts = new Foundation.ShippedTexts(language);
        var front = BoosterNameToSprite.Get(booster);

        Assert.Equal(printed, Pitlane.Game.Hq.Packs.BoosterArt.PrintedName(booster));
        // Compared with another booster's front, to show that this one doesn't borrow it.
        Assert.NotSame(BoosterNameToSprite.Get(booster == "CHROME" ? "GOLD" : "CHROME"), front);
        // ToArray copies the pixels before the language changes, so the later comparison has the
        // old picture to work with.
        var shown = Pitlane.Game.Hq.Packs.BoosterArt.Front(booster).Pixels.ToArray();
        Localiser.Current.SetLanguage(language == "en" ? "fr" : "en");
        Assert.NotEqual(shown, Pitlane.Game.Hq.Packs.BoosterArt.Front(booster).Pixels);
        // After the switch, the same name must give a different picture object: one kept from the
        // former language may not be handed out again.
        Assert.NotSame(front, BoosterNameToSprite.Get(booster));
    }

    // The French starter pack's face read "BOOSTER DE DEPART": its block lettering dropped every accent
    // the text table writes. Each pack's face prints its name as the table spells it, a glyph for each letter.
    [Theory]
    [InlineData("fr")]
    [InlineData("en")]
    public void Every_pack_face_prints_its_name_with_its_accents_in_the_block_face(string language)
    {
        using var world = new BackendWorld();
        using var texts = new Foundation.ShippedTexts(language);

        foreach (var booster in Pitlane.Game.Hq.Packs.BoosterArt.Names)
        {
            var printed = Pitlane.Game.Hq.Packs.BoosterArt.PrintedName(booster);
            // The booster is part of both tuples only so that a failure names it.
            Assert.Equal((booster, Localiser.Current.GetUpper(BoosterNameToLocString.Key(booster))), (booster, printed));
            Assert.True(Pitlane.Engine.Art.Painter.BlockTextCovers(printed), booster + " prints \"" + printed + "\" with a letter the face lacks");
        }
    }

    /// <summary>
    /// The offset is the index of the first pack that covers the gap, held back so that three packs
    /// still fit. Of five packs, 51 gives index 2 (120); 301 would give index 4 (700) but stops at
    /// 5 - 3 = 2, as does 5000, which no pack covers. An exact match covers: 50 gives index 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 50, 120, 300, 700 }, 5, 0)]
    [InlineData(new[] { 10, 50, 120, 300, 700 }, 50, 1)]
    [InlineData(new[] { 10, 50, 120, 300, 700 }, 51, 2)]
    [InlineData(new[] { 10, 50, 120, 300, 700 }, 301, 2)]
    [InlineData(new[] { 10, 50, 120, 300, 700 }, 5000, 2)]
    [InlineData(new[] { 10, 50, 120 }, 5000, 0)]
    [InlineData(new[] { 10, 50, 120, 300 }, 120, 1)]
    public void The_not_enough_popup_shows_three_packs_from_the_first_that_covers_the_gap(int[] amounts, int missing, int offset) =>
        Assert.Equal(offset, NotEnoughCurrencyPopup.Window(amounts, missing));

    [Fact]
    public void Every_new_text_key_is_in_english_and_french()
    {
        // Finds quoted keys that start with one of the listed prefixes. The lookahead passes over
        // a literal followed by a plus sign, since that is only the beginning of a key put
        // together at run time.
        var pattern = new System.Text.RegularExpressions.Regex("\"((?:Shop|Timer|Generic|Discount|AdStreak|Popup|Calendar|Ads|Banner|LevelProgression)\\.[A-Za-z_]+)\"(?!\\s*\\+)");
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "Hq/Shop", "Hq/Banners", "Hq/Calendar", "Ads" })
        {
            var path = Path.Combine(ShippedContent.Root, "src", "Pitlane.Game", folder);
            // A folder that doesn't exist is passed over; the minimum count further down guards
            // against finding too little.
            if (!Directory.Exists(path))
            {
                continue;
            }

            foreach (var file in Directory.EnumerateFiles(path, "*.cs", SearchOption.AllDirectories))
            {
                foreach (System.Text.RegularExpressions.Match match in pattern.Matches(File.ReadAllText(file)))
                {
                    keys.Add(match.Groups[1].Value);
                }
            }
        }

        // Keys built from a rarity or an item name can't be found by the scan, so they are added
        // here from the same data they are built from.
        keys.UnionWith(BoosterContents.RarityKeys.Select(r => "Shop.Rarity" + r.Rarity));
        keys.UnionWith(ShippedContent.Object("Shop.json")["StandardItems"]!.AsArray().Select(r => "Shop." + r!["Name"]!.GetValue<string>()));
        // Without this, a wrong path or a broken pattern would leave almost nothing to look up and
        // the test would pass.
        Assert.True(keys.Count > 30, "the scan found the shop's keys");
        foreach (var language in new[] { "en", "fr" })
        {
            // A language's texts are spread over several files, so they are merged before a key is
            // called missing.
            var table = new HashSet<string>(StringComparer.Ordinal);
            foreach (var file in Directory.EnumerateFiles(Path.Combine(ShippedContent.Root, "data", "Texts"), language + ".json", SearchOption.AllDirectories))
            {
                using var document = JsonDocument.Parse(File.ReadAllText(file));
                table.UnionWith(document.RootElement.EnumerateObject().Select(p => p.Name));
            }

            // Failures list each missing key behind its language, such as "fr: Shop.Name".
            Assert.Empty(keys.Where(k => !table.Contains(k)).Select(k => language + ": " + k));
        }
    }

    /// <summary>
    /// A new localiser with just the three unit letters, so the countdown texts don't depend on the
    /// shipped tables.
    /// </summary>
    internal static Localiser Texts()
    {
        var localiser = new Localiser();
        localiser.Add(new LocalisationTable("en", new Dictionary<string, string> { ["Timer.ShortDay"] = "d", ["Timer.ShortHour"] = "h", ["Timer.ShortMinute"] = "m" }));
        localiser.SetLanguage("en");
        return localiser;
    }
}
