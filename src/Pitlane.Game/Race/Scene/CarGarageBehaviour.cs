using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The player's pit garage before the race: its cars wait a moment each, then drive out of the
/// bay along their paths, and once every car has reached the end of its path the garage reports
/// it. The garage's cameras are switched by number. Waits use a generator of the presentation,
/// never the simulation's.
/// </summary>
public sealed class CarGarageBehaviour
{
    public const string CameraIndexError = "error -- trying to use a camera index that doesn't seem to be here, check Virtual Cam array in car garage behaviour";

    private readonly EventService m_events;
    private readonly Random m_random;
    private bool m_initedEvents;

    public CarGarageBehaviour(EventService events, Transform? firstCar = null, int presentationSeed = 0)
    {
        m_events = events;
        m_random = new Random(presentationSeed);
        if (firstCar is not null)
        {
            m_carsHD = [firstCar];
        }
    }

    public Transform?[] m_carsHD = [];
    public VirtualCamera?[] m_virtualCam = [];
    public CarSimpleMove[] m_carSimpleMove = [];
    public LodGroupSwitch? m_pitStopLOD;
    public int carCount;
    public int carArrivedCount;

    /// <summary>Each garage car's path out of the bay (simulation axes), by car number; a short straight out of the bay when unset.</summary>
    public Func<int, Vector2[]>? Paths { get; set; }

    public IReadOnlyList<CarVO> Cars { get; private set; } = [];

    /// <summary>The cars are driving out.</summary>
    public bool Running { get; private set; }

    public int AllArrivedCount { get; private set; }

    public void Init(IReadOnlyList<CarVO> cars)
    {
        Cars = cars;
        m_pitStopLOD?.Invoke(0);
        carCount = Math.Min(cars.Count, CarSimpleMove.MaxCars);
        m_carSimpleMove = new CarSimpleMove[carCount];
        for (var i = 0; i < carCount; i++)
        {
            var path = Paths?.Invoke(i) is { Length: > 1 } given ? given : DefaultPath(i);
            m_carSimpleMove[i] = new CarSimpleMove(path, m_random, m_events);
            m_carSimpleMove[i].Init(i);
        }

        if (!m_initedEvents)
        {
            m_initedEvents = true;
            m_events.AddListener<OnCarArrived>(HandleCarArrived);
            m_events.AddListener<OnSwitchPitstopLOD>(HandleSwitchLod);
        }
    }

    public void PlayStartupAnimation()
    {
        Running = true;
        if (m_carsHD.Length > 0 && m_carsHD[0] is { } first)
        {
            m_events.TriggerEvent(new OnOutGarage(first));
        }
    }

    public void Run(float delta)
    {
        for (var i = 0; i < carCount; i++)
        {
            m_carSimpleMove[i].Run(delta);
        }
    }

    /// <summary>Shows garage camera <paramref name="index"/> alone; a number the garage has no camera for changes nothing.</summary>
    public bool SwitchVirtualCamera(int index)
    {
        if (index < 0 || index >= m_virtualCam.Length)
        {
            Log.Error(CameraIndexError);
            return false;
        }

        for (var i = 0; i < m_virtualCam.Length; i++)
        {
            if (m_virtualCam[i] is { } cam)
            {
                cam.Enabled = i == index;
            }
        }

        return true;
    }

    public void Destroy()
    {
        if (!m_initedEvents)
        {
            return;
        }

        m_initedEvents = false;
        m_events.RemoveListener<OnCarArrived>(HandleCarArrived);
        m_events.RemoveListener<OnSwitchPitstopLOD>(HandleSwitchLod);
    }

    // Out of the bay and a little way down the lane, the second car one bay along.
    private static Vector2[] DefaultPath(int car) =>
        [.. Enumerable.Range(0, 6).Select(k => new Vector2(k * 8f, car * 4f))];

    private void HandleCarArrived(OnCarArrived e)
    {
        carArrivedCount++;
        if (carArrivedCount != carCount)
        {
            return;
        }

        carArrivedCount = 0;
        m_pitStopLOD?.Invoke(1);
        foreach (var holder in m_carsHD)
        {
            holder?.SceneObject.SetActive(false);
        }

        foreach (var mover in m_carSimpleMove)
        {
            mover.Reset();
        }

        Running = false;
        AllArrivedCount++;
        m_events.TriggerEvent(new OnAllCarsArrived());
    }

    private void HandleSwitchLod(OnSwitchPitstopLOD e) => m_pitStopLOD?.Invoke(e.lodLevel);
}

/// <summary>Forces the garage building's detail level (0 detailed, 1 simple).</summary>
public delegate void LodGroupSwitch(int level);
