/*
 * Checks that a label bound to a localisation key rewrites itself when its arguments or the
 * language change. No frame is run: each change must reach the label's text at once.
 */
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

/// <summary>Tests that replace the current localiser run one at a time.</summary>
[Collection(CurrentLocaliser.Name)]
public sealed class LocalisedTextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        // The current localiser is process-wide, so an empty one is put back to keep these tables
        // from the tests that follow.
        Localiser.Current = new Localiser();
    }

    [Fact]
    public void A_localised_label_follows_the_language_and_its_arguments()
    {
        var loc = new Localiser();
        loc.Add(new LocalisationTable("en", new Dictionary<string, string> { ["Race.Laps"] = "{0} laps" }));
        loc.Add(new LocalisationTable("fr", new Dictionary<string, string> { ["Race.Laps"] = "{0} tours" }));
        Localiser.Current = loc;
        var label = UiFactory.Label(UiFactory.Canvas("Canvas"), "Laps", "");
        var text = label.SceneObject.AddComponent<LocalisedText>();
        text.Key = "Race.Laps";
        text.SetArguments(12);
        // No language has been chosen yet, and the English table answers.
        Assert.Equal("12 laps", label.Text);

        loc.SetLanguage("fr");
        Assert.Equal("12 tours", label.Text);

        text.UpperCase = true;
        // The upper-case flag is applied when the text is next written, which this call brings
        // about.
        text.Refresh();
        Assert.Equal("12 TOURS", label.Text);
    }
}
