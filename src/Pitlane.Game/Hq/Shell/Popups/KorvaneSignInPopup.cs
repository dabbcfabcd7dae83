using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>
/// The account sign-in offer with its rewards: the account form, a button per identity provider
/// (none here), or the guest path (naming the team).
/// </summary>
public sealed class KorvaneSignInPopup : PopupInfo
{
    public const string TemplateName = "KorvaneSignInPopup";
    public const int CashReward = 50000;
    public const int CreditsReward = 100;

    /// <summary>Whether the backend keeps accounts; without them the account buttons are hidden.</summary>
    public static bool AccountsAvailable { get; set; }

    public Button? facebookSignInButton;
    public Button? otherSignInButton;
    public Button? guestSignInButton;
    public Label? cashRewardText;
    public Label? creditsRewardText;

    public void GuestLogin()
    {
        PopupController.Instance?.ClosePopup();
        PopupController.Instance?.OpenPanel(TeamNamePopup.TemplateName, false, true, true);
    }

    protected override void OnEnable() => Refresh();

    // The first opening enables the popup while it is being built, before its parts exist: Build refreshes it too.
    private void Refresh()
    {
        if (cashRewardText is { } cash)
        {
            cash.Text = TopPanelController.Money(CashReward, "CASH");
        }

        if (creditsRewardText is { } credits)
        {
            credits.Text = TopPanelController.Money(CreditsReward, "CREDITS");
        }

        facebookSignInButton?.SceneObject.SetActive(AccountsAvailable && Backend.Accounts.IdentityProviders.All.Count > 0);
        otherSignInButton?.SceneObject.SetActive(AccountsAvailable);
        // Opened without a close button, the popup offers the guest path (or nothing would close it).
        var quitShown = PopupController.Instance?.QuitButton?.SceneObject.ActiveSelf ?? false;
        guestSignInButton?.SceneObject.SetActive(!quitShown || !AccountsAvailable);
    }

    /// <summary>Replaces this offer by the account form.</summary>
    public static void OpenAccountForm()
    {
        PopupController.Instance?.ClosePopup();
        PopupController.Ensure().OpenPanel(AccountFormPopup.TemplateName, false, true, true);
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<KorvaneSignInPopup>(holder, "Shell.SignInTitle", "Shell.SignInText", "Shell.Guest", new Vector2(960f, 680f));
        popup.ConfirmButton!.OnClick.RemoveAllListeners();
        popup.ConfirmButton.OnClick.AddListener(popup.GuestLogin);
        popup.guestSignInButton = popup.ConfirmButton;
        popup.cashRewardText = PopupLayout.Line(holder, "Cash Reward", -250f, 48f, Palette.Text);
        popup.creditsRewardText = PopupLayout.Line(holder, "Credits Reward", -330f, 48f, Palette.Text);
        popup.MainText!.RectTransform.Stretch(56f, 420f, 56f, 140f);
        popup.facebookSignInButton = ShellUi.Pill(holder, "Account", "Shell.SignInAccount", Palette.Secondary, 32f);
        popup.facebookSignInButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-220f, 200f), new Vector2(400f, 100f), new Vector2(0.5f, 0f));
        popup.otherSignInButton = ShellUi.Pill(holder, "Email", "Shell.SignInEmail", Palette.Secondary, 32f);
        popup.otherSignInButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(220f, 200f), new Vector2(400f, 100f), new Vector2(0.5f, 0f));
        popup.otherSignInButton.OnClick.AddListener(OpenAccountForm);
        popup.Refresh();
        return popup;
    }
}
