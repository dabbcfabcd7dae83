using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Progression.Tracks.Screens;

/// <summary>The cards of every reached milestone that opens bundles, shown at the foot of the league track.</summary>
public static class LeagueProgressionCollection
{
    private static Dictionary<string, List<Item>> s_byMilestone => TrackData.Instance.Collection;

    /// <summary>Adds a milestone's cards once, however often its row is built.</summary>
    public static void AddToList(string milestoneId, IEnumerable<Item> cards) => s_byMilestone.TryAdd(milestoneId, cards.ToList());

    public static List<Item> ItemsInCollection() => s_byMilestone.Values.SelectMany(c => c).OrderByDescending(c => c.cardRarity).ThenBy(c => c.id).ToList();
}

/// <summary>
/// A track of milestones: the newest at the top, the player's marker on the stretch they stand
/// on, arrows back to it when it is off screen, the claims, and a way back to the headquarters.
/// Rows are added over frames and as the list is scrolled up.
/// </summary>
public class TrackPanel : PopupInfo
{
    public bool League;
    public ScrollRect? scroll;
    public RectTransform? m_parent;
    public Label? playerPositionIndicator;
    public Button? m_goToPlayerTop;
    public Button? m_goToPlayerBot;
    public Label? seasonTimer;

    /// <summary>The league track's summary of the player's own league and division.</summary>
    public LeagueStarsRecap? recap;
    public Label? loading;
    public readonly List<MilestoneUiElement> m_uiMilestones = [];
    public int topMilestoneIndex = -1;
    public bool initFinished;
    private List<(Milestone Milestone, int Previous, EElementType Type)> m_entries = [];
    private int m_next;
    private bool m_scrolling;
    private int m_placedFrames;
    private float m_lastPosition = -1f;
    private float m_lastContentHeight = -1f;

    private List<(Milestone Milestone, int Previous, EElementType Type)> Entries() => League
        ? LeagueProgressionController.Elements().ToList()
        : LevelProgressionController.GetMilestones().Select((m, i) => (m, i == 0 ? -1 : LevelProgressionController.GetMilestones()[i - 1].pointsValue, EElementType.levelStep)).ToList();

    public int PlayerPoints() => League ? LeagueProgressionController.PlayerPoints() : LevelProgressionController.PlayerPoints();

    private bool MilestonesHere => League ? LeagueProgressionController.Loaded : LevelProgressionController.GetMilestones().Count > 0;

    protected override void OnEnable()
    {
        m_scrolling = false;
        m_placedFrames = 0;
        SetOpen(true);
        RefreshRows();
        if (recap is { } own)
        {
            own.SetDivision(LeagueUpService.Instance.PlayerLeague, LeagueUpService.Instance.Division);
        }
    }

    protected override void OnDisable()
    {
        SetOpen(false);
        ProgressionManager.Instance?.PanelHidden();
    }

    // However the panel was opened, an open track takes no request for itself and queues no level-up over itself.
    private void SetOpen(bool open)
    {
        if (League)
        {
            LeagueProgressionController.IsOpen = open;
        }
        else
        {
            LevelProgressionController.IsOpen = open;
        }
    }

    protected override void Update()
    {
        loading?.SceneObject.SetActive(!MilestonesHere);
        if (seasonTimer is { } timer)
        {
            timer.Text = Localiser.Current.Get("RacePass.SeasonEndsIn", TimeService.Instance.GetTimerString(TimeService.Instance.SeasonEnd));
        }

        if (!MilestonesHere)
        {
            return;
        }

        if (m_entries.Count == 0)
        {
            m_entries = Entries();
        }

        // Built a few rows a frame: the first five, then up to the first one above the player, and
        // on until the rows fill the view: a list shorter than its view has nothing to scroll, so
        // it never reaches the rows added as it scrolls, and leaves an empty band under its last row.
        var points = PlayerPoints();
        bool Enough() => m_next >= 5 && m_entries[m_next].Previous > points && FillsView();
        for (var built = 0; built < 3 && m_next < m_entries.Count; built++)
        {
            if (Enough() && !ScrolledHigh())
            {
                break;
            }

            InitializeMilestone(m_entries[m_next++], points);
        }

        if (!initFinished && (m_next >= m_entries.Count || Enough()))
        {
            initFinished = true;
            if (League)
            {
                LeagueProgressionController.CheckNewMilestone();
            }
            else
            {
                LevelProgressionController.CheckNewMilestone();
            }
        }

        // Placed again over a few frames: the list's layout settles after its rows are built.
        if (initFinished && m_placedFrames < 4)
        {
            m_placedFrames++;
            PlacePlayerIndicator();
        }

        UpdateArrows();
        if (m_scrolling)
        {
            ScrollStep();
        }
    }

    /// <summary>The list moved this frame and stands near its top: time for the next row.</summary>
    private bool ScrolledHigh()
    {
        if (m_placedFrames <= 3 || scroll is not { } s)
        {
            return false;
        }

        // A row added at the top moves the list's position too: only a move of a list that kept its
        // height is a scroll, else each new row would call the next one, all the way up the track.
        var height = m_parent?.Rect.Height ?? 0f;
        var grew = Math.Abs(height - m_lastContentHeight) > 0.01f;
        m_lastContentHeight = height;
        var moved = !grew && Math.Abs(s.VerticalNormalizedPosition - m_lastPosition) > 0.0001f;
        m_lastPosition = s.VerticalNormalizedPosition;
        return moved && s.VerticalNormalizedPosition > (League ? 0.85f : 0.65f);
    }

    private void InitializeMilestone((Milestone Milestone, int Previous, EElementType Type) entry, int points)
    {
        var height = entry.Type switch
        {
            EElementType.levelStep => 300f,
            EElementType.LeagueStep => 300f,
            EElementType.LeagueDivisionClosed => 240f,
            _ => 420f,
        };
        var element = MilestoneUiElement.Build(m_parent!, entry.Milestone, entry.Type, height, League ? Palette.Cups : Palette.Experience);
        element.SceneObject.Transform.SetAsFirstSibling();
        element.SetMilestone(entry.Milestone, entry.Previous, points);
        if (entry.Type == EElementType.LeagueDivision && element.subtitle is null)
        {
            SetDivision(element, entry.Milestone);
        }

        m_uiMilestones.Add(element);
        topMilestoneIndex = m_uiMilestones.Count - 1;
    }

    /// <summary>
    /// Shown again, the rows built at an earlier showing take the points of now: a milestone
    /// reached since offers its claim, and the marker moves to where the player stands.
    /// </summary>
    private void RefreshRows()
    {
        var points = PlayerPoints();
        foreach (var row in m_uiMilestones)
        {
            if (row.milestone is not { } m || !Objects.IsAlive(row))
            {
                continue;
            }

            row.SetMilestone(m, row.m_previousMilestonePointsValue, points);
            if (row.elementType == EElementType.LeagueDivision && row.subtitle is null)
            {
                SetDivision(row, m);
            }
        }
    }

    /// <summary>A division's win and lose cups per race, read at the division's own place among the cut-offs.</summary>
    private static void SetDivision(MilestoneUiElement element, Milestone m)
    {
        var activities = Race.Selection.ActivitiesService.Instance;
        var g = LeagueUpService.Instance.GlobalDivision(m.pointsValue);
        int? Cups(IReadOnlyList<int> table) => table.Count == 0 ? null : table[Math.Clamp(g, 0, table.Count - 1)];
        // One short line for both figures: the row's reward text is narrow, and French ran onto a second line.
        var line = Cups(activities.CupsWinPerDivision) is { } win && Cups(activities.CupsLosePerDivision) is { } lose
            ? Localiser.Current.Get("Progression.DivisionCups", win, lose)
            : string.Empty;
        if (element.rewards is { } rewards)
        {
            rewards.Text = line + (rewards.Text.Length > 0 ? "\n" + rewards.Text : string.Empty);
        }
    }

    /// <summary>The marker on the row whose stretch holds the player's points; the list centred on it.</summary>
    public void PlacePlayerIndicator()
    {
        if (playerPositionIndicator is not { } marker)
        {
            return;
        }

        var points = PlayerPoints();
        marker.Text = Localiser.Current.FormatNumber(points);
        var holder = m_uiMilestones.LastOrDefault(e => e.MarkerAt is not null);
        marker.SceneObject.SetActive(holder?.gaugeRect is not null);
        if (holder?.gaugeRect is not { } gauge)
        {
            return;
        }

        var back = marker.RectTransform.ParentRect!;
        back.SceneObject.Transform.SetParent(gauge.Transform, false);
        var width = Math.Clamp(marker.Layout().PreferredSize.X + (2f * MarkerPadding), MarkerSize.Y, MarkerSize.X);
        var middle = gauge.AnchoredPosition.X + (gauge.Size.X * 0.5f);
        back.Place(new Vector2(0.5f, MarkerInRow(holder.MarkerAt!.Value, gauge.Size.Y)), new Vector2(MarkerMiddle(middle, width) - middle, 0f), new Vector2(width, MarkerSize.Y), new Vector2(0.5f, 0.5f));
        TeleportToPlayer();
    }

    /// <summary>The player's marker at its widest, in the list's units: it is as wide as its number needs.</summary>
    public static readonly Vector2 MarkerSize = new(150f, 64f);

    /// <summary>
    /// Where on its row's gauge (0 its foot, 1 its top) the marker stands: at the player's points,
    /// moved just enough to stay whole inside the row, since the rows drawn after it would cover
    /// a marker reaching into them. The gauge reaches <see cref="GaugeDrop"/> below its row.
    /// </summary>
    public static float MarkerInRow(float at, float gaugeHeight)
    {
        var half = MarkerSize.Y * 0.5f;
        if (gaugeHeight <= MarkerSize.Y + GaugeDrop)
        {
            return at;
        }

        return Math.Clamp(at, (half + GaugeDrop) / gaugeHeight, (gaugeHeight - half) / gaugeHeight);
    }

    /// <summary>
    /// Where across its row the marker's middle stands: on its gauge when it fits there, else moved
    /// just enough to keep clear of the row's texts on its right and whole inside the row's left
    /// edge, where the list's clip would cut it off; a marker too wide for both keeps the edge.
    /// </summary>
    public static float MarkerMiddle(float gaugeMiddle, float width) =>
        Math.Max(MarkerEdge + (width * 0.5f), Math.Min(gaugeMiddle, MilestoneUiElement.TextLeft - (width * 0.5f)));

    /// <summary>The room the marker leaves each side of its number.</summary>
    public const float MarkerPadding = 10f;

    /// <summary>The least room between the marker and its row's left edge.</summary>
    public const float MarkerEdge = 8f;

    /// <summary>How far a row's gauge reaches below the row.</summary>
    public const float GaugeDrop = 6f;

    /// <summary>Moves the list so the marker sits in the middle of the view, as far as the list's ends allow.</summary>
    public void TeleportToPlayer()
    {
        if (PlayerPosition() is { } target && scroll is { } s)
        {
            s.VerticalNormalizedPosition = target;
        }
    }

    /// <summary>The list position that centres the marker; null while it stands on no row.</summary>
    public float? PlayerPosition() =>
        m_uiMilestones.LastOrDefault(e => e.MarkerAt is not null) is { } holder ? PositionOf(holder, holder.MarkerAt!.Value) : null;

    /// <summary>
    /// The list position that brings a point of a row (0 its bottom, 1 its top) to the middle of
    /// the view, read off the rows' heights rather than the screen, so it holds before the first draw.
    /// </summary>
    public float PositionOf(MilestoneUiElement element, float fraction)
    {
        if (scroll?.Viewport is not { } view || m_parent is not { } content)
        {
            return 1f;
        }

        var fromTop = 0f;
        var total = 0f;
        foreach (var (row, height) in Rows(content))
        {
            if (ReferenceEquals(row, element.SceneObject))
            {
                fromTop = total + (1f - fraction) * height;
            }

            total += height;
        }

        var range = total - view.Rect.Height;
        return range <= 0f ? 1f : Math.Clamp(1f - (fromTop - view.Rect.Height / 2f) / range, 0f, 1f);
    }

    /// <summary>The rows built so far reach past the view's height, read off their heights as <see cref="PositionOf"/> does.</summary>
    private bool FillsView() =>
        scroll?.Viewport is not { } view || m_parent is not { } content || Rows(content).Sum(r => r.Height) > view.Rect.Height;

    /// <summary>The list's shown rows, top first, with the height the layout gives each.</summary>
    private static IEnumerable<(SceneObject Row, float Height)> Rows(RectTransform content)
    {
        for (var i = 0; i < content.Transform.ChildCount; i++)
        {
            var row = content.Transform.GetChild(i).SceneObject;
            if (row.ActiveSelf && row.GetComponent<LayoutElement>() is { } layout)
            {
                yield return (row, layout.PreferredHeight);
            }
        }
    }

    public void GoToPlayer() => m_scrolling = true;

    /// <summary>One frame of the glide to the marker; it ends on the marker (or the list's end that stops it) and at a touch.</summary>
    private void ScrollStep()
    {
        if (scroll is not { } s || s.IsDragging || PlayerPosition() is not { } target)
        {
            m_scrolling = false;
            return;
        }

        var gap = target - s.VerticalNormalizedPosition;
        var step = Math.Max(Math.Abs(gap) * 6f, 0.5f) * Time.UnscaledDeltaTime;
        if (Math.Abs(gap) <= step)
        {
            s.VerticalNormalizedPosition = target;
            m_scrolling = false;
            return;
        }

        s.VerticalNormalizedPosition += Math.Sign(gap) * step;
    }

    private void UpdateArrows()
    {
        if (scroll?.Viewport is not { } view || playerPositionIndicator is not { } marker)
        {
            return;
        }

        var shown = marker.SceneObject.ActiveInHierarchy;
        var y = marker.RectTransform.ScreenRect.Center.Y;
        m_goToPlayerBot?.SceneObject.SetActive(shown && y > view.ScreenRect.YMax);
        m_goToPlayerTop?.SceneObject.SetActive(shown && y < view.ScreenRect.YMin);
    }

    public static TrackPanel Build(RectTransform holder, bool league)
    {
        var panel = holder.SceneObject.AddComponent<TrackPanel>();
        panel.League = league;
        if (league)
        {
            // The component woke before it knew its track: the flag it set belongs to the league track.
            LevelProgressionController.IsOpen = false;
            panel.SetOpen(true);
        }
        panel.FrameSize = new Vector2(1060f, 2000f);
        panel.CanClose = false;
        var title = ShellUi.Text(holder, "Title", league ? "Progression.LeagueProgressionTitle" : "Progression.LevelProgressionTitle", 56f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(860f, 84f), new Vector2(0.5f, 1f));
        panel.Title = title;
        var top = 136f;
        if (league)
        {
            panel.seasonTimer = UiFactory.Label(holder, "Season", string.Empty, 32f, Palette.TextMuted, TextAlignment.MiddleCenter);
            panel.seasonTimer.Wrap = false;
            panel.seasonTimer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(900f, 56f), new Vector2(0.5f, 1f));
            panel.recap = LeagueStarsRecap.Build(holder, "League Recap");
            panel.recap.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -184f), new Vector2(980f, 112f), new Vector2(0.5f, 1f));
            top = 310f;
        }

        var list = UiFactory.ScrollView(holder, "Milestones", Palette.Background, spacing: 0f);
        list.GetComponent<RectTransform>()!.Stretch(30f, 170f, 30f, top);
        panel.scroll = list;
        panel.m_parent = list.Content;

        var markerBack = UiFactory.Image(holder, "Player Marker", Palette.Warning, "UI/Pill", ImageType.Sliced);
        markerBack.RaycastTarget = false;
        panel.playerPositionIndicator = UiFactory.Label(markerBack, "Points", string.Empty, 24f, Palette.TextDark, TextAlignment.MiddleCenter);
        panel.playerPositionIndicator.Bold = true;
        panel.playerPositionIndicator.Wrap = false;
        panel.playerPositionIndicator.RectTransform.Stretch();
        panel.playerPositionIndicator.SceneObject.SetActive(false);

        panel.m_goToPlayerTop = Arrow(holder, "To Player Up", new Vector2(0.5f, 1f), new Vector2(0f, -top - 20f), panel);
        panel.m_goToPlayerBot = Arrow(holder, "To Player Down", new Vector2(0.5f, 0f), new Vector2(0f, 190f), panel);
        panel.loading = ShellUi.Text(holder, "Loading", "Progression.Loading", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        panel.loading.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(900f, 60f));

        var back = ShellUi.Pill(holder, "Back", "Shell.BackToHq", Palette.Secondary, 36f);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 112f), new Vector2(0.5f, 0f));
        back.OnClick.AddListener(panel.SoundCancel);
        back.OnClick.AddListener(ProgressionManager.CloseAllPanels);
        panel.ConfirmButton = back;
        return panel;
    }

    private static Button Arrow(RectTransform holder, string name, Vector2 anchor, Vector2 position, TrackPanel panel)
    {
        var arrow = ShellUi.Pill(holder, name, "Progression.ToPlayer", Palette.Warning, 28f);
        arrow.GetComponent<RectTransform>()!.Place(anchor, position, new Vector2(300f, 80f), anchor);
        arrow.OnClick.AddListener(panel.GoToPlayer);
        arrow.SceneObject.SetActive(false);
        return arrow;
    }
}

/// <summary>The level track: one row per level, opened from the top bar's level gauge.</summary>
public static class LevelTrackPopup
{
    public const string TemplateName = "LevelTrack";

    public static PopupInfo Build(RectTransform holder) => TrackPanel.Build(holder, league: false);
}

/// <summary>The league track: the player's league in full, the others closed, opened from the league gauge.</summary>
public static class LeagueTrackPopup
{
    public const string TemplateName = "LeagueTrack";

    public static PopupInfo Build(RectTransform holder) => TrackPanel.Build(holder, league: true);
}
