using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation.Rendering;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>The picture of the headquarters behind the inventory page's cards.</summary>
[Collection(LogCollection.Name)]
public sealed class InventoryBackdropTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    // Back from a race the headquarters' interface is laid out before its view has a camera:
    // laying the page out took a picture then, failed and logged an error at every return.
    [Fact]
    public void Laying_the_page_out_takes_no_picture_and_each_showing_takes_one_of_the_view()
    {
        var page = UiFactory.Element(UiFactory.Canvas("Shell"), "Page INVENTORY");
        var controller = InventoryPanelController.Build(page);
        page.SceneObject.SetActive(false);
        _engine.Host.RunFrames(2);
        Assert.DoesNotContain(_engine.Lines, Capturing);
        Assert.False(controller.bg!.SceneObject.ActiveSelf);

        var view = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(view, Camera.Main);
        page.SceneObject.SetActive(true);
        _engine.Host.RunFrames(2);
        Assert.True(controller.bg.SceneObject.ActiveSelf);
        Assert.True(controller.bg.Texture is Engine.Art.RgbaImage { Width: > 0 });
        Assert.DoesNotContain(_engine.Lines, Capturing);
    }

    private static bool Capturing(string line) =>
        line.Contains(ScreenshotCapture.NoCameraWarning, StringComparison.Ordinal) || line.Contains("ScreenShot failed", StringComparison.Ordinal);
}
