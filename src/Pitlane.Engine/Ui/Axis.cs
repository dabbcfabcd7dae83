/*
 * Tells horizontal from vertical, numbered 0 and 1 in that order.
 */
namespace Pitlane.Engine.Ui;

public enum Axis
{
    Horizontal = 0,
    Vertical = 1,
}
