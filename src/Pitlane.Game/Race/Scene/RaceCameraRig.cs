using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene.Cars;
using Pitlane.Game.Scenes.Circuit;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Points the race camera: over the whole grid while the cars line up, then from the followed
/// car's free-look (the player's first car) once they run, easing so the view never jumps.
/// </summary>
public sealed class RaceCameraRig : Component
{
    private bool m_placed;

    /// <summary>The car the camera follows, or -1 while it shows the grid.</summary>
    public int FollowedCar { get; private set; } = -1;

    /// <summary>Follows this car instead of the player's first one.</summary>
    public int? ForcedCar { get; set; }

    protected override void LateUpdate()
    {
        if (Objects.FindFirst<RacingService>()?.Root is not { } root)
        {
            return;
        }

        var state = root.State;
        var model = root.Session.RaceModel;
        var running = state is RacingState.RACE or RacingState.ENDRACE
            || (state == RacingState.FREEPRACTICE && root.CarDisplay.HasUpdate);
        var display = root.CarDisplay.Model;
        var car = ForcedCar ?? PlayerCar(model);
        if (running && car >= 0 && car < display.VirtualCarCam.Length && display.VirtualCarCam[car] is { } look && look.SceneObject.ActiveInHierarchy)
        {
            FollowedCar = car;
            MoveTo(look.Position(), look.Aim(), Time.UnscaledDeltaTime, 6f);
            return;
        }

        FollowedCar = -1;
        if (GridView(root) is { } view)
        {
            MoveTo(view.Eye, view.Target, Time.UnscaledDeltaTime, 3f);
        }
    }

    /// <summary>A high view from beside and behind the grid, across it to the pits and the gantry.</summary>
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
        // From behind and above the grid, down the straight: the stands on one side, the pit lane
        // and garages on the other, the gantry ahead.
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

    private void MoveTo(Vector3 eye, Vector3 target, float delta, float sharpness)
    {
        var t = m_placed ? 1f - MathF.Exp(-sharpness * Math.Max(0f, delta)) : 1f;
        m_placed = true;
        var position = Vector3.Lerp(Transform.Position, eye, t);
        // Never below the ground, whatever the car does.
        position.Y = MathF.Max(position.Y, 1.2f);
        Transform.Position = position;
        Transform.LookAt(target);
    }
}
