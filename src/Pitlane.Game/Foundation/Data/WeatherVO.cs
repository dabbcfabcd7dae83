namespace Pitlane.Game.Foundation;

/// <summary>Tyre grip and durability factors under one weather; its id is the weather's number.</summary>
public class WeatherVO : IIdentifiableVO
{
    public int Id;
    public string? Name;
    public List<float>? Grip;
    public List<float>? Durability;

    int IIdentifiableVO.Id => Id;
}
