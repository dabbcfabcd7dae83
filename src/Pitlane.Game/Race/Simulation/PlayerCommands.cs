using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The local player's drive-mode orders on their way to the cars, paced by simulation time so a
/// headless race with scripted orders runs exactly as one played in the window: choices are
/// coalesced to at most one order per car every 0.5 s (the last choice wins), and a player's car
/// is switched to mode 0 one step after it turns into the pit lane and back to 2 one step after it
/// passes the pit-lane exit. The drivers panel gives its choices here and shows <see cref="CurrentDriveMode"/>.
/// </summary>
public sealed class PlayerCommands
{
    public const float SendInterval = 0.5f;

    /// <summary>Below this tutorial state the second car's panel stays locked, pit lane included.</summary>
    public const int TutoStateSecondRaceQualif = 57;

    private readonly RaceContext m_context;
    private readonly AICars m_aiCars;
    private readonly int[] m_cars;
    private readonly int[] m_routine;
    private readonly bool[] m_routineShow;
    private float m_sendTimer;

    public PlayerCommands(RaceContext context, AICars aiCars)
    {
        m_context = context;
        m_aiCars = aiCars;
        var model = context.RaceModel;
        m_cars = model.Participants.TryGetValue(context.Profile.Id, out var owner) ? [.. owner.Positions] : [];
        nextDriveMode = new int[m_cars.Length];
        Array.Fill(nextDriveMode, -1);
        CurrentDriveMode = new int[m_cars.Length];
        Array.Fill(CurrentDriveMode, (int)DriverState.NEUTRAL);
        m_routine = new int[m_cars.Length];
        m_routineShow = new bool[m_cars.Length];
        context.PlayerCommands = this;
        context.Events.AddListener<OnPitStopRoadEnter>(HandlePitStopRoadEnter);
        context.Events.AddListener<OnPitLaneExitTrigger>(HandlePitLaneExitTrigger);
    }

    /// <summary>The drive mode chosen per slot and waiting for the next send; −1 when none.</summary>
    public int[] nextDriveMode { get; }

    /// <summary>The last drive mode chosen per slot, as the panel shows it.</summary>
    public int[] CurrentDriveMode { get; }

    public int SlotCount => m_cars.Length;

    public void SwitchDriveMode(int slot, int mode)
    {
        if (slot < 0 || slot >= m_cars.Length)
        {
            return;
        }

        CurrentDriveMode[slot] = mode;
        nextDriveMode[slot] = mode;
    }

    /// <summary>One step: due pit-lane switches, then the send every 0.5 s of simulated time.</summary>
    public void Update(float delta)
    {
        for (var slot = 0; slot < m_cars.Length; slot++)
        {
            if (m_routine[slot] > 0 && --m_routine[slot] == 0)
            {
                PitLaneRoutine(slot, m_routineShow[slot]);
            }
        }

        m_sendTimer += delta;
        if (m_sendTimer + 1e-6f < SendInterval)
        {
            return;
        }

        m_sendTimer -= SendInterval;
        SendDriveModeRequests();
    }

    public void SendDriveModeRequests()
    {
        var model = m_context.RaceModel;
        for (var slot = 0; slot < m_cars.Length; slot++)
        {
            var mode = nextDriveMode[slot];
            if (mode < 0)
            {
                continue;
            }

            var car = m_cars[slot];
            if (model.Type == RaceType.Online)
            {
                model.SendPlayerOrder(RaceEvent.DriveModeEvent, car, mode);
            }
            else
            {
                m_aiCars.SwitchDriveMode(car, mode);
                if (m_context.Profile.IsTutorialGame)
                {
                    m_aiCars.SwitchDriveModeAfterDelay(car);
                }
            }

            nextDriveMode[slot] = -1;
        }
    }

    private void PitLaneRoutine(int slot, bool show)
    {
        if (slot == 1 && m_context.Profile.TutoState < TutoStateSecondRaceQualif)
        {
            return;
        }

        SwitchDriveMode(slot, show ? (int)DriverState.NEUTRAL : (int)DriverState.MINUSTWO);
    }

    private void Schedule(int car, bool show)
    {
        var slot = Array.IndexOf(m_cars, car);
        if (slot < 0)
        {
            return;
        }

        m_routine[slot] = 1;
        m_routineShow[slot] = show;
    }

    private void HandlePitStopRoadEnter(OnPitStopRoadEnter e) => Schedule(e.indexCar, show: false);

    private void HandlePitLaneExitTrigger(OnPitLaneExitTrigger e) => Schedule(e.indexCar, show: true);
}
