namespace Pitlane.Game.Foundation;

/// <summary>The weather of each phase of a race.</summary>
public class WeatherConfigurationVO : IIdentifiableVO
{
    public int Id;
    public string? Name;
    public List<int>? Sequence;

    int IIdentifiableVO.Id => Id;
}
