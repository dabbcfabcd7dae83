/*
 * Drives the in-race HUD by turning race state and events into standings rows, place labels, lap
 * and weather text, pit-stop flags and result lines. Init must run first: it takes the car count,
 * rebuilds the arrays indexed by car, fills the panels from them and subscribes the handlers. From
 * then on events do most of the work, while the per-step Display methods refresh the drivers panel
 * and the markers over the cars. A change of race order goes through OrderCars, which assigns
 * places, and then UpdateRaceRankingPosition, which writes each car's place to the panels. Panels
 * and widgets are optional, so a missing one is skipped.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

public sealed partial class RacingUI
{
    /// <summary>The place labels over the cars, "1" to "14", then "R" for a car out of the race.</summary>
    public static readonly string[] positionString = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "11", "12", "13", "14", "R"];

    /// <summary>The label of a car out of the race, whatever the number of cars.</summary>
    public const string RetiredLabel = "R";

    /// <summary>The tutorial state reached at the end of the first race.</summary>
    public const int FirstRaceEndState = 20;

    /// <summary>
    /// When this is null, or its id is not among the participants, BuildCarTables finds no player:
    /// m_playerSlots is empty, PlayerCarAmount is 0 and no car is marked as the player's.
    /// </summary>
    private readonly PlayerModel? m_playerModel;

    // Built at each Init and reused by every refresh, so the race steps allocate nothing.
    private int[] indexByPosition = [];
    /// <summary>
    /// 0-based place by car index, the inverse of m_order. -1 means that the last ordering gave the
    /// car no place, and UpdateRaceRankingPosition then falls back to another source.
    /// </summary>
    private int[] m_slotByCar = [];
    private int[] m_order = [];
    private Color[] m_carColors = [];
    private PlayerType[] m_playerTypes = [];
    private bool[] m_isPlayerCar = [];
    /// <summary>
    /// Entry k is the race-wide car index of the player's k-th car. The drivers panel is addressed
    /// by k, the race arrays by the value, so the two must not be swapped.
    /// </summary>
    private int[] m_playerSlots = [];
    private string[] m_positionLabels = [];
    /// <summary>
    /// Highest lap the banner has shown. OnLapDone only raises it, and InitTopPanelButton puts it
    /// back to 1.
    /// </summary>
    private int m_shownLap;

    public Label? m_lapLabelText;
    public Label? m_currentLapText;
    public Label? m_maxLapText;
    public Image? m_weatherImage;
    public Label? m_airTemp;
    public Label? m_trackTemp;
    public Button? m_HQButton;
    public Button? m_optionsButton;
    public Button? m_resumeButton;
    public List<CanvasGroup> m_hideBeforeStart = [];
    public RaceRankingPanel? m_raceRankingPanel;
    public RaceResultPanel? m_raceResultPanel;
    public BordersController? m_borders;
    public IRacingTopPanel? m_topController;
    public IDuelRanking? m_duelRanking;
    public IDriversPanel? m_driversPanel;
    public ICarMarkers? m_carMarkers;
    public bool m_HiddenRaceRanking;
    public RacingState prevState;
    /// <summary>
    /// Results received so far. It returns to 0 as soon as it reaches CarCount - 1, so it is not a
    /// total of finished cars.
    /// </summary>
    public int raceResultsCount;
    /// <summary>
    /// Clock reading, in seconds, at the last re-ordering of the car labels; the next one waits
    /// until at least one second later.
    /// </summary>
    public float lastTopviewUpdate;

    /// <summary>The race's own clock (seconds of race steps), which paces the re-ordering of the car labels.</summary>
    public Func<float>? GameTime { get; set; }
    public bool isDaily;
    /// <summary>
    /// Car index whose garage entry and exit are followed by the pit-stop sounds and
    /// m_pitstopGarage.
    /// </summary>
    public int m_carTargeted;
    /// <summary>
    /// Indexed by tyre id minus one; SetupEntry clamps ids that fall outside the table.
    /// </summary>
    public Color[] m_tireColors = [.. TireRows.tyreColors];

    /// <summary>The circuit raced on, when the race's services cannot look it up.</summary>
    public CircuitVO? Circuit { get; set; }

    /// <summary>The race flow's step, read once per frame; set by whoever runs the flow.</summary>
    public Func<RacingState>? FlowState { get; set; }

    public int CarCount { get; private set; }

    public RacingCarService? RacingCarService { get; private set; }

    public RacingCamera? RacingCamera { get; private set; }

    /// <summary>
    /// The highest line index, RacingLineCount - 1, is read as the pit lane. 0 means no track
    /// service was there, and InPitLane is then false for every car.
    /// </summary>
    public int RacingLineCount { get; set; }

    public int PlayerCarAmount { get; set; }

    /// <summary>
    /// By car index, like the three arrays after it; InitBottomPanelButtons replaces them all at
    /// each Init, so a reference kept from an earlier set-up goes stale.
    /// </summary>
    public bool[] PitStopToggle { get; set; } = [];

    public bool[] PitStopLocked { get; set; } = [];

    public bool[] m_pitstopGarage = [];

    public int[] m_currentDriveMode = [];

    /// <summary>Car index by 0-based place: running cars in race order, cars out of the race after them.</summary>
    public IReadOnlyList<int> IndexByPosition => indexByPosition;

    /// <summary>The place label over each car, by car index (none before its first place).</summary>
    public IReadOnlyList<string> PositionLabels => m_positionLabels;

    public IRacingTopPanel? TopController => m_topController;

    /// <summary>
    /// The order of the steps matters. CarCount sizes the tables, BuildCarTables fills the colours,
    /// player types and player flags that InitPanels reads for its first rows, and AiCars has to be
    /// stored before the rows and the lap banner ask it for places and lap count.
    /// </summary>
    public void Init(RacingCarService racingCarService, AICars aiCars, RacingCamera racingCamera)
    {
        var services = m_raceModel.Services;
        services.Analytics.SetCurrentState("in_race");
        services.Analytics.TrackScreenView("Qualifying");
        RacingCarService = racingCarService;
        AiCars = aiCars;
        RacingCamera = racingCamera;
        ListenToZoom(racingCamera);
        CarCount = m_raceModel.CarCount;
        RacingLineCount = m_raceModel.RacingTrackService?.LineCount ?? 0;
        isDaily = services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
        // Clears the buttons before the later steps wire them. Run after InitOptionsButton, it
        // would strip the listener just added and leave the options button dead.
        RemovePreviousDelegates();
        BuildCarTables();
        InitPanels(CarCount);
        InitTopPanelButton();
        InitBottomPanelButtons();
        InitPauseAndQuit();
        InitDebugHUD();
        InitEvents();
        UpdateButtonsTutorial();
        InitOptionsButton();
        InitMiddleHUD();
        // Removing first keeps a single subscription when Init runs again on the same race model.
        // With two, each result would count twice and the pause buttons would be disabled after
        // about half the cars.
        m_raceModel.OnRaceResult -= OnRaceResultEvent;
        m_raceModel.OnRaceResult += OnRaceResultEvent;
        raceResultsCount = 0;
    }

    /// <summary>
    /// The type argument picks the Handle overload, so handling a new event takes both an overload
    /// here in the class and a line in this list.
    /// </summary>
    public void InitEvents()
    {
        m_driversPanel?.InitEvents();
        m_events.AddListener<OnEnteredPitStop>(Handle);
        m_events.AddListener<OnLeftPitStop>(Handle);
        m_events.AddListener<OnPitStopGarageEnter>(Handle);
        m_events.AddListener<OnPitStopGarageExit>(Handle);
        m_events.AddListener<OnPitStop>(Handle);
        m_events.AddListener<OnLapDone>(Handle);
        m_events.AddListener<OnReachedCarGapSector>(Handle);
        m_events.AddListener<OnRacingPositionDifferent>(Handle);
        m_events.AddListener<OnWeatherChanged>(Handle);
        InitCommandEvents();
    }

    /// <summary>The HUD's update of one race step.</summary>
    public void DisplayHUD(float delta)
    {
        if (m_driversPanel is not { } panel)
        {
            return;
        }

        // The index here counts the player's own cars from 0, as the drivers panel does; it is not
        // the race-wide car index.
        for (var car = 0; car < PlayerCarAmount; car++)
        {
            panel.UpdateTire(car);
        }

        panel.UpdateLogic(delta);
    }

    public void DisplayRaceHUD(float delta)
    {
        // Comes before the marker check so that the frame is recorded even when there are no
        // markers to draw.
        m_raceModel.RecordCurrentFrame(delta);
        if (m_carMarkers is not { } markers)
        {
            return;
        }

        for (var c = 0; c < CarCount; c++)
        {
            markers.UpdateCursor(c);
            markers.UpdateCarGridPanelRace(c);
        }

        // Separation works on the panels of all cars together, so it follows the loop that has
        // updated each of them.
        markers.SeparateGridPanels(CarCount);
    }

    public void DisplayGridHUD(float delta)
    {
        _ = delta;
        if (m_carMarkers is not { } markers)
        {
            return;
        }

        for (var c = 0; c < CarCount; c++)
        {
            markers.UpdateCarGridPanel(c);
        }

        markers.SeparateGridPanels(CarCount);
    }

    /// <summary>Refreshes one car's standings row, place label and drivers-panel place.</summary>
    public void UpdateRaceRankingPosition(int indexCar)
    {
        // Guards the array reads below, as handlers and other callers pass car indexes straight
        // from events.
        if (indexCar < 0 || indexCar >= CarCount)
        {
            return;
        }

        m_raceRankingPanel?.DisableLayout();
        var retired = m_raceModel.MemoryAlignedCars[indexCar].retired;
        // Uses the place from OrderCars when there is one. Before the first ordering the slots are
        // -1: with 10 cars, a retired car then gets place index 9 and a running one the place
        // AiCars reports. Without AiCars the result is -1, and the standings and label are left as
        // they are.
        var position = m_slotByCar[indexCar] >= 0 ? m_slotByCar[indexCar] : retired ? CarCount - 1 : AiCars?.GetPositionByIndex(indexCar) ?? -1;
        if (position >= 0 && position < CarCount)
        {
            indexByPosition[position] = indexCar;
            if (!m_HiddenRaceRanking && m_raceRankingPanel is { } panel && indexCar < panel.RaceRankingList.Count)
            {
                // Rows are stored by car index and keep their car for the whole race;
                // SetupListElement is what assigns the row to its place.
                var entry = panel.RaceRankingList[indexCar];
                // A gap of -1 is the mark for a car in the pit lane, the same value the
                // OnEnteredPitStop handler writes.
                SetupEntry(entry, indexCar, position, InPitLane(indexCar) ? -1f : m_raceModel.MemoryAlignedCarGaps[indexCar], ShortTireName(indexCar));
                entry.Retired = retired;
                panel.SetupListElement(indexCar, position);
            }

            // The cap at the second-last entry keeps "R" for retired cars: a running car at place
            // index 14 reads "14", not "R".
            m_positionLabels[indexCar] = retired ? RetiredLabel : positionString[Math.Min(position, positionString.Length - 2)];
        }

        for (var k = 0; k < m_playerSlots.Length; k++)
        {
            if (m_playerSlots[k] == indexCar)
            {
                // Sent even when no place was found, so the drivers panel can receive -1.
                m_driversPanel?.SetPosition(k, position);
            }
        }
    }

    /// <summary>
    /// An equal or shorter gap marks the car as progressing. A longer one changes nothing here,
    /// whereas the OnReachedCarGapSector handler also reports the loss.
    /// </summary>
    public void RefreshCarGapTimers(int indexCar, float carGapTimer, float previousGapTimer)
    {
        if (carGapTimer <= previousGapTimer)
        {
            m_raceRankingPanel?.SetProgression(indexCar, true);
        }
    }

    public void RefreshCarLastLapTimer(int indexCar, float timer)
    {
    }

    public void RefreshPlayerTargetedInfo(int index)
    {
    }

    /// <summary>
    /// Turns off raycasts on the button's graphic as well as interaction, then hides the object.
    /// The image and text arguments are ignored. EnableButton undoes all three steps.
    /// </summary>
    public void DisableButton(Button? myButton, Image? image = null, Label? text = null)
    {
        _ = image;
        _ = text;
        if (myButton is null)
        {
            return;
        }

        if (myButton.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = false;
        }

        myButton.Interactable = false;
        myButton.SceneObject.SetActive(false);
    }

    public void EnableButton(Button? myButton, Image? image = null, Label? text = null)
    {
        _ = image;
        _ = text;
        if (myButton is null)
        {
            return;
        }

        if (myButton.TargetGraphic is { } graphic)
        {
            graphic.RaycastTarget = true;
        }

        myButton.Interactable = true;
        myButton.SceneObject.SetActive(true);
    }

    /// <summary>A colour from "RRGGBB" or "RRGGBBAA" hexadecimal digits; "0x" and "#" are ignored.</summary>
    public static Color HexToColor(string hex)
    {
        // "#FF8000" becomes "FF8000" and gives red 255, green 128, blue 0. Null is treated as
        // empty text and so ends as white.
        var digits = (hex ?? "").Replace("0x", "", StringComparison.Ordinal).Replace("#", "", StringComparison.Ordinal);
        if (digits.Length < 6)
        {
            return Color.White;
        }

        // Two digits that do not parse as hexadecimal give 0, so a malformed colour darkens a
        // channel instead of throwing.
        byte Pair(int at) => byte.TryParse(digits.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b) ? b : (byte)0;
        // Only exactly eight digits carry an alpha; with six, seven or more than eight the colour
        // is opaque and the extra digits are dropped.
        var alpha = digits.Length == 8 ? Pair(6) : (byte)255;
        return Color.FromBytes(Pair(0), Pair(2), Pair(4), alpha);
    }

    private void RemovePreviousDelegates()
    {
        m_driversPanel?.RemovePreviousDelegates();
        m_HQButton?.OnClick.RemoveAllListeners();
        m_optionsButton?.OnClick.RemoveAllListeners();
        m_resumeButton?.OnClick.RemoveAllListeners();
    }

    private void BuildCarTables()
    {
        var count = CarCount;
        indexByPosition = new int[count];
        m_slotByCar = new int[count];
        // 0 is the leader's place, so an array left at its default would put every car first; -1
        // marks "not placed yet".
        Array.Fill(m_slotByCar, -1);
        m_order = new int[count];
        m_positionLabels = new string[count];
        m_carColors = new Color[count];
        m_playerTypes = new PlayerType[count];
        m_isPlayerCar = new bool[count];
        // The player is looked up among the participants by id. Finding none is a normal case and
        // leaves the player's tables empty.
        var player = m_playerModel?.Id is { } id && m_raceModel.Participants.TryGetValue(id, out var racer) ? racer : null;
        m_playerSlots = player is null ? [] : [.. player.Positions];
        PlayerCarAmount = player?.Cars.Count ?? 0;
        for (var c = 0; c < count; c++)
        {
            var hex = m_raceModel.MemoryAlignedCarStats[c].HexColor;
            // A missing colour gives the muted text colour, while one that is present but shorter
            // than six digits becomes white in HexToColor.
            m_carColors[c] = string.IsNullOrEmpty(hex) ? Engine.Art.Palette.TextMuted : HexToColor(hex);
            var participantId = m_raceModel.AlignedParticipantIds[c];
            // A car without a participant, or with an id that is not registered, counts as AI.
            m_playerTypes[c] = participantId is not null && m_raceModel.Participants.TryGetValue(participantId, out var p) ? p.Type : PlayerType.AI;
            m_isPlayerCar[c] = player is not null && player.Positions.Contains(c);
        }
    }

    /// <summary>
    /// The borders the practice shows before its first run, while the race has not laid its cars
    /// out yet: the banner (circuit, weather, temperatures, laps), the duel strip, and the
    /// standings in grid order from the teams' cars and drivers. Each run's and the race's
    /// <see cref="Init(RacingCarService, AICars, RacingCamera)"/> fills them again.
    /// </summary>
    public void InitPracticeBorders()
    {
        m_topController?.InitRacingTopPanel();
        m_duelRanking?.InitTeams();
        InitTopPanelButton();
        // The banner and duel strip are already filled at this point; without a standings panel or
        // the race's tables only the rows are left out.
        if (m_raceRankingPanel is not { } panel || m_raceModel.Tables is not { } tables)
        {
            return;
        }

        var grid = PracticeGrid(tables);
        panel.Init(grid.Count);
        for (var slot = 0; slot < grid.Count && slot < panel.RaceRankingList.Count; slot++)
        {
            var (team, driver, colour) = grid[slot];
            // No car has run yet, so the row takes fixed values: gap 0, the first tyre colour,
            // degradation 0 and efficiency 1. The grid slot serves as both row index and place.
            panel.RaceRankingList[slot].Setup(slot, driver, team?.Id == m_playerModel?.Id, "S", team?.Name, team?.Type ?? PlayerType.AI,
                colour, 0f, m_tireColors[0], 0f, 1f);
            panel.SetupListElement(slot, slot);
        }
    }

    // Each grid slot's team, driver's short name and car colour, from the teams the race was given.
    private List<(RacePlayer? Team, string? Driver, Color Colour)> PracticeGrid(RaceTables tables)
    {
        // The grid is as long as the highest slot in use plus one: teams holding slots 0, 3 and 1
        // give 4 rows, and slot 2 stays without team or driver, in the muted colour. The default
        // of -1 makes that 0 rows when there are no slots, where Max alone would throw on an empty
        // sequence.
        var slots = m_raceModel.Participants.Values.SelectMany(p => p.Positions).DefaultIfEmpty(-1).Max() + 1;
        var grid = Enumerable.Repeat(((RacePlayer?)null, (string?)null, Engine.Art.Palette.TextMuted), Math.Clamp(slots, 0, RaceModel.MaxCars)).ToList();
        foreach (var team in m_raceModel.Participants.Values)
        {
            for (var k = 0; k < team.Positions.Count; k++)
            {
                var slot = team.Positions[k];
                // Slots can still fall outside the grid, being negative or beyond the MaxCars
                // limit applied above.
                if (slot < 0 || slot >= grid.Count)
                {
                    continue;
                }

                // A team's position, driver and car belong together by the same k. The lists may
                // differ in length, and an id missing from the tables gives a null name or the
                // muted colour instead of a failed lookup.
                var driver = k < team.Drivers.Count && tables.DriverModel.Exists(team.Drivers[k].DriverId) ? tables.DriverModel.Get(team.Drivers[k].DriverId).ShortName : null;
                var hex = k < team.Cars.Count && tables.CarModel.Exists(team.Cars[k].CarId) ? tables.CarModel.Get(team.Cars[k].CarId).HexColor : null;
                grid[slot] = (team, driver, string.IsNullOrEmpty(hex) ? Engine.Art.Palette.TextMuted : HexToColor(hex));
            }
        }

        return grid;
    }

    private void InitPanels(int carCount)
    {
        m_topController?.InitRacingTopPanel();
        m_raceResultPanel?.Init(carCount, AiCars, this);
        m_duelRanking?.InitTeams();
        InitRankingRows(carCount);
    }

    /// <summary>
    /// Fills the first rows straight from the race model. It relies on BuildCarTables having run,
    /// since SetupEntry reads its arrays.
    /// </summary>
    private void InitRankingRows(int carCount)
    {
        if (m_raceRankingPanel is not { } panel)
        {
            return;
        }

        panel.Init(carCount);
        for (var c = 0; c < carCount && c < panel.RaceRankingList.Count; c++)
        {
            // Without AiCars each car takes its own index as its place, so the rows still get
            // distinct places.
            var p = AiCars?.GetPositionByIndex(c) ?? c;
            var name = m_raceModel.MemoryAlignedRacingTires[c].TireStats.Name;
            SetupEntry(panel.RaceRankingList[c], c, p, m_raceModel.MemoryAlignedCarGaps[c], string.IsNullOrEmpty(name) ? null : name[..1]);
            panel.SetupListElement(c, p);
        }
    }

    private void SetupEntry(RaceRankingEntry entry, int c, int position, float gap, string? tireType)
    {
        var tire = m_raceModel.MemoryAlignedRacingTires[c];
        // Tyre id 1 uses colour 0. Ids of 0 or below also use colour 0, and ids past the table use
        // its last colour.
        var colour = m_tireColors[Math.Clamp(tire.TireStats.Id - 1, 0, m_tireColors.Length - 1)];
        entry.Setup(position, m_raceModel.MemoryAlignedDrivers[c].ShortName, m_isPlayerCar[c], tireType, m_raceModel.AlignedParticipantNames[c],
            m_playerTypes[c], m_carColors[c], gap, colour, tire.tireDegradation, tire.tireEfficiency);
    }

    /// <summary>
    /// An empty short name is turned into null, so the row receives one single value for "no tyre
    /// name".
    /// </summary>
    private string? ShortTireName(int c) => m_raceModel.MemoryAlignedRacingTires[c].TireStats.ShortName is { Length: > 0 } name ? name : null;

    private bool InPitLane(int c) => RacingLineCount > 0 && m_raceModel.MemoryAlignedRacingLines[c] == RacingLineCount - 1;

    private void InitTopPanelButton()
    {
        // Reset together with the label. A lap left over from an earlier run would make OnLapDone
        // ignore the laps of the new one until they passed it.
        m_shownLap = 1;
        HudText.Write(m_currentLapText, CommonString.stringsFrom0To99[1]);
        var laps = AiCars?.m_lapNb ?? m_raceModel.LapNb;
        // Lap counts outside the ready-made strings, negative ones included, are formatted instead
        // of indexed.
        HudText.Write(m_maxLapText, laps >= 0 && laps < CommonString.stringsFrom0To99.Length ? CommonString.stringsFrom0To99[laps] : laps.ToString(CultureInfo.InvariantCulture));
        HudText.Write(m_lapLabelText, GameTexts.Get("Generic.LAP", "LAP").ToUpper(CultureInfo.CurrentCulture));
        // The services' circuit wins over the Circuit property. With neither, the lap texts above
        // are already written, and the weather image and temperatures keep what they showed.
        if ((m_raceModel.Services.Circuit(m_raceModel.CircuitId) ?? Circuit) is not { } circuit)
        {
            return;
        }

        if (m_weatherImage is not null)
        {
            // The circuit's picture is its usual weather; the race draws its own from the circuit's
            // configurations, so a circuit pictured sunny can start in rain.
            m_weatherImage.SpritePath = Weather is { } weather ? weather.GetCurrentConditions() : "Map/Weather/" + circuit.Weather;
        }

        HudText.Write(m_airTemp, string.Format(CultureInfo.CurrentCulture, "{0}°C", circuit.Temperature));
        HudText.Write(m_trackTemp, string.Format(CultureInfo.CurrentCulture, "{0}°C", circuit.TrackTemp));
    }

    /// <summary>
    /// Fresh arrays put every toggle, lock and garage flag back to false and every drive mode to 0
    /// for the new set-up.
    /// </summary>
    private void InitBottomPanelButtons()
    {
        PitStopToggle = new bool[CarCount];
        PitStopLocked = new bool[CarCount];
        m_pitstopGarage = new bool[CarCount];
        m_currentDriveMode = new int[CarCount];
        m_driversPanel?.InitPanel();
    }

    private void DisablePauseMenuButtons()
    {
        DisableButton(m_HQButton);
        DisableButton(m_optionsButton);
        DisableButton(m_resumeButton);
    }

    /// <summary>
    /// The event only signals that something moved: its content is ignored and the whole order is
    /// worked out again. OrderCars has to come before the loop, which reads the slots it assigns.
    /// </summary>
    private void Handle(OnRacingPositionDifferent e)
    {
        _ = e;
        Array.Clear(indexByPosition);
        m_duelRanking?.UpdateTeams();
        OrderCars();
        for (var c = 0; c < CarCount; c++)
        {
            UpdateRaceRankingPosition(c);
        }

        var now = GameTime?.Invoke() ?? m_raceModel.Services.SceneTime();
        // Labels are re-ordered at most once a second: after an update at 12.0, a change at 12.6
        // leaves them alone and one at 13.0 moves them. The rows above are refreshed on every
        // change.
        if (now >= lastTopviewUpdate + 1f)
        {
            lastTopviewUpdate = now;
            ReorderCarLabels();
        }
    }

    // Running cars take the first places in race order; cars out of the race follow them, so two
    // retirements never share a place and never push a running car out.
    private void OrderCars()
    {
        // Next free place, shared by both loops. With a running order of 2, 0, 1, 3 and car 0
        // retired, cars 2, 1 and 3 take places 0, 1 and 2, and car 0 then takes place 3.
        var n = 0;
        Array.Fill(m_slotByCar, -1);
        if (AiCars is { } ai)
        {
            for (var p = 0; p < ai.m_aiPosition.Length && n < CarCount; p++)
            {
                var c = ai.m_aiPosition[p];
                // The last test skips a car listed twice, which would otherwise use up two places.
                if (c >= 0 && c < CarCount && !m_raceModel.MemoryAlignedCars[c].retired && m_slotByCar[c] < 0)
                {
                    m_slotByCar[c] = n;
                    m_order[n++] = c;
                }
            }
        }

        // Retired cars line up by car index, not by when they dropped out.
        for (var c = 0; c < CarCount && n < CarCount; c++)
        {
            if (m_raceModel.MemoryAlignedCars[c].retired)
            {
                m_slotByCar[c] = n;
                m_order[n++] = c;
            }
        }
    }

    private void Handle(OnReachedCarGapSector e) => m_raceRankingPanel?.SetProgression(e.indexCar, e.carGap <= e.previousCarGap);

    private void Handle(OnEnteredPitStop e)
    {
        var c = e.indexCar;
        if (c < 0 || c >= CarCount)
        {
            return;
        }

        // Locks the car's pit-stop state until it leaves the pits; the refresh after it lets the
        // drivers panel pick up the change.
        PitStopLocked[c] = true;
        m_driversPanel?.RefreshPitStopButtonState();
        if (m_raceRankingPanel is { } panel && c < panel.RaceRankingList.Count)
        {
            // UpdateRaceRankingPosition leaves the rows alone while m_HiddenRaceRanking is set, so
            // in that case this write is what marks the gap.
            panel.RaceRankingList[c].CarGap = -1f;
        }

        UpdateRaceRankingPosition(c);
    }

    private void Handle(OnLeftPitStop e)
    {
        var c = e.indexCar;
        if (c < 0 || c >= CarCount)
        {
            return;
        }

        PitStopLocked[c] = false;
        PitStopToggle[c] = false;
        m_driversPanel?.RefreshPitStopButtonState();
        // Only the pit mark is cleared, so a gap already refreshed with a real value is kept. The
        // exact comparison works because the mark is assigned as the literal -1.
        if (m_raceRankingPanel is { } panel && c < panel.RaceRankingList.Count && panel.RaceRankingList[c].CarGap == -1f)
        {
            panel.RaceRankingList[c].CarGap = 0f;
        }

        UpdateRaceRankingPosition(c);
    }

    private void Handle(OnPitStop e)
    {
        // Translates the race-wide car index into the player's own car number, which UpdateTire
        // expects; for other cars nothing matches.
        for (var k = 0; k < m_playerSlots.Length; k++)
        {
            if (m_playerSlots[k] == e.indexCar)
            {
                m_driversPanel?.UpdateTire(k);
            }
        }
    }

    private void Handle(OnWeatherChanged e)
    {
        if (m_weatherImage is not null)
        {
            m_weatherImage.SpritePath = WeatherCondition.GetSpriteFromCondition(e.current);
        }
    }

    private void Handle(OnLapDone e)
    {
        var c = e.indexCar;
        // The lap array is checked separately because its length comes from AiCars, not from
        // CarCount.
        if (c < 0 || c >= CarCount || AiCars is not { } ai || c >= ai.m_currentLapNb.Length)
        {
            return;
        }

        // No stop can be ordered on the last lap; one under way (where the box lies past the line)
        // still shows until the car leaves the pit lane, which clears it.
        if (ai.m_currentLapNb[c] == ai.m_lapNb - 1)
        {
            PitStopLocked[c] = true;
            // The toggle can only stay on, never be switched on here: it survives if it was set
            // and the car is in the pit lane. A car beyond the end of PitStopLane counts as not in
            // it.
            PitStopToggle[c] &= c < ai.PitStopLane.Length && ai.PitStopLane[c];
            m_driversPanel?.RefreshPitStopButtonState();
        }

        // The banner counts the laps of the player's cars (of every car when the player has none).
        if (m_playerSlots.Length > 0 && !m_isPlayerCar[c])
        {
            return;
        }

        var lap = ai.m_currentLapNb[c] + 1;
        // In a 10-lap race a counter of 3 shows lap 4, and the final 10 gives 11, which is
        // rejected. Requiring more than m_shownLap makes the banner follow the first of the
        // counted cars, so a later car reaching lap 4 changes nothing.
        if (lap > m_shownLap && lap <= ai.m_lapNb && lap < CommonString.stringsFrom0To99.Length)
        {
            m_shownLap = lap;
            HudText.Write(m_currentLapText, CommonString.stringsFrom0To99[lap]);
        }
    }

    private void Handle(OnPitStopGarageEnter e)
    {
        if (e.indexCar == m_carTargeted && e.indexCar >= 0 && e.indexCar < CarCount)
        {
            // Only the followed car's first garage entry in the scene is announced.
            i++;
            m_pitstopGarage[e.indexCar] = true;
            if (i <= 1)
            {
                Device?.PlaySound("PitStop", 0.25f);
            }
        }
    }

    private void Handle(OnPitStopGarageExit e)
    {
        if (e.indexCar == m_carTargeted && e.indexCar >= 0 && e.indexCar < CarCount)
        {
            m_pitstopGarage[e.indexCar] = false;
            // Played on each exit of the followed car, unlike the entry sound, which is limited to
            // the first.
            Device?.PlaySound("LeavePitStop", 0.5f);
        }

        // Covers all of the player's cars, whether or not the car is the one followed.
        if (e.indexCar >= 0 && e.indexCar < CarCount && m_isPlayerCar[e.indexCar])
        {
            m_raceRankingPanel?.ShowTireInfo();
        }
    }

    private void OnRaceResultEvent(object? sender, OnRaceResultEventArgs e)
    {
        var services = m_raceModel.Services;
        var c = e.CarIndex;
        if (c < 0 || c >= CarCount)
        {
            return;
        }

        var sprint = m_playerModel is { } pm && services.Circuit(pm.LastRaceId) is { Type: 0 };
        raceResultsCount++;
        // Reached one result before the last: with 10 cars, the ninth disables the pause menu's
        // buttons. The tenth then counts from 0 again and cannot trigger this a second time.
        if (raceResultsCount == CarCount - 1)
        {
            raceResultsCount = 0;
            DisablePauseMenuButtons();
            // The check keeps a player who is already further on from being set back to this step.
            if (services.TutorialState() < FirstRaceEndState)
            {
                services.SetTutorialStep(FirstRaceEndState);
            }
        }

        var participant = m_raceModel.AlignedParticipantIds[c];
        // With an opponent id, only that participant's cars are marked. Without one, every car is
        // marked in a daily race once the tutorial is done, and none otherwise.
        var isOpponent = m_playerModel?.OpponentId is { Length: > 0 } opponent
            ? opponent == participant
            : services.TutorialState() == (int)Player.TutorialState.DONE && isDaily;
        // A retired car scores 0 even if its position would earn points.
        var points = m_raceModel.MemoryAlignedCars[c].retired ? 0 : services.RacePoints(e.Position, sprint);
        var tire = m_raceModel.MemoryAlignedRacingTires[c];
        // Stays null when no time can be worked out for a stopped car. The entry then gets 0 as
        // its time and HasTime false, which tells it apart from a real time.
        var time = StoppedShort(c, e.TotalTime) ? StoppedTime(c) : e.TotalTime;
        var entry = new RaceResultEntry(e.Position, m_raceModel.MemoryAlignedDrivers[c].ShortName ?? "", (time ?? 0f) * m_raceModel.TimerMultiplier, points,
            participant is not null && participant == m_playerModel?.Id, isOpponent, m_raceModel.RacingTiresUsed[c] ?? [], tire.tireDegradation,
            tire.tireEfficiency, services.CardName(m_raceModel.MemoryAlignedCarStats[c].Id))
        {
            PaintIds = participant is not null && m_raceModel.Participants.TryGetValue(participant, out var owner) ? owner.ColorsID : null,
            HasTime = time is not null,
        };
        m_raceResultPanel?.SetupListElement(c, entry);
    }

    // A car of a local race that the race was ended for (both of the player's cars out) before it
    // covered the distance: it comes with no race time at all. A retired car reads RET whatever its time.
    private bool StoppedShort(int c, float totalTime) =>
        m_raceModel.Type == Model.RaceType.Local && totalTime == 0f && !m_raceModel.MemoryAlignedCars[c].retired
        && AiCars is { } ai && c < ai.m_currentLapNb.Length && ai.m_currentLapNb[c] < ai.m_lapNb;

    // Such a car's line reads where it stood against the field's leader when the race was ended
    // (the leader is first in the running order, which the ending keeps), rather than no time.
    private float? StoppedTime(int c)
    {
        if (AiCars is not { } ai || ai.m_aiPosition.Length == 0)
        {
            return null;
        }

        var leader = ai.m_aiPosition[0];
        // The last two arguments say whether this car is itself the leader and whether the leader
        // has covered all the laps.
        return ResultRules.StoppedTime(Run(ai, c), Run(ai, leader), leader == c, ai.m_currentLapNb[leader] >= ai.m_lapNb);
    }

    private ResultRules.StoppedRun Run(AICars ai, int c) => new(m_raceModel.CarLapTimerList[c], ai.m_currentLapNb[c], ai.m_carLapTimers[c], ai.m_carProgressDistance[c]);
}
