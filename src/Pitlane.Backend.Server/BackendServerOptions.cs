using Pitlane.Backend.Server.Handlers;
using Pitlane.Backend.Server.Security;

namespace Pitlane.Backend.Server;

/// <summary>Settings of a <see cref="BackendServer"/>.</summary>
public sealed class BackendServerOptions
{
    /// <summary>The SQLite file; its folder is created when missing.</summary>
    public required string DatabasePath { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// The web address the file store is reached at (for example http://127.0.0.1:5173); file
    /// requests are refused while it is null, since the game fetches files over plain HTTP.
    /// </summary>
    public string? FileBaseUrl { get; set; }

    /// <summary>How long an unused session can still be resumed after its link dropped.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>How long a session with no live link and no request is kept before it is forgotten.</summary>
    public TimeSpan SessionIdleLifetime { get; init; } = TimeSpan.FromDays(1);

    /// <summary>Sign-ins allowed per link and per network address; <see cref="SignInLimits.Off"/> for benches.</summary>
    public SignInLimits SignInLimits { get; init; } = SignInLimits.Default;

    /// <summary>How long a real-time match accepts its players after it was created.</summary>
    public TimeSpan MatchLifetime { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>
    /// How long the players of a real-time match have to join it: past it, the players in are told
    /// the match expired (1003) and it ends, so a device never waits for a peer that never comes.
    /// </summary>
    public TimeSpan MatchJoinTime { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The host and port real-time matches are announced at.</summary>
    public string RealtimeHost { get; set; } = "127.0.0.1";

    public int RealtimePort { get; set; }

    /// <summary>The game content to serve; without it only the player-record requests are answered.</summary>
    public Content.GameContent? Content { get; init; }

    /// <summary>Content that completes the load-all reply (constants, calendar, alliance membership).</summary>
    public IList<ILoadAllContent> LoadAllContent { get; } = [];

    /// <summary>The most members an alliance takes ("maxMembers").</summary>
    public int AllianceMaxMembers { get; init; } = Alliances.AllianceHandlers.DefaultMaxMembers;

    /// <summary>Checks and follow-ups of the player's saves (refusals after a reset, the calendar mark).</summary>
    public IList<IPlayerSaveContent> SaveContent { get; } = [];
}
