namespace Pitlane.Game.Foundation;

/// <summary>The tyre types offered under one weather configuration.</summary>
public class WeatherTyreSelectionVO : IIdentifiableVO
{
    public int Id;
    public int WeatherConfigID;
    public List<int>? Tyres;

    int IIdentifiableVO.Id => Id;
}
