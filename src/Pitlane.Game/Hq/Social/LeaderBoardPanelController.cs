/*
 * Shows the league leaderboard as a scrolling list that opens around the player's rank and grows
 * at both ends. Build lays out the widgets and sets Built, before which the enable, disable and
 * update hooks do nothing. OnMyRank asks for the rank, then QueryLeaderboard fetches a page whose
 * rows AddEntries turns into widgets; afterwards Update watches the scroll position and lets
 * ManageScroll ask for more. A request holds Loading until its reply, and ClearUpItems raises
 * m_generation so that replies to earlier requests are dropped.
 */
using System.Numerics;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.DevTools;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The STANDINGS page: the league leaderboard around the player's rank, growing by pages at
/// either end as the list is scrolled there, a comparison per row and the season countdown.
/// One load runs at a time, and a rank already shown is never added twice.
/// </summary>
public sealed class LeaderBoardPanelController : Component
{
    public const int FirstPage = 10;
    public const int MorePage = 20;
    /// <summary>
    /// Seconds that must pass after a page request or after new rows before Update acts on a scroll
    /// move again.
    /// </summary>
    public const float ScrollPause = 2.5f;

    public LeaderBoardEntryUIElement? m_leaderboardTemplate;
    public RectTransform? m_worldContent;
    public Label? m_seasonCountDown;
    /// <summary>
    /// The row object added last: the bottom row after adding below, the top row after adding
    /// above.
    /// </summary>
    public SceneObject? instance;
    public Button? m_worldButton;
    public Button? m_localButton;
    public Button? m_friendsButton;
    public Image? m_worldButtonImage;
    public Image? m_localButtonImage;
    public Image? m_friendsButtonImage;
    public Color spriteNotClickedButton = Palette.PanelLight;
    public Color spriteClickedButton = Palette.Accent;
    public Button? m_selectedButton;
    public SceneObject? m_worldPanel;
    public SceneObject? m_localPanel;
    public SceneObject? m_friendsPanel;
    public TeamComparePanel? teamComparePanel;
    public ScrollRect? m_scrollRect;
    /// <summary>
    /// 0-based leaderboard offset of the first row in the list. ManageScroll works out the pages
    /// above and below from it, so it may only drop once the rows above have arrived.
    /// </summary>
    public int m_currentOffset;
    public float timeSinceLastScrollManagement;
    /// <summary>
    /// The normalized scroll position seen last, where 1 is the top of the list and 0 the bottom.
    /// Update takes a difference from it as a move.
    /// </summary>
    public float lastScrollPos = 0.5f;
    public Button? friendlyRaceButton;
    public Button? Old_Button;
    /// <summary>
    /// The cameras this page switched off itself. OnDisable turns on just these, so a camera that
    /// was off before the page showed stays off.
    /// </summary>
    public List<Camera> mainCams = [];

    /// <summary>
    /// Ranks of the rows in m_rows, filled and cleared together with that list; AddEntries filters
    /// replies against it where pages overlap.
    /// </summary>
    private readonly HashSet<int> m_shownRanks = [];
    private readonly List<LeaderBoardEntryUIElement> m_rows = [];
    /// <summary>
    /// Each request captures this number and its reply compares it; a different value means the
    /// list was cleared in between.
    /// </summary>
    private int m_generation;

    /// <summary>Set once the page's widgets are there: the page is built while shown, and shows wait for it.</summary>
    public bool Built { get; set; }

    /// <summary>Whether a load is waiting for its reply; no other starts meanwhile.</summary>
    public bool Loading { get; private set; }

    /// <summary>The rows as they stand, top to bottom.</summary>
    public IReadOnlyList<LeaderBoardEntryUIElement> Rows => m_rows;

    public void OnWorldClicked()
    {
        Select(m_worldButton);
        // Rows loaded earlier are kept when the player comes back to this tab; only an empty list
        // is asked for again.
        if (m_rows.Count == 0)
        {
            OnMyRank();
        }

        PlaySound(m_worldButton);
    }

    /// <summary>
    /// The panel of this tab holds just a text, so choosing it sends no request.
    /// </summary>
    public void OnLocalClicked()
    {
        Select(m_localButton);
        PlaySound(m_localButton);
    }

    public void OnFriendsClicked()
    {
        Select(m_friendsButton);
        PlaySound(m_friendsButton);
    }

    /// <summary>Opens the list on the page around the player's rank: the own row fourth from rank 4 on.</summary>
    public void OnMyRank()
    {
        if (Loading)
        {
            return;
        }

        // The clearing has to come before the two steps below: it sets Loading to false and raises
        // the generation, so a number captured earlier would make this request drop its own reply.
        ClearUpItems();
        m_currentOffset = 0;
        Loading = true;
        var generation = m_generation;
        LeaderboardRequests.OwnEntries(reply =>
        {
            // Loading is left alone for an outdated reply, because by now it may belong to a newer
            // request.
            if (generation != m_generation || !Objects.IsAlive(this))
            {
                return;
            }

            // Released before the page is asked for, since QueryLeaderboard refuses to start while
            // Loading is set.
            Loading = false;
            if (reply.HasErrors)
            {
                return;
            }

            if (LeaderboardRequests.RankOf(reply, out var empty) is not int rank)
            {
                // RankOf also gives null when the first entry lacks a rank; only an empty or
                // absent list is logged.
                if (empty)
                {
                    BackendEnvironment.Log.Warning("No leaderboard data received");
                }

                return;
            }

            // The offset counts from 0 and the rank from 1: rank 10 gives offset 6, so the page
            // starts at rank 7 and the own row is fourth. Ranks 1 to 4 give 0, never a negative
            // offset.
            var offset = Math.Max(0, rank - 4);
            m_currentOffset = offset;
            QueryLeaderboard(true, offset, false, FirstPage);
        });
    }

    /// <summary>Asks for rows; false when another load is still waiting.</summary>
    public bool QueryLeaderboard(bool reset, int offset, bool addOnTop, int number, Action? onSuccess = null)
    {
        if (Loading)
        {
            return false;
        }

        Loading = true;
        var generation = m_generation;
        LeaderboardRequests.Page(number, offset, reply =>
        {
            // The same check as for the own rank: a clear since the request, or a destroyed page,
            // voids the reply.
            if (generation != m_generation || !Objects.IsAlive(this))
            {
                return;
            }

            Loading = false;
            if (reply.HasErrors)
            {
                BackendEnvironment.Log.Warning("Error Loading Leaderboard " + reply.ErrorsJson);
                return;
            }

            // Runs only for a reply without errors and before the rows go in. ManageScroll moves
            // m_currentOffset here, so after a failed request the same page can be asked for
            // again.
            onSuccess?.Invoke();
            var rows = LeaderboardRequests.Rows(reply);
            if (reset)
            {
                BuildLeaderBoard(rows);
            }
            else
            {
                AddEntries(rows, addOnTop);
            }
        });
        // True says that the request was sent; the rows come later, or not at all if the reply
        // fails.
        return true;
    }

    public void BuildLeaderBoard(List<LeaderBoardEntry> rows)
    {
        // Clearing first also empties m_shownRanks; otherwise ranks in the reply that were on show
        // before would be filtered out.
        ClearUpItems();
        AddEntries(rows, false);
    }

    /// <summary>
    /// Adds rows below the list, or above it: sorted by points, highest first, then by time,
    /// keeping the reply's order otherwise. A rank already shown is left out.
    /// </summary>
    public void AddEntries(List<LeaderBoardEntry> rows, bool addOnTop)
    {
        ArgumentNullException.ThrowIfNull(rows);
        // ToList settles the filter and the order here, before the loop below starts adding to
        // m_shownRanks. The sort is stable, which keeps full ties in reply order.
        var fresh = rows.Where(r => !m_shownRanks.Contains(r.Rank)).OrderByDescending(r => r.Pts).ThenBy(r => r.TimeRaced).ToList();
        if (fresh.Count == 0 || m_worldContent is null || m_leaderboardTemplate is null)
        {
            return;
        }

        var n = fresh.Count;
        for (var i = 0; i < n; i++)
        {
            // Rows above go in from last to first, because each is put at the very top: A, B, C
            // are added as C, B, A and read A, B, C again.
            var entry = fresh[addOnTop ? n - 1 - i : i];
            var copy = Objects.Instantiate(m_leaderboardTemplate.SceneObject, m_worldContent.Transform);
            copy.Name = "entry_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Build leaves the template inactive, so the copy is switched on to be seen.
            copy.SetActive(true);
            var row = copy.GetComponent<LeaderBoardEntryUIElement>()!;
            row.BuildLeaderBoardEntryUIElement(entry, this);
            m_shownRanks.Add(entry.Rank);
            if (addOnTop)
            {
                // The sibling order on screen and the order of m_rows must stay the same, so both
                // get the row at the front.
                copy.Transform.SetAsFirstSibling();
                m_rows.Insert(0, row);
            }
            else
            {
                m_rows.Add(row);
            }

            instance = copy;
        }

        // Restarts the pause at the arrival of the rows, so that a slow reply does not use it up
        // while it is still under way.
        timeSinceLastScrollManagement = 0f;
        lastScrollPos = m_scrollRect?.VerticalNormalizedPosition ?? lastScrollPos;
    }

    /// <summary>Every row goes at once; the content keeps its place with its pivot at the top.</summary>
    public void ClearUpItems()
    {
        m_generation++;
        // A dropped reply returns before it resets Loading, so it has to be reset here or no load
        // could start again.
        Loading = false;
        foreach (var row in m_rows)
        {
            Objects.Destroy(row.SceneObject);
        }

        m_rows.Clear();
        m_shownRanks.Clear();
        m_worldContent?.SetPivotKeepingPlace(new Vector2(0.5f, 1f));
    }

    /// <summary>
    /// Loads more at an end of the list: near the bottom (<paramref name="position"/> below
    /// visible / shown) the next 20 rows; at the top, up to 20 rows above the first.
    /// </summary>
    public void ManageScroll(float position, float visible)
    {
        // The load below starts once the position falls under visible / shown: with 8 rows
        // visible, below 0.8 for 10 rows and below 0.2 for 40. A list that fits the viewport asks
        // for nothing below.
        var shown = m_rows.Count;
        if (visible < shown && position < 1f && position < visible / shown)
        {
            // Restarted even if QueryLeaderboard turns the call down because a load is running;
            // the next try needs a further move after the pause.
            timeSinceLastScrollManagement = 0f;
            // With the pivot at the top edge, the content grows downwards and the rows in view
            // stay where they are.
            m_worldContent?.SetPivotKeepingPlace(new Vector2(0.5f, 1f));
            // The next page starts right after the last row: offset 6 with 10 rows shown asks from
            // offset 16.
            QueryLeaderboard(false, m_currentOffset + shown, false, MorePage);
        }
        else if (position >= 1f && m_currentOffset > 0)
        {
            timeSinceLastScrollManagement = 0f;
            // Takes no more than there is above: offset 6 asks for 6 rows from 0, offset 30 for 20
            // rows from 10.
            var k = Math.Min(m_currentOffset, MorePage);
            var from = m_currentOffset - k;
            // Here the pivot goes to the bottom edge, so the content grows upwards, away from the
            // rows in view.
            m_worldContent?.SetPivotKeepingPlace(new Vector2(0.5f, 0f));
            QueryLeaderboard(false, from, true, k, () => m_currentOffset = from);
        }
    }

    /// <summary>
    /// Called once on enabling, so the text is right at once, and then each second through
    /// InvokeRepeating until OnDisable cancels it.
    /// </summary>
    public void UpdateTimer()
    {
        if (m_seasonCountDown is not null)
        {
            m_seasonCountDown.Text = Localiser.Current.Get("Leaderboard.SeasonEnd", TimeService.Instance.GetTimerString(TimeService.Instance.SeasonEnd));
        }
    }

    public void OpenTeamCompare(string opponentId, Sprite? picture)
    {
        // A reference can outlive its panel, hence the check that it is alive; without a usable
        // panel the static Open takes over.
        if (teamComparePanel is not null && Objects.IsAlive(teamComparePanel))
        {
            teamComparePanel.OpenPanel(opponentId, picture);
        }
        else
        {
            TeamComparePanel.Open(opponentId, picture);
        }
    }

    public static int LeagueToInt(Player.LeagueType league) => Progression.LeagueUpService.LeagueToInt(league);

    public void PlaySound(Button? button)
    {
        // Pressing the same tab again is silent. Old_Button starts as null, so the first press
        // sounds even on the tab that Build selected.
        if (!ReferenceEquals(button, Old_Button))
        {
            SoundManager.Instance.PlaySoundCancel();
        }

        Old_Button = button;
    }

    protected override void Start()
    {
        m_worldButton?.OnClick.RemoveAllListeners();
        m_worldButton?.OnClick.AddListener(OnWorldClicked);
        m_localButton?.OnClick.RemoveAllListeners();
        m_localButton?.OnClick.AddListener(OnLocalClicked);
        m_friendsButton?.OnClick.RemoveAllListeners();
        m_friendsButton?.OnClick.AddListener(OnFriendsClicked);
    }

    protected override void OnEnable()
    {
        if (!Built)
        {
            return;
        }

        // The 3D headquarters behind is not drawn while the list shows.
        SwitchCamerasOff();
        UpdateTimer();
        InvokeRepeating(nameof(UpdateTimer), 1f, 1f);
        // Read at each showing, so a change in developer access takes effect the next time the
        // page opens.
        if (friendlyRaceButton is not null)
        {
            friendlyRaceButton.Interactable = DeveloperAccess.Granted;
        }

        // The loaded rows stay while the page is away; an empty list loads around the player's rank.
        if (ReferenceEquals(m_selectedButton, m_worldButton) && m_rows.Count == 0)
        {
            OnMyRank();
        }
    }

    protected override void OnDisable()
    {
        if (!Built)
        {
            return;
        }

        CancelInvoke(nameof(UpdateTimer));
        // A camera may have been destroyed while the page was up, so only living ones are turned
        // on.
        foreach (var camera in mainCams.Where(Objects.IsAlive))
        {
            camera.Enabled = true;
        }

        mainCams.Clear();
    }

    protected override void Update()
    {
        if (!Built)
        {
            return;
        }

        // Repeated each frame, so a camera that gets enabled while the page shows is switched off
        // and remembered too.
        SwitchCamerasOff();
        if (timeSinceLastScrollManagement < ScrollPause)
        {
            // Rows just added move the list by themselves; only a move after the pause is the player's.
            timeSinceLastScrollManagement += Time.DeltaTime;
            lastScrollPos = m_scrollRect?.VerticalNormalizedPosition ?? lastScrollPos;
            return;
        }

        if (m_scrollRect is not { } scroll)
        {
            return;
        }

        var position = scroll.VerticalNormalizedPosition;
        // Compared exactly, so the smallest move counts, while a list at rest asks for nothing,
        // even at its top.
        if (position != lastScrollPos && m_rows.Count > 0)
        {
            // Viewport height over row height gives the visible rows as a fraction, such as 7.5.
            // Without a viewport it is 0.
            var viewport = scroll.Viewport?.Size.Y ?? 0f;
            ManageScroll(position, viewport / LeaderBoardEntryUIElement.Height);
        }

        lastScrollPos = position;
    }

    private void SwitchCamerasOff()
    {
        foreach (var camera in Objects.FindAll<Camera>())
        {
            if (camera.Enabled)
            {
                camera.Enabled = false;
                mainCams.Add(camera);
            }
        }
    }

    private void Select(Button? tab)
    {
        m_selectedButton = tab;
        TabSelection.Paint(tab, spriteClickedButton, spriteNotClickedButton, (m_worldButtonImage, m_worldButton), (m_localButtonImage, m_localButton), (m_friendsButtonImage, m_friendsButton));
        TabSelection.Show(tab, (m_worldPanel, m_worldButton), (m_localPanel, m_localButton), (m_friendsPanel, m_friendsButton));
    }

    // Every press on the page is at least a thumb high; the heading holds the social and the
    // friendly race buttons one over the other, and the tabs and the list follow under it.
    private const float TouchHeight = 96f;
    /// <summary>
    /// Top margin, social button, gap, friendly race button and bottom margin: 24 + 96 + 12 + 96 +
    /// 24 = 252.
    /// </summary>
    private const float HeadingHeight = 24f + TouchHeight + 12f + TouchHeight + 24f;
    /// <summary>
    /// The tabs start 50 + 252 = 302 below the page top and are 96 high; a gap of 24 puts the list
    /// at 422. The World panel and the empty tabs share this value.
    /// </summary>
    private const float ListTop = 50f + HeadingHeight + TouchHeight + 24f;

    /// <summary>Builds the page's content under <paramref name="page"/>.</summary>
    public static LeaderBoardPanelController Build(RectTransform page)
    {
        ArgumentNullException.ThrowIfNull(page);
        // The component sits on the page's own object, so showing and hiding the page drives its
        // enable and disable hooks.
        var panel = page.SceneObject.AddComponent<LeaderBoardPanelController>();
        var back = UiFactory.Image(page, "Background", Palette.Background);
        back.RectTransform.Stretch(0f, -40f, 0f, -40f);
        var header = UiFactory.Panel(page, "Heading", Palette.Panel);
        header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1066f, HeadingHeight), new Vector2(0.5f, 1f));
        var title = Shell.ShellUi.Text(header, "Title", "Shell.PageSTANDINGS", 52f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, -20f), new Vector2(640f, 80f), new Vector2(0f, 1f));
        var countdown = UiFactory.Label(header, "Season Countdown", string.Empty, 30f, Palette.Cups, TextAlignment.MiddleLeft);
        countdown.Wrap = false;
        countdown.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, -104f), new Vector2(700f, 50f), new Vector2(0f, 1f));
        panel.m_seasonCountDown = countdown;
        var social = Shell.ShellUi.Pill(header, "Social", "Social.Open", Palette.Secondary, 30f);
        social.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-30f, -24f), new Vector2(300f, TouchHeight), new Vector2(1f, 1f));
        social.OnClick.AddListener(() => Shell.UIService.Instance?.ShowSocial());
        var friendly = Shell.ShellUi.Pill(header, "Friendly Race", "Leaderboard.FriendlyRace", Palette.PanelLight, 26f);
        // The social button ends at 24 + 96 = 120; this one starts 12 lower, at 132, and ends 24
        // above the heading's lower edge.
        friendly.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-30f, -36f - TouchHeight), new Vector2(300f, TouchHeight), new Vector2(1f, 1f));
        // A friendly race is a nearby one: the developer's nearby matchmaking screen hosts and joins them.
        friendly.OnClick.AddListener(() => DevTools.DebugNearby.Open());
        panel.friendlyRaceButton = friendly;

        (Button Tab, Image Image) Tab(string name, string key, int index)
        {
            var tab = Shell.ShellUi.Pill(page, name + " Tab", key, Palette.PanelLight, 32f);
            // Indexes 0, 1 and 2 give centres at -350, 0 and 350; tabs 330 wide leave gaps of 20.
            tab.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2((index - 1) * 350f, -50f - HeadingHeight), new Vector2(330f, TouchHeight), new Vector2(0.5f, 1f));
            return (tab, (Image)tab.TargetGraphic!);
        }

        (panel.m_worldButton, panel.m_worldButtonImage) = Tab("World", "Leaderboard.World", 0);
        (panel.m_localButton, panel.m_localButtonImage) = Tab("Local", "Leaderboard.Local", 1);
        (panel.m_friendsButton, panel.m_friendsButtonImage) = Tab("Friends", "Leaderboard.Friends", 2);

        var scroll = UiFactory.ScrollView(page, "World Panel", Palette.Panel, 10f);
        scroll.GetComponent<RectTransform>()!.Stretch(30f, 20f, 30f, ListTop);
        panel.m_scrollRect = scroll;
        panel.m_worldContent = scroll.Content;
        panel.m_worldPanel = scroll.SceneObject;
        // The template hangs under the page and not under the scroll content, so it takes no place
        // among the rows.
        var template = LeaderBoardEntryUIElement.Build(page, "Leaderboard Row");
        template.SceneObject.SetActive(false);
        panel.m_leaderboardTemplate = template;
        panel.m_localPanel = EmptyTab(page, "Local Panel");
        panel.m_friendsPanel = EmptyTab(page, "Friends Panel");
        // Select passes on the tabs, their images and the panels, so it comes after they are all
        // assigned; Built follows last and lets the hooks work.
        panel.Select(panel.m_worldButton);
        panel.Built = true;
        return panel;
    }

    private static SceneObject EmptyTab(RectTransform page, string name)
    {
        var empty = UiFactory.Panel(page, name, Palette.Panel);
        // The same frame as the World panel, so switching tabs exchanges the content in place. It
        // stays inactive until Select shows it.
        empty.RectTransform.Stretch(30f, 20f, 30f, ListTop);
        var text = Shell.ShellUi.Text(empty, "Empty", "Leaderboard.Empty", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        text.RectTransform.Stretch(40f, 0f, 40f, 0f);
        empty.SceneObject.SetActive(false);
        return empty.SceneObject;
    }
}
