using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// A light for this frame; <see cref="Direction"/> is where a directional light shines.
/// <see cref="ShadowStrength"/> (0..1) is how dark the sun's shadows fall; 0 casts none.
/// A point light with <see cref="LightsPaint"/> off leaves car paint unlit by it.
/// </summary>
public readonly record struct LightInfo(LightType Type, Color Color, float Intensity, Vector3 Direction, Vector3 Position, float Range, float ShadowStrength = 0f, bool LightsPaint = true);
