namespace Pitlane.Engine.Ui;

/// <summary>Where a root canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, after every camera.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>
    /// By the canvas's <see cref="Canvas.WorldCamera"/>, right after that camera's meshes and into the
    /// same picture (its target texture when it has one); without a camera it draws as an overlay.
    /// </summary>
    ScreenSpaceCamera = 1,
}
