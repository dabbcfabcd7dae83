namespace Pitlane.Engine.Rendering;

/// <summary>The frame's ambient light and shadow reach (see <see cref="SceneLighting"/>).</summary>
public readonly record struct LightingInfo(Color AmbientSky, Color AmbientGround, float ShadowDistance, int ShadowMapSize, bool ShadowMapAtLowDetail = false);
