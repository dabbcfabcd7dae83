/*
 * Checks that WorldFollower puts a UI element over a world point seen by a camera and hides it
 * when the point is behind. The camera is left where it was created and looks along +z, so z = 10
 * falls on the window's centre (563, 1118) and z = -10 is behind it.
 */
using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Engine.Tests.Ui;

public sealed class WorldFollowerTests : IDisposable
{
    private readonly HeadlessHost _host = new(windowWidth: 1126, windowHeight: 2236);

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, true, 563f, 1118f)]
    [InlineData(0f, 0f, -10f, false, 0f, 0f)]
    public void A_tag_stands_over_its_world_point_and_hides_behind_the_camera(float x, float y, float z, bool visible, float screenX, float screenY)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        var tag = UiFactory.Element(UiFactory.Canvas("Canvas"), "Tag");
        var group = tag.SceneObject.AddComponent<CanvasGroup>();
        var follower = tag.SceneObject.AddComponent<WorldFollower>();
        follower.Camera = camera;
        follower.WorldPosition = new Vector3(x, y, z);

        _host.RunFrame();

        Assert.Equal(visible, follower.IsVisible);
        // Hiding shows as an alpha of 0 on the group, and the screen position is checked only
        // while the tag is visible.
        Assert.Equal(visible ? 1f : 0f, group.Alpha);
        if (visible)
        {
            Assert.Equal(new Vector2(screenX, screenY), tag.ScreenRect.Center, new RectLayoutTests.VectorComparer());
        }
    }
}
