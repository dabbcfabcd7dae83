using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>A value a shader reads: its name, its type and what it reads when the material never set it.</summary>
public readonly record struct ShaderProperty(string Name, ShaderValueType Type, Vector4 Default);
