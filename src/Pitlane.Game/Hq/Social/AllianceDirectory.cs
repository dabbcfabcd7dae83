/*
 * Answers the player details' alliance questions from the shared alliance service and passes role
 * changes, kicks and invitations on to it. Lookups are turned into AllianceView records, so the
 * details hold ids and names instead of the service's own Team objects.
 */
using Pitlane.Game.Hq.Alliance;

namespace Pitlane.Game.Hq.Social;

/// <summary>The player details' view of the alliances: the alliance service's loaded list and its role changes.</summary>
public sealed class AllianceDirectory : IAllianceDirectory
{
    public AllianceView? FindWithId(string? teamId) =>
        AllianceService.Instance.FindWithId(teamId) is { } team ? View(team) : null;

    public static AllianceView View(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        // Missing ids become empty strings; the administrators' ids are copied into a new list
        // that later changes to the team do not touch.
        return new AllianceView(team.teamId, team.teamName, team.teamLogo, team.owner?.playerId ?? string.Empty, team.adminList.Select(a => a.playerId ?? string.Empty).ToList());
    }

    public void ReloadTeams() => AllianceService.Instance.LoadAlliances(() => SocialMenu.Instance?.UpdateMenu());

    public void Promote(string teamId, string playerId) => AllianceService.Instance.Promote(teamId, playerId);

    public void Demote(string teamId, string playerId) => AllianceService.Instance.Demote(teamId, playerId);

    public void Kick(string teamId, string playerId) => AllianceService.Instance.Kick(teamId, playerId);

    public void Invite(string playerId) => AllianceService.Instance.Invite(playerId);
}
