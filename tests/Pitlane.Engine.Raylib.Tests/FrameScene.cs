using System.Numerics;
using Pitlane.Engine.Raylib;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.PostEffects;
using Pitlane.Engine.Ui;
using NativeColor = Raylib_cs.Color;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// A frame with something of everything drawn into the window's picture: a lit scene with a tilted
/// box over a chequered wall, an overlay panel, the interface (covers, a rounded panel, text, a
/// clipped list) and, as asked, the lens's rain and full-picture effects.
/// </summary>
internal static class FrameScene
{
    private static readonly Color Sky = Color.FromBytes(135, 190, 235);
    private static readonly Color BoxColor = Color.FromBytes(220, 50, 47);
    private static readonly Color Orange = Color.FromBytes(250, 150, 20);
    private static readonly Color Green = Color.FromBytes(40, 200, 90);

    /// <summary>
    /// Three frames of the scene (<see cref="Build"/>, with what <paramref name="extra"/> adds) drawn
    /// on a stepped clock; the last one's pixels, top row first, also written as a picture file to
    /// <paramref name="screenshot"/> when given.
    /// </summary>
    public static NativeColor[] Draw(RaylibHost host, bool rain, bool vignette, bool grade, string? screenshot = null, Action? extra = null)
    {
        using var runtime = new EngineRuntime(new SteppedHost(host), EngineOptions.ForTests());
        runtime.Scenes.Register("Frame", _ =>
        {
            Build(rain, vignette, grade);
            extra?.Invoke();
        });
        runtime.Scenes.Register("Empty", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        runtime.Scenes.LoadScene("Frame");
        // The drops read the scene of the frame before: three frames settle it.
        runtime.Run(3);
        var picture = host.Renderer.ReadLastFrame()!;
        if (screenshot is not null)
        {
            Assert.True(host.Renderer.CaptureScreenshot(screenshot), "the screenshot is written");
        }
        // The window draws the last interface laid out: an empty one is left for the tests after this one.
        runtime.Scenes.LoadScene("Empty");
        runtime.Run(1);
        return picture.Pixels.ToArray();
    }

    public static void Build(bool rain, bool vignette, bool grade)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -6);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearColor = Sky;
        camera.FieldOfView = 60f;
        if (rain)
        {
            camera.PostEffects.Add(new RainDropsEffect { Intensity = 1f });
        }
        if (vignette)
        {
            camera.PostEffects.Add(new VignetteEffect { Intensity = 0.6f });
        }
        if (grade)
        {
            camera.PostEffects.Add(new ColorGradeEffect { Exposure = 0.3f, Saturation = 0.6f });
        }
        new SceneObject("Sun").AddComponent<Light>().Intensity = 1f;
        // High on the right and tilted: a picture turned over or shifted anywhere moves it.
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(0.8f, 1.4f, 0);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.3f, 0.2f);
        box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        box.AddComponent<MeshRenderer>().Material = new Material("Red", BoxColor);
        // Along the bottom.
        // A chequered wall behind fills the view: the drops bend its edges, so a drop that reads
        // the picture from the wrong place shows.
        Material[] squares = [new Material("Light", Color.FromBytes(230, 230, 120)), new Material("Dark", Color.FromBytes(30, 60, 40))];
        for (var column = -5; column <= 5; column++)
        {
            for (var row = -8; row <= 8; row++)
            {
                var square = new SceneObject("Square");
                square.Transform.Position = new Vector3(column * 0.8f, row * 0.8f, 4f);
                square.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.1f));
                square.AddComponent<MeshRenderer>().Material = squares[(column + row + 20) % 2];
            }
        }
        var panel = new SceneObject("Panel").AddComponent<OverlayQuad>();
        panel.Rect = new Rect(0, 0, ScreenSpace.ReferenceWidth * 0.7f, ScreenSpace.ReferenceHeight * 0.07f);
        panel.Color = Green;

        var canvas = UiFactory.Canvas("Canvas");
        // A cover low on the left (the scene is spared under it), a rounded panel, text and above
        // the cover a scrolled list clipped to its viewport (rows from the bottom).
        UiFactory.Image(canvas, "Cover", Orange).RectTransform.Place(Vector2.Zero, new Vector2(0f, 300f), new Vector2(ScreenSpace.ReferenceWidth * 0.45f, 900f), Vector2.Zero);
        UiFactory.Panel(canvas, "Button", Color.FromBytes(60, 70, 200)).RectTransform.Place(Vector2.Zero, new Vector2(ScreenSpace.ReferenceWidth * 0.55f, 1300f), new Vector2(ScreenSpace.ReferenceWidth * 0.35f, 380f), Vector2.Zero);
        // Low on the right, where the box stands turned upside down: the scene spared under a cover
        // in the wrong rows would lose the box.
        UiFactory.Image(canvas, "Low cover", Orange).RectTransform.Place(Vector2.Zero, new Vector2(ScreenSpace.ReferenceWidth * 0.55f, 400f), new Vector2(ScreenSpace.ReferenceWidth * 0.45f, 450f), Vector2.Zero);
        UiFactory.Label(canvas, "Label", "PIT 12", 160f, Color.White).RectTransform.Place(Vector2.Zero, new Vector2(ScreenSpace.ReferenceWidth * 0.5f, 950f), new Vector2(ScreenSpace.ReferenceWidth * 0.5f, 300f), Vector2.Zero);
        var list = UiFactory.ScrollView(canvas, "List", Color.FromBytes(30, 35, 45));
        list.SceneObject.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(0f, 1350f), new Vector2(ScreenSpace.ReferenceWidth * 0.45f, 700f), Vector2.Zero);
        for (var row = 0; row < 6; row++)
        {
            UiFactory.Label(list.Content!, $"Row {row}", $"ROW {row}", 140f, Color.White).RectTransform.SizeDelta = new Vector2(0f, 200f);
        }
    }

    /// <summary>The first few differing pixels of two pictures, for a failure's message.</summary>
    public static string Describe(NativeColor[] plain, NativeColor[] turned, int[] differing) =>
        string.Join(", ", differing.Take(4).Select(i => $"({plain[i].R}, {plain[i].G}, {plain[i].B}) against ({turned[i].R}, {turned[i].G}, {turned[i].B})"));
}
