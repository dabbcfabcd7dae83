using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>The launcher's names for the headquarters opened over a stored player with a social screen up.</summary>
public static class SocialScenes
{
    public const string Social = "Social";
    public const string Standings = "Standings";
    public const string Profile = "Profile";
    public const string Welcome = "Welcome";
    public const string TeamCompare = "TeamCompare";

    public static readonly IReadOnlyList<string> Names = [Social, Standings, Profile, Welcome, TeamCompare];

    /// <summary>The screen the launcher asked for; none for a plain headquarters.</summary>
    public static string? Requested { get; set; }

    /// <summary>The social page's tab to open ("create", "find", "alliance", "friends").</summary>
    public static string? Tab { get; set; }

    /// <summary>The details to open over the social page ("alliance" or "player").</summary>
    public static string? Details { get; set; }

    /// <summary>The ids of the fixture's other players, in their order.</summary>
    public static IReadOnlyList<string> OtherPlayers { get; set; } = [];

    public static void Request(string scene, string? tab, string? details)
    {
        Requested = Names.Contains(scene) ? scene : null;
        Tab = tab;
        Details = details;
    }

    /// <summary>Brings up the asked-for screen once the headquarters is there.</summary>
    public static void Open(string? scene)
    {
        if (scene is null)
        {
            return;
        }

        // The screen alone: the day's greeting from the headquarters tab is put away.
        PopupController.Instance?.ClosePopup();
        var ui = UIService.Instance;
        switch (scene)
        {
            case Social:
                ui?.ShowSocial();
                OpenTab(SocialMenu.Instance, Tab);
                if (Details == "player")
                {
                    Alliance.AllianceService.Instance.LoadAlliances(OpenMember);
                }
                else if (Details == "alliance")
                {
                    Alliance.AllianceService.Instance.LoadAlliances(OpenAlliance);
                }

                break;
            case Standings:
                BottomPanelController.Instance?.OnLeaderBoardClicked();
                break;
            case Profile:
                ui?.ShowPlayerInfo();
                break;
            case Welcome:
                ui?.ActivateWelcomePanel();
                break;
            case TeamCompare when OtherPlayers.Count > 0:
                TeamComparePanel.Open(OtherPlayers[0]);
                break;
        }
    }

    private static void OpenTab(SocialMenu? menu, string? tab)
    {
        switch (tab)
        {
            case "create":
                menu?.m_createButton?.OnClick.Invoke();
                break;
            case "find":
                menu?.m_findButton?.OnClick.Invoke();
                break;
            case "alliance":
                menu?.m_allianceButton?.OnClick.Invoke();
                break;
            case "friends":
                menu?.m_friendsButton?.OnClick.Invoke();
                break;
        }
    }

    /// <summary>The details of the first other member of the player's alliance, or else of the first other player.</summary>
    private static void OpenMember()
    {
        var self = UserService.Instance.User?.playerId;
        if (Alliance.AllianceService.Instance.Own?.Members.FirstOrDefault(m => m.playerId != self) is { } member)
        {
            SocialMenu.Instance?.OpenUserDetails(member);
        }
        else if (OtherPlayers.Count > 0)
        {
            OpenPlayer(OtherPlayers[0]);
        }
    }

    /// <summary>The details of the player's own alliance, or else of the first one listed.</summary>
    private static void OpenAlliance()
    {
        var service = Alliance.AllianceService.Instance;
        if ((service.Own ?? service.teamList?.FirstOrDefault()) is { } team)
        {
            SocialMenu.Instance?.OpenAllianceDetails(team);
        }
        else
        {
            BackendEnvironment.Log.Warning("No alliance listed: no alliance details to open.");
        }
    }

    /// <summary>The details of another player, from the figures the backend shows of it.</summary>
    private static void OpenPlayer(string playerId) =>
        BackendEnvironment.Backend.Send(new ScriptRequest("PublicData").Set("requestedPlayerId", playerId), reply =>
        {
            if (reply.HasErrors || reply.ScriptData.GetRecord("publicData") is not { } data)
            {
                return;
            }

            var figures = TeamComparePanel.PublicData.Read(data);
            SocialMenu.Instance?.OpenUserDetails(new User { username = figures.TeamName, playerId = playerId, teamId = AllianceRights.NoTeam, leagueType = figures.LeagueType, level = figures.Level });
        });
}
