namespace Pitlane.Game.Backend.Accounts;

/// <summary>An outside service that vouches for a player (a social sign-in).</summary>
public interface IIdentityProvider
{
    /// <summary>The text key of its sign-in button.</summary>
    string ButtonKey { get; }

    /// <summary>Signs the player in with the provider; the callback gets the provider's credential or null.</summary>
    void SignIn(Action<string?> done);
}

/// <summary>
/// The identity providers this build offers. None: this game runs on its own backend without
/// outside services, so the form's name and password are the only way in and no provider buttons show.
/// </summary>
public static class IdentityProviders
{
    public static IReadOnlyList<IIdentityProvider> All { get; } = [];
}
