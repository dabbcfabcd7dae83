using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// Puts every car on its starting slot: car j on slot j (modulo the slots there are), heading
/// along the slot's yaw. The 3D race does the same when it shows the grid; a headless race calls
/// this before the simulator is built.
/// </summary>
public static class GridPlacement
{
    private const float DegToRad = 0.017453292f;

    public static void PlaceCars(RaceModel raceModel, RacingTrackService track)
    {
        var slots = track.GridPositions ?? [];
        if (slots.Length == 0)
        {
            return;
        }

        for (var j = 0; j < raceModel.CarCount; j++)
        {
            var slot = slots[j % slots.Length];
            var rotation = slot.rotation;
            raceModel.MemoryAlignedCars[j] = default;
            raceModel.MemoryAlignedCars[j].position = new SimVector2(slot.position.X, slot.position.Y);
            raceModel.MemoryAlignedCars[j].angle = YawDegrees(rotation.Y, rotation.W) * DegToRad;
        }
    }

    /// <summary>The yaw of a pure-yaw rotation in degrees, in [0, 360).</summary>
    public static float YawDegrees(float y, float w)
    {
        var degrees = 2f * SimMath.Atan2(y, w) * 57.29578f;
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}
