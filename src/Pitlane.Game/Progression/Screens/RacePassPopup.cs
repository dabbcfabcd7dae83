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

namespace Pitlane.Game.Progression.Screens;

/// <summary>
/// The race pass: the header with the progress towards the next tier, the next step's medal and
/// number and the tier offer; the cash bank and the season countdown; and the ladder of steps,
/// free and premium rewards side by side, each with its claim button or its check mark.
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
    private Label? m_nextNumber;
    private Button? m_buyTier;
    private Label? m_countdown;
    private HQGauge? m_bank;
    private Label? m_bankText;
    private Button? m_bankClaim;
    private Label? m_status;
    private float m_clock;

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = holder.SceneObject.AddComponent<RacePassPopup>();
        popup.FrameSize = new Vector2(1060f, 2000f);
        var title = ShellUi.Text(holder, "Title", "RacePass.Title", 56f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(860f, 84f), new Vector2(0.5f, 1f));
        popup.Title = title;

        var header = ShellUi.Panel(holder, "Header", Palette.PanelLight);
        header.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -136f), new Vector2(980f, 190f), new Vector2(0.5f, 1f));
        var next = UiFactory.Image(header, "Next Medal", Palette.MedalBronze, "UI/Circle");
        next.RectTransform.Place(ShellUi.TopLeft, new Vector2(26f, -30f), new Vector2(130f, 130f));
        popup.m_nextMedal = next;
        popup.m_nextNumber = UiFactory.Label(next, "Number", string.Empty, 52f, Palette.TextDark, TextAlignment.MiddleCenter);
        popup.m_nextNumber.Bold = true;
        popup.m_nextNumber.RectTransform.Stretch();
        var label = ShellUi.Text(header, "Next", "RacePass.NextTier", 30f, Palette.TextMuted, TextAlignment.MiddleLeft);
        label.RectTransform.Place(ShellUi.TopLeft, new Vector2(180f, -26f), new Vector2(460f, 48f));
        popup.m_progress = ShellUi.Gauge(header, "Progress", new Vector2(180f, -90f), new Vector2(460f, 56f), Palette.Warning);
        popup.m_buyTier = ShellUi.Pill(header, "Buy Tier", "RacePass.BuyTier", Palette.Success, 30f);
        popup.m_buyTier.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(280f, 110f), new Vector2(1f, 0.5f));
        popup.m_buyTier.OnClick.AddListener(popup.OfferNextTier);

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

        var scroll = UiFactory.ScrollView(holder, "Steps", Palette.Background, spacing: 10f);
        scroll.GetComponent<RectTransform>()!.Stretch(40f, 170f, 40f, 604f);
        popup.m_scroll = scroll;
        popup.m_content = scroll.Content;

        popup.m_status = ShellUi.Text(holder, "Status", "RacePass.Loading", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        popup.m_status.RectTransform.Place(ShellUi.Centre, new Vector2(0f, -200f), new Vector2(900f, 60f));

        var back = ShellUi.Pill(holder, "Back", "Shell.BackToHq", Palette.Secondary, 36f);
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 112f), new Vector2(0.5f, 0f));
        back.OnClick.AddListener(popup.SoundCancel);
        back.OnClick.AddListener(popup.ExitPopup);
        popup.ConfirmButton = back;
        return popup;
    }

    private StepRow CreateRow(int index)
    {
        var back = UiFactory.Image(m_content!, "Step " + index, Palette.Panel, "UI/Panel", ImageType.Sliced);
        var element = back.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        element.MinHeight = RowHeight;
        var medal = UiFactory.Image(back, "Medal", Palette.MedalBronze, "UI/Circle");
        medal.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(104f, 104f), new Vector2(0f, 0.5f));
        var number = UiFactory.Label(medal, "Number", string.Empty, 44f, Palette.Text, TextAlignment.MiddleCenter);
        number.Bold = true;
        number.RectTransform.Stretch();
        var row = new StepRow { Back = back, Medal = medal, Number = number, Free = CreateReward(back, 150f), Paid = CreateReward(back, 545f) };
        m_rows.Add(row);
        return row;
    }

    private RewardView CreateReward(Image row, float x)
    {
        var back = UiFactory.Image(row, "Reward", Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        back.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(380f, 126f), new Vector2(0f, 0.5f));
        var text = UiFactory.Label(back, "Text", string.Empty, 30f, Palette.Text, TextAlignment.MiddleLeft);
        text.Wrap = false;
        text.BestFit = true;
        text.MinSize = 20f;
        text.MaxSize = 30f;
        text.RectTransform.Stretch(18f, 0f, 170f, 0f);
        var claim = ShellUi.Pill(back, "Claim", "RacePass.Claim", Palette.Success, 26f);
        claim.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(156f, 84f), new Vector2(1f, 0.5f));
        var check = ShellUi.Text(back, "Check", "Quests.Claimed", 28f, Palette.Success, TextAlignment.MiddleCenter, upper: true, bold: true);
        check.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(156f, 84f), new Vector2(1f, 0.5f));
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

        Refresh();
        UpdateCountdown();
    }

    protected override void OnDisable() => RacePassService.Instance.Changed -= Refresh;

    protected override void Update()
    {
        m_clock += Time.DeltaTime;
        if (m_clock >= 1f)
        {
            m_clock = 0f;
            UpdateCountdown();
        }
    }

    /// <summary>The season's end is the backend's; with none yet, the next Monday 05:00 UTC on the 1st to the 6th.</summary>
    private void UpdateCountdown()
    {
        if (m_countdown is not { } countdown)
        {
            return;
        }

        var now = TimeService.Instance.GetTime();
        var end = RacePassService.Instance.SeasonEnd;
        countdown.Text = end > now
            ? "<sprite name=\"CHRONO\"> " + Localiser.Current.Get("RacePass.SeasonEndsIn", TimeService.Instance.GetTimerString(end))
            : string.Empty;
    }

    /// <summary>Offers the next tier for its price; the balance is read when the player confirms.</summary>
    private void OfferNextTier()
    {
        var service = RacePassService.Instance;
        if (service.Tier >= service.RegularTiers - 1)
        {
            return;
        }

        var credits = EconomyService.Instance.GetCurrency(EconomyService.Hard);
        if (credits < RacePassService.stepPrice)
        {
            ShellPopups.NotEnough(EconomyService.Hard, RacePassService.stepPrice - credits);
            return;
        }

        SoundConfirm();
        service.BuyTier();
    }

    public static Color MedalColor(int medal) => medal switch { 0 => Palette.MedalBronze, 1 => Palette.MedalSilver, _ => Palette.MedalGold };

    public void Refresh()
    {
        var service = RacePassService.Instance;
        var tier = service.Tier;
        var regular = service.RegularTiers;
        if (m_status is { } status)
        {
            status.SceneObject.SetActive(!service.alreadyLoaded);
            status.GetComponent<LocalisedText>()!.Key = service.LoadError ?? "RacePass.Loading";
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
            medal.Color = beyond ? Palette.Cash : MedalColor(RacePassService.Medal(tier + 1, regular));
        }

        if (m_nextNumber is { } number)
        {
            number.Text = beyond ? string.Empty : (tier + 2).ToString(Localiser.Current.Culture);
        }

        if (m_buyTier is { } buy)
        {
            buy.Interactable = service.alreadyLoaded && !beyond;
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
            claim.SceneObject.SetActive(tier >= service.maxStepNumber);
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
        }
    }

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
