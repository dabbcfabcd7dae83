using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Race.Scene.Cameras;

/// <summary>The practice garage as seen: its cars in the bay and on their way out, and its two cameras switched by the garage clip.</summary>
[Collection(LogCollection.Name)]
public sealed class PracticeGarageViewTests
{
    // Out of the bay along +x, then down the lane along +z; the second car a bay-width along.
    private static Vector2[] Path(int car) =>
        [new(0f, car * 3.2f), new(4f, car * 3.2f), new(8f, car * 3.2f), new(10f, 8f), new(11f, 20f), new(11f, 32f)];

    [Fact]
    public void The_cars_stand_in_the_bay_facing_out_until_the_run_then_drive_out_under_the_bay_then_lane_camera_and_go_when_all_are_in()
    {
        using var engine = new EngineScope();
        var host = engine.Host;
        host.FrameTime = 0.02f;
        var events = new EventService();
        var garage = new CarGarageBehaviour(events) { Paths = Path };
        garage.Init([new CarVO { Id = 1, Name = "Garage Coupe" }, new CarVO { Id = 2, Name = "Garage Coupe" }]);
        var view = PracticeGarageView.Build(garage, events, Path, teamNumber: 3)!;

        Assert.Equal(2, view.Holders.Count);
        for (var i = 0; i < 2; i++)
        {
            var holder = view.Holders[i].Transform;
            Assert.Equal(new Vector3(0f, 0f, i * 3.2f), holder.Position);
            // Nose out of the bay, and the detailed car without any race camera of its own.
            Assert.True(Vector3.Dot(holder.Forward, Vector3.UnitX) > 0.999f, "car " + i + " faces " + holder.Forward);
            var car = holder.GetChild(0).SceneObject;
            Assert.Equal(0, car.GetComponent<LodGroup>()!.ForcedLevel);
            Assert.DoesNotContain(car.GetComponentsInChildren<VirtualCamera>(includeInactive: true), c => c.Enabled);
        }

        Assert.All(garage.m_virtualCam, c => Assert.False(c!.Enabled));
        view.OnFrame(0.02f);
        Assert.NotNull(Light());
        // The practice run takes the cars off the screen; the garage clip brings them back driving.
        events.TriggerEvent(new OnQualifBegin());
        view.OnFrame(0.02f);
        Assert.All(view.Holders, h => Assert.False(h.ActiveSelf));
        Assert.Null(Light());

        garage.PlayStartupAnimation();
        string Live() => string.Join(",", garage.m_virtualCam.Where(c => c!.Enabled).Select(c => c!.SceneObject.Name));
        var seen = new List<string>();
        var arrived = 0;
        events.AddListener<OnAllCarsArrived>(_ => arrived++);
        for (var frame = 0; frame < 1500 && arrived == 0; frame++)
        {
            garage.Run(0.02f);
            view.OnFrame(0.02f);
            host.RunFrame();
            if (seen.Count == 0 || seen[^1] != Live())
            {
                seen.Add(Live());
            }
        }

        Assert.Equal(1, arrived);
        Assert.Equal([PracticeGarageView.BayCamName, PracticeGarageView.LaneCamName, ""], seen);
        view.OnFrame(0.02f);
        Assert.All(view.Holders, h => Assert.False(h.ActiveSelf));
        Assert.Null(Light());
    }

    // The bay's lamp while it is lit.
    private static Light? Light() => Objects.FindAll<Light>().FirstOrDefault(l => l.Type == LightType.Point && l.IsActiveAndEnabled);

    [Fact]
    public void Without_a_practice_run_the_grid_start_takes_the_cars_off_the_bay()
    {
        using var engine = new EngineScope();
        var events = new EventService();
        var garage = new CarGarageBehaviour(events) { Paths = Path };
        garage.Init([new CarVO { Id = 1, Name = "Garage Coupe" }]);
        var view = PracticeGarageView.Build(garage, events, Path, teamNumber: 0)!;
        Assert.True(view.Holders[0].ActiveSelf);
        events.TriggerEvent(new OnStartGrid(9f));
        view.OnFrame(0.02f);
        Assert.False(view.Holders[0].ActiveSelf);
    }
}
