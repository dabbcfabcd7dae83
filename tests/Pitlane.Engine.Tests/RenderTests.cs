/*
 * Tests the path from scene to picture: built meshes, the frame collected from cameras, renderers,
 * lights and overlays, and the pixels of headless screenshots. Mesh tests check the geometry
 * directly. Frame tests run the host and read the recorded frame, while screenshot tests write a
 * PNG to a temporary folder and read it back with PngPixels. Overlay positions count up from the
 * bottom-left corner and PNG rows count down from the top, so the pixel checks convert between the
 * two.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class RenderTests : EngineTest
{
    public static TheoryData<string> Shapes => ["box", "plane", "annulus", "cylinder", "wedge", "gable", "dome"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_meshes_wind_every_triangle_toward_its_outward_normal(string shape)
    {
        var mesh = shape switch
        {
            "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
            "plane" => MeshBuilder.Plane(4, 2),
            "annulus" => MeshBuilder.Annulus(0.2f, 0.45f, 16),
            "wedge" => MeshBuilder.Wedge(new Vector3(4, 1, 2)),
            "gable" => MeshBuilder.Gable(new Vector3(4, 1, 6)),
            "dome" => MeshBuilder.Dome(3, 10, 3),
            _ => MeshBuilder.Cylinder(1, 2, 12),
        };
        Assert.True(mesh.TriangleCount > 0);
        var (min, max) = mesh.Bounds;
        // The middle of the bounds lies inside a convex solid, which makes it a fair point to
        // judge "outward" from.
        var middle = (min + max) / 2f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            // The cross product points to the side the corner order makes the front. Asking for a
            // product strictly above zero also fails a triangle without area, whose cross product
            // is zero.
            var cross = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(cross, mesh.Normals[mesh.Indices[i]]) > 0, $"{shape} triangle {i / 3} winds inward");
            // Every shape but the flat ones is a convex solid: its faces look away from its middle.
            Assert.True(shape is "plane" or "annulus" || Vector3.Dot(mesh.Normals[mesh.Indices[i]], ((a + b + c) / 3f) - middle) > 0, $"{shape} triangle {i / 3} faces inward");
        }
    }

    // A ring picture drawn on the annulus must look as on the plane: same coordinates at the same
    // points, and the whole band between the radii covered (points just inside each edge included).
    [Theory]
    [InlineData(0.2f, 0.45f, 3)]
    [InlineData(0.34f, 0.46f, 48)]
    public void An_annulus_covers_its_band_with_the_texture_coordinates_of_the_unit_plane(float inner, float outer, int segments)
    {
        var ring = MeshBuilder.Annulus(inner, outer, segments);
        // The plane goes through the same check, so the formula is shown to hold for it and not
        // just assumed for the ring.
        foreach (var mesh in new[] { ring, MeshBuilder.Plane(1f, 1f) })
        {
            for (var v = 0; v < mesh.Vertices.Length; v++)
            {
                var p = mesh.Vertices[v];
                // Texture u follows z and v follows x, both moved by half, so the mesh's middle
                // lands on (0.5, 0.5). The comparison is exact, without a tolerance.
                Assert.Equal(new Vector2(p.Z + 0.5f, p.X + 0.5f), mesh.Uvs[v]);
            }
        }
        // Tests a point against the ring's triangles in texture space. A point is inside when it
        // is on the same side of all three edges; either sign will do, so winding does not matter,
        // and points on an edge count as covered.
        bool Covered(Vector2 q)
        {
            for (var i = 0; i < ring.Indices.Length; i += 3)
            {
                var (a, b, c) = (ring.Uvs[ring.Indices[i]], ring.Uvs[ring.Indices[i + 1]], ring.Uvs[ring.Indices[i + 2]]);
                static float Side(Vector2 p, Vector2 from, Vector2 to) => ((to.X - from.X) * (p.Y - from.Y)) - ((to.Y - from.Y) * (p.X - from.X));
                var (s1, s2, s3) = (Side(q, a, b), Side(q, b, c), Side(q, c, a));
                if ((s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0))
                {
                    return true;
                }
            }
            return false;
        }
        for (var k = 0; k < 360; k++)
        {
            var direction = new Vector2(MathF.Cos(k * MathF.PI / 180f), MathF.Sin(k * MathF.PI / 180f));
            // With radii 0.2 and 0.45 these are 0.2001, 0.325 and 0.4499. Few segments are the
            // hard case, since a straight edge between two points on the outer circle would cut
            // off part of the band.
            foreach (var r in new[] { inner + 1e-4f, (inner + outer) / 2f, outer - 1e-4f })
            {
                Assert.True(Covered(new Vector2(0.5f) + (direction * r)), $"radius {r} at {k} degrees");
            }
            // With three segments the hole is a triangle, and one that fits in the inner circle
            // has its sides half the radius from the middle: 0.1 for a radius of 0.2. Probing at
            // 0.4 of the radius, 0.08, stays inside that hole.
            Assert.False(Covered(new Vector2(0.5f) + (direction * inner * 0.4f)), $"middle at {k} degrees");
        }
    }

    [Fact]
    public void Each_enabled_camera_draws_the_meshes_of_its_layers_in_depth_order_with_the_lights()
    {
        // Created before the main camera but with a higher depth, so creation order cannot produce
        // the expected result.
        var overlayCam = new SceneObject("ui-cam").AddComponent<Camera>();
        overlayCam.Depth = 10;
        overlayCam.CullingMask = Layers.Mask(Layers.UI);
        var mainCam = new SceneObject("main-cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var offCam = new SceneObject("off-cam").AddComponent<Camera>();
        offCam.Enabled = false;
        new SceneObject("sun").AddComponent<Light>().Intensity = 1.2f;
        AddBox("crate", Layers.Default);
        AddBox("badge", Layers.UI);
        AddBox("hidden", Layers.Default).SceneObject.SetActive(false);

        Host.RunFrame();

        var frame = Host.Renderer.LastFrame;
        Assert.Equal(["main-cam", "ui-cam"], frame.Cameras.Select(c => c.Name));
        // The main camera keeps its default mask and so sees the UI layer too; only the overlay
        // camera is limited to one layer.
        Assert.Equal(["crate", "badge"], frame.Cameras[0].Meshes.Select(m => m.ObjectName));
        Assert.Equal(["badge"], frame.Cameras[1].Meshes.Select(m => m.ObjectName));
        Assert.All(frame.Cameras, c => Assert.Equal(1, c.LightCount));
        Assert.Same(mainCam, Camera.Main);
    }

    [Fact]
    public void Renderers_that_keep_their_copies_on_the_card_are_listed_each_frame_whether_drawn_or_hidden()
    {
        new SceneObject("main-cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Compared by reference through the one material that uses it.
        var picture = new Pitlane.Engine.Art.RgbaImage(2, 2);
        var shown = AddBox("shown", Layers.Default);
        var hidden = AddBox("hidden", Layers.Default);
        var off = AddBox("off", Layers.Default);
        // Hidden in the same way as "hidden" but without KeepOnCard, so it shows that the flag,
        // not the hiding, puts a renderer on the list.
        var plain = AddBox("plain", Layers.Default);
        foreach (var kept in new[] { shown, hidden, off })
        {
            kept.KeepOnCard = true;
        }
        off.Material = new Material("pictured") { Texture = picture };
        hidden.SceneObject.SetActive(false);
        off.Enabled = false;
        plain.SceneObject.SetActive(false);

        Host.RunFrame();

        var frame = Runtime.Render.Frame;
        // Meshes appear in the order the renderers were made, the inactive object and the disabled
        // renderer included.
        Assert.Equal(new[] { shown, hidden, off }.Select(r => r.SceneObject.GetComponent<MeshFilter>()!.Mesh), frame.KeptMeshes);
        Assert.Equal([picture], frame.KeptPictures);
    }

    [Fact]
    public void A_recorded_overlay_stays_as_it_was_drawn_while_later_frames_draw_another()
    {
        var badge = new SceneObject("badge").AddComponent<OverlayQuad>();
        badge.Rect = new Rect(100, 100, 200, 200);

        Host.RunFrame();
        // Held on to while the scene changes, to show that a recorded frame does not follow later
        // edits.
        var first = Host.Renderer.LastFrame;
        badge.Rect = new Rect(0, 0, 100, 100);
        new SceneObject("label").AddComponent<OverlayText>().Text = "Pitlane";
        Host.RunFrame();
        // With a second later frame, a recorder that alternated between two lists would be writing
        // into the first one again.
        Host.RunFrame();
        var third = Host.Renderer.LastFrame;

        // The 563 pixel wide window shows 1126 overlay units, so positions and sizes are halved.
        Assert.Equal([new Rect(50, 50, 100, 100)], first.Overlay.Select(o => o.Rect));
        Assert.Equal([OverlayKind.Quad, OverlayKind.Text], third.Overlay.Select(o => o.Kind));
        Assert.Equal(new Rect(0, 0, 50, 50), third.Overlay[0].Rect);
        Assert.NotSame(first.Overlay, third.Overlay);
    }

    [Fact]
    public void Overlay_rectangles_are_converted_to_window_pixels_and_sorted()
    {
        var panel = new SceneObject("panel").AddComponent<OverlayQuad>();
        panel.Rect = new Rect(0, 0, 1126, 400);
        panel.Color = Color.Blue;
        // The sort orders differ from the order of creation: the badge, made second, must come
        // first.
        panel.SortOrder = 2;
        var badge = new SceneObject("badge").AddComponent<OverlayQuad>();
        badge.Rect = new Rect(100, 100, 200, 200);
        badge.SortOrder = 1;
        var label = new SceneObject("label").AddComponent<OverlayText>();
        label.Text = "Pitlane";
        label.SortOrder = 3;

        Host.RunFrame();

        var overlay = Host.Renderer.LastFrame.Overlay;
        Assert.Equal([OverlayKind.Quad, OverlayKind.Quad, OverlayKind.Text], overlay.Select(o => o.Kind));
        Assert.Equal(new Rect(50, 50, 100, 100), overlay[0].Rect);
        // 1126 x 400 units become the full window width of 563 and a height of 200.
        Assert.Equal(new Rect(0, 0, 563, 200), overlay[1].Rect);
        Assert.Equal(24f, overlay[2].FontSize);
    }

    private sealed class Checker : ITextureSource
    {
        // 2 x 2: top row red, green; bottom row blue, white.
        private readonly byte[] _rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255];

        public int Width => 2;

        public int Height => 2;

        /// <summary>
        /// Four bytes a pixel, top row first. The content never changes, so Version can stay
        /// constant.
        /// </summary>
        public ReadOnlySpan<byte> Rgba => _rgba;

        public int Version => 1;
    }

    [Fact]
    public void A_headless_screenshot_shows_the_background_and_overlay_quads_the_right_way_up()
    {
        using var folder = new TempFolder();
        new SceneObject("cam").AddComponent<Camera>().ClearColor = Color.Black;
        var panel = new SceneObject("panel").AddComponent<OverlayQuad>();
        // Half the window: 1126 x 1118 units give 563 x 559 pixels, standing on the bottom edge.
        panel.Rect = new Rect(0, 0, 1126, 1118);
        panel.Color = Color.Red;
        var picture = new SceneObject("picture").AddComponent<OverlayQuad>();
        picture.Rect = new Rect(0, 1118, 200, 200);
        picture.Texture = new Checker();
        picture.SortOrder = 1;
        var path = folder.File("shots/frame.png");

        Assert.True(Host.CaptureScreenshot(path));

        var png = PngPixels.Read(path);
        Assert.Equal((563, 1118), (png.Width, png.Height));
        // Row 1100 is near the bottom of the 1118 rows and so on the panel, while row 10 near the
        // top shows the clear colour.
        Assert.Equal((255, 0, 0, 255), png.At(10, 1100));
        Assert.Equal((0, 0, 0, 255), png.At(300, 10));
        // The picture sits on the panel's top edge: 100 x 100 pixels, its top row red then green.
        Assert.Equal((255, 0, 0, 255), png.At(10, 1118 - 559 - 95));
        // The picture covers PNG rows 459 to 558. Row 464 is 5 below its top and row 554 is 5
        // above its bottom, so a picture drawn upside down would swap the colours.
        Assert.Equal((0, 255, 0, 255), png.At(90, 1118 - 559 - 95));
        Assert.Equal((0, 0, 255, 255), png.At(10, 1118 - 559 - 5));
    }

    [Fact]
    public void A_headless_screenshot_draws_meshes_nearest_first_with_plus_x_to_the_right()
    {
        using var folder = new TempFolder();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -6);
        cam.ClearColor = Color.Black;
        var sun = new SceneObject("sun").AddComponent<Light>();
        // Shines down and away from the camera, so the box faces turned to the camera are lit and
        // their colours are not black.
        sun.Transform.LookAt(new Vector3(0, -1, 1));
        // The far box is much larger than the near one, so it shows around it on all sides and
        // both can be checked on the same column.
        AddBox("far", Layers.Default, Color.Red, new Vector3(0, 0, 2), 3f);
        AddBox("near", Layers.Default, Color.Green, new Vector3(0, 0, -2), 0.5f);
        AddBox("right", Layers.Default, Color.Blue, new Vector3(1f, 0, 0), 0.5f);
        var path = folder.File("scene.png");

        Assert.True(Host.CaptureScreenshot(path));

        var png = PngPixels.Read(path);
        var centre = png.At(png.Width / 2, png.Height / 2);
        Assert.True(centre.G > 0 && centre.R == 0 && centre.B == 0, $"centre {centre}");
        // Seen from the camera, the green box reaches 0.25 / 3.75, about 0.07, from the axis and
        // the red one 1.5 / 6.5, about 0.23. A point 150 pixels down is past the first and still
        // on the second.
        var offCentre = png.At(png.Width / 2, (png.Height / 2) + 150);
        Assert.True(offCentre.R > 0 && offCentre.G == 0, $"below centre {offCentre}");
        Assert.Equal((0, 0, 0, 255), png.At(2, 2));
        // Counts blue pixels along the middle row on either side; a mirrored picture would move
        // them all to the left half.
        var rightHalf = Enumerable.Range(png.Width / 2, png.Width / 2).Count(x => png.At(x, png.Height / 2).B > 0);
        var leftHalf = Enumerable.Range(0, png.Width / 2).Count(x => png.At(x, png.Height / 2).B > 0);
        Assert.True(rightHalf > 0 && leftHalf == 0, $"blue box left {leftHalf} right {rightHalf}");
    }

    [Fact]
    public void Overlay_items_from_other_layers_join_the_frame_and_respect_their_clip()
    {
        using var folder = new TempFolder();
        new SceneObject("cam").AddComponent<Camera>().ClearColor = Color.Black;
        Runtime.Render.CollectingOverlay += (items, screen) =>
            items.Add(new OverlayItem(OverlayKind.Quad, new Rect(0, 0, 563, 1118), Color.White, 0, Clip: new Rect(0, 0, 100, 100)));
        var path = folder.File("clip.png");

        Assert.True(Host.CaptureScreenshot(path));

        var png = PngPixels.Read(path);
        // Row 1117 is the lowest row. x 150 is right of the clip, and row 1000 lies about 117
        // pixels up, above it.
        Assert.Equal((255, 255, 255, 255), png.At(50, 1117));
        Assert.Equal((0, 0, 0, 255), png.At(150, 1117));
        Assert.Equal((0, 0, 0, 255), png.At(50, 1000));
    }

    [Fact]
    public void A_camera_projects_the_point_it_looks_at_to_the_screen_centre()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -10);
        cam.Transform.LookAt(new Vector3(3, 0, 4));
        var screen = new ScreenSpace(800, 600);

        var p = cam.WorldToScreenPoint(new Vector3(3, 0, 4), screen);
        Assert.Equal(400f, p.X, 2);
        Assert.Equal(300f, p.Y, 2);

        var right = cam.WorldToScreenPoint(new Vector3(3, 0, 4) + cam.Transform.Right, screen);
        // Fails if the projection is mirrored, which the centre point alone could not show.
        Assert.True(right.X > 400f);
        var ray = cam.ScreenPointToRay(new Vector2(400, 300), screen);
        // The direction is the target minus the camera's position, (3, 0, 4) - (0, 5, -10) = (3,
        // -5, 14), brought to length 1.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(3, -5, 14)), ray.Direction) < 1e-4f);
    }

    /// <summary>
    /// The size goes into the mesh, not the transform's scale. Returning the renderer lets a test
    /// change its material, its flags or its object afterwards.
    /// </summary>
    private static MeshRenderer AddBox(string name, int layer, Color? color = null, Vector3 position = default, float size = 1f)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One * size);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(name, color ?? Color.Gray);
        return renderer;
    }
}
