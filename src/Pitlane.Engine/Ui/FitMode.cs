/*
 * Lists three ways to size something: unconstrained, by minimum size or by preferred size.
 */
namespace Pitlane.Engine.Ui;

public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}
