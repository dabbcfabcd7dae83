namespace Pitlane.Engine.Rendering;

/// <summary>The kind of value a shader reads under a name.</summary>
public enum ShaderValueType
{
    Float,

    /// <summary>Four floats; colours are stored as vectors (r, g, b, a).</summary>
    Vector,
}
