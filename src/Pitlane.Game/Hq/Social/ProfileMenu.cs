/*
 * Lets the player pick a team name and a language. ShowProfileMenu reuses the living menu or
 * builds one, and Open fills in the fields and shows the first panel. From there Skip claims a
 * guest name, while FirstTimeSkipFB moves on to the name and language panel. ValidateProfile reads
 * that panel and sends the name to NameClaim, whose callback closes the menu and applies the
 * language. Closing deactivates the menu without destroying it, so the same object serves the next
 * opening.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The profile menu: a guest name or one of the player's own (through the backend's name
/// check), and the language. The language choice starts at the language shown and changes
/// only when the player confirms.
/// </summary>
public sealed class ProfileMenu : Component
{
    public const int SortOrder = 19;

    /// <summary>The languages of the choice, in order.</summary>
    public static readonly IReadOnlyList<string> Languages = OptionsMenu.Languages;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<ProfileMenu> s_instance = new();


    public static ProfileMenu? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public SceneObject? firstTimePanel;
    public SceneObject? setInitialDataPanel;
    public InputField? nameInputField;
    public Dropdown? countryDropdown;
    public Button? continueButton;
    public Button? cancelButton;

    /// <summary>Opens (or builds and opens) the menu, or closes it.</summary>
    public static void ShowProfileMenu(bool showUI, bool firstTime = false)
    {
        _ = firstTime;
        if (!showUI)
        {
            // Closing never builds a menu: if there is none, or it was destroyed, nothing happens.
            if (Instance is { } open && Objects.IsAlive(open))
            {
                open.SceneObject.SetActive(false);
            }

            return;
        }

        (Instance is { } menu && Objects.IsAlive(menu) ? menu : Build()).Open();
    }

    /// <summary>The language a dropdown index stands for; any other index is English.</summary>
    public static string LanguageOf(int index) => index >= 0 && index < Languages.Count ? Languages[index] : Languages[0];

    public void Open()
    {
        SceneObject.SetActive(true);
        firstTimePanel?.SetActive(true);
        setInitialDataPanel?.SetActive(false);
        var name = UserService.Instance.User?.username;
        // A player without a name gets a random guest name as a suggestion, which is claimed only
        // on confirming. Setting it without notifying keeps the field's change listeners quiet.
        nameInputField?.SetTextWithoutNotify(string.IsNullOrEmpty(name) ? BootSequence.GuestName(Random.Shared) : name);
        // IndexOf gives -1 for a language missing from the list, and Math.Max turns that into 0,
        // the first entry.
        var index = Math.Max(0, Languages.ToList().IndexOf(Localiser.Current.Language));
        countryDropdown?.SetValueWithoutNotify(index);
        UIService.Instance?.CloseInventory();
        // Until the tutorial state is DONE there is no Cancel button, so the player leaves through
        // a name.
        cancelButton?.SceneObject.SetActive(UserService.Instance.GetUserTutorialState() == (int)TutorialState.DONE);
        // Open runs again on the same menu, so the old listener is removed first; otherwise one
        // finished edit would confirm several times.
        nameInputField?.OnEndEdit.RemoveAllListeners();
        nameInputField?.OnEndEdit.AddListener(_ => ValidateProfile());
    }

    public void FirstTimeSkipFB()
    {
        firstTimePanel?.SetActive(false);
        setInitialDataPanel?.SetActive(true);
    }

    /// <summary>Confirms: the name through the backend's check, then the chosen language.</summary>
    public void ValidateProfile()
    {
        // Read before the name check starts, so a later change of the dropdown does not affect
        // this confirmation.
        var language = LanguageOf(countryDropdown?.Value ?? 0);
        var typed = nameInputField?.Text;
        // Ending an edit calls this method without going through the Continue button, so the empty
        // name has to be caught here as well.
        if (string.IsNullOrEmpty(typed))
        {
            return;
        }

        // Closing and the language change wait for the callback; until NameClaim calls it, the
        // menu stays open with the typed text.
        NameClaim.ChangeTeamName(typed, () =>
        {
            Close();
            ApplyLanguage(language);
        });
    }

    /// <summary>A new guest name; the language stays the one shown.</summary>
    public void Skip() => NameClaim.ChangeTeamName(BootSequence.GuestName(Random.Shared), Close);

    public void Close() => SceneObject.SetActive(false);

    /// <summary>
    /// Registers the menu for ShowProfileMenu, which would otherwise build another one at each
    /// opening.
    /// </summary>
    protected override void Awake() => Instance = this;

    protected override void Update()
    {
        if (continueButton is not null)
        {
            // Checked each frame, so the button follows the field whether the text was typed or
            // set by Open.
            continueButton.Interactable = !string.IsNullOrEmpty(nameInputField?.Text);
        }
    }

    protected override void OnDestroy()
    {
        // Clears the registration only if it is still this menu's, so a late destruction cannot
        // remove a newer menu.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Stores the language; a change reloads the headquarters in it, as the options do.</summary>
    private static void ApplyLanguage(string language)
    {
        // The user record gets the language and a save is requested even when the language is
        // unchanged, as the comparison comes afterwards.
        if (UserService.Instance.User is { } user)
        {
            user.languageCode = language;
        }

        UserService.Instance.RequestSaveUserToGS();
        // The order matters: SetLanguage is tried only for a different language, and if it returns
        // false the method ends too. Confirming with the language already shown therefore causes
        // no reload.
        if (language == Localiser.Current.Language || !Localiser.Current.SetLanguage(language))
        {
            return;
        }

        // The local setting is saved before the scene change, so the choice is already stored when
        // the headquarters reloads.
        LocalSettingsKeys.GameLanguage.Set(language);
        Settings.Save();
        ChangeScene.Instance.NextScene(SceneNames.Headquarters, true);
    }

    public static ProfileMenu Build()
    {
        var canvas = UiFactory.Canvas("ProfileMenu", SortOrder);
        var menu = canvas.SceneObject.AddComponent<ProfileMenu>();
        var dim = UiFactory.Image(canvas, "Dim", Palette.Shadow);
        dim.RectTransform.Stretch();
        var card = UiFactory.Panel(canvas, "Card", Palette.Panel);
        card.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(1000f, 1000f));
        var title = ShellUi.Text(card, "Title", "Profile.MenuTitle", 50f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 90f), new Vector2(0.5f, 1f));

        var first = UiFactory.Element(card, "First Time Panel");
        // Both panels take the same area and are shown in turn. The 150 units kept free make room
        // for the title, which ends 130 below the card's top (40 offset plus 90 height).
        first.Stretch(0f, 0f, 0f, 150f);
        var intro = ShellUi.Text(first, "Intro", "Profile.MenuIntro", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        intro.Wrap = true;
        intro.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(880f, 220f), new Vector2(0.5f, 1f));
        var own = ShellUi.Pill(first, "Choose Name", "Profile.ChooseName", Palette.Accent, 36f);
        own.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(640f, 120f), new Vector2(0.5f, 1f));
        own.OnClick.AddListener(menu.FirstTimeSkipFB);
        var guest = ShellUi.Pill(first, "Guest", "Profile.PlayAsGuest", Palette.PanelLight, 32f);
        guest.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -450f), new Vector2(640f, 110f), new Vector2(0.5f, 1f));
        guest.OnClick.AddListener(menu.Skip);
        menu.firstTimePanel = first.SceneObject;

        var data = UiFactory.Element(card, "Initial Data Panel");
        data.Stretch(0f, 0f, 0f, 150f);
        var nameLabel = ShellUi.Text(data, "Name Label", "Profile.TeamName", 32f, Palette.TextMuted);
        nameLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(800f, 60f), new Vector2(0.5f, 1f));
        var field = UiFactory.InputField(data, "Name", string.Empty);
        // Caps the length while typing; NameClaim still decides whether the name is accepted.
        field.CharacterLimit = PlayerNames.MaxLength;
        field.TextComponent!.RichText = false;
        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(800f, 100f), new Vector2(0.5f, 1f));
        menu.nameInputField = field;
        var languageLabel = ShellUi.Text(data, "Language Label", "Profile.Language", 32f, Palette.TextMuted);
        languageLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(800f, 60f), new Vector2(0.5f, 1f));
        // The options must keep the order of Languages, because LanguageOf turns the chosen index
        // back into a code. Upper case is for display only.
        var dropdown = UiFactory.Dropdown(data, "Language", Languages.Select(code => code.ToUpper(CultureInfo.InvariantCulture)));
        dropdown.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(800f, 96f), new Vector2(0.5f, 1f));
        menu.countryDropdown = dropdown;
        var confirm = ShellUi.Pill(data, "Continue", "Profile.Continue", Palette.Accent, 36f);
        // Continue and Cancel are 400 wide and centred at -220 and 220, so they span -420 to -20
        // and 20 to 420 with a gap of 40.
        confirm.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-220f, 50f), new Vector2(400f, 116f), new Vector2(0.5f, 0f));
        confirm.OnClick.AddListener(menu.ValidateProfile);
        menu.continueButton = confirm;
        var cancel = ShellUi.Pill(data, "Cancel", "Profile.Cancel", Palette.PanelLight, 36f);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(220f, 50f), new Vector2(400f, 116f), new Vector2(0.5f, 0f));
        cancel.OnClick.AddListener(menu.Close);
        menu.cancelButton = cancel;
        menu.setInitialDataPanel = data.SceneObject;
        // The data panel and the whole canvas start hidden; Open activates the canvas, and
        // FirstTimeSkipFB swaps in this panel.
        data.SceneObject.SetActive(false);
        canvas.SceneObject.SetActive(false);
        return menu;
    }
}
