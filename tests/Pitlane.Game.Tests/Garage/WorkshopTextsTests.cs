/*
 * Checks the workshop's texts against the language tables on disk. UsedKeys scans the garage
 * source files for quoted keys and adds those put together at run time; AllKeys gathers what a
 * language's tables hold. One test looks for used keys that a language lacks, the other compares
 * the English and French garage tables with each other.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.Garage;

public sealed partial class WorkshopTextsTests
{
    /// <summary>
    /// Finds whole quoted literals and captures the key without its quotes. A key with a digit or a
    /// second dot after the prefix does not match.
    /// </summary>
    [GeneratedRegex("\"((?:CarShop|WorkshopUI)\\.[A-Za-z]+)\"")]
    private static partial Regex NamedKey();

    /// <summary>
    /// Reads the Garage table alone, unlike AllKeys below, so a key missing there shows up even if
    /// another table holds it.
    /// </summary>
    private static JsonObject Texts(string language) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "data", "Texts", "Garage", language + ".json")))!;

    // Every table of the language, as the game merges them.
    private static HashSet<string> AllKeys(string language) =>
        [.. Directory.GetFiles(Path.Combine(ShippedContent.Root, "data", "Texts"), language + ".json", SearchOption.AllDirectories)
            .SelectMany(f => ((JsonObject)JsonNode.Parse(File.ReadAllText(f))!).Select(p => p.Key))];

    // Every key the workshop names in its code, and those it builds from a number or a stat.
    private static IEnumerable<string> UsedKeys()
    {
        // GetFiles is called without a search option, so source files in subfolders are not
        // scanned.
        var folder = Path.Combine(ShippedContent.Root, "src", "Pitlane.Game", "Hq", "Garage");
        foreach (var file in Directory.GetFiles(folder, "*.cs"))
        {
            foreach (Match match in NamedKey().Matches(File.ReadAllText(file)))
            {
                yield return match.Groups[1].Value;
            }
        }

        // Keys joined from a prefix and a number or stat never stand whole in the source, so the
        // pattern cannot find them and they are listed here.
        for (var i = 0; i < GarageRules.MaxCarCategories; i++)
        {
            yield return "CarCategory." + i;
        }

        for (var i = 0; i < 5; i++)
        {
            yield return "Rarity." + i;
        }

        foreach (var stat in WorkshopBuilder.StatNames)
        {
            yield return "ItemStat." + stat;
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_text_the_workshop_uses_is_in_the_table(string language)
    {
        var table = AllKeys(language);
        var missing = UsedKeys().Distinct().Where(k => !table.Contains(k)).ToList();

        Assert.True(missing.Count == 0, language + " lacks " + string.Join(", ", missing));
        // If the scan found few literals, the check above would pass without proving much, hence
        // the minimum number of distinct keys.
        Assert.True(UsedKeys().Distinct().Count() > 20);
    }

    [Fact]
    public void English_and_French_hold_the_same_workshop_keys()
    {
        // Sorting first makes the order of entries in the two files irrelevant.
        Assert.Equal(Texts("en").Select(p => p.Key).Order(StringComparer.Ordinal), Texts("fr").Select(p => p.Key).Order(StringComparer.Ordinal));
    }
}
