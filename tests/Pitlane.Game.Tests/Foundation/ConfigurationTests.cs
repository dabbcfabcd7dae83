/*
 * Checks the configuration component and the static accessors that read and write it. The
 * constructor creates an engine and then one Configuration object holding colours for a single
 * building type and a single rarity, so that any other key takes the fallback path. The remaining
 * tests cover the fixed tables for card requests, leagues and languages.
 */
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class ConfigurationTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly Configuration _configuration;

    public ConfigurationTests()
    {
        _configuration = new SceneObject("Configuration").AddComponent<Configuration>();
        _configuration.buildingColors.Add(new BuildingColors { buildingType = BuildingType.ENGINE, buildingColor = [Color.Red, Color.Blue] });
        _configuration.rarityColors.Add(new RarityColor { rarity = CardRarity.EPIC, color = Color.Green });
        // Empties the log after the set-up, so that the tests see only the lines their own calls
        // cause.
        _engine.ClearLog();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_building_type_gets_its_colours_or_one_white_colour_with_a_warning()
    {
        Assert.Equal([Color.Red, Color.Blue], Configuration.GetBuildingColors(BuildingType.ENGINE));
        Assert.DoesNotContain(_engine.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal));

        // FACTORY was given no colours, so the caller gets an array of one white entry, never an
        // empty one, and the missing type is named in a warning.
        Assert.Equal([Color.White], Configuration.GetBuildingColors(BuildingType.FACTORY));
        Assert.Contains("Warning: BuildingType FACTORY not found in Instance.buildingColors", _engine.Lines);
    }

    [Fact]
    public void A_rarity_gets_its_colour_or_white_without_a_warning()
    {
        Assert.Equal(Color.Green, Configuration.GetRarityColor(CardRarity.EPIC));
        // A missing rarity also falls back to white, but silently, unlike a missing building type.
        Assert.Equal(Color.White, Configuration.GetRarityColor(CardRarity.COMMON));
        Assert.DoesNotContain(_engine.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void The_static_accessors_read_and_write_the_one_instance()
    {
        // The values are written through the static properties and read from the component's own
        // fields, which proves that both are the same storage.
        Configuration.MaxStat = 1000;
        Configuration.IsTutorial = true;

        Assert.Equal((1000f, true), (_configuration.maxStat, _configuration.isTutorial));
        Assert.Equal(10, _configuration.carPaintColors.Length);
        // Ten distinct paints, so that two livery zones of different numbers never look alike.
        Assert.Equal(10, _configuration.carPaintColors.Distinct().Count());
    }

    [Fact]
    public void Only_common_rare_and_epic_cards_can_be_requested()
    {
        // The comparison is on the sequence, so the order of the entries matters as well as their
        // amounts.
        Assert.Equal(
            [(CardRarity.COMMON, 10), (CardRarity.RARE, 5), (CardRarity.EPIC, 1)],
            Configuration.RarityToRequestAmount.Select(p => (p.Key, p.Value)));
        Assert.Equal("LEAGUE ELITE", Configuration.LeagueTypeToString[LeagueType.LEAGUE_LEGEND]);
        // DEFAULT has no display name, so code that may meet it has to check for the key before
        // indexing.
        Assert.False(Configuration.LeagueTypeToString.ContainsKey(LeagueType.DEFAULT));
        Assert.Equal(("Spain", "sp", "ta"), (Configuration.LanguageToCountry[Language.SPANISH], Configuration.LanguageToCultureID[Language.SPANISH], Configuration.LanguageToCultureID[Language.THAI]));
        Assert.Equal(12, Configuration.LanguageToCultureID.Count);
    }
}
