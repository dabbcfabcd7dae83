namespace Pitlane.Game.Hq.Social;

/// <summary>The alliance controls a player's details offer the local player.</summary>
[Flags]
public enum AllianceControls
{
    None = 0,
    Promote = 1,
    Demote = 2,
    Kick = 4,
    Invite = 8,
}

/// <summary>
/// Who may do what to whom: the owner promotes members, demotes administrators and kicks both;
/// an administrator promotes and kicks plain members; plain members have no controls; the
/// owner and administrators invite players outside their alliance; nobody acts on themself.
/// </summary>
public static class AllianceRights
{
    public const string NoTeam = "-1";

    /// <param name="viewerId">the local player</param>
    /// <param name="viewerTeam">the local player's team id</param>
    /// <param name="shownId">the player whose details show</param>
    /// <param name="shownTeam">that player's team id</param>
    /// <param name="find">the loaded alliance of a team id</param>
    public static AllianceControls For(string viewerId, string? viewerTeam, string shownId, string? shownTeam, Func<string?, AllianceView?> find)
    {
        ArgumentNullException.ThrowIfNull(find);
        var self = viewerId == shownId;
        var sameTeam = shownTeam is not null && shownTeam != NoTeam && shownTeam == viewerTeam;
        if (sameTeam && !self)
        {
            if (find(shownTeam) is not { } alliance)
            {
                return AllianceControls.None;
            }

            if (alliance.IsStaff(shownId))
            {
                return alliance.OwnerId == viewerId && shownId != alliance.OwnerId ? AllianceControls.Demote | AllianceControls.Kick : AllianceControls.None;
            }

            return alliance.IsStaff(viewerId) ? AllianceControls.Promote | AllianceControls.Kick : AllianceControls.None;
        }

        var own = viewerTeam is null || viewerTeam == NoTeam ? null : find(viewerTeam);
        return !self && own is not null && own.IsStaff(viewerId) ? AllianceControls.Invite : AllianceControls.None;
    }
}
