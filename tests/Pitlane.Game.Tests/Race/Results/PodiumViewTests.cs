using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Race.Results;

/// <summary>What the result screen's podium camera sees behind the two steps.</summary>
public sealed class PodiumViewTests : IDisposable
{
    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    // The floor ran out short of the picture's top: a dark strip of bare background crossed the
    // band just where the team names stand. Every ray through the picture's top edge, at the
    // band's shape and at the whole window's, must land on the floor before the camera's far end.
    [Theory]
    [InlineData(true, 848, 240)]
    [InlineData(false, 1126, 2236)]
    public void The_floor_fills_the_podium_picture_up_to_its_top_edge(bool band, int width, int height)
    {
        var view = PodiumBuilder.Build(PodiumBuilder.RaceOrigin, band ? new RenderTexture(width, height, "Podium") : null);
        var camera = view.finishCam!;
        view.EnableCamera(true, EFinishCamera.RaceResul);
        var floor = Objects.FindByName("Podium Floor")!;
        var (min, max) = floor.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        var size = max - min;
        var top = floor.Transform.Position.Y + (size.Y / 2f);

        foreach (var x in new[] { 0f, width / 2f, width })
        {
            var ray = camera.ScreenPointToRay(new Vector2(x, height), new ScreenSpace(width, height));
            Assert.True(ray.Direction.Y < 0f, $"the ray at x {x} of the top edge rises over the floor's horizon");
            var hit = ray.Origin + (ray.Direction * ((top - ray.Origin.Y) / ray.Direction.Y));
            var across = hit - floor.Transform.Position;
            Assert.True(MathF.Abs(across.X) <= size.X / 2f && MathF.Abs(across.Z) <= size.Z / 2f, $"the ray at x {x} of the top edge passes beyond the floor's edge, at {across}");
            Assert.True(Vector3.Distance(ray.Origin, hit) < camera.FarClip, $"the floor at x {x} of the top edge lies beyond the camera's far end");
        }
    }
}
