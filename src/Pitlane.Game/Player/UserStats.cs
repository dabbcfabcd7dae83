namespace Pitlane.Game.Player;

/// <summary>A player's statistics as the backend keeps them apart from the record.</summary>
public sealed class UserStats
{
    public string? BackendId;
    public Dictionary<string, int> UserStatistics = new(StringComparer.Ordinal);
}
