using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// The named values each material kind's shader reads. A renderer passes a material's value of a
/// listed name to the uniform of the same name; anything else reaches no shader.
/// </summary>
public static class ShaderProperties
{
    public const string Smoothness = "_Smoothness";
    public const string Wetness = "_Wetness";
    public const string EmissionColor = "_EmissionColor";
    public const string LiverySwitcher = "_LiverySwitcher";
    public const string Metallic = "_Metalic";
    public const string FresnelPower = "_Fresnel_Power";
    public const string ScanLineJitter = "_ScanLineJitter";
    public const string ColorDrift = "_ColorDrift";

    /// <summary>The three paint colours of the first set; the vertex colour's red, green and blue pick them.</summary>
    public static readonly string[] PaintA = ["_PaintA1", "_PaintA2", "_PaintA3"];

    /// <summary>The second paint set, shown at a "_LiverySwitcher" of 10.</summary>
    public static readonly string[] PaintB = ["_PaintB1", "_PaintB2", "_PaintB3"];

    /// <summary>"_LiverySwitcher" at or below this shows paint set A only.</summary>
    public const float SwitcherA = -10f;

    /// <summary>"_LiverySwitcher" at or above this shows paint set B only.</summary>
    public const float SwitcherB = 10f;

    private static readonly ShaderProperty[] s_lit =
    [
        F(Smoothness, 0f),
        F(Wetness, 0f),
        V(EmissionColor, Vector4.Zero),
    ];

    private static readonly ShaderProperty[] s_paint =
    [
        V(PaintA[0], Vector4.One),
        V(PaintA[1], Vector4.One),
        V(PaintA[2], Vector4.One),
        V(PaintB[0], Vector4.One),
        V(PaintB[1], Vector4.One),
        V(PaintB[2], Vector4.One),
        F(LiverySwitcher, SwitcherA),
        F(Smoothness, 0.5f),
        F(Metallic, 0f),
        F(FresnelPower, 3f),
    ];

    private static readonly ShaderProperty[] s_glitch =
    [
        V(ScanLineJitter, Vector4.Zero),
        V(ColorDrift, Vector4.Zero),
    ];

    /// <summary>Every value the shader of <paramref name="kind"/> reads, in a fixed order.</summary>
    public static ReadOnlySpan<ShaderProperty> For(MaterialKind kind) => kind switch
    {
        MaterialKind.Lit => s_lit,
        MaterialKind.Paint => s_paint,
        MaterialKind.Glitch => s_glitch,
        _ => [],
    };

    /// <summary>The property of that name the kind's shader reads, or null.</summary>
    public static ShaderProperty? Find(MaterialKind kind, string name)
    {
        foreach (var p in For(kind))
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal))
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>How much of paint set B shows at a switch value: 0 at -10 or below, 1 at 10 or above.</summary>
    public static float PaintBlend(float switcher) => Math.Clamp((switcher - SwitcherA) / (SwitcherB - SwitcherA), 0f, 1f);

    private static ShaderProperty F(string name, float value) => new(name, ShaderValueType.Float, new Vector4(value, 0f, 0f, 0f));

    private static ShaderProperty V(string name, Vector4 value) => new(name, ShaderValueType.Vector, value);
}
