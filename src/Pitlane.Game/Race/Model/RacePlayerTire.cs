namespace Pitlane.Game.Race.Model;

/// <summary>A car's starting tyre, as a tyre type number.</summary>
public readonly record struct RacePlayerTire(int TireId);
