using Pitlane.Engine.Localisation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud;

public sealed class HudTextsTests
{
    // The keys the race HUD, its command buttons, the result screen and the HUD gallery show.
    private static readonly string[] ShownKeys =
    [
        "Generic.LAP", "Generic.Continue", "RacingUI.AirTemp", "RacingUI.TrackTemp", "RacingUI.Tyres", "RacingUI.PitStop", "RacingUI.CancelPitStop",
        "RacingUI.PitLane", "RacingUI.LastLap", "RacingUI.Boost", "RacingUI.FastForward", "RaceResult.Title", "RaceResult.Driver", "RaceResult.Time",
        "RaceResult.Points", "RaceResult.Tyres", "RaceHudGallery.Title", "RaceHudGallery.Gauges", "RaceHudGallery.Reliability",
        "RaceHudGallery.DriveModes", "RaceHudGallery.PitStop", "RaceHudGallery.Buttons", "RaceHudGallery.Hint",
        .. TireRows.tyreTypesString, .. TireRows.tyreGripsString, .. TireRows.tyreLapsString,
        "RacingUI.FreePractice", "RacingUI.Qualifiers", "RacingUI.RaceSettings", "RacingUI.Step", "RacingUI.Run", "RacingUI.Aero",
        "RacingUI.Suspensions", "RacingUI.TyreSetup", "RacingUI.ChangeTyre", "RacingUI.Laps", "RacingUI.Weather", "RacingUI.Length",
        "RacingUI.Matchmaking", "RacingUI.PracticeResults", "RacingUI.LabelMode", "RacingUI.Developer", "RacingUI.ChaseCamera", "Generic.TIRES", "Generic.Back", "RaceStart.RaceStartText",
        .. Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.DriveModeKeys, "RacingUI.Fuel", "RacingUI.NoFuel", "RacingUI.EngineBroke", "RacingUI.Paused",
        "RacingUI.Resume", "RacingUI.Options", "RacingUI.Quit", .. Enumerable.Range(1, 14).Select(p => "DriverPosition." + p),
        .. Pitlane.Game.Hq.Onboarding.PostTutorialManager.Tips.Values.Select(t => t.Key),
    ];

    public static TheoryData<string> Languages => ["en", "fr"];

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_of_the_race_HUD_exists_in_the_language(string language)
    {
        var texts = Localiser.LoadFolder(RaceFlowFixture.Repository("data", "Texts"));
        Assert.True(texts.SetLanguage(language));
        var missing = ShownKeys.Distinct().Where(k => texts.Table(language)?.TryGet(k, out var text) != true || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_circuit_name_and_the_start_countdown_read_in_the_language(string language)
    {
        var texts = Localiser.LoadFolder(RaceFlowFixture.Repository("data", "Texts"));
        Assert.True(texts.SetLanguage(language));
        var circuits = Pitlane.Game.Foundation.CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json"));
        var missing = circuits.Select(c => "RaceName." + c.Name).Where(k => texts.Table(language)?.TryGet(k, out var text) != true || string.IsNullOrWhiteSpace(text)).ToList();
        Assert.Empty(missing);
        Assert.True(texts.Table(language)!.TryGet("RaceStart.RaceStartText", out var start));
        Assert.Contains("{0}", start, StringComparison.Ordinal);
    }
}
