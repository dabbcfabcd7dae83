/*
 * Checks the frame interpolation factor, screenshot capture, mesh joining, visual style switching
 * and the quality callback against a running test engine. xUnit builds a new instance of the class
 * for each test, so a test gets its own EngineScope, whose Host runs frames and whose Lines hold
 * the log, and Dispose ends it. Classes in the same collection do not run in parallel with each
 * other. Tests that need scene content build it through Piece, then call the code under test and
 * read back objects, return values and log lines.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation.Rendering;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Foundation.Rendering;

[Collection(LogCollection.Name)]
public sealed class RenderingUtilitiesTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The factor is (frame - newest) / (newest - older): in the first row 0.01 / 0.02 = 0.5. In
    /// the last row both steps are at 0.10, so the divisor would be zero, and the expected answer
    /// is 1.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.04, 0.02, 0.5f)]
    [InlineData(0.04, 0.04, 0.02, 0f)]
    [InlineData(0.06, 0.04, 0.02, 1f)]
    [InlineData(0.30, 0.10, 0.10, 1f)]
    public void The_factor_is_how_far_the_frame_is_past_the_newest_step(double frame, double newest, double older, float factor)
    {
        Assert.Equal(factor, InterpolationController.Factor(frame, newest, older), 4);
    }

    [Fact]
    public void Without_any_camera_no_picture_is_asked_and_the_warning_is_logged()
    {
        Assert.Null(ScreenshotCapture.TakeScreenshot(null, 100, 100));
        Assert.Null(ScreenshotCapture.TakeTransparentScreenshot(null, 100, 100));
        // One warning per call, so the opaque and the transparent capture must both report the
        // missing camera.
        Assert.Equal(2, _engine.Lines.Count(l => l == "Warning: " + ScreenshotCapture.NoCameraWarning));
    }

    [Fact]
    public void A_transparent_capture_has_its_size_and_gives_the_camera_back_its_own_background()
    {
        var camera = new SceneObject("Car Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.2f, 0.3f, 0.4f);

        var capture = ScreenshotCapture.TakeTransparentScreenshot(camera, 800, 800)!;
        // The request itself makes the clear colour's alpha zero, and the camera stays that way
        // until the capture is done. This check must therefore come before the frames run, and the
        // check of the restored colour after them.
        Assert.Equal(0f, camera.ClearColor.A);
        _engine.Host.RunFrames(2);

        Assert.True(capture.IsDone);
        Assert.Equal((800, 800), (capture.Picture!.Width, capture.Picture.Height));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f), camera.ClearColor);
    }

    [Fact]
    public void A_saved_picture_is_named_by_its_size_in_the_data_folder()
    {
        var name = ScreenshotCapture.ScreenShotName(1080, 1920);

        // The time in the name varies between runs, so the pattern fixes its digits and separators
        // but not its value. Width comes before height: 1080 and 1920 give screen_1080x1920.
        Assert.Equal(Application.PersistentDataPath, Path.GetDirectoryName(name));
        Assert.Matches(@"^screen_1080x1920_\d{4}-\d{2}-\d{2}_\d{2}-\d{2}-\d{2}\.png$", Path.GetFileName(name));
    }

    [Fact]
    public void Pieces_whose_materials_share_a_name_join_into_one_mesh_and_a_holder_without_renderer_is_reported()
    {
        var root = new SceneObject("Grandstand");
        var combiner = root.AddComponent<CombineMeshes>();
        // Left and Right get two separate Material objects that share a name, so joining by object
        // identity would give three renderers here instead of two.
        Piece(root, "Left", new Material("Concrete"), new Vector3(-2f, 0f, 0f));
        Piece(root, "Right", new Material("Concrete"), new Vector3(2f, 0f, 0f));
        Piece(root, "Roof", new Material("Steel"), new Vector3(0f, 3f, 0f));
        // Has a mesh filter but no renderer, hence no material to group by. It must produce the
        // error line and add nothing to the result.
        var bare = new SceneObject("Loose");
        bare.Transform.SetParent(root.Transform, false);
        bare.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);

        var made = combiner.Combine();

        Assert.Equal(["Concrete", "Steel"], made.Select(r => r.Material!.Name));
        // Concrete comes first and must hold the triangles of both boxes, which shows that neither
        // piece was dropped or counted twice.
        Assert.Equal(2 * MeshBuilder.Box(Vector3.One).TriangleCount, made[0].SceneObject.GetComponent<MeshFilter>()!.Mesh!.TriangleCount);
        Assert.Contains(_engine.Lines, l => l.StartsWith("Error: The mesh holder Loose has no corresponding renderer", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(VisualStyle.HD, true, false)]
    [InlineData(VisualStyle.Toon, false, true)]
    public void A_style_shows_its_own_objects_hides_the_other_style_and_leaves_the_rest(VisualStyle style, bool hdShown, bool toonShown)
    {
        var hd = Piece(null, "Detailed", new Material("A"), Vector3.Zero, "HD");
        var toon = Piece(null, "Flat", new Material("B"), Vector3.Zero, "Toon");
        var other = Piece(null, "Other", new Material("C"), Vector3.Zero, "Untagged");
        // Starts inactive so that a switch that wrongly activated untagged objects would show up;
        // an active one would look the same either way.
        other.SetActive(false);

        // The result 2 takes in the shown piece and the hidden one, whereas the log line expected
        // below counts 1.
        Assert.Equal(2, VisualStyleSwitcher.SwitchVisualStyle(style));

        Assert.Equal((hdShown, toonShown, false), (hd.ActiveSelf, toon.ActiveSelf, other.ActiveSelf));
        Assert.Contains("Info: 1 objects switched to " + style, _engine.Lines);
    }

    [Fact]
    public void The_developer_options_step_the_quality_level_while_the_controller_lives()
    {
        // The options object is a process-wide static. A fresh one keeps callbacks from elsewhere
        // out of this test, and the finally block puts the earlier one back even when an assertion
        // fails.
        var before = SROptions.current;
        SROptions.current = new SROptions();
        try
        {
            var holder = new SceneObject("Quality");
            holder.AddComponent<QualitySettingsController>();
            QualitySettingsController.HandleQSChange(1);

            // The callback's argument gives the direction: true moves the level from 1 to 2, false
            // back to 1.
            SROptions.current.m_OnQualitySettingChange!(true);
            Assert.Equal(2, Application.QualityLevel);
            SROptions.current.m_OnQualitySettingChange!(false);
            Assert.Equal(1, Application.QualityLevel);

            // Destroying the holder must also take the callback off the options, or a later call
            // would reach a destroyed controller.
            Objects.DestroyImmediate(holder);
            Assert.Null(SROptions.current.m_OnQualitySettingChange);
        }
        finally
        {
            SROptions.current = before;
        }
    }

    /// <summary>
    /// Makes a unit box with its own renderer. Without a parent it stays a root object, and without
    /// a tag it keeps the tag a new object has. The position is set after parenting, so it is
    /// relative to the parent.
    /// </summary>
    private static SceneObject Piece(SceneObject? parent, string name, Material material, Vector3 at, string? tag = null)
    {
        var piece = new SceneObject(name);
        if (tag is not null)
        {
            piece.Tag = tag;
        }

        if (parent is not null)
        {
            piece.Transform.SetParent(parent.Transform, false);
        }

        piece.Transform.LocalPosition = at;
        piece.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        piece.AddComponent<MeshRenderer>().Material = material;
        return piece;
    }
}
