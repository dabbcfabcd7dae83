using Pitlane.Game.Foundation;
using Pitlane.Game.Progression;
using Pitlane.Game.Progression.Tracks;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The player level a circuit opens at on the world map: the circuit's own unlock level, or the
/// level whose milestone brings the circuit to the team when that comes later, so the map never
/// offers a circuit the level track still announces as a level away.
/// </summary>
public static class CircuitUnlock
{
    public static int Level(CircuitVO circuit, IEnumerable<Milestone> levelMilestones)
    {
        ArgumentNullException.ThrowIfNull(levelMilestones);
        var own = Math.Max(1, circuit.UnlockLevel);
        var brought = levelMilestones
            .Where(m => m.unlocks.tracks.Any(t => Names(circuit, t)))
            .Select(LevelProgressionController.LevelNumber)
            .DefaultIfEmpty(1)
            .Min();
        return Math.Max(own, brought);
    }

    /// <summary>The level the circuit opens at when the player's level is still below it, else null.</summary>
    public static int? LockedAt(CircuitVO circuit) => LockedAt(circuit, LevelUpService.Instance.PlayerLevel, LevelProgressionController.m_milestones);

    public static int? LockedAt(CircuitVO circuit, int playerLevel, IEnumerable<Milestone> levelMilestones)
    {
        var level = Level(circuit, levelMilestones);
        return playerLevel < level ? level : null;
    }

    // A milestone names its track by the circuit's scene, as the new-track announcement reads it.
    private static bool Names(CircuitVO circuit, string track) =>
        string.Equals(track, circuit.SceneName, StringComparison.OrdinalIgnoreCase) || string.Equals(track, circuit.Name, StringComparison.OrdinalIgnoreCase);
}
