using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The practice and qualifying step screen: the steps of the weekend, each driver's set-up, the
/// run button, the starting-tyre panel with its start button, and the grid from the qualifying run.
/// </summary>
public sealed partial class RacingUI
{
    /// <summary>The highest aerodynamics and suspension set-up a slider offers.</summary>
    public const int MaxSetup = 4;

    private const int StepCount = 4;

    private RacingCarService? m_stepCarService;
    private bool m_listeningReady;
    private bool m_startHandlerAttached;
    private bool m_startPending;
    private bool m_runStarting;
    private bool[] m_runFinished = new bool[RaceModel.MaxCars];
    private readonly float[] m_firstLaps = new float[RaceModel.MaxCars];
    private float m_fadeElapsed = -1f;

    public SceneObject? m_stepScreen;
    public Label? m_title;
    public Label? m_stepCountText;
    public SceneObject? m_nearbyPanel;
    public Label? m_playerName;
    public Label? m_opponentName;
    public SceneObject? m_resultPanel;
    public SceneObject? m_settingsPanel;
    public Label?[][] m_driversName = [];
    public Button? m_driver1Button;
    public Image? m_driver1ButtonImg;
    public Label? m_driver1Name;
    public Image? m_car1Img;
    public Button? m_driver2Button;
    public Image? m_driver2ButtonImg;
    public Label? m_driver2Name;
    public Image? m_car2Img;
    public Slider? m_aeroSlider;
    public Slider? m_suspensionsSlider;
    public Slider? m_tiresSlider;
    public Image? m_tireImg;
    public Label? m_tireImgText;
    public Label? m_tireTypeText;
    public Button? m_changeTireButton;
    public Button? m_runButton;
    public Button? m_backButton;
    public Holdable[] m_stepButton = [];
    public SceneObject? background;
    public CanvasGroup? backgroundCg;
    public float bgFadingTime = 0.5f;
    public Color m_selectedColor = Engine.Art.Palette.Accent;
    public Color m_notSelectedColor = Engine.Art.Palette.PanelLight;

    /// <summary>Alpha of the backdrop against the fraction of its fade elapsed.</summary>
    public Func<float, float> fadingCurve = t => 1f - (t * t);

    public int m_stepCount;
    public Step m_curStep;
    public Step m_curDisplay;
    public int m_driverCount = 2;
    public int nbCarFinish;
    public float[][] m_resultsTime = [];
    public int[][] m_resultsTopSpeed = [];
    public float[][] m_resultsTireWear = [];
    public int[][] m_chosenAero = [];
    public int[][] m_chosenSuspensions = [];
    public int[][] m_chosenTires = [];
    public TireType[][] m_chosenTireTypes = [];

    // Whether a driver's step holds a set-up of its own (from the profile, a slider or the step before).
    private bool[][] m_stepSet = [];

    /// <summary>The starting-tyre panel: the race's facts, a compound per car and the start countdown.</summary>
    public TyresSelectionPanelController tyresSelectionPanel { get; private set; } = null!;

    /// <summary>The overlay that lists the practice results while the match is made.</summary>
    public MatchmakingScreen m_matchmakingScreen { get; private set; } = null!;

    /// <summary>The sector timers of the player's and the rival's cars during the qualifying run.</summary>
    public QualifBottomPanel m_qualifBottomPanel { get; private set; } = null!;

    public bool TyresPanelShown => tyresSelectionPanel.IsShown;

    public bool StepScreenShown { get; private set; }

    /// <summary>The grid of the last qualifying run, in car order.</summary>
    public List<QualifContainer> Grid { get; private set; } = [];

    /// <summary>Builds the step screen for the weekend: called once per scene by the practice step of the race flow.</summary>
    public void Init(RacingCarService racingCarService, RaceSimulator raceSimulator)
    {
        AiCars = racingCarService.m_carsAI;
        Simulator = raceSimulator;
        m_stepCarService = racingCarService;
        var profile = m_playerModel;
        m_driverCount = profile?.CarsNumber() ?? 1;
        m_curStep = m_curDisplay = profile?.PracticeMode == true ? Step.FREE_PRACTICE : Step.QUALIFIERS;
        m_stepCount = StepCount;
        m_events.RemoveListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_events.AddListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_events.RemoveListener<OnQualificationFinished>(HandleQualificationFinished);
        m_events.AddListener<OnQualificationFinished>(HandleQualificationFinished);
        m_events.RemoveListener<OnStepChanged>(HandleStepChanged);
        m_events.AddListener<OnStepChanged>(HandleStepChanged);
        m_events.RemoveListener<OnStartGrid>(HandleStartGrid);
        m_events.AddListener<OnStartGrid>(HandleStartGrid);
        m_events.RemoveListener<OnQualifTireChanged>(HandleQualifTire);
        m_events.AddListener<OnQualifTireChanged>(HandleQualifTire);
        m_events.RemoveListener<OnQualifTireSelected>(HandleQualifTireSelected);
        m_events.AddListener<OnQualifTireSelected>(HandleQualifTireSelected);
        m_events.RemoveListener<OnFreePracticeStateBegin>(HandleMenuBegin);
        m_events.AddListener<OnFreePracticeStateBegin>(HandleMenuBegin);
        m_events.RemoveListener<OnQualifBegin>(HandleRunBegin);
        m_events.AddListener<OnQualifBegin>(HandleRunBegin);
        m_events.RemoveListener<OnMatchmakingFinished>(HandleRaceStarts);
        m_events.AddListener<OnMatchmakingFinished>(HandleRaceStarts);
        m_matchmakingScreen.Show(true);
        ShowStepScreen(true);

        WireStepScreen();
        InitSaveData();
        tyresSelectionPanel.PopulatePanel(CurrentCircuit());
        EnableTyresSelectionPanel();
        InitPracticeBorders();
        m_raceModel.StartFPSRecording();
    }

    /// <summary>
    /// Hands the step screen's widgets their handlers and shows the current state on them; the
    /// canvas may come after the weekend has begun, so this changes no state of its own.
    /// </summary>
    public void WireStepScreen()
    {
        var profile = m_playerModel;
        if (m_curStep == Step.FREE_PRACTICE || profile?.PracticeMode == true)
        {
            Wire(m_backButton, BackToHQ);
        }
        else
        {
            m_backButton?.SceneObject.SetActive(false);
        }

        var nearby = profile?.NearbyMode == true;
        m_nearbyPanel?.SetActive(nearby);
        if (nearby)
        {
            HudText.Write(m_playerName, profile!.Name ?? "");
            HudText.Write(m_opponentName, profile.OpponentName ?? "");
        }

        Wire(m_aeroSlider, ChangeAero);
        Wire(m_suspensionsSlider, ChangeSuspensions);
        Wire(m_tiresSlider, ChangeTire);
        Wire(m_changeTireButton, SwitchTireType);
        if (m_driverCount > 1)
        {
            Wire(m_driver1Button, () => SwitchDriver(0));
            Wire(m_driver2Button, () => SwitchDriver(1));
        }
        else
        {
            m_driver2Button?.SceneObject.SetActive(false);
        }

        Wire(m_runButton, () => PressRun());
        foreach (var hold in m_stepButton)
        {
            hold.Events = m_events;
        }

        if (m_chosenAero.Length > 0)
        {
            WriteDriverNames();
        }

        m_stepScreen?.SetActive(StepScreenShown);
        if (m_curStep == Step.RACE && tyresSelectionPanel.IsShown)
        {
            m_settingsPanel?.SetActive(false);
        }

        FitStepScreen();
        ShowPauseButton(!StepScreenShown);
        ChangeDisplay(m_curDisplay);
    }

    /// <summary>Shows the starting-tyre panel with each car on the first compound offered.</summary>
    public void EnableTyresSelectionPanel()
    {
        tyresSelectionPanel.Show(true);
        tyresSelectionPanel.SelectDefault();
        m_borders?.topPanel?.SetActive(true);
        m_borders?.rankPanel?.SetActive(true);
        DisableButton(m_HQButton);
        if (m_curStep == Step.RACE)
        {
            m_resultPanel?.SetActive(false);
            m_settingsPanel?.SetActive(false);
            FitStepScreen();
        }

        AdvanceTutorialAt(Player.TutorialState.SECONDRACE_QUALIF);
    }

    public void DisableTyresSelectionPanel() => tyresSelectionPanel.Show(false);

    /// <summary>Writes the current step's set-up into the player's profile and launches the run.</summary>
    public void RunSimulation()
    {
        m_runStarting = true;
        WriteSetupToProfile(m_curStep);
        Array.Clear(m_runFinished);
        nbCarFinish = 0;

        // Each run is heard once: the handler goes again when the race model is ready.
        m_raceModel.OnReady -= OnReady;
        m_raceModel.OnReady += OnReady;
        m_listeningReady = true;
        m_raceModel.StartFreePractice();
    }

    /// <summary>
    /// Whether a press of Run would start a run now: the step screen is up on the current step, the
    /// weekend is before its race step and no run is starting (a second click before the run
    /// begins would start another).
    /// </summary>
    public bool CanRun => StepScreenShown && m_curDisplay == m_curStep && m_curStep != Step.RACE && !m_runStarting;

    /// <summary>
    /// The Run button's press, for the button and for a script that guides the player (the
    /// tutorial's): the run starts only when <see cref="CanRun"/>; answers whether it did.
    /// </summary>
    public bool PressRun()
    {
        if (!CanRun)
        {
            return false;
        }

        RunSimulation();
        return true;
    }

    /// <summary>Moves on once the race model is ready: a step forward, except in free practice.</summary>
    public void ResumeSimulation()
    {
        m_raceModel.OnReady -= OnReady;
        m_listeningReady = false;
        if (m_curStep != Step.FREE_PRACTICE)
        {
            IncrementStep();
            return;
        }

        m_events.TriggerEvent(new OnQualificationPressed());
        InitRun();
        ChangeDisplay(m_curStep);
    }

    public void FadeOutBackground(float fadingTime)
    {
        bgFadingTime = fadingTime;
        m_fadeElapsed = 0f;
    }

    public void EnableResultPanel(bool value) => m_resultPanel?.SetActive(value);

    public void EnableSettingPanel(bool value)
    {
        m_settingsPanel?.SetActive(value);
        FitStepScreen();
    }

    /// <summary>Lays the step screen out for its set-up panel shown (true) or hidden; set by the canvas.</summary>
    public Action<bool>? StepScreenLayout { get; set; }

    // Without its set-up panel the step screen closes up, leaving no empty card under the drivers.
    private void FitStepScreen() => StepScreenLayout?.Invoke(m_settingsPanel?.ActiveSelf != false);

    public void EnableVersusScreen()
    {
    }

    /// <summary>Shows another step while its button is held, the current one again on release.</summary>
    public void ChangeDisplay(Step step)
    {
        m_curDisplay = step;
        UpdateStepDisplay();
        RefreshSliders();
        UpdateTireDisplay();
        UpdateRunButton();
        UpdateStepButtons();
    }

    public void SwitchDriver(int index)
    {
        if (index == m_carTargeted)
        {
            return;
        }

        m_events.TriggerEvent(new OnTargetSwitch(index));
        m_carTargeted = index;
        if (m_driver1ButtonImg is not null)
        {
            m_driver1ButtonImg.Color = index == 0 ? m_selectedColor : m_notSelectedColor;
        }

        if (m_driver2ButtonImg is not null)
        {
            m_driver2ButtonImg.Color = index == 0 ? m_notSelectedColor : m_selectedColor;
        }

        RefreshSliders();
        UpdateTireDisplay();
    }

    public void ChangeAero(float value) => Store(m_chosenAero, value);

    public void ChangeSuspensions(float value) => Store(m_chosenSuspensions, value);

    public void ChangeTire(float value)
    {
        Store(m_chosenTires, value);
        if (Cell(m_chosenTireTypes) is { } row)
        {
            row[(int)m_curDisplay] = (TireType)Math.Clamp((int)value, (int)TireType.Soft, (int)TireType.Wet);
        }

        UpdateTireDisplay();
    }

    /// <summary>The next compound; past the last one it is the first again.</summary>
    public void SwitchTireType()
    {
        if (m_tiresSlider is not { } slider)
        {
            var type = CurrentTireType();
            ChangeTire(type >= TireType.Wet ? 1f : (float)(type + 1));
            return;
        }

        slider.Value = slider.Value + 1f >= slider.MaxValue + 1f ? 1f : slider.Value + 1f;
    }

    /// <summary>The compound shown for the driver and step on screen.</summary>
    public TireType CurrentTireType() => Cell(m_chosenTireTypes) is { } row ? row[(int)m_curDisplay] : TireType.Soft;

    /// <summary>The first letters of a driver's name for the results grid: at most three, upper-cased.</summary>
    public static string ShortLabel(string? name)
    {
        var n = (name ?? "").Trim();
        return n[..Math.Min(3, n.Length)].TrimEnd().ToUpper(CultureInfo.CurrentCulture);
    }

    /// <summary>A driver's first name for the driver button: the part before the first blank, the whole name without one.</summary>
    public static string FirstName(string? name)
    {
        var n = (name ?? "").Trim();
        var blank = n.IndexOf(' ', StringComparison.Ordinal);
        return (blank < 0 ? n : n[..blank]).ToUpper(CultureInfo.CurrentCulture);
    }

    /// <summary>The step screen's part of a rendered frame: the start countdown, the overlay's fades, the backdrop's fade.</summary>
    public void OnStepScreenFrame(float scaledDelta, float realDelta)
    {
        tyresSelectionPanel.Tick(scaledDelta);
        m_matchmakingScreen.Tick(realDelta);
        m_qualifBottomPanel.Tick();
        PlaceCarLabels(realDelta);
        StepDisplayFade(scaledDelta);
        if (m_fadeElapsed < 0f)
        {
            return;
        }

        m_fadeElapsed += scaledDelta;
        if (m_fadeElapsed < bgFadingTime)
        {
            if (backgroundCg is not null)
            {
                backgroundCg.Alpha = fadingCurve(m_fadeElapsed / bgFadingTime);
            }

            return;
        }

        m_fadeElapsed = -1f;
        background?.SetActive(false);
        if (backgroundCg is not null)
        {
            backgroundCg.Alpha = 1f;
        }
    }

    private void BuildStepPanels()
    {
        tyresSelectionPanel = new TyresSelectionPanelController(m_raceModel, m_events, m_playerModel, (name, volume) => Device?.PlaySound(name, volume))
        {
            Weather = () => Weather,
        };
        m_matchmakingScreen = new MatchmakingScreen(m_raceModel, m_events, m_playerModel);
        m_qualifBottomPanel = new QualifBottomPanel(m_raceModel, m_events, m_playerModel) { Circuit = CurrentCircuit };
    }

    private void RemoveStepListeners()
    {
        m_events.RemoveListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_events.RemoveListener<OnQualificationFinished>(HandleQualificationFinished);
        m_events.RemoveListener<OnStepChanged>(HandleStepChanged);
        m_events.RemoveListener<OnStartGrid>(HandleStartGrid);
        m_events.RemoveListener<OnQualifTireChanged>(HandleQualifTire);
        m_events.RemoveListener<OnQualifTireSelected>(HandleQualifTireSelected);
        m_events.RemoveListener<OnFreePracticeStateBegin>(HandleMenuBegin);
        m_events.RemoveListener<OnQualifBegin>(HandleRunBegin);
        m_events.RemoveListener<OnMatchmakingFinished>(HandleRaceStarts);
        m_raceModel.OnReady -= OnReady;
        DevTools.SROptions.current.m_OnSwitchSpeedInfo -= SwitchDisplaySpeedInfo;
        tyresSelectionPanel.Destroy();
        m_matchmakingScreen.Destroy();
        m_qualifBottomPanel.Destroy();
    }

    private void InitSaveData()
    {
        var drivers = Math.Max(1, m_driverCount);
        m_chosenAero = Table<int>(drivers);
        m_chosenSuspensions = Table<int>(drivers);
        m_chosenTires = Table<int>(drivers);
        m_stepSet = Table<bool>(drivers);
        m_chosenTireTypes = new TireType[drivers][];
        for (var d = 0; d < drivers; d++)
        {
            m_chosenTireTypes[d] = [.. Enumerable.Repeat(TireType.Soft, StepCount)];
        }

        if (m_curStep != Step.FREE_PRACTICE && m_playerModel is { SelectedTires: [> 0, ..] } profile)
        {
            var s = (int)m_curStep;
            for (var d = 0; d < drivers; d++)
            {
                m_chosenAero[d][s] = At(profile.SelectedAeroSetups, d);
                m_chosenSuspensions[d][s] = At(profile.SelectedSuspensionSetups, d);
                m_chosenTires[d][s] = At(profile.SelectedTireSetups, d);
                m_chosenTireTypes[d][s] = (TireType)Math.Clamp(At(profile.SelectedTires, d), (int)TireType.Soft, (int)TireType.Wet);
                m_stepSet[d][s] = true;
            }
        }

        RefreshSliders();
        UpdateTireDisplay();
        m_resultsTime = Table<float>(drivers);
        m_resultsTopSpeed = Table<int>(drivers);
        m_resultsTireWear = Table<float>(drivers);
        WriteDriverNames();
        InitRun();
    }

    private void WriteDriverNames()
    {
        var drivers = m_chosenAero.Length;
        var names = new string[drivers];
        for (var d = 0; d < drivers; d++)
        {
            names[d] = DriverOf(d)?.Name ?? "";
        }

        HudText.Write(m_driver1Name, FirstName(names[0]));
        if (drivers > 1)
        {
            HudText.Write(m_driver2Name, FirstName(names[1]));
        }

        SetCarPicture(m_car1Img, 0);
        SetCarPicture(m_car2Img, 1);
        for (var d = 0; d < m_driversName.Length; d++)
        {
            var cells = m_driversName[d];
            for (var s = 0; s < cells.Length - 1; s++)
            {
                HudText.Write(cells[s], ShortLabel(names[Math.Min(d, drivers - 1)]));
            }
        }
    }

    private void IncrementStep()
    {
        m_curStep = (Step)Math.Min((int)m_curStep + 1, (int)Step.RACE);
        m_events.TriggerEvent(new OnQualificationPressed());
        InitRun();
        ChangeDisplay(m_curStep);
    }

    // A step takes the previous step's set-up only when it has none of its own: the set-up taken
    // from the profile stays for the qualifying run and the race.
    private void InitRun()
    {
        if (m_curStep == Step.FREE_PRACTICE)
        {
            return;
        }

        var s = (int)m_curStep;
        for (var d = 0; d < m_chosenAero.Length; d++)
        {
            if (m_stepSet[d][s])
            {
                continue;
            }

            m_stepSet[d][s] = true;
            m_chosenAero[d][s] = m_chosenAero[d][s - 1];
            m_chosenSuspensions[d][s] = m_chosenSuspensions[d][s - 1];
            m_chosenTires[d][s] = m_chosenTires[d][s - 1];
            m_chosenTireTypes[d][s] = m_chosenTireTypes[d][s - 1];
        }
    }

    private void UpdateStepDisplay()
    {
        var (key, fallback) = m_curDisplay switch
        {
            Step.FREE_PRACTICE => ("RacingUI.FreePractice", "FREE PRACTICE"),
            Step.QUALIFIERS => ("RacingUI.Qualifiers", "QUALIFIERS"),
            _ => ("RacingUI.RaceSettings", "RACE SETTINGS"),
        };
        HudText.Write(m_title, GameTexts.Get(key, fallback));
        HudText.Write(m_stepCountText, CommonString.stringsFrom0To99[((int)m_curDisplay % 2) + 1]);
    }

    private void UpdateRunButton()
    {
        var current = m_curStep == m_curDisplay;
        if (m_runButton is not null)
        {
            m_runButton.Interactable = current;
        }

        if (!current)
        {
            return;
        }

        if (m_curStep != Step.RACE)
        {
            tyresSelectionPanel.EnableStartRaceButton(false);
            return;
        }

        m_resultPanel?.SetActive(false);
        m_runButton?.SceneObject.SetActive(false);
        AdvanceTutorialAt(Player.TutorialState.SECONDRACE_QUALIF);

        // A refresh at the race step attaches the start once: one press sends one start request.
        if (!m_startHandlerAttached)
        {
            m_startHandlerAttached = true;
            tyresSelectionPanel.AddListener(OnStartPressed);
        }
    }

    private void UpdateStepButtons()
    {
        for (var i = 0; i < m_stepButton.Length; i++)
        {
            if (m_stepButton[i].GetComponent<Button>() is { } button)
            {
                button.Interactable = i <= (int)m_curStep;
            }
        }
    }

    private void RefreshSliders()
    {
        var editable = m_curDisplay == m_curStep;
        Show(m_aeroSlider, m_chosenAero, editable);
        Show(m_suspensionsSlider, m_chosenSuspensions, editable);
        Show(m_tiresSlider, m_chosenTires, editable);
    }

    /// <summary>
    /// The chosen compound's tyres as the step screen names them, upper-cased. Each language
    /// words it whole: the compound's name before "tyres" read "TENDRE PNEUS" in French.
    /// </summary>
    public static string TyreSetName(TireType type, string compoundName)
    {
        var fallback = compoundName + " " + GameTexts.Get("Generic.TIRES", "tyres");
        return GameTexts.Get("RacingUI.TyreSet" + type, fallback).ToUpper(CultureInfo.CurrentCulture);
    }

    private void UpdateTireDisplay()
    {
        var type = CurrentTireType();
        var colour = m_tireColors[Math.Clamp((int)type - 1, 0, m_tireColors.Length - 1)];
        var name = GameTexts.Get(TireRows.tyreTypesString[TireRows.Row(type)], type.ToString());
        if (m_tireImgText is not null)
        {
            HudText.Write(m_tireImgText, name.Length > 0 ? name[..1].ToUpper(CultureInfo.CurrentCulture) : "");
            m_tireImgText.Color = colour;
        }

        if (m_tireTypeText is not null)
        {
            HudText.Write(m_tireTypeText, TyreSetName(type, name));
            m_tireTypeText.Color = colour;
        }

        if (m_tireImg is not null)
        {
            m_tireImg.Color = colour;
        }

        if (m_changeTireButton is not null)
        {
            m_changeTireButton.Interactable = m_curDisplay == m_curStep;
        }
    }

    private void OnReady(object? sender, EventArgs e)
    {
        if (!m_listeningReady)
        {
            return;
        }

        ResumeSimulation();
        AdvanceTutorialAt(Player.TutorialState.SECONDRACE_WAIT_QUALIF);
    }

    private void HandleStepChanged(OnStepChanged e) =>
        ChangeDisplay(e.step < 0 || e.step >= StepCount ? m_curStep : (Step)e.step);

    /// <summary>
    /// A car's end of a run. A car that retired or ran out of the run's time is reported too,
    /// but earns no time, so it starts behind every car that set one.
    /// </summary>
    private void HandleFreePracticeFinished(OnFreePracticeFinished e)
    {
        var c = e.indexCar;
        if (c < 0 || c >= m_raceModel.CarCount || m_runFinished[c])
        {
            return;
        }

        m_runFinished[c] = true;
        nbCarFinish++;

        // The time is the one the car has when it is reported in: a car reported retired or out of
        // time has none, even if the simulation later brings it round.
        var lap = m_raceModel.CarLapTimerList[c];
        var finished = AiCars?.HasFinished(c) ?? true;
        m_firstLaps[c] = finished && !m_raceModel.MemoryAlignedCars[c].retired && lap is { Length: > 0 } && lap[0] > 0f ? lap[0] : float.NaN;
        m_raceModel.InitialVelocity[c] = m_raceModel.MemoryAlignedCars[c].velocity;
        if (nbCarFinish < m_raceModel.CarCount)
        {
            return;
        }

        nbCarFinish = 0;
        if (m_curStep != Step.RACE)
        {
            return;
        }

        var count = m_raceModel.CarCount;
        var laps = m_firstLaps[..count];

        var tutorial = m_playerModel is { TutoStep: not -1 } ? AiCars?.GetTutoPositions() : null;
        Grid = QualifGrid.CalculateGridPositions(laps, tutorial);
        m_raceModel.StoreQualificationTimes();
        m_raceModel.FillParticipantPositions(Grid);
        m_raceModel.RaiseOnQualificationReadyEvent();
        if (m_raceModel.Services.TutorialState() == (int)Player.TutorialState.LOAD_FIRSTRACE)
        {
            m_raceModel.Services.IncrementTutorialStep();
        }
    }

    // The step screen is up while a run is chosen and in the garage, not during a run or the race.
    private void HandleMenuBegin(OnFreePracticeStateBegin e)
    {
        m_runStarting = false;
        ShowStepScreen(true);
    }

    private void HandleRunBegin(OnQualifBegin e) => ShowStepScreen(false);

    private void HandleRaceStarts(OnMatchmakingFinished e) => ShowStepScreen(false);

    private void ShowStepScreen(bool value)
    {
        StepScreenShown = value;
        m_stepScreen?.SetActive(value);
        ShowPauseButton(!value);
    }

    // Nothing runs while the step screen is up, and the pause button would lie over the tyre panel.
    private void ShowPauseButton(bool value) => m_pauseButton?.SceneObject.SetActive(value);

    private void HandleQualificationFinished(OnQualificationFinished e)
    {
        ShowStepScreen(true);
        if (background is not null)
        {
            background.Transform.SetAsFirstSibling();
            background.SetActive(true);
        }

        EnableTyresSelectionPanel();
        tyresSelectionPanel.PopulatePanel(CurrentCircuit());
    }

    private void HandleQualifTire(OnQualifTireChanged e) => ApplyStartingTire(e.indexCar, e.tireId);

    private void HandleQualifTireSelected(OnQualifTireSelected e) => ApplyStartingTire(e.indexCar, e.tireId);

    // The player's car number is mapped to its race car; the compound goes on at lap 0 and is the
    // first entry of the car's used tyres.
    private void ApplyStartingTire(int slot, int tireId)
    {
        if (tireId < (int)TireType.Soft || tireId > (int)TireType.Wet)
        {
            return;
        }

        if (m_chosenTireTypes.Length > slot && slot >= 0 && m_curStep == Step.RACE)
        {
            m_chosenTireTypes[slot][(int)Step.RACE] = (TireType)tireId;
        }

        if (PlayerParticipant() is not { } player || slot < 0 || slot >= player.Positions.Count)
        {
            return;
        }

        var c = player.Positions[slot];
        if (c < 0 || c >= m_raceModel.CarCount || m_raceModel.MemoryAlignedRacingTires[c].m_tables is null)
        {
            return;
        }

        ref var tire = ref m_raceModel.MemoryAlignedRacingTires[c];
        tire.SelectTire((TireType)tireId, 0);
        var used = m_raceModel.RacingTiresUsed[c] ??= [];
        if (used.Count == 0)
        {
            used.Add(tire);
        }
        else
        {
            used[0] = tire;
        }

        for (var k = 0; k < PlayerCarAmount; k++)
        {
            m_driversPanel?.UpdateTire(k);
        }
    }

    private void OnStartPressed()
    {
        m_raceModel.Services.ConnectionCheck(StartRaceButton);
        AdvanceTutorialAt(Player.TutorialState.SECONDRACE_TIRE);
    }

    /// <summary>The race start: the race step's set-up goes into the profile, then the start request.</summary>
    public void StartRaceButton()
    {
        WriteSetupToProfile(Step.RACE);
        m_startPending = m_raceModel.SendStartRaceClient() == -1;
        if (m_startPending)
        {
            Log.Warning("RacingUI - the start could not reach the server");
            return;
        }

        tyresSelectionPanel.EnableStartRaceButton(false);
    }

    /// <summary>
    /// Sends again a start the player pressed before the real-time link had both devices (it could
    /// not go then); nothing when no start is waiting.
    /// </summary>
    public void PressStart()
    {
        if (m_startPending)
        {
            StartRaceButton();
        }
    }

    private void HandleStartGrid(OnStartGrid e)
    {
        FadeOutBackground(bgFadingTime);
        HudText.Write(m_lapLabelText, GameTexts.Get("Generic.LAP", "LAP").ToUpper(CultureInfo.CurrentCulture));
    }

    private void WriteSetupToProfile(Step step)
    {
        if (m_playerModel is not { } profile)
        {
            return;
        }

        var s = (int)step;
        for (var d = 0; d < m_chosenAero.Length; d++)
        {
            Put(profile.SelectedTires, d, (int)m_chosenTireTypes[d][s]);
            Put(profile.SelectedAeroSetups, d, m_chosenAero[d][s]);
            Put(profile.SelectedSuspensionSetups, d, m_chosenSuspensions[d][s]);
            Put(profile.SelectedTireSetups, d, m_chosenTires[d][s]);
        }
    }

    private void AdvanceTutorialAt(Player.TutorialState state)
    {
        if (m_raceModel.Services.TutorialState() == (int)state)
        {
            m_raceModel.Services.IncrementTutorialStep();
        }
    }

    /// <summary>The circuit raced on.</summary>
    public CircuitVO? CurrentCircuit() => m_raceModel.Services.Circuit(m_raceModel.CircuitId) ?? Circuit;

    private RacePlayer? PlayerParticipant() =>
        m_playerModel?.Id is { } id && m_raceModel.Participants.TryGetValue(id, out var player) ? player : null;

    private DriverVO? DriverOf(int slot)
    {
        if (m_playerModel is not { } profile || slot >= profile.SelectedDrivers.Length || m_raceModel.Tables?.DriverModel is not { } drivers)
        {
            return null;
        }

        var id = profile.SelectedDrivers[slot];
        return drivers.Exists(id) ? drivers.Get(id) : null;
    }

    private void SetCarPicture(Image? image, int slot)
    {
        if (image is not null && m_playerModel is { } profile && slot < profile.SelectedCars.Length && profile.SelectedCars[slot] != 0)
        {
            image.SpritePath = Hq.Shell.SpritePackerService.Folder + profile.SelectedCars[slot].ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Store(int[][] table, float value)
    {
        if (Cell(table) is { } row)
        {
            row[(int)m_curDisplay] = (int)value;
            m_stepSet[m_carTargeted][(int)m_curDisplay] = true;
        }
    }

    private T[]? Cell<T>(T[][] table) => m_carTargeted >= 0 && m_carTargeted < table.Length ? table[m_carTargeted] : null;

    private void Show(Slider? slider, int[][] table, bool editable)
    {
        if (slider is null)
        {
            return;
        }

        slider.SetValueWithoutNotify(Cell(table) is { } row ? row[(int)m_curDisplay] : 0);
        slider.Interactable = editable;
    }

    private static T[][] Table<T>(int drivers)
    {
        var table = new T[drivers][];
        for (var d = 0; d < drivers; d++)
        {
            table[d] = new T[StepCount];
        }

        return table;
    }

    private static int At(int[] values, int index) => index < values.Length ? values[index] : 0;

    private static void Put(int[] values, int index, int value)
    {
        if (index < values.Length)
        {
            values[index] = value;
        }
    }

    private static void Wire(Slider? slider, Action<float> handler)
    {
        if (slider is null)
        {
            return;
        }

        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(v => handler(v));
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button is null)
        {
            return;
        }

        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => handler());
    }
}
