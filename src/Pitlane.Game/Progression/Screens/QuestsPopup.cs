/*
 * Builds and drives the challenges popup. Build lays out a fixed set of rows, the timers, the
 * points gauge and the hidden reroll offer once; Refresh then fills them from QuestsService on
 * opening and whenever the service raises Changed. Claims, rerolls and booster collection are
 * handed to the service, which reads the backend's reply and so brings about the next Refresh.
 * OnEnable and OnDisable pair the subscription with the cameras switched off behind the popup.
 * Rows 0 to 2 are the daily slots and 3 to 4 the weekly ones, an order that Build and Refresh must
 * share.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Screens;

/// <summary>
/// The challenges: three daily and two weekly quests with their progress, rewards, claim and
/// reroll buttons, the countdowns to the next daily and weekly 05:00 UTC, and the quest-point
/// gauge towards the next booster.
/// </summary>
public sealed class QuestsPopup : PopupInfo
{
    public const string TemplateName = "Quests";

    /// <summary>
    /// The step from one row to the next; the panel itself is 16 shorter, which leaves the gap
    /// between rows.
    /// </summary>
    private const float RowHeight = 196f;

    /// <summary>
    /// The widgets of one slot, made once and reused for whichever quest Draw puts in it. Quest is
    /// null while the slot has nothing to show.
    /// </summary>
    private sealed class Row
    {
        public required Image Back;
        public required Label Title;
        public required HQGauge Gauge;
        public required Label Reward;
        public required Button Claim;
        public required Label ClaimText;
        public required Button Reroll;
        public Quest? Quest;
    }

    private readonly List<Row> m_rows = [];
    private Label? m_dailyTimer;
    private Label? m_weeklyTimer;
    private HQGauge? m_points;
    private Label? m_booster;
    private Button? m_collect;
    private RectTransform? m_rerollPanel;
    private Label? m_rerollText;
    /// <summary>
    /// The quest and price of the offer on screen, fixed by OpenReroll and used by ConfirmReroll,
    /// so the balance is checked against the same price the player was shown.
    /// </summary>
    private Quest? m_rerollQuest;
    private int m_rerollPrice;
    private float m_clock;
    private float m_flare;

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = holder.SceneObject.AddComponent<QuestsPopup>();
        ScreenFrame.Heading(popup, holder, "Quests.Title");

        var points = ShellUi.Panel(holder, "Quest Points", Palette.PanelLight);
        points.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(980f, 150f), new Vector2(0.5f, 1f));
        popup.m_booster = UiFactory.Label(points, "Booster", string.Empty, 32f, Palette.Text, TextAlignment.MiddleLeft);
        popup.m_booster.RectTransform.Place(ShellUi.TopLeft, new Vector2(30f, -12f), new Vector2(620f, 56f));
        popup.m_points = ShellUi.Gauge(points, "Gauge", new Vector2(30f, -78f), new Vector2(620f, 52f), Palette.Warning);
        popup.m_collect = ShellUi.Pill(points, "Collect", "Quests.Collect", Palette.Success, 34f);
        popup.m_collect.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(270f, 104f), new Vector2(1f, 0.5f));
        // Refresh sets whether this button can be pressed, from the points and the booster's need;
        // the handler only passes the request on.
        popup.m_collect.OnClick.AddListener(() => QuestsService.Instance.CollectBooster());

        // The running top edge of the layout, moved down by Section and BuildRow through ref. The
        // points panel ends at -290, so the list starts 22 below it; a heading takes 76 and a row
        // 196, which brings the weekly heading to -992 and the end of the last row to -1460.
        var y = -312f;
        popup.m_dailyTimer = popup.Section(holder, "Daily", "Quests.Daily", ref y);
        for (var i = 0; i < 3; i++)
        {
            popup.m_rows.Add(popup.BuildRow(holder, "Daily " + i, ref y, daily: true));
        }

        y -= 16f;
        popup.m_weeklyTimer = popup.Section(holder, "Weekly", "Quests.Weekly", ref y);
        for (var i = 0; i < 2; i++)
        {
            popup.m_rows.Add(popup.BuildRow(holder, "Weekly " + i, ref y, daily: false));
        }

        ScreenFrame.BackToHq(popup, holder);
        popup.BuildRerollPanel(holder);
        return popup;
    }

    /// <summary>
    /// Adds a heading with its countdown and moves y past both. Only the timer is returned, since
    /// the heading's text is set from its key and UpdateTimers needs just the countdown.
    /// </summary>
    private Label Section(RectTransform holder, string name, string key, ref float y)
    {
        var heading = ShellUi.Text(holder, name, key, 40f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        heading.RectTransform.Place(ShellUi.TopLeft, new Vector2(48f, y), new Vector2(460f, 64f));
        var timer = UiFactory.Label(holder, name + " Timer", string.Empty, 32f, Palette.TextMuted, TextAlignment.MiddleRight);
        timer.Wrap = false;
        timer.RectTransform.Place(ShellUi.TopRight, new Vector2(-48f, y), new Vector2(520f, 64f), new Vector2(1f, 1f));
        y -= 76f;
        return timer;
    }

    private Row BuildRow(RectTransform holder, string name, ref float y, bool daily)
    {
        var back = ShellUi.Panel(holder, name, Palette.Panel);
        back.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(980f, RowHeight - 16f), new Vector2(0.5f, 1f));
        var title = UiFactory.Label(back, "Title", string.Empty, 34f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.Wrap = false;
        title.BestFit = true;
        title.MinSize = 22f;
        title.MaxSize = 34f;
        title.RectTransform.Place(ShellUi.TopLeft, new Vector2(28f, -14f), new Vector2(620f, 52f));
        var gauge = ShellUi.Gauge(back, "Progress", new Vector2(28f, -76f), new Vector2(420f, 48f), Palette.Secondary);
        var reward = UiFactory.Label(back, "Reward", string.Empty, 30f, Palette.Text, TextAlignment.MiddleLeft);
        // The room between the gauge and the claim button; a booster's name may run longer, so it shrinks to it.
        reward.Wrap = false;
        reward.BestFit = true;
        reward.MinSize = 20f;
        reward.MaxSize = 30f;
        // Spans 464 to 710: the gauge ends at 448 and the claim button begins at 980 - 24 - 230 =
        // 726, which leaves 16 on either side. Widening any of the three means moving the others.
        reward.RectTransform.Place(ShellUi.TopLeft, new Vector2(464f, -74f), new Vector2(246f, 52f));
        var claim = ShellUi.Pill(back, "Claim", "Quests.Claim", Palette.Success, 32f);
        claim.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(230f, 100f), new Vector2(1f, 0.5f));
        var claimText = claim.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        var reroll = ShellUi.Round(back, "Reroll", "Text/CHRONO", Palette.PanelLight, 76f);
        reroll.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, new Vector2(-270f, -8f), new Vector2(64f, 64f), new Vector2(1f, 1f));
        // Only the starting state; Draw decides again from the quest the row is given.
        reroll.SceneObject.SetActive(daily);
        var row = new Row { Back = back, Title = title, Gauge = gauge, Reward = reward, Claim = claim, ClaimText = claimText, Reroll = reroll };
        // Both handlers read row.Quest at the moment of the click, because Draw changes the quest
        // of a row after the buttons are wired. A claim goes out only if that quest is still
        // finished and unclaimed.
        claim.OnClick.AddListener(() =>
        {
            if (row.Quest is { IsCollectable: true } quest)
            {
                SoundConfirm();
                QuestsService.Instance.ClaimQuestReward(quest);
            }
        });
        reroll.OnClick.AddListener(() => OpenReroll(row.Quest));
        y -= RowHeight;
        return row;
    }

    private void BuildRerollPanel(RectTransform holder)
    {
        var (mask, panel) = ScreenFrame.OfferPanel(holder, "Reroll Mask", "Reroll", "Quests.RerollTitle", new Vector2(860f, 520f));
        m_rerollText = UiFactory.Label(panel, "Text", string.Empty, 34f, Palette.Text, TextAlignment.MiddleCenter);
        m_rerollText.RectTransform.Place(ShellUi.Centre, new Vector2(0f, 40f), new Vector2(760f, 150f));
        var cancel = ShellUi.Pill(panel, "Cancel", "Generic.Cancel", Palette.Secondary, 34f);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-200f, 40f), new Vector2(340f, 110f), new Vector2(0.5f, 0f));
        cancel.OnClick.AddListener(() => mask.SceneObject.SetActive(false));
        var confirm = ShellUi.Pill(panel, "Confirm", "Quests.Reroll", Palette.Success, 34f);
        confirm.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(200f, 40f), new Vector2(340f, 110f), new Vector2(0.5f, 0f));
        confirm.OnClick.AddListener(ConfirmReroll);
        // The mask is kept, not the panel, because the whole offer is shown and hidden through it.
        m_rerollPanel = mask.RectTransform;
        mask.SceneObject.SetActive(false);
    }

    /// <summary>The reroll offer with today's price; the quest itself is untouched until the backend answers.</summary>
    public void OpenReroll(Quest? quest)
    {
        // An empty slot passes null here, and a quest whose reward has been claimed can no longer
        // be swapped.
        if (quest is null || quest.IsRewardClaimed || m_rerollPanel is null)
        {
            return;
        }

        m_rerollQuest = quest;
        // With no user the date falls back to MinValue, which makes the reroll free. Otherwise, a
        // free reroll taken on Monday at 10:00 UTC gives a price of 15 on Tuesday at noon and 0 on
        // Wednesday at noon.
        m_rerollPrice = QuestsService.RerollPrice(UserService.Instance.User?.lastFreeChallenge ?? DateTime.MinValue, TimeService.Instance.GetTime());
        m_rerollText!.Text = m_rerollPrice == 0
            ? Localiser.Current.Get("Quests.RerollFree")
            : Localiser.Current.Get("Quests.RerollPrice", TopPanelController.Money(m_rerollPrice, "CREDITS"));
        m_rerollPanel.SceneObject.SetActive(true);
    }

    /// <summary>The balance is read when the player confirms; the backend takes the price only when the swap succeeds.</summary>
    private void ConfirmReroll()
    {
        // Closed before the checks, so the offer is gone whichever way the method ends, also when
        // the popup about missing credits opens.
        m_rerollPanel?.SceneObject.SetActive(false);
        if (m_rerollQuest is not { } quest)
        {
            return;
        }

        var credits = EconomyService.Instance.GetCurrency(EconomyService.Hard);
        // With 9 credits and a price of 15 the popup is told that 6 are missing. A price of 0
        // passes with an empty balance.
        if (credits < m_rerollPrice)
        {
            ShellPopups.NotEnough(EconomyService.Hard, m_rerollPrice - credits);
            return;
        }

        // No callback is given: a successful swap reaches the rows through Changed, and on an
        // error the service reports it and leaves the quests as they were.
        QuestsService.Instance.RerollQuest(quest);
    }

    /// <summary>
    /// The cameras this popup switched off itself. Only these are switched on again, so one that
    /// was already off before the popup opened stays off.
    /// </summary>
    private readonly List<Camera> m_camerasOff = [];

    protected override void OnEnable()
    {
        // Removing first keeps a repeated enable from subscribing twice. The subscription comes
        // before Load so that the reply's Changed is heard; until then Refresh shows the quests
        // the service already holds.
        QuestsService.Instance.Changed -= Refresh;
        QuestsService.Instance.Changed += Refresh;
        QuestsService.Instance.Load();
        Refresh();
        UpdateTimers();
        // Nothing is drawn behind the screen while it covers the headquarters.
        m_camerasOff.Clear();
        Camera.GetAllEnabled(m_camerasOff);
        foreach (var camera in m_camerasOff)
        {
            camera.Enabled = false;
        }
        Tracks.ProgressionManager.Instance?.ActivateMainViewsCamera(false);
    }

    protected override void OnDisable()
    {
        // The service outlives scene changes, so a subscription left behind would keep this popup
        // referenced and go on calling Refresh on it.
        QuestsService.Instance.Changed -= Refresh;
        Tracks.ProgressionManager.Instance?.ActivateMainViewsCamera(true);
        foreach (var camera in m_camerasOff)
        {
            // A camera may have been destroyed while the popup covered it, and a destroyed one
            // must not be touched.
            if (Objects.IsAlive(camera))
            {
                camera.Enabled = true;
            }
        }
        m_camerasOff.Clear();
    }

    protected override void Update()
    {
        m_clock += Time.DeltaTime;
        // The countdown texts are rebuilt about once a second rather than every frame; OnEnable
        // writes them at once so that they do not start empty.
        if (m_clock >= 1f)
        {
            m_clock = 0f;
            UpdateTimers();
        }

        // Finished quests' claim buttons pulse so the eye goes to them.
        m_flare += Time.DeltaTime;
        var pulse = 1f + 0.06f * MathF.Sin(m_flare * 5f);
        foreach (var row in m_rows)
        {
            // The scale swings between 0.94 and 1.06. The other rows are set back to one in the
            // same pass, so a button does not stay enlarged after its quest is claimed.
            row.Claim.Transform.LocalScale = row.Quest is { IsCollectable: true } ? new Vector3(pulse, pulse, 1f) : Vector3.One;
        }
    }

    private void UpdateTimers()
    {
        // Both countdowns are taken from one reading of the clock. On Monday at 04:00 UTC they
        // both run to 05:00 that day; at 06:00 the daily one runs to Tuesday and the weekly one to
        // the next Monday.
        var now = TimeService.Instance.GetTime();
        if (m_dailyTimer is { } daily)
        {
            daily.Text = ScreenFrame.Countdown("Quests.EndsIn", GameResets.NextDaily(now));
        }

        if (m_weeklyTimer is { } weekly)
        {
            weekly.Text = ScreenFrame.Countdown("Quests.EndsIn", GameResets.NextWeekly(now));
        }
    }

    public void Refresh()
    {
        var service = QuestsService.Instance;
        var dailies = service.DailyQuests.Take(3).ToList();
        var weeklies = service.WeeklyQuests.Take(2).ToList();
        for (var i = 0; i < m_rows.Count; i++)
        {
            // Slots beyond the quests received get null, which hides the row. With one weekly
            // quest, row 3 takes weeklies[0] and row 4 gets null; after a daily reset the
            // service's list is empty and all rows vanish until the new quests arrive.
            var quest = i < 3 ? (i < dailies.Count ? dailies[i] : null) : (i - 3 < weeklies.Count ? weeklies[i - 3] : null);
            Draw(m_rows[i], quest);
        }

        // Before the reward cycle arrives this is an empty name and a need of 0, which leaves the
        // label blank, the gauge without a range and the collect button off.
        var (booster, need) = service.NextBooster();
        var points = UserService.Instance.User?.questPoints ?? 0;
        if (m_booster is { } label)
        {
            label.Text = booster.Length == 0 ? string.Empty : Localiser.Current.Get("Quests.NextBooster", Localiser.Current.Get("Booster." + booster));
        }

        if (m_points is { } gauge)
        {
            gauge.Unit = " / " + Localiser.Current.FormatNumber(need);
            gauge.SetValue(points, need > 0 ? [0, need] : []);
        }

        if (m_collect is { } collect)
        {
            // The test for a need above 0 matters: without it, 0 points against a need of 0 would
            // enable the button before the cycle has loaded.
            collect.Interactable = need > 0 && points >= need;
            // Out of reach it is grey like a running challenge's claim, never the dark green of CLAIMED.
            if (collect.TargetGraphic is { } pill)
            {
                pill.Color = collect.Interactable ? Palette.Success : Palette.Disabled;
            }

            if (collect.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } text)
            {
                text.Color = collect.Interactable ? Color.White : Palette.TextMuted;
            }
        }

        // A fixture may open the reroll offer of one daily row for its picture.
        if (!m_fixtureRerolled && DevTools.FixtureScene.GetInt("reroll") is int slot && slot >= 0 && slot < 3 && m_rows[slot].Quest is { } offered)
        {
            m_fixtureRerolled = true;
            OpenReroll(offered);
        }
    }

    /// <summary>
    /// Refresh runs on every Changed, so without this flag the fixture's offer would open again
    /// after each reply, even once cancelled.
    /// </summary>
    private bool m_fixtureRerolled;

    private static void Draw(Row row, Quest? quest)
    {
        // Set before the null check, so that an emptied row also drops its old quest and neither
        // the click handlers nor the pulse in Update act on it.
        row.Quest = quest;
        row.Back.SceneObject.SetActive(quest is not null);
        if (quest is null)
        {
            return;
        }

        // The quest's name is used as a localisation key, with the objective count as the figure
        // filled into the text.
        row.Title.Text = Localiser.Current.Get(quest.Name, Localiser.Current.FormatNumber(quest.ObjectiveCount));
        row.Gauge.Unit = "/" + Localiser.Current.FormatNumber(quest.ObjectiveCount);
        // Progress past the goal is cut to it, so 7 of 5 shows as 5/5. The upper end is held at 1
        // or more, because the count can be 0, or the -1 Quest.Read gives when the record has
        // none.
        row.Gauge.SetValue(Math.Min(quest.Progress, quest.ObjectiveCount), [0, Math.Max(1, quest.ObjectiveCount)]);
        row.Reward.Text = RewardText(quest.Reward, quest.RewardID, quest.RewardCount);
        row.Claim.Interactable = quest.IsCollectable;
        row.ClaimText.Text = Localiser.Current.GetUpper(quest.IsRewardClaimed ? "Quests.Claimed" : "Quests.Claim");
        // A challenge still running shows its claim button grey, so it never looks like the claimed one.
        var running = !quest.IsCollectable && !quest.IsRewardClaimed;
        if (row.Claim.TargetGraphic is { } pill)
        {
            pill.Color = running ? Palette.Disabled : Palette.Success;
        }

        row.ClaimText.Color = running ? Palette.TextMuted : Color.White;
        // A daily quest that is finished but not yet claimed can still be swapped; weekly ones get
        // no reroll button.
        row.Reroll.SceneObject.SetActive(quest.IsDailyQuest && !quest.IsRewardClaimed);
        row.Back.Color = quest.IsRewardClaimed ? Palette.Panel.WithAlpha(0.55f) : quest.IsCollectable ? ReadyRow : Palette.Panel;
    }

    // A challenge ready to claim: a green-tinted row, unlike either frame the popup host draws (Panel
    // or PanelLight), in which a PanelLight row vanished.
    private static readonly Color ReadyRow = Color.Lerp(Palette.PanelLight, Palette.Success, 0.22f);

    /// <summary>A reward as the rows show it: an amount with its currency, a booster's name or a card count.</summary>
    public static string RewardText(string reward, string rewardId, int count) => reward switch
    {
        "CASH" => TopPanelController.Money(count, "CASH"),
        "CREDITS" => TopPanelController.Money(count, "CREDITS"),
        "BOOSTER" => "x" + count.ToString(Localiser.Current.Culture) + " " + Localiser.Current.Get("Booster." + (rewardId == "DEFAULT" ? "DEFAULT" : rewardId)),
        "CARD" or "ITEM" => "<sprite name=\"CARDCOUNT\"> " + count.ToString(Localiser.Current.Culture),
        _ => string.Empty,
    };
}
