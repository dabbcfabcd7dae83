using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The welcome after the tutorial: the player names the team (the backend must accept the name)
/// and picks a logo from "Inventory/TeamsLogos". Opened at the first headquarters entry after
/// the tutorial while the team still has no name of its own.
/// </summary>
public sealed class WelcomePanel : Component
{
    public const int SortOrder = 19;
    public const string LogoFolder = "Inventory/TeamsLogos";

    /// <summary>How far below the card's top edge the logos begin.</summary>
    private const float ListTop = 610f;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<WelcomePanel> s_instance = new();


    public static WelcomePanel? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public InputField? m_nameInputField;
    public RectTransform? m_logoList;
    public Button? m_submitButton;
    public Label? m_problem;
    public List<(string Name, Image Back)> m_logos = [];
    public string? m_selectedLogo;

    /// <summary>The refusal this panel put in the message box, taken back with the next one or when the panel goes.</summary>
    private string? m_refusal;

    /// <summary>Whether the team has no name of its own yet: none, or the guest name it was given.</summary>
    public static bool NeedsName(User? user) =>
        user is not null && (string.IsNullOrWhiteSpace(user.username) || IsGuestName(user.username));

    /// <summary>"Guest" and only digits, as the game names a new team.</summary>
    public static bool IsGuestName(string name) =>
        name.StartsWith("Guest", StringComparison.Ordinal) && name.Length > 5 && name.AsSpan(5).IndexOfAnyExceptInRange('0', '9') < 0;

    public static WelcomePanel Activate()
    {
        var panel = Instance is { } open && Objects.IsAlive(open) ? open : Build();
        panel.TogglePanel(true);
        return panel;
    }

    public void TogglePanel(bool turnOn)
    {
        SceneObject.SetActive(turnOn);
        if (!turnOn)
        {
            WithdrawRefusal();
        }

        if (m_nameInputField is not null)
        {
            m_nameInputField.Interactable = turnOn;
        }
    }

    public void SwitchLogo(string logo)
    {
        m_selectedLogo = logo;
        foreach (var (name, back) in m_logos)
        {
            back.Color = name == logo ? Color.White : Palette.Disabled;
        }
    }

    /// <summary>The name goes to the backend's check; only an accepted one is stored, with the chosen logo.</summary>
    public void OnSubmit()
    {
        var typed = m_nameInputField?.Text ?? string.Empty;
        if (typed.Length == 0)
        {
            Refuse("Social.EnterUsername");
            return;
        }

        NameClaim.Claim(typed, name =>
        {
            UserService.Instance.ChangeUsername(name);
            if (m_selectedLogo is { } logo)
            {
                UserService.Instance.ChangeLogo(logo);
            }

            TogglePanel(false);
        }, Refuse);
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        m_submitButton?.OnClick.RemoveAllListeners();
        m_submitButton?.OnClick.AddListener(OnSubmit);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void Refuse(string key)
    {
        var text = Localiser.Current.Get(key);
        if (m_problem is not null)
        {
            m_problem.Text = text;
        }

        // The box stands under the panel, so only the latest reason is kept there, and it leaves
        // with the panel rather than greet the player on the headquarters after a name is taken.
        WithdrawRefusal();
        m_refusal = text;
        UIService.Instance?.OpenMessageBox(text, Localiser.Current.Get("Generic.Ok"), true, null, false);
    }

    private void WithdrawRefusal()
    {
        if (m_refusal is { } shown)
        {
            UIService.Instance?.WithdrawMessage(shown);
            m_refusal = null;
        }
    }

    /// <summary>One button per logo of the folder, the first selected (none when the folder is empty).</summary>
    public void BuildLogos()
    {
        if (m_logoList is null)
        {
            return;
        }

        TeamLogos.Ensure();
        foreach (var (path, sprite) in SpriteRegistry.Current.GetFolder(LogoFolder))
        {
            var name = path[(path.LastIndexOf('/') + 1)..];
            var back = UiFactory.Image(m_logoList, "Logo " + name, Palette.Disabled, "UI/Panel", ImageType.Sliced);
            var button = back.SceneObject.AddComponent<Button>();
            button.TargetGraphic = back;
            button.OnClick.AddListener(() => SwitchLogo(name));
            var picture = UiFactory.Image(back, "Picture", Color.White);
            picture.Sprite = sprite;
            picture.PreserveAspect = true;
            picture.RaycastTarget = false;
            picture.RectTransform.Stretch(14f, 14f, 14f, 14f);
            m_logos.Add((name, back));
        }

        if (m_logos.Count > 0)
        {
            SwitchLogo(m_logos[0].Name);
        }
    }

    public static WelcomePanel Build()
    {
        var canvas = UiFactory.Canvas("WelcomePanel", SortOrder);
        var panel = canvas.SceneObject.AddComponent<WelcomePanel>();
        var dim = UiFactory.Image(canvas, "Dim", Palette.Background.WithAlpha(0.92f));
        dim.RectTransform.Stretch();
        dim.SceneObject.AddComponent<Onboarding.DarkeningBleed>();
        var card = UiFactory.Panel(canvas, "Card", Palette.Panel);
        card.RectTransform.Place(ShellUi.Centre, Vector2.Zero, new Vector2(1020f, 1500f));
        var title = ShellUi.Text(card, "Title", "Social.WelcomeTitle", 56f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(940f, 100f), new Vector2(0.5f, 1f));
        var intro = ShellUi.Text(card, "Intro", "Social.WelcomeText", 32f, Palette.TextMuted, TextAlignment.MiddleCenter);
        intro.Wrap = true;
        intro.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(900f, 130f), new Vector2(0.5f, 1f));
        var field = UiFactory.InputField(card, "Name", string.Empty);
        field.CharacterLimit = PlayerNames.MaxLength;
        field.TextComponent!.RichText = false;
        if (field.Placeholder is Label hint)
        {
            hint.SceneObject.AddComponent<LocalisedText>().Key = "Social.UsernameHint";
        }

        field.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(840f, 110f), new Vector2(0.5f, 1f));
        panel.m_nameInputField = field;
        var problem = UiFactory.Label(card, "Problem", string.Empty, 28f, Palette.Danger, TextAlignment.MiddleCenter);
        problem.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -440f), new Vector2(900f, 60f), new Vector2(0.5f, 1f));
        panel.m_problem = problem;
        var logosLabel = ShellUi.Text(card, "Logos Label", "Social.PickLogo", 34f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        logosLabel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -520f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
        var list = UiFactory.Element(card, "Logo List");
        list.Place(new Vector2(0.5f, 1f), new Vector2(0f, -ListTop), new Vector2(880f, 440f), new Vector2(0.5f, 1f));
        var grid = list.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(196f, 196f);
        grid.CellSpacing = new Vector2(32f, 32f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        panel.m_logoList = list;
        var submit = ShellUi.Pill(card, "Submit", "Social.Submit", Palette.Accent, 40f);
        submit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(560f, 130f), new Vector2(0.5f, 0f));
        panel.m_submitButton = submit;
        panel.BuildLogos();

        // The card ends under its last row of logos and the button, whatever the number of logos.
        var rows = Math.Max(1, (panel.m_logos.Count + grid.ConstraintCount - 1) / grid.ConstraintCount);
        var listHeight = (rows * grid.CellSize.Y) + ((rows - 1) * grid.CellSpacing.Y);
        list.SizeDelta = new Vector2(list.SizeDelta.X, listHeight);
        card.RectTransform.SizeDelta = new Vector2(card.RectTransform.SizeDelta.X, ListTop + listHeight + 70f + 130f + 70f);
        canvas.SceneObject.SetActive(false);
        return panel;
    }
}
