namespace Pitlane.Engine.Rendering;

/// <summary>
/// A component that adds 2D items to the overlay each frame while active and enabled. Items are
/// drawn by <see cref="OverlayItem.SortOrder"/>, then in the order they were added.
/// </summary>
public abstract class OverlayElement : Component
{
    public int SortOrder { get; set; }

    /// <summary>Appends this frame's items, converting reference units with <paramref name="screen"/>.</summary>
    protected internal abstract void CollectOverlay(List<OverlayItem> items, ScreenSpace screen);

    internal override void OnEngineAwake() => SceneObject.Runtime.Render.Overlay.Add(this);

    internal override void OnEngineDestroy() => SceneObject.Runtime.Render.Overlay.Remove(this);
}
