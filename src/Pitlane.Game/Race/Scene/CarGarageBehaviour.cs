using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The pit garage where the player's cars roll out before the race and back in after a practice
/// run. Until the garage is modelled the cars take a fixed time to arrive.
/// </summary>
public sealed class CarGarageBehaviour(EventService events, Transform? firstCar = null)
{
    /// <summary>Seconds the cars take to roll into the garage.</summary>
    public const float ArrivalTime = 2f;

    private float m_elapsed;
    private bool m_arrived;

    public IReadOnlyList<CarVO> Cars { get; private set; } = [];

    public bool Running { get; private set; }

    public void Init(IReadOnlyList<CarVO> cars)
    {
        Cars = cars;
        m_elapsed = 0f;
        m_arrived = false;
    }

    public void PlayStartupAnimation()
    {
        Running = true;
        m_elapsed = 0f;
        m_arrived = false;
        if (firstCar is not null)
        {
            events.TriggerEvent(new OnOutGarage(firstCar));
        }
    }

    public void Run(float delta)
    {
        if (m_arrived)
        {
            return;
        }

        m_elapsed += delta;
        if (m_elapsed >= ArrivalTime)
        {
            m_arrived = true;
            Running = false;
            events.TriggerEvent(new OnAllCarsArrived());
        }
    }
}
