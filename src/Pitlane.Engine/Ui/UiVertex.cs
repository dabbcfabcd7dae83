using System.Numerics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Ui;

/// <summary>A corner of a UI triangle: window pixels (y up), texture coordinates (v down the image) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);
