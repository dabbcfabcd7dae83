/*
 * Runs the sponsor part of the reward screen: the daily cash gauge, the sponsor slots and a small
 * earnings label. SetGaugeDetails has to come first, since FillGauge reads its amounts to start
 * the animation that Update carries on through Step. SetSponsorLimitReach sets or lifts the lock.
 * While it is on, Update renews the countdown, and the refresh button leads through a popup to
 * ConfirmRefresh, which pays out the stored cash and lifts the lock. The slot and the label only
 * write to their UI fields, through the gauge's Write helper.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;
using Pitlane.Game.Player;

namespace Pitlane.Game.Race.Results;

/// <summary>
/// The day's sponsor cash against its cap: earned before and after this race, and once the cap is
/// reached a lock with the wait until the cap resets and a paid refresh that pays out the cash the
/// race earned beyond the cap.
/// </summary>
public sealed class SponsorDailyCapacity : Component
{
    /// <summary>
    /// Length of the fill animation in seconds.
    /// </summary>
    public const float FillDuration = 2f;

    /// <summary>
    /// The moving bar. fillGauge is the one behind it, which Step leaves alone.
    /// </summary>
    public Image? fillingGauge;
    public Image? fillGauge;
    public Label? sponsorAmount;
    public SceneObject? lockObject;
    public Label? lockCountdown;
    public Label? unlockCountdown;
    public Button? refreshButton;
    public Label? buttonText;
    public Label? total;

    public float currentAmount;
    public float newAmount;
    public float maxAmount;
    public int storedCash;
    /// <summary>
    /// The reset time as it was when SetSponsorLimitReach last ran. The price on the button and the
    /// popup's time come from it, while the countdown and ConfirmRefresh ask for the reset time
    /// anew.
    /// </summary>
    public DateTime fakeNextReset;
    public string m_nextResetString = "";

    /// <summary>
    /// Seconds since the animation began; a negative value means that none is running.
    /// </summary>
    private float m_elapsed = -1f;
    private float m_countdownWait;

    /// <summary>The animated fill, from 0 to 1.</summary>
    public float FillingValue { get; private set; }

    public float TargetValue { get; private set; }

    /// <summary>
    /// The lock object's active flag is the only record of the lock, and RewardColumn reads it
    /// here. Without a lock object the gauge counts as unlocked.
    /// </summary>
    public bool IsLocked => lockObject?.ActiveSelf ?? false;

    public int Price { get; private set; }

    /// <summary>
    /// Shows the amount after the race at once, in both bars and in the text. With no gain the gain
    /// label is hidden; with a gain its visibility is left as it was.
    /// </summary>
    public void SetGaugeDetails(float current, float next, float max)
    {
        currentAmount = current;
        newAmount = next;
        maxAmount = max;
        SetFill(ResultRules.Fill(next, max), ResultRules.Fill(next, max));
        Write(sponsorAmount, Whole(next) + " / " + Whole(max) + " <sprite name=\"CASH\">");
        if (Math.Abs(current - next) < 0.0001f)
        {
            total?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows the gain and animates the fill from before the race to after it.</summary>
    public void FillGauge()
    {
        // Both bars go back to the amount before the race, and Step then raises only fillingGauge.
        // The text shows the new amount from the start.
        SetFill(ResultRules.Fill(currentAmount, maxAmount), ResultRules.Fill(currentAmount, maxAmount));
        Write(sponsorAmount, Whole(newAmount) + " / " + Whole(maxAmount) + " <sprite name=\"CASH\">");
        Write(total, "+" + ((int)newAmount - (int)currentAmount).ToString(CultureInfo.InvariantCulture) + " <sprite name=\"CASH\">");
        m_elapsed = 0f;
    }

    /// <summary>Advances the fill animation by a frame's time; the last step lands on the new amount.</summary>
    public void Step(float deltaTime)
    {
        if (m_elapsed < 0f)
        {
            return;
        }

        m_elapsed += deltaTime;
        // The cap at 1 keeps a long frame from overshooting. Going from 3000 to 4500, half a
        // second gives t = 0.25 and an amount of 3375.
        var t = Math.Min(1f, m_elapsed / FillDuration);
        FillingValue = ResultRules.Fill(currentAmount + ((newAmount - currentAmount) * t), maxAmount);
        if (fillingGauge is not null)
        {
            fillingGauge.FillAmount = FillingValue;
        }

        if (t >= 1f)
        {
            m_elapsed = -1f;
        }
    }

    /// <summary>Enters or leaves the locked state; the cash beyond the cap waits for a refresh.</summary>
    public void SetSponsorLimitReach(bool value, int amountStocked)
    {
        storedCash = amountStocked;
        fakeNextReset = EconomyService.Instance.NextSoftCapReset();
        Price = TimeService.Instance.GetFastTrackPrice(fakeNextReset);
        Write(buttonText, Price.ToString("N0", CultureInfo.InvariantCulture) + " <sprite name=\"CREDITS\">");
        if (refreshButton is not null)
        {
            // This method runs again after each refresh. Without the removal, listeners would pile
            // up and one press would open the popup several times.
            refreshButton.OnClick.RemoveAllListeners();
            refreshButton.OnClick.AddListener(OpenRefreshPopup);
        }

        if (!value)
        {
            total?.SceneObject.SetActive(true);
        }

        lockObject?.SetActive(value);
        // Has to be set before UpdateCountdown, which puts the remaining time into this text.
        m_nextResetString = GameTexts.Get("Timer.ResetIn", "Reset in {0}");
        m_countdownWait = 0f;
        UpdateCountdown();
    }

    public void OpenRefreshPopup()
    {
        // With no popup to ask the question, the refresh is confirmed straight away.
        if (PopupController.Instance is null || !PopupController.HasTemplate(SponsorshipLimitPopup.TemplateName))
        {
            ConfirmRefresh();
            return;
        }

        if (PopupController.Ensure().OpenPanel(SponsorshipLimitPopup.TemplateName, false, true, true) is SponsorshipLimitPopup popup)
        {
            // The lock stands for a reached cap, so the popup shows the gauge as full.
            popup.SetGaugeAmountText(Whole(maxAmount) + " / " + Whole(maxAmount));
            if (popup.ConfirmButtonText is { } label)
            {
                label.Text = buttonText?.Text ?? "";
            }

            if (popup.TimedOfferText is { } timed)
            {
                timed.Text = Format(m_nextResetString, TimeService.Instance.GetTimerString(fakeNextReset));
            }

            // Clears earlier listeners, so that a popup object used again would not confirm twice.
            // It closes before ConfirmRefresh runs, because that call may open the popup for
            // missing credits.
            popup.ConfirmButton?.OnClick.RemoveAllListeners();
            popup.ConfirmButton?.OnClick.AddListener(() =>
            {
                popup.ExitPopup();
                ConfirmRefresh();
            });
        }
    }

    /// <summary>Pays the refresh in credits and pays out the stored cash; refused with the missing credits named when short.</summary>
    public void ConfirmRefresh()
    {
        var economy = EconomyService.Instance;
        // Worked out again instead of using Price, which may have aged while the screen was open.
        // With a price of 30 and 12 credits held, the popup names 18 as missing.
        var price = Math.Max(0, TimeService.Instance.GetFastTrackPrice(economy.NextSoftCapReset()));
        var held = economy.GetCurrency(EconomyService.Hard);
        if (held < price)
        {
            ShowCreditPopup(price - held);
            return;
        }

        // The last step that can refuse. On false nothing has changed here and storedCash is kept,
        // so the player can try again.
        if (!economy.ConfirmRefreshCapacity(false))
        {
            return;
        }

        // The gauge starts again from 0 with the stored cash as its new amount. This and the
        // payout both read storedCash, so it may only be cleared after them.
        SetGaugeDetails(0f, storedCash, maxAmount);
        economy.AddCash(EconomyService.Soft, storedCash, true, true);
        storedCash = 0;
        SetSponsorLimitReach(false, 0);
    }

    public static void ShowCreditPopup(int missing) => ShellPopups.NotEnough(EconomyService.Hard, missing);

    public void UpdateCountdown()
    {
        var text = Format(m_nextResetString, TimeService.Instance.GetTimerString(EconomyService.Instance.NextSoftCapReset()));
        Write(lockCountdown, text);
        Write(unlockCountdown, text);
    }

    protected override void Update()
    {
        Step(Time.DeltaTime);
        if (IsLocked)
        {
            // Rewrites the text about once a second while locked. The time left is read from the
            // clock on each rewrite, so dropping the part of a second that overshoots adds no
            // drift.
            m_countdownWait -= Time.DeltaTime;
            if (m_countdownWait <= 0f)
            {
                m_countdownWait = 1f;
                UpdateCountdown();
            }
        }
    }

    private void SetFill(float filling, float target)
    {
        FillingValue = filling;
        TargetValue = target;
        if (fillingGauge is not null)
        {
            fillingGauge.FillAmount = filling;
        }

        if (fillGauge is not null)
        {
            fillGauge.FillAmount = target;
        }
    }

    /// <summary>
    /// A text without a {0} gets the time appended, so "Reset in" still becomes "Reset in 3h" and
    /// the time is not lost.
    /// </summary>
    private static string Format(string format, string value) =>
        format.Contains("{0}", StringComparison.Ordinal) ? string.Format(CultureInfo.InvariantCulture, format, value) : format + " " + value;

    /// <summary>
    /// Rounds to the nearest whole number, and halves go to the even one: 2.5 gives 2 and 3.5 gives
    /// 4.
    /// </summary>
    internal static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Ignores a missing label, and leaves a label alone when its text is already right, so calling
    /// it repeatedly is cheap.
    /// </summary>
    internal static void Write(Label? label, string text)
    {
        if (label is not null && label.Text != text)
        {
            label.Text = text;
        }
    }
}

/// <summary>One sponsor slot of the reward screen: the sponsor, its race-point cash and its objective, or why the slot is empty.</summary>
public sealed class SponsorReward : Component
{
    public static readonly Color Green = Palette.Success;
    public static readonly Color Grey = Palette.Disabled;
    public static readonly Color MutedText = Palette.TextMuted;

    public SceneObject? plainBackground;
    public SceneObject? borderBackground;
    public SceneObject? noSponsorText;
    public Label? noSponsorTextMeshPro;
    public Image? sponsorImage;
    public Label? sponsorName;
    public SceneObject? missionBlock;
    public Label? mission1Text;
    public Label? mission1Total;
    public Image? greenDiagonalImage;
    public Image? objectiveCompleteImage;
    public Label? mission2Text;
    public Label? mission2Total;

    /// <summary>
    /// Switches the slot between its two faces. For an empty slot the text depends on the marketing
    /// slots: with a list of 17 and 0, index 1 is owned but vacant and reads "No sponsor", while
    /// index 2 lies past the end and reads "Buy a slot" once the tutorial has come far enough.
    /// Before that, the text stays as it was.
    /// </summary>
    public void SetEmptySponsor(bool value, int index, int tutorialState)
    {
        plainBackground?.SetActive(!value);
        borderBackground?.SetActive(value);
        noSponsorText?.SetActive(value);
        sponsorImage?.SceneObject.SetActive(!value);
        sponsorName?.SceneObject.SetActive(!value);
        missionBlock?.SetActive(!value);
        if (!value)
        {
            return;
        }

        var slots = UserService.Instance.BuildingSlots.GetValueOrDefault(BuildingType.MARKETING);
        if (slots is not null && index < slots.Count && slots[index] == 0)
        {
            SponsorDailyCapacity.Write(noSponsorTextMeshPro, GameTexts.Get("Rewards.NoSponsor", "No sponsor"));
        }
        else if (tutorialState >= (int)TutorialState.HQ_ENTER_MARKETING)
        {
            SponsorDailyCapacity.Write(noSponsorTextMeshPro, GameTexts.Get("Rewards.BuySlot", "Buy a slot"));
        }
    }

    /// <summary>
    /// SetEmptySponsor has to run first, because it switches the text on and may write its own
    /// wording. Then slot 0 gets the unlock message and the others lose their text, so the message
    /// appears once.
    /// </summary>
    public void SetNoMarketing(int index, int tutorialState)
    {
        SetEmptySponsor(true, index, tutorialState);
        if (index == 0)
        {
            SponsorDailyCapacity.Write(noSponsorTextMeshPro, GameTexts.Get("Rewards.UnlockMarketing", "Unlock marketing"));
        }
        else
        {
            noSponsorText?.SetActive(false);
        }
    }

    /// <summary>
    /// Without a sprite the earlier picture stays, but without a name the name is cleared.
    /// </summary>
    public void SetSponsorImage(Sprite? sponsorSprite, string? name = null)
    {
        if (sponsorImage is not null && sponsorSprite is not null)
        {
            sponsorImage.Sprite = sponsorSprite;
        }

        SponsorDailyCapacity.Write(sponsorName, name ?? "");
    }

    public void SetMission1(int racePoints, int cashForRace)
    {
        var inv = CultureInfo.InvariantCulture;
        SponsorDailyCapacity.Write(mission1Text, racePoints.ToString(inv) + " <sprite name=\"FLAG\"> x <color=#5eb661>" + cashForRace.ToString(inv) + "<sprite name=\"CASH\"></color>");
        // 12 points at 500 each give "+6000"; zero points give a plain "0" with no sign.
        SponsorDailyCapacity.Write(mission1Total, (racePoints == 0 ? "0" : "+" + (cashForRace * racePoints).ToString(inv)) + " <sprite name=\"CASH\">");
    }

    /// <summary>
    /// A missed objective shows 0 whatever objectiveTotal holds, with a cross, a grey band and
    /// muted text. The objective's wording is written in both cases.
    /// </summary>
    public void SetMission2(bool objectiveDone, string objectiveText, int objectiveTotal)
    {
        if (objectiveDone)
        {
            if (greenDiagonalImage is not null)
            {
                greenDiagonalImage.Color = Green;
            }

            if (objectiveCompleteImage is not null)
            {
                objectiveCompleteImage.Sprite = SpriteRegistry.Current.Get(ResultArt.Get(ResultArt.Check));
                objectiveCompleteImage.Color = Palette.Text;
            }

            if (mission2Text is not null)
            {
                mission2Text.Color = Palette.Text;
            }

            if (mission2Total is not null)
            {
                mission2Total.Color = Green;
            }

            SponsorDailyCapacity.Write(mission2Total, string.Format(CultureInfo.InvariantCulture, "+{0}  <sprite name=\"CASH\">", objectiveTotal));
        }
        else
        {
            if (greenDiagonalImage is not null)
            {
                greenDiagonalImage.Color = Grey;
            }

            if (objectiveCompleteImage is not null)
            {
                objectiveCompleteImage.Sprite = SpriteRegistry.Current.Get(ResultArt.Get(ResultArt.Cross));
                objectiveCompleteImage.Color = Palette.Text;
            }

            if (mission2Text is not null)
            {
                mission2Text.Color = MutedText;
            }

            SponsorDailyCapacity.Write(mission2Total, "0  <sprite name=\"GREYCASH\"> <size=50>");
        }

        SponsorDailyCapacity.Write(mission2Text, objectiveText);
    }
}

/// <summary>A sponsor's earnings label, compact (total) or extended (race points and objective).</summary>
public sealed class SponsorPrefabController : Component
{
    public Image? m_sponsorImage;
    /// <summary>
    /// A label despite its name: Set writes a sprite tag into it as text, and the same goes for the
    /// race points and objective icons.
    /// </summary>
    public Label? m_totalCashImage;
    public Label? m_totalCashText;
    public Label? m_racePointsImage;
    public Label? m_racePointsText;
    public Label? m_objectiveImage;
    public Label? m_objectiveText;

    public void SetItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (m_sponsorImage is not null)
        {
            // Looks the sprite up by item number, so item 12 uses "12_trans".
            m_sponsorImage.Sprite = SpriteRegistry.Current.Get(item.Id.ToString(CultureInfo.InvariantCulture) + "_trans");
        }
    }

    public void SetTotalValue(int val) => Set(m_totalCashImage, m_totalCashText, val);

    public void SetRacePointsValue(int val) => Set(m_racePointsImage, m_racePointsText, val);

    public void SetObjectiveValue(int val) => Set(m_objectiveImage, m_objectiveText, val);

    public void ShowTotal() => Show(true);

    public void ShowExtendedInfo() => Show(false);

    /// <summary>
    /// The total's labels and the detailed ones are opposites, so one flag drives both groups and
    /// just one of them is visible after a call.
    /// </summary>
    private void Show(bool total)
    {
        foreach (var label in new[] { m_totalCashImage, m_totalCashText })
        {
            label?.SceneObject.SetActive(total);
        }

        foreach (var label in new[] { m_racePointsImage, m_racePointsText, m_objectiveImage, m_objectiveText })
        {
            label?.SceneObject.SetActive(!total);
        }
    }

    private static void Set(Label? icon, Label? text, int val)
    {
        // An amount of 0 gets the grey cash icon; other amounts get the coloured one.
        SponsorDailyCapacity.Write(icon, "<sprite name=\"" + (val != 0 ? "CASH\">" : "GREYCASH\">"));
        SponsorDailyCapacity.Write(text, val.ToString(CultureInfo.InvariantCulture));
    }
}
