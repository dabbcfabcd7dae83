namespace Pitlane.Engine.Art;

/// <summary>
/// Sprites by resource path ("Map/Flags/FR_flag", "UI/Panel", "CASH"). Look-ups ignore case, as
/// the game asks for "_flag" and "_Flag" alike. A missing sprite gives the placeholder, a
/// magenta-and-grey chequer nobody mistakes for art, and one log line per path.
/// </summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reported = new(StringComparer.OrdinalIgnoreCase);

    public SpriteRegistry(Sprite placeholder)
    {
        ArgumentNullException.ThrowIfNull(placeholder);
        Placeholder = placeholder;
    }

    /// <summary>The registry screens read; the art is generated into it at start-up.</summary>
    public static SpriteRegistry Current { get; set; } = GeneratedArt.Build();

    public Sprite Placeholder { get; }

    public int Count => _sprites.Count;

    public void Register(string path, Sprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[path] = sprite;
    }

    public bool Exists(string path) => _sprites.ContainsKey(path);

    public bool TryGet(string path, out Sprite sprite) => _sprites.TryGetValue(path, out sprite!);

    /// <summary>The sprite at a path, or the placeholder (logged once per path).</summary>
    public Sprite Get(string path)
    {
        if (!string.IsNullOrEmpty(path) && _sprites.TryGetValue(path, out var sprite))
        {
            return sprite;
        }
        if (_reported.Add(path ?? ""))
        {
            Log.Warning($"Sprite \"{path}\" does not exist; a placeholder is shown.");
        }
        return Placeholder;
    }

    /// <summary>Every sprite under a folder ("Map/Flags/"), ordered by path.</summary>
    public IReadOnlyList<(string Path, Sprite Sprite)> GetFolder(string folder)
    {
        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        return _sprites.Where(kv => kv.Key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase))
            .OrderBy(kv => kv.Key, StringComparer.OrdinalIgnoreCase)
            .Select(kv => (kv.Key, kv.Value))
            .ToList();
    }

    public IEnumerable<string> Paths => _sprites.Keys;
}
