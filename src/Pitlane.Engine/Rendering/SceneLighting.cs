namespace Pitlane.Engine.Rendering;

/// <summary>
/// Light that belongs to no light object: the sky and ground ambient (surfaces facing up take the
/// sky colour, those facing down the ground colour, blended by the normal) and how far from the
/// camera the sun's shadow map reaches. One per runtime: <see cref="EngineRuntime.Render"/>.
/// </summary>
public sealed class SceneLighting
{
    /// <summary>Point lights a frame uses; further ones are left out (and logged once).</summary>
    public const int MaxPointLights = 8;

    public Color AmbientSky { get; set; } = new(0.46f, 0.50f, 0.56f);

    public Color AmbientGround { get; set; } = new(0.30f, 0.29f, 0.27f);

    /// <summary>World units from the camera that the sun's shadows cover; 0 switches them off.</summary>
    public float ShadowDistance { get; set; } = 150f;

    /// <summary>Texels along each side of the shadow map (256 to 4096).</summary>
    public int ShadowMapSize { get; set; } = 2048;

    /// <summary>
    /// The sun's shadow map stays on when the renderer draws its cheaper scene (which otherwise
    /// leaves it out), looked up once a pixel there: for a scene whose point is the shadow's cost,
    /// the rendering stress probe.
    /// </summary>
    public bool ShadowMapAtLowDetail { get; set; }

    public LightingInfo Snapshot() => new(AmbientSky, AmbientGround, Math.Max(0f, ShadowDistance), Math.Clamp(ShadowMapSize, 256, 4096), ShadowMapAtLowDetail);
}
