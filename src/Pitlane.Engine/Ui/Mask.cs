namespace Pitlane.Engine.Ui;

/// <summary>
/// Clips the elements under it to its rectangle (the scroll view's viewport uses one), or, with
/// <see cref="UseSpriteShape"/>, to the opaque part of its own image's sprite.
/// </summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask object's own graphic is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>Clips to the alpha of the object's image sprite instead of only its rectangle.</summary>
    public bool UseSpriteShape { get; set; }

    private MaskShape? _shape;

    // Kept while the picture and the place stay the same, so a still interface draws without allocating.
    internal MaskShape ShapeFor(Art.Sprite sprite, Rect bounds)
    {
        if (_shape is null || !ReferenceEquals(_shape.Sprite, sprite) || _shape.ScreenRect != bounds)
        {
            _shape = new MaskShape(sprite, bounds);
        }
        return _shape;
    }
}
