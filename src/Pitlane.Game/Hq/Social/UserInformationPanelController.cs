/*
 * Shows one player's details and lets the local player act on them. OpenUserDetails stores the
 * player, shows the inner panel and calls UpdatePanel, which redraws from the stored player and so
 * can be called again when data changes. UpdatePanel writes the personal lines, then either the
 * alliance block or the "no alliance" text, then binds the role buttons. Alliance data and actions
 * go through Directory, and without one the panel shows no alliance and offers no controls. Build
 * creates everything hidden and connects the exit button.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The details of one player: name, logo, league, the player's alliance and role, and the
/// promote, demote, kick and invite controls the local player's role allows.
/// </summary>
public sealed class UserInformationPanelController : Component
{
    /// <summary>
    /// The inner panel that is shown and hidden. The controller sits on the holder around it, so
    /// closing the panel does not switch the controller off.
    /// </summary>
    public SceneObject? m_userInfoPanel;
    public Button? m_exitUserInfoPanelButton;
    public Label? m_username;
    public Label? m_userPoints;
    public Label? m_userLeague;
    public Image? m_userLogo;
    public Label? m_userNoAllianceText;
    public Label? m_userAllianceNameText;
    public Image? m_userAllianceLogoImg;
    public Label? m_userAllianceStatusText;
    public Button? m_userAllianceDetailsButton;
    public Button? m_userPromoteButton;
    public Button? m_userDemoteButton;
    public Button? m_userKickOutButton;
    public Button? m_userInviteButton;
    /// <summary>
    /// The player UpdatePanel draws. Closing does not clear it, so IsOpen is what stops updates on
    /// a closed panel.
    /// </summary>
    public User? m_lastOpenedUser;

    /// <summary>The alliances the details read and act on; none until the alliance service sets it.</summary>
    public IAllianceDirectory? Directory { get; set; }

    /// <summary>Opens the details of an alliance (the social page's alliance details).</summary>
    public Action<AllianceView>? OpenAllianceDetails { get; set; }

    /// <summary>
    /// False when the panel has not been set, because comparing null with true fails.
    /// </summary>
    public bool IsOpen => m_userInfoPanel?.ActiveSelf == true;

    /// <summary>
    /// Removes old listeners first, so calling it again does not make one click close twice.
    /// </summary>
    public void Init()
    {
        m_exitUserInfoPanelButton?.OnClick.RemoveAllListeners();
        m_exitUserInfoPanelButton?.OnClick.AddListener(CloseUserInfoPanel);
    }

    /// <summary>
    /// The order matters: UpdatePanel returns early unless a player is stored and the panel is
    /// already open.
    /// </summary>
    public void OpenUserDetails(User user)
    {
        m_lastOpenedUser = user;
        OpenUserInfoPanel();
        UpdatePanel();
    }

    public void OpenUserInfoPanel() => m_userInfoPanel?.SetActive(true);

    public void CloseUserInfoPanel() => m_userInfoPanel?.SetActive(false);

    /// <summary>
    /// Does nothing while closed or before a first player was opened, so callers need not check.
    /// </summary>
    public void UpdatePanel()
    {
        if (!IsOpen || m_lastOpenedUser is not { } shown)
        {
            return;
        }

        UpdateUserInfo(shown);
        // Both a null team id and the NoTeam value mean the player has no alliance.
        if (shown.teamId is null or AllianceRights.NoTeam)
        {
            DeactivateAllianceInfo();
        }
        else
        {
            UpdateAllianceInfo(shown);
        }

        // Runs in either case, since a player without an alliance may still be invited.
        UpdateAllianceControlButtons(shown);
    }

    private void UpdateUserInfo(User shown)
    {
        DetailsPanels.Write(m_username, shown.username ?? string.Empty);
        if (m_userLogo is not null)
        {
            // A missing or unknown logo name gives the first team logo.
            m_userLogo.Sprite = TeamLogos.Get(shown.logo);
        }

        // The local player's cups are the live ones; another team's are those its record carries, as
        // the alliance's member list shows them. A record without them (a team found by name) leaves
        // the line out rather than showing a lone "-".
        var local = UserService.Instance.User;
        var own = shown.playerId == local?.playerId;
        var cups = own ? UserService.Instance.LeaguePoints : shown.leaguePoints;
        DetailsPanels.Write(m_userPoints, SocialTexts.Grouped(cups) + " <sprite name=\"CUPS\">");
        // The text is written first, then shown or hidden: the local player sees the line even at
        // 0 cups, while another player's 0 hides it.
        m_userPoints?.SceneObject.SetActive(own || cups > 0);
        DetailsPanels.Write(m_userLeague, SocialTexts.LeagueName(shown.leagueType));
    }

    /// <summary>
    /// Shows the "no alliance" text in place of the alliance rows. It also serves when the alliance
    /// is not found, so it does not prove the player has none.
    /// </summary>
    private void DeactivateAllianceInfo()
    {
        m_userNoAllianceText?.SceneObject.SetActive(true);
        Block(m_userAllianceNameText, false);
        Block(m_userAllianceLogoImg, false);
        Block(m_userAllianceStatusText, false);
        m_userAllianceDetailsButton?.SceneObject.SetActive(false);
    }

    private void UpdateAllianceInfo(User shown)
    {
        // Also taken when Directory is null; then nothing can be reloaded and the panel just shows
        // no alliance.
        if (Directory?.FindWithId(shown.teamId) is not { } alliance)
        {
            // An alliance not in the loaded list: the list is asked for again, and the refresh that follows shows it.
            Directory?.ReloadTeams();
            DeactivateAllianceInfo();
            return;
        }

        // The reverse of DeactivateAllianceInfo, needed because the same panel is reused from one
        // player to the next.
        m_userNoAllianceText?.SceneObject.SetActive(false);
        Block(m_userAllianceNameText, true);
        Block(m_userAllianceLogoImg, true);
        Block(m_userAllianceStatusText, true);
        DetailsPanels.Write(m_userAllianceNameText, alliance.TeamName);
        if (m_userAllianceLogoImg is not null)
        {
            m_userAllianceLogoImg.Sprite = Alliance.AllianceLogos.Sprite(alliance.Logo);
        }

        // The owner is tested before the administrators, so an owner who is also in AdminIds is
        // shown as owner.
        var role = alliance.OwnerId == shown.playerId ? "Social.Owner" : alliance.AdminIds.Contains(shown.playerId ?? string.Empty) ? "Social.Administrator" : "Social.Member";
        DetailsPanels.Write(m_userAllianceStatusText, Localiser.Current.Get(role));
        if (m_userAllianceDetailsButton is { } details)
        {
            details.SceneObject.SetActive(true);
            // Each update adds a listener holding the current alliance, so the earlier ones go
            // first or a click would also open alliances shown before.
            details.OnClick.RemoveAllListeners();
            details.OnClick.AddListener(() =>
            {
                // Panels are closed before the details open, so the closing cannot shut what was
                // just opened.
                SocialMenu.Instance?.CloseAllPanels();
                OpenAllianceDetails?.Invoke(alliance);
            });
        }
    }

    /// <summary>The controls the local player's role gives over the shown player, each bound afresh.</summary>
    public AllianceControls UpdateAllianceControlButtons(User shown)
    {
        var local = UserService.Instance.User;
        // Rights are worked out only when the directory and both player ids are known; otherwise
        // no control is offered.
        var controls = Directory is { } directory && local?.playerId is { } me && shown.playerId is { } them
            ? AllianceRights.For(me, local.teamId, them, shown.teamId, directory.FindWithId)
            : AllianceControls.None;
        // Team and player ids are fixed now for the button actions, so a click acts on the player
        // these buttons were bound for, while Directory is read at the click.
        var team = shown.teamId ?? AllianceRights.NoTeam;
        var id = shown.playerId ?? string.Empty;
        DetailsPanels.Bind(m_userPromoteButton, controls.HasFlag(AllianceControls.Promote), () => Directory?.Promote(team, id));
        DetailsPanels.Bind(m_userDemoteButton, controls.HasFlag(AllianceControls.Demote), () => Directory?.Demote(team, id));
        DetailsPanels.Bind(m_userKickOutButton, controls.HasFlag(AllianceControls.Kick), () => Directory?.Kick(team, id));
        DetailsPanels.Bind(m_userInviteButton, controls.HasFlag(AllianceControls.Invite), () => Directory?.Invite(id));
        // Returned so that a caller can see which controls were allowed without looking at the
        // buttons.
        return controls;
    }

    /// <summary>
    /// Switches the parent of the label or logo, not the part itself, because Build puts each of
    /// these in a row element of its own. A null part or one without a parent is ignored.
    /// </summary>
    private static void Block(Component? inner, bool shown)
    {
        if (inner?.SceneObject.Transform.Parent?.SceneObject is { } block)
        {
            block.SetActive(shown);
        }
    }

    /// <summary>The details panel over the social page, hidden.</summary>
    public static UserInformationPanelController Build(RectTransform parent)
    {
        var holder = UiFactory.Element(parent, "User Information");
        holder.Stretch();
        var controller = holder.SceneObject.AddComponent<UserInformationPanelController>();
        var (panel, card, exit) = DetailsPanels.Frame(holder, "User Info Panel", new Vector2(0f, 60f), new Vector2(1000f, 1160f));
        controller.m_userInfoPanel = panel;
        controller.m_exitUserInfoPanelButton = exit;
        var logo = UiFactory.Image(card, "Logo", Palette.Text, "UI/Circle");
        logo.PreserveAspect = true;
        logo.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(200f, 200f), new Vector2(0.5f, 1f));
        controller.m_userLogo = logo;
        // Makes a centred one-line label. Rich text is off, so tags inside a player's or
        // alliance's name appear as plain characters.
        Label Line(Component owner, string name, float y, float size, Engine.Rendering.Color colour)
        {
            var label = UiFactory.Label(owner, name, string.Empty, size, colour, TextAlignment.MiddleCenter);
            label.Wrap = false;
            label.RichText = false;
            label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
            return label;
        }

        controller.m_username = Line(card, "Name", -270f, 52f, Palette.Text);
        controller.m_username.Bold = true;
        controller.m_userLeague = Line(card, "League", -350f, 34f, Palette.Cups);
        controller.m_userPoints = Line(card, "Points", -410f, 34f, Palette.TextMuted);
        // Turned back on here because UpdateUserInfo writes a sprite tag for the cups icon after
        // the number.
        controller.m_userPoints.RichText = true;
        // Placed at -520, over the rows that start at -500, so it and the alliance rows must not
        // be shown together.
        controller.m_userNoAllianceText = ShellUi.Text(card, "No Alliance", "Social.NoAlliance", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        controller.m_userNoAllianceText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
        // Makes the row element that Block switches. It has the same 900 by 70 size as a label, so
        // the label inside sits at y 0.
        RectTransform BlockAt(string name, float y)
        {
            var block = UiFactory.Element(card, name);
            block.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
            return block;
        }

        controller.m_userAllianceNameText = Line(BlockAt("Alliance Name Block", -500f), "Alliance Name", 0f, 40f, Palette.Text);
        var logoBlock = BlockAt("Alliance Logo Block", -570f);
        controller.m_userAllianceLogoImg = UiFactory.Image(logoBlock, "Alliance Logo", Palette.Text, "UI/Circle");
        controller.m_userAllianceLogoImg.PreserveAspect = true;
        controller.m_userAllianceLogoImg.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(70f, 70f));
        controller.m_userAllianceStatusText = Line(BlockAt("Alliance Status Block", -640f), "Alliance Status", 0f, 32f, Palette.Warning);
        // Placed directly on the card with no row element, so its own object is switched, not its
        // parent.
        controller.m_userAllianceDetailsButton = ShellUi.Pill(card, "Alliance Details", "Social.AllianceDetails", Palette.Secondary, 30f);
        controller.m_userAllianceDetailsButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -730f), new Vector2(460f, 90f), new Vector2(0.5f, 1f));
        // Places a button from the bottom of the card, while the lines above are placed from the
        // top.
        Button Control(string name, string key, float x, float y, Engine.Rendering.Color colour)
        {
            var button = ShellUi.Pill(card, name, key, colour, 30f);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(440f, 96f), new Vector2(0.5f, 0f));
            return button;
        }

        controller.m_userPromoteButton = Control("Promote", "Social.Promote", -230f, 160f, Palette.Success);
        // Takes the same place as Promote, so the two would overlap if both were shown.
        controller.m_userDemoteButton = Control("Demote", "Social.Demote", -230f, 160f, Palette.Warning);
        controller.m_userKickOutButton = Control("Kick", "Social.Kick", 230f, 160f, Palette.Danger);
        controller.m_userInviteButton = Control("Invite", "Social.Invite", 0f, 40f, Palette.Secondary);
        panel.SetActive(false);
        // Must follow the assignment of the exit button above, since Init skips a button that is
        // null and the panel could then not be closed by it.
        controller.Init();
        return controller;
    }
}
