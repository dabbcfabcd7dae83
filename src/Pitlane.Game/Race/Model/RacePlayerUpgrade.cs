namespace Pitlane.Game.Race.Model;

/// <summary>A placed card of a participant that acts on the race.</summary>
public readonly record struct RacePlayerUpgrade(int UpgradeId, int Level, int Slot);
