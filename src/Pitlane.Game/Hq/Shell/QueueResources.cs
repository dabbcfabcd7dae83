namespace Pitlane.Game.Hq.Shell;

/// <summary>One gain waiting for its fly-in: its kind (cash 0, credits 1, experience 2, cups 3), the amount and what was held before.</summary>
public sealed record QueueResources(int ResourcesType, int Income, int StartResourcesValue);
