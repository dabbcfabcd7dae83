/*
 * Arranges children along the vertical axis, which LinearLayoutGroup reads from MainAxis.
 */
namespace Pitlane.Engine.Ui;

public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override Axis MainAxis => Axis.Vertical;
}
