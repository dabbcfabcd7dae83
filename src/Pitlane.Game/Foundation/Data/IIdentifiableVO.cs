namespace Pitlane.Game.Foundation;

/// <summary>A game-data record with the integer id its store keys it by.</summary>
public interface IIdentifiableVO
{
    int Id { get; }
}
