namespace Pitlane.Engine.Ui;

public enum CanvasScaleMode
{
    /// <summary>The portrait reference (1126 x 2236) fitted into the window, letterboxed.</summary>
    ReferenceFit = 0,

    /// <summary>1126 units across the whole window width; the height follows the window's shape.</summary>
    MatchWidth = 1,

    /// <summary>One unit per pixel of the canvas's picture (a camera's target texture, or the window).</summary>
    ConstantPixelSize = 2,
}
