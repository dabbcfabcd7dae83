using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// A light. A directional light (the sun) shines along its transform's forward and is the one that
/// casts the shadow map; a point light brightens what lies within <see cref="Range"/>. The first
/// active sun and the first <see cref="SceneLighting.MaxPointLights"/> active point lights are used.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>0 casts no shadow, 1 the darkest; only a sun casts them.</summary>
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>
    /// Whether a point light lights surfaces of the paint kind (car bodies) too. A lamp meant
    /// for the ground turns it off: right behind another car it blew that car's glossy rear out
    /// to white.
    /// </summary>
    public bool LightsPaint { get; set; } = true;

    public Vector3 Direction => Transform.Forward;

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Lights.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Lights.Remove(this);
}
