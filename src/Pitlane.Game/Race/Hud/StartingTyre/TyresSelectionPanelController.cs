using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The starting-tyre panel: the race's facts (circuit, flag, track, laps, sprint or endurance,
/// weather at start and end, temperature, length), one of the two offered compounds per car, and
/// once the race is found a start button that counts down ten seconds and presses itself.
/// </summary>
public sealed class TyresSelectionPanelController
{
    /// <summary>The tutorial state past which the race-length badge shows.</summary>
    public const int BadgeAfterState = (int)Player.TutorialState.SECONDRACE_TIRE;

    private readonly RaceModel m_raceModel;
    private readonly EventService m_events;
    private readonly PlayerModel? m_playerModel;
    private readonly UiEvent m_startClicked = new();
    private bool m_counting;
    private bool m_subscribed;
    private int m_framesToPress;

    public TyresSelectionPanelController(RaceModel raceModel, EventService events, PlayerModel? playerModel, Action<string, float>? playSound = null)
    {
        m_raceModel = raceModel;
        m_events = events;
        m_playerModel = playerModel;
        tyreSelectContainer = new QualifTireSelect(raceModel, events, playerModel, playSound);
        m_events.AddListener<OnQualifTireSelected>(HandleSelected);
        m_events.AddListener<OnQualifTireChanged>(HandleChanged);
    }

    public SceneObject? panel;
    public Image? m_sprintOrEndurance;
    public Image? m_flag;
    public Label? m_circuitName;
    public Image? m_trackShape;
    public Label? m_lapCount;
    public Image? m_weatherStart;
    public Image? m_weatherEnd;
    public Label? m_temperature;
    public Label? m_trackLength;
    public readonly QualifTireSelect tyreSelectContainer;
    public SceneObject? tyreSelectObject;
    public SceneObject? startRaceContainer;
    public Button? startRaceButton;
    public Label? startRaceButtonText;
    public float timeElapsed;
    public float timer = 10f;
    public int[] tires = [1, 1];
    public List<int> m_weatherCondition = [];

    /// <summary>The race's weather, whose sequence and offered compounds the panel shows.</summary>
    public Func<WeatherCondition?> Weather { get; set; } = () => null;

    /// <summary>Stops the music when the start is pressed.</summary>
    public Action StopMusic { get; set; } = () => { };

    public bool IsShown { get; private set; }

    public bool StartButtonShown { get; private set; }

    public bool Counting => m_counting;

    /// <summary>The seconds the start button shows; -1 before the countdown.</summary>
    public int ShownSeconds { get; private set; } = -1;

    /// <summary>The seconds shown on the start button: the whole seconds left, rounded up (10 down to 1).</summary>
    public static int SecondsLeft(float timer, float elapsed) => Math.Max(0, (int)MathF.Ceiling(timer - elapsed - 1e-4f));

    /// <summary>The race-length badge of a circuit: sprint below six laps, endurance from six.</summary>
    public static string BadgeOf(int laps) => laps < 6 ? SelectionArt.SprintIcon : SelectionArt.EnduranceIcon;

    /// <summary>The track length in kilometres with one decimal, a point in every language.</summary>
    public static string LengthText(int metres) => (metres / 1000f).ToString("0.0", CultureInfo.InvariantCulture) + " KM";

    public void Show(bool value)
    {
        IsShown = value;
        panel?.SetActive(value);
        if (value)
        {
            if (!m_subscribed)
            {
                m_raceModel.OnMatchFound += HandleMatchFound;
                m_subscribed = true;
            }

            m_sprintOrEndurance?.Transform.Parent?.SceneObject.SetActive(m_raceModel.Services.TutorialState() > BadgeAfterState);
        }
        else if (m_subscribed)
        {
            m_raceModel.OnMatchFound -= HandleMatchFound;
            m_subscribed = false;
        }
    }

    public void PopulatePanel(CircuitVO? circuit)
    {
        if (circuit is { } c)
        {
            SetSprite(m_sprintOrEndurance, BadgeOf(c.LapNb));
            SetSprite(m_flag, "Map/Flags/" + c.Location + "_flag");
            HudText.Write(m_circuitName, GameTexts.CircuitName(c));
            SetSprite(m_trackShape, "Map/MapPreviews/" + c.SceneName);
            HudText.Write(m_lapCount, c.LapNb.ToString(CultureInfo.InvariantCulture));
            HudText.Write(m_temperature, c.Temperature.ToString(CultureInfo.InvariantCulture) + "°");
            HudText.Write(m_trackLength, LengthText(c.Lenght));
        }

        var weather = Weather();
        m_weatherCondition = weather?.GetWeatherSequence() ?? [(int)Simulation.Weather.Sunny, (int)Simulation.Weather.Sunny];
        if (m_weatherCondition.Count > 0)
        {
            SetSprite(m_weatherStart, WeatherCondition.GetSpriteFromCondition(m_weatherCondition[0]));
            SetSprite(m_weatherEnd, WeatherCondition.GetSpriteFromCondition(m_weatherCondition[^1]));
        }

        tyreSelectObject?.SetActive(true);
        tyreSelectContainer.InitDrivers();
        var offered = weather?.GetAvailableTires() ?? [TireType.Soft, TireType.Medium];
        Fill(true, offered[0]);
        Fill(false, offered[1]);
    }

    public void EnableStartRaceButton(bool value)
    {
        StartButtonShown = value;
        startRaceContainer?.SetActive(value);
    }

    public void AddListener(Action call) => m_startClicked.AddListener(call);

    public void SelectDefault() => tyreSelectContainer.SelectDefault();

    public ITireRowSource GetTireSelect() => tyreSelectContainer;

    /// <summary>Presses the start: its listeners, then the music stops.</summary>
    public void PressStart()
    {
        m_startClicked.Invoke();
        StopMusic();
    }

    /// <summary>One frame of the countdown, on the game's scaled time.</summary>
    public void Tick(float delta)
    {
        if (m_framesToPress > 0 && --m_framesToPress == 0)
        {
            PressStart();
            return;
        }

        if (!m_counting)
        {
            return;
        }

        timeElapsed += delta;
        if (timeElapsed > timer)
        {
            timeElapsed = 0f;
            m_counting = false;
            PressStart();
            return;
        }

        WriteCountdown();
    }

    public void Destroy()
    {
        m_framesToPress = 0;
        Show(false);
        m_events.RemoveListener<OnQualifTireSelected>(HandleSelected);
        m_events.RemoveListener<OnQualifTireChanged>(HandleChanged);
        tyreSelectContainer.Destroy();
    }

    // The caption is laid out only when its second changes.
    private void WriteCountdown()
    {
        var seconds = SecondsLeft(timer, timeElapsed);
        if (seconds == ShownSeconds)
        {
            return;
        }

        ShownSeconds = seconds;
        var digits = seconds < CommonString.stringsFrom0To99.Length ? CommonString.stringsFrom0To99[seconds] : seconds.ToString(CultureInfo.InvariantCulture);
        HudText.Write(startRaceButtonText, string.Format(CultureInfo.CurrentCulture, GameTexts.Get("RaceStart.RaceStartText", "START ({0})"), digits));
    }

    private void HandleMatchFound(object? sender, EventArgs e)
    {
        // The tutorial's start presses itself on the frame after the one the match was found in, so
        // the garage with its cars is on screen before the race sets off.
        if (m_playerModel?.GameMode == GameMode.TUTO)
        {
            m_framesToPress = 2;
            return;
        }

        EnableStartRaceButton(true);
        for (var slot = 0; slot < tires.Length; slot++)
        {
            m_events.TriggerEvent(new OnQualifTireSelected(slot, tires[slot]));
        }

        timeElapsed = 0f;
        m_counting = true;
        ShownSeconds = -1;
        WriteCountdown();
    }

    private void HandleSelected(OnQualifTireSelected e) => Remember(e.indexCar, e.tireId);

    private void HandleChanged(OnQualifTireChanged e) => Remember(e.indexCar, e.tireId);

    private void Remember(int slot, int tireId)
    {
        if (slot >= 0 && slot < tires.Length)
        {
            tires[slot] = tireId;
        }
    }

    private void Fill(bool upper, TireType type)
    {
        var row = TireRows.Row(type);
        var sprite = TireRows.tyreSprites[row];
        var name = GameTexts.Get(TireRows.tyreTypesString[row], type.ToString());
        var grip = GameTexts.Get(TireRows.tyreGripsString[row], "");
        var laps = GameTexts.Get(TireRows.tyreLapsString[row], "");
        if (upper)
        {
            tyreSelectContainer.SetUpperTires(sprite, name, grip, laps, type);
        }
        else
        {
            tyreSelectContainer.SetBottomTires(sprite, name, grip, laps, type);
        }
    }

    private static void SetSprite(Image? image, string path)
    {
        if (image is not null)
        {
            image.SpritePath = path;
        }
    }
}
