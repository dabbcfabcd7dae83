/*
 * Builds and runs the form with which a player founds an alliance. Build lays the controls out
 * from top to bottom and connects them to the handlers. The handlers change the chosen logo, type
 * and location fields, and UpdateChoices redraws the form from those fields. Name and description
 * stay in their input fields until the create button is pressed. OnCreateAllianceClicked then
 * checks the name, hands everything to AllianceService and reacts to the result in a callback.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Hq.Alliance;

public enum AllianceType
{
    PRIVATE = 0,
    PUBLIC = 1,
}

/// <summary>
/// The member names are used as data: ToString of the chosen value goes to the service and selects
/// the shown text, so renaming a member changes both. Enum.GetValues returns them by number, which
/// puts INTERNATIONAL first among the location buttons and OCEANIA last.
/// </summary>
public enum Location
{
    INTERNATIONAL = 0,
    AMERICA = 1,
    AFRICA = 2,
    ASIA = 3,
    EUROPE = 4,
    OCEANIA = 5,
}

/// <summary>The form that creates an alliance: name, logo, description, type and location.</summary>
public sealed class CreateAlliancePanelController : Component
{
    /// <summary>
    /// FindPanelController limits its search field by the same constant, so a name accepted here
    /// can also be typed there in full.
    /// </summary>
    public const int NameLimit = 16;

    public RectTransform? m_createPanel;
    public InputField? m_nameInputField;
    public Image? m_logoImg;
    public Button? m_logoButton;
    public InputField? m_descriptionInputField;
    public Button? m_typeLeftButton;
    public Button? m_typeRightButton;
    public Label? m_typeText;
    public Label? m_locationText;
    public Button? m_locationBrowseButton;
    public Button? m_createAllianceButton;
    public RectTransform? m_logoPanel;
    public RectTransform? m_locationPanel;
    /// <summary>
    /// This only limits typing, and Build reads it once. The check on creating uses NameLimit
    /// itself, so raising this value alone lets the player type a name that is then refused.
    /// </summary>
    public int m_nameCharactersLimit = NameLimit;
    public int m_descriptionCharactersLimit = 240;
    public string m_chosenLogo = "";
    public AllianceType m_chosenAllianceType = AllianceType.PUBLIC;
    public Location m_chosenAllianceLocation = Location.INTERNATIONAL;

    /// <summary>Where the form's messages go; the shell's message box by default.</summary>
    public Action<string> ShowMessage { get; set; } = text => BackendEnvironment.Dialogs.Show("", text, ["OK"], _ => { });

    public void OpenPanel() => AllianceUi.Open(m_createPanel, true, m_nameInputField, m_descriptionInputField);

    public void ClosePanel() => AllianceUi.Open(m_createPanel, false, m_nameInputField, m_descriptionInputField);

    public void SwitchType()
    {
        // With two types, both arrow buttons can share this one step: the first press goes from
        // PUBLIC to PRIVATE, the next goes back.
        m_chosenAllianceType = m_chosenAllianceType == AllianceType.PUBLIC ? AllianceType.PRIVATE : AllianceType.PUBLIC;
        UpdateChoices();
    }

    public void ToggleLogoPanel() => Toggle(m_logoPanel);

    public void ToggleLocationPanel() => Toggle(m_locationPanel);

    /// <summary>
    /// A missing panel is skipped. Each panel is flipped by itself, so opening one does not close
    /// the other.
    /// </summary>
    private static void Toggle(RectTransform? panel) => panel?.SceneObject.SetActive(!panel.SceneObject.ActiveSelf);

    public void SwitchLogo(string logo)
    {
        // The logo buttons sit inside the open panel, so the toggle closes it after a choice.
        // Called while the panel is closed, this would open it instead.
        ToggleLogoPanel();
        m_chosenLogo = logo;
        UpdateChoices();
    }

    public void SwitchLocation(Location location)
    {
        m_chosenAllianceLocation = location;
        ToggleLocationPanel();
        UpdateChoices();
    }

    /// <summary>
    /// Has to run after each change to the chosen fields, because the labels and the logo only
    /// mirror them and do not follow by themselves.
    /// </summary>
    private void UpdateChoices()
    {
        AllianceWords.ShowType(m_typeText, m_chosenAllianceType == AllianceType.PUBLIC);
        AllianceWords.ShowRegion(m_locationText, m_chosenAllianceLocation.ToString());

        if (m_logoImg is not null)
        {
            m_logoImg.Sprite = AllianceLogos.Sprite(m_chosenLogo);
        }
    }

    /// <summary>The name check, in order: empty, over 16 characters (whatever the input limit), taken in the loaded list.</summary>
    public bool VerifyNameAvailability()
    {
        // Outer spaces do not count: "  Apex " is checked as "Apex", and a name of spaces alone
        // counts as empty, as does a missing input field.
        var name = (m_nameInputField?.Text ?? "").Trim();
        // The first problem found decides the message, so the player sees one at a time. A name of
        // 16 characters passes the length test, one of 17 fails, and the loaded list is only asked
        // about names that passed both earlier tests.
        var problem = name.Length == 0 ? "Alliance.NameEmpty"
            : name.Length > NameLimit ? "Alliance.NameTooLong"
            : AllianceService.Instance.Exists(name) ? "Alliance.NameTaken"
            : null;
        if (problem is null)
        {
            return true;
        }

        ShowMessage(Localiser.Current.Get(problem));
        return false;
    }

    public void OnCreateAllianceClicked()
    {
        if (!VerifyNameAvailability())
        {
            return;
        }

        // The name is trimmed again so that the service gets exactly the text that was checked.
        // The description goes as typed, and the type as true for PUBLIC.
        AllianceService.Instance.CreateAlliance(
            (m_nameInputField?.Text ?? "").Trim(),
            m_descriptionInputField?.Text ?? "",
            m_chosenLogo,
            m_chosenAllianceLocation.ToString(),
            m_chosenAllianceType == AllianceType.PUBLIC,
            created =>
            {
                // Success shows no message of its own; the redrawn social page is the answer, and
                // with no page registered the request does nothing. On failure the form keeps its
                // input for another try.
                if (created)
                {
                    SocialRefresh.Request();
                }
                else
                {
                    ShowMessage(Localiser.Current.Get("Alliance.CreateFailed"));
                }
            });
    }

    public static CreateAlliancePanelController Build(RectTransform host)
    {
        var root = UiFactory.Panel(host, "CreateAlliance", Palette.Panel).RectTransform;
        root.Stretch(20f, 20f, 20f, 20f);
        var form = root.SceneObject.AddComponent<CreateAlliancePanelController>();
        form.m_createPanel = root;
        // The running top edge of the next control, counted downwards from the top of the form and
        // therefore negative. The first caption stands at -30 and moves it to -80, the name field
        // is placed there, and the step of 130 leaves -210 for the next caption.
        var y = -30f;
        // Moves y down by 50 as well as placing the text, so the order of these calls is the order
        // on the form.
        Label Caption(string key)
        {
            var label = AllianceUi.Text(root, key, key, 30f, Palette.TextMuted);
            label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(900f, 44f), new Vector2(0f, 1f));
            y -= 50f;
            return label;
        }

        Caption("Alliance.NameCaption");
        form.m_nameInputField = UiFactory.InputField(root, "Name", Localiser.Current.Get("Alliance.NameHint"));
        form.m_nameInputField.CharacterLimit = form.m_nameCharactersLimit;
        form.m_nameInputField.TextComponent!.RichText = false;
        form.m_nameInputField.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(700f, 90f), new Vector2(0f, 1f));
        // The name field is 90 high and starts at y, so y - 45 is its middle and the logo lines up
        // with it.
        form.m_logoImg = AllianceUi.Logo(root, "Logo", null, new Vector2(1f, 1f), new Vector2(-110f, y - 45f), 130f);
        form.m_logoButton = form.m_logoImg.SceneObject.AddComponent<Button>();
        form.m_logoButton.OnClick.AddListener(form.ToggleLogoPanel);
        y -= 130f;

        Caption("Alliance.DescriptionCaption");
        form.m_descriptionInputField = UiFactory.InputField(root, "Description", Localiser.Current.Get("Alliance.DescriptionHint"));
        form.m_descriptionInputField.CharacterLimit = form.m_descriptionCharactersLimit;
        form.m_descriptionInputField.LineType = LineType.MultiLineNewline;
        form.m_descriptionInputField.TextComponent!.RichText = false;
        form.m_descriptionInputField.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(960f, 220f), new Vector2(0.5f, 1f));
        y -= 250f;

        Caption("Alliance.TypeCaption");
        form.m_typeLeftButton = UiFactory.Button(root, "TypeLeft", "<", Palette.PanelLight, Palette.Text);
        form.m_typeLeftButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(90f, 80f), new Vector2(0f, 1f));
        form.m_typeText = UiFactory.Label(root, "Type", "", 34f, Palette.Text, TextAlignment.MiddleCenter);
        form.m_typeText.Bold = true;
        form.m_typeText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(140f, y), new Vector2(360f, 80f), new Vector2(0f, 1f));
        form.m_typeRightButton = UiFactory.Button(root, "TypeRight", ">", Palette.PanelLight, Palette.Text);
        form.m_typeRightButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(510f, y), new Vector2(90f, 80f), new Vector2(0f, 1f));
        form.m_typeLeftButton.OnClick.AddListener(form.SwitchType);
        form.m_typeRightButton.OnClick.AddListener(form.SwitchType);
        y -= 110f;

        Caption("Alliance.LocationCaption");
        form.m_locationBrowseButton = UiFactory.Button(root, "Location", "", Palette.PanelLight, Palette.Text, 32f);
        form.m_locationBrowseButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(40f, y), new Vector2(560f, 80f), new Vector2(0f, 1f));
        // This is the label inside the browse button, so UpdateChoices writes the chosen location
        // on the button itself.
        form.m_locationText = form.m_locationBrowseButton.GetComponentInChildren<Label>();
        form.m_locationBrowseButton.OnClick.AddListener(form.ToggleLocationPanel);
        y -= 130f;

        form.m_createAllianceButton = AllianceUi.Button(root, "Create", "Alliance.Create", Palette.Accent, 36f);
        // Anchored to the bottom edge, so this button does not depend on y and stays put when
        // blocks above it change height.
        form.m_createAllianceButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 110f), new Vector2(0.5f, 0f));
        form.m_createAllianceButton.OnClick.AddListener(form.OnCreateAllianceClicked);

        form.m_logoPanel = ChoicePanel(root, "Logos");
        foreach (var logo in AllianceLogos.Names)
        {
            var image = UiFactory.Image(form.m_logoPanel, logo, Pitlane.Engine.Rendering.Color.White);
            image.Sprite = AllianceLogos.Sprite(logo);
            image.PreserveAspect = true;
            // The loop variable is new in each round, so each button keeps its own logo name.
            image.SceneObject.AddComponent<Button>().OnClick.AddListener(() => form.SwitchLogo(logo));
            // Each logo is chosen in turn while the set is laid out: the last one is chosen at the start.
            form.m_chosenLogo = logo;
        }

        form.m_locationPanel = ChoicePanel(root, "Locations");
        foreach (var location in Enum.GetValues<Location>())
        {
            var button = UiFactory.Button(form.m_locationPanel, location.ToString(), location.ToString(), Palette.PanelLight, Palette.Text, 30f);
            AllianceWords.ShowRegion(button.GetComponentInChildren<Label>(), location.ToString());
            button.OnClick.AddListener(() => form.SwitchLocation(location));
        }

        // Both panels must start hidden, since the handlers only flip the state and the first
        // press has to open them.
        form.m_logoPanel.SceneObject.SetActive(false);
        form.m_locationPanel.SceneObject.SetActive(false);
        // Shows the starting choices, PUBLIC, INTERNATIONAL and the preset logo; without this call
        // the type text would stay blank until the first change.
        form.UpdateChoices();
        return form;
    }

    /// <summary>
    /// The padding leaves 840 of the 900 width. Four cells with their gaps need 820 and five would
    /// need 1030, so a row has room for four. In height, 640 is left and three rows take 490, which
    /// gives room for 12 choices.
    /// </summary>
    private static RectTransform ChoicePanel(RectTransform root, string name)
    {
        var panel = UiFactory.Panel(root, name, Palette.PanelLight).RectTransform;
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 700f));
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(190f, 150f);
        grid.CellSpacing = new Vector2(20f, 20f);
        grid.Padding = Padding.All(30f);
        return panel;
    }
}
