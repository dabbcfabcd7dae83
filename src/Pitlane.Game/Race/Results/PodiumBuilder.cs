using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Results;

/// <summary>
/// The podium the end-of-race screens show: two steps (the duel's winner on the high one), the
/// anchors the race's cars are copied onto, its own lights and a camera that sees only the
/// "Podium" layer, so it can stand anywhere in the race's world without the track showing.
/// </summary>
public static class PodiumBuilder
{
    /// <summary>Where the live race's podium stands: far below the track, out of every race camera's view.</summary>
    public static readonly Vector3 RaceOrigin = new(0f, -400f, 0f);

    private const float FloorSize = 2400f;

    // Metres in front of the steps' middle: a car there is clear of both steps' front faces.
    private const float RewardForward = 5.5f;

    /// <summary>
    /// Builds the podium at <paramref name="origin"/>. With a <paramref name="picture"/> the camera
    /// draws into it (a band of a screen); without one it draws the whole window. The podium stays
    /// dark (camera off, lights off) until a screen places cars on it.
    /// </summary>
    public static FinishCameraView Build(Vector3 origin, RenderTexture? picture = null)
    {
        var root = new SceneObject("Podium");
        root.Transform.Position = origin;
        var view = root.AddComponent<FinishCameraView>();
        var cameraObject = new SceneObject("Podium Camera", root.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = Layers.Mask(FinishCameraView.PodiumLayer);
        camera.ClearColor = Palette.Background;
        camera.FieldOfView = picture is null ? 36f : 24f;
        camera.FarClip = FloorSize;
        camera.TargetTexture = picture;
        // The race's shadows are cast from the track above; the podium keeps to its own light.
        camera.RenderShadows = picture is null;
        camera.Enabled = false;
        view.finishCam = camera;
        // A band of a screen is wide and low: its camera comes closer than the whole window's.
        view.raceResultCamPosition = picture is null
            ? Placement(root, "Result Camera Place", origin, new Vector3(0f, 7f, -19f), new Vector3(0f, 0.6f, 0f))
            : Placement(root, "Result Camera Place", origin, new Vector3(0f, 3.4f, -11.5f), new Vector3(0f, 0.9f, 0f));
        // The reward screen's car stands alone on the floor in front of the steps, which rise behind it.
        var reward = new Vector3(0f, 0f, -RewardForward);
        view.raceRewardCamPosition = Placement(root, "Reward Camera Place", origin, reward + new Vector3(4.6f, 2.4f, -8.2f), reward + new Vector3(0f, 0.3f, 0f));
        var lights = new SceneObject("Podium Lights", root.Transform);
        var sun = new SceneObject("Podium Sun", lights.Transform);
        sun.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(-0.3f, -0.8f, 0.5f)), Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        light.Color = Palette.SunLight;
        light.Intensity = 1.05f;
        lights.SetActive(false);
        view.lights = lights;
        Steps(root, origin);
        view.playerWin = Anchor(root, "Player Win", origin + new Vector3(-1.9f, 0.6f, 0f), 200f);
        view.rivalLose = Anchor(root, "Rival Lose", origin + new Vector3(1.9f, 0.3f, 0.4f), 160f);
        view.playerLose = Anchor(root, "Player Lose", origin + new Vector3(1.9f, 0.3f, 0.4f), 160f);
        view.rivalWin = Anchor(root, "Rival Win", origin + new Vector3(-1.9f, 0.6f, 0f), 200f);
        view.rewardPos = Anchor(root, "Reward", origin + reward, 180f);
        return view;
    }

    /// <summary>
    /// Two cars of the given classes in the teams' paints, hidden, as a race's car display holds
    /// them: what the scene launcher places on the podium instead of a race's cars.
    /// </summary>
    public static CarDisplayModel FixtureCars(int playerClass, int rivalClass)
    {
        var display = new CarDisplayModel { RacingCarsTransforms = new Transform?[2] };
        for (var i = 0; i < 2; i++)
        {
            var gt = i == 0 ? playerClass : rivalClass;
            var car = new SceneObject("Race Car " + i);
            CarBuilder.Build(car, new CarVO { Name = CarShape.ForClass(gt).Name, GT = gt, Liveries = [1] });
            car.GetComponent<CarLiverySwapper>()?.Paint(i == 0 ? [2, 0, 4] : [1, 3, 0], Palette.CarPaint);
            car.GetComponentInChildren<PlanShadows>()?.DeactivateShadow();
            car.SetActive(false);
            display.RacingCarsTransforms[i] = car.Transform;
        }

        return display;
    }

    private static void Steps(SceneObject root, Vector3 origin)
    {
        foreach (var (name, position, size, colour) in new[]
        {
            ("Podium High", new Vector3(-1.9f, 0.3f, 0f), new Vector3(3.4f, 0.6f, 5.4f), Palette.MedalGold),
            ("Podium Low", new Vector3(1.9f, 0.15f, 0.4f), new Vector3(3.4f, 0.3f, 5.4f), Palette.MedalSilver),
            // The cameras look nearly level: the floor reaches under the top of their pictures
            // (some 700 m out), or the bare background shows as a strip behind the team names.
            ("Podium Floor", new Vector3(0f, -0.05f, 0f), new Vector3(FloorSize, 0.1f, FloorSize), Palette.PanelLight),
        })
        {
            var step = new SceneObject(name, root.Transform) { Layer = FinishCameraView.PodiumLayer };
            step.Transform.Position = origin + position;
            step.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(size);
            step.AddComponent<MeshRenderer>().Material = new Material(name, colour);
        }
    }

    private static Transform Placement(SceneObject root, string name, Vector3 origin, Vector3 position, Vector3 lookAt)
    {
        var place = new SceneObject(name, root.Transform);
        place.Transform.Position = origin + position;
        place.Transform.LookAt(origin + lookAt);
        return place.Transform;
    }

    private static Transform Anchor(SceneObject root, string name, Vector3 position, float yaw)
    {
        var anchor = new SceneObject(name, root.Transform);
        anchor.Transform.Position = position;
        anchor.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f);
        return anchor.Transform;
    }
}
