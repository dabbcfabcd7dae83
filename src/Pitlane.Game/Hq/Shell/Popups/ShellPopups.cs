/*
 * Connects popup names to the functions that build them and handles a purchase the player cannot
 * afford. RegisterAll hands the popup host a builder for each template, then lets the progression
 * screens and the track popups register their own. A popup can be opened by name only after its
 * registration has run. NotEnough depends on that same registry: it looks for the not-enough
 * template at the moment of the call and falls back to a message box while there is none.
 */
using System.Numerics;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Economy;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>The shell's popup templates, registered with the popup host by name.</summary>
public static class ShellPopups
{
    public const string WeatherCondition = "WeatherCondition";
    public const string NotEnoughCurrency = "NotEnoughCurrency";

    /// <summary>
    /// Kept by hand apart from RegisterAll, so a template added there does not appear here by
    /// itself. The card testing popup is registered but not listed, and NotEnoughCurrency is only
    /// looked up by this class.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        TeamNamePopup.TemplateName, RefreshCapacityPopup.TemplateName, SponsorshipLimitPopup.TemplateName, NewTrackPopupController.TemplateName,
        RateUsPopupInfo.TemplateName, RacePassTierSkipPopupInfo.TemplateName, CarInstantPurchasePopupInfo.TemplateName, WeatherCondition,
        GuestSignInPopup.TemplateName, KorvaneSignInPopup.TemplateName, AccountFormPopup.TemplateName,
    ];

    public static void RegisterAll()
    {
        PopupController.RegisterTemplate(TeamNamePopup.TemplateName, TeamNamePopup.Build);
        PopupController.RegisterTemplate(RefreshCapacityPopup.TemplateName, RefreshCapacityPopup.Build);
        PopupController.RegisterTemplate(SponsorshipLimitPopup.TemplateName, SponsorshipLimitPopup.Build);
        PopupController.RegisterTemplate(NewTrackPopupController.TemplateName, NewTrackPopupController.Build);
        PopupController.RegisterTemplate(RateUsPopupInfo.TemplateName, RateUsPopupInfo.Build);
        PopupController.RegisterTemplate(RacePassTierSkipPopupInfo.TemplateName, RacePassTierSkipPopupInfo.Build);
        PopupController.RegisterTemplate(CarInstantPurchasePopupInfo.TemplateName, CarInstantPurchasePopupInfo.Build);
        // This popup has no class of its own: a plain PopupInfo with fixed texts is enough, and
        // its confirm button keeps the ExitPopup action that Standard gives it.
        PopupController.RegisterTemplate(WeatherCondition, holder => PopupLayout.Standard<PopupInfo>(holder, "Shell.WeatherTitle", "Shell.WeatherText", "Generic.Ok", new Vector2(960f, 720f), "Text/CHRONO"));
        PopupController.RegisterTemplate(GuestSignInPopup.TemplateName, GuestSignInPopup.Build);
        PopupController.RegisterTemplate(KorvaneSignInPopup.TemplateName, KorvaneSignInPopup.Build);
        PopupController.RegisterTemplate(AccountFormPopup.TemplateName, AccountFormPopup.Build);
        PopupController.RegisterTemplate(DevTools.CardTestingPopup.TemplateName, DevTools.CardTestingPopup.Build);
        Progression.Screens.ProgressionButtons.RegisterScreens();
        Progression.Tracks.Screens.TrackPopups.RegisterAll();
    }

    /// <summary>
    /// Too little of a currency: the not-enough popup with the missing amount once the shop has
    /// registered it, until then a message saying how much is missing.
    /// </summary>
    public static void NotEnough(string currency, int missing)
    {
        if (PopupController.HasTemplate(NotEnoughCurrency))
        {
            // The amount is filled in only if the opened panel is of this type; otherwise it is
            // left as it is, and no message box follows because the method returns either way.
            if (PopupController.Ensure().OpenPanel(NotEnoughCurrency, false, true, true) is Shop.NotEnoughCurrencyPopup popup)
            {
                if (currency == EconomyService.Hard)
                {
                    popup.SetNotEnoughCredits(missing);
                }
                else
                {
                    // Whatever is not the hard currency is treated as cash, here and in the
                    // message below.
                    popup.SetNotEnoughCash(missing);
                }
            }

            return;
        }

        var sprite = currency == EconomyService.Hard ? "CREDITS" : "CASH";
        // A negative amount is shown as zero: a price of 30 against 45 held gives -15, written as
        // 0. Only this message clamps it; the popup above receives the number as passed.
        UIService.Instance?.OpenMessageBox(Localiser.Current.Get("Shell.NotEnough", TopPanelController.Money(Math.Max(0, missing), sprite)), Localiser.Current.Get("Generic.Ok"), true, null, true);
    }
}
