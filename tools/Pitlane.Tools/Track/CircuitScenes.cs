/*
 * Lists the scene names for lookup by exact, case-sensitive match: the ordinal comparer finds
 * "Silverstone" but not "silverstone", and sorts by character code.
 */
namespace Pitlane.Tools.Track;

/// <summary>The circuit scenes the game has, by scene name.</summary>
public static class CircuitScenes
{
    public static readonly IReadOnlySet<string> Names = new SortedSet<string>(StringComparer.Ordinal)
    {
        "Yas_Marina", "Bahrain_International", "Silverstone", "Autodromo_Enzo", "JoseCarlosPace", "Hungaroring",
        "Sepang", "Gilles_Villeneuve", "Shanghai", "Hermanos_Rodriguez", "Catalunya", "Buddh_International",
        "Sotchi", "LagunaSeca",
    };
}
