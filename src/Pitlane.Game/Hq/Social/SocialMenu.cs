/*
 * Builds the social page and keeps its tabs, panels and detail overlays in step with the player's
 * league and alliance. Build makes the widgets, sets Built and runs Init; after that UpdateMenu is
 * the refresh path, run when the page is enabled and again when the alliance list has loaded. A
 * refresh first settles which tabs are allowed, which may move the selection, and only then shows
 * the panel and spaces the tabs. Tabs and panels are matched by reference to
 * m_selectedTopPanelButton, which clicks and league rules change through Select.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The SOCIAL page: four tabs (create, find, alliance, friends), each showing one panel, and the
/// player and alliance details over them. Alliances are closed to the entry league: there the
/// alliance tab answers with a message and the page ends on the friends tab.
/// </summary>
public sealed class SocialMenu : Component, Alliance.ISocialRefresh
{
    // One per running game: tests run several side by side in one process.
    private static readonly PerRuntime<SocialMenu> s_instance = new();

    /// <summary>
    /// Set by Awake and cleared by OnDestroy, so it is null before a page exists in this runtime
    /// and after it is gone; callers need a null check.
    /// </summary>
    public static SocialMenu? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public Button? m_createButton;
    public Button? m_findButton;
    public Button? m_allianceButton;
    public Button? m_friendsButton;
    public Image? m_createButtonImg;
    public Image? m_findButtonImg;
    public Image? m_allianceButtonImg;
    public Image? m_friendsButtonImg;
    /// <summary>
    /// The selection is the button object itself: painting, panel switching and the league rules
    /// compare it by reference, so replacing a tab's button means updating this field too.
    /// </summary>
    public Button? m_selectedTopPanelButton;
    public SceneObject? m_createPanel;
    public SceneObject? m_findPanel;
    public SceneObject? m_alliancePanel;
    public SceneObject? m_friendsPanel;
    public AllianceInformationPanelController? m_allianceInfoPanel;
    public UserInformationPanelController? m_userInfoPanel;
    public Alliance.CreateAlliancePanelController? m_createAlliance;
    public Alliance.FindPanelController? m_findAlliance;
    public Alliance.AlliancePanelController? m_allianceView;
    public Color m_selectedButtonImg = Palette.Accent;
    public Color m_notSelectedButtonImg = Palette.PanelLight;

    /// <summary>
    /// Keeps Init to one run: UpdateMenu calls it on each refresh, and a second run would throw the
    /// player back to the create tab.
    /// </summary>
    private bool m_initialised;

    /// <summary>Set once the page's widgets are there: the page is built while shown, and refreshes wait for it.</summary>
    public bool Built { get; set; }

    /// <summary>Runs after every refresh, for the panels the tabs host (the alliance panels refresh here).</summary>
    public event Action? Refreshed;

    /// <summary>Whether the alliance tabs are open (any league but the entry one).</summary>
    public bool AlliancesOpen { get; private set; }

    /// <summary>
    /// Binds the create, find and friends tabs only. The alliance tab's action depends on the
    /// league, so OpenAlliances or CloseAlliances binds it during a refresh.
    /// </summary>
    public void Init()
    {
        if (m_initialised || !Built)
        {
            return;
        }

        m_initialised = true;
        Rebind(m_createButton, OnCreateClicked);
        Rebind(m_findButton, OnFindClicked);
        Rebind(m_friendsButton, OnFriendsClicked);
        m_selectedTopPanelButton = m_createButton;
        UpdateTopPanelButtons();
        m_allianceInfoPanel?.Init();
        m_userInfoPanel?.Init();
    }

    public void UpdateMenu()
    {
        if (!Built)
        {
            return;
        }

        Init();
        if (LeagueUpService.Instance.PlayerLeague == LeagueType.LEAGUE_4)
        {
            CloseAlliances();
        }
        else
        {
            OpenAlliances();
        }

        // Must follow the league rules: they hide tabs and may move the selection, and LayOutTabs
        // counts the tabs that are still active.
        ShowSelected();
        LayOutTabs();
        if (AlliancesOpen)
        {
            m_allianceView?.UpdatePanel();
        }

        // Comes last, so subscribers find AlliancesOpen and the selection as this refresh leaves
        // them.
        Refreshed?.Invoke();
    }

    public void OnCreateClicked() => Select(m_createButton);

    public void OnFindClicked()
    {
        Select(m_findButton);
        // Select only switches what is visible, so the find panel's content is refreshed here, on
        // each click.
        m_findAlliance?.UpdatePanel();
    }

    public void OnAllianceClicked() => Select(m_allianceButton);

    public void OnFriendsClicked() => Select(m_friendsButton);

    public void UpdateTopPanelButtons() =>
        TabSelection.Paint(m_selectedTopPanelButton, m_selectedButtonImg, m_notSelectedButtonImg, (m_createButtonImg, m_createButton), (m_findButtonImg, m_findButton), (m_allianceButtonImg, m_allianceButton), (m_friendsButtonImg, m_friendsButton));

    public static void ClearListContent(SceneObject list) => Objects.DestroyChildren(list.Transform);

    public void OpenAllianceDetails(Alliance.Team team) => m_allianceInfoPanel?.OpenAllianceDetails(team);

    public void OpenUserDetails(User user) => m_userInfoPanel?.OpenUserDetails(user);

    public void CloseAllPanels()
    {
        m_allianceInfoPanel?.CloseAllianceInfoPanel();
        m_userInfoPanel?.CloseUserInfoPanel();
    }

    protected override void Awake() => Instance = this;

    /// <summary>Opening the page is a refresh; while it shows, the alliance service's changes redraw it.</summary>
    protected override void OnEnable()
    {
        if (!Built)
        {
            return;
        }

        // Registered before the refresh and the load, so a change reported during either already
        // reaches this page.
        Alliance.SocialRefresh.Current = this;
        UpdateMenu();
        Alliance.AllianceService.Instance.LoadAlliances(OnAlliancesLoaded);
    }

    /// <summary>The page opens before the list arrives: an open find tab takes its suggestions from the loaded list.</summary>
    private void OnAlliancesLoaded()
    {
        UpdateMenu();
        if (ReferenceEquals(m_selectedTopPanelButton, m_findButton))
        {
            m_findAlliance?.UpdatePanel();
        }
    }

    /// <summary>
    /// The message box is opened and withdrawn by this text, so both calls read it from here.
    /// </summary>
    private static string AllianceLeagueText => Localiser.Current.Get("Social.AllianceLeague");

    protected override void OnDisable()
    {
        // Another page may have registered since; only this page's own registration is cleared.
        if (ReferenceEquals(Alliance.SocialRefresh.Current, this))
        {
            Alliance.SocialRefresh.Current = null;
        }

        // The reason the alliance tab is closed speaks of this page only: it goes with the page.
        UIService.Instance?.WithdrawMessage(AllianceLeagueText);
    }

    protected override void OnDestroy()
    {
        // A newer page's Awake may already have replaced the instance, which must then stay.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Undoes the closed state: the find and alliance tabs show again, and the alliance tab's click
    /// selects it instead of opening the message.
    /// </summary>
    private void OpenAlliances()
    {
        AlliancesOpen = true;
        m_findButton?.SceneObject.SetActive(true);
        m_allianceButton?.SceneObject.SetActive(true);
        Rebind(m_allianceButton, OnAllianceClicked);
        // A missing user, a null team id and NoTeam all count as no alliance, which keeps the
        // create tab available. For a member that tab is hidden, and a selection on it moves to
        // the alliance tab so that no hidden tab owns the visible panel.
        var inAlliance = UserService.Instance.User?.teamId is { } team && team != AllianceRights.NoTeam;
        m_createButton?.SceneObject.SetActive(!inAlliance);
        if (inAlliance && ReferenceEquals(m_selectedTopPanelButton, m_createButton))
        {
            OnAllianceClicked();
        }

        m_userInfoPanel?.UpdatePanel();
        m_allianceInfoPanel?.UpdatePanel();
    }

    /// <summary>
    /// The checks hand the selection on in sequence: from create it goes to alliance, and the last
    /// check sends it to friends; from find it goes straight to friends. With the alliance check
    /// placed before the create check, a player on the create tab would be left on the alliance
    /// panel.
    /// </summary>
    private void CloseAlliances()
    {
        AlliancesOpen = false;
        m_createButton?.SceneObject.SetActive(false);
        if (ReferenceEquals(m_selectedTopPanelButton, m_createButton))
        {
            OnAllianceClicked();
        }

        m_findButton?.SceneObject.SetActive(false);
        if (ReferenceEquals(m_selectedTopPanelButton, m_findButton))
        {
            OnFriendsClicked();
        }

        m_allianceButton?.SceneObject.SetActive(true);
        // The bottom box: the top one lies over this page's heading and its tabs.
        Rebind(m_allianceButton, () => UIService.Instance?.OpenMessageBox(AllianceLeagueText, Localiser.Current.Get("Generic.Ok"), true, null, isBottom: true));
        if (ReferenceEquals(m_selectedTopPanelButton, m_allianceButton))
        {
            OnFriendsClicked();
        }
    }

    /// <summary>
    /// Switches the panel and the colours but not the positions: tabs appear or vanish only in a
    /// refresh, which lays them out itself.
    /// </summary>
    private void Select(Button? tab)
    {
        m_selectedTopPanelButton = tab;
        ShowSelected();
        UpdateTopPanelButtons();
    }

    /// <summary>The tabs shown stand side by side across the page, whichever are hidden.</summary>
    private void LayOutTabs()
    {
        var shown = new[] { m_createButton, m_findButton, m_allianceButton, m_friendsButton }.Where(t => t is not null && t.SceneObject.ActiveSelf).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i]!.GetComponent<RectTransform>() is { } rect)
            {
                // Centres the row: four tabs land at -396, -132, 132 and 396, three at -264, 0 and
                // 264, two at -132 and 132. The height stays as Build placed it.
                rect.AnchoredPosition = new Vector2((i - ((shown.Count - 1) / 2f)) * TabStep, rect.AnchoredPosition.Y);
            }
        }
    }

    /// <summary>
    /// Distance between tab centres; tabs are 250 wide, so neighbours stand 14 units apart. Build
    /// and LayOutTabs share it, so a refresh with four tabs leaves the row where it was built.
    /// </summary>
    private const float TabStep = 264f;

    /// <summary>Exactly one panel shows: the selected tab's.</summary>
    private void ShowSelected() =>
        TabSelection.Show(m_selectedTopPanelButton, (m_createPanel, m_createButton), (m_findPanel, m_findButton), (m_alliancePanel, m_allianceButton), (m_friendsPanel, m_friendsButton));

    /// <summary>
    /// Clears before adding because the alliance tab is rebound on each refresh: without that,
    /// three refreshes would make one click act three times. Listeners added to these buttons
    /// elsewhere are lost too.
    /// </summary>
    private static void Rebind(Button? button, Action action)
    {
        button?.OnClick.RemoveAllListeners();
        button?.OnClick.AddListener(action);
    }

    /// <summary>Builds the page's content under <paramref name="page"/>.</summary>
    public static SocialMenu Build(RectTransform page)
    {
        ArgumentNullException.ThrowIfNull(page);
        // Built is still false here, so if adding the component enables it, OnEnable returns
        // before touching widgets that do not exist yet.
        var menu = page.SceneObject.AddComponent<SocialMenu>();
        var back = UiFactory.Image(page, "Background", Palette.Background);
        back.RectTransform.Stretch(0f, -40f, 0f, -40f);
        var header = UiFactory.Panel(page, "Heading", Palette.Panel);
        header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1066f, 130f), new Vector2(0.5f, 1f));
        var title = ShellUi.Text(header, "Title", "Shell.PageSOCIAL", 52f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Stretch(36f, 0f, 380f, 0f);
        var profile = ShellUi.Pill(header, "My Details", "Social.MyDetails", Palette.Secondary, 28f);
        profile.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(330f, 90f), new Vector2(1f, 0.5f));
        profile.OnClick.AddListener(() => UIService.Instance?.ShowPlayerInfo());
        (Button Tab, Image Image) Tab(string name, string key, int index)
        {
            var tab = ShellUi.Pill(page, name + " Tab", key, Palette.PanelLight, 30f);
            // Hung from the page's top edge, the tabs span 190 to 286 units down, below the
            // heading, which ends at 160. Subtracting 1.5 centres indexes 0 to 3.
            tab.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2((index - 1.5f) * TabStep, -190f), new Vector2(250f, 96f), new Vector2(0.5f, 1f));
            return (tab, (Image)tab.TargetGraphic!);
        }

        (menu.m_createButton, menu.m_createButtonImg) = Tab("Create", "Social.Create", 0);
        (menu.m_findButton, menu.m_findButtonImg) = Tab("Find", "Social.Find", 1);
        (menu.m_allianceButton, menu.m_allianceButtonImg) = Tab("Alliance", "Social.Alliance", 2);
        (menu.m_friendsButton, menu.m_friendsButtonImg) = Tab("Friends", "Social.Friends", 3);
        menu.m_createAlliance = Alliance.CreateAlliancePanelController.Build(Host(page, "Create Panel"));
        // The tab switches the parent of the controller's object, not the object itself. This
        // relies on the controller standing directly under its host; nested deeper, only part of
        // the panel would be switched.
        menu.m_createPanel = menu.m_createAlliance.SceneObject.Transform.Parent!.SceneObject;
        menu.m_findAlliance = Alliance.FindPanelController.Build(Host(page, "Find Panel"));
        menu.m_findPanel = menu.m_findAlliance.SceneObject.Transform.Parent!.SceneObject;
        menu.m_allianceView = Alliance.AlliancePanelController.Build(Host(page, "Alliance Panel"));
        menu.m_alliancePanel = menu.m_allianceView.SceneObject.Transform.Parent!.SceneObject;
        menu.m_friendsPanel = TabPanel(page, "Friends Panel", "Social.NoFriends");
        menu.m_allianceInfoPanel = AllianceInformationPanelController.Build(page);
        menu.m_userInfoPanel = UserInformationPanelController.Build(page);
        menu.m_userInfoPanel.Directory = new AllianceDirectory();
        menu.m_userInfoPanel.OpenAllianceDetails = view =>
        {
            // The details panel needs the team itself, so the id is looked up first; an id the
            // service does not find opens nothing.
            if (Alliance.AllianceService.Instance.FindWithId(view.TeamId) is { } team)
            {
                menu.OpenAllianceDetails(team);
            }
        };
        // Set only once the widgets exist and before Init, which would otherwise return without
        // binding anything. The league rules are not applied here: they wait for the first
        // UpdateMenu.
        menu.Built = true;
        menu.Init();
        menu.ShowSelected();
        return menu;
    }

    /// <summary>The area under the tabs where one tab's panel stands.</summary>
    private static RectTransform Host(RectTransform page, string name)
    {
        var host = UiFactory.Element(page, name);
        // The 310 units kept free at the top clear the tabs, which end at 286. TabPanel uses the
        // same insets, so the panels fill the same area.
        host.Stretch(30f, 20f, 30f, 310f);
        return host;
    }

    /// <summary>
    /// A fixed panel without a controller, used for the friends tab. The label starts empty because
    /// LocalisedText supplies its wording from the key.
    /// </summary>
    private static SceneObject TabPanel(RectTransform page, string name, string key)
    {
        var panel = UiFactory.Panel(page, name, Palette.Panel);
        panel.RectTransform.Stretch(30f, 20f, 30f, 310f);
        var icon = UiFactory.Image(panel, "Icon", Palette.PanelBorder, ShellIcons.TabPath("Leaderboard"));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(ShellUi.Centre, new Vector2(0f, 140f), new Vector2(220f, 220f));
        var text = UiFactory.Label(panel, "Text", string.Empty, 36f, Palette.TextMuted, TextAlignment.MiddleCenter);
        text.SceneObject.AddComponent<LocalisedText>().Key = key;
        text.RectTransform.Place(ShellUi.Centre, new Vector2(0f, -80f), new Vector2(900f, 200f));
        return panel.SceneObject;
    }
}
