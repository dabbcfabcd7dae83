using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The local player's orders on their way to the cars, paced by simulation time so a headless race
/// with scripted orders runs exactly as one played in the window. Drive-mode choices are coalesced
/// to at most one order per car every 0.5 s (the last choice wins), and a player's car is switched
/// to mode 0 one step after it turns into the pit lane and back to 2 one step after it passes the
/// pit-lane exit. Pit stops, the tyre for the stop and boost presses are queued when given and
/// carried out at the start of the next simulation step, so the same orders given at the same
/// steps, by code or by taps on the drivers panel, always run the same race.
/// </summary>
public sealed class PlayerCommands
{
    public const float SendInterval = 0.5f;

    /// <summary>Below this tutorial state the second car's panel stays locked, pit lane included.</summary>
    public const int TutoStateSecondRaceQualif = 57;

    /// <summary>Orders queued between two steps; more than this in one step are dropped with a warning.</summary>
    public const int QueueCapacity = 16;

    private readonly RaceContext m_context;
    private readonly AICars m_aiCars;
    private readonly (OrderKind Kind, int Slot, int Value)[] m_queue = new (OrderKind, int, int)[QueueCapacity];
    private int[] m_cars;
    private int[] m_routine;
    private bool[] m_routineShow;
    private int m_queued;
    private float m_sendTimer;

    public PlayerCommands(RaceContext context, AICars aiCars)
    {
        m_context = context;
        m_aiCars = aiCars;
        m_cars = [];
        m_routine = [];
        m_routineShow = [];
        nextDriveMode = [];
        CurrentDriveMode = [];
        BindCars();
        context.PlayerCommands = this;
        context.Events.AddListener<OnPitStopRoadEnter>(HandlePitStopRoadEnter);
        context.Events.AddListener<OnPitLaneExitTrigger>(HandlePitLaneExitTrigger);
    }

    private enum OrderKind
    {
        PitStop,
        Tire,
        Boost,
    }

    /// <summary>The drive mode chosen per slot and waiting for the next send; −1 when none.</summary>
    public int[] nextDriveMode { get; private set; }

    /// <summary>The last drive mode chosen per slot, as the panel shows it.</summary>
    public int[] CurrentDriveMode { get; private set; }

    public int SlotCount => m_cars.Length;

    /// <summary>Simulated seconds since the last drive-mode send.</summary>
    public float SinceLastSend => m_sendTimer;

    /// <summary>The slot of a car, −1 when it is not one of the player's.</summary>
    public int SlotOf(int car) => car < 0 ? -1 : Array.IndexOf(m_cars, car);

    /// <summary>The car index of a slot, −1 when the slot has none.</summary>
    public int CarOf(int slot) => slot >= 0 && slot < m_cars.Length ? m_cars[slot] : -1;

    /// <summary>
    /// Takes the player's cars from the race's participants again: the grid is known only once the
    /// qualifying is over, so the drivers panel binds again when it is set up.
    /// </summary>
    public void BindCars()
    {
        var model = m_context.RaceModel;
        int[] cars = model.Participants.TryGetValue(m_context.Profile.Id, out var owner) ? [.. owner.Positions] : [];
        if (cars.AsSpan().SequenceEqual(m_cars))
        {
            return;
        }

        m_cars = cars;
        nextDriveMode = new int[cars.Length];
        Array.Fill(nextDriveMode, -1);
        CurrentDriveMode = new int[cars.Length];
        Array.Fill(CurrentDriveMode, (int)DriverState.NEUTRAL);
        m_routine = new int[cars.Length];
        m_routineShow = new bool[cars.Length];
    }

    /// <summary>Orders a pit stop for a slot's car, or calls it off.</summary>
    public void SwitchPitStop(int slot, bool on) => Enqueue(OrderKind.PitStop, slot, on ? 1 : 0);

    /// <summary>The tyre (0-based tyre index) a slot's car fits at its next stop.</summary>
    public void SwitchTire(int slot, int tireIndex) => Enqueue(OrderKind.Tire, slot, tireIndex);

    /// <summary>A press of a slot's boost button; the driver decides whether the car may pass.</summary>
    public void PressBoost(int slot) => Enqueue(OrderKind.Boost, slot, 0);

    /// <summary>Carries out the orders queued since the last step, in the order they were given.</summary>
    public void ApplyOrders()
    {
        var model = m_context.RaceModel;
        var online = model.Type == RaceType.Online;
        for (var k = 0; k < m_queued; k++)
        {
            var (kind, slot, value) = m_queue[k];
            var car = CarOf(slot);
            if (car < 0)
            {
                continue;
            }

            switch (kind)
            {
                case OrderKind.PitStop:
                    // In a real-time race the stop, like every order, applies when it comes back.
                    if (online)
                    {
                        model.SwitchPitStop(car, value == 1);
                    }
                    else
                    {
                        m_aiCars.OnSwitchPitStop(car, value == 1);
                    }

                    break;
                case OrderKind.Tire:
                    model.SwitchTire(car, value);
                    break;
                case OrderKind.Boost:
                    m_context.Events.TriggerEvent(new OnBoostPressed(car));
                    break;
            }
        }

        m_queued = 0;
    }

    private void Enqueue(OrderKind kind, int slot, int value)
    {
        if (slot < 0 || slot >= m_cars.Length)
        {
            return;
        }

        if (m_queued == m_queue.Length)
        {
            SimLog.Warning("PlayerCommands - too many orders in one step, dropped a " + kind);
            return;
        }

        m_queue[m_queued++] = (kind, slot, value);
    }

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
