namespace Pitlane.Game.Foundation;

/// <summary>One tyre compound; its id is the tyre type's number.</summary>
public struct TireVO : IIdentifiableVO
{
    public int Id;
    public string Name;
    public string ShortName;
    public List<float> MeteoCoef;
    public List<float> Levels;
    public List<float> Slope;
    public List<float> Intercept;
    public float TirePerf;
    public List<int> PitStopThreshold;

    readonly int IIdentifiableVO.Id => Id;
}
