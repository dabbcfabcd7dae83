/*
 * Checks the shipped texts, tips and tutorial pictures against each other and against the names
 * the game builds its keys from. Most tests look keys up in the English and French game tables,
 * which are parsed once into static fields and only read. Since one test holds both languages to
 * the same keys, the others can look in English alone. The part-name and "vous" tests instead
 * collect the tables of a language from all folders under the texts directory.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Tests.Content;

public partial class TextsAndTipsTests
{
    private static readonly JsonObject English = ShippedContent.Texts("en");
    private static readonly JsonObject French = ShippedContent.Texts("fr");

    /// <summary>
    /// Finds plain numbered placeholders: "{0}" and "{12}" match, "{name}" does not.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    // The informal "tu" and its possessives; markup and placeholders never spell these as words.
    [GeneratedRegex(@"\b(tu|te|toi|ton|ta|tes|t')(?=\W|$)", RegexOptions.IgnoreCase)]
    private static partial Regex InformalYou();

    [Fact]
    public void English_and_French_hold_the_same_keys_with_the_same_placeholders_and_no_empty_text()
    {
        // Sorting first makes the order of the files irrelevant. Once this passes, the French
        // lookup in the loop cannot miss a key.
        Assert.Equal(English.Select(p => p.Key).Order(StringComparer.Ordinal), French.Select(p => p.Key).Order(StringComparer.Ordinal));
        foreach (var (key, value) in English)
        {
            var en = (string)value!;
            var fr = (string)French[key]!;
            Assert.False(string.IsNullOrWhiteSpace(en) || string.IsNullOrWhiteSpace(fr), key);
            // Placeholders are sorted before they are compared, so a translation may put {1}
            // before {0}, but dropping one or using it twice fails.
            Assert.Equal(Placeholder().Matches(en).Select(m => m.Value).Order(), Placeholder().Matches(fr).Select(m => m.Value).Order());
        }
    }

    /// <summary>
    /// Keys written out by hand, each of which becomes a test case of its own, so a missing text is
    /// reported by name.
    /// </summary>
    public static TheoryData<string> FixedKeys => new()
    {
        "Loading.CantLoadGameData", "Loading.CantLoadUser", "Loading.GSNotAuthenticatedAlertTitle", "Loading.GSNotAuthenticatedAlertText",
        "Loading.GSNotAvailableAlertTitle", "Loading.GSNotAvailableAlertText", "Loading.NoInternetConnectionAlertTitle",
        "Loading.NoInternetConnectionAlertText", "Generic.OK", "Generic.Quit", "Generic.TryAgain", "Timer.ShortDay", "Timer.ShortHour",
        "Timer.ShortMinute", "Timer.ShortSecond", "Notification.NewBuilding.Title", "Notification.NewBuilding.Text", "Notification.Test",
        "HqFacilitiesMessage.BuildingDone", "HqFacilitiesMessage.DepartmentDone", "HqFacilitiesMessage.CashLimitReached",
        "HqFacilitiesMessage.ResearchCompleted", "RaceStart.SprintShort", "RaceStart.EnduranceShort", "NearbyMatchmaking.IsHost",
        "NearbyMatchmaking.IsNotHost", "NearbyMatchmaking.PlayingAgainst", "NearbyMatchmaking.SelectRace", "NearbyMatchmaking.WaitForSelection",
        "Tutorial.FirstRace_PlayerCar_Presentation", "Tutorial.FirstRace_Prompt_Pitstop", "Tutorial.WELCOME_PACK_BLUEPRINT", "Tutorial.HQ_Equip_Car",
    };

    [Theory]
    [MemberData(nameof(FixedKeys))]
    public void A_text_the_game_names_exists(string key) => Assert.True(English.ContainsKey(key), key);

    [Fact]
    public void Every_card_building_and_loading_line_has_its_text()
    {
        foreach (var card in ShippedContent.Array("Catalogue.json").OfType<JsonObject>())
        {
            // The key is built from the card's name in upper case, so renaming a card in the
            // catalogue calls for a new text as well.
            Assert.True(English.ContainsKey("ItemType." + ((string)card["Name"]!).ToUpperInvariant()), (string?)card["Name"]);
        }
        // Goes through the enum's names, so a new building type fails until it has both a short
        // and a full name.
        foreach (var building in Enum.GetNames<BuildingType>())
        {
            Assert.True(English.ContainsKey("BuildingName." + building), building);
            Assert.True(English.ContainsKey("BuildingNameFull." + building), building);
        }
        // The loading lines are numbered from 0 to 9 without a gap.
        for (var i = 0; i < 10; i++) Assert.True(English.ContainsKey("Loading.LoadingText" + i));
    }

    /// <summary>
    /// The tables are merged into one dictionary, which throws on a repeated key, so the test also
    /// fails when two tables of a language define the same text.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void A_part_card_is_named_by_the_car_category_it_fits_and_its_kind_of_part_under_a_name_no_other_card_has(string language)
    {
        // Every table of the language, as the game merges them.
        var texts = Directory.GetFiles(Path.Combine(ShippedContent.Root, "data", "Texts"), language + ".json", SearchOption.AllDirectories)
            .SelectMany(f => (JsonObject)JsonNode.Parse(File.ReadAllText(f))!).ToDictionary(p => p.Key, p => (string)p.Value!);
        var cards = ShippedContent.Array("Catalogue.json").OfType<JsonObject>().ToList();
        // Card names must differ even when case is ignored, because the text key upper-cases them
        // and two such cards would share one text.
        Assert.Equal(cards.Count, cards.Select(c => ((string)c["Name"]!).ToUpperInvariant()).Distinct().Count());
        // A part here has a GT category of zero or more and one of the nine listed subcategories.
        // Cards with a negative category are left out.
        var parts = cards.Where(c => (int)c["GTcategory"]! >= 0
            && (Game.Cards.Subcategory)(int)c["ItemSubcategory"]! is Game.Cards.Subcategory.ENGINE_BLOCK or Game.Cards.Subcategory.EXHAUST or Game.Cards.Subcategory.GEARBOX
                or Game.Cards.Subcategory.REAR_WING or Game.Cards.Subcategory.FRONT_SPOILER or Game.Cards.Subcategory.DIFFUSER
                or Game.Cards.Subcategory.SUSPENSION or Game.Cards.Subcategory.STEERING or Game.Cards.Subcategory.BRAKE).ToList();
        // Without this, a filter that matched nothing would let the loop pass without checking a
        // single card.
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var name = texts["ItemType." + ((string)part["Name"]!).ToUpperInvariant()];
            var category = texts["CarCategory." + (int)part["GTcategory"]!];
            // Only the first word of the kind has to appear in the card's name, and in any case,
            // so a kind of two words is matched by its first.
            var kind = texts["ItemSubCat." + (Game.Cards.Subcategory)(int)part["ItemSubcategory"]!].Split(' ')[0];
            Assert.Contains(category, name, StringComparison.Ordinal);
            Assert.Contains(kind, name, StringComparison.OrdinalIgnoreCase);
            // The category is taken out first because its own text may end in a digit. What
            // remains must not end in a number, which rules out telling two cards apart by a
            // counter.
            Assert.DoesNotMatch(@"\d+$", name.Replace(category, "", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_tips_database_serves_every_level_in_ascending_categories_with_texts_for_every_tip()
    {
        var tips = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "data", "Tips", "TipsDatabase.json")))!;
        var categories = ((JsonArray)tips["categories"]!).OfType<JsonObject>().ToList();
        var levels = categories.Select(c => (int)c["maxLevel"]!).ToList();
        Assert.Equal(levels.Order(), levels);
        // Together with the sorted check this makes the levels strictly ascending: 5, 10, 10
        // passes the first and fails here.
        Assert.Equal(levels.Distinct().Count(), levels.Count);
        // The two tutorial tips are named outside the categories, so they are appended to have
        // their texts checked too.
        var ids = categories.SelectMany(c => ((JsonArray)c["tipsID"]!).Select(t => (string)t!)).Append((string)tips["firstTutorialTip"]!).Append((string)tips["secondTutorialTip"]!);
        Assert.All(categories, c => Assert.True(((JsonArray)c["tipsID"]!).Count >= 2, "a category of one tip always shows the same tip"));
        foreach (var id in ids)
        {
            Assert.True(English.ContainsKey("TipTitle." + id) && English.ContainsKey("TipContent." + id), id);
        }
    }

    [Fact]
    public void The_tutorial_pictures_show_the_rival_of_each_tutorial_step()
    {
        var pictures = (JsonArray)JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "data", "Tips", "TutoPicturesDatabase.json")))!["tutoPictures"]!;
        var steps = ShippedContent.Object("TutoOpponents.json");
        Assert.Equal(3, pictures.Count);
        for (var step = 0; step < pictures.Count; step++)
        {
            // The steps are keyed by number as text, "0" to "2", while the pictures are an array,
            // so the position in the array is what ties the two files together.
            var script = (JsonObject)steps[step.ToString(System.Globalization.CultureInfo.InvariantCulture)]!;
            // rivalIndex is a position in the step's own opponents list, so reordering that list
            // without changing the index picks another rival and fails the comparison.
            var rival = ((JsonArray)script["opponents"]!)[(int)script["rivalIndex"]!]!["id"]!.GetValue<string>();
            Assert.Equal(rival, pictures[step]!["playerId"]!.GetValue<string>());
            Assert.False(string.IsNullOrEmpty((string?)pictures[step]!["playerImage"]));
        }
    }

    [Fact]
    public void The_french_texts_speak_to_the_player_as_vous_in_every_table()
    {
        // The first run meets the terms, the race's welcome, the prompts and the race tips in a row:
        // a switch between "tu" and "vous" from one line to the next reads as two different games.
        var informal = Directory.GetFiles(Path.Combine(ShippedContent.Root, "data", "Texts"), "fr.json", SearchOption.AllDirectories)
            .SelectMany(f => (JsonObject)JsonNode.Parse(File.ReadAllText(f))!)
            .Where(p => InformalYou().IsMatch((string)p.Value!))
            .Select(p => p.Key + ": " + (string)p.Value!)
            .ToList();
        // The list carries key and text, so a failure shows the lines to rewrite. Only whole words
        // count: "ton" is found, "bouton" is not.
        Assert.Empty(informal);
    }
}
