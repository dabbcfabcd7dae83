namespace Pitlane.Game.Foundation;

/// <summary>A default livery: colour indices, where the first -1 ends the part in use.</summary>
public struct LiveryColorsVO : IIdentifiableVO
{
    public int id;
    public string Name;
    public List<int> Colors;

    readonly int IIdentifiableVO.Id => id;
}
