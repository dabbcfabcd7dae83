using Pitlane.Engine.Rendering;
using Pitlane.Engine.Rendering.Effects;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// Which parts of the scene shader a draw is compiled with: at the low rendering quality the sun
/// and sky (and a wet or glossy face's sun sheen) come from the corners wherever no shadow map is
/// drawn, and only lamps that reach a piece keep per-pixel light; the picture, fog and paint keep
/// what they need.
/// </summary>
public sealed class SceneProgramChoiceTests
{
    private const float FogDepth = 620f; // heavy rain's fog, 80 m to 700 m
    private const float Short = 4f; // a road's faces
    private const float Long = 400f; // the grass under the whole site

    [Theory]
    // The low quality with no shadow map: the wet road and grass out of every lamp's reach.
    [InlineData("wet road, no lamp", "Lit", 0f, 1f, false, true, 0f, 0, FogDepth, Short, "VertexLighting, VertexGloss, Fog, VertexFog")]
    [InlineData("wet grass, no lamp", "Lit", 0f, 1f, false, true, 0f, 0, FogDepth, Long, "VertexLighting, VertexGloss, Fog, PixelFog")]
    [InlineData("glossy, dry, no lamp", "Lit", 0.5f, 0f, false, true, 0f, 0, FogDepth, Short, "VertexLighting, VertexGloss, Fog, VertexFog")]
    [InlineData("matte, no lamp", "Lit", 0f, 0f, false, true, 0f, 0, FogDepth, Short, "VertexLighting, Fog, VertexFog")]
    [InlineData("wet road, no lamp, no fog", "Lit", 0f, 0.7f, false, true, 0f, 0, -1f, Short, "VertexLighting, VertexGloss")]
    [InlineData("wet picture, no lamp", "Lit", 0f, 1f, true, true, 0f, 0, FogDepth, Short, "Textured, VertexLighting, VertexGloss, Fog")]
    // A lamp reaching the piece: its light and highlight stay per pixel, so the fog cannot be the corners' whole colour.
    [InlineData("wet road under a lamp", "Lit", 0f, 1f, false, true, 0f, 1, FogDepth, Short, "VertexLighting, Points, Specular, Fog, VertexGloss")]
    [InlineData("wet grass under two lamps", "Lit", 0f, 1f, false, true, 0f, 2, FogDepth, Long, "VertexLighting, Points, Specular, Fog, PixelFog, VertexGloss")]
    [InlineData("matte under a lamp", "Lit", 0f, 0f, false, true, 0f, 1, FogDepth, Short, "VertexLighting, Points, Fog")]
    // A shadow map is looked up per pixel: no corner light.
    [InlineData("wet, shadow kept at low quality", "Lit", 0f, 1f, false, true, 0.2f, 0, FogDepth, Short, "Lighting, Shadow, Specular, Fog, HardShadow")]
    [InlineData("matte, shadow kept at low quality", "Lit", 0f, 0f, false, true, 0.2f, 1, FogDepth, Short, "Lighting, Shadow, Points, Fog, HardShadow")]
    // The full quality lights every pixel.
    [InlineData("wet road, full quality", "Lit", 0f, 1f, false, false, 0f, 0, FogDepth, Short, "Lighting, Specular, Fog")]
    [InlineData("wet road under a lamp, full quality", "Lit", 0f, 1f, false, false, 0.2f, 1, FogDepth, Short, "Lighting, Shadow, Points, Specular, Fog")]
    // Paint keeps its own corner path and its rim; unlit faces take the fog's colour at the corners.
    [InlineData("paint, no lamp", "Paint", 0f, 0f, false, true, 0f, 0, FogDepth, Short, "Lighting, Paint, Specular, Fog, PaintCorners")]
    [InlineData("paint under a lamp", "Paint", 0f, 0f, false, true, 0f, 1, FogDepth, Short, "Lighting, Paint, Points, Specular, Fog")]
    [InlineData("unlit", "Unlit", 0f, 0f, false, true, 0f, 1, FogDepth, Short, "Fog, VertexFog")]
    public void Each_piece_takes_the_program_its_material_and_the_view_need(
        string piece, string kind, float smoothness, float wetness, bool textured, bool low, float shadow, int lamps, float fogDepth, float longestEdge, string expected)
    {
        var material = new Material(piece, Color.White, Enum.Parse<MaterialKind>(kind));
        if (kind == "Lit")
        {
            material.SetFloat(ShaderProperties.Smoothness, smoothness);
            material.SetFloat(ShaderProperties.Wetness, wetness);
        }
        if (textured)
        {
            material.TexturePath = "Textures/road.png";
        }

        var features = SceneShader.FeaturesFor(material, longestEdge, new SceneShader.DrawConditions(low, shadow, lamps, fogDepth));

        Assert.Equal(Enum.Parse<SceneShader.Features>(expected), features);
    }

    [Theory]
    // The cars' rim power is squared at the low quality; any other power, and the full quality, keep the power.
    [InlineData("car paint", 4f, true, 0, "Lighting, Paint, Specular, Fog, PaintCorners, RimFour")]
    [InlineData("another rim power", 3f, true, 0, "Lighting, Paint, Specular, Fog, PaintCorners")]
    [InlineData("car paint under a lamp", 4f, true, 1, "Lighting, Paint, Points, Specular, Fog")]
    [InlineData("car paint, full quality", 4f, false, 0, "Lighting, Paint, Specular, Fog")]
    public void Car_paint_squares_its_rim_only_at_the_low_quality(string piece, float rimPower, bool low, int lamps, string expected)
    {
        var material = new Material(piece, Color.White, MaterialKind.Paint);
        material.SetFloat(ShaderProperties.FresnelPower, rimPower);

        var features = SceneShader.FeaturesFor(material, Short, new SceneShader.DrawConditions(low, 0f, lamps, FogDepth));

        Assert.Equal(Enum.Parse<SceneShader.Features>(expected), features);
    }

    [Theory]
    // The shared soft dot and ring are worked out in the program at the low quality, which leaves
    // sprays, smoke and the ground cursor one colour a face, fogged at the corners; any other
    // picture is read as it is.
    [InlineData("spray", "Particle", "dot", true, FogDepth, "Fog, VertexFog, SoftDot")]
    [InlineData("spray, no fog", "Particle", "dot", true, -1f, "SoftDot")]
    [InlineData("spray, full quality", "Particle", "dot", false, FogDepth, "Textured, Fog")]
    [InlineData("sparks' disc", "Particle", "disc", true, FogDepth, "Textured, Fog")]
    [InlineData("lit face with the dot", "Lit", "dot", true, FogDepth, "VertexLighting, Textured, Fog")]
    [InlineData("ground cursor", "Particle", "ring", true, FogDepth, "Fog, VertexFog, Ring")]
    [InlineData("ground cursor, full quality", "Particle", "ring", false, FogDepth, "Textured, Fog")]
    [InlineData("lit face with the ring", "Lit", "ring", true, FogDepth, "VertexLighting, Textured, Fog")]
    public void Effects_take_their_dot_from_the_program_only_at_the_low_quality(string piece, string kind, string picture, bool low, float fogDepth, string expected)
    {
        var texture = picture switch { "dot" => EffectTextures.SoftDot, "ring" => EffectTextures.Ring, _ => EffectTextures.Disc };
        var material = new Material(piece, Color.White, Enum.Parse<MaterialKind>(kind)) { Texture = texture };

        var features = SceneShader.FeaturesFor(material, Short, new SceneShader.DrawConditions(low, 0f, 0, fogDepth));

        Assert.Equal(Enum.Parse<SceneShader.Features>(expected), features);
    }
}
