using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>A light; a directional sun shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    public Vector3 Direction => Transform.Forward;

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Lights.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Lights.Remove(this);
}
