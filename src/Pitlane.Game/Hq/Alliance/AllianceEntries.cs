/*
 * Draws the list rows of the alliance screens and wires their buttons to AllianceService and
 * SocialRefresh. A static Build makes an empty row under a parent; a setter then stores the team
 * or user, and UpdateDisplay fills in texts, logo and colours from it. The rows that answer
 * invitations, applications and applicants share one layout from MembershipEntry, and TeamEntry
 * adds what the two alliance-based ones have in common, leaving their own buttons to Bind. A click
 * hands ids to the service and does not change the row itself.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>One alliance in a list: position in the ranking, logo, name, members and league points.</summary>
public sealed class AllianceInformationController : Component
{
    public Image? m_background;
    public Label? m_pos;
    public Label? m_name;
    public Label? m_memberCount;
    public Label? m_points;
    public Image? m_logo;
    public Button? m_detailsButton;
    public Team? alliance;

    public void SetAlliance(Team team)
    {
        alliance = team;
        UpdateDisplay();
    }

    public void UpdateDisplay()
    {
        if (alliance is not { } team)
        {
            // Nothing is drawn until SetAlliance has supplied a team, so a refresh of a freshly
            // built row is harmless.
            return;
        }

        var list = AllianceService.Instance.teamList;
        // The player's own alliance is recognised by id and gets its own background, which makes
        // it stand out in the ranking.
        m_background!.Color = team.teamId == UserService.Instance.User?.teamId ? Palette.AllianceOwn : Palette.AllianceOther;
        m_logo!.Sprite = AllianceLogos.Sprite(team.teamLogo);
        m_name!.Text = team.teamName;
        m_memberCount!.Text = team.memberCount + "/" + team.maxMembers;
        m_points!.Text = SocialTexts.Grouped(team.LeaguePoints);
        // The position is the team's index in the service's list plus one, so the list order is
        // the ranking: index 0 shows 1. A missing list or a team that is not in it gives -1 + 1
        // and shows 0.
        m_pos!.Text = ((list?.IndexOf(team) ?? -1) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static AllianceInformationController Build(Component parent)
    {
        var row = AllianceUi.Row(parent, "Alliance", 110f, Palette.AllianceOther);
        var entry = row.SceneObject.AddComponent<AllianceInformationController>();
        entry.m_background = row;
        entry.m_pos = UiFactory.Label(row, "Pos", "", 32f, Palette.Text, TextAlignment.MiddleCenter);
        entry.m_pos.Bold = true;
        entry.m_pos.RectTransform.Place(AllianceUi.Left, new Vector2(10f, 0f), new Vector2(70f, 60f), AllianceUi.Left);
        entry.m_logo = AllianceUi.Logo(row, "Logo", null, AllianceUi.Left, new Vector2(130f, 0f), 84f);
        entry.m_name = AllianceUi.Plain(row, "Name", "", 32f, Palette.Text);
        entry.m_name.Bold = true;
        entry.m_name.RectTransform.Place(AllianceUi.Left, new Vector2(230f, 0f), new Vector2(400f, 60f), AllianceUi.Left);
        entry.m_memberCount = UiFactory.Label(row, "Members", "", 28f, Palette.TextMuted, TextAlignment.MiddleCenter);
        entry.m_memberCount.RectTransform.Place(AllianceUi.Right, new Vector2(-250f, 0f), new Vector2(120f, 60f), AllianceUi.Right);
        entry.m_points = UiFactory.Label(row, "Points", "", 28f, Palette.Cups, TextAlignment.MiddleRight);
        entry.m_points.RectTransform.Place(AllianceUi.Right, new Vector2(-24f, 0f), new Vector2(200f, 60f), AllianceUi.Right);
        entry.m_detailsButton = row.SceneObject.AddComponent<Button>();
        // This listener is added once and looks up the alliance at click time, so a later
        // SetAlliance needs no rebinding. A click before any alliance is set does nothing.
        entry.m_detailsButton.OnClick.AddListener(() =>
        {
            if (entry.alliance is { } team)
            {
                SocialRefresh.Current?.OpenAllianceDetails(team);
            }
        });
        return entry;
    }
}

/// <summary>The rows through which a player answers invitations, withdraws applications, and staff answer applicants.</summary>
public abstract class MembershipEntry : Component
{
    public Image? m_logo;
    public Label? m_name;
    /// <summary>
    /// Stays null unless the row is built with points.
    /// </summary>
    public Label? m_points;
    public Button? m_acceptButton;
    /// <summary>
    /// Stays null when Build gets no reject key; Rebind accepts that.
    /// </summary>
    public Button? m_rejectButton;
    public Button? m_detailsButton;

    /// <param name="withdraws">the first button takes something back (an application) rather than accepting: it is drawn as a refusal</param>
    protected static T Build<T>(Component parent, string acceptKey, string? rejectKey, bool withPoints, bool withdraws = false) where T : MembershipEntry, new()
    {
        var row = AllianceUi.Row(parent, typeof(T).Name, 110f, Palette.AllianceOther);
        var entry = row.SceneObject.AddComponent<T>();
        entry.m_logo = AllianceUi.Logo(row, "Logo", null, AllianceUi.Left, new Vector2(60f, 0f), 84f);
        entry.m_name = AllianceUi.Plain(row, "Name", "", 30f, Palette.Text);
        // With a points line the name moves up by 18 to leave room for the points at -24; without
        // one it sits in the middle of the row.
        entry.m_name.RectTransform.Place(AllianceUi.Left, new Vector2(165f, withPoints ? 18f : 0f), new Vector2(430f, 50f), AllianceUi.Left);
        if (withPoints)
        {
            entry.m_points = UiFactory.Label(row, "Points", "", 24f, Palette.Cups);
            entry.m_points.RectTransform.Place(AllianceUi.Left, new Vector2(165f, -24f), new Vector2(400f, 34f), AllianceUi.Left);
        }

        entry.m_acceptButton = AllianceUi.Button(row, "Accept", acceptKey, withdraws ? Palette.Danger : Palette.Success, 24f);
        // A lone button takes the outer place at -20. Beside a reject button it moves to -200: the
        // places are 180 apart and the buttons 170 wide, which leaves a gap of 10.
        entry.m_acceptButton.GetComponent<RectTransform>()!.Place(AllianceUi.Right, new Vector2(rejectKey is null ? -20f : -200f, 0f), new Vector2(170f, 72f), AllianceUi.Right);
        if (rejectKey is not null)
        {
            entry.m_rejectButton = AllianceUi.Button(row, "Reject", rejectKey, Palette.Danger, 24f);
            entry.m_rejectButton.GetComponent<RectTransform>()!.Place(AllianceUi.Right, new Vector2(-20f, 0f), new Vector2(170f, 72f), AllianceUi.Right);
        }

        // The logo itself is the details button; its listener comes later, from UpdateDisplay.
        entry.m_detailsButton = entry.m_logo.SceneObject.AddComponent<Button>();
        return entry;
    }
}

/// <summary>A row about one alliance: its name and logo, and the details button.</summary>
public abstract class TeamEntry : MembershipEntry
{
    public Team? m_alliance;

    public void SetAlliance(Team team)
    {
        m_alliance = team;
        UpdateDisplay();
    }

    /// <summary>
    /// Needs m_alliance to be set, which SetAlliance does just before calling this. The listeners
    /// capture the team of this call, so another team needs another UpdateDisplay.
    /// </summary>
    public void UpdateDisplay()
    {
        var team = m_alliance!;
        m_name!.Text = team.teamName;
        m_logo!.Sprite = AllianceLogos.Sprite(team.teamLogo);
        Rebind(m_detailsButton, () => SocialRefresh.Current?.OpenAllianceDetails(team));
        Bind(team);
    }

    /// <summary>The row's own buttons.</summary>
    protected abstract void Bind(Team team);

    /// <summary>
    /// Replaces the button's listeners instead of adding to them; otherwise a row drawn twice would
    /// run its action twice per click, once for the old team. Listeners added elsewhere to the same
    /// button are lost as well. A null button is skipped.
    /// </summary>
    internal static void Rebind(Button? button, Action action)
    {
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(action);
    }
}

/// <summary>
/// An invitation row: accept and reject both pass the player's id and the inviting team's id to the
/// service. The player id is read when the row is bound, and is empty when there is no user.
/// </summary>
public sealed class InvitationController : TeamEntry
{
    protected override void Bind(Team team)
    {
        var self = UserService.Instance.User?.playerId ?? "";
        // An invitation waits while the player is in an alliance: it is taken once the player is free.
        m_acceptButton?.SceneObject.SetActive(UserService.Instance.User?.teamId is null or AllianceService.NoTeam);
        Rebind(m_acceptButton, () => AllianceService.Instance.AcceptInvitation(self, team.teamId));
        Rebind(m_rejectButton, () => AllianceService.Instance.DismissInvitation(self, team.teamId));
    }

    public static InvitationController Build(Component parent) => Build<InvitationController>(parent, "Alliance.Accept", "Alliance.Reject", withPoints: false);
}

/// <summary>
/// An application row: the button built in the accept place withdraws the application. There is no
/// reject button, because Build gets a null key for it.
/// </summary>
public sealed class ApplicationController : TeamEntry
{
    protected override void Bind(Team team) => Rebind(m_acceptButton, () => AllianceService.Instance.CancelApplication(team.teamId));

    public static ApplicationController Build(Component parent) => Build<ApplicationController>(parent, "Alliance.Cancel", null, withPoints: false, withdraws: true);
}

/// <summary>
/// A row about a player rather than an alliance, so it derives from MembershipEntry directly and
/// borrows TeamEntry.Rebind for its three buttons.
/// </summary>
public sealed class ApplicantController : MembershipEntry
{
    public User? m_user;

    public void SetUser(User user)
    {
        m_user = user;
        UpdateDisplay();
    }

    /// <summary>The applicant's own league points (not a fixed figure).</summary>
    public void UpdateDisplay()
    {
        var user = m_user!;
        m_name!.Text = user.username ?? "";
        m_points!.Text = Localiser.Current.Get("Alliance.Points", SocialTexts.Grouped(user.leaguePoints));
        m_logo!.Sprite = AllianceLogos.Sprite(user.logo);
        // The alliance the applicant is answered for is the viewing player's own, read when the
        // row is drawn and captured by both listeners. Without a user or a team it falls back to
        // NoTeam.
        var teamId = UserService.Instance.User?.teamId ?? AllianceService.NoTeam;
        TeamEntry.Rebind(m_acceptButton, () => AllianceService.Instance.AcceptApplication(teamId, user.playerId ?? ""));
        TeamEntry.Rebind(m_rejectButton, () => AllianceService.Instance.DismissApplication(teamId, user.playerId ?? ""));
        // The details button opens the applicant's profile here, where the alliance rows open an
        // alliance.
        TeamEntry.Rebind(m_detailsButton, () => SocialRefresh.Current?.OpenUserDetails(user));
    }

    public static ApplicantController Build(Component parent) => Build<ApplicantController>(parent, "Alliance.Accept", "Alliance.Reject", withPoints: true);
}
