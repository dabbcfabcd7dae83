using System.Numerics;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using NativeColor = Raylib_cs.Color;

namespace Pitlane.Engine.Raylib.Tests.Ui;

/// <summary>
/// The interface's plain rectangles drawn without reading their texture look exactly as when
/// they read it: rounded panels, an icon, translucent layers over one another and over the icon,
/// whose order of blending must survive the plain pieces being drawn first.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class PlainRectangleTests(WindowSession window)
{
    private static readonly Color Sky = Color.FromBytes(135, 190, 235);

    [WindowFact]
    public void Plain_rectangles_drawn_without_their_texture_leave_every_pixel_as_it_was() => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        runtime.Scenes.Register("Panels", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky;
            var canvas = UiFactory.Canvas("Canvas");
            UiFactory.Panel(canvas, "Back", Color.FromBytes(28, 36, 51) with { A = 0.7f })
                .RectTransform.Place(Vector2.Zero, new Vector2(40f, 300f), new Vector2(900f, 900f), Vector2.Zero);
            UiFactory.Image(canvas, "Icon", Color.FromBytes(94, 182, 97), "UI/Circle")
                .RectTransform.Place(Vector2.Zero, new Vector2(300f, 600f), new Vector2(300f, 300f), Vector2.Zero);
            // Over the icon: its middle must still blend after the icon, not under it.
            UiFactory.Panel(canvas, "Veil", Color.FromBytes(242, 244, 248) with { A = 0.45f })
                .RectTransform.Place(Vector2.Zero, new Vector2(200f, 500f), new Vector2(600f, 500f), Vector2.Zero);
            UiFactory.Panel(canvas, "Row", Color.FromBytes(47, 140, 255))
                .RectTransform.Place(Vector2.Zero, new Vector2(80f, 350f), new Vector2(700f, 120f), Vector2.Zero);
            UiFactory.Image(canvas, "Bar", Color.FromBytes(255, 201, 60) with { A = 0.6f })
                .RectTransform.Place(Vector2.Zero, new Vector2(120f, 380f), new Vector2(500f, 60f), Vector2.Zero);
        });
        runtime.Scenes.Register("Empty", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        runtime.Scenes.LoadScene("Panels");
        try
        {
            runtime.Run(2);
            var plain = Pixels(host);
            var drawnPlain = host.Renderer.PlainInterfaceDrawn;
            host.Renderer.PlainInterfaceRectangles = false;
            runtime.Run(1);
            var read = Pixels(host);

            Assert.True(drawnPlain >= 4, $"the panels' middles and the bar drawn plain, found {drawnPlain}");
            Assert.Equal(0, host.Renderer.PlainInterfaceDrawn);
            var differing = plain.Zip(read).Count(p => p.First.R != p.Second.R || p.First.G != p.Second.G || p.First.B != p.Second.B);
            Assert.Equal(0, differing);
        }
        finally
        {
            host.Renderer.PlainInterfaceRectangles = true;
            // The window draws the last interface laid out: an empty one is left for the tests after this one.
            runtime.Scenes.LoadScene("Empty");
            runtime.Run(1);
        }
    });

    private static NativeColor[] Pixels(RaylibHost host) => host.Renderer.ReadLastFrame()!.Pixels.ToArray();
}
