/*
 * Runs the shared linear layout along the horizontal axis.
 */
namespace Pitlane.Engine.Ui;

public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override Axis MainAxis => Axis.Horizontal;
}
