/*
 * Checks the draw list the UI builds each frame: the order of canvases, the cells of sliced
 * sprites, the final vertex colours and the shape of masks. Each test lays out a few graphics,
 * runs a frame and then reads the commands, or casts a pointer ray that returns hits from the top
 * down. Changes to a graphic show up in the list only after another frame, so tests that alter a
 * property run one again.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class DrawOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new(windowWidth: 1126, windowHeight: 2236);

    public void Dispose() => _host.Dispose();

    private static Image FullScreen(Component parent, string name, Color color)
    {
        var image = UiFactory.Image(parent, name, color);
        image.RectTransform.Stretch();
        return image;
    }

    [Fact]
    public void Higher_sort_orders_draw_and_catch_the_pointer_on_top_and_nested_canvases_may_sort_on_their_own()
    {
        // The front canvas is created first, so creation order alone would put the back one on
        // top; only the sort orders give the expected result.
        var front = UiFactory.Canvas("Front", sortOrder: 10);
        var back = UiFactory.Canvas("Back", sortOrder: 0);
        FullScreen(front, "Front Image", Color.Red);
        var backImage = FullScreen(back, "Back Image", Color.Blue);
        var popup = UiFactory.Element(backImage, "Popup").SceneObject.AddComponent<Canvas>();
        popup.SceneObject.GetComponent<RectTransform>()!.Stretch();
        FullScreen(popup, "Popup Image", Color.Green);
        _host.RunFrame();
        var ui = UiSystem.For(_host.Runtime);

        // Nested without its own sorting, the popup draws in its parent's place: under the front canvas.
        Assert.Equal(["Front Image", "Popup Image", "Back Image"], ui.RaycastAll(new Vector2(500f, 500f)).Select(h => h.Graphic.Name).ToArray());
        // Commands are painted in list order, so the last vertex of the last command belongs to
        // whatever lies on top.
        Assert.Equal(Color.Red, ui.DrawList.Commands[^1].Vertices[^1].Color);

        popup.OverrideSorting = true;
        popup.SortOrder = 20;
        _host.RunFrame();
        Assert.Equal(["Popup Image", "Front Image", "Back Image"], ui.RaycastAll(new Vector2(500f, 500f)).Select(h => h.Graphic.Name).ToArray());
    }

    // An outline's see-through middle is left out of a sliced draw (a software renderer blends
    // every pixel it is given); anything with a visible middle keeps all nine cells.
    [Theory]
    [InlineData("UI/PanelOutline", true, 8)]
    [InlineData("UI/Panel", false, 9)]
    [InlineData("UI/Pill", false, 9)]
    public void A_sliced_outline_draws_its_border_cells_only(string sprite, bool hollow, int cells)
    {
        var canvas = UiFactory.Canvas("Canvas");
        var image = UiFactory.Image(canvas, "Sliced", Color.White, sprite, ImageType.Sliced);
        image.RectTransform.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 200f), Vector2.Zero);
        _host.RunFrame();

        Assert.Equal(hollow, image.Sprite!.HollowCentre);
        var drawn = UiSystem.For(_host.Runtime).DrawList.Commands.Where(c => c.Kind == UiDrawKind.Triangles).Sum(c => c.Vertices.Count);
        // A cell is two triangles of three vertices each, none shared: eight cells give 48
        // vertices and nine give 54.
        Assert.Equal(cells * 6, drawn);
    }

    [Fact]
    public void Group_alpha_and_state_tints_reach_the_picture_without_changing_the_colour_the_caller_set()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var group = UiFactory.Element(canvas, "Group").SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var button = UiFactory.Button(group, "Button", "Go", new Color(1f, 1f, 1f, 0.8f));
        button.Interactable = false;
        _host.RunFrame();

        var image = (Image)button.TargetGraphic!;
        // Selecting textured triangles skips the label's characters and finds the button's
        // picture; its first vertex carries the colour after all tints.
        var drawn = UiSystem.For(_host.Runtime).DrawList.Commands.First(c => c.Kind == UiDrawKind.Triangles && c.Vertices.Count > 0 && c.Texture is not null).Vertices[0].Color;

        Assert.Equal(new Color(1f, 1f, 1f, 0.8f), image.Color);
        // The alphas multiply: 0.8 set by the caller, 0.5 from the group and the disabled tint's
        // own. The caller's red is 1, so the drawn red below is the tint's alone.
        Assert.Equal(0.8f * 0.5f * ColorBlock.Default.Disabled.A, drawn.A, 3);
        Assert.Equal(ColorBlock.Default.Disabled.R, drawn.R, 3);
    }

    [Fact]
    public void A_picture_shaped_mask_shapes_what_lies_under_it_and_a_plain_mask_only_clips()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var shape = UiFactory.Image(canvas, "Shape", Color.White, "UI/Circle");
        shape.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var mask = shape.SceneObject.AddComponent<Mask>();
        // Hides the white circle itself, leaving only its effect on the red child.
        mask.ShowMaskGraphic = false;
        mask.UseSpriteShape = true;
        var inside = UiFactory.Image(shape, "Inside", Color.Red);
        inside.RectTransform.Stretch();
        var outside = UiFactory.Image(canvas, "Outside", Color.Blue);
        // A child of the canvas and not of the shape, so the mask must not touch it.
        outside.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
        _host.RunFrame();
        var commands = UiSystem.For(_host.Runtime).DrawList.Commands;

        // Colour serves as the tag for finding a command. Single also demands that one command
        // alone holds it, so the red image must not be split.
        var red = commands.Single(c => c.Vertices.Any(v => v.Color == Color.Red));
        Assert.Same(shape.Sprite, red.Shape!.Sprite);
        Assert.Equal(shape.RectTransform.ScreenRect, red.Shape.ScreenRect);
        // The shape comes on top of the rectangular clip and does not replace it.
        Assert.Equal(shape.RectTransform.ScreenRect, red.Clip);
        Assert.Null(commands.Single(c => c.Vertices.Any(v => v.Color == Color.Blue)).Shape);

        mask.UseSpriteShape = false;
        _host.RunFrame();
        Assert.Null(UiSystem.For(_host.Runtime).DrawList.Commands.Single(c => c.Vertices.Any(v => v.Color == Color.Red)).Shape);
    }
}
