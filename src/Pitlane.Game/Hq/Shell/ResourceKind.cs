namespace Pitlane.Game.Hq.Shell;

/// <summary>The kinds of gain the top bar shows, numbered as the gain queue numbers them.</summary>
public enum ResourceKind
{
    Soft = 0,
    Hard = 1,
    XP = 2,
    Cups = 3,
}
