namespace Pitlane.Game.Backend;

/// <summary>What a request does after an error reply has been logged.</summary>
public enum ErrorPolicy
{
    /// <summary>Nothing more; the player's next action asks again.</summary>
    Log,

    /// <summary>Sends the same request again after a growing wait; the connection alert comes up after a few failures.</summary>
    Resend,

    /// <summary>Runs the connection check, then sends the same request again.</summary>
    Recheck,

    /// <summary>Runs the connection check (reconnecting and re-authenticating) without sending again.</summary>
    Reauthenticate,
}
