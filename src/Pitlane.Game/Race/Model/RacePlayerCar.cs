namespace Pitlane.Game.Race.Model;

/// <summary>One car of a participant: its card id (0 for an empty slot) and level.</summary>
public readonly record struct RacePlayerCar(int CarId, int Level);
