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

    // Below the title and the text: the two reward lines, then the sign-in buttons in one row,
    // then the guest button; the frame ends a margin under the last button shown.
    private const float TextTop = 140f;
    private const float RowTop = 440f;
    private const float ButtonGap = 30f;
    private const float Margin = 48f;
    private static readonly Vector2 SignInSize = new(400f, 100f);
    private static readonly Vector2 GuestSize = new(460f, 116f);

    private (bool Account, bool Other, bool Guest)? m_laidOut;

    protected override void OnEnable()
    {
        ShowRewards();
        Refresh();
    }

    private void ShowRewards()
    {
        if (cashRewardText is { } cash)
        {
            cash.Text = TopPanelController.Money(CashReward, "CASH");
        }

        if (creditsRewardText is { } credits)
        {
            credits.Text = TopPanelController.Money(CreditsReward, "CREDITS");
        }
    }

    // The host shows or hides its close button only after it has enabled the popup.
    protected override void Update() => Refresh();

    // The first opening enables the popup while it is being built, before its parts exist: Build refreshes it too.
    private void Refresh()
    {
        var account = AccountsAvailable && Backend.Accounts.IdentityProviders.All.Count > 0;
        var other = AccountsAvailable;
        // Opened without a close button, the popup offers the guest path (or nothing would close it).
        var quitShown = PopupController.Instance?.QuitButton?.SceneObject.ActiveSelf ?? false;
        var guest = !quitShown || !AccountsAvailable;
        if (m_laidOut == (account, other, guest) || guestSignInButton is null)
        {
            return;
        }

        m_laidOut = (account, other, guest);
        facebookSignInButton?.SceneObject.SetActive(account);
        otherSignInButton?.SceneObject.SetActive(other);
        guestSignInButton.SceneObject.SetActive(guest);
        var row = new[] { (account, facebookSignInButton), (other, otherSignInButton) }.Where(b => b.Item1 && b.Item2 is not null).Select(b => b.Item2!).ToList();
        for (var i = 0; i < row.Count; i++)
        {
            var x = (i - ((row.Count - 1) / 2f)) * (SignInSize.X + (ButtonGap * 1.33f));
            row[i].GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(x, -RowTop), SignInSize, new Vector2(0.5f, 1f));
        }

        var bottom = row.Count > 0 ? RowTop + SignInSize.Y : RowTop - ButtonGap;
        if (guest)
        {
            guestSignInButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -(bottom + ButtonGap)), GuestSize, new Vector2(0.5f, 1f));
            bottom += ButtonGap + GuestSize.Y;
        }

        FrameSize = new Vector2(FrameSize.X, bottom + Margin);
        PopupController.Instance?.FitFrame(this);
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
        popup.MainText!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -TextTop), new Vector2(848f, 100f), new Vector2(0.5f, 1f));
        popup.facebookSignInButton = ShellUi.Pill(holder, "Account", "Shell.SignInAccount", Palette.Secondary, 32f);
        popup.otherSignInButton = ShellUi.Pill(holder, "Email", "Shell.SignInEmail", Palette.Secondary, 32f);
        popup.otherSignInButton.OnClick.AddListener(OpenAccountForm);
        popup.ShowRewards();
        popup.Refresh();
        return popup;
    }
}
