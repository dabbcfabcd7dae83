using System.Text.Json;

namespace Pitlane.Engine;

/// <summary>
/// Tokens in a JSON file readable by the user only (mode 600 on Unix; the per-user profile folder on
/// Windows), written atomically on every change together with a second copy, so one damaged file
/// loses nothing. An unreadable file is set aside (never deleted), logged without its content, and
/// the copy read instead; only when no copy can be read does the store start empty.
/// </summary>
public sealed class FileCredentialStore : MemoryCredentialStore
{
    public const string BackupSuffix = ".bak";

    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Logger _log;

    public FileCredentialStore(string path, Logger? log = null)
    {
        FilePath = path;
        _log = log ?? Log.Current;
        var main = TryRead(path);
        if (main.Values is { } values)
        {
            Load(values);
            return;
        }

        if (main.Damaged)
        {
            SetAside(path);
        }

        var backup = TryRead(BackupPath);
        if (backup.Values is { } copy)
        {
            Load(copy);
            if (main.Damaged || !File.Exists(path))
            {
                _log.Warning($"Credentials restored from the copy '{BackupPath}'.");
                Persist();
            }

            return;
        }

        if (backup.Damaged)
        {
            SetAside(BackupPath);
        }

        if (main.Damaged || backup.Damaged)
        {
            Problem = "The saved sign-in could not be read; this device starts as a new player (the old file is kept).";
            _log.Error(Problem);
        }
    }

    public string FilePath { get; }

    public string BackupPath => FilePath + BackupSuffix;

    /// <summary>A line for the player when the credentials were lost; null when they were read or never existed.</summary>
    public string? Problem { get; }

    protected override void Persist()
    {
        try
        {
            var text = JsonSerializer.Serialize(Values);
            AtomicFile.WriteAllText(FilePath, text, UserOnly);
            AtomicFile.WriteAllText(BackupPath, text, UserOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The token stays usable for this session; the message never carries it.
            _log.Error($"Credentials could not be saved to '{FilePath}': {ex.GetType().Name}.");
        }
    }

    private void Load(Dictionary<string, string> values)
    {
        foreach (var (k, v) in values)
        {
            Values[k] = v;
        }
    }

    private (Dictionary<string, string>? Values, bool Damaged) TryRead(string path)
    {
        if (!File.Exists(path))
        {
            return (null, false);
        }

        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return values is null ? (null, true) : (values, false);
        }
        catch (JsonException)
        {
            _log.Warning($"Credential file '{path}' is damaged.");
            return (null, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreachable is not damaged: the file is left where it is for a later run.
            _log.Warning($"Credential file '{path}' could not be read ({ex.GetType().Name}).");
            return (null, false);
        }
    }

    private void SetAside(string path)
    {
        try
        {
            _log.Warning($"The unreadable credential file is kept as '{DamagedFile.SetAside(path, DateTime.UtcNow)}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The unreadable credential file '{path}' could not be set aside: {ex.GetType().Name}.");
        }
    }
}
