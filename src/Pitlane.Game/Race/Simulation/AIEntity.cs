using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// One team's manager for its cars: three agents that choose drive modes, the tyre plan (starting
/// tyre and stops) and boosts, each at its own level. The race model builds the entity; the AI
/// driving binds it to the race (<see cref="Bind"/>), which registers its agents' handlers in
/// list order, entities in participant order.
/// </summary>
public sealed class AIEntity
{
    public AIEntity(string id, AiVO aiVO, List<int> carIndexes, bool active)
    {
        Id = id;
        AiVO = aiVO;
        CarIndexes = carIndexes;
        Active = active;
        DriveMode = new AIDriveMode((AIType.Level)aiVO.DriveModeLevel, carIndexes, active);
        TireSelection = new AITireSelection((AIType.Level)aiVO.TireSelectionLevel, carIndexes, active, id);
        Boost = new AIBoost((AIType.Level)aiVO.BoostLevel, carIndexes, active);
        m_agents = [DriveMode, TireSelection, Boost];
    }

    public string Id { get; }

    public AiVO AiVO { get; }

    public List<int> CarIndexes { get; }

    public bool Active { get; private set; }

    public AIDriveMode DriveMode { get; }

    public AITireSelection TireSelection { get; }

    public AIBoost Boost { get; }

    /// <summary>The agents in the order they are set up, updated and registered; always these three.</summary>
    public IReadOnlyList<AIType> AITypes => m_agents;

    private readonly List<AIType> m_agents;

    /// <summary>The seed of the team's first car, rounded half to even, 0 without shared values.</summary>
    public int RandomSeed { get; private set; }

    private List<float>? m_perlin;

    public void InitRandomSeed(List<float>? perlin)
    {
        m_perlin = perlin;
        var first = CarIndexes.Count > 0 ? CarIndexes[0] : 0;
        RandomSeed = perlin is not null && first < perlin.Count ? SimMath.RoundToInt(perlin[first]) : 0;
        foreach (var agent in m_agents)
        {
            agent.InitRandomSeed(perlin);
        }
    }

    /// <summary>
    /// The re-seeds of the race's generator the agents make when a team is set up (each agent with
    /// its seed; a new boost agent with 0 first). They come before the drivers' figures are drawn.
    /// </summary>
    public void InitRandomSeedState(RaceContext context)
    {
        foreach (var agent in m_agents)
        {
            agent.Attach(context);
            if (agent is AIBoost)
            {
                context.Random.InitState(0);
            }

            agent.InitRandomSeedState(m_perlin ?? context.RaceModel.MemoryAlignedRandomPerlin);
        }
    }

    /// <summary>Registers the agents' handlers with the race's bus, in list order.</summary>
    public void Bind(RaceContext context)
    {
        foreach (var agent in m_agents)
        {
            agent.Bind(context);
        }
    }

    public void EnableAI(bool value)
    {
        Active = value;
        foreach (var agent in m_agents)
        {
            agent.EnableAI(value);
        }
    }

    /// <summary>The agents' step, in list order.</summary>
    public void UpdateEntity(float delta)
    {
        // Called for every team every step: the three agents are called by their own sealed types,
        // so the tyre and boost agents' empty steps cost nothing and the drive modes' needs no
        // lookup through the list and its virtual call.
        DriveMode.UpdateType(delta);
        TireSelection.UpdateType(delta);
        Boost.UpdateType(delta);
    }
}
