/*
 * Picks how a filled Image is cut: along one axis, or as a sweep round its centre.
 */
namespace Pitlane.Engine.Ui;

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial360 = 2,
}
