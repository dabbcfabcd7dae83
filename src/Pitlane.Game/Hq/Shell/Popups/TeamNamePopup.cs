/*
 * Takes a typed team name, checks it against the local rules, then has it claimed before it
 * becomes the username. Build lays out the popup and routes the confirm button to onValidate,
 * which passes the text through PlayerNames.Clean and hands a surviving name to Social.NameClaim.
 * The username changes in the accepted callback alone; a refusal at either stage is written to the
 * problem line and leaves the popup open.
 */
using System.Numerics;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell.Popups;

/// <summary>The popup in which a guest names the team; it rebuilds itself afresh at each opening.</summary>
public sealed class TeamNamePopup : PopupInfo
{
    public const string TemplateName = "TeamNamePopup";

    public InputField? inputField;
    public Label? maxCharacters;
    public Label? problem;

    /// <summary>Stores a name that meets the rules and closes; otherwise says why and stays open.</summary>
    public void onValidate()
    {
        var name = PlayerNames.Clean(inputField?.Text, out var refusal);
        if (name is null)
        {
            // Blank input counts as backing out: the popup closes and the username stays as it
            // was.
            if (string.IsNullOrWhiteSpace(inputField?.Text))
            {
                ExitPopup();
                return;
            }

            if (problem is { } line)
            {
                line.Text = Localiser.Current.Get(refusal!);
            }

            return;
        }

        // The outcome arrives through one of two callbacks, and the name stored is the one handed
        // back, not the local one.
        Social.NameClaim.Claim(name, accepted =>
        {
            UserService.Instance.ChangeUsername(accepted);
            ExitPopup();
        }, key =>
        {
            if (problem is { } refused)
            {
                refused.Text = Localiser.Current.Get(key);
            }
        });
    }

    protected override void OnEnable()
    {
        if (inputField?.Placeholder is Label hint)
        {
            hint.Text = UserService.Instance.User?.username ?? string.Empty;
        }
    }

    /// <summary>
    /// Disabling destroys the scene object, so a closed popup can't be shown again and needs a new
    /// Build.
    /// </summary>
    protected override void OnDisable() => Objects.Destroy(SceneObject);

    public static PopupInfo Build(RectTransform holder)
    {
        var popup = PopupLayout.Standard<TeamNamePopup>(holder, "Shell.TeamNameTitle", "Shell.TeamNameText", "Generic.Ok", new Vector2(960f, 700f));
        // Listeners already on the button are cleared first, so that a press runs onValidate alone
        // and a refused name can keep the popup open.
        popup.ConfirmButton!.OnClick.RemoveAllListeners();
        popup.ConfirmButton.OnClick.AddListener(popup.onValidate);
        var field = UiFactory.InputField(holder, "Name", string.Empty);
        field.CharacterLimit = PlayerNames.MaxLength;
        // With rich text off, typed tags show as plain characters instead of styling the name.
        field.TextComponent!.RichText = false;
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(700f, 96f));
        popup.inputField = field;
        popup.maxCharacters = PopupLayout.Line(holder, "Limit", -400f, 26f, Palette.TextMuted);
        popup.maxCharacters.Text = Localiser.Current.Get("Shell.MaxCharacters", PlayerNames.MaxLength);
        popup.problem = PopupLayout.Line(holder, "Problem", -440f, 28f, Palette.Danger);
        popup.MainText!.RectTransform.Stretch(56f, 420f, 56f, 140f);
        field.ActivateInputField();
        return popup;
    }
}
