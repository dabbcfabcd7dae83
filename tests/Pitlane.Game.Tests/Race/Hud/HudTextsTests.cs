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
        .. Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.DriveModeKeys, "RacingUI.Fuel", "RacingUI.NoFuel", "RacingUI.EngineBroke", "RacingUI.Paused",
        "RacingUI.Resume", "RacingUI.Options", "RacingUI.Quit", .. Enumerable.Range(1, 14).Select(p => "DriverPosition." + p),
        .. Enum.GetNames<Pitlane.Game.Race.Hud.Drivers.PostTutoStep>().Select(s => "PostTuto." + s),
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
}
