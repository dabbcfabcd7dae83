namespace Pitlane.Backend.Server.Storage;

/// <summary>Why a database file could not be opened.</summary>
public enum StorageFault
{
    /// <summary>The file is not a database, or is damaged or cut short; it can be set aside and a fresh one started.</summary>
    Unreadable,

    /// <summary>A newer game wrote it; it must never be overwritten by this one.</summary>
    Newer,

    /// <summary>The file or its folder cannot be reached (rights, a full or missing disk).</summary>
    Unavailable,
}

/// <summary>The database could not be opened; the message is one line a player or an admin can act on.</summary>
public sealed class StorageOpenException(string path, StorageFault fault, string message, Exception? inner = null)
    : InvalidOperationException(message, inner)
{
    public string Path { get; } = path;

    public StorageFault Fault { get; } = fault;
}
