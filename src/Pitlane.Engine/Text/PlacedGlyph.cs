using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Text;

/// <summary>A character placed in the box. Position is the left end of its baseline, y-up from the box's bottom-left.</summary>
public readonly record struct PlacedGlyph(int Codepoint, Vector2 Position, float Size, bool Bold, bool Italic, Color Color, float Advance);
