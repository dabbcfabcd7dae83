using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// How a mesh is shaded: a shader kind, a colour, an optional texture by resource path, and named
/// float and vector values that reach the shader's uniforms of the same names
/// (<see cref="ShaderProperties"/> lists them per kind). A value of the wrong type, or a name the
/// kind's shader never reads, is kept but logged once per material and name.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private Dictionary<string, ITextureSource>? _textures;
    private HashSet<string>? _reported;

    public Material(string name = "Material", Color? color = null, MaterialKind kind = MaterialKind.Lit)
    {
        Name = name;
        Color = color ?? Color.White;
        Kind = kind;
    }

    public string Name { get; set; }

    public MaterialKind Kind { get; set; }

    public Color Color { get; set; }

    /// <summary>Resource path of the main texture (under data/), or null for colour only.</summary>
    public string? TexturePath { get; set; }

    /// <summary>A picture made in memory (a render target's picture too), used instead of <see cref="TexturePath"/> when set.</summary>
    public ITextureSource? Texture { get; set; }

    /// <summary>Unlit materials ignore the light (panels, sky, markers); the same as <see cref="MaterialKind.Unlit"/>.</summary>
    public bool Unlit
    {
        get => Kind == MaterialKind.Unlit;
        set => Kind = value ? MaterialKind.Unlit : (Kind == MaterialKind.Unlit ? MaterialKind.Lit : Kind);
    }

    /// <summary>Adds its colour to what lies behind (sparks, glows) instead of covering it; see-through kinds only.</summary>
    public bool Additive { get; set; }

    /// <summary>
    /// Solid meshes are drawn in rising order (ties in scene order). A later order for what lies
    /// under or behind most other things (the ground under a road, the sky) lets the depth test
    /// skip its hidden pixels instead of shading them and then covering them.
    /// </summary>
    public int DrawOrder { get; set; }

    /// <summary>Drawn after the solid meshes, far to near, without writing depth.</summary>
    public bool IsTransparent => Color.A < 1f || Kind is MaterialKind.Particle or MaterialKind.Line || Additive;

    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Check(name, ShaderValueType.Float);
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name, float defaultValue = 0f) => _floats.TryGetValue(name, out var v) ? v : defaultValue;

    public void SetVector(string name, Vector4 value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Check(name, ShaderValueType.Vector);
        _vectors[name] = value;
        Version++;
    }

    /// <summary>A colour value, stored as the vector (r, g, b, a).</summary>
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Color GetColor(string name) => GetVector(name) is var v ? new Color(v.X, v.Y, v.Z, v.W) : Color.Clear;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>
    /// A picture kept under a name (a car paint's pattern, the two paints a blend runs between).
    /// Only <see cref="Texture"/> reaches a shader; named pictures are for the code that swaps them.
    /// </summary>
    public void SetTexture(string name, ITextureSource? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (texture is null)
        {
            _textures?.Remove(name);
        }
        else
        {
            (_textures ??= new Dictionary<string, ITextureSource>(StringComparer.Ordinal))[name] = texture;
        }

        Version++;
    }

    public ITextureSource? GetTexture(string name) => _textures is not null && _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    /// <summary>
    /// What the shader reads under a listed name: the value set with the right type, else the
    /// property's default (a value set with the wrong type never reaches the shader).
    /// </summary>
    public Vector4 ShaderValue(in ShaderProperty property)
    {
        if (property.Type == ShaderValueType.Float)
        {
            return _floats.TryGetValue(property.Name, out var f) ? new Vector4(f, 0f, 0f, 0f) : property.Default;
        }
        return _vectors.TryGetValue(property.Name, out var v) ? v : property.Default;
    }

    /// <summary>An independent copy (per-instance materials).</summary>
    public Material Clone()
    {
        var copy = new Material(Name, Color, Kind) { TexturePath = TexturePath, Texture = Texture, Additive = Additive, DrawOrder = DrawOrder };
        foreach (var (k, v) in _floats)
        {
            copy._floats[k] = v;
        }
        foreach (var (k, v) in _vectors)
        {
            copy._vectors[k] = v;
        }
        if (_textures is not null)
        {
            copy._textures = new Dictionary<string, ITextureSource>(_textures, StringComparer.Ordinal);
        }
        return copy;
    }

    private void Check(string name, ShaderValueType type)
    {
        var property = ShaderProperties.Find(Kind, name);
        if (property is { } p && p.Type == type)
        {
            return;
        }
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_reported.Add(name))
        {
            return;
        }
        Log.Warning(property is null
            ? $"Material \"{Name}\" ({Kind}) sets \"{name}\", which its shader does not read."
            : $"Material \"{Name}\" ({Kind}) sets \"{name}\" as a {type}; its shader reads a {property.Value.Type}.");
    }
}
