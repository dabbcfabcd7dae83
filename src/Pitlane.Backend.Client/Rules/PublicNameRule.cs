namespace Pitlane.Backend.Client.Rules;

/// <summary>
/// What a team name must be to be stored and shown to other players: trimmed, not empty, at most
/// <see cref="MaxLength"/> characters, no markup brackets and no control characters. The game
/// checks it before asking, the server whatever the game checked.
/// </summary>
public static class PublicNameRule
{
    public const int MaxLength = 20;

    /// <summary>Refusal reasons.</summary>
    public const string Empty = "EMPTY";
    public const string TooLong = "TOO_LONG";
    public const string Tags = "TAGS";

    /// <summary>The trimmed name, or null with the reason it is refused.</summary>
    public static string? Clean(string? typed, out string? reason)
    {
        reason = null;
        var name = (typed ?? string.Empty).Trim();
        if (name.Length == 0) reason = Empty;
        else if (name.Length > MaxLength) reason = TooLong;
        else if (name.Any(c => c is '<' or '>' || char.IsControl(c))) reason = Tags;
        return reason is null ? name : null;
    }
}
