using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Hq.MainView;

/// <summary>A car team's badge drawn by code: a colour picked from the team's name and its initial.</summary>
public static class TeamLogo
{
    private const string Prefix = "Logo_";

    /// <summary>The team's name without its picture prefix; empty for none.</summary>
    public static string Name(string? team) =>
        team is null ? string.Empty : team.StartsWith(Prefix, StringComparison.Ordinal) ? team[Prefix.Length..] : team;

    public static string Initial(string? team) => Name(team) is { Length: > 0 } name ? name[..1].ToUpperInvariant() : "?";

    /// <summary>One of the car paints (never the first, the plain one), the same for every car of a team.</summary>
    public static Color Colour(string? team) =>
        Palette.CarPaint[1 + ((team ?? string.Empty).Sum(c => (int)c) % (Palette.CarPaint.Length - 1))];
}
