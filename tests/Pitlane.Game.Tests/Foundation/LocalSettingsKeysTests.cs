/*
 * Guards the names and defaults of the settings kept on the device. Each test starts an engine
 * with an empty settings store, so reads fall back on defaults until the test itself sets a value.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class LocalSettingsKeysTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string, object> FreshInstall => new()
    {
        { "BatteryEco", 0 },
        { "NotifsOn", 1 },
        { "SoundVolume", 1f },
        { "MusicVolume", 1f },
        { "ShouldHighlightShop", 0 },
        { "ShouldHighlightFacilities", 0 },
        { "ShouldHighlightWorkshop", 0 },
        { "FirstOpenWorkshop", 1 },
        { "ShouldShowChallengesIntroPopup", 1 },
        { "LastXPMilestone", -1 },
        { "LastLeagueMilestone", -1 },
        { "gameLanguage", "" },
    };

    [Theory]
    [MemberData(nameof(FreshInstall))]
    public void A_fresh_install_reads_the_defaults(string key, object expected)
    {
        // Finds the setting by its stored key among the public static fields. Single fails if the
        // key is missing or two settings share it.
        var setting = typeof(LocalSettingsKeys).GetFields()
            .Select(f => f.GetValue(null))
            .Single(v => v is LocalSetting s && s.Key == key);

        // Held as object, so an int, float or text default is compared in its own type.
        object read = setting switch
        {
            IntSetting i => i.Get(),
            FloatSetting f => f.Get(),
            TextSetting t => t.Get(),
            _ => throw new InvalidOperationException(),
        };

        Assert.Equal(expected, read);
        Assert.False(LocalSettingsKeys.IntroShown.Exists);
    }

    [Fact]
    public void Keys_built_from_names_and_ids_follow_their_patterns()
    {
        // Values are looked up by these exact texts, so a changed pattern would no longer find
        // what was stored under the old one.
        Assert.Equal(
            ["Notification.NewBuilding.FACTORY", "q7IsDone", "HighlightGR3", "ENGINEhasNewCard", "cardSee1014", "garage_seen", "ShouldHighlightShop"],
            [
                LocalSettingsKeys.NewBuildingNotification(BuildingType.FACTORY).Key,
                LocalSettingsKeys.QuestDone("q7").Key,
                LocalSettingsKeys.HighlightGR(3).Key,
                LocalSettingsKeys.HasNewCard(BuildingType.ENGINE).Key,
                LocalSettingsKeys.CardSeen(1014).Key,
                LocalSettingsKeys.InformationPanelSeen("garage").Key,
                LocalSettingsKeys.ShouldHighlightShop.Key,
            ]);
    }

    [Fact]
    public void A_reader_may_bring_its_own_default()
    {
        Assert.Equal(1, LocalSettingsKeys.BatteryEco.Get(1));
        // The setting's own default is 0. Once 0 is stored it counts as a value, and the caller's
        // default of 1 no longer applies.
        LocalSettingsKeys.BatteryEco.Set(0);
        Assert.Equal(0, LocalSettingsKeys.BatteryEco.Get(1));
    }
}
