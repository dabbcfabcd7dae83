namespace Pitlane.Engine.Ui;

public enum MovementType
{
    Unrestricted = 0,

    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic = 1,

    Clamped = 2,
}
