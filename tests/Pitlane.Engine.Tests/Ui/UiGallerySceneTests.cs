/*
 * Builds the whole UI gallery page in a headless host and exercises it end to end: it draws, logs
 * no errors, and answers a tap, typing and a change of language. Localiser.Current is shared
 * static state that the language step changes, so Dispose puts a new Localiser in its place.
 */
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Engine.Ui.Gallery;

namespace Pitlane.Engine.Tests.Ui;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so others in it do not meet the
/// changed language midway.
/// </summary>
[Collection(CurrentLocaliser.Name)]
public sealed class UiGallerySceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        Localiser.Current = new Localiser();
    }

    /// <summary>
    /// Climbs from the test binaries to the folder that holds Pitlane.slnx, so the tests must run
    /// from somewhere below it; with no such folder the last line throws.
    /// </summary>
    private static string TextsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")))
        {
            dir = dir.Parent;
        }
        return Path.Combine(dir!.FullName, "data", "Texts");
    }

    [Fact]
    public void The_gallery_builds_draws_and_answers_the_pointer()
    {
        // Has to start before Build so that messages logged while building are caught too.
        using var log = Log.Capture();
        UiGalleryScene.Build(TextsFolder());
        _host.RunFrames(60);

        var ui = UiSystem.For(_host.Runtime);
        Assert.True(ui.DrawList.TriangleCount > 500);
        Assert.True(ui.DrawList.GlyphCount > 500);
        Assert.Empty(log.Messages(LogLevel.Error));
        // The only missing picture is the one the page shows on purpose.
        Assert.All(log.Messages(LogLevel.Warning), w => Assert.Contains("XX_flag", w, StringComparison.Ordinal));

        var ok = Objects.FindByName("Success")!.GetComponent<RectTransform>()!;
        _host.ScriptedInput.Tap(ok.ScreenRect.Center);
        _host.RunFrames(3);
        Assert.Equal("OK x1", ok.SceneObject.GetComponentInChildren<Label>()!.Text);

        var field = Objects.FindByName("Team Name")!.GetComponent<InputField>()!;
        _host.ScriptedInput.Tap(field.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        _host.RunFrames(3);
        _host.ScriptedInput.Type("<i>Rapide</i>");
        _host.RunFrame();
        Assert.Equal("<i>Rapide</i>", field.Text);

        var language = Objects.FindByName("Language")!.GetComponent<Dropdown>()!;
        // No frame is run after this, so the headings must be translated by the time the setter
        // returns.
        language.Value = 1;
        Assert.Equal("fr", Localiser.Current.Language);
        Assert.Equal("BOUTONS", Objects.FindByName("Gallery.Buttons")!.Transform.Find("Heading")!.SceneObject.GetComponent<Label>()!.Text);
    }
}
