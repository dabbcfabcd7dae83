namespace Pitlane.Game.Hq.Social;

/// <summary>What the player details read of an alliance: its name, logo, owner and administrators.</summary>
public sealed record AllianceView(string TeamId, string TeamName, string Logo, string OwnerId, IReadOnlyList<string> AdminIds)
{
    /// <summary>The owner or an administrator.</summary>
    public bool IsStaff(string? playerId) => playerId is not null && (playerId == OwnerId || AdminIds.Contains(playerId));
}
