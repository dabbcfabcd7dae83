using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Text;

/// <summary>An inline sprite placed in the box: its square, y-up from the box's bottom-left.</summary>
public readonly record struct PlacedSprite(string Name, Vector2 Position, float Size, Color? Tint, float Alpha);
