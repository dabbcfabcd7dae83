using System.Numerics;
using Pitlane.Engine.Raylib.Ui;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using NativeColor = Raylib_cs.Color;

namespace Pitlane.Engine.Raylib.Tests.Ui;

/// <summary>
/// Lines of interface text drawn from their kept picture look as when drawn character by
/// character, and a label that changes never shows what it read before: in the frame of the
/// change (drawn anew) and once it is kept anew.
/// </summary>
[Collection(NativeCollection.Name)]
public sealed class KeptTextTests(WindowSession window)
{
    private static readonly Color Sky = Color.FromBytes(135, 190, 235);
    private static readonly Color Panel = Color.FromBytes(28, 36, 51) with { A = 0.6f };

    public static TheoryData<string> Changes => ["none", "text", "colour", "place", "size"];

    [WindowTheory]
    [MemberData(nameof(Changes))]
    public void A_kept_line_looks_as_drawn_character_by_character_and_follows_its_label(string change) => window.Run(host =>
    {
        using var runtime = new EngineRuntime(host, EngineOptions.ForTests());
        Label? label = null;
        runtime.Scenes.Register("Text", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky;
            var canvas = UiFactory.Canvas("Canvas");
            UiFactory.Image(canvas, "Back", Panel).RectTransform.Stretch();
            label = UiFactory.Label(canvas, "Lap", "LAP 12 / 30", 110f, Color.White);
            label.RectTransform.Place(Vector2.Zero, new Vector2(40f, 1200f), new Vector2(ScreenSpace.ReferenceWidth, 300f), Vector2.Zero);
            UiFactory.Label(canvas, "Gap", "+1.25", 80f, Color.FromBytes(255, 201, 60)).RectTransform.Place(Vector2.Zero, new Vector2(40f, 600f), new Vector2(ScreenSpace.ReferenceWidth, 300f), Vector2.Zero);
        });
        runtime.Scenes.Register("Empty", _ => new SceneObject("Camera").AddComponent<Camera>().ClearColor = Sky);
        runtime.Scenes.LoadScene("Text");
        try
        {
            runtime.Run(TextRunCache.KeepAfterFrames);
            var before = Pixels(host);
            Assert.True(host.Renderer.KeptInterfaceLines >= 2, $"both lines kept, found {host.Renderer.KeptInterfaceLines}");
            switch (change)
            {
                case "text":
                    label!.Text = "LAP 13 / 30";
                    break;
                case "colour":
                    label!.Color = Color.FromBytes(47, 140, 255);
                    break;
                case "place":
                    label!.RectTransform.Place(Vector2.Zero, new Vector2(47.3f, 1211.7f), new Vector2(ScreenSpace.ReferenceWidth, 300f), Vector2.Zero);
                    break;
                case "size":
                    label!.FontSize = 96f;
                    break;
            }
            runtime.Run(1);
            var changed = Pixels(host);
            runtime.Run(TextRunCache.KeepAfterFrames);
            var keptAnew = Pixels(host);
            host.Renderer.KeepInterfaceText = false;
            runtime.Run(1);
            var drawn = Pixels(host);

            Assert.Equal(0, Differing(changed, drawn));
            Assert.Equal(0, Differing(keptAnew, drawn));
            Assert.Equal(change == "none", Differing(before, drawn) == 0);
        }
        finally
        {
            host.Renderer.KeepInterfaceText = true;
            // The window draws the last interface laid out: an empty one is left for the tests after this one.
            runtime.Scenes.LoadScene("Empty");
            runtime.Run(1);
        }
    });

    // The picture's own rules: a line is kept from the third frame running it is met in; a key
    // that other content already holds finds nothing; a full picture is emptied once in a while
    // at the most, so that too much text is not drawn anew every frame.
    [WindowFact]
    public void Lines_are_kept_by_content_after_a_few_frames_and_the_picture_is_emptied_once_in_a_while() => window.Run(_ =>
    {
        using var cache = new TextRunCache();
        int[] lap = [76, 0, 0, 65, 9, 0];
        int[] gap = [43, 0, 0, 49, 9, 0];
        var wanted = new List<bool>();
        for (var frame = 0; frame < TextRunCache.KeepAfterFrames; frame++)
        {
            cache.BeginFrame();
            wanted.Add(cache.Wanted(7));
        }
        bool[] expected = [.. Enumerable.Repeat(false, TextRunCache.KeepAfterFrames - 1), true];
        Assert.Equal(expected, wanted);
        cache.BeginFrame();
        cache.BeginFrame();
        Assert.False(cache.Wanted(7), "a frame without the line starts the count again");

        Assert.NotNull(cache.Add(7, 16f, false, lap, -1, -3, 30, 20));
        Assert.NotNull(cache.Find(7, 16f, false, lap));
        Assert.Null(cache.Find(7, 16f, false, gap));
        Assert.Null(cache.Find(7, 18f, false, lap));
        Assert.Null(cache.Find(7, 16f, true, lap));

        Assert.Null(cache.Add(8, 16f, false, gap, 0, 0, TextRunCache.Size, TextRunCache.Size));
        Assert.True(cache.CanRefill);
        cache.Refill();
        Assert.Null(cache.Find(7, 16f, false, lap));
        Assert.NotNull(cache.Add(8, 16f, false, gap, 0, 0, TextRunCache.Size, TextRunCache.Size - 40));
        Assert.Null(cache.Add(9, 16f, false, lap, 0, 0, 30, 60));
        Assert.False(cache.CanRefill);
        for (var frame = 0; frame < TextRunCache.IdleFrames; frame++)
        {
            cache.BeginFrame();
        }
        Assert.True(cache.CanRefill);
    });

    private static NativeColor[] Pixels(RaylibHost host) => host.Renderer.ReadLastFrame()!.Pixels.ToArray();

    // Pixels whose red, green or blue differ by more than a rounding step or two.
    private static int Differing(NativeColor[] a, NativeColor[] b) =>
        a.Zip(b).Count(p => Math.Abs(p.First.R - p.Second.R) > 2 || Math.Abs(p.First.G - p.Second.G) > 2 || Math.Abs(p.First.B - p.Second.B) > 2);
}
