using System.Numerics;
using Pitlane.Engine.Raylib;
using Pitlane.Engine.Rendering;
using NativeColor = Raylib_cs.Color;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// The one test that draws through the real renderer. The native window is one per process, so
/// everything about the picture is checked on a single frame.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class WindowRenderTests
{
    private static readonly Color Sky = Color.FromBytes(135, 190, 235);
    private static readonly Color BoxColor = Color.FromBytes(220, 50, 47);
    private static readonly Color PanelColor = Color.FromBytes(40, 200, 90);

    [WindowFact]
    public void Scene_draws_with_the_sky_a_lit_box_on_its_own_side_and_a_panel_at_the_bottom()
    {
        using var host = RaylibHost.Open(new RaylibHostOptions { Width = 200, Height = 400, Hidden = true, Sound = false, FitToMonitor = false });
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Picture", _ => BuildScene());
        runtime.Scenes.LoadScene("Picture");

        runtime.Run(2);
        var picture = host.Renderer.ReadLastFrame()!;
        var screenshot = Path.Combine(Path.GetTempPath(), "pitlane-window-" + Guid.NewGuid().ToString("N") + ".png");
        var written = host.Graphics.CaptureScreenshot(screenshot);

        Assert.Equal((200, 400), (picture.Width, picture.Height));
        // Top corners: only sky.
        AssertNear(Sky, picture[5, 5]);
        AssertNear(Sky, picture[194, 5]);
        // The box stands at +x in the scene, so it shows right of centre; the sun faces its front.
        var lit = picture[150, 200];
        Assert.True(lit.R > 200 && lit.G < 90 && lit.B < 90, $"lit box front expected at (150, 200), found {Describe(lit)}");
        AssertNear(Sky, picture[50, 200]);
        // The panel fills the bottom tenth of the reference layout (y-up: bottom rows of the picture).
        AssertNear(PanelColor, picture[100, 395]);
        AssertNear(PanelColor, picture[5, 365]);
        AssertNear(Sky, picture[5, 345]);

        Assert.True(written, "screenshot written");
        Assert.True(new FileInfo(screenshot).Length > 100);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(screenshot)[..4]);
        File.Delete(screenshot);
    }

    private static void BuildScene()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -6);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.FieldOfView = 60f;

        // Shines straight ahead, onto the faces that look back at the camera.
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Intensity = 1f;

        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0.8f, 0, 0);
        box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        box.AddComponent<MeshRenderer>().Material = new Material("Red", BoxColor);

        var panel = new SceneObject("Panel").AddComponent<OverlayQuad>();
        panel.Rect = new Rect(0, 0, ScreenSpace.ReferenceWidth, ScreenSpace.ReferenceHeight / 10f);
        panel.Color = PanelColor;
    }

    private static void AssertNear(Color expected, NativeColor actual)
    {
        var (r, g, b, _) = expected.ToBytes();
        var close = Math.Abs(r - actual.R) <= 3 && Math.Abs(g - actual.G) <= 3 && Math.Abs(b - actual.B) <= 3;
        Assert.True(close, $"expected about ({r}, {g}, {b}), found {Describe(actual)}");
    }

    private static string Describe(NativeColor c) => $"({c.R}, {c.G}, {c.B})";
}
