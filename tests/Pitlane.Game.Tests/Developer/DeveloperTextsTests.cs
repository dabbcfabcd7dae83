/*
 * Collects the text keys quoted in the developer screens' sources and checks each against the
 * English and French tables, so a key added without its texts fails here.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.Developer;

public sealed partial class DeveloperTextsTests
{
    /// <summary>
    /// Group 1 is the key without its quotes. Only keys written whole as literals are found; one
    /// put together at run time is not.
    /// </summary>
    [GeneratedRegex("\"((?:DevTools|ItemTile)\\.[A-Za-z_]+)\"")]
    private static partial Regex KeyPattern();

    [Fact]
    public void Every_text_key_of_the_developer_screens_and_rows_is_written_in_english_and_french()
    {
        var root = ShippedContent.Root;
        var sources = Directory.GetFiles(Path.Combine(root, "src", "Pitlane.Game", "DevTools"), "*.cs", SearchOption.AllDirectories)
            .Concat([Path.Combine(root, "src", "Pitlane.Game", "Hq", "Shell", "OptionsMenuBuilder.cs"), Path.Combine(root, "src", "Pitlane.Game", "Hq", "Shell", "ProgressionItemTile.cs")]);
        var keys = sources.SelectMany(f => KeyPattern().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value)).ToHashSet(StringComparer.Ordinal);
        // Without this, a scan that found nothing would let the loop pass.
        Assert.True(keys.Count >= 10, "the scan found the keys");

        foreach (var language in new[] { "en", "fr" })
        {
            var table = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(root, "data", "Texts", "DevTools", language + ".json")))!;
            // A missing key and an empty text fail alike, listed with their language.
            Assert.Empty(keys.Where(k => table[k]?.GetValue<string>() is not { Length: > 0 }).Select(k => language + ": " + k));
        }
    }
}
