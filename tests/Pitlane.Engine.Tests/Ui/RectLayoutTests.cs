/*
 * Checks where anchored elements land in the window: under each scale mode and window size, under
 * scaled and rotated parents, after a change of parent, and in a vertical layout that sizes
 * itself. Each test opens its own host through Open, since the window size is part of the case,
 * and Dispose closes it. Element properties are then set and ScreenRect is read in window pixels
 * with y up, without running a further frame. Rects and points are compared with a tolerance,
 * because scaling leaves small float errors.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class RectLayoutTests : IDisposable
{
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Call it once per test: Dispose reaches only the host opened last. The frame run here lets
    /// the canvas take up the window's size before elements are added.
    /// </summary>
    private Canvas Open(int width, int height, CanvasScaleMode mode)
    {
        _host = new HeadlessHost(windowWidth: width, windowHeight: height);
        var canvas = UiFactory.Canvas("Canvas", mode: mode);
        _host.RunFrame();
        return canvas;
    }

    // Window, scale mode, anchors min/max, pivot, anchored position, size delta -> window pixel rect (x, y, w, h), y up.
    public static TheoryData<int, int, CanvasScaleMode, Vector4, Vector2, Vector2, Vector2, Vector4> Cases => new()
    {
        // Half-size portrait window: one unit is half a pixel.
        { 563, 1118, CanvasScaleMode.ReferenceFit, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new(231.5f, 534f, 100f, 50f) },
        { 1126, 2236, CanvasScaleMode.ReferenceFit, new(0.5f, 0.5f, 0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new(463f, 1068f, 200f, 100f) },
        // Top bar stretched across, 200 units tall, 20 units in from each side.
        { 563, 1118, CanvasScaleMode.ReferenceFit, new(0f, 1f, 1f, 1f), new(0.5f, 1f), Vector2.Zero, new(-40f, 200f), new(10f, 1018f, 543f, 100f) },
        // A landscape window letterboxes the portrait canvas in the middle: scale 0.5, canvas from x = 718.5.
        { 2000, 1118, CanvasScaleMode.ReferenceFit, new(0f, 1f, 1f, 1f), new(0.5f, 1f), Vector2.Zero, new(-40f, 200f), new(728.5f, 1018f, 543f, 100f) },
        // Match width fills a square window: the canvas is 1126 x 1126 units, the bar sits at the window's top.
        { 563, 563, CanvasScaleMode.MatchWidth, new(0f, 1f, 1f, 1f), new(0.5f, 1f), Vector2.Zero, new(-40f, 200f), new(10f, 463f, 543f, 100f) },
        // Bottom-right corner button 20 units in.
        { 563, 1118, CanvasScaleMode.ReferenceFit, new(1f, 0f, 1f, 0f), new(1f, 0f), new(-20f, 20f), new(300f, 120f), new(403f, 10f, 150f, 60f) },
        { 563, 563, CanvasScaleMode.MatchWidth, new(1f, 0f, 1f, 0f), new(1f, 0f), new(-20f, 20f), new(300f, 120f), new(403f, 10f, 150f, 60f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchored_rects_land_where_their_anchors_say_at_each_window_size(int width, int height, CanvasScaleMode mode, Vector4 anchors, Vector2 pivot, Vector2 position, Vector2 size, Vector4 expected)
    {
        var canvas = Open(width, height, mode);
        var rect = UiFactory.Element(canvas, "Element");
        // The vector packs both anchors, min in X and Y, max in Z and W. Size delta is added to
        // the span between them: for the top bar in a 563 wide window that is 1126 - 40 = 1086
        // units, or 543 pixels at scale 0.5.
        rect.AnchorMin = new Vector2(anchors.X, anchors.Y);
        rect.AnchorMax = new Vector2(anchors.Z, anchors.W);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;

        var r = rect.ScreenRect;

        Assert.Equal(expected, new Vector4(r.X, r.Y, r.Width, r.Height), new VectorComparer());
    }

    [Fact]
    public void Children_follow_scaled_and_rotated_parents()
    {
        var canvas = Open(1126, 2236, CanvasScaleMode.ReferenceFit);
        var parent = UiFactory.Element(canvas, "Parent");
        parent.SizeDelta = new Vector2(400f, 200f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = UiFactory.Element(parent, "Child");
        // Anchored at the parent's top-right corner with a central pivot, so the child's centre is
        // the corner itself: (200, 100) from the parent's centre, (400, 200) once doubled.
        child.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(10f, 10f), new Vector2(0.5f));

        // The parent's top-right corner, doubled out from the centre of the screen.
        Assert.Equal(new Vector2(563f + 400f, 1118f + 200f), child.ScreenRect.Center, new VectorComparer());

        // A quarter turn anticlockwise takes the offset (400, 200) to (-200, 400).
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Assert.Equal(new Vector2(563f - 200f, 1118f + 400f), child.ScreenRect.Center, new VectorComparer());
    }

    [Fact]
    public void An_element_lifted_to_another_parent_keeps_its_place_and_size_on_screen()
    {
        var canvas = Open(563, 1118, CanvasScaleMode.ReferenceFit);
        var panel = UiFactory.Element(canvas, "Panel");
        panel.Place(new Vector2(0f, 1f), new Vector2(100f, -200f), new Vector2(600f, 400f), new Vector2(0f, 1f));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var element = UiFactory.Element(panel, "Element");
        element.Stretch(20f, 20f, 20f, 20f);
        var overlay = UiFactory.Element(canvas, "Overlay").Stretch();
        var before = element.ScreenRect;

        // The panel is at half scale and the overlay is not, so the element's own size or scale
        // has to change to keep the same rect. Before the move it is 560 x 360 units, which the
        // panel's and the window's halving turn into 140 x 90 pixels.
        element.SetParent(overlay.Transform);

        Assert.Same(overlay.Transform, element.Transform.Parent);
        Assert.Equal(new Vector4(before.X, before.Y, before.Width, before.Height), new Vector4(element.ScreenRect.X, element.ScreenRect.Y, element.ScreenRect.Width, element.ScreenRect.Height), new VectorComparer());
    }

    [Fact]
    public void A_vertical_layout_with_a_fitter_stacks_rows_and_grows_to_fit()
    {
        var canvas = Open(1126, 2236, CanvasScaleMode.ReferenceFit);
        var list = UiFactory.Element(canvas, "List");
        list.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500f, 0f));
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = Padding.All(10f);
        group.Spacing = 5f;
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = true;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // ToList makes the rows here, and only once. Left lazy, the query would create new rows
        // each time it is enumerated below.
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var row = UiFactory.Element(list, "Row" + i);
            row.SizeDelta = new Vector2(50f, 40f + (i * 10f));
            return row;
        }).ToList();

        canvas.ForceUpdate();

        Assert.Equal(10f + 40f + 5f + 50f + 5f + 60f + 10f, list.Size.Y, 3);
        // The list's 500 less 10 of padding on each side.
        Assert.Equal([480f, 480f, 480f], rows.Select(r => r.Size.X).ToArray());
        // Row tops, measured down from the list's top edge in window pixels.
        var top = list.ScreenRect.YMax;
        // Each top is the padding plus the rows and gaps above it: 10, then 10 + 40 + 5 = 55, then
        // 55 + 50 + 5 = 110.
        Assert.Equal([10f, 55f, 110f], rows.Select(r => top - r.ScreenRect.YMax).ToArray(), new FloatComparer());
    }

    /// <summary>
    /// Counts values as equal when they lie less than 0.01 apart. The hash is constant because
    /// equal values must share a hash, and one taken from the coordinates could differ between two
    /// values within the tolerance.
    /// </summary>
    internal sealed class VectorComparer : IEqualityComparer<Vector4>, IEqualityComparer<Vector2>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 0.01f;

        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector4 v) => 0;

        public int GetHashCode(Vector2 v) => 0;
    }

    internal sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 0.01f;

        public int GetHashCode(float v) => 0;
    }
}
