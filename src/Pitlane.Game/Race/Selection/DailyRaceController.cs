using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using static Pitlane.Game.Race.Selection.SelectionUi;

namespace Pitlane.Game.Race.Selection;

/// <summary>What a daily race card offers: a launch, the workshop for a missing car, a reward to collect, or nothing.</summary>
public enum DailyCardState
{
    Launch,
    CarMissing,
    Collect,
    Collected,
}

/// <summary>
/// One of the day's challenge races on the race choice panel: circuit, race type, the car it
/// imposes, objective and reward; its button launches, collects the reward or leads to the
/// workshop for a car the player lacks.
/// </summary>
public sealed class DailyRaceController : Component
{
    public const string NoCarPopup = "DailyRacesNoCarPopup";

    /// <summary>The missing car's picture in its popup, as wide as the capture's own shape.</summary>
    public static readonly System.Numerics.Vector2 NoCarPictureSize = new(640f, 320f);

    public RaceChoicePanel? raceChoicePan;
    public Image? m_sprintOrEndurance;
    public string m_sprintSprite = SelectionArt.SprintIcon;
    public string m_enduSprite = SelectionArt.EnduranceIcon;
    public Image? m_flag;
    public Label? m_location;
    public Image? m_circuitView;
    public Image? m_colorCode;
    public Color m_grassColor = Palette.Success;
    public Color m_desertColor = Palette.Warning;
    public Color m_roadColor = Palette.TextMuted;
    public Label? m_carName;
    public Image? m_carImage;
    public SceneObject? m_carPossessed;
    public SceneObject? m_carNotPossessed;
    public Label? m_objective;
    public Label? m_reward;
    public Image? m_blueprint;
    public Button? m_button;
    public Label? m_buttonText;
    public int dailyRaceIndex;
    public int circuitID;

    private static readonly string[] Grass = ["Silverstone", "Autodromo_Enzo", "JoseCarlosPace", "Hungaroring", "Sepang", "Gilles_Villeneuve", "Shanghai", "Hermanos_Rodriguez", "Catalunya"];
    private static readonly string[] Desert = ["Yas_Marina", "Bahrain_International"];
    private static readonly string[] Road = ["Buddh_International", "Sotchi", "LagunaSeca"];

    public DailyCardState CardState { get; private set; }

    private int m_carPictured = -1;

    /// <summary>The state a card shows for a race and whether its imposed car is owned.</summary>
    public static DailyCardState StateOf(ChallengeRace race, bool carOwned)
    {
        ArgumentNullException.ThrowIfNull(race);
        if (!race.isFeatured && !carOwned)
        {
            return DailyCardState.CarMissing;
        }

        return !race.completed ? DailyCardState.Launch : race.collected ? DailyCardState.Collected : DailyCardState.Collect;
    }

    // The card picture stands in until the car itself, drawn as the workshop draws it, comes; a card
    // set to another car meanwhile keeps its own.
    private void ShowCarRender(Item car)
    {
        m_carPictured = car.id;
        if (m_carImage is not { } picture || !SceneObject.ActiveInHierarchy || Hq.Garage.GarageManager.DefaultRecord(car.id) is not { } record)
        {
            return;
        }

        var livery = Hq.Garage.GarageLivery.UsedIndex(record, UserService.Instance.User);
        StartRoutine(Hq.Garage.GarageCarPictures.ShowSmallLivery(picture, record, livery, () => m_carPictured == car.id && Objects.IsAlive(this)));
    }

    public void SetRace(int index)
    {
        var races = ActivitiesService.Instance.dailyChallenges;
        SceneObject.SetActive(index >= 0 && index < races.Count);
        if (index < 0 || index >= races.Count)
        {
            return;
        }

        dailyRaceIndex = index;
        var race = races[index];
        circuitID = race.circuitID;
        var circuit = ActivitiesService.Instance.Circuits().TryGetValue(race.circuitID, out var c) ? c : default;
        SetText(m_location, GameTexts.CircuitName(circuit));
        SetSprite(m_flag, "Map/Flags/" + circuit.Location + "_flag");
        SetSprite(m_circuitView, "Map/MapPreviews/" + circuit.SceneName);
        if (m_colorCode is not null)
        {
            m_colorCode.Color = GetBiomeColor(circuit);
        }

        SetSprite(m_sprintOrEndurance, circuit.LapNb > 4 ? m_enduSprite : m_sprintSprite);
        var car = race.carRestriction >= 0 ? DatabaseService.Instance.GetItemFromDB(race.carRestriction) : null;
        if (race.categoryRestriction < 0 && car is not null)
        {
            SetText(m_carName, car.DisplayName);
            SetSprite(m_carImage, CarPictureService.FrontView(car));
            ShowCarRender(car);
        }

        var owned = race.HasCorrectCar();
        m_blueprint?.SceneObject.SetActive(race.isFeatured);
        if (race.isFeatured)
        {
            // Its reward is the car's blueprints and no car of its own is needed: neither mark shows
            // (both at once stood one over the other on the blueprint).
            m_carPossessed?.SetActive(false);
            m_carNotPossessed?.SetActive(false);
            if (m_blueprint is not null && car is not null)
            {
                m_blueprint.SpritePath = SpritePackerService.Folder + car.id.ToString(CultureInfo.InvariantCulture);
            }

            SetText(m_reward, "x" + race.cashReward.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            m_carPossessed?.SetActive(owned);
            m_carNotPossessed?.SetActive(!owned);
            SetText(m_reward, string.Format(Localiser.Current.Culture, "{0:N0}", race.cashReward) + " <sprite name=\"CASH\">");
        }

        SetText(m_objective, VersusScreen.ObjectiveText(race));
        CardState = StateOf(race, owned);
        if (m_button is null)
        {
            return;
        }

        m_button.OnClick.RemoveAllListeners();
        m_button.Interactable = CardState != DailyCardState.Collected;
        switch (CardState)
        {
            case DailyCardState.Launch:
                m_button.OnClick.AddListener(LaunchRace);
                SetText(m_buttonText, Localiser.Current.GetUpper("Generic.Race"));
                break;
            case DailyCardState.Collect:
                // The objective line tells what the button is for, not the button's own word again.
                SetText(m_objective, Localiser.Current.Get("DailyRace.ObjectiveMet"));
                SetText(m_buttonText, Localiser.Current.GetUpper("Generic.COLLECT"));
                m_button.OnClick.AddListener(() =>
                {
                    ClaimReward();
                    SetText(m_objective, VersusScreen.ObjectiveText(race));
                });
                break;
            case DailyCardState.Collected:
                SetText(m_buttonText, Localiser.Current.GetUpper("Generic.Collected"));
                break;
            default:
                SetText(m_buttonText, Localiser.Current.GetUpper("CarShop.CarShop"));
                m_button.OnClick.AddListener(() => OpenNoCarPopup(index));
                break;
        }
    }

    public void LaunchRace()
    {
        SceneTransitionController.Instance.CircuitID = circuitID;
        raceChoicePan?.PlayButton?.LaunchDailyRace(dailyRaceIndex);
        ActivitiesService.Instance.ClickedDailyRaceIndex = dailyRaceIndex;
    }

    /// <summary>
    /// Collects a completed race's reward once: a featured race's blueprint copies go to the pack
    /// opening (an owned car gets the copies, a new one becomes one card), another race's cash
    /// outside the daily cap; the save is asked for.
    /// </summary>
    public void ClaimReward()
    {
        var races = ActivitiesService.Instance.dailyChallenges;
        if (dailyRaceIndex < 0 || dailyRaceIndex >= races.Count || races[dailyRaceIndex] is not { completed: true, collected: false } race)
        {
            return;
        }

        race.collected = true;
        if (race.isFeatured)
        {
            Hq.Packs.PackOpeningPanel.ShowOrCredit([.. Enumerable.Repeat(race.carRestriction, Math.Max(0, race.cashReward))]);
            raceChoicePan?.CloseAll();
        }
        else
        {
            EconomyService.Instance.AddCash(EconomyService.Soft, race.cashReward, false, true);
        }

        CardState = DailyCardState.Collected;
        if (m_button is not null)
        {
            m_button.Interactable = false;
        }

        UserService.Instance.RequestSaveUserToGS();
    }

    public void OpenNoCarPopup(int index)
    {
        var races = ActivitiesService.Instance.dailyChallenges;
        if (index < 0 || index >= races.Count || DatabaseService.Instance.GetItemFromDB(races[index].carRestriction) is not { } car)
        {
            return;
        }

        if (!PopupController.HasTemplate(NoCarPopup))
        {
            PopupController.RegisterTemplate(NoCarPopup, holder =>
            {
                // The car's picture is a wide capture with room around the car: at the common
                // picture size the car read as a small toy in the middle of the frame.
                var popup = Hq.Shell.Popups.PopupLayout.Standard<PopupInfo>(holder, "Documentation.NoCarTitle", null, "CarShop.CarShop", new System.Numerics.Vector2(960f, 820f), "Placeholders/Car");
                Hq.Shell.Popups.PopupLayout.SizePicture(popup, NoCarPictureSize);
                return Hq.Shell.Popups.PopupLayout.FitToText(popup);
            });
        }

        var popup = PopupController.Ensure().OpenPanel(NoCarPopup, false, true, true);
        if (popup is null)
        {
            return;
        }

        SetText(popup.ConfirmButtonText, Localiser.Current.Get("CarShop.CarShop"));
        SetText(popup.MainText, Localiser.Current.Get("Documentation.NoCarSubtitle", car.DisplayName));
        // The car drawn as the workshop draws it; the card picture stands in until the capture comes
        // (the front picture under the car's name is only a capture once the workshop has shown it).
        if (popup.MainImage is { } picture)
        {
            var record = Hq.Garage.GarageManager.instance is { } garage ? garage.CarRecords(car.id) : Hq.Garage.GarageManager.DefaultRecord(car.id);
            var livery = record is { } known ? Hq.Garage.GarageLivery.UsedIndex(known, UserService.Instance.User) : 0;
            StartRoutine(Hq.Garage.GarageCarPictures.Show(picture, car.id, record, livery, Hq.Garage.CarView.Front));
        }

        if (popup.ConfirmButton is { } confirm)
        {
            confirm.OnClick.RemoveAllListeners();
            confirm.OnClick.AddListener(() =>
            {
                PopupController.Instance?.ExitPopup();
                raceChoicePan?.CloseAll();
                // The workshop opens on the race's car, in its category, wherever it was left.
                if (Hq.Garage.GarageManager.instance is { } garage)
                {
                    garage.CarToShow = car;
                }

                UIService.Instance?.bottomPanelController?.OnWorkshopClicked();
            });
        }
    }

    /// <summary>The colour of a circuit's surroundings by its scene; transparent for any other scene.</summary>
    public Color GetBiomeColor(CircuitVO circuit)
    {
        var scene = circuit.SceneName ?? string.Empty;
        return Grass.Contains(scene) ? m_grassColor : Desert.Contains(scene) ? m_desertColor : Road.Contains(scene) ? m_roadColor : new Color(0f, 0f, 0f, 0f);
    }

}
