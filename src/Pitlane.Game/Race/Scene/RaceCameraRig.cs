using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Scenes.Circuit;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Chooses what the race camera shows: a view down the whole grid while the cars line up, then
/// the followed car's free-look (the player's first car), kept behind the car as it turns. The
/// engine's camera driver blends between them.
/// </summary>
public sealed class RaceCameraRig : Component
{
    public const string GridViewName = "Grid View";

    private VirtualCamera? m_gridView;
    private FreeLookCamera? m_live;
    private (Vector3 Eye, Vector3 Target)? m_view;

    /// <summary>The car the camera follows, or -1 while it shows the grid.</summary>
    public int FollowedCar { get; private set; } = -1;

    protected override void Awake()
    {
        if (SceneObject.GetComponent<CameraDriver>() is null)
        {
            SceneObject.AddComponent<CameraDriver>().BlendSeconds = 1.2f;
        }

        var grid = new SceneObject(GridViewName);
        grid.Transform.Position = Transform.Position;
        m_gridView = grid.AddComponent<VirtualCamera>();
        m_gridView.FieldOfView = 50f;
        m_gridView.Priority = 5;
        var target = new SceneObject(GridViewName + " Target");
        m_gridView.LookAt = target.Transform;
    }

    protected override void LateUpdate()
    {
        if (Objects.FindFirst<RacingService>()?.Root is not { } root || m_gridView is null)
        {
            return;
        }

        m_view ??= GridView(root);
        if (m_view is { } view)
        {
            m_gridView.Transform.Position = view.Eye;
            m_gridView.LookAt!.Position = view.Target;
        }

        var state = root.State;
        var running = state is RacingState.RACE or RacingState.ENDRACE
            || (state == RacingState.FREEPRACTICE && root.CarDisplay.HasUpdate);
        var display = root.CarDisplay.Model;
        var car = PlayerCar(root.Session.RaceModel);
        var look = running && car >= 0 && car < display.VirtualCarCam.Length ? display.VirtualCarCam[car] : null;
        if (look is not null && !look.SceneObject.ActiveInHierarchy)
        {
            look = null;
        }

        if (look != m_live)
        {
            if (m_live is not null)
            {
                m_live.Enabled = false;
            }

            m_live = look;
            if (look is not null)
            {
                look.Priority = 20;
                look.Enabled = true;
            }
        }

        FollowedCar = look is null ? -1 : car;
        if (look?.Follow is { } followed)
        {
            // Behind the car: the orbit's turn is the car's heading, eased by the rigs.
            var forward = Vector3.Transform(Vector3.UnitZ, RenderPose.Rotation(followed));
            look.XAxis = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        }
    }

    /// <summary>A high view from behind the grid down the straight: the stands on one side, the pit lane and garages on the other, the gantry ahead.</summary>
    public static (Vector3 Eye, Vector3 Target)? GridView(RaceSceneRoot root)
    {
        var slots = root.Circuit.GridPositions ?? [];
        if (slots.Length == 0)
        {
            return null;
        }

        var front = slots[0].position;
        var back = slots[^1].position;
        var f = new Vector3(front.Y, 0f, front.X);
        var b = new Vector3(back.Y, 0f, back.X);
        var forward = f - b;
        forward = forward.LengthSquared() > 1e-3f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var left = new Vector3(-forward.Z, 0f, forward.X);
        var geometry = TrackGeometry.From(root.Circuit, out _);
        var away = geometry is null ? -1f : CircuitScenery.AwayFromPit(geometry);
        var middle = (f + b) / 2f;
        var eye = middle + (left * away * 10f) - (forward * 64f) + (Vector3.UnitY * 26f);
        var target = middle + (forward * 30f) - (left * away * 4f);
        return (eye, target);
    }

    /// <summary>The player's first car, or car 0 when the player has none.</summary>
    public static int PlayerCar(RaceModel model)
    {
        var id = model.PlayerModel?.Id;
        return id is not null && model.Participants.TryGetValue(id, out var player) && player.Positions.Count > 0 ? player.Positions[0] : 0;
    }
}
