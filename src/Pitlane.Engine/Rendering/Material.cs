using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>How a mesh is shaded: a colour, an optional texture by resource path, and named float and vector parameters.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    /// <summary>Resource path of the main texture (under data/), or null for colour only.</summary>
    public string? TexturePath { get; set; }

    /// <summary>A picture made in memory, used instead of <see cref="TexturePath"/> when set.</summary>
    public ITextureSource? Texture { get; set; }

    /// <summary>Unlit materials ignore the light (panels, sky, markers).</summary>
    public bool Unlit { get; set; }

    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float defaultValue = 0f) => _floats.TryGetValue(name, out var v) ? v : defaultValue;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    /// <summary>An independent copy (per-instance materials).</summary>
    public Material Clone()
    {
        var copy = new Material(Name, Color) { TexturePath = TexturePath, Texture = Texture, Unlit = Unlit };
        foreach (var (k, v) in _floats)
        {
            copy._floats[k] = v;
        }
        foreach (var (k, v) in _vectors)
        {
            copy._vectors[k] = v;
        }
        return copy;
    }
}
