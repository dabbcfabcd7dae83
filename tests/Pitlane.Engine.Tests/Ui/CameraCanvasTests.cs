/*
 * Checks where a canvas bound to a camera is drawn. PictureCamera makes a camera that renders into
 * a texture, CameraCanvas binds a canvas to it, and Marker adds an image that follows a world
 * point. After a frame the tests compare two places: the elements the renderer recorded for each
 * camera, and the draw list of the window's own interface. A canvas goes to its camera while that
 * is alive and to the window's list otherwise, and the pointer finds it only when it lies on the
 * window.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class CameraCanvasTests : IDisposable
{
    private readonly HeadlessHost _host = new(windowWidth: 563, windowHeight: 1118);

    public void Dispose() => _host.Dispose();

    // An orthographic camera at z -10 looking along +z into a 200 x 100 picture: it sees x -100..100 and y -50..50.
    private static Camera PictureCamera(string name = "Map", RenderTexture? target = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        // Half the visible height: 100 units fill the picture's 100 pixels, so one world unit is
        // one pixel. The positions expected below rest on that.
        camera.OrthographicSize = 50f;
        camera.NearClip = 1f;
        camera.FarClip = 20f;
        camera.CullingMask = 0;
        camera.TargetTexture = target ?? new RenderTexture(200, 100, name);
        return camera;
    }

    private static Canvas CameraCanvas(Camera? camera, string name = "Markers", int sortOrder = 0)
    {
        // At constant pixel size a canvas unit is a pixel, so a 10-unit marker is expected to be
        // drawn 10 pixels wide.
        var canvas = UiFactory.Canvas(name, sortOrder, CanvasScaleMode.ConstantPixelSize);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        return canvas;
    }

    /// <summary>
    /// The image takes its place from WorldPosition when a frame runs, not here. The follower is
    /// returned so a test can read its visibility or reach the image's scene object.
    /// </summary>
    private static WorldFollower Marker(Component parent, string name, Vector3 world, float size = 10f)
    {
        var image = UiFactory.Image(parent, name, Color.Red);
        image.RectTransform.SizeDelta = new Vector2(size, size);
        var follower = image.SceneObject.AddComponent<WorldFollower>();
        follower.WorldPosition = world;
        return follower;
    }

    /// <summary>
    /// Needs a frame to have run. Single throws when the name is absent or shared, so the cameras
    /// of one test need distinct names.
    /// </summary>
    private RecordedCamera Recorded(string name) => _host.Renderer.LastFrame.Cameras.Single(c => c.Name == name);

    /// <summary>
    /// The picture's origin is its corner and the camera looks at its centre, so the expected pixel
    /// is the world point plus (100, 50): (90, -40) lands on (190, 10).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 100f, 50f)]
    [InlineData(50f, 25f, 150f, 75f)]
    [InlineData(-100f, -50f, 0f, 0f)]
    [InlineData(90f, -40f, 190f, 10f)]
    public void A_canvas_drawn_by_a_picture_camera_follows_world_points_in_that_cameras_pixels_and_stays_off_the_window(float x, float y, float pictureX, float pictureY)
    {
        // Has no target texture and so draws to the window; it is here to show that the canvas is
        // not recorded for it.
        var window = new SceneObject("Window").AddComponent<Camera>();
        var map = PictureCamera();
        var canvas = CameraCanvas(map);
        var marker = Marker(canvas, "Marker", new Vector3(x, y, 0f));
        _host.RunFrame();

        Assert.Equal(new Vector2(200f, 100f), canvas.Size);
        Assert.True(marker.IsVisible);
        var drawn = Assert.Single(Recorded("Map").Canvas);
        Assert.Equal("Marker", drawn.Name);
        Assert.Equal(new Vector2(pictureX, pictureY), drawn.Rect.Center, new RectLayoutTests.VectorComparer());
        Assert.Equal(new Vector2(10f, 10f), drawn.Rect.Size, new RectLayoutTests.VectorComparer());
        // One marker is one quad, hence two triangles.
        Assert.Equal(2, Recorded("Map").CanvasTriangles);
        // Neither the window's interface nor its pointer sees it: it lies in the picture.
        Assert.Empty(Recorded(window.Name).Canvas);
        var ui = UiSystem.For(_host.Runtime);
        Assert.Equal(0, ui.DrawList.TriangleCount);
        Assert.Null(ui.RaycastTop(new Vector2(pictureX, pictureY)));
    }

    [Fact]
    public void Canvases_of_one_camera_draw_in_sort_order_with_nested_orders_and_fall_back_to_the_window_without_a_live_camera()
    {
        var map = PictureCamera();
        var other = PictureCamera("Other");
        var front = CameraCanvas(map, "Front", sortOrder: 5);
        var back = CameraCanvas(map, "Back", sortOrder: 1);
        Marker(front, "Front Marker", Vector3.Zero);
        Marker(back, "Back Marker", Vector3.Zero);
        // A marker's own canvas decides its place among its neighbours (the leading car on top).
        var leading = Marker(back, "Leading", Vector3.Zero).SceneObject.AddComponent<Canvas>();
        // With its own sorting on, the marker's 9 is compared with the root canvases' 1 and 5, so
        // it is drawn last although its parent canvas is drawn first.
        leading.OverrideSorting = true;
        leading.SortOrder = 9;
        var elsewhere = CameraCanvas(other, "Elsewhere");
        UiFactory.Label(elsewhere, "Label", "3", size: 20f);
        _host.RunFrame();

        Assert.Equal(["Back Marker", "Front Marker", "Leading"], Recorded("Map").Canvas.Select(e => e.Name));
        Assert.Equal(["Label"], Recorded("Other").Canvas.Select(e => e.Name));
        Assert.Equal("3", Recorded("Other").Canvas[0].Text);
        Assert.Equal(1, Recorded("Other").CanvasGlyphs);

        // Back over the window: as an overlay, or when its camera is gone.
        front.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        // The canvas named Elsewhere still refers to this camera; once the camera is destroyed,
        // its label must turn up in the window's list.
        Objects.Destroy(other.SceneObject);
        _host.RunFrame();
        Assert.Equal(["Back Marker", "Leading"], Recorded("Map").Canvas.Select(e => e.Name));
        Assert.DoesNotContain(_host.Renderer.LastFrame.Cameras, c => c.Name == "Other");
        var ui = UiSystem.For(_host.Runtime);
        // The two triangles are the Front marker's quad and the one glyph is the "3" of the label
        // that lost its camera.
        Assert.Equal(2, ui.DrawList.TriangleCount);
        Assert.Equal(1, ui.DrawList.GlyphCount);
    }

    [Fact]
    public void A_canvas_drawn_by_a_window_camera_lies_on_the_window_and_catches_the_pointer()
    {
        var camera = new SceneObject("Window").AddComponent<Camera>();
        var canvas = CameraCanvas(camera);
        // Straight ahead of a camera left at its default place, so it projects to the window's
        // centre: half of 563 x 1118 is (281.5, 559).
        var tag = Marker(canvas, "Tag", new Vector3(0f, 0f, 10f), size: 40f);
        _host.RunFrame();

        Assert.Equal(new Vector2(563f, 1118f), canvas.Size);
        var drawn = Assert.Single(Recorded("Window").Canvas);
        Assert.Equal(new Vector2(281.5f, 559f), drawn.Rect.Center, new RectLayoutTests.VectorComparer());
        Assert.Same(tag.SceneObject.GetComponent<Image>(), UiSystem.For(_host.Runtime).RaycastTop(new Vector2(281.5f, 559f)));
        // The camera draws this canvas, so the window's own list stays empty even though the
        // pointer hits the tag.
        Assert.Equal(0, UiSystem.For(_host.Runtime).DrawList.TriangleCount);
    }
}
