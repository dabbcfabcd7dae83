/*
 * Checks that the listed text keys exist in both the English and the French tables. KeysOf pools
 * the top-level keys of each file named after the language, at any depth under the Texts folder,
 * so it does not matter which table holds a key.
 */
using Pitlane.Game.Tests.Boot;

namespace Pitlane.Game.Tests.Buildings;

public sealed class BuildingTextsTests
{
    // Every text the buildings' screens, billboards, popup and crew ask for.
    public static TheoryData<string> Keys =>
    [
        "Generic.LevelShort", "BuildingUI.RemainingTime", "BuildingUI.Upgrade", "BuildingUI.Upgrading", "BuildingUI.MaxLevel", "BuildingUI.NotBuilt",
        "FastTracking.Title", "FastTracking.Text", "FastTracking.Video", "Shop.Free",
        "HqFacilitiesMessage.DailyIncomeAvailable", "HqFacilitiesMessage.BuildingDone", "HqFacilitiesMessage.DepartmentDone", "HqFacilitiesMessage.ResearchCompleted",
        "HqFacilitiesMessage.PiMax", "HqFacilitiesMessage.CashLimitReached",
        "ResearchBuilding.RESEARCHER_CHASSIS", "ResearchBuilding.RESEARCHER_ENGINE", "ResearchBuilding.RESEARCHER_AERO",
        "ResearchBuilding.EndsIn", "ResearchBuilding.ResearchTime", "ResearchBuilding.Research", "ResearchBuilding.FastTrack",
        "ResearchBuilding.Collect", "ResearchBuilding.Done", "ResearchBuilding.NoResearcher",
        "BuildingName.FACTORY", "BuildingName.DRIVER", "BuildingName.RACING_CREW", "BuildingName.MARKETING", "BuildingName.RESEARCH",
    ];

    // The keys of each language's own tables, read without the fallback to English.
    private static HashSet<string> KeysOf(string language) =>
    [
        .. Directory.GetFiles(Path.Combine(BootWorld.ShippedData, "Texts"), language + ".json", SearchOption.AllDirectories)
            .SelectMany(file => System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject().Select(p => p.Key)),
    ];

    /// <summary>
    /// Static and lazy so that a language's files are parsed once, on first use: xunit creates a
    /// new instance of the class for each row, and an instance field would read them again for each
    /// key.
    /// </summary>
    private static readonly Lazy<HashSet<string>> s_english = new(() => KeysOf("en"));
    private static readonly Lazy<HashSet<string>> s_french = new(() => KeysOf("fr"));

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_text_exists_in_english_and_french(string key)
    {
        // The set compares ordinally, so a key that differs only in case counts as missing.
        Assert.Contains(key, s_english.Value);
        Assert.Contains(key, s_french.Value);
    }
}
