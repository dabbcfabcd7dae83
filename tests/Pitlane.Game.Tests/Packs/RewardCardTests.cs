/*
 * Drives a card face built for the pack panel of a ShellWorld: items go in through SetItem, counts
 * through SetCount and Step, and the tests read back texts and active flags. Localisation tables
 * and stat constants must be in place before SetItem, which fills the texts. Two tests need no
 * face: one holds the shipped catalogue against the line counts of three card faces, the other
 * compares the English and French text files.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Packs;

/// <summary>The card face of pack opening: its stat bars, objective line and copy count.</summary>
[Collection(BackendCollection.Name)]
public sealed class RewardCardTests
{
    private static ItemRewardController Face(ShellWorld w)
    {
        var holder = UiHolder(w);
        w.Ui.PackOpeningPanel.parent!.SetActive(true);
        return RewardCardBuilder.Build(w.Ui.PackOpeningPanel, holder).ScriptItemrewardController;
    }

    private static Engine.Ui.RectTransform UiHolder(ShellWorld w) => w.Ui.PackOpeningPanel.stackPlace!;

    /// <summary>
    /// Supplies a valid engine card whose rarity and stats are the only things that vary; tests
    /// overwrite the name or subcategory before passing it to SetItem. With no stats given,
    /// itemStats is an empty list.
    /// </summary>
    private static Item Card(CardRarity rarity, params (string Name, float Value)[] stats) => new(InventoryItem.ENGINE, 3001, [.. stats.Select(s => new CharacterStats { name = s.Name, value = s.Value })])
    {
        cardRarity = rarity,
        subcategory = Subcategory.ENGINE_BLOCK,
        name = "Block A",
        level = 2,
    };

    /// <summary>
    /// The rows show that finding a unit ignores letter case, since Top_Speed gets the unit loaded
    /// under TOP_SPEED, while the plus sign depends on it: only the lower-case multiplier becomes
    /// "+4". They also fix the order of the bars.
    /// </summary>
    public static TheoryData<string, (string, float)[], string[], bool> StatCases => new()
    {
        // why, the card's stats, the values shown ("value|unit"), objective line shown
        { "zero stat hidden", [("Acceleration", 12f), ("Handling", 0f)], ["12|"], false },
        { "last stat takes the first bar, with its unit", [("Acceleration", 12f), ("Top_Speed", 3.5f)], ["3.5|km/h", "12|"], false },
        { "lower-case multiplier gets a plus", [("acceleration_multiplier", 4f)], ["+4|%"], false },
        { "capital multiplier does not", [("ACCELERATION_MULTIPLIER", 4f)], ["4|%"], false },
        { "both objective stats show the line", [("OBJECTIVE_DRIVER", 1f), ("OBJECTIVE_POSITION", 3f), ("Cash", 10f)], ["10|"], true },
        { "one objective stat hides it", [("OBJECTIVE_POSITION", 3f), ("Cash", 10f)], ["10|"], false },
        { "PIMAX is never a bar", [("Handling", 7f), ("PIMAX", 500f)], ["7|"], false },
    };

    [Theory]
    [MemberData(nameof(StatCases))]
    public void StatBarsAndTheObjectiveLine(string name, (string, float)[] stats, string[] values, bool objective)
    {
        using var w = new ShellWorld();
        // Units come from the display constants; a stat without one shows no unit.
        Hq.Buildings.StatConstants.Load([new("TOP_SPEED", "km/h", 400, 2000), new("ACCELERATION_MULTIPLIER", "%", 100, 100), new("ACCELERATION", "", 400, 2000)]);
        var face = Face(w);
        var card = Card(CardRarity.COMMON, stats);
        face.SetItem(card);

        // Hidden bars are left out but the order of statValues is kept, so the comparison covers
        // the number of bars, their order and their texts at once.
        var shown = face.statValues.Where(v => v.SceneObject.ActiveSelf).Select(v => v.Text).ToArray();
        // "3.5|km/h" becomes "3.5<size=70%>km/h</size>". A stat without a unit, such as "12|",
        // still expects the size tags with nothing between them.
        var expected = values.Select(v => v.Split('|')).Select(p => p[0] + "<size=70%>" + p[1] + "</size>");
        Assert.True(expected.SequenceEqual(shown), name + ": " + string.Join(",", shown));
        Assert.Equal(objective, face.m_objectiveHolder!.ActiveSelf);
        // Only the display leaves zero stats out: the card keeps all it had.
        Assert.Equal(stats.Length, card.itemStats.Count);
    }

    [Fact]
    public void TheObjectiveLineNamesItsDriverAndPosition()
    {
        using var w = new ShellWorld();
        var face = Face(w);
        // The key is made of the two objective values, driver 1 and then position 3, so this entry
        // has to exist before SetItem looks it up.
        Engine.Localisation.Localiser.Current.Add(new Engine.Localisation.LocalisationTable("en", new Dictionary<string, string> { ["ItemStat.SponsorObj_1_3"] = "Driver 1 in the top 3" }));
        face.SetItem(Card(CardRarity.RARE, ("OBJECTIVE_DRIVER", 1f), ("OBJECTIVE_POSITION", 3f)));
        Assert.Equal("Driver 1 in the top 3", face.m_objectiveText!.Text);
        // The card's level is 2, yet a rare card shows "4": the face does not print the level
        // field as it stands.
        Assert.Equal("4", face.cardLevel!.Text);
    }

    // The pack's card printed the catalogue's English name on French screens.
    [Theory]
    [InlineData("fr", "Starter suspension", "SUSPENSION DE DÉPART")]
    [InlineData("en", "Starter suspension", "STARTER SUSPENSION")]
    [InlineData("fr", "Block A", "BLOCK A")]
    public void The_cards_name_is_in_the_players_language_where_the_texts_hold_one(string language, string catalogue, string shown)
    {
        // Declared first so that it is disposed last, after the texts and the world, because using
        // declarations are released in reverse order.
        using var kept = Foundation.ShippedTexts.KeepCurrent();
        using var w = new ShellWorld();
        var face = Face(w);
        // The language changes after the face is built and before SetItem, so the name has to be
        // looked up when the card is set. "Block A" has no French text here and falls back to the
        // catalogue's name, still in capitals.
        using var texts = new Foundation.ShippedTexts(language);
        var card = Card(CardRarity.COMMON, ("Acceleration", 12f));
        card.name = catalogue;

        face.SetItem(card);

        Assert.Equal(shown, face.cardName!.Text);
    }

    [Fact]
    public void MoreStatsThanBarsFillEveryBarAndLeaveTheObjectiveAlone()
    {
        using var w = new ShellWorld();
        var face = Face(w);
        // Switched on by hand so that the last assertion can tell "left alone" from "hidden". In
        // StatCases a lone objective stat hides this line; here, with more stats than bars,
        // SetItem does not touch it.
        face.m_objectiveHolder!.SetActive(true);
        // The values start at 1 because a zero stat is not shown and would not take up a bar.
        var stats = Enumerable.Range(1, RewardCardBuilder.StatBars + 1).Select(i => ("S" + i, (float)i)).Append(("OBJECTIVE_DRIVER", 1f)).ToArray();
        face.SetItem(Card(CardRarity.COMMON, stats));
        Assert.Equal(RewardCardBuilder.StatBars, face.statValues.Count(v => v.SceneObject.ActiveSelf));
        Assert.True(face.m_objectiveHolder.ActiveSelf);
    }

    [Fact]
    public void EveryShippedCardsStatsFitEachCardFace()
    {
        // A card with more stats than a face has lines loses the extra ones on that face.
        var faces = new (string Face, int Lines)[] { ("pack opening", RewardCardBuilder.StatBars), ("card view", Hq.Cards.CardCanvasBuilder.StatLines), ("tile", Hq.Buildings.CardTiles.StatLines) };
        foreach (var card in Content.ShippedContent.Array("Catalogue.json").OfType<JsonObject>())
        {
            var stats = card["ItemStats"]!.AsArray().Select(s => new CharacterStats { name = (string)s!["Name"]!, value = (float)s["Value"]! }).ToList();
            // The limit is int.MaxValue so that the list is not cut short, and the count can
            // exceed what a face has room for.
            var shown = CardStatLines.Read(stats, int.MaxValue).Shown.Count;
            foreach (var (face, lines) in faces)
            {
                Assert.True(shown <= lines, $"card {card["Id"]} shows {shown} stats, the {face} has {lines} lines");
            }
        }
    }

    /// <summary>
    /// The time does not grow evenly with the number: counts of 1 and 7 both take half a second,
    /// while 10 takes 1.2 seconds.
    /// </summary>
    public static TheoryData<int, float, bool> CountCases => new()
    {
        { 1, 0.5f, false },
        { 7, 0.5f, true },
        { 10, 1.2f, true },
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void TheCountReachesItsNumberInItsTimeAndPulsesOnlyAboveOne(int count, float seconds, bool pulses)
    {
        using var w = new ShellWorld();
        var face = Face(w);
        face.SetItem(Card(CardRarity.EPIC, ("Acceleration", 12f)));
        face.SetCount(count);
        face.StartAnimCount = true;
        var pulsed = false;
        var elapsed = 0f;
        const float Step = 1f / 60f;
        // The face clears StartAnimCount itself when the count is done, which ends the loop. The 5
        // second limit stops a count that never finishes, and the range check on elapsed then
        // fails.
        while (face.StartAnimCount && elapsed < 5f)
        {
            face.Step(Step);
            elapsed += Step;
            // Gathered over all steps, since a pulse may already be over when the count ends.
            pulsed |= face.scriptcardAnimController!.IsPulsing;
        }

        Assert.Equal(count, face.a);
        Assert.True(face.cardIsShown);
        // Time moves in whole steps of 1/60 second, so the end may come up to three steps late:
        // for 0.5 seconds, up to 0.55 is accepted. An early finish fails.
        Assert.InRange(elapsed, seconds, seconds + (3 * Step));
        Assert.Equal(pulses, pulsed);
        Assert.EndsWith("x</size>" + count, face.cardCount!.Text);
    }

    [Fact]
    public void TheNewLabelShowsOnlyAfterTheCountForACardNotOwnedBefore()
    {
        using var w = new ShellWorld();
        var face = Face(w);
        // Credited before the face sees the card, so one owned copy still counts as new. After the
        // second credit below, SetCount alone turns canShowNewLabel off, which shows that
        // ownership is read again there and not only in SetItem.
        BundleService.CreditCards([3003]);
        face.SetItem(DatabaseService.Instance.GetItemFromDB(3003)!);
        face.SetCount(1);
        Assert.True(face.canShowNewLabel);
        // A step of zero time lets the face refresh itself without the count having started; the
        // label must still be hidden although it is already allowed.
        face.Step(0f);
        Assert.False(face.newLabel!.ActiveSelf);
        face.StartAnimCount = true;
        // Sixty steps of 1/30 second give 2 seconds, well above the half second that a count of 1
        // takes.
        for (var i = 0; i < 60 && face.StartAnimCount; i++)
        {
            face.Step(1f / 30f);
        }

        // The loop stops as soon as the flag drops, so one more step without time lets the face
        // act on the finished count before the label is read.
        face.Step(0f);
        Assert.True(face.newLabel.ActiveSelf);
        Assert.Equal(1, Settings.GetInt("FactoryhasNewCard", 0));

        BundleService.CreditCards([3003]);
        face.SetCount(1);
        Assert.False(face.canShowNewLabel);
    }

    // A collected card names its kind in capitals as the tiles do ("Head Of Aero" was shown as written),
    // and every kind keeps to the face's line in both languages.
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void EveryKindIsNamedInCapitalsOnTheFace(string language)
    {
        using var w = new ShellWorld();
        using var texts = new Foundation.ShippedTexts(language);
        var face = Face(w);
        // Failures are collected instead of asserted one by one, so a single run names each kind
        // that is wrong or too long, with its fitted size.
        var wrong = new List<string>();
        foreach (var kind in Enum.GetValues<Subcategory>())
        {
            var card = Card(CardRarity.COMMON);
            card.subcategory = kind;
            face.SetItem(card);
            var expected = Engine.Localisation.Localiser.Current.Get("ItemSubCat." + kind).ToUpperInvariant();
            if (face.cardType!.Text != expected || face.cardType.Layout().Overflows)
            {
                wrong.Add($"{kind}: \"{face.cardType.Text}\" at {face.cardType.Layout().FittedSize}");
            }
        }

        Assert.Empty(wrong);
    }

    [Fact]
    public void EveryCardTextIsInBothLanguages()
    {
        var root = FindRepositoryFile("data/Texts");
        var en = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(root, "en.json")))!;
        var fr = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(root, "fr.json")))!;
        // The kinds and rarities come from the enums, so a member added to either needs a text in
        // both languages before this test passes.
        var keys = Enum.GetNames<Subcategory>().Select(n => "ItemSubCat." + n)
            .Concat(Enum.GetNames<CardRarity>().Select(n => "Rarity." + n))
            .Concat(["Packs.TAP_PACK", "Packs.TAP_CONTINUE", "Packs.CARDS_LEFT", "Packs.NEW", "Generic.BoosterFailed", "CarCategory.0", "ItemStat.VELOCITY", "ItemStat.DAILY_INCOME"]);
        foreach (var key in keys)
        {
            Assert.True(en.ContainsKey(key), "en lacks " + key);
            Assert.True(fr.ContainsKey(key), "fr lacks " + key);
        }

        // Comparing the sets works in both directions: a stat text found only in French fails just
        // as one found only in English does.
        var enStats = en.Select(p => p.Key).Where(k => k.StartsWith("ItemStat.", StringComparison.Ordinal)).ToHashSet();
        var frStats = fr.Select(p => p.Key).Where(k => k.StartsWith("ItemStat.", StringComparison.Ordinal)).ToHashSet();
        Assert.Equal(enStats, frStats);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root until a parent holds the
    /// relative path. It matches directories only, and throws when no parent has one.
    /// </summary>
    private static string FindRepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException(relative);
    }
}
