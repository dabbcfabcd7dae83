/*
 * Tells GridLayoutGroup whether width, a column count or a row count decides its columns.
 */
namespace Pitlane.Engine.Ui;

public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}
