using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>A character to draw: the left end of its baseline in window pixels (y up) and its size in pixels.</summary>
public readonly record struct UiGlyph(int Codepoint, Vector2 BaselineLeft, float PixelSize, bool Bold, Color Color);
