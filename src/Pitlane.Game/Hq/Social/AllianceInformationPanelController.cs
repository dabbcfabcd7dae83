/*
 * Shows one alliance in a card over the social page and lets the local player join, apply to or
 * leave it. Build lays out the hidden card once; OpenAllianceDetails remembers a team, shows the
 * panel and calls UpdatePanel, which fills in the texts and lists and binds the control that
 * ControlFor picks. Leaving takes a second step, where AskToLeave words the question and binds the
 * confirm button. UpdatePanel can be called again after the alliance list has loaded, and it then
 * swaps the remembered team for the current record.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>What the alliance details offer the local player: nothing, joining, applying, or leaving.</summary>
public enum AllianceDetailsControl
{
    None,
    Join,
    Apply,
    Leave,
}

/// <summary>
/// The details of one alliance: logo, name, description, type and region, its owner, administrators
/// and members, and the join, apply or leave control the local player's place allows.
/// </summary>
public sealed class AllianceInformationPanelController : Component
{
    public SceneObject? m_allianceInfoPanel;
    public Button? m_exitAllianceInfoPanelButton;
    public Image? m_allianceLogo;
    public Label? m_allianceName;
    public Label? m_allianceDescription;
    public Label? m_allianceType;
    public Label? m_allianceLocation;
    /// <summary>
    /// One entry kept and refilled, or hidden when the team has no owner, while the two lists below
    /// are rebuilt from nothing.
    /// </summary>
    public MemberInformationController? m_allianceOwner;
    public Label? m_allianceAdminsCount;
    public RectTransform? m_allianceAdminsList;
    public Label? m_allianceMembersCount;
    public RectTransform? m_allianceMembersList;
    public Button? m_leaveAllianceObject;
    public Button? m_joinAllianceObject;
    public SceneObject? m_leaveConfirm;
    public Label? m_leaveQuestion;
    public Button? m_leaveConfirmButton;
    public Button? m_leaveCancelButton;
    /// <summary>
    /// May be a record from before the latest load; UpdatePanel checks it against the list before
    /// drawing it.
    /// </summary>
    public Team? m_lastOpenedAlliance;

    public bool IsOpen => m_allianceInfoPanel?.ActiveSelf == true;

    /// <summary>The control now offered (what the details show under the lists).</summary>
    public AllianceDetailsControl Offered { get; private set; }

    public void Init()
    {
        // Cleared first so that a second Init does not stack the handler.
        m_exitAllianceInfoPanelButton?.OnClick.RemoveAllListeners();
        m_exitAllianceInfoPanelButton?.OnClick.AddListener(CloseAllianceInfoPanel);
    }

    public void OpenAllianceDetails(Team team)
    {
        m_lastOpenedAlliance = team;
        // The panel has to be active before UpdatePanel, which returns at once while IsOpen is
        // false.
        OpenAllianceInfoPanel();
        UpdatePanel();
    }

    public void OpenAllianceInfoPanel() => m_allianceInfoPanel?.SetActive(true);

    public void CloseAllianceInfoPanel()
    {
        // The question keeps its own active flag inside the panel, so left on it would show again
        // at the next opening.
        m_leaveConfirm?.SetActive(false);
        m_allianceInfoPanel?.SetActive(false);
    }

    /// <summary>Whether the question before leaving shows.</summary>
    public bool IsAskingToLeave => m_leaveConfirm?.ActiveSelf == true;

    /// <summary>
    /// What leaving does, asked before it is done: the last member's leaving deletes the alliance
    /// with its chat; an owner's hands it to the heir; anyone else only goes.
    /// </summary>
    public static (string Key, string[] Arguments) LeaveQuestion(User? player, Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        // True when nobody but the player is left, for example Members holding just that player;
        // All is also true for an empty list.
        if (team.Members.All(m => m.playerId == player?.playerId))
        {
            return ("Social.LeaveLast", [team.teamName]);
        }

        // The pattern needs a non-null owner id, so a missing player never matches a missing
        // owner. An owner without an heir falls through to the plain member question.
        if (team.owner?.playerId is { } owner && owner == player?.playerId && team.Heir is { } heir)
        {
            return ("Social.LeaveOwner", [team.teamName, heir.username ?? ""]);
        }

        return ("Social.LeaveMember", [team.teamName]);
    }

    private void AskToLeave(Team team)
    {
        var (key, arguments) = LeaveQuestion(UserService.Instance.User, team);
        if (m_leaveQuestion?.GetComponent<LocalisedText>() is { } question)
        {
            question.Key = key;
            question.SetArguments(arguments);
        }

        // Only the id is captured, since a load may replace the Team record while the question is
        // up. The confirm button is bound anew at each asking, so it leaves the team last asked
        // about.
        var teamId = team.teamId;
        DetailsPanels.Bind(m_leaveConfirmButton, true, () =>
        {
            m_leaveConfirm?.SetActive(false);
            AllianceService.Instance.LeaveTeam(teamId);
        });
        m_leaveConfirm?.SetActive(true);
    }

    /// <summary>
    /// Each load replaces the alliance records, so the details read the alliance again by id; one the
    /// loaded list no longer holds (its last member left) is gone, and the details close.
    /// </summary>
    public void UpdatePanel()
    {
        if (!IsOpen || m_lastOpenedAlliance is not { } remembered)
        {
            return;
        }

        var list = AllianceService.Instance.teamList;
        // With a null list there is nothing to check against, so the remembered team is drawn as
        // it is. A record missing from the list is looked up by id, for instance after a load
        // built new Team objects.
        if (list is not null && !list.Contains(remembered))
        {
            if (AllianceService.Instance.FindWithId(remembered.teamId) is not { } current)
            {
                CloseAllianceInfoPanel();
                return;
            }

            m_lastOpenedAlliance = remembered = current;
        }

        UpdateAllianceInfo(remembered);
        UpdateButtons(remembered);
    }

    /// <summary>
    /// The player's own alliance can be left; without an alliance, a public one is joined and a
    /// private one applied to, once. A full alliance takes neither (the backend would refuse both).
    /// </summary>
    public static AllianceDetailsControl ControlFor(User? player, Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        // A missing player or team id counts as "-1", the same as having no alliance.
        var own = player?.teamId ?? AllianceRights.NoTeam;
        if (own == team.teamId)
        {
            return AllianceDetailsControl.Leave;
        }

        // The player's own alliance was handled above, so a full one can still be left. With
        // maxMembers 20 and memberCount 20 nothing is offered; a maxMembers of 0 sets no limit
        // here.
        if (own != AllianceRights.NoTeam || (team.maxMembers > 0 && team.memberCount >= team.maxMembers))
        {
            return AllianceDetailsControl.None;
        }

        if (team.isPublic)
        {
            return AllianceDetailsControl.Join;
        }

        // A pending application hides the control; a null applications list counts as none sent.
        return player?.applications?.Contains(team.teamId) == true ? AllianceDetailsControl.None : AllianceDetailsControl.Apply;
    }

    private void UpdateAllianceInfo(Team team)
    {
        if (m_allianceLogo is not null)
        {
            m_allianceLogo.Sprite = AllianceLogos.Sprite(team.teamLogo);
        }

        DetailsPanels.Write(m_allianceName, team.teamName);
        DetailsPanels.Write(m_allianceDescription, team.description);
        Alliance.AllianceWords.ShowType(m_allianceType, team.isPublic);
        Alliance.AllianceWords.ShowRegion(m_allianceLocation, team.region);
        UpdateMembers(team);
    }

    private void UpdateMembers(Team team)
    {
        var hasOwner = team.owner is not null;
        m_allianceOwner?.SceneObject.SetActive(hasOwner);
        if (team.owner is { } owner)
        {
            m_allianceOwner?.SetUser(owner);
        }

        // The headings follow the language: their counts are the texts' arguments.
        m_allianceAdminsCount?.GetComponent<LocalisedText>()?.SetArguments(team.adminList.Count.ToString(CultureInfo.InvariantCulture));
        Rebuild(m_allianceAdminsList, team.adminList);
        m_allianceMembersCount?.GetComponent<LocalisedText>()?.SetArguments(team.teammateList.Count.ToString(CultureInfo.InvariantCulture));
        Rebuild(m_allianceMembersList, team.teammateList);
    }

    /// <summary>
    /// The list's entries go at once (hidden now, destroyed at the frame's end), then one entry per
    /// player, the most league points first; equal points keep the backend's order (who joined first).
    /// </summary>
    private static void Rebuild(RectTransform? list, List<User> players)
    {
        if (list is null)
        {
            return;
        }

        for (var i = 0; i < list.Transform.ChildCount; i++)
        {
            list.Transform.GetChild(i).SceneObject.SetActive(false);
        }

        SocialMenu.ClearListContent(list.SceneObject);
        // The sort is stable: players A, B and C with 300, 500 and 300 points come out as B, A, C.
        foreach (var player in players.OrderByDescending(p => p.leaguePoints))
        {
            MemberInformationController.Build(list).SetUser(player);
        }
    }

    private void UpdateButtons(Team team)
    {
        // Set first, because both bindings, the check on the question and the button text below
        // read it.
        Offered = ControlFor(UserService.Instance.User, team);
        var teamId = team.teamId;
        DetailsPanels.Bind(m_leaveAllianceObject, Offered == AllianceDetailsControl.Leave, () => AskToLeave(team));
        // Once the player is no longer in this team an open question has lost its subject, so it
        // is put away.
        if (Offered != AllianceDetailsControl.Leave)
        {
            m_leaveConfirm?.SetActive(false);
        }

        // One button serves joining and applying. With None or Leave the second action is picked,
        // but Bind adds no listener to a hidden button.
        DetailsPanels.Bind(m_joinAllianceObject, Offered is AllianceDetailsControl.Join or AllianceDetailsControl.Apply, Offered == AllianceDetailsControl.Join
            ? () => AllianceService.Instance.JoinTeam(teamId)
            : () => AllianceService.Instance.Apply(teamId));
        // Inactive children are searched too, as Bind may just have hidden the button. The key is
        // set both ways because the same button may have said the other thing for the last team.
        if (m_joinAllianceObject?.GetComponentInChildren<LocalisedText>(includeInactive: true) is { } text)
        {
            text.Key = Offered == AllianceDetailsControl.Apply ? "Social.Apply" : "Social.JoinAlliance";
        }
    }

    /// <summary>The question before leaving: over the whole card, which it dims, with LEAVE and CANCEL.</summary>
    private static void BuildLeaveQuestion(AllianceInformationPanelController controller, Image card)
    {
        var cover = UiFactory.Image(card, "Leave Question", Palette.Shadow.WithAlpha(0.7f));
        cover.RectTransform.Stretch();
        var box = UiFactory.Panel(cover, "Box", Palette.PanelLight);
        box.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(900f, 540f));
        var title = ShellUi.Text(box, "Title", "Social.LeaveTitle", 46f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(820f, 80f), new Vector2(0.5f, 1f));
        var question = UiFactory.Label(box, "Question", string.Empty, 34f, Palette.Text, TextAlignment.MiddleCenter);
        // Alliance and player names are put into this text, so tags in them are shown as plain
        // characters.
        question.RichText = false;
        question.Wrap = true;
        // Clears the title, which ends 120 from the top of the box, and the buttons, which reach
        // 154 from its bottom.
        question.RectTransform.Stretch(50f, 180f, 50f, 130f);
        // Starts without a key: AskToLeave finds this component and gives it the key and arguments
        // for the team.
        question.SceneObject.AddComponent<LocalisedText>();
        var leave = ShellUi.Pill(box, "Confirm", "Social.LeaveConfirm", Palette.Danger, 34f);
        // The two buttons are 380 wide and centred 210 to each side, which leaves a gap of 40
        // between them.
        leave.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-210f, 50f), new Vector2(380f, 104f), new Vector2(0.5f, 0f));
        var cancel = ShellUi.Pill(box, "Cancel", "Generic.Cancel", Palette.PanelBorder, 34f);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(210f, 50f), new Vector2(380f, 104f), new Vector2(0.5f, 0f));
        // Cancelling needs no team, so it is bound once here, while the confirm button waits for
        // AskToLeave.
        cancel.OnClick.AddListener(() => cover.SceneObject.SetActive(false));
        controller.m_leaveConfirm = cover.SceneObject;
        controller.m_leaveQuestion = question;
        controller.m_leaveConfirmButton = leave;
        controller.m_leaveCancelButton = cancel;
        cover.SceneObject.SetActive(false);
    }

    /// <summary>The details panel over the social page, hidden.</summary>
    public static AllianceInformationPanelController Build(RectTransform parent)
    {
        var holder = UiFactory.Element(parent, "Alliance Information");
        holder.Stretch();
        var controller = holder.SceneObject.AddComponent<AllianceInformationPanelController>();
        var (panel, card, exit) = DetailsPanels.Frame(holder, "Alliance Info Panel", new Vector2(0f, 20f), new Vector2(1040f, 1620f));
        controller.m_allianceInfoPanel = panel;
        controller.m_exitAllianceInfoPanelButton = exit;

        AllianceLogos.EnsureRegistered();
        var logo = UiFactory.Image(card, "Logo", Engine.Rendering.Color.White, AllianceLogos.PathOf(null));
        logo.PreserveAspect = true;
        logo.RectTransform.Place(ShellUi.TopLeft, new Vector2(40f, -40f), new Vector2(190f, 190f), ShellUi.TopLeft);
        controller.m_allianceLogo = logo;
        Label Line(string name, Vector2 position, Vector2 size, float textSize, Engine.Rendering.Color colour, TextAlignment alignment = TextAlignment.MiddleLeft)
        {
            var label = UiFactory.Label(card, name, string.Empty, textSize, colour, alignment);
            label.RichText = false;
            // Positions count from the card's top left corner, with y negative going down; the
            // text column at x 260 stands 30 right of the logo, which ends at 230.
            label.RectTransform.Place(ShellUi.TopLeft, position, size, ShellUi.TopLeft);
            return label;
        }

        controller.m_allianceName = Line("Name", new Vector2(260f, -50f), new Vector2(640f, 76f), 52f, Palette.Text);
        controller.m_allianceName.Bold = true;
        controller.m_allianceName.Wrap = false;
        controller.m_allianceType = Line("Type", new Vector2(260f, -140f), new Vector2(300f, 50f), 32f, Palette.Warning);
        controller.m_allianceType.SceneObject.AddComponent<LocalisedText>();
        controller.m_allianceLocation = Line("Location", new Vector2(560f, -140f), new Vector2(400f, 50f), 32f, Palette.TextMuted);
        controller.m_allianceDescription = Line("Description", new Vector2(40f, -250f), new Vector2(960f, 150f), 30f, Palette.Text, TextAlignment.UpperLeft);

        var scroll = UiFactory.ScrollView(card, "Members", Palette.PanelLight.WithAlpha(0.35f), 10f);
        // Leaves room for the description above, which ends 400 from the top, and the control
        // below, which reaches 140 from the bottom.
        scroll.GetComponent<RectTransform>()!.Stretch(30f, 170f, 30f, 420f);
        var content = scroll.Content!;
        // The administrators' and members' headings are kept so that UpdateMembers can pass their
        // counts as text arguments; the owner's needs no later access.
        Label Heading(string name, string key)
        {
            var heading = ShellUi.Text(content, name, key, 32f, Palette.Cups, TextAlignment.MiddleLeft, bold: true);
            var layout = heading.SceneObject.AddComponent<LayoutElement>();
            layout.PreferredHeight = 64f;
            layout.MinHeight = 64f;
            return heading;
        }

        RectTransform List(string name)
        {
            var list = UiFactory.Element(content, name);
            var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
            column.Spacing = 10f;
            column.ChildControlWidth = true;
            column.ChildForceExpandWidth = true;
            column.ChildControlHeight = true;
            column.ChildForceExpandHeight = false;
            // Makes the list as high as its entries, so the next heading can follow directly after
            // the last one.
            list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            return list;
        }

        Heading("Owner Heading", "Social.Owner");
        controller.m_allianceOwner = MemberInformationController.Build(content);
        controller.m_allianceAdminsCount = Heading("Admins Heading", "Social.Administrators");
        controller.m_allianceAdminsList = List("Admins");
        controller.m_allianceMembersCount = Heading("Members Heading", "Social.Members");
        controller.m_allianceMembersList = List("Members");

        Button Control(string name, string key, Engine.Rendering.Color colour)
        {
            var button = ShellUi.Pill(card, name, key, colour, 34f);
            // Both controls take the same spot, which works because Offered holds a single value
            // and at most one of them is shown.
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 100f), new Vector2(0.5f, 0f));
            return button;
        }

        controller.m_leaveAllianceObject = Control("Leave", "Social.LeaveAlliance", Palette.Danger);
        controller.m_joinAllianceObject = Control("Join", "Social.JoinAlliance", Palette.Success);
        BuildLeaveQuestion(controller, card);
        panel.SetActive(false);
        // Needs the exit button field already set, as Init silently skips a null button.
        controller.Init();
        return controller;
    }
}
