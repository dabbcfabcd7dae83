/*
 * Compares the player with one opponent on a single reusable panel. Open finds or builds the
 * panel, and OpenPanel shows it, clears the last comparison and calls CompareWith. That fills the
 * left side at once from local services, then sends two backend requests: one for the player's own
 * skill scores, one for the opponent's public figures. Replies arrive later, so each checks that
 * the panel is still alive, and the opponent's reply also checks OpponentId. Stat lines are
 * matched to figures by position in Build's table, so the table and the assignments after it must
 * change together.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The player's team beside another player's: team cards, cars with their performance index and
/// nine compared figures. The player's side is the player record and rating, the other side the
/// other player's public figures from the backend. Opened from a leaderboard row and from the
/// race result's comparison button.
/// </summary>
public sealed class TeamComparePanel : Component
{
    /// <summary>
    /// Passed to the canvas in Build, where it places this panel among the game's other canvases.
    /// </summary>
    public const int SortOrder = 17;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<TeamComparePanel> s_instance = new();


    /// <summary>
    /// Set in Awake and cleared in OnDestroy. Open also asks whether the object is alive before
    /// using it, and builds a new panel when it is not.
    /// </summary>
    public static TeamComparePanel? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>
    /// Build fills these parts. The rest of the class reaches them through null checks, so a panel
    /// lacking one simply skips that figure.
    /// </summary>
    public Profile? leftProfile;
    public Profile? rightProfile;
    public Image? leftCar;
    public Image? rightCar;
    public PI? leftPI;
    public PI? rightPI;
    /// <summary>
    /// The placeholder both car images return to in ResetPanel, before a new car is known.
    /// </summary>
    public Sprite? defaultCar;

    // The two cars' captures under way, stopped when the panel is filled again for another team.
    private Routine? m_leftCarShowing;
    /// <summary>
    /// Each side keeps its own handle, because TeamCarPicture.Show stops the handle it is given
    /// before starting the next capture.
    /// </summary>
    private Routine? m_rightCarShowing;
    public StatLine? raceStatLine;
    public StatLine? winStatLine;
    public StatLine? tireStrategyStatLine;
    public StatLine? overtakingStatLine;
    public StatLine? driverPaceStatLine;
    public StatLine? cardsOwnedStatLine;
    public StatLine? cardsEquippedStatLine;
    public StatLine? carsOwnedStatLine;
    public StatLine? distanceDrivenStatLine;
    public Button? backButton;

    /// <summary>
    /// The opponent asked for last. CompareWith sets it before sending, and the reply compares it
    /// with the id it was sent for.
    /// </summary>
    public string OpponentId { get; private set; } = string.Empty;

    /// <summary>The other player's figures as the comparison shows them.</summary>
    public sealed class PublicData
    {
        /// <summary>
        /// The defaults here match what Read puts in for missing fields, so an empty record and a
        /// fresh object show the same texts and figures.
        /// </summary>
        public string PictureId = string.Empty;
        public string Flag = string.Empty;
        public string TeamName = string.Empty;
        public LeagueType LeagueType;
        public int Division;
        public int Level = 1;
        public string CurrentLivery = string.Empty;
        public int TotalRaceCompleted;
        public int TotalRaceWon;
        /// <summary>
        /// Skills are on the 0 to 5 scale here, already divided by Read, so SetRightData passes
        /// them on as they are.
        /// </summary>
        public float TireStrategy;
        public float Overtaking;
        public float DriverPace;
        public int CardsOwned;
        public int CardsEquipped;
        public int CarsOwned;
        /// <summary>
        /// In metres, like the player's own total; SetRightData divides by 1000 for the line's km
        /// format.
        /// </summary>
        public float DistanceDriven;
        public int Pi;
        public int MaxPi;
        public CardRarity CarRarity;

        /// <summary>Reads the reply's "publicData": missing figures are 0, a missing level 1; skills from 0-100 to 0-5.</summary>
        public static PublicData Read(BackendRecord data)
        {
            // A null record throws. A reply without "publicData" is turned into an empty record by
            // the caller, which reads as zeros and level 1.
            ArgumentNullException.ThrowIfNull(data);
            // League and division are not read from the reply but worked out from the points, so
            // missing points give the league of 0 points.
            var points = data.GetInt("leaguePoints") ?? 0;
            var (league, division) = SocialTexts.LeagueOf(points);
            return new PublicData
            {
                PictureId = data.GetString("pictureId") ?? string.Empty,
                Flag = data.GetString("flag") ?? string.Empty,
                TeamName = data.GetString("teamName") ?? string.Empty,
                LeagueType = league,
                Division = division,
                Level = data.GetInt("level") ?? 1,
                CurrentLivery = data.GetString("currentLivery") ?? string.Empty,
                TotalRaceCompleted = data.GetInt("totalRaceCompleted") ?? 0,
                TotalRaceWon = data.GetInt("totalRaceWon") ?? 0,
                TireStrategy = (data.GetInt("tireStrategy") ?? 0) / 20f,
                Overtaking = (data.GetInt("overtaking") ?? 0) / 20f,
                DriverPace = (data.GetInt("driverPace") ?? 0) / 20f,
                CardsOwned = data.GetInt("cardsOwned") ?? 0,
                CardsEquipped = data.GetInt("cardsEquipped") ?? 0,
                CarsOwned = data.GetInt("carsOwned") ?? 0,
                DistanceDriven = (float)(data.GetDouble("distanceDriven") ?? 0d),
                Pi = data.GetInt("pi") ?? 0,
                MaxPi = data.GetInt("maxPi") ?? 0,
                CarRarity = (CardRarity)(data.GetInt("carRarity") ?? 0),
            };
        }
    }

    /// <summary>Opens the comparison with a player: the panel of this screen, built when it has none.</summary>
    public static void Open(string opponentId, Sprite? opponentPicture = null) =>
        (Instance is { } open && Objects.IsAlive(open) ? open : Build()).OpenPanel(opponentId, opponentPicture);

    /// <summary>Lets the race result's comparison button open this panel.</summary>
    public static void Install() => RaceResultPanel.OpenTeamComparison = id => Open(id);

    /// <summary>
    /// Activation comes first because TeamCarPicture.Show starts no capture for an inactive owner.
    /// The reset comes before the filling, or it would wipe the new figures.
    /// </summary>
    public void OpenPanel(string opponentId, Sprite? opponentPicture)
    {
        SceneObject.SetActive(true);
        ResetPanel();
        CompareWith(opponentId);
        if (opponentPicture is not null)
        {
            // Set after CompareWith, since ResetPanel clears the right card. Without a picture the
            // card stays reset until the public data arrives.
            rightProfile?.SetPictureProfile(opponentPicture);
        }
    }

    /// <summary>
    /// Only hides the panel and brings the bottom bar back. Figures and capture handles stay until
    /// the next OpenPanel resets them.
    /// </summary>
    public void ClosePanel()
    {
        SceneObject.SetActive(false);
        Shell.UIService.Instance?.EnableBottomPanel();
    }

    /// <summary>
    /// The lines in display order, leaving out unset ones, so ResetPanel can walk them without null
    /// checks.
    /// </summary>
    public IEnumerable<StatLine> Lines =>
        new[] { raceStatLine, winStatLine, tireStrategyStatLine, overtakingStatLine, driverPaceStatLine, cardsOwnedStatLine, cardsEquippedStatLine, carsOwnedStatLine, distanceDrivenStatLine }.OfType<StatLine>();

    /// <summary>
    /// Fills the left side straight away and the right side when the backend answers. It does not
    /// clear old values itself; OpenPanel calls ResetPanel beforehand.
    /// </summary>
    public void CompareWith(string opponentId)
    {
        OpponentId = opponentId;
        var users = UserService.Instance;
        var user = users.User;
        if (users.profilePicture is { } picture)
        {
            leftProfile?.SetPictureProfile(picture);
        }

        // The picture id is null because the picture was set as a sprite just above. With no user
        // loaded the level falls back to 1 and the scores below to 0.
        var leagues = LeagueUpService.Instance;
        leftProfile?.SetProfile(null, user?.selectedFlag, user?.username, leagues.PlayerLeague, leagues.Division, user?.level ?? 1);
        raceStatLine?.SetLeftScore(user?.totalRaceCompeted ?? 0);
        winStatLine?.SetLeftScore(user?.totalRaceWon ?? 0);
        cardsOwnedStatLine?.SetLeftScore(users.AllItemCount());
        // Shows one less than the number of equipped items, held at 0 so that an empty list does
        // not give -1.
        cardsEquippedStatLine?.SetLeftScore(Math.Max(0, users.GetEquippedItems().Count - 1));
        carsOwnedStatLine?.SetLeftScore(user?.purchasedCars?.Count ?? 0);
        // Metres to kilometres: 12500 metres become 12.5, which the line's whole-number format
        // then rounds.
        distanceDrivenStatLine?.SetLeftScore((user?.totalMetersTraveled ?? 0f) / 1000f);
        if (users.GetEquippedCar() is { } car)
        {
            if (leftCar is not null)
            {
                // A null livery id makes Show use the livery the player has on this car.
                m_leftCarShowing = TeamCarPicture.Show(this, m_leftCarShowing, leftCar, car.id, null);
            }

            // The badge takes whole numbers, so the cast drops any fraction of the maximum.
            var figures = Buildings.CarFigures.Fitted(car);
            leftPI?.Init(figures.Pi, (int)figures.Max, car.cardRarity);
        }
        else
        {
            // With no car equipped there is no index to show, so the badge is hidden and the
            // placeholder picture stays.
            leftPI?.SceneObject.SetActive(false);
        }

        // The player's skills do not depend on the opponent, so this reply needs no OpponentId
        // check, only a living panel.
        BackendEnvironment.Backend.Send(new ScriptRequest("LoadService").SetServiceId("LoadPlayerPerf"), reply =>
        {
            if (Failed(reply) || !Objects.IsAlive(this))
            {
                return;
            }

            // A reply without "data" reads as an empty record, whose missing scores SetSkill
            // skips.
            var data = reply.ScriptData.GetRecord("data") ?? new BackendRecord();
            SetSkill(tireStrategyStatLine, data.GetInt("tireStrat"));
            SetSkill(overtakingStatLine, data.GetInt("overtaking"));
            SetSkill(driverPaceStatLine, data.GetInt("driverPace"));
        });
        BackendEnvironment.Backend.Send(new ScriptRequest("PublicData").Set("requestedPlayerId", opponentId), reply =>
        {
            // Guards against late replies: if A is opened and then B, A's answer finds OpponentId
            // set to B and is dropped instead of filling B's side.
            if (Failed(reply) || !Objects.IsAlive(this) || OpponentId != opponentId)
            {
                return;
            }

            SetRightData(PublicData.Read(reply.ScriptData.GetRecord("publicData") ?? new BackendRecord()));
        });
    }

    /// <summary>
    /// Fills the right side in one go. The car and badge depend on a livery being given; the card
    /// and the nine scores are written regardless.
    /// </summary>
    public void SetRightData(PublicData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        rightProfile?.SetProfile(data.PictureId, data.Flag, data.TeamName, data.LeagueType, data.Division, data.Level);
        if (!string.IsNullOrEmpty(data.CurrentLivery))
        {
            // An id such as "101402" gives car 1014 and livery 101402. A malformed id or a car not
            // in the internal database leaves the placeholder picture, while the badge below is
            // still filled.
            if (TeamCarPicture.FromLiveryId(data.CurrentLivery) is var (carId, liveryId)
                && DatabaseService.Instance.GetItemFromInternalDB(carId) is not null && rightCar is not null)
            {
                m_rightCarShowing = TeamCarPicture.Show(this, m_rightCarShowing, rightCar, carId, liveryId);
            }

            rightPI?.Init(data.Pi, data.MaxPi, data.CarRarity);
        }

        raceStatLine?.SetRightScore(data.TotalRaceCompleted);
        winStatLine?.SetRightScore(data.TotalRaceWon);
        tireStrategyStatLine?.SetRightScore(data.TireStrategy);
        overtakingStatLine?.SetRightScore(data.Overtaking);
        driverPaceStatLine?.SetRightScore(data.DriverPace);
        cardsOwnedStatLine?.SetRightScore(data.CardsOwned);
        cardsEquippedStatLine?.SetRightScore(data.CardsEquipped);
        carsOwnedStatLine?.SetRightScore(data.CarsOwned);
        // The same metres to kilometres step as on the left, so both sides compare in one unit.
        distanceDrivenStatLine?.SetRightScore(data.DistanceDriven / 1000f);
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only when it is this panel, so destroying an older one does not
        // lose a newer one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private void ResetPanel()
    {
        // Captures are stopped before the pictures are reset, otherwise one still running could
        // put the previous team's car over the placeholder.
        StopRoutine(m_leftCarShowing);
        StopRoutine(m_rightCarShowing);
        (m_leftCarShowing, m_rightCarShowing) = (null, null);
        if (rightCar is not null)
        {
            rightCar.Sprite = defaultCar;
        }

        if (leftCar is not null)
        {
            leftCar.Sprite = defaultCar;
        }

        // Hidden until SetRightData has a livery to go with it, so an opponent without one shows
        // no badge.
        rightPI?.SceneObject.SetActive(false);
        foreach (var line in Lines)
        {
            line.ResetLine();
        }

        leftProfile?.ResetCard();
        rightProfile?.ResetCard();
    }

    /// <summary>
    /// Turns a 0 to 100 score into 0 to 5, so 70 becomes 3.5. A missing score leaves the line as
    /// the reset left it, where PublicData.Read would give 0.
    /// </summary>
    private static void SetSkill(StatLine? line, int? score)
    {
        if (score is int s)
        {
            line?.SetLeftScore(s / 20f);
        }
    }

    /// <summary>An error reply is logged; one that says it timed out also goes to the analytics.</summary>
    internal static bool Failed(ScriptReply reply)
    {
        // Returns true for a reply the caller must ignore, timeouts included. The search for
        // "timeout" is case-sensitive.
        if (!reply.HasErrors)
        {
            return false;
        }

        BackendEnvironment.Log.Warning(reply.ErrorsJson);
        if (reply.ErrorsJson.Contains("timeout", StringComparison.Ordinal))
        {
            BackendEnvironment.Analytics.SendEvent("Timeout");
        }

        return true;
    }

    /// <summary>Builds the panel on its own canvas, hidden.</summary>
    public static TeamComparePanel Build()
    {
        var canvas = UiFactory.Canvas("TeamComparePanel", SortOrder);
        // The component sits on the canvas object itself, so switching SceneObject on or off shows
        // or hides the whole screen.
        var panel = canvas.SceneObject.AddComponent<TeamComparePanel>();
        var back = UiFactory.Image(canvas, "Background", Palette.Background);
        back.RectTransform.Stretch();
        var title = Shell.ShellUi.Text(canvas, "Title", "Compare.Title", 56f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(1000f, 90f), new Vector2(0.5f, 1f));
        panel.leftProfile = Profile.Build(canvas, "Left Profile");
        // The two cards mirror each other: 520 wide and 268 either side of the centre, they leave
        // a gap of 16.
        panel.leftProfile.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-268f, -170f), new Vector2(520f, 350f), new Vector2(0.5f, 1f));
        panel.rightProfile = Profile.Build(canvas, "Right Profile");
        panel.rightProfile.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(268f, -170f), new Vector2(520f, 350f), new Vector2(0.5f, 1f));
        var versus = UiFactory.Label(canvas, "Versus", "VS", 48f, Palette.Accent, TextAlignment.MiddleCenter);
        versus.Bold = true;
        versus.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(120f, 80f), new Vector2(0.5f, 1f));
        panel.defaultCar = SpriteRegistry.Current.Get("Placeholders/Car");
        (Image Car, PI Badge) CarSide(string side, float x)
        {
            // Builds one side's picture and badge, so left and right differ only in name and x.
            var car = UiFactory.Image(canvas, side + " Car", Color.White, "Placeholders/Car");
            car.PreserveAspect = true;
            car.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, -540f), new Vector2(520f, 200f), new Vector2(0.5f, 1f));
            var badge = PI.Build(canvas, side + " PI");
            badge.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(x - 20f, -760f), new Vector2(280f, 60f), new Vector2(0.5f, 1f));
            return (car, badge);
        }

        (panel.leftCar, panel.leftPI) = CarSide("Left", -268f);
        (panel.rightCar, panel.rightPI) = CarSide("Right", 268f);
        var lines = UiFactory.Element(canvas, "Stat Lines");
        lines.Place(new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(1040f, 1000f), new Vector2(0.5f, 1f));
        (string Key, string Format)[] table =
        [
            ("Compare.Races", "{0:N0}"), ("Compare.Wins", "{0:N0}"), ("Compare.TireStrategy", "{0:0.0}"), ("Compare.Overtaking", "{0:0.0}"), ("Compare.DriverPace", "{0:0.0}"),
            ("Compare.CardsOwned", "{0:N0}"), ("Compare.CardsEquipped", "{0:N0}"), ("Compare.CarsOwned", "{0:N0}"), ("Compare.Distance", "{0:N0}<size=60%>km</size>"),
        ];
        var built = new List<StatLine>();
        // Rows are 104 apart and 92 high, leaving 12 between them. The ninth starts at 832 and
        // ends at 924, inside the 1000-high holder.
        for (var i = 0; i < table.Length; i++)
        {
            var line = StatLine.Build(lines, "Line " + table[i].Key, table[i].Key, table[i].Format);
            line.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -i * 104f), new Vector2(1040f, 92f), new Vector2(0.5f, 1f));
            built.Add(line);
        }

        (panel.raceStatLine, panel.winStatLine, panel.tireStrategyStatLine, panel.overtakingStatLine, panel.driverPaceStatLine) = (built[0], built[1], built[2], built[3], built[4]);
        (panel.cardsOwnedStatLine, panel.cardsEquippedStatLine, panel.carsOwnedStatLine, panel.distanceDrivenStatLine) = (built[5], built[6], built[7], built[8]);
        var close = Shell.ShellUi.Pill(canvas, "Back", "Social.Back", Palette.Secondary, 40f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(520f, 120f), new Vector2(0.5f, 0f));
        close.OnClick.AddListener(panel.ClosePanel);
        panel.backButton = close;
        // Hidden last, once everything is built; OpenPanel shows it.
        canvas.SceneObject.SetActive(false);
        return panel;
    }
}
