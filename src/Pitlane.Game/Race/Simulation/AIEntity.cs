using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// One computer team's set of agents (drive modes, tyres, boosts) for its cars. The agents'
/// decisions come with the team-agent rules; until then a team drives on its drivers' own
/// figures and its entity only carries its identity, cars, levels, seed and switch.
/// </summary>
public sealed class AIEntity(string id, AiVO aiVO, List<int> carIndexes, bool active)
{
    public string Id { get; } = id;

    public AiVO AiVO { get; } = aiVO;

    public List<int> CarIndexes { get; } = carIndexes;

    public bool Active { get; private set; } = active;

    /// <summary>The seed of the team's first car, rounded half to even, 0 without shared values.</summary>
    public int RandomSeed { get; private set; }

    public void InitRandomSeed(List<float>? perlin)
    {
        var first = CarIndexes.Count > 0 ? CarIndexes[0] : 0;
        RandomSeed = perlin is not null && first < perlin.Count ? SimMath.RoundToInt(perlin[first]) : 0;
    }

    public void EnableAI(bool value) => Active = value;

    public void UpdateEntity(float delta)
    {
        _ = delta;
    }
}
