namespace Pitlane.Game.Foundation;

/// <summary>Tyre types in the order an AI team means to use them.</summary>
public struct TireStrategy
{
    public List<int> Strategy;
}
