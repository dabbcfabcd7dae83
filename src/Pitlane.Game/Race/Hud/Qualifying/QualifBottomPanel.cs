/*
 * Shows the timer lines of the player's and the rival's cars during the qualifying run. The
 * constructor subscribes to the race events; a qualifying start leads to Init, which finds both
 * participants, resets the sector count and fills the lines. From then on Tick rewrites the lines
 * whose state is First, while HandleSector decides at a sector crossing whether a car's line runs
 * on or freezes on its gap. Both paths look the car up with Find and put their text out through
 * Write, so the timer states sized in Init are what they share. Destroy ends the subscriptions.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The qualifying run's timers at the bottom of the HUD: a line per car of the player and of the
/// rival. The first tracked car into the next timing sector keeps a running timer in the best
/// colour; the others freeze on their gap to the leader until their next sector.
/// </summary>
public sealed class QualifBottomPanel
{
    public const int Slots = 2;
    public const string StartText = "00.00";

    private readonly RaceModel m_raceModel;
    private readonly EventService m_events;
    private readonly PlayerModel? m_playerModel;
    /// <summary>
    /// One buffer serves all the lines, since each call starts it afresh and returns its own
    /// string.
    /// </summary>
    private readonly TimerText m_cachedStringBuilder = new();

    /// <summary>
    /// Subscribes at once, before any widget is assigned, so the owner must call Destroy to detach
    /// the handlers.
    /// </summary>
    public QualifBottomPanel(RaceModel raceModel, EventService events, PlayerModel? playerModel)
    {
        m_raceModel = raceModel;
        m_events = events;
        m_playerModel = playerModel;
        m_events.AddListener<OnQualifBegin>(HandleQualifBegin);
        m_events.AddListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_events.AddListener<OnReachedCarGapSector>(HandleSector);
    }

    /// <summary>
    /// First must stay 0: Init relies on fresh arrays starting in that state, so that every timer
    /// runs until its car's first sector event.
    /// </summary>
    public enum TimerState
    {
        First = 0,
        NotFirst = 1,
    }

    public SceneObject? panel;
    public Image? flag;
    public Label?[] playerDriverShortName = new Label?[Slots];
    public Image?[] playerDriverShortNameBg = new Image?[Slots];
    public Image?[] playerDriverImage = new Image?[Slots];
    public Label?[] playerDriverSectorTimer = new Label?[Slots];
    public Image?[] playerDriverSectorTimerBg = new Image?[Slots];
    public SceneObject?[] playerBestLapContainer = new SceneObject?[Slots];
    public Label?[] playerPositionText = new Label?[Slots];
    public Label?[] opponentDriverShortName = new Label?[Slots];
    public Image?[] opponentDriverShortNameBg = new Image?[Slots];
    public Image?[] opponentDriverImage = new Image?[Slots];
    public Label?[] opponentDriverSectorTimer = new Label?[Slots];
    public Image?[] opponentDriverSectorTimerBg = new Image?[Slots];
    public SceneObject?[] opponentBestLapContainer = new SceneObject?[Slots];
    public Label?[] opponentPositionText = new Label?[Slots];
    public Color playerColor = Palette.Secondary;
    public Color opponentColor = Palette.Accent;
    public Color opponentColorDaily = Palette.PanelLight;
    public Color defaultTimeColor = Palette.Panel;
    public Color bestTimeColor = Palette.Success;
    public RacePlayer? racePlayer;
    public RacePlayer? raceOpponent;
    /// <summary>
    /// The highest sector a tracked car has opened since Init; it rises by one at a time.
    /// </summary>
    public int currentSector;
    /// <summary>
    /// Indexed by the car's place in the participant's Positions and as long as that list was at
    /// Init, which may differ from Slots; Find checks both limits.
    /// </summary>
    public TimerState[] playerTimerState = [];
    public TimerState[] opponentTimerState = [];

    public bool IsShown { get; private set; }

    /// <summary>The circuit raced on, for its flag.</summary>
    public Func<CircuitVO?> Circuit { get; set; } = () => null;

    /// <summary>The text each tracked line shows, player's slots first, then the rival's.</summary>
    public string?[] Texts { get; } = new string?[2 * Slots];

    /// <summary>
    /// Clearing Texts has to come before the two Fill calls, which write the start text into it.
    /// Can run again for a new session, as it replaces participants, sector and states.
    /// </summary>
    public void Init()
    {
        if (Circuit() is { } circuit && flag is not null)
        {
            flag.SpritePath = "Map/Flags/" + circuit.Location + "_flag";
        }

        racePlayer = Participant(m_playerModel?.Id);
        currentSector = 0;
        Array.Clear(Texts);
        Fill(racePlayer, playerDriverShortName, playerDriverShortNameBg, playerDriverImage, 0, playerColor);
        raceOpponent = Participant(m_playerModel?.OpponentId);
        var daily = m_raceModel.Services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
        Fill(raceOpponent, opponentDriverShortName, opponentDriverShortNameBg, opponentDriverImage, Slots, daily ? opponentColorDaily : opponentColor);
        playerTimerState = new TimerState[racePlayer?.Positions.Count ?? 0];
        opponentTimerState = new TimerState[raceOpponent?.Positions.Count ?? 0];
        Show(true);
    }

    /// <summary>Each frame while shown: every tracked car's running timer.</summary>
    public void Tick()
    {
        if (!IsShown)
        {
            return;
        }

        for (var c = 0; c < m_raceModel.CarCount; c++)
        {
            UpdateCarTimer(c, m_raceModel.CarLapTimer[c]);
        }
    }

    /// <summary>A tracked car's running timer; a line frozen on its gap keeps it.</summary>
    public void UpdateCarTimer(int indexCar, float timer)
    {
        if (!Find(indexCar, out var opponent, out var slot))
        {
            return;
        }

        var states = opponent ? opponentTimerState : playerTimerState;
        // A frozen line runs again only once its car is the first into a later sector.
        if (states[slot] == TimerState.NotFirst)
        {
            return;
        }

        Write(opponent, slot, timer, TimerState.First);
        HudText.Write(At(opponent ? opponentPositionText : playerPositionText, slot), "-");
    }

    public void Destroy()
    {
        m_events.RemoveListener<OnQualifBegin>(HandleQualifBegin);
        m_events.RemoveListener<OnFreePracticeFinished>(HandleFreePracticeFinished);
        m_events.RemoveListener<OnReachedCarGapSector>(HandleSector);
    }

    private void Show(bool value)
    {
        // Set even without a panel object, because this flag also gates Tick and HandleSector.
        IsShown = value;
        panel?.SetActive(value);
    }

    private void HandleQualifBegin(OnQualifBegin e)
    {
        // With no player model the mode comparison is against null and passes, so only the
        // tutorial state then decides.
        if (m_playerModel?.GameMode != GameMode.FREEPRACTICE && m_raceModel.Services.TutorialState() > (int)Player.TutorialState.FIRSTRACE_END)
        {
            Init();
        }
    }

    private void HandleFreePracticeFinished(OnFreePracticeFinished e) => Show(false);

    private void HandleSector(OnReachedCarGapSector e)
    {
        if (!IsShown || !Find(e.indexCar, out var opponent, out var slot))
        {
            return;
        }

        float time;
        TimerState state;
        Color colour;
        // With currentSector at 0, the first tracked car to reach sector 1 raises it to 1 and
        // keeps running; the second car's event for sector 1 then fails the test, as 1 is not 2,
        // and its line freezes on carGap.
        if (e.indexSector > currentSector && e.indexSector == currentSector + 1)
        {
            currentSector = e.indexSector;
            time = e.carGapTimer;
            state = TimerState.First;
            colour = bestTimeColor;
        }
        else
        {
            time = e.carGap;
            state = TimerState.NotFirst;
            colour = defaultTimeColor;
        }

        Write(opponent, slot, time, state);
        if (At(opponent ? opponentDriverSectorTimerBg : playerDriverSectorTimerBg, slot) is { } bg)
        {
            bg.Color = colour;
        }

        (opponent ? opponentTimerState : playerTimerState)[slot] = state;
    }

    private void Write(bool opponent, int slot, float time, TimerState state)
    {
        // Only a First line goes without the plus sign: a gap of 1.5 with a multiplier of 2 reads
        // "+3.00".
        var text = m_cachedStringBuilder.SectorTimer(time, m_raceModel.TimerMultiplier, state == TimerState.First);
        // The rival's slot 1 lands at index 3, after the player's two entries.
        Texts[(opponent ? Slots : 0) + slot] = text;
        HudText.Write(At(opponent ? opponentDriverSectorTimer : playerDriverSectorTimer, slot), text);
    }

    /// <summary>
    /// Tries the player before the rival. On false the out values mean nothing and must not be
    /// used, as slot may be -1 or past the limits.
    /// </summary>
    private bool Find(int indexCar, out bool opponent, out int slot)
    {
        slot = racePlayer?.Positions.IndexOf(indexCar) ?? -1;
        opponent = false;
        if (slot >= 0 && slot < playerTimerState.Length && slot < Slots)
        {
            return true;
        }

        slot = raceOpponent?.Positions.IndexOf(indexCar) ?? -1;
        opponent = true;
        return slot >= 0 && slot < opponentTimerState.Length && slot < Slots;
    }

    /// <summary>
    /// The offset also picks the side: 0 stands for the player's widgets, anything else for the
    /// rival's.
    /// </summary>
    private void Fill(RacePlayer? participant, Label?[] names, Image?[] backgrounds, Image?[] faces, int offset, Color colour)
    {
        for (var i = 0; i < Slots; i++)
        {
            // A line needs both a position and a driver at its index; otherwise its container is
            // hidden and its entry in Texts stays null from Init.
            var has = participant is not null && i < participant.Positions.Count && i < participant.Drivers.Count;
            (offset == 0 ? playerBestLapContainer : opponentBestLapContainer)[i]?.SetActive(has);
            if (!has)
            {
                continue;
            }

            var id = participant!.Drivers[i].DriverId;
            var driver = m_raceModel.Tables?.DriverModel is { } drivers && drivers.Exists(id) ? drivers.Get(id) : default;
            if (backgrounds[i] is { } bg)
            {
                bg.Color = colour;
            }

            HudText.Write(names[i], driver.ShortName ?? "");
            if (faces[i] is { } face)
            {
                face.SpritePath = DriverFaces.PathOf(id);
            }

            Texts[offset + i] = StartText;
            HudText.Write(offset == 0 ? playerDriverSectorTimer[i] : opponentDriverSectorTimer[i], StartText);
        }
    }

    /// <summary>
    /// A null, empty or unknown id gives null, which leaves that side without lines or states, so
    /// Find matches no car there.
    /// </summary>
    private RacePlayer? Participant(string? id) => id is { Length: > 0 } && m_raceModel.Participants.TryGetValue(id, out var p) ? p : null;

    /// <summary>
    /// A slot outside the array yields null instead of throwing, the same result as a widget that
    /// was not assigned.
    /// </summary>
    private static T? At<T>(T?[] cells, int slot)
        where T : class => slot >= 0 && slot < cells.Length ? cells[slot] : null;
}
