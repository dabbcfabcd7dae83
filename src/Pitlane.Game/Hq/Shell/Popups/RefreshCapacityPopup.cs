/*
 * Offers to refresh the sponsor-cash window early for credits. Enabling the popup reads the next
 * reset date, and UpdateInfo then redraws the countdown and price from it once a second until the
 * date passes. ConfirmRefresh leaves the decision to the economy service and, when refused, sends
 * the player to ShellPopups.NotEnough.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Clock;
using Pitlane.Game.Economy;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>The sponsor-cash refresh: the time left in the window and the credits it costs to refresh now.</summary>
public sealed class RefreshCapacityPopup : PopupInfo
{
    public const string TemplateName = "RefreshCapacityPopup";

    public Label? m_timerText;
    public DateTime m_nextResetDate;

    public void UpdateInfo()
    {
        var time = TimeService.Instance;
        if (m_nextResetDate > time.GetTime())
        {
            // The labels are checked because enabling can happen while Build is still adding the
            // popup's parts.
            if (m_timerText is { } timer)
            {
                timer.Text = Localiser.Current.Get("Timer.ResetIn", time.GetTimerString(m_nextResetDate));
            }

            if (ConfirmButtonText is { } price)
            {
                price.Text = TopPanelController.Money(time.GetFastTrackPrice(m_nextResetDate), "CREDITS");
            }

            return;
        }

        if (m_timerText is { } ready)
        {
            ready.Text = Localiser.Current.GetUpper("Generic.Ready");
        }

        if (ConfirmButtonText is { } free)
        {
            free.Text = Localiser.Current.GetUpper("Shop.Free");
        }

        // Nothing changes after the reset date has passed, so the ticking stops; the next enabling
        // reads a new date and starts it again.
        CancelInvoke(nameof(UpdateInfo));
    }

    /// <summary>Pays and closes; a refresh the economy refuses (too few credits) goes to the not-enough path instead.</summary>
    public void ConfirmRefresh()
    {
        var economy = EconomyService.Instance;
        var price = TimeService.Instance.GetFastTrackPrice(m_nextResetDate);
        if (!economy.ConfirmRefreshCapacity(true))
        {
            ExitPopup();
            // The popup is closed first, so that exit cannot hit the one opened here. With a price
            // of 30 and 12 credits held, the missing amount is 18.
            ShellPopups.NotEnough(EconomyService.Hard, price - economy.GetCurrency(EconomyService.Hard));
            return;
        }

        ExitPopup();
    }

    protected override void OnEnable()
    {
        m_nextResetDate = EconomyService.Instance.NextSoftCapReset();
        UpdateInfo();
        // If the date has already passed, the UpdateInfo call above cancels before this repeat
        // exists; the first tick, a second later, then ends it.
        InvokeRepeating(nameof(UpdateInfo), 1f, 1f);
        if (ConfirmButton is { } confirm)
        {
            // Clearing first keeps repeated enabling from stacking listeners, which would make one
            // press confirm several times.
            confirm.OnClick.RemoveAllListeners();
            confirm.OnClick.AddListener(ConfirmRefresh);
        }
    }

    protected override void OnDisable() => CancelInvoke(nameof(UpdateInfo));

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<RefreshCapacityPopup>(holder, "Shell.RefreshTitle", "Shell.RefreshText", "Generic.Ok", new Vector2(960f, 760f), "Text/CASH");
        popup.m_timerText = PopupLayout.Line(holder, "Timer", -520f, 40f, Palette.Warning);
        popup.ConfirmButton!.GetComponent<Image>()!.Color = Palette.Credits;
        return popup;
    }
}
