using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene.Cars;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// What the player sees of the practice garage: the garage's cars, made from their templates and
/// drawn in detail, standing in the player's bay and driven out by their movers; and the garage's
/// two cameras (into the bay, then down the lane), switched by the garage clip when the cars go.
/// </summary>
public sealed class PracticeGarageView
{
    public const string ClipName = "GarageOut";
    public const string BayCamName = "Garage Cam Bay";
    public const string LaneCamName = "Garage Cam Lane";

    /// <summary>Over every race shot: the garage is shown whole while its cars leave.</summary>
    public const int GarageCamPriority = 35;

    /// <summary>Seconds into the garage clip at which the lane camera takes over from the bay's.</summary>
    public const float LaneCamAt = 1.6f;

    private readonly CarGarageBehaviour m_garage;
    private readonly SceneObject[] m_holders;
    private readonly CarWheel[][] m_wheels;
    private readonly CarLPRenderer?[] m_simpleWheels;
    private readonly Animator m_clip;
    private bool m_runStarted;
    private SceneObject? m_lamp;

    private PracticeGarageView(CarGarageBehaviour garage, SceneObject[] holders, Animator clip)
    {
        m_garage = garage;
        m_holders = holders;
        m_clip = clip;
        m_wheels = [.. holders.Select(h => h.GetComponentsInChildren<CarWheel>(includeInactive: true))];
        m_simpleWheels = [.. holders.Select(h => h.GetComponentInChildren<CarLPRenderer>(includeInactive: true))];
    }

    /// <summary>The garage cars as placed: one holder per car.</summary>
    public IReadOnlyList<SceneObject> Holders => m_holders;

    /// <summary>
    /// Makes the garage's cars and cameras for the player's bay once the garage knows its cars
    /// (<paramref name="paths"/> gives each car's way out, as the garage's movers drive it);
    /// null when there is no car or no way out.
    /// </summary>
    public static PracticeGarageView? Build(CarGarageBehaviour garage, EventService events, Func<int, Vector2[]> paths, int teamNumber)
    {
        ArgumentNullException.ThrowIfNull(garage);
        ArgumentNullException.ThrowIfNull(events);
        ArgumentNullException.ThrowIfNull(paths);
        if (garage.carCount == 0 || paths(0) is not { Length: > 2 } first)
        {
            return null;
        }

        var resources = EngineRuntime.RequireCurrent().Resources;
        CarBuilder.RegisterTemplates(resources, garage.Cars.Take(garage.carCount));
        var holders = new SceneObject[garage.carCount];
        for (var i = 0; i < holders.Length; i++)
        {
            holders[i] = new SceneObject("Garage Car " + i);
            var car = garage.Cars[i].Name is { Length: > 0 } name ? Objects.Instantiate(CarBuilder.TemplateFolder + name, holders[i].Transform) : null;
            if (car is null)
            {
                car = new SceneObject("Car", holders[i].Transform);
                CarBuilder.Build(car, garage.Cars[i]);
            }

            car.Transform.LocalPosition = Vector3.Zero;
            car.Transform.LocalRotation = Quaternion.Identity;
            // Seen from a few metres: always the detailed car, and none of its race cameras.
            car.GetComponent<LodGroup>()?.Force(0);
            // Placed once per displayed frame by its holder, not in race steps: nothing to blend.
            if (car.GetComponent<InterpolatedTransform>() is { } blend)
            {
                blend.Enabled = false;
            }

            foreach (var cam in car.GetComponentsInChildren<VirtualCamera>(includeInactive: true))
            {
                cam.Enabled = false;
            }

            car.GetComponent<CarLights>()?.SetNumber(CarDisplay.RaceNumber(teamNumber, i));
        }

        garage.m_carsHD = [.. holders.Select(h => h.Transform)];
        // The team's building opens while its cars are in it, and closes to its simple level once they are out.
        if (Objects.FindAll<Scenes.Circuit.GarageBehaviour>().FirstOrDefault(g => g.indexGarage == teamNumber) is { } building)
        {
            garage.m_pitStopLOD = building.ForceLevel;
            building.ForceLevel(0);
        }

        // Into the bay from the lane, then from down the lane back at the cars coming out.
        var bay = garage.carCount > 1 && paths(1) is { Length: > 0 } second ? (first[0] + second[0]) / 2f : first[0];
        var box = first[2];
        var inward = Vector2.Normalize(bay - box);
        var lane = first[^1] - box;
        var along = lane.LengthSquared() > 1e-4f ? Vector2.Normalize(lane) : new Vector2(-inward.Y, inward.X);
        // Square to the bay's opening from across the lane, both cars in the picture.
        var bayCam = Shot(BayCamName, Ground(bay - (inward * 15f), 3f), Ground(bay, 0.6f), 60f);
        var laneCam = Shot(LaneCamName, Ground(box + (along * 22f) - (inward * 3f), 2.8f), null, 40f);
        laneCam.LookAt = holders[0].Transform;
        garage.m_virtualCam = [bayCam, laneCam];
        // The bay is roofed: its own lamp lights the cars while they stand in it.
        var lamp = new SceneObject("Garage Lamp");
        lamp.Transform.Position = Ground(bay + ((box - bay) * 0.2f), 3.6f);
        lamp.SetActive(false);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = Palette.SunLight;
        light.Intensity = 1.6f;
        light.Range = 11f;

        var clipObject = new SceneObject("Garage Clip");
        var animator = clipObject.AddComponent<Animator>();
        var clip = new AnimationClip(ClipName, LaneCamAt + 0.5f)
            .AddEvent(0f, "BayCam", () => garage.SwitchVirtualCamera(0))
            .AddEvent(LaneCamAt, "LaneCam", () => garage.SwitchVirtualCamera(1));
        animator.Machine.AddState(clip);
        var view = new PracticeGarageView(garage, holders, animator) { m_lamp = lamp };
        events.AddListener<OnOutGarage>(_ => view.Play());
        events.AddListener<OnQualifBegin>(_ => view.m_runStarted = true);
        // The first race has no practice run: the grid takes the cars off the bay.
        events.AddListener<OnStartGrid>(_ => view.m_runStarted = true);
        events.AddListener<OnAllCarsArrived>(_ => view.PutCamerasAway());
        view.OnFrame(0f);
        return view;
    }

    /// <summary>The garage clip from its start: the bay camera, then the lane's.</summary>
    public void Play() => m_clip.Machine.Play(ClipName);

    /// <summary>
    /// One displayed frame: each car where its mover has it, its wheels turning with its speed;
    /// the cars stand in the bay until the practice run starts, and show again while they drive out.
    /// </summary>
    public void OnFrame(float frameDuration)
    {
        var shown = m_garage.Running || !m_runStarted;
        // The lamp is one of the few point lights a picture has: lit only while the cars are in.
        if (m_lamp is { } lamp && lamp.ActiveSelf != shown)
        {
            lamp.SetActive(shown);
        }

        for (var i = 0; i < m_holders.Length && i < m_garage.m_carSimpleMove.Length; i++)
        {
            var holder = m_holders[i];
            if (holder.ActiveSelf != shown)
            {
                holder.SetActive(shown);
            }

            if (!shown)
            {
                continue;
            }

            var mover = m_garage.m_carSimpleMove[i];
            holder.Transform.Position = Ground(mover.Position, 0f);
            holder.Transform.Rotation = Heading(mover.Angle);
            var speed = mover.Velocity.Length();
            foreach (var wheel in m_wheels[i])
            {
                wheel.UpdateWheel(speed, frameDuration);
            }

            m_simpleWheels[i]?.UpdateWheels(speed, frameDuration);
        }
    }

    /// <summary>The scene rotation of a mover heading <paramref name="angle"/> radians on the ground plane (0 along +x, toward +z).</summary>
    public static Quaternion Heading(float angle) => Transform.LookRotation(new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)), Vector3.UnitY);

    private void PutCamerasAway()
    {
        m_clip.Machine.Stop();
        foreach (var cam in m_garage.m_virtualCam)
        {
            cam?.Enabled = false;
        }
    }

    private static Vector3 Ground(Vector2 p, float height) => new(p.X, height, p.Y);

    private static VirtualCamera Shot(string name, Vector3 eye, Vector3? target, float fieldOfView)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = eye;
        if (target is { } at)
        {
            obj.Transform.Rotation = Transform.LookRotation(at - eye, Vector3.UnitY);
        }

        var cam = obj.AddComponent<VirtualCamera>();
        cam.FieldOfView = fieldOfView;
        cam.Priority = GarageCamPriority;
        cam.Enabled = false;
        return cam;
    }
}
