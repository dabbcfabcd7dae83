/*
 * Builds and runs the popup in which a player signs in, creates an account, signs out or sets the
 * team picture. Build lays out both the signed-out and the signed-in parts once, and Refresh then
 * picks which of them show from IsSignedIn, at each enabling and after a link. A press locks the
 * buttons through SetBusy and hands the typed text to the account or user service, whose answer
 * comes back to Show or to the picture callback. SetProblem writes the result line and has the
 * frame resized, so the message and the popup's height change together.
 */
using System.Numerics;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Backend.Accounts;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>
/// The account form: a user name and a password to sign in, the password typed twice to create an
/// account that keeps this team, and sign-out once signed in. Every refusal gets a line of its own;
/// signing in to another account or out asks first, because the game then starts again.
/// </summary>
public sealed class AccountFormPopup : PopupInfo
{
    public const string TemplateName = "AccountFormPopup";
    /// <summary>
    /// Offsets are measured down from the frame's top edge, so they are negative; FitToRows negates
    /// them to get a height.
    /// </summary>
    private const float PictureRow = -760f;
    /// <summary>
    /// Only the width lasts: FitToRows replaces the height whenever the result line or the sign-in
    /// state changes.
    /// </summary>
    private static readonly Vector2 FormSize = new(960f, 1300f);
    private const float PictureRowSignedIn = -320f;
    private const float RowHeight = 96f, ProblemGap = 24f, ProblemHeight = 100f, ButtonsMargin = 48f;

    private const float ButtonHeight = 116f, ButtonsBottom = 60f;

    /// <summary>The bottom buttons' band: their height and their margin from the frame's bottom.</summary>
    private const float ButtonsBand = ButtonHeight + ButtonsBottom;

    public InputField? nameField;
    public InputField? passwordField;
    public InputField? repeatField;
    public Label? rules;
    public Label? problem;
    public Button? signInButton;
    public Button? createButton;
    public Button? signOutButton;
    public InputField? pictureField;
    public Button? pictureButton;

    /// <summary>
    /// True from the start of a request until its answer. The popup instance is reused between
    /// openings and Refresh leaves this alone, so a form reopened during a request is still locked.
    /// </summary>
    private bool m_busy;

    /// <summary>Whether this device's team is kept under an account.</summary>
    public static bool IsSignedIn => AccountToken.IsHeld || UserService.Instance.User is { kVAuthentified: true };

    public void OnSignInPressed()
    {
        if (m_busy)
        {
            return;
        }

        // The texts are read before the question is shown, so the confirmed sign-in uses what
        // stood in the boxes at the press.
        var name = nameField?.Text ?? string.Empty;
        var password = passwordField?.Text ?? string.Empty;
        Ask("Account.SignInAskTitle", "Account.SignInAsk", () =>
        {
            SetBusy(true);
            KorvaneSignIn.SignIn(name, password, Show);
        });
    }

    public void OnCreatePressed()
    {
        if (m_busy)
        {
            return;
        }

        // No question comes first, unlike signing in or out, because creating an account keeps the
        // current team. The lock is set before the call so that an answer given at once can still
        // release it.
        SetBusy(true);
        KorvaneSignIn.CreateAccount(nameField?.Text ?? string.Empty, passwordField?.Text ?? string.Empty, repeatField?.Text ?? string.Empty, Show);
    }

    public void OnSignOutPressed()
    {
        if (m_busy)
        {
            return;
        }

        Ask("Account.SignOutAskTitle", "Account.SignOutAsk", () =>
        {
            SetBusy(true);
            KorvaneSignIn.SignOut(Show);
        });
    }

    /// <summary>Sets the team's picture from the file named in the picture box.</summary>
    public void OnPicturePressed()
    {
        // A blank path is ignored without a message. This check also guarantees that pictureField
        // is not null further down.
        if (m_busy || string.IsNullOrWhiteSpace(pictureField?.Text))
        {
            return;
        }

        SetBusy(true);
        UserService.Instance.PickProfilePicture(pictureField.Text, problem =>
        {
            // The answer may arrive after the popup has been destroyed, when its labels and
            // buttons must no longer be touched.
            if (!Objects.IsAlive(this))
            {
                return;
            }

            SetBusy(false);
            // The callback's parameter hides the label field of the same name: here it is a text
            // key, and null means success, which shows the done message in the success colour.
            SetProblem(problem ?? "Picture.Done", problem is null);
            if (problem is null)
            {
                // Cleared only on success, so a refused path stays in the box to be corrected.
                pictureField.SetTextWithoutNotify(string.Empty);
            }
        });
    }

    protected override void OnEnable() => Refresh();

    private void Show(AccountResult result)
    {
        if (!Objects.IsAlive(this))
        {
            return;
        }

        // Unlocks for every outcome first; the restarting case then locks again, so nothing more
        // can be pressed while the game starts over.
        SetBusy(false);
        switch (result.Outcome)
        {
            case AccountOutcome.Refused:
                SetProblem(result.MessageKey);
                break;
            case AccountOutcome.Linked:
                // The form gives way to what the link brings (the reward's pack, the renamed team).
                ClearFields();
                Refresh();
                // Goes through the host, which closes back to a screen lying under this popup if
                // there is one, and otherwise closes everything.
                ExitPopup();
                break;
            case AccountOutcome.Restarting:
                SetBusy(true);
                break;
        }
    }

    private static void Ask(string titleKey, string textKey, Action confirmed)
    {
        var yes = Localiser.Current.Get("Generic.Ok");
        var no = Localiser.Current.Get("Generic.Cancel");
        // The going-on button stands last, where dialogs put their main button.
        BackendEnvironment.Dialogs.Show(Localiser.Current.Get(titleKey), Localiser.Current.Get(textKey), [no, yes], pressed =>
        {
            // The dialog reports the pressed button by its text, so the answer is compared with
            // the same localised string that was passed in. Any other answer does nothing.
            if (pressed == yes)
            {
                confirmed();
            }
        });
    }

    private void Refresh()
    {
        var signedIn = IsSignedIn;
        if (MainText is { } text)
        {
            text.Text = signedIn
                ? Localiser.Current.Get("Account.SignedInAs", UserService.Instance.User?.username ?? string.Empty)
                : Localiser.Current.Get("Account.Intro");
        }

        // Parts may still be null here, as enabling can run this before Build has assigned them.
        foreach (var part in new Component?[] { nameField, passwordField, repeatField, rules, signInButton, createButton })
        {
            part?.SceneObject.SetActive(!signedIn);
        }

        signOutButton?.SceneObject.SetActive(signedIn);
        // Signed in, the picture row moves up under the text, where the name and passwords were.
        var pictureY = signedIn ? PictureRowSignedIn : PictureRow;
        foreach (var (part, y) in new (RectTransform? Rect, float Y)[]
        {
            (pictureField?.GetComponent<RectTransform>(), pictureY), (pictureButton?.GetComponent<RectTransform>(), pictureY), (problem?.RectTransform, pictureY - RowHeight - ProblemGap),
        })
        {
            if (part is not null)
            {
                // Only the height changes; the box and its button keep their own horizontal places
                // in the row.
                part.AnchoredPosition = new Vector2(part.AnchoredPosition.X, y);
            }
        }
        // Clears any old message and, through FitToRows, resizes the frame for the state just
        // chosen.
        SetProblem(null);
    }

    /// <summary>
    /// The frame ends a margin under the buttons' band, which stands a margin under the last row:
    /// the picture row, or the refusal line while one shows, so no empty band waits for a line.
    /// </summary>
    private void FitToRows()
    {
        var pictureY = IsSignedIn ? PictureRowSignedIn : PictureRow;
        // Signed out without a message this is 760 + 96 = 856, giving a frame 856 + 48 + 176 =
        // 1080 high; a message adds 24 + 100, making 1204. Signed in, the heights are 640 and 764.
        var lastRow = -pictureY + RowHeight + (string.IsNullOrEmpty(problem?.Text) ? 0f : ProblemGap + ProblemHeight);
        FrameSize = new Vector2(FormSize.X, lastRow + ButtonsMargin + ButtonsBand);
        PopupController.Instance?.FitFrame(this);
    }

    private void ClearFields()
    {
        foreach (var field in new[] { nameField, passwordField, repeatField })
        {
            field?.SetTextWithoutNotify(string.Empty);
        }
    }

    private void SetProblem(string? key, bool good = false)
    {
        if (problem is { } line)
        {
            line.Text = key is null ? string.Empty : Localiser.Current.Get(key);
            line.Color = good ? Palette.Success : Palette.Danger;
        }
        // Must follow the text change, because FitToRows reads the label to decide whether its
        // line needs room.
        FitToRows();
    }

    private void SetBusy(bool busy)
    {
        m_busy = busy;
        foreach (var button in new[] { signInButton, createButton, signOutButton, pictureButton })
        {
            if (button is not null)
            {
                button.Interactable = !busy;
            }
        }
    }

    public static PopupInfo Build(RectTransform holder)
    {
        var size = FormSize;
        var popup = PopupLayout.Standard<AccountFormPopup>(holder, "Account.Title", null, "Account.SignIn", size);
        popup.MainText!.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(size.X - 112f, 150f), new Vector2(0.5f, 1f));
        popup.nameField = Field(holder, "Name", "Account.NamePlaceholder", -320f, ContentType.Standard, AccountRules.MaxUserName);
        popup.passwordField = Field(holder, "Password", "Account.PasswordPlaceholder", -440f, ContentType.Password, AccountRules.MaxPassword);
        popup.repeatField = Field(holder, "Repeat", "Account.RepeatPlaceholder", -560f, ContentType.Password, AccountRules.MaxPassword);
        popup.rules = PopupLayout.Line(holder, "Rules", -660f, 26f, Palette.TextMuted);
        popup.rules.Wrap = true;
        popup.rules.RectTransform.SizeDelta = new Vector2(760f, 80f);
        popup.rules.Text = Localiser.Current.Get("Account.Rules", AccountRules.MinUserName, AccountRules.MaxUserName, AccountRules.MinPassword);
        popup.pictureField = UiFactory.InputField(holder, "Picture", Localiser.Current.Get("Picture.PathPlaceholder"));
        popup.pictureField.CharacterLimit = 1024;
        popup.pictureField.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-130f, PictureRow), new Vector2(460f, RowHeight), new Vector2(0.5f, 1f));
        popup.pictureButton = ShellUi.Pill(holder, "Use Picture", "Picture.Use", Palette.Secondary, 32f);
        popup.pictureButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(250f, PictureRow), new Vector2(260f, RowHeight), new Vector2(0.5f, 1f));
        popup.pictureButton.OnClick.AddListener(popup.OnPicturePressed);
        popup.problem = PopupLayout.Line(holder, "Problem", PictureRow - 120f, 30f, Palette.Danger);
        popup.problem.Wrap = true;
        popup.problem.RectTransform.SizeDelta = new Vector2(820f, ProblemHeight);

        popup.signInButton = popup.ConfirmButton!;
        // Drops whatever the standard layout attached to the confirm button, so that a press only
        // starts the sign-in.
        popup.signInButton.OnClick.RemoveAllListeners();
        popup.signInButton.OnClick.AddListener(popup.OnSignInPressed);
        popup.signInButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-230f, ButtonsBottom), new Vector2(420f, ButtonHeight), new Vector2(0.5f, 0f));
        popup.createButton = ShellUi.Pill(holder, "Create", "Account.Create", Palette.Secondary, 36f);
        popup.createButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(230f, ButtonsBottom), new Vector2(420f, ButtonHeight), new Vector2(0.5f, 0f));
        popup.createButton.OnClick.AddListener(popup.OnCreatePressed);
        popup.signOutButton = ShellUi.Pill(holder, "SignOut", "Account.SignOut", Palette.Danger, 38f);
        // Shares the bottom band with the sign-in and create buttons and overlaps both; Refresh
        // never shows it together with them.
        popup.signOutButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, ButtonsBottom), new Vector2(460f, ButtonHeight), new Vector2(0.5f, 0f));
        popup.signOutButton.OnClick.AddListener(popup.OnSignOutPressed);
        // The first opening enables the popup while it is being built, before its parts exist.
        popup.Refresh();
        return popup;
    }

    private static InputField Field(RectTransform holder, string name, string placeholderKey, float y, ContentType type, int limit)
    {
        var field = UiFactory.InputField(holder, name, Localiser.Current.Get(placeholderKey));
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(720f, 96f), new Vector2(0.5f, 1f));
        return field;
    }
}
