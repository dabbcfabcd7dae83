namespace Pitlane.Game.DevTools;

/// <summary>
/// Whether developer powers (the progression reset, the next-day test, the developer rows of the
/// options) are offered: in a debug build, or when the game was started with the developer switch.
/// A player's name never grants them.
/// </summary>
public static class DeveloperAccess
{
#if DEBUG
    public const bool DebugBuild = true;
#else
    public const bool DebugBuild = false;
#endif

    /// <summary>Whether this build grants access by itself (a debug build does); tests and tools set it to try a player's build.</summary>
    public static bool BuildGrants { get; set; } = DebugBuild;

    /// <summary>Set by the developer switch of the command line.</summary>
    public static bool Switch { get; set; }

    public static bool Granted => BuildGrants || Switch;
}
