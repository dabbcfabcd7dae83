using Pitlane.Backend.Client.Rules;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The rules a team name typed by the player must meet before it is stored (<see cref="PublicNameRule"/>,
/// which the server applies too). Names are also drawn without markup, so a name never changes how a text looks.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = PublicNameRule.MaxLength;

    /// <summary>The cleaned name, or null with the text key of the reason it is refused.</summary>
    public static string? Clean(string? typed, out string? refusalKey)
    {
        var name = PublicNameRule.Clean(typed, out var reason);
        refusalKey = reason switch
        {
            null => null,
            PublicNameRule.Empty => "Shell.NameEmpty",
            PublicNameRule.TooLong => "Shell.NameTooLong",
            _ => "Shell.NameTags",
        };
        return name;
    }
}
