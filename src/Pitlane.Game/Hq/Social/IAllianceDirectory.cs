namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The alliances as the social page reads and changes them: the alliance service answers it.
/// Until one is set, the details show no alliance and offer no alliance control.
/// </summary>
public interface IAllianceDirectory
{
    /// <summary>The loaded alliance of that id; null when it is not in the list.</summary>
    AllianceView? FindWithId(string? teamId);

    /// <summary>Loads the alliance list again (a player's alliance that is not in it).</summary>
    void ReloadTeams();

    void Promote(string teamId, string playerId);

    void Demote(string teamId, string playerId);

    void Kick(string teamId, string playerId);

    void Invite(string playerId);
}
