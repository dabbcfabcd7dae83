using System.Text;
using Pitlane.Engine.Audio;

namespace Pitlane.Engine;

/// <summary>
/// Read-only resources of a runtime: files under the data folder by relative path (the extension may
/// be left out; letter case is tried exactly first, then ignored), plus templates and assets that
/// code registers under a path. Paths that leave the data folder are refused.
/// </summary>
public sealed class ResourceStore
{
    // Preferred extensions when a path names a file without one.
    private static readonly string[] s_extensions = [".json", ".txt", ".bytes", ".csv", ".wav", ".ogg", ".mp3", ".png"];

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action<SceneObject>> _templates = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, object> _assets = new(StringComparer.OrdinalIgnoreCase);

    internal ResourceStore(EngineRuntime runtime, string dataPath)
    {
        _runtime = runtime;
        DataPath = Path.GetFullPath(dataPath);
    }

    public string DataPath { get; }

    /// <summary>Registers a template: instantiating the path makes a root object and lets <paramref name="build"/> fill it.</summary>
    public void RegisterTemplate(string path, Action<SceneObject> build) => _templates[Normalize(path) ?? path] = build;

    public bool HasTemplate(string path) => Normalize(path) is { } p && _templates.ContainsKey(p);

    internal Action<SceneObject>? GetTemplate(string path) =>
        Normalize(path) is { } p && _templates.TryGetValue(p, out var build) ? build : null;

    /// <summary>Registers an asset made in code (a synthesised clip, a data table) under a path.</summary>
    public void RegisterAsset(string path, object asset) => _assets[Normalize(path) ?? path] = asset;

    public void UnregisterAsset(string path)
    {
        if (Normalize(path) is { } p)
        {
            _assets.Remove(p);
        }
    }

    /// <summary>
    /// A registered asset of type T, else for string the file's text, for byte[] its bytes, for an
    /// audio clip the file loaded by the audio device; null when there is none.
    /// </summary>
    public T? Load<T>(string path)
        where T : class
    {
        var key = Normalize(path);
        if (key is null)
        {
            return null;
        }
        if (_assets.TryGetValue(key, out var asset))
        {
            return asset as T;
        }
        if (typeof(T) == typeof(string))
        {
            return LoadText(path) as T;
        }
        if (typeof(T) == typeof(byte[]))
        {
            return LoadBytes(path) as T;
        }
        if (typeof(T) == typeof(AudioClip))
        {
            return LoadAudioClip(path) as T;
        }
        return null;
    }

    public bool Exists(string path)
    {
        var key = Normalize(path);
        return key is not null && (_assets.ContainsKey(key) || _templates.ContainsKey(key) || ResolveFile(key) is not null);
    }

    public string? LoadText(string path)
    {
        var file = ResolveFile(path);
        return file is null ? null : File.ReadAllText(file, Encoding.UTF8);
    }

    public byte[]? LoadBytes(string path)
    {
        var file = ResolveFile(path);
        return file is null ? null : File.ReadAllBytes(file);
    }

    /// <summary>A registered clip, else the sound file loaded by the audio device; null (logged) when missing.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        var key = Normalize(path);
        if (key is not null && _assets.TryGetValue(key, out var asset) && asset is AudioClip registered)
        {
            return registered;
        }
        var file = ResolveFile(path);
        var clip = file is null ? null : _runtime.Audio.LoadClip(file);
        if (clip is null)
        {
            _runtime.Logger.Warning($"Sound '{path}' not found; it stays silent.");
        }
        return clip;
    }

    /// <summary>Relative paths of the files directly in a data folder, in ordinal order; extensions kept.</summary>
    public IReadOnlyList<string> ListFiles(string folder)
    {
        var key = Normalize(folder);
        var dir = key is null ? null : key.Length == 0 ? DataPath : ResolveDirectory(key);
        if (dir is null)
        {
            return [];
        }
        return [.. Directory.EnumerateFiles(dir)
            .Select(f => Path.GetRelativePath(DataPath, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];
    }

    /// <summary>The full path of a data file, or null when missing or outside the data folder.</summary>
    public string? ResolveFile(string path)
    {
        var key = Normalize(path);
        if (key is null || key.Length == 0)
        {
            return null;
        }
        var slash = key.LastIndexOf('/');
        var folder = slash < 0 ? string.Empty : key[..slash];
        var name = key[(slash + 1)..];
        var dir = folder.Length == 0 ? DataPath : ResolveDirectory(folder);
        if (dir is null || !Directory.Exists(dir))
        {
            return null;
        }
        var exact = Path.Combine(dir, name);
        if (File.Exists(exact))
        {
            return exact;
        }
        string? bestIgnoringCase = null;
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            if (string.Equals(fileName, name, StringComparison.OrdinalIgnoreCase))
            {
                bestIgnoringCase ??= file;
            }
        }
        if (bestIgnoringCase is not null)
        {
            return bestIgnoringCase;
        }
        return FindWithoutExtension(dir, name, StringComparison.Ordinal) ?? FindWithoutExtension(dir, name, StringComparison.OrdinalIgnoreCase);
    }

    private static string? FindWithoutExtension(string dir, string name, StringComparison comparison)
    {
        string? best = null;
        var bestRank = int.MaxValue;
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            if (!string.Equals(Path.GetFileNameWithoutExtension(file), name, comparison))
            {
                continue;
            }
            var rank = Array.IndexOf(s_extensions, Path.GetExtension(file).ToLowerInvariant());
            rank = rank < 0 ? s_extensions.Length : rank;
            if (rank < bestRank)
            {
                best = file;
                bestRank = rank;
            }
        }
        return best;
    }

    private string? ResolveDirectory(string folder)
    {
        var current = DataPath;
        foreach (var segment in folder.Split('/'))
        {
            var exact = Path.Combine(current, segment);
            if (Directory.Exists(exact))
            {
                current = exact;
                continue;
            }
            if (!Directory.Exists(current))
            {
                return null;
            }
            var match = Directory.EnumerateDirectories(current)
                .Order(StringComparer.Ordinal)
                .FirstOrDefault(d => string.Equals(Path.GetFileName(d), segment, StringComparison.OrdinalIgnoreCase));
            if (match is null)
            {
                return null;
            }
            current = match;
        }
        return current;
    }

    /// <summary>Forward slashes, no leading or trailing slash; null for paths that could leave the data folder.</summary>
    internal string? Normalize(string path)
    {
        if (path is null)
        {
            return null;
        }
        var p = path.Replace('\\', '/').Trim('/');
        if (Path.IsPathRooted(path) || p.Contains(':', StringComparison.Ordinal) || p.Split('/').Any(s => s is ".." or "."))
        {
            _runtime.Logger.Warning($"Resource path '{path}' refused: resource paths are relative to the data folder.");
            return null;
        }
        return p;
    }
}
