namespace Pitlane.Engine.Tweening;

public enum PathType
{
    /// <summary>A smooth curve through every point.</summary>
    CatmullRom = 0,

    /// <summary>Points taken in pairs: a control point, then the end of the segment.</summary>
    QuadraticBezier = 1,

    Linear = 2,
}
