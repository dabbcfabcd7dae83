namespace Pitlane.Engine.Ui;

/// <summary>Clips the elements under it to its rectangle (the scroll view's viewport uses one).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask object's own graphic is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
