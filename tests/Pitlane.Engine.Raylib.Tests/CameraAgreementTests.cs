using System.Numerics;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Raylib;
using Pitlane.Engine.Rendering;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// What the window draws and what the engine computes (screen positions for markers, rays for
/// picking) must agree: the native camera built from a view puts every point at the viewport
/// position the engine's own camera maths gives.
/// </summary>
public class CameraAgreementTests
{
    public static TheoryData<Projection, Vector3> Points => new()
    {
        { Projection.Perspective, new Vector3(0, 0, 0) },
        { Projection.Perspective, new Vector3(2.5f, 1, 4) },
        { Projection.Perspective, new Vector3(-3, 0.5f, -2) },
        { Projection.Orthographic, new Vector3(1, 0, 3) },
        { Projection.Orthographic, new Vector3(-2, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void Native_camera_puts_points_where_the_engine_camera_says(Projection projection, Vector3 world)
    {
        using var host = new HeadlessHost(windowWidth: 400, windowHeight: 800);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(1, 6, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 2));
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = projection;
        camera.FieldOfView = 50f;
        camera.OrthographicSize = 6f;
        host.RunFrame();
        var view = host.Runtime.Render.Frame.Cameras.Single();
        const float aspect = 0.5f;

        var expected = camera.WorldToViewportPoint(world, aspect);
        var actual = NativeViewport(RaylibRenderDevice.NativeCamera(view), SceneSpace.Point(world), aspect, view.NearClip, view.FarClip);

        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>The projection the native 3D mode sets up for a camera, applied to one point.</summary>
    private static Vector2 NativeViewport(Camera3D camera, Vector3 point, float aspect, float near, float far)
    {
        var viewMatrix = Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up);
        var projectionMatrix = camera.Projection == CameraProjection.Perspective
            ? Raymath.MatrixPerspective(camera.FovY * MathF.PI / 180f, aspect, near, far)
            : Raymath.MatrixOrtho(-camera.FovY / 2f * aspect, camera.FovY / 2f * aspect, -camera.FovY / 2f, camera.FovY / 2f, near, far);
        // Native matrices act on column vectors; transposed they act on System.Numerics row vectors.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(point, 1f), Matrix4x4.Transpose(viewMatrix)), Matrix4x4.Transpose(projectionMatrix));
        return new Vector2(((clip.X / clip.W) + 1f) / 2f, ((clip.Y / clip.W) + 1f) / 2f);
    }
}
