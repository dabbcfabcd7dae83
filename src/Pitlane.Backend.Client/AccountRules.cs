namespace Pitlane.Backend.Client;

/// <summary>
/// What a user name and a password must be. The server checks them whatever the client checked,
/// and answers with the error member and reason the sign-in form turns into a line of its own.
/// </summary>
public static class AccountRules
{
    public const int MinUserName = 3;
    public const int MaxUserName = 32;
    public const int MinPassword = 8;
    public const int MaxPassword = 256;

    /// <summary>Null when the trimmed name is acceptable; otherwise the reason ("TOO_SHORT", "TOO_LONG", "INVALID").</summary>
    public static string? CheckUserName(string trimmed)
    {
        if (trimmed.Length < MinUserName) return "TOO_SHORT";
        if (trimmed.Length > MaxUserName) return "TOO_LONG";
        foreach (var ch in trimmed)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-')) return "INVALID";
        }
        return null;
    }

    /// <summary>Null when the password is acceptable; otherwise the reason ("TOO_SHORT", "TOO_LONG").</summary>
    public static string? CheckPassword(string password) =>
        password.Length < MinPassword ? "TOO_SHORT" : password.Length > MaxPassword ? "TOO_LONG" : null;
}
