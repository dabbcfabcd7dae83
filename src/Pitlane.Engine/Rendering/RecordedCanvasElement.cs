namespace Pitlane.Engine.Rendering;

/// <summary>
/// One interface element a camera drew into its picture: its object, its bounds in the picture's
/// pixels (y up), its colour, the opacity its groups gave it and, for a text, what it read.
/// </summary>
public sealed record RecordedCanvasElement(string Name, Rect Rect, Color Color, float Alpha, string? Text);
