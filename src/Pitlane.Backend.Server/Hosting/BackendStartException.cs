namespace Pitlane.Backend.Server.Hosting;

/// <summary>The backend process cannot start (its database cannot be opened, its port is taken); the message is one line.</summary>
public sealed class BackendStartException(string message, Exception? inner = null) : Exception(message, inner);
