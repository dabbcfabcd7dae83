namespace Pitlane.Backend.Client;

public enum BackendLogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Settings of a <see cref="BackendClient"/>.</summary>
public sealed class BackendClientOptions
{
    /// <summary>The clock time-outs are measured on; tests give a clock they step by hand.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>How long a request waits for its reply when it names no maximum response time.</summary>
    public int DefaultResponseTimeMs { get; init; } = 15_000;

    /// <summary>The id this device authenticates with; the game keeps it in its settings so it survives restarts.</summary>
    public string DeviceId { get; init; } = Guid.NewGuid().ToString("N");

    public string DeviceOs { get; init; } = Environment.OSVersion.Platform.ToString();

    /// <summary>Where the client writes its log lines; never given tokens or passwords.</summary>
    public Action<BackendLogLevel, string>? Log { get; init; }
}
