/*
 * Builds and runs the alliance panel: five tabs, of which four are lists filled through Fill and
 * one is the chat with its input row. Build creates the controls, makes the panel the current one
 * and the service's push target, and selects the chat; the host then calls UpdatePanel, which
 * shows or hides tabs by membership and asks the service for the data. Chat lines and card
 * requests arrive through the Receive methods or a reloaded history and share one entry list.
 * Scrolling the chat is only requested by a flag, and LateUpdate carries it out.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>The inner tabs of the alliance panel.</summary>
public enum AllianceTab
{
    Invitations,
    Applications,
    Applicants,
    Chat,
    Rank,
}

/// <summary>
/// The alliance tab of the social page: the player's own alliance, its team chat with card
/// requests, the applicants (owner and admins), the player's invitations and applications, and
/// the ranking of all alliances. A host builds it with <see cref="Build"/> inside its page and
/// calls <see cref="UpdatePanel"/> from its refresh.
/// </summary>
public sealed class AlliancePanelController : Component, IAlliancePushes
{
    public const int ChatLimit = 140;

    public RectTransform? m_alliancePanel;
    public readonly Dictionary<AllianceTab, Button> m_tabButtons = [];
    public readonly Dictionary<AllianceTab, Image> m_tabImages = [];
    public readonly Dictionary<AllianceTab, RectTransform> m_tabPanels = [];
    public Label? m_notJoinedText;
    public AllianceInformationController? m_allianceInfo;
    public ScrollRect? m_chatScroll;
    public Label? m_noMessagesText;
    public RectTransform? m_messagesPanel;
    public InputField? m_messageInputField;
    public Button? m_messageSendButton;
    public Button? m_cardRequestButton;
    /// <summary>
    /// Has no entry for Chat, which has its own scroll view and empty label; looking Chat up here
    /// would throw.
    /// </summary>
    public readonly Dictionary<AllianceTab, (ScrollRect List, Label Empty)> m_lists = [];
    /// <summary>
    /// Counted from 1 in ranking order; 0 means the player's alliance is not in the list.
    /// </summary>
    public int m_userAlliancePos;
    public int m_allianceEntryCount;
    public AllianceTab m_selectedAlliancePanelButton = AllianceTab.Chat;

    /// <summary>
    /// Message lines and card requests together, in the order they were added. RemoveCardRequest
    /// destroys a request without taking it out of this list, so readers must test Objects.IsAlive.
    /// </summary>
    private readonly List<Component> m_entries = [];
    private readonly List<InvitationController> m_invitations = [];
    private readonly List<ApplicationController> m_applications = [];
    private readonly List<ApplicantController> m_applicants = [];
    private readonly List<AllianceInformationController> m_ranking = [];
    private bool m_scrollToBottom;
    /// <summary>
    /// The team id the tabs were last laid out for; a different id in UpdatePanel means the player
    /// has joined, left or changed alliance.
    /// </summary>
    private string? m_drawnTeamId;

    public static AlliancePanelController? Current { get; private set; }

    /// <summary>
    /// Read anew on each use, so a replaced user record is picked up; null when there is no user.
    /// </summary>
    private static User? Self => UserService.Instance.User;

    public IReadOnlyList<AllianceInformationController> Ranking => m_ranking;

    public IReadOnlyList<ApplicantController> Applicants => m_applicants;

    public IReadOnlyList<InvitationController> Invitations => m_invitations;

    public IReadOnlyList<ApplicationController> Applications => m_applications;

    /// <summary>The chat's lines and requests, top to bottom.</summary>
    public IReadOnlyList<Component> ChatEntries => m_entries.Where(Objects.IsAlive).ToList();

    public bool IsTabShown(AllianceTab tab) => m_tabButtons[tab].SceneObject.ActiveSelf;

    // ----- tabs --------------------------------------------------------------------------------

    public void Select(AllianceTab tab)
    {
        m_selectedAlliancePanelButton = tab;
        foreach (var (each, panel) in m_tabPanels)
        {
            panel.SceneObject.SetActive(each == tab);
        }

        UpdateTabImages();
        if (tab == AllianceTab.Chat)
        {
            m_scrollToBottom = true;
        }
        else if (tab == AllianceTab.Rank)
        {
            var list = m_lists[AllianceTab.Rank].List;
            if (list.Content is { } content)
            {
                // The scroll position is a fraction of the content's height, so rows just added
                // must be laid out before it is set.
                LayoutRebuilder.ForceRebuildLayoutImmediate(content);
            }

            list.VerticalNormalizedPosition = RankScrollPosition;
        }
    }

    /// <summary>Where the ranking opens: the player's alliance in view (1 is the top).</summary>
    public float RankScrollPosition => m_allianceEntryCount == 0 ? 1f : 1f - ((float)m_userAlliancePos / m_allianceEntryCount);

    private void UpdateTabImages()
    {
        foreach (var (tab, image) in m_tabImages)
        {
            image.Color = tab == m_selectedAlliancePanelButton ? Palette.Accent : Palette.PanelLight;
        }
    }

    /// <summary>
    /// Hiding the selected tab would leave its page open with no button for it, so the selection
    /// moves to the fallback. The fallback is not checked: the caller must have shown it already or
    /// deal with it in a later call.
    /// </summary>
    private void ShowTab(AllianceTab tab, bool shown, AllianceTab fallback)
    {
        m_tabButtons[tab].SceneObject.SetActive(shown);
        if (!shown && m_selectedAlliancePanelButton == tab)
        {
            Select(fallback);
        }
    }

    // ----- refresh -----------------------------------------------------------------------------

    public void OpenPanel() => AllianceUi.Open(m_alliancePanel, true, m_messageInputField);

    public void ClosePanel() => AllianceUi.Open(m_alliancePanel, false, m_messageInputField);

    /// <summary>Rebuilds every tab from the player record and the alliance list.</summary>
    public void UpdatePanel()
    {
        var self = Self;
        var service = AllianceService.Instance;
        var teamId = self?.teamId ?? AllianceService.NoTeam;
        if (teamId != AllianceService.NoTeam)
        {
            // The chat button is shown first because the later calls in this branch fall back to
            // the chat.
            ShowTab(AllianceTab.Chat, true, AllianceTab.Chat);
            LoadChatHistory();
            ShowTab(AllianceTab.Applications, false, AllianceTab.Chat);
            var own = service.FindWithId(teamId);
            AllianceUi.Show(m_notJoinedText, false);
            // If the player's team id is not found in the service's list, neither the info row nor
            // the "not joined" text shows, and the player does not count as staff.
            AllianceUi.Show(m_allianceInfo, own is not null);
            if (own is not null)
            {
                m_allianceInfo!.SetAlliance(own);
            }

            var staff = own?.IsStaff(self?.playerId) ?? false;
            ShowTab(AllianceTab.Applicants, staff, AllianceTab.Chat);
            if (staff)
            {
                // Applicants are requested for staff alone; for other members the tab is hidden
                // just above.
                service.LoadApplications(FillApplicants);
            }
        }
        else
        {
            ShowTab(AllianceTab.Applications, true, AllianceTab.Applications);
            FillApplications();
            // Must come before the chat is hidden. A player who was on Applicants falls back to
            // Chat here, and the next call moves the selection on from Chat to Applications, which
            // is already visible.
            ShowTab(AllianceTab.Applicants, false, AllianceTab.Chat);
            ShowTab(AllianceTab.Chat, false, AllianceTab.Applications);
            AllianceUi.Show(m_allianceInfo, false);
            AllianceUi.Show(m_notJoinedText, true);
        }

        // A player who has just joined or left starts on the tab of the new place, not on the one
        // picked before: a fresh member on the chat, a free player on the applications.
        if (teamId != m_drawnTeamId)
        {
            m_drawnTeamId = teamId;
            Select(HomeTab(teamId));
        }

        // Done with or without an alliance, since the invitations and ranking tabs are not hidden
        // in either case.
        service.LoadInvitations(FillInvitations);
        FillRanking();
        UpdateTabImages();
    }

    /// <summary>The tab the panel opens on: the chat in an alliance, the applications outside one.</summary>
    public static AllianceTab HomeTab(string teamId) => teamId == AllianceService.NoTeam ? AllianceTab.Applications : AllianceTab.Chat;

    /// <summary>
    /// Replaces a tab's rows: the old ones are destroyed, then one is built and set per item, in
    /// item order. Either the list or its empty label is visible afterwards, never both. The tab
    /// must have an entry in m_lists, so Chat cannot be passed.
    /// </summary>
    private void Fill<TEntry, TItem>(AllianceTab tab, List<TEntry> entries, IReadOnlyList<TItem> items, Func<Component, TEntry> build, Action<TEntry, TItem> set)
        where TEntry : Component
    {
        AllianceUi.DestroyAll(entries);
        var (list, empty) = m_lists[tab];
        foreach (var item in items)
        {
            var entry = build(list.Content!);
            set(entry, item);
            entries.Add(entry);
        }

        list.SceneObject.SetActive(items.Count > 0);
        empty.SceneObject.SetActive(items.Count == 0);
    }

    public void FillInvitations(List<Team> teams) =>
        Fill(AllianceTab.Invitations, m_invitations, teams, InvitationController.Build, (e, t) => e.SetAlliance(t));

    public void FillApplications()
    {
        var service = AllianceService.Instance;
        // Applications are stored as team ids. An id that FindWithId cannot resolve gives null,
        // which OfType drops: three ids with one unknown make two rows. A missing user or
        // application list shows the empty label.
        var teams = (Self?.applications ?? []).Select(service.FindWithId).OfType<Team>().ToList();
        Fill(AllianceTab.Applications, m_applications, teams, ApplicationController.Build, (e, t) => e.SetAlliance(t));
    }

    public void FillApplicants(List<User> users) =>
        Fill(AllianceTab.Applicants, m_applicants, users, ApplicantController.Build, (e, u) => e.SetUser(u));

    public void FillRanking()
    {
        var teams = AllianceService.Instance.teamList ?? [];
        // Both counters start again here because the callback below counts rows as Fill sets them.
        // If the player's alliance is the third row, the count is 3 at that moment and becomes the
        // position.
        m_userAlliancePos = 0;
        m_allianceEntryCount = 0;
        Fill(AllianceTab.Rank, m_ranking, teams, AllianceInformationController.Build, (e, t) =>
        {
            e.SetAlliance(t);
            m_allianceEntryCount++;
            if (t.teamId == Self?.teamId)
            {
                m_userAlliancePos = m_allianceEntryCount;
            }
        });
    }

    // ----- chat --------------------------------------------------------------------------------

    public void SendMessage()
    {
        var text = m_messageInputField?.Text ?? "";
        if (text.Length == 0)
        {
            return;
        }

        AllianceService.Instance.SendMessage(text);
        m_messageInputField!.SetTextWithoutNotify("");
    }

    /// <summary>
    /// Drops empty messages and scrolls to the new line. History goes straight to AddLine, so an
    /// empty entry there still gets its line.
    /// </summary>
    public void ReceiveMessage(string message, string username)
    {
        if (string.IsNullOrEmpty(message))
        {
            return;
        }

        AddLine(message, username);
        m_scrollToBottom = true;
    }

    private void AddLine(string message, string username)
    {
        // Whether the line is the player's own is decided by comparing usernames.
        var line = MessageController.Build(m_messagesPanel!, username == Self?.username);
        line.SetMessage(message);
        line.SetSender(username);
        m_entries.Add(line);
        ShowEmptyChat();
    }

    public void LoadChatHistory() => AllianceService.Instance.LoadChatHistory(ShowHistory);

    /// <summary>
    /// Rebuilds the whole chat, oldest entry of the given list first as it stands, choosing per
    /// entry between a card request and a text line.
    /// </summary>
    public void ShowHistory(List<ChatEntry> history)
    {
        // The history comes through a callback, which can arrive after the panel was destroyed;
        // without this check it would clear the shared card requests and build rows under a dead
        // panel.
        if (!Objects.IsAlive(this))
        {
            return;
        }

        // Requests are known to CardRequestsController as well as to m_entries, so both are
        // emptied before the history creates them again.
        CardRequestsController.Instance.ClearAll();
        AllianceUi.DestroyAll(m_entries);
        foreach (var entry in history)
        {
            if (entry.Request is { } request)
            {
                CreateCardRequestUI(request.Username, request.PlayerId, DatabaseService.Instance.GetItemFromDB(request.ItemId), request.Count);
            }
            else
            {
                AddLine(entry.Message ?? "", entry.Who ?? "");
            }
        }

        ShowEmptyChat();
        m_scrollToBottom = true;
    }

    public void OnCardRequestClicked()
    {
        // Set before the page changes, so that code reading it while the card page opens already
        // finds the selection under way.
        CardRequestState.Instance.SelectingCardProcess = true;
        // Through the bar's card tab, so the page is laid out as that tab lays it out (its filters clear of the top bar).
        if (UIService.Instance?.bottomPanelController is { } bar)
        {
            bar.OnInventoryClicked();
        }
        else
        {
            UIService.Instance?.GoToPanel((int)PanelTag.INVENTORY);
        }
    }

    public void SendCardRequest(Item item) => AllianceService.Instance.SendCardRequest(item);

    public void ReceiveCardRequest(string username, string playerId, Item? item, int count) => CreateCardRequestUI(username, playerId, item, count);

    /// <summary>
    /// Shared by pushed requests and the history. The row is made by CardRequestsController, which
    /// later updates or destroys it by player and item id, and is also kept in m_entries to count
    /// as chat content.
    /// </summary>
    public void CreateCardRequestUI(string username, string playerId, Item? item, int count)
    {
        m_entries.Add(CardRequestsController.Instance.CreateCardRequest(m_messagesPanel!, username, playerId, item, count));
        ShowEmptyChat();
        m_scrollToBottom = true;
    }

    public void UpdateCardRequest(string playerId, int itemId, int count) => CardRequestsController.Instance.UpdateCardRequest(playerId, itemId, count);

    public void RemoveCardRequest(string playerId, int itemId)
    {
        CardRequestsController.Instance.DestroyCardRequest(playerId, itemId);
        // The destroyed request's entry stays in m_entries, but HasChatEntries skips it, so the
        // empty text returns once the last living entry is gone.
        ShowEmptyChat();
    }

    /// <summary>
    /// This and the next two methods pass pushes back to AllianceService and change nothing in the
    /// panel themselves.
    /// </summary>
    public void PromoteSelf(string teamId, User self) => AllianceService.Instance.PromoteSelf(teamId, self);

    public void DemoteSelf(string teamId, User self) => AllianceService.Instance.DemoteSelf(teamId, self);

    public void MembershipPushed(string extCode, string? teamId) => AllianceService.Instance.MembershipPushed(extCode, teamId);

    /// <summary>Whether the chat holds a line or a request still on screen.</summary>
    public bool HasChatEntries
    {
        // Stops at the first living entry; the plain count of m_entries would include destroyed
        // requests.
        get
        {
            foreach (var entry in m_entries)
            {
                if (Objects.IsAlive(entry))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>An empty chat says so instead of showing a blank box (a new alliance, or the last request gone).</summary>
    private void ShowEmptyChat() => m_noMessagesText?.SceneObject.SetActive(!HasChatEntries);

    /// <summary>
    /// Runs after the frame's updates, so several lines added in one frame cause one layout and one
    /// scroll. The request flag is cleared first, and it stays set while there is no scroll view.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!m_scrollToBottom || m_chatScroll is null)
        {
            return;
        }

        m_scrollToBottom = false;
        if (m_messagesPanel is not null)
        {
            // Brings the content's height up to date with the new lines; otherwise position 0, the
            // bottom, would refer to the old height.
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_messagesPanel);
        }

        m_chatScroll.VerticalNormalizedPosition = 0f;
    }

    protected override void OnDestroy()
    {
        // Cleared only if still pointing here: when a new panel is built before the old one is
        // destroyed, the new one keeps both registrations.
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        if (ReferenceEquals(AllianceService.Panel, this))
        {
            AllianceService.Panel = null;
        }
    }

    // ----- building ----------------------------------------------------------------------------

    private static readonly (AllianceTab Tab, string Key)[] TabKeys =
    [
        (AllianceTab.Invitations, "Alliance.TabInvitations"),
        (AllianceTab.Applications, "Alliance.TabApplications"),
        (AllianceTab.Applicants, "Alliance.TabApplicants"),
        (AllianceTab.Chat, "Alliance.TabChat"),
        (AllianceTab.Rank, "Alliance.TabRank"),
    ];

    /// <summary>Builds the panel filling <paramref name="host"/>; it receives the pushed lines while it lives.</summary>
    public static AlliancePanelController Build(RectTransform host)
    {
        var root = UiFactory.Element(host, "AlliancePanel");
        root.Stretch();
        var panel = root.SceneObject.AddComponent<AlliancePanelController>();
        panel.m_alliancePanel = root;

        panel.m_allianceInfo = AllianceInformationController.Build(root);
        var infoRect = panel.m_allianceInfo.GetComponent<RectTransform>()!;
        infoRect.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1040f, 110f), new Vector2(0.5f, 1f));
        // Takes the same place as the alliance info row; UpdatePanel shows at most one of the two.
        panel.m_notJoinedText = AllianceUi.Text(root, "NotJoined", "Alliance.NotJoined", 32f, Palette.TextMuted, TextAlignment.MiddleCenter);
        panel.m_notJoinedText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1040f, 110f), new Vector2(0.5f, 1f));

        var bar = UiFactory.Element(root, "Tabs");
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(1040f, 84f), new Vector2(0.5f, 1f));
        var row = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildControlWidth = true;
        row.ChildForceExpandWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        foreach (var (tab, key) in TabKeys)
        {
            // Object names and the empty-list text key further down are put together from the enum
            // name, for example "Alliance.EmptyRank", so renaming an AllianceTab member also
            // changes the key that is looked up.
            var button = AllianceUi.Button(bar, "Tab" + tab, key, Palette.PanelLight, 22f);
            var label = button.GetComponentInChildren<Label>()!;
            label.Color = Palette.Text;
            button.OnClick.AddListener(() => panel.Select(tab));
            panel.m_tabButtons[tab] = button;
            panel.m_tabImages[tab] = button.GetComponent<Image>()!;
            var page = UiFactory.Element(root, "Page" + tab);
            // The tab bar ends 130 + 84 = 214 below the top, so a top inset of 230 leaves 16
            // between it and the page.
            page.Stretch(20f, 20f, 20f, 230f);
            panel.m_tabPanels[tab] = page;
            if (tab != AllianceTab.Chat)
            {
                var list = UiFactory.ScrollView(page, "List", Palette.Panel, 10f);
                list.GetComponent<RectTransform>()!.Stretch();
                var empty = AllianceUi.Text(page, "Empty", "Alliance.Empty" + tab, 30f, Palette.TextMuted, TextAlignment.MiddleCenter);
                empty.RectTransform.Stretch();
                panel.m_lists[tab] = (list, empty);
            }
        }

        var chat = panel.m_tabPanels[AllianceTab.Chat];
        panel.m_chatScroll = UiFactory.ScrollView(chat, "Messages", Palette.Panel, 10f);
        // The lower 120 are kept free for the input row, which is 100 high and starts 10 above the
        // bottom.
        panel.m_chatScroll.GetComponent<RectTransform>()!.Stretch(0f, 120f, 0f, 0f);
        panel.m_messagesPanel = panel.m_chatScroll.Content;
        panel.m_noMessagesText = AllianceUi.Text(chat, "NoMessages", "Alliance.NoMessages", 30f, Palette.TextMuted, TextAlignment.MiddleCenter);
        panel.m_noMessagesText.RectTransform.Stretch(40f, 120f, 40f, 0f);
        var input = UiFactory.InputField(chat, "Input", Localiser.Current.Get("Alliance.ChatHint"));
        input.CharacterLimit = ChatLimit;
        input.LineType = LineType.MultiLineSubmit;
        // Markup typed by the player stays visible as plain characters in the field.
        input.TextComponent!.RichText = false;
        // A line up to the chat's limit wraps to three or four rows: the text shrinks to stay inside the field.
        input.TextComponent.BestFit = true;
        input.TextComponent.MinSize = 18f;
        // The normal font size is the upper bound, so fitting can shrink the text down to 18 but
        // not enlarge it.
        input.TextComponent.MaxSize = input.TextComponent.FontSize;
        input.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(0f, 10f), new Vector2(620f, 100f), new Vector2(0f, 0f));
        // Submitting from the field and pressing the send button take the same path through
        // SendMessage.
        input.OnSubmit.AddListener(_ => panel.SendMessage());
        panel.m_messageInputField = input;
        panel.m_messageSendButton = AllianceUi.Button(chat, "Send", "Alliance.Send", Palette.Success, 26f);
        panel.m_messageSendButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-210f, 10f), new Vector2(190f, 100f), new Vector2(1f, 0f));
        panel.m_messageSendButton.OnClick.AddListener(panel.SendMessage);
        panel.m_cardRequestButton = AllianceUi.Button(chat, "RequestCards", "Alliance.RequestCards", Palette.Warning, 22f);
        panel.m_cardRequestButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(0f, 10f), new Vector2(200f, 100f), new Vector2(1f, 0f));
        panel.m_cardRequestButton.OnClick.AddListener(panel.OnCardRequestClicked);

        // The newest panel takes over both registrations, replacing an earlier one without
        // destroying it.
        Current = panel;
        AllianceService.Panel = panel;
        panel.Select(AllianceTab.Chat);
        // Recorded so that the first UpdatePanel does not take the present team for a change and
        // undo a tab chosen in between. A player without an alliance still leaves the chat,
        // because UpdatePanel hides that tab and falls back to the applications.
        panel.m_drawnTeamId = Self?.teamId ?? AllianceService.NoTeam;
        return panel;
    }
}
