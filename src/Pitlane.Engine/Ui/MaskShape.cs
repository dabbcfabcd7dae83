using Pitlane.Engine.Art;

namespace Pitlane.Engine.Ui;

/// <summary>
/// A mask in the shape of a picture: what lies under it shows only where the sprite, stretched
/// over the mask's window rectangle (pixels, y up), is opaque.
/// </summary>
public sealed record MaskShape(Sprite Sprite, Rect ScreenRect);
