namespace Pitlane.Game.Race.Model;

/// <summary>One driver of a participant: card id, level and slot.</summary>
public readonly record struct RacePlayerDriver(int DriverId, int Level, int Slot);
