/*
 * Builds the terms popup on the standard layout and gives its buttons their actions. The confirm
 * button runs Accept, which reports the acceptance, closes the popup and raises
 * OnTutoUIConfirmation for whoever waits on it. The two link buttons only open a page and leave
 * the popup up. The reset button asks the backend to reset the progression and touches local
 * settings only in the callback.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>The terms: links to the privacy policy and the terms of service, accept, or start over.</summary>
public sealed class GuestSignInPopup : PopupInfo
{
    public const string TemplateName = "GuestSignInPopup";

    public Button? privacyButton;
    public Button? tosButton;
    public Button? resetButton;

    public void Accept()
    {
        BackendEnvironment.Analytics.SendEvent("on_boarding_post_accept_terms");
        // Closed before the event goes out, so a popup that a listener opens in response is not
        // the one this call closes.
        PopupController.Instance?.ClosePopup();
        EventService.Instance?.TriggerEvent(new OnTutoUIConfirmation());
    }

    /// <summary>Starts over: the intro is shown again once the backend has reset the progression.</summary>
    public void ResetGame() => ProgressReset.Send(ok =>
    {
        // A failed reset keeps the key, so the intro still counts as shown.
        if (ok)
        {
            Settings.DeleteKey(LocalSettingsKeys.IntroShown.Key);
        }
    });

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<GuestSignInPopup>(holder, "Shell.TermsTitle", "Shell.TermsText", "Shell.Accept", new Vector2(960f, 860f));
        // Standard has already hooked the confirm button to ExitPopup; without this, one press
        // would run both that and Accept.
        popup.ConfirmButton!.OnClick.RemoveAllListeners();
        popup.ConfirmButton.OnClick.AddListener(popup.Accept);
        popup.privacyButton = ShellUi.Pill(holder, "Privacy", "Shell.Privacy", Palette.Secondary, 32f);
        popup.privacyButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-220f, 320f), new Vector2(400f, 100f), new Vector2(0.5f, 0f));
        popup.privacyButton.OnClick.AddListener(() => ShellLinks.Open(ShellLinks.Privacy));
        popup.tosButton = ShellUi.Pill(holder, "Terms", "Shell.Terms", Palette.Secondary, 32f);
        popup.tosButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(220f, 320f), new Vector2(400f, 100f), new Vector2(0.5f, 0f));
        popup.tosButton.OnClick.AddListener(() => ShellLinks.Open(ShellLinks.Terms));
        popup.resetButton = ShellUi.Pill(holder, "Reset", "Shell.StartOver", Palette.Danger, 30f);
        popup.resetButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(400f, 96f), new Vector2(0.5f, 0f));
        popup.resetButton.OnClick.AddListener(popup.ResetGame);
        // The text ends 440 above the bottom edge, 20 clear of the link buttons, whose tops stand
        // at 320 + 100 = 420.
        popup.MainText!.RectTransform.Stretch(56f, 440f, 56f, 150f);
        return popup;
    }
}
