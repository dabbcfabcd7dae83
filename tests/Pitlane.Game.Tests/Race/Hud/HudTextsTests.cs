using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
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

    // The least size a shrinking HUD text is still read at: ten pixels in the default window.
    private const float Readable = 20f;

    // The texts of the race HUD's fixed boxes, each inside its box in both languages and never
    // shrunk below a readable size, on one line but for the fast-forward button's, which may take
    // two to keep the HUD's smallest size ("MAINTENIR POUR ACCÉLÉRER" and "ESSENCE" ran out of
    // theirs, "ÉTIQUETTES" broke in two, "MAINTENIR POUR ACCÉLÉRER" shrank to 21 units on one line,
    // and "ESSENCE" then shrank to 14): the key, the widget, the label under it (none: the widget is
    // the label), the lines it may take and its least size.
    public static TheoryData<string, string, string, string?, int, float> BoxedTexts()
    {
        var data = new TheoryData<string, string, string, string?, int, float>();
        foreach (var language in new[] { "en", "fr" })
        {
            data.Add(language, "RacingUI.FastForward", Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.FastForwardName, "Label", 2, RaceHudBuilder.SmallText);
            data.Add(language, "RacingUI.Fuel", "Fuel Icon", null, 1, Readable);
            data.Add(language, "RacingUI.PitStop", "Pit Stop 0", "Label", 1, Readable);
            data.Add(language, "RacingUI.LastLap", "Pit Stop 0", "Label", 1, Readable);
            data.Add(language, "RacingUI.PitLane", "Pit Stop 0", "Cancel", 1, Readable);
            data.Add(language, "RacingUI.CancelPitStop", "Pit Stop 0", "Cancel", 1, Readable);
            data.Add(language, "RacingUI.Boost", "Boost 0", "Label", 1, Readable);
            data.Add(language, "RacingUI.LabelMode", RacingUI.LabelModeButtonName, "Label", 1, Readable);
            foreach (var (key, mode) in Pitlane.Game.Race.Hud.Drivers.DriversPanelBuilder.DriveModeKeys.Select((k, i) => (k, i)))
            {
                data.Add(language, key, "Drive Mode 0", "Mode " + mode, 1, Readable);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BoxedTexts))]
    public void Each_boxed_text_of_the_race_HUD_fits_its_box_in_the_language(string language, string key, string widget, string? child, int lines, float leastSize)
    {
        using var engine = new Pitlane.Game.Tests.Foundation.EngineScope();
        var texts = Localiser.LoadFolder(RaceFlowFixture.Repository("data", "Texts"));
        Assert.True(texts.SetLanguage(language));
        Assert.True(texts.Table(language)!.TryGet(key, out var text));
        var race = new RaceFlowFixture();
        var widgets = RaceHudBuilder.Build();
        PracticeHudBuilder.BuildAndAttach(widgets.Canvas, race.Root.Hud);
        var holder = Objects.FindByName(widget, includeInactive: true);
        Assert.NotNull(holder);
        var label = holder.GetComponentsInChildren<Label>(includeInactive: true).First(l => child is null || l.SceneObject.Name == child);

        label.Text = text!.ToUpperInvariant();

        var layout = label.Layout();
        Assert.InRange(layout.LineCount, 1, lines);
        Assert.False(layout.Overflows, $"\"{label.Text}\" runs out of its box at {layout.FittedSize}");
        Assert.True(layout.FittedSize >= leastSize, $"\"{label.Text}\" shrinks to {layout.FittedSize}");
    }

    // The starting-tyre card's facts: each caption stands on one line inside its box, and the box
    // ends before its figure begins ("LONGUEUR" ran into "5.3 KM").
    [Theory]
    [InlineData("en")]
    [InlineData("fr")]
    public void The_circuit_facts_captions_stand_clear_of_their_figures(string language)
    {
        using var engine = new Pitlane.Game.Tests.Foundation.EngineScope();
        var texts = Localiser.LoadFolder(RaceFlowFixture.Repository("data", "Texts"));
        Assert.True(texts.SetLanguage(language));
        var race = new RaceFlowFixture();
        var widgets = RaceHudBuilder.Build();
        PracticeHudBuilder.BuildAndAttach(widgets.Canvas, race.Root.Hud);

        foreach (var (fact, key) in new[] { ("Laps", "RacingUI.Laps"), ("Temperature", "RacingUI.AirTemp"), ("Length", "RacingUI.Length") })
        {
            var caption = Objects.FindByName(fact + " Caption", includeInactive: true)!.GetComponent<Label>()!;
            // The figure is the caption's sibling of the fact's own name (the tyre buttons hold "Laps" too).
            var card = caption.Transform.Parent!;
            var value = Enumerable.Range(0, card.ChildCount).Select(card.GetChild).First(c => c.SceneObject.Name == fact).SceneObject.GetComponent<RectTransform>()!;
            Assert.True(texts.Table(language)!.TryGet(key, out var text));
            caption.Text = text!.ToUpperInvariant();

            var layout = caption.Layout();
            Assert.Equal(1, layout.LineCount);
            Assert.False(layout.Overflows, $"\"{caption.Text}\" runs out of its box at {layout.FittedSize}");
            Assert.True(caption.RectTransform.ScreenRect.XMax < value.ScreenRect.X, $"the caption \"{caption.Text}\" reaches into its figure");
        }
    }
}
