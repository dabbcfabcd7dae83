namespace Pitlane.Game.Hq.Buildings;

/// <summary>The unlock status of headquarters features; the player service makes a fresh one at the first headquarters load.</summary>
public sealed class UnlockService
{
}
