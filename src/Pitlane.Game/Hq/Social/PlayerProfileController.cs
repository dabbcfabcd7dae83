/*
 * Runs the player's profile screen, which is built once and then switched on and off. Show finds
 * or builds it and activates it; OnEnable fills the career figures each time, while Start attaches
 * the name field, asks for the skill ratings and fills the recap. From then on firstTime is false,
 * so OnEnable refreshes the recap as well and SelectFlag asks for the user to be saved. A new name
 * goes through NameClaim, and the widgets change only after its answer.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The player's own profile: picture, team name (changed through the backend's name check),
/// flag from a grid, account id and game version, the three skill ratings, the career figures
/// and the favourite car, and for a player without an account the way to sign in.
/// </summary>
public sealed class PlayerProfileController : Component
{
    public const int SortOrder = 16;
    public const string VersionFile = "GitHash.txt";

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<PlayerProfileController> s_instance = new();


    /// <summary>
    /// Set in Awake and cleared in OnDestroy. Hiding the screen keeps it, so the next Show uses the
    /// same object.
    /// </summary>
    public static PlayerProfileController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public Image? m_profilePicture;
    public TeamAvatar? avatar;
    public InputField? m_playerName;
    /// <summary>
    /// Holds the current name as well, so a field that is emptied while editing still shows it.
    /// </summary>
    public Label? m_playerNamePlaceholder;
    public Image? m_playerFlag;
    public RectTransform? m_flagSelectionParent;
    public SceneObject? flagSelectionPanel;
    public Label? m_userAccountId;
    public Label? m_versionText;
    public SceneObject? connectionPanel;
    public Button? emailSignIn;
    public PlayerStatsGauge? m_tireManagement;
    public PlayerStatsGauge? m_overtaking;
    public PlayerStatsGauge? m_driverPace;
    public Label? m_racesPlayed;
    public Label? m_racesWon;
    public Label? m_favoriteCar;
    public Label? m_friendlyRaces;
    public Label? m_cardsOwned;
    public Label? m_carsOwned;
    public Label? m_distanceTraveled;
    public Label? m_cardsEquipped;
    public Image? m_favoriteCarImage;

    /// <summary>
    /// The routine returned by the last TeamCarPicture.Show, handed in again when the career
    /// figures are next refreshed.
    /// </summary>
    private Routine? m_favoriteCarShowing;
    public PlayerRankPopupController? rankWidget;
    public List<PlayerProfileFlag> flags = [];
    /// <summary>
    /// True until the end of Start. It leaves the first recap to Start and keeps that first fill
    /// from asking for a save.
    /// </summary>
    public bool firstTime = true;

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>Opens the profile screen, built on first use.</summary>
    public static PlayerProfileController Show()
    {
        // The reference may point to a destroyed screen, in which case a new one is built.
        var screen = Instance is { } open && Objects.IsAlive(open) ? open : Build();
        // Build returns the screen inactive, so this is the step that triggers OnEnable, for a new
        // screen as for a hidden one.
        screen.SceneObject.SetActive(true);
        return screen;
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Marks, stores and shows a flag. RefreshRecap also calls it to show the stored flag, so it
    /// does not run only on a choice by the player.
    /// </summary>
    public void SelectFlag(string countryCode)
    {
        foreach (var flag in flags)
        {
            // Each entry is told whether it is the chosen one, which also takes the mark off the
            // previous one. A code outside the grid leaves none marked.
            flag.Show(flag.Countrycode == countryCode);
        }

        if (UserService.Instance.User is { } user)
        {
            user.selectedFlag = countryCode;
        }

        if (m_playerFlag is not null)
        {
            // The code is part of the sprite's name: GB gives Map/Flags/GB_flag.
            m_playerFlag.Sprite = SpriteRegistry.Current.Get("Map/Flags/" + countryCode + "_flag");
        }

        UIService.Instance?.UpdateTopPanelUser();
        // During the first fill the flag comes from the record itself, so there is nothing to
        // save; later calls ask for a save.
        if (!firstTime)
        {
            UserService.Instance.RequestSaveUserToGS();
        }
    }

    /// <summary>A blank edit puts the name back; any other goes to the backend's name check first.</summary>
    public void CheckPlayerName(string newName)
    {
        var current = UserService.Instance.User?.username ?? string.Empty;
        if (string.IsNullOrWhiteSpace(newName))
        {
            m_playerName?.SetTextWithoutNotify(current);
            return;
        }

        // An unchanged name needs no backend check. Writing it back drops spaces typed around it:
        // \" Ann \" becomes \"Ann\" again.
        if (newName.Trim() == current)
        {
            m_playerName?.SetTextWithoutNotify(current);
            return;
        }

        // The text goes in as typed, since NameClaim cleans it itself. The accepted name can
        // therefore differ from the typed one, and the callback reads it back from the user
        // record, where it is stored by then. On a refusal the field returns to the stored name.
        NameClaim.ChangeTeamName(newName, () =>
        {
            var name = UserService.Instance.User?.username ?? string.Empty;
            m_playerName?.SetTextWithoutNotify(name);
            if (m_playerNamePlaceholder is not null)
            {
                m_playerNamePlaceholder.Text = name;
            }

            avatar?.SetTeam(name);
        }, _ => m_playerName?.SetTextWithoutNotify(UserService.Instance.User?.username ?? string.Empty));
    }

    public void SetConnectionPanelActive(bool active) => connectionPanel?.SetActive(active);

    public void HideConnectionPanel() => SetConnectionPanelActive(false);

    /// <summary>
    /// The panel shows while the user's KVUID is null or empty, which includes having no user at
    /// all.
    /// </summary>
    public void RefreshConnectionPanel() => SetConnectionPanelActive(string.IsNullOrEmpty(UserService.Instance.User?.KVUID));

    public void Soundclick() => SoundManager.Instance.PlaySound("Card_Select", 0.7f);

    /// <summary>Picture, flag, name, id and version from the player record.</summary>
    public void RefreshRecap()
    {
        var users = UserService.Instance;
        var user = users.User;
        // Without a picture the image stays as it is. White is set along with the sprite so that
        // no earlier tint colours the picture.
        if (users.profilePicture is { } picture && m_profilePicture is not null)
        {
            m_profilePicture.Sprite = picture;
            m_profilePicture.Color = Color.White;
        }

        // A user without a flag gets GB, and SelectFlag writes that into the record too.
        SelectFlag(user?.selectedFlag ?? "GB");
        var name = user?.username ?? string.Empty;
        // Set without notifying, so that filling in the field is not taken for an edit by the
        // player.
        m_playerName?.SetTextWithoutNotify(name);
        if (m_playerNamePlaceholder is not null)
        {
            m_playerNamePlaceholder.Text = name;
        }

        avatar?.SetTeam(name);
        if (m_userAccountId is not null)
        {
            m_userAccountId.Text = "ID: " + (user?.playerId ?? string.Empty);
        }

        // If the file cannot be read, the label keeps its text, which is empty after Build.
        if (ReadVersion(SceneObject.Runtime.Options.Paths.DataPath) is { } version && m_versionText is not null)
        {
            m_versionText.Text = VersionLine(version);
        }
    }

    /// <summary>Digits of the build's commit a player is shown: enough to tell builds apart when reporting a problem.</summary>
    public const int ShownBuildDigits = 7;

    /// <summary>The game's version line: the build's commit, shortened, after the word for version in the player's language.</summary>
    public static string VersionLine(string build)
    {
        ArgumentNullException.ThrowIfNull(build);
        // A build of \"a1b2c3d4e5\" is shown as \"a1b2c3d\"; one of 7 characters or fewer is shown
        // whole.
        var shown = build.Length > ShownBuildDigits ? build[..ShownBuildDigits] : build;
        return GameTexts.Format(VersionKey, "Version {0}", shown);
    }

    private const string VersionKey = "Profile.Version";

    /// <summary>The first line of the version file the build writes under the data folder; null when it cannot be read.</summary>
    public static string? ReadVersion(string dataFolder)
    {
        // A missing file or folder, denied access and an unusable path all end as null; other
        // exceptions go on to the caller. An empty file gives null as well, because ReadLine finds
        // no line.
        try
        {
            using var reader = new StreamReader(Path.Combine(dataFolder, VersionFile));
            return reader.ReadLine()?.Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The career figures; each written only when its text is there.</summary>
    public void RefreshCareer()
    {
        var users = UserService.Instance;
        var user = users.User;
        // Without a user record the figures taken from it are written as 0.
        Write(m_racesPlayed, SocialTexts.Grouped(user?.totalRaceCompeted ?? 0));
        Write(m_racesWon, SocialTexts.Grouped(user?.totalRaceWon ?? 0));
        Write(m_friendlyRaces, SocialTexts.Grouped(user?.totalFriendlyRace ?? 0));
        var cars = users.GetItems(InventoryItem.CAR, Subcategory.DEFAULT, true).Count;
        // Cards are all items less the cars counted above: 40 items with 6 cars among them show
        // 34.
        Write(m_cardsOwned, SocialTexts.Grouped(users.AllItemCount() - cars));
        // This count comes from the user's purchased cars and not from the inventory count used
        // for the cards.
        Write(m_carsOwned, SocialTexts.Grouped(user?.purchasedCars?.Count ?? 0));
        // One equipped item is left out of the count, and the result stays at 0 or above: 5
        // equipped show 4, none show 0.
        Write(m_cardsEquipped, SocialTexts.Grouped(Math.Max(0, users.GetEquippedItems().Count - 1)));
        Write(m_distanceTraveled, SocialTexts.Kilometres(user?.totalMetersTraveled ?? 0f));
        // With no car raced, or when its item is not found, the name and the picture stay as they
        // are, a dash after Build.
        if (FavouriteCar(user?.racesPerCar) is int carId && users.GetItemById(carId) is { } card)
        {
            Write(m_favoriteCar, card.DisplayName);
            if (m_favoriteCarImage is not null)
            {
                m_favoriteCarShowing = TeamCarPicture.Show(this, m_favoriteCarShowing, m_favoriteCarImage, card.id, null);
            }
        }
    }

    /// <summary>The car raced most (above 0 races); on a tie the one met first in the record.</summary>
    public static int? FavouriteCar(IEnumerable<KeyValuePair<int, int>>? racesPerCar)
    {
        int? best = null;
        var most = 0;
        foreach (var (car, count) in racesPerCar ?? [])
        {
            // Strictly greater, so a later car with the same count does not replace the earlier
            // one: car 3 with 5 races, car 7 with 9 and car 8 with 9 give car 7. A null record, or
            // one with only zeros, gives null.
            if (count > most)
            {
                most = count;
                best = car;
            }
        }

        return best;
    }

    /// <summary>
    /// Called from Start only, so the ratings are asked for once in the life of the screen and not
    /// at each opening.
    /// </summary>
    public void LoadPlayerPerf() =>
        BackendEnvironment.Backend.Send(new ScriptRequest("LoadService").SetServiceId("LoadPlayerPerf"), reply =>
        {
            // The reply can come after the screen is destroyed, and then there are no gauges left
            // to fill. A screen that is only hidden still takes the scores.
            if (TeamComparePanel.Failed(reply) || !Objects.IsAlive(this))
            {
                return;
            }

            // A reply without data is read as an empty record, so no separate branch is needed:
            // SetGauge passes over a missing score.
            var data = reply.ScriptData.GetRecord("data") ?? new BackendRecord();
            SetGauge(m_tireManagement, data.GetInt("tireStrat"));
            SetGauge(m_overtaking, data.GetInt("overtaking"));
            SetGauge(m_driverPace, data.GetInt("driverPace"));
        });

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        // On the first showing Start fills the recap. Start does not run again on later showings,
        // so it is refreshed here.
        if (!firstTime)
        {
            RefreshRecap();
        }

        RefreshCareer();
        SoundManager.Instance.PlaySoundOK();
        RefreshConnectionPanel();
    }

    protected override void Start()
    {
        // Cleared first, so that CheckPlayerName is the only listener and an edit is not handled
        // twice.
        m_playerName?.OnEndEdit.RemoveAllListeners();
        m_playerName?.OnEndEdit.AddListener(CheckPlayerName);
        LoadPlayerPerf();
        RefreshRecap();
        // Has to come after RefreshRecap, whose SelectFlag would otherwise ask for a save of data
        // that was only just read.
        firstTime = false;
    }

    protected override void Update()
    {
        // A sign-in while the screen shows hides the connection panel and refreshes the recap.
        if (connectionPanel is { ActiveSelf: true } && !string.IsNullOrEmpty(UserService.Instance.User?.KVUID))
        {
            // Hiding the panel makes the condition false, so the refresh runs once per sign-in and
            // not in each frame.
            HideConnectionPanel();
            RefreshRecap();
        }
    }

    protected override void OnDisable() => SoundManager.Instance.PlaySoundCancel();

    protected override void OnDestroy()
    {
        // If another screen has registered itself since, its reference must survive the end of
        // this one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private static void SetGauge(PlayerStatsGauge? gauge, int? score)
    {
        // A missing score leaves the gauge as it is and is not shown as 0.
        if (score is int s)
        {
            gauge?.SetScore(s);
        }
    }

    private static void Write(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Lays out the screen from top to bottom, keeps the widgets in the fields that the refresh
    /// methods write to, and returns it inactive for Show to switch on.
    /// </summary>
    public static PlayerProfileController Build()
    {
        var canvas = UiFactory.Canvas("PlayerProfile", SortOrder);
        var screen = canvas.SceneObject.AddComponent<PlayerProfileController>();
        var back = UiFactory.Image(canvas, "Background", Palette.Background);
        back.RectTransform.Stretch();
        var title = ShellUi.Text(canvas, "Title", "Profile.Title", 56f, Palette.Text, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Place(ShellUi.TopLeft, new Vector2(40f, -40f), new Vector2(800f, 90f), ShellUi.TopLeft);
        var close = ShellUi.Round(canvas, "Close", "Icons/Close", Palette.Accent, 96f);
        close.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, new Vector2(-30f, -36f), new Vector2(96f, 96f), ShellUi.TopRight);
        close.OnClick.AddListener(screen.Hide);

        var recap = UiFactory.Panel(canvas, "Recap", Palette.Panel);
        recap.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1066f, 400f), new Vector2(0.5f, 1f));
        screen.avatar = TeamAvatar.Build(recap, "Picture", 220f);
        var picture = screen.avatar.picture!;
        picture.RectTransform.Place(ShellUi.TopLeft, new Vector2(36f, -36f), new Vector2(220f, 220f), ShellUi.TopLeft);
        // The avatar's picture and m_profilePicture are the same image, so RefreshRecap puts the
        // player's own picture straight into the avatar.
        screen.m_profilePicture = picture;
        var field = ShellUi.NameField(recap, "Player Name", new Vector2(290f, -40f), new Vector2(640f, 96f), 42f);
        screen.m_playerName = field;
        // Null if the placeholder is not a Label, hence the null checks wherever it is written.
        screen.m_playerNamePlaceholder = field.Placeholder as Label;
        var flag = UiFactory.Image(recap, "Flag", Color.White, "Map/Flags/GB_flag");
        flag.RectTransform.Place(ShellUi.TopLeft, new Vector2(290f, -160f), new Vector2(120f, 80f), ShellUi.TopLeft);
        var flagButton = flag.SceneObject.AddComponent<Button>();
        // The flag image is its own button; at the end of Build its click is set to open and close
        // the flag grid.
        flagButton.TargetGraphic = flag;
        screen.m_playerFlag = flag;
        var change = ShellUi.Text(recap, "Change Flag", "Profile.ChangeFlag", 28f, Palette.Secondary);
        change.RectTransform.Place(ShellUi.TopLeft, new Vector2(430f, -170f), new Vector2(580f, 60f), ShellUi.TopLeft);
        screen.m_userAccountId = UiFactory.Label(recap, "Account Id", string.Empty, 26f, Palette.TextMuted);
        screen.m_userAccountId.Wrap = false;
        screen.m_userAccountId.RectTransform.Place(ShellUi.TopLeft, new Vector2(36f, -290f), new Vector2(600f, 44f), ShellUi.TopLeft);
        screen.m_versionText = UiFactory.Label(recap, "Version", string.Empty, 26f, Palette.TextMuted);
        screen.m_versionText.RectTransform.Place(ShellUi.TopLeft, new Vector2(36f, -336f), new Vector2(600f, 44f), ShellUi.TopLeft);
        var rank = PlayerRankPopupController.Build(recap, "Rank");
        rank.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, new Vector2(-36f, -270f), new Vector2(PlayerRankPopupController.Width, 100f), ShellUi.TopRight);
        screen.rankWidget = rank;

        var connection = UiFactory.Panel(canvas, "Connection Panel", Palette.PanelLight);
        connection.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -570f), new Vector2(1066f, 150f), new Vector2(0.5f, 1f));
        var connectText = ShellUi.Text(connection, "Text", "Profile.Connect", 30f, Palette.Text);
        connectText.RectTransform.Stretch(36f, 0f, 420f, 0f);
        var signIn = ShellUi.Pill(connection, "Email Sign In", "Profile.SignIn", Palette.Secondary, 30f);
        signIn.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(360f, 100f), new Vector2(1f, 0.5f));
        signIn.OnClick.AddListener(() => PopupController.Ensure().OpenPanel(Shell.Popups.AccountFormPopup.TemplateName, true, true, true));
        screen.emailSignIn = signIn;
        screen.connectionPanel = connection.SceneObject;

        var skills = UiFactory.Panel(canvas, "Skills", Palette.Panel);
        skills.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -740f), new Vector2(1066f, 330f), new Vector2(0.5f, 1f));
        screen.m_tireManagement = PlayerStatsGauge.Build(skills, "Tyre Management", "Profile.TireManagement");
        screen.m_overtaking = PlayerStatsGauge.Build(skills, "Overtaking", "Profile.Overtaking");
        screen.m_driverPace = PlayerStatsGauge.Build(skills, "Driver Pace", "Profile.DriverPace");
        var gauges = new[] { screen.m_tireManagement, screen.m_overtaking, screen.m_driverPace };
        for (var i = 0; i < gauges.Length; i++)
        {
            // Places 0, 1 and 2 get centres at -350, 0 and 350; with a width of 330 that leaves
            // gaps of 20.
            gauges[i].GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2((i - 1) * 350f, -30f), new Vector2(330f, 280f), new Vector2(0.5f, 1f));
        }

        var career = UiFactory.Panel(canvas, "Career", Palette.Panel);
        career.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -1090f), new Vector2(1066f, 1100f), new Vector2(0.5f, 1f));
        (string Key, Action<Label> Keep)[] lines =
        [
            ("Profile.RacesPlayed", l => screen.m_racesPlayed = l), ("Profile.RacesWon", l => screen.m_racesWon = l),
            ("Profile.FriendlyRaces", l => screen.m_friendlyRaces = l), ("Profile.CardsOwned", l => screen.m_cardsOwned = l),
            ("Profile.CarsOwned", l => screen.m_carsOwned = l), ("Profile.CardsEquipped", l => screen.m_cardsEquipped = l),
            ("Profile.Distance", l => screen.m_distanceTraveled = l),
        ];
        // Keep stores each value label in its field. A further figure needs an entry in the table,
        // a field and a Write in RefreshCareer.
        for (var i = 0; i < lines.Length; i++)
        {
            // Lines are 88 apart, from -30 for the first to -558 for the seventh, which ends at
            // -634. An eighth would start at -646 and run into the favourite car at -660.
            var y = -30f - (i * 88f);
            var label = ShellUi.Text(career, lines[i].Key, lines[i].Key, 32f, Palette.TextMuted);
            label.RectTransform.Place(ShellUi.TopLeft, new Vector2(40f, y), new Vector2(640f, 76f), ShellUi.TopLeft);
            var value = UiFactory.Label(career, lines[i].Key + " Value", "0", 38f, Palette.Text, TextAlignment.MiddleRight);
            value.Bold = true;
            value.Wrap = false;
            value.RectTransform.Place(ShellUi.TopRight, new Vector2(-40f, y), new Vector2(380f, 76f), ShellUi.TopRight);
            lines[i].Keep(value);
        }

        var favourite = ShellUi.Text(career, "Favourite Label", "Profile.FavoriteCar", 32f, Palette.TextMuted);
        favourite.RectTransform.Place(ShellUi.TopLeft, new Vector2(40f, -660f), new Vector2(640f, 70f), ShellUi.TopLeft);
        screen.m_favoriteCar = UiFactory.Label(career, "Favourite Car", "-", 38f, Palette.Cups, TextAlignment.MiddleRight);
        screen.m_favoriteCar.Bold = true;
        screen.m_favoriteCar.Wrap = false;
        screen.m_favoriteCar.RectTransform.Place(ShellUi.TopRight, new Vector2(-40f, -660f), new Vector2(560f, 70f), ShellUi.TopRight);
        // Fully transparent at first, so a player without a favourite car does not see the
        // placeholder sprite.
        screen.m_favoriteCarImage = UiFactory.Image(career, "Favourite Car Image", Color.White.WithAlpha(0f), "Placeholders/Car");
        screen.m_favoriteCarImage.PreserveAspect = true;
        screen.m_favoriteCarImage.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(880f, 340f), new Vector2(0.5f, 0f));

        var picker = UiFactory.Panel(canvas, "Flag Selection", Palette.Panel);
        // Starts at the same height as the connection panel and reaches down to 1470, so while
        // open it lies over that panel, the skills and the upper part of the career figures.
        picker.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -570f), new Vector2(1066f, 900f), new Vector2(0.5f, 1f));
        var grid = UiFactory.Element(picker, "Flags");
        grid.Stretch(30f, 30f, 30f, 30f);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(150f, 100f);
        layout.CellSpacing = new Vector2(22f, 22f);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 6;
        screen.m_flagSelectionParent = grid;
        foreach (var code in GeneratedArt.FlagCodes)
        {
            var entry = PlayerProfileFlag.Build(grid, screen, code);
            // SelectFlag goes through this list to move the mark, so each entry of the grid has to
            // be in it.
            screen.flags.Add(entry);
        }

        screen.flagSelectionPanel = picker.SceneObject;
        picker.SceneObject.SetActive(false);
        // The state is read at the time of the click, so the same button opens and closes the
        // grid.
        flagButton.OnClick.AddListener(() => picker.SceneObject.SetActive(!picker.SceneObject.ActiveSelf));
        canvas.SceneObject.SetActive(false);
        return screen;
    }
}
