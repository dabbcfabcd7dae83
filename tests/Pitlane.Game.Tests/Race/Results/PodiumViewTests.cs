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
    // band's shape, the whole window's and the reward screen's car picture, must land on the floor
    // before the camera's far end.
    [Theory]
    [InlineData(true, 848, 240, EFinishCamera.RaceResul)]
    [InlineData(false, 1126, 2236, EFinishCamera.RaceResul)]
    [InlineData(true, 336, 192, EFinishCamera.RaceReward)]
    public void The_floor_fills_the_podium_picture_up_to_its_top_edge(bool band, int width, int height, EFinishCamera placement)
    {
        var view = PodiumBuilder.Build(PodiumBuilder.RaceOrigin, band ? new RenderTexture(width, height, "Podium") : null);
        var camera = view.finishCam!;
        view.EnableCamera(true, placement);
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

    // The reward screen's car stood between the two steps with its body sunk into both: wherever a
    // screen puts a car on the podium, the car stands clear of the steps it is not standing on, and
    // the reward camera still has it in the middle of its picture.
    [Theory]
    [InlineData("reward")]
    [InlineData("won")]
    [InlineData("lost")]
    public void A_car_on_the_podium_stands_clear_of_the_steps(string screen)
    {
        var view = PodiumBuilder.Build(PodiumBuilder.RaceOrigin, new RenderTexture(336, 192, "Reward"));
        view.Display = PodiumBuilder.FixtureCars(2, 3);
        view.FirstCars = (0, 1);
        if (screen == "reward")
        {
            view.PlaceCarReward();
        }
        else
        {
            view.PlaceCars(screen == "won");
        }

        var steps = new[] { "Podium High", "Podium Low" }.Select(n => Box(Objects.FindByName(n)!)).ToList();
        var cars = new[] { view.rewardPos!, view.playerWin!, view.playerLose!, view.rivalWin!, view.rivalLose! }
            .Where(a => a.ChildCount > 0).Select(a => Box(a.GetChild(0).SceneObject)).ToList();
        Assert.Equal(screen == "reward" ? 1 : 2, cars.Count);
        foreach (var car in cars)
        {
            foreach (var step in steps)
            {
                var under = car.Min.Y >= step.Max.Y - 0.05f;
                var apart = car.Max.X <= step.Min.X || car.Min.X >= step.Max.X || car.Max.Z <= step.Min.Z || car.Min.Z >= step.Max.Z;
                Assert.True(under || apart, $"a car ({car.Min} to {car.Max}) lies inside a step ({step.Min} to {step.Max})");
            }
        }

        if (screen == "reward")
        {
            view.EnableCamera(true, EFinishCamera.RaceReward);
            var centre = (cars[0].Min + cars[0].Max) / 2f;
            var seen = view.finishCam!.WorldToViewportPoint(centre, 336f / 192f);
            Assert.True(seen.Z > 0f && MathF.Abs(seen.X - 0.5f) < 0.15f && MathF.Abs(seen.Y - 0.5f) < 0.2f, $"the reward car stands at {seen} of the picture");
        }
    }

    // The world box of everything drawn under an object.
    private static (Vector3 Min, Vector3 Max) Box(SceneObject root)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(includeInactive: false))
        {
            if (filter.Mesh is not { } mesh || filter.GetComponent<MeshRenderer>() is null)
            {
                continue;
            }

            var (lo, hi) = mesh.Bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = filter.Transform.TransformPoint(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z));
                (min, max) = (Vector3.Min(min, corner), Vector3.Max(max, corner));
            }
        }

        return (min, max);
    }
}
