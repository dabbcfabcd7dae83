namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The rules a team name typed by the player must meet before it is stored: trimmed, not empty,
/// at most <see cref="MaxLength"/> characters, no markup brackets and no control characters.
/// Names are also drawn without markup, so a name never changes how a text looks.
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 20;

    /// <summary>The cleaned name, or null with the text key of the reason it is refused.</summary>
    public static string? Clean(string? typed, out string? refusalKey)
    {
        refusalKey = null;
        var name = (typed ?? string.Empty).Trim();
        if (name.Length == 0)
        {
            refusalKey = "Shell.NameEmpty";
            return null;
        }

        if (name.Length > MaxLength)
        {
            refusalKey = "Shell.NameTooLong";
            return null;
        }

        if (name.Any(c => c is '<' or '>' || char.IsControl(c)))
        {
            refusalKey = "Shell.NameTags";
            return null;
        }

        return name;
    }
}
