/*
 * Tests drawing into pictures instead of the window: render textures set as a camera's target, and
 * one-off captures of a camera. Requests are only queued by CameraCapture.Request; the frames run
 * by the host carry them out, so the tests look at the capture before and after each frame. What
 * was drawn is read from the headless renderer's records.
 */
using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests;

public sealed class RenderTargetTests : EngineTest
{
    [Theory]
    [InlineData(0, 10, "at least one pixel")]
    [InlineData(10, -1, "at least one pixel")]
    [InlineData(8193, 10, "at most 8192")]
    [InlineData(10, 100000, "at most 8192")]
    public void A_picture_size_of_zero_or_past_the_card_limit_is_refused_with_the_reason(int width, int height, string reason)
    {
        // Both ways of asking for a picture must refuse the size at the call, with the same
        // reason, and not later while a frame is drawn.
        var camera = new SceneObject("cam").AddComponent<Camera>();
        var target = Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height));
        var capture = Assert.Throws<ArgumentOutOfRangeException>(() => CameraCapture.Request(camera, width, height));
        Assert.Contains(reason, target.Message);
        Assert.Contains(reason, capture.Message);
    }

    [Fact]
    public void Cameras_into_pictures_draw_first_and_a_capture_is_done_after_the_next_frame_even_for_a_disabled_camera()
    {
        var window = new SceneObject("window").AddComponent<Camera>();
        // By depth alone the window camera, at -5, would come before the minimap at 3. The
        // expected order therefore shows that having a target texture outranks depth.
        window.Depth = -5;
        var minimap = new SceneObject("minimap").AddComponent<Camera>();
        minimap.Depth = 3;
        minimap.TargetTexture = new RenderTexture(650, 650, "Minimap");
        var top = new SceneObject("top view").AddComponent<Camera>();
        top.Enabled = false;
        var box = new SceneObject("box");
        box.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(Vector3.One);
        box.AddComponent<MeshRenderer>().Material = new Material();
        box.Transform.Position = new Vector3(0, 0, 5);

        var capture = CameraCapture.Request(top, 2160, 3840);
        Assert.False(capture.IsDone);
        Host.RunFrame();

        var frame = Host.Renderer.LastFrame;
        // The disabled top view is missing here although its capture is carried out in the same
        // frame.
        Assert.Equal(["minimap", "window"], frame.Cameras.Select(c => c.Name));
        Assert.Same(minimap.TargetTexture, frame.Cameras[0].Target);
        Assert.True(capture.IsDone);
        Assert.Equal((2160, 3840), (capture.Picture!.Width, capture.Picture.Height));
        Assert.Equal([("top view", 2160, 3840)], Host.Renderer.Captured);
    }

    [Fact]
    public void A_capture_in_bands_takes_one_frame_a_band_completes_once_and_refuses_more_bands_than_rows()
    {
        var camera = new SceneObject("top view").AddComponent<Camera>();
        camera.Enabled = false;
        var completed = 0;
        var capture = CameraCapture.Request(camera, 64, 100, bands: 3);
        capture.Completed += _ => completed++;

        // 100 rows in 3 bands round up to 34 a band, which leaves 32 for the last.
        Assert.Equal(34, capture.RowsPerBand);
        for (var frame = 1; frame <= 3; frame++)
        {
            // Asked before each frame, so the capture is known to be still open after two of its
            // three bands.
            Assert.False(capture.IsDone);
            Host.RunFrame();
            Assert.Equal(frame, capture.BandsDrawn);
        }

        // One more frame than there are bands: the capture must be done by now, with Completed
        // raised once and no fourth band drawn.
        Host.RunFrame();
        Assert.True(capture.IsDone && !capture.Failed);
        Assert.Equal((1, 3), (completed, capture.BandsDrawn));
        Assert.Equal([("top view", 64, 100)], Host.Renderer.Captured);
        // 100 rows cannot fill 101 bands.
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraCapture.Request(camera, 64, 100, bands: 101));
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraCapture.Request(camera, 64, 100, bands: 0));
    }
}
