namespace Pitlane.Game.Race.Model;

/// <summary>A local player's car result for the end-of-race report.</summary>
public readonly record struct Result(string IDParticipant, int IDCar, int CarPos, int CarCount);
