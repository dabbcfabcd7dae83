using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;
using Pitlane.Engine.Ui;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;

namespace Pitlane.Game.Progression.Screens;

/// <summary>
/// The race pass: the header with the progress towards the next tier, the next step's medal and
/// number and the tier offer; the cash bank and the season countdown; and the ladder of steps,
/// free and premium rewards side by side, each with its claim button or its check mark, the
/// player's marker under the last reached row, and the list scrolling to it when it opens.
/// </summary>
public sealed class RacePassPopup : PopupInfo
{
    public const string TemplateName = "RacePass";

    private const float RowHeight = 150f;

    private sealed class RewardView
    {
        public required Image Back;
        public required Label Text;
        public required Button Claim;
        public required Label Check;
        public RacePassStep? Step;
    }

    private sealed class StepRow
    {
        public required Image Back;
        public required Image Medal;
        public required Label Number;
        public required RewardView Free;
        public required RewardView Paid;
    }

    private readonly List<StepRow> m_rows = [];
    private ScrollRect? m_scroll;
    private RectTransform? m_content;
    private HQGauge? m_progress;
    private Image? m_nextMedal;
    private Sprite? m_medalSprite;
    private Label? m_nextNumber;
    private Button? m_buyTier;
    private Label? m_countdown;
    private HQGauge? m_bank;
    private Label? m_bankText;
    private Button? m_bankClaim;
    private Label? m_status;
    private float m_clock;

    // The marker below the last reached row, and the tier it stands at.
    private RectTransform? m_marker;
    private int m_markerRow = -1;
    private bool m_animating;
    private bool m_purchasePending;

    // The tier offer ("RacePassTierSkip"): the current and the next step, and the price.
    private RectTransform? m_tierSkip;
    private Image? m_skipFromMedal;
    private Label? m_skipFromNumber;
    private Image? m_skipToMedal;
    private Label? m_skipToNumber;
    private Label? m_skipPrice;

    /// <summary>Tiers of the open tier offer.</summary>
    public int numberOfTiers;

    // The automatic scroll to the marker: its start delay and whether it still runs.
    private float m_scrollIn = -1f;
    private bool m_keepScrolling;
    private int m_lastTouchCount;

    /// <summary>How long after the screen shows the list starts scrolling to the player.</summary>
    public const float ScrollDelay = 0.25f;

    /// <summary>How far the marker travels per bought tier: one row and the gap under it.</summary>
    public const float RowPitch = RowHeight + RowSpacing;

    private const float RowSpacing = 10f;

    /// <summary>Whether the list is still scrolling to the player by itself.</summary>
    public bool AutoScrolling => m_keepScrolling || m_scrollIn >= 0f;

    /// <summary>The marker's place in the list: its distance under the list's top.</summary>
    public float MarkerY => m_marker?.AnchoredPosition.Y ?? 0f;

    public bool MarkerShown => m_marker is { SceneObject.ActiveSelf: true };

    /// <summary>The ids of the steps the ladder shows, free and premium.</summary>
    public IReadOnlyList<string> ShownSteps => [.. Rewards().Where(v => v.Back.SceneObject.ActiveInHierarchy).Select(v => v.Step!.id)];

    /// <summary>The ids of the steps whose claim button the ladder offers.</summary>
    public IReadOnlyList<string> OfferedClaims => [.. Rewards().Where(v => v.Claim.SceneObject.ActiveInHierarchy).Select(v => v.Step!.id)];

    private IEnumerable<RewardView> Rewards() => m_rows.SelectMany(r => new[] { r.Free, r.Paid }).Where(v => v.Step is not null);

    public bool TierOfferShown => m_tierSkip is { SceneObject.ActiveSelf: true };

    public string TierOfferPrice => m_skipPrice?.Text ?? string.Empty;

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = holder.SceneObject.AddComponent<RacePassPopup>();
        ScreenFrame.Heading(popup, holder, "RacePass.Title");

        var header = ShellUi.Panel(holder, "Header", Palette.PanelLight);
        header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(980f, 190f), new Vector2(0.5f, 1f));
        var next = UiFactory.Image(header, "Next Medal", Palette.MedalBronze, "UI/Circle");
        next.RectTransform.Place(ShellUi.TopLeft, new Vector2(26f, -30f), new Vector2(130f, 130f));
        popup.m_nextMedal = next;
        popup.m_medalSprite = next.Sprite;
        popup.m_nextNumber = UiFactory.Label(next, "Number", string.Empty, 52f, Palette.TextDark, TextAlignment.MiddleCenter);
        popup.m_nextNumber.Bold = true;
        popup.m_nextNumber.RectTransform.Stretch();
        var label = ShellUi.Text(header, "Next", "RacePass.NextTier", 30f, Palette.TextMuted, TextAlignment.MiddleLeft);
        label.RectTransform.Place(ShellUi.TopLeft, new Vector2(180f, -26f), new Vector2(460f, 48f));
        popup.m_progress = ShellUi.Gauge(header, "Progress", new Vector2(180f, -90f), new Vector2(460f, 56f), Palette.Warning);
        popup.m_buyTier = ShellUi.Pill(header, "Buy Tier", "RacePass.BuyTier", Palette.Success, 30f);
        popup.m_buyTier.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(280f, 110f), new Vector2(1f, 0.5f));
        popup.m_buyTier.OnClick.AddListener(popup.OpenNextTierPopup);

        popup.m_countdown = UiFactory.Label(holder, "Countdown", string.Empty, 32f, Palette.TextMuted, TextAlignment.MiddleCenter);
        popup.m_countdown.Wrap = false;
        popup.m_countdown.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -338f), new Vector2(900f, 56f), new Vector2(0.5f, 1f));

        var bank = ShellUi.Panel(holder, "Cash Bank", Palette.Panel);
        bank.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -404f), new Vector2(980f, 130f), new Vector2(0.5f, 1f));
        var bankTitle = ShellUi.Text(bank, "Title", "RacePass.CashBank", 30f, Palette.Cash, TextAlignment.MiddleLeft, upper: true, bold: true);
        bankTitle.RectTransform.Place(ShellUi.TopLeft, new Vector2(26f, -10f), new Vector2(400f, 48f));
        popup.m_bank = ShellUi.Gauge(bank, "Gauge", new Vector2(26f, -64f), new Vector2(380f, 44f), Palette.Cash);
        popup.m_bankText = UiFactory.Label(bank, "Amount", string.Empty, 30f, Palette.Text, TextAlignment.MiddleLeft);
        popup.m_bankText.Wrap = false;
        popup.m_bankText.RectTransform.Place(ShellUi.TopLeft, new Vector2(420f, -60f), new Vector2(320f, 52f));
        popup.m_bankClaim = ShellUi.Pill(bank, "Claim", "RacePass.Claim", Palette.Success, 28f);
        popup.m_bankClaim.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(200f, 90f), new Vector2(1f, 0.5f));
        popup.m_bankClaim.OnClick.AddListener(() => RacePassService.Instance.ClaimCashBank());

        var columns = UiFactory.Element(holder, "Columns");
        columns.Place(new Vector2(0.5f, 1f), new Vector2(0f, -548f), new Vector2(980f, 48f), new Vector2(0.5f, 1f));
        var free = ShellUi.Text(columns, "Free", "RacePass.Free", 30f, Palette.TextMuted, TextAlignment.MiddleCenter, upper: true, bold: true);
        free.RectTransform.Place(ShellUi.TopLeft, new Vector2(170f, 0f), new Vector2(390f, 48f));
        var paid = ShellUi.Text(columns, "Premium", "RacePass.Premium", 30f, Palette.Credits, TextAlignment.MiddleCenter, upper: true, bold: true);
        paid.RectTransform.Place(ShellUi.TopLeft, new Vector2(575f, 0f), new Vector2(390f, 48f));

        var scroll = UiFactory.ScrollView(holder, "Steps", Palette.Background, spacing: RowSpacing);
        scroll.GetComponent<RectTransform>()!.Stretch(40f, 170f, 40f, 604f);
        popup.m_scroll = scroll;
        popup.m_content = scroll.Content;
        popup.m_marker = BuildMarker(scroll.Content!);

        popup.m_status = ShellUi.Text(holder, "Status", "RacePass.Loading", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        popup.m_status.RectTransform.Place(ShellUi.Centre, new Vector2(0f, -200f), new Vector2(900f, 60f));

        ScreenFrame.BackToHq(popup, holder);
        popup.BuildTierSkip(holder);
        return popup;
    }

    /// <summary>The bar under the last reached row: out of the rows' layout, drawn over them.</summary>
    private static RectTransform BuildMarker(RectTransform content)
    {
        var marker = UiFactory.Element(content, "Progress Marker");
        marker.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        marker.AnchorMin = new Vector2(0f, 1f);
        marker.AnchorMax = new Vector2(1f, 1f);
        marker.Pivot = new Vector2(0.5f, 0.5f);
        marker.SizeDelta = new Vector2(0f, 56f);
        var bar = UiFactory.Image(marker, "Bar", Palette.Accent, "UI/Pill", ImageType.Sliced);
        bar.RaycastTarget = false;
        bar.RectTransform.Stretch(0f, 22f, 0f, 22f);
        var tag = UiFactory.Image(marker, "Tag", Palette.Accent, "UI/Pill", ImageType.Sliced);
        tag.RaycastTarget = false;
        // Flush with the bar's start: the thin bar's rounded end would otherwise poke out left of the tag.
        tag.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(230f, 56f), new Vector2(0f, 0.5f));
        var text = ShellUi.Text(tag, "Text", "RacePass.YouAreHere", 26f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        text.RectTransform.Stretch(8f, 0f, 8f, 0f);
        return marker;
    }

    private void BuildTierSkip(RectTransform holder)
    {
        var (mask, panel) = ScreenFrame.OfferPanel(holder, "RacePassTierSkip", "Panel", "RacePass.TierSkipTitle", new Vector2(900f, 640f));
        (m_skipFromMedal, m_skipFromNumber) = SkipMedal(panel, "From", -200f);
        (m_skipToMedal, m_skipToNumber) = SkipMedal(panel, "To", 200f);
        var arrow = UiFactory.Label(panel, "Arrow", ">", 90f, Palette.TextMuted, TextAlignment.MiddleCenter);
        arrow.Bold = true;
        arrow.RectTransform.Place(ShellUi.Centre, new Vector2(0f, 40f), new Vector2(160f, 120f));
        var quit = ShellUi.Round(panel, "Quit", "Icons/Close", Palette.Accent, 84f);
        quit.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, new Vector2(-20f, -20f), new Vector2(84f, 84f));
        quit.OnClick.AddListener(CloseTierSkip);
        var confirm = UiFactory.Button(panel, "Confirm", string.Empty, Palette.Success, Palette.Text, 40f);
        confirm.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(420f, 120f), new Vector2(0.5f, 0f));
        confirm.OnClick.AddListener(ConfirmTierSkip);
        m_skipPrice = confirm.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        m_tierSkip = mask.RectTransform;
        mask.SceneObject.SetActive(false);
    }

    private static (Image Medal, Label Number) SkipMedal(Image panel, string name, float x)
    {
        var medal = UiFactory.Image(panel, name + " Medal", Palette.MedalBronze, "UI/Circle");
        medal.RectTransform.Place(ShellUi.Centre, new Vector2(x, 40f), new Vector2(200f, 200f));
        var number = UiFactory.Label(medal, "Number", string.Empty, 80f, Palette.TextDark, TextAlignment.MiddleCenter);
        number.Bold = true;
        number.RectTransform.Stretch();
        return (medal, number);
    }

    private StepRow CreateRow(int index)
    {
        var back = UiFactory.Image(m_content!, "Step " + index, Palette.Panel, "UI/Panel", ImageType.Sliced);
        var element = back.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        element.MinHeight = RowHeight;
        // The list sets the rows' width only: each row keeps its own height.
        back.RectTransform.SizeDelta = new Vector2(back.RectTransform.SizeDelta.X, RowHeight);
        var medal = UiFactory.Image(back, "Medal", Palette.MedalBronze, "UI/Circle");
        medal.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(104f, 104f), new Vector2(0f, 0.5f));
        var number = UiFactory.Label(medal, "Number", string.Empty, 44f, Palette.Text, TextAlignment.MiddleCenter);
        number.Bold = true;
        number.RectTransform.Stretch();
        var row = new StepRow { Back = back, Medal = medal, Number = number, Free = CreateReward(back, 150f), Paid = CreateReward(back, 545f) };
        var tierButton = medal.SceneObject.AddComponent<Button>();
        tierButton.TargetGraphic = medal;
        tierButton.OnClick.AddListener(() => OpenTierPurchasePopup(index + 1));
        m_rows.Add(row);
        m_marker?.Transform.SetAsLastSibling();
        return row;
    }

    // Wide enough for the longest claim word ("RÉCUPÉRER") at the pill's own size, the word kept
    // inside the pill's straight part rather than the default pill padding.
    private const float ClaimWidth = 168f;
    private const float ClaimWordInset = 10f;
    private const float ClaimInset = 10f;
    private const float RewardGap = 14f;

    private RewardView CreateReward(Image row, float x)
    {
        var back = UiFactory.Image(row, "Reward", Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        back.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(380f, 126f), new Vector2(0f, 0.5f));
        // A card's name may take two lines; the text keeps clear of the claim button beside it.
        var text = UiFactory.Label(back, "Text", string.Empty, 30f, Palette.Text, TextAlignment.MiddleLeft);
        text.Wrap = true;
        text.BestFit = true;
        text.MinSize = 20f;
        text.MaxSize = 30f;
        text.RectTransform.Stretch(18f, 8f, ClaimWidth + ClaimInset + RewardGap, 8f);
        var claim = ShellUi.Pill(back, "Claim", "RacePass.Claim", Palette.Success, 26f);
        claim.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-ClaimInset, 0f), new Vector2(ClaimWidth, 84f), new Vector2(1f, 0.5f));
        claim.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.RectTransform.Stretch(ClaimWordInset, 8f, ClaimWordInset, 12f);
        var check = ShellUi.Text(back, "Check", "Quests.Claimed", 28f, Palette.Success, TextAlignment.MiddleCenter, upper: true, bold: true);
        check.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-ClaimInset, 0f), new Vector2(ClaimWidth, 84f), new Vector2(1f, 0.5f));
        var view = new RewardView { Back = back, Text = text, Claim = claim, Check = check };
        claim.OnClick.AddListener(() =>
        {
            if (view.Step is { } step && !RacePassService.IsClaimed(step.id))
            {
                SoundConfirm();
                RacePassService.Instance.ClaimReward(step);
            }
        });
        return view;
    }

    protected override void OnEnable()
    {
        var service = RacePassService.Instance;
        service.Changed -= Refresh;
        service.Changed += Refresh;
        if (!service.alreadyLoaded)
        {
            service.Load();
        }

        // Opened past the turn, the pass asks for the new season at once rather than at the buttons' next check.
        service.ReloadIfSeasonOver(TimeService.Instance.GetTime());
        m_markerRow = -1;
        m_scrollIn = ScrollDelay;
        m_keepScrolling = false;
        m_lastTouchCount = Input.TouchCount;
        Refresh();
        UpdateCountdown();
    }

    protected override void OnDisable()
    {
        RacePassService.Instance.Changed -= Refresh;
        // Closing with the pass: the host sets its close button for whatever it opens next.
        m_quitHidden = false;
        CloseTierSkip();
    }

    protected override void Update()
    {
        m_clock += Time.DeltaTime;
        if (m_clock >= 1f)
        {
            m_clock = 0f;
            UpdateCountdown();
        }

        // Checked every frame, so last season's claims are gone the moment the season turns.
        var service = RacePassService.Instance;
        var now = TimeService.Instance.GetTime();
        service.ReloadIfSeasonOver(now);
        if (service.HoldsSeasonAt(now) != m_shownCurrent)
        {
            Refresh();
        }

        // A touch or a click hands the list back to the player at once.
        var touches = Input.TouchCount;
        if ((touches > 0 && m_lastTouchCount == 0) || Input.GetMouseButtonDown(0))
        {
            StopAutoScroll();
        }

        m_lastTouchCount = touches;
        if (m_scrollIn >= 0f)
        {
            m_scrollIn -= Time.DeltaTime;
            if (m_scrollIn < 0f)
            {
                m_keepScrolling = RacePassService.Instance.alreadyLoaded;
            }
        }

        if (m_keepScrolling)
        {
            m_keepScrolling = ScrollTowardsMarker(Time.DeltaTime);
        }
    }

    public void StopAutoScroll()
    {
        m_scrollIn = -1f;
        m_keepScrolling = false;
    }

    /// <summary>
    /// One frame of the scroll to the player: the list moves until the marker sits in the middle
    /// band of the view, faster the farther it is, and stops at either end. False once it is done.
    /// </summary>
    public bool ScrollTowardsMarker(float deltaTime)
    {
        if (m_scroll is not { Viewport: { } view } scroll || m_content is not { } content || m_marker is not { SceneObject.ActiveSelf: true } marker)
        {
            return false;
        }

        var viewHeight = view.Size.Y;
        var contentHeight = content.Size.Y;
        if (contentHeight <= viewHeight || contentHeight <= 0f)
        {
            return false;
        }

        // The marker's height above the view's bottom edge.
        var height = viewHeight + content.AnchoredPosition.Y + marker.AnchoredPosition.Y;
        if (height >= 0.49f * viewHeight && height <= 0.51f * viewHeight)
        {
            return false;
        }

        var a = (height - (viewHeight / 2f)) * 5f / contentHeight;
        var position = scroll.VerticalNormalizedPosition;
        float v;
        if (a > 0f)
        {
            if (position >= 0.99f)
            {
                return false;
            }

            v = Math.Max(a, 1500f / contentHeight);
        }
        else
        {
            if (position <= 0.01f)
            {
                return false;
            }

            v = Math.Min(a, -1500f / contentHeight);
        }

        scroll.VerticalNormalizedPosition = Math.Clamp(position + (v * deltaTime), 0f, 1f);
        return true;
    }

    /// <summary>The season's end on the game clock, the moment the standings and the league track count to as well.</summary>
    private void UpdateCountdown()
    {
        if (m_countdown is not { } countdown)
        {
            return;
        }

        var now = TimeService.Instance.GetTime();
        var end = TimeService.Instance.SeasonEnd;
        countdown.Text = end > now
            ? ScreenFrame.Countdown("RacePass.SeasonEndsIn", end)
            : string.Empty;
    }

    /// <summary>The header's offer: the next tier, while a regular step is still ahead.</summary>
    public void OpenNextTierPopup()
    {
        var service = RacePassService.Instance;
        if (service.Tier < service.RegularTiers)
        {
            OpenTierPurchasePopup(service.Tier + 2);
        }
    }

    /// <summary>
    /// Offers the tiers up to a step's shown number; only the next one is sold, so any other
    /// number opens nothing. The offer shows both steps' medals and numbers and the price.
    /// </summary>
    public void OpenTierPurchasePopup(int stepToReach)
    {
        var service = RacePassService.Instance;
        var current = service.Tier + 1;
        if (!service.alreadyLoaded || stepToReach != service.Tier + 2 || service.Tier >= service.RegularTiers - 1 || m_tierSkip is null)
        {
            return;
        }

        numberOfTiers = stepToReach - current;
        var regular = service.RegularTiers;
        ShowSkipMedal(m_skipFromMedal, m_skipFromNumber, current - 1, current, regular);
        ShowSkipMedal(m_skipToMedal, m_skipToNumber, stepToReach - 1, stepToReach, regular);
        m_skipPrice!.Text = Localiser.Current.FormatNumber(numberOfTiers * RacePassService.stepPrice) + " <sprite name=\"CREDITS\">";
        StopAutoScroll();
        m_tierSkip.SceneObject.SetActive(true);
        // The host's close button sits above the offer's mask: while the offer is up, its own cross closes it.
        if (PopupController.Instance?.QuitButton is { SceneObject.ActiveSelf: true } quit)
        {
            quit.SceneObject.SetActive(false);
            m_quitHidden = true;
        }
    }

    private bool m_quitHidden;

    private static void ShowSkipMedal(Image? medal, Label? number, int step, int shown, int regular)
    {
        var rank = RacePassService.Medal(step, regular);
        medal!.Color = MedalColor(rank);
        number!.Text = shown.ToString(Localiser.Current.Culture);
        number.Color = rank == 2 ? Palette.PassGoldNumber : Palette.TextDark;
    }

    public void CloseTierSkip()
    {
        m_tierSkip?.SceneObject.SetActive(false);
        if (m_quitHidden && PopupController.Instance?.QuitButton is { } quit)
        {
            quit.SceneObject.SetActive(true);
        }

        m_quitHidden = false;
    }

    /// <summary>The balance is read when the player confirms; the backend takes the price and the marker moves once it has.</summary>
    private void ConfirmTierSkip()
    {
        CloseTierSkip();
        var cost = numberOfTiers * RacePassService.stepPrice;
        var credits = EconomyService.Instance.GetCurrency(EconomyService.Hard);
        if (credits < cost)
        {
            ShellPopups.NotEnough(EconomyService.Hard, cost - credits);
            return;
        }

        SoundConfirm();
        m_purchasePending = true;
        RacePassService.Instance.BuyTier(() => m_purchasePending = false);
    }

    /// <summary>Where the marker stands for a tier: under row min(R, T + 1), in the gap below it.</summary>
    public static float MarkerPosition(int tier, int regular)
    {
        var rows = Math.Min(regular, tier + 1);
        return -(rows * RowPitch) + (RowSpacing / 2f);
    }

    private void PlaceMarker(int tier, int regular)
    {
        if (m_marker is not { } marker)
        {
            return;
        }

        marker.SceneObject.SetActive(tier < regular - 1 && RacePassService.Instance.alreadyLoaded);
        var row = Math.Min(regular, tier + 1);
        if (m_animating)
        {
            return;
        }

        if (m_purchasePending && m_markerRow >= 0 && row > m_markerRow)
        {
            m_purchasePending = false;
            StartRoutine(TierAnimation(m_markerRow, row, tier, regular));
            return;
        }

        m_markerRow = row;
        marker.AnchoredPosition = new Vector2(0f, MarkerPosition(tier, regular));
    }

    /// <summary>A bought tier: the marker closes, slides down a row per tier over a second, opens again, and the screen is redrawn.</summary>
    private IEnumerator TierAnimation(int fromRow, int toRow, int tier, int regular)
    {
        m_animating = true;
        var marker = m_marker!;
        marker.Transform.LocalScale = Vector3.One;
        marker.Transform.ScaleTo(new Vector3(1f, 0.2f, 1f), 0.2f);
        yield return new WaitForSeconds(0.2f);
        var start = marker.AnchoredPosition.Y;
        var end = start - ((toRow - fromRow) * RowPitch);
        Tweens.Value(start, end, 1f, y => marker.AnchoredPosition = new Vector2(0f, y)).SetEase(Ease.InOutQuad);
        yield return new WaitForSeconds(1f);
        marker.Transform.ScaleTo(Vector3.One, 0.2f).SetEase(Ease.OutBack);
        yield return new WaitForSeconds(0.2f);
        m_animating = false;
        m_markerRow = toRow;
        marker.AnchoredPosition = new Vector2(0f, MarkerPosition(tier, regular));
        Refresh();
    }

    /// <summary>The cash bank's picture, shown for the next tier once no regular step is ahead.</summary>
    public const string BankSprite = "Cash_medium";

    /// <summary>The next tier's medal picture: a medal disc, or the cash bank's picture past the last regular step.</summary>
    public Sprite? NextMedalSprite => m_nextMedal?.Sprite;

    public string NextNumber => m_nextNumber?.Text ?? string.Empty;

    public static Color MedalColor(int medal) => medal switch { 0 => Palette.MedalBronze, 1 => Palette.MedalSilver, _ => Palette.MedalGold };

    // Whether the ladder last drawn was of the season under way (false while last season's steps wait for the new ones).
    private bool m_shownCurrent;

    // The end of the season the ladder was last drawn for.
    private DateTime m_shownSeason;

    public void Refresh()
    {
        var service = RacePassService.Instance;
        var tier = service.Tier;
        var regular = service.RegularTiers;
        var current = m_shownCurrent = service.HoldsSeasonAt(TimeService.Instance.GetTime());
        if (m_status is { } status)
        {
            status.SceneObject.SetActive(!current);
            status.GetComponent<LocalisedText>()!.Key = service.LoadError ?? "RacePass.Loading";
        }

        m_scroll?.SceneObject.SetActive(current);
        if (current && service.SeasonEnd != m_shownSeason)
        {
            // A new season starts the player low on the ladder: the list goes to the marker again
            // rather than staying where last season's tier was.
            if (m_shownSeason != default)
            {
                m_scrollIn = 0f;
                m_keepScrolling = false;
            }

            m_shownSeason = service.SeasonEnd;
        }

        var p = RacePassService.TotalRacePoints % RacePassService.pointsToStep;
        if (m_progress is { } progress)
        {
            progress.Unit = "/" + RacePassService.pointsToStep.ToString(Localiser.Current.Culture);
            progress.SetValue(p, [0, RacePassService.pointsToStep]);
        }

        var beyond = tier >= regular - 1;
        if (m_nextMedal is { } medal)
        {
            // Past the last regular step the next thing to fill is the cash bank: its picture
            // takes the medal's place, where a bare disc without a number said nothing.
            medal.Sprite = beyond ? SpritePackerService.Instance.GetSprite(BankSprite) : m_medalSprite;
            medal.PreserveAspect = beyond;
            medal.Color = beyond ? Color.White : MedalColor(RacePassService.Medal(tier + 1, regular));
        }

        if (m_nextNumber is { } number)
        {
            number.Text = beyond ? string.Empty : (tier + 2).ToString(Localiser.Current.Culture);
        }

        if (m_buyTier is { } buy)
        {
            buy.Interactable = current && !beyond;
        }

        var bankTiers = tier + RacePassService.cashBankStep - service.maxStepNumber;
        if (m_bank is { } bank)
        {
            bank.Unit = string.Empty;
            bank.SetValue(0, []);
            bank.Fill!.FillAmount = Math.Clamp(bankTiers / (float)RacePassService.cashBankStep, 0f, 1f);
            bank.ValueText!.Text = string.Empty;
        }

        if (m_bankText is { } bankText)
        {
            bankText.Text = Localiser.Current.FormatNumber(Math.Max(0, bankTiers) * RacePassService.cashPerBankTier) + " / "
                + Localiser.Current.FormatNumber(RacePassService.cashBankStep * RacePassService.cashPerBankTier) + " <sprite name=\"CASH\">";
        }

        if (m_bankClaim is { } claim)
        {
            claim.SceneObject.SetActive(current && tier >= service.maxStepNumber);
        }

        for (var i = 0; i < service.paidSteps.Count; i++)
        {
            var row = i < m_rows.Count ? m_rows[i] : CreateRow(i);
            var step = service.paidSteps[i];
            var reached = tier >= step.stepNumber;
            row.Back.Color = reached ? Palette.PanelLight : Palette.Panel;
            var rank = RacePassService.Medal(step.stepNumber, regular);
            row.Medal.Color = MedalColor(rank);
            row.Number.Text = (step.stepNumber + 1).ToString(Localiser.Current.Culture);
            row.Number.Color = rank == 2 ? Palette.PassGoldNumber : Palette.TextDark;
            DrawReward(row.Paid, step, reached);
            DrawReward(row.Free, i < service.freeSteps.Count ? service.freeSteps[i] : null, reached);
            row.Back.SceneObject.SetActive(true);
        }

        // A season of fewer steps than the last one drawn leaves the rows past its end empty.
        for (var i = service.paidSteps.Count; i < m_rows.Count; i++)
        {
            m_rows[i].Back.SceneObject.SetActive(false);
            DrawReward(m_rows[i].Free, null, false);
            DrawReward(m_rows[i].Paid, null, false);
        }

        PlaceMarker(tier, regular);
        // A fixture's "offer": "tier" opens the next tier's offer; "buy" confirms it as well, as the player would.
        if (!m_fixtureOffered && service.alreadyLoaded && DevTools.FixtureScene.GetString("offer") is "tier" or "buy")
        {
            m_fixtureOffered = true;
            OpenNextTierPopup();
            if (DevTools.FixtureScene.GetString("offer") == "buy" && TierOfferShown)
            {
                ConfirmTierSkip();
            }
        }
    }

    private bool m_fixtureOffered;

    private static void DrawReward(RewardView view, RacePassStep? step, bool reached)
    {
        view.Step = step;
        view.Back.SceneObject.SetActive(step is not null);
        if (step is null)
        {
            return;
        }

        var claimed = RacePassService.IsClaimed(step.id);
        view.Text.Text = QuestsPopup.RewardText(step.reward == "ITEM" ? "CARD" : step.reward, step.rewardId, step.rewardCount);
        view.Claim.SceneObject.SetActive(reached && !claimed);
        view.Check.SceneObject.SetActive(claimed);
        var alpha = claimed ? 0.5f : 1f;
        view.Back.Color = Palette.PanelLight.WithAlpha(alpha);
        view.Text.Color = Palette.Text.WithAlpha(alpha);
    }
}
