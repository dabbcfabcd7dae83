namespace Pitlane.Game.Hq.Alliance;

/// <summary>The social page as the alliance screens reach it: after a change, the page redraws its tabs.</summary>
public interface ISocialRefresh
{
    void UpdateMenu();

    /// <summary>Shows an alliance's details (its members, join or leave); a host without them shows nothing.</summary>
    void OpenAllianceDetails(Team team) { }

    /// <summary>Shows a player's details.</summary>
    void OpenUserDetails(Player.User user) { }

    /// <summary>Closes the alliance and the player details.</summary>
    void CloseAllPanels() { }
}

/// <summary>The social page now shown, if any; the alliance service asks it to redraw after each change.</summary>
public static class SocialRefresh
{
    public static ISocialRefresh? Current { get; set; }

    public static void Request() => Current?.UpdateMenu();
}
