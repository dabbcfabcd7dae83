/*
 * Guards the alliance texts by scanning the game's sources for quoted keys and checking that the
 * shipped file of the language has them, so a key used in code without a text fails here. A second
 * test checks how league names read in English and French.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Tests.Content;

namespace Pitlane.Game.Tests.Alliance;

public sealed partial class AllianceTextsTests
{
    /// <summary>
    /// The lookahead skips a literal followed by a plus sign, since that is the prefix of a key
    /// built at run time and not a whole key.
    /// </summary>
    [GeneratedRegex("\"(Alliance\\.[A-Za-z]+)\"(?!\\s*\\+)")]
    private static partial Regex KeyPattern();

    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void Every_alliance_text_the_game_asks_for_has_a_text_in_the_language(string language)
    {
        var texts = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, "data", "Texts", "Alliance", language + ".json")))!;
        var sources = Directory.GetFiles(Path.Combine(ShippedContent.Root, "src", "Pitlane.Game"), "*.cs", SearchOption.AllDirectories);
        // Keys built from a prefix and a tab name are out of the pattern's reach, so they are
        // added from the enum for the tabs other than Chat.
        var asked = sources.SelectMany(f => KeyPattern().Matches(File.ReadAllText(f)).Select(m => m.Groups[1].Value))
            .Concat(Enum.GetNames<AllianceTab>().Where(t => t != nameof(AllianceTab.Chat)).Select(t => "Alliance.Empty" + t))
            .Distinct().ToList();

        // A known key proves that the scan found sources; an empty scan would otherwise pass.
        Assert.Contains("Alliance.Requesting", asked);
        Assert.Equal([], asked.Where(k => !texts.ContainsKey(k)).ToArray());
    }

    [Theory]
    [InlineData("en", Pitlane.Game.Player.LeagueType.LEAGUE_LEGEND, "LEAGUE ELITE")]
    [InlineData("en", Pitlane.Game.Player.LeagueType.LEAGUE_3, "LEAGUE 3")]
    [InlineData("fr", Pitlane.Game.Player.LeagueType.LEAGUE_LEGEND, "LIGUE ÉLITE")]
    [InlineData("fr", Pitlane.Game.Player.LeagueType.LEAGUE_3, "LIGUE 3")]
    [InlineData("fr", Pitlane.Game.Player.LeagueType.DEFAULT, "")]
    public void A_members_league_is_named_in_the_players_language(string language, Pitlane.Game.Player.LeagueType league, string shown)
    {
        using var texts = new Foundation.ShippedTexts(language);

        Assert.Equal(shown, MemberInformationController.LeagueText(league));
    }
}
