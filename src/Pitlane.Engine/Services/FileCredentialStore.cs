using System.Text.Json;

namespace Pitlane.Engine;

/// <summary>
/// Tokens in a JSON file readable by the user only (mode 600 on Unix; the per-user profile folder on
/// Windows), written atomically on every change. An unreadable file is logged without its content
/// and treated as empty.
/// </summary>
public sealed class FileCredentialStore : MemoryCredentialStore
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Logger _log;

    public FileCredentialStore(string path, Logger? log = null)
    {
        FilePath = path;
        _log = log ?? Log.Current;
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            foreach (var (k, v) in values ?? [])
            {
                Values[k] = v;
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Credential file '{path}' could not be read ({ex.GetType().Name}); signing in again will be needed.");
        }
    }

    public string FilePath { get; }

    protected override void Persist()
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(Values), UserOnly);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The token stays usable for this session; the message never carries it.
            _log.Error($"Credentials could not be saved to '{FilePath}': {ex.GetType().Name}.");
        }
    }
}
