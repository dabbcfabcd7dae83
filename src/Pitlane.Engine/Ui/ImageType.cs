/*
 * Names three image modes, numbered explicitly, with Simple as the default.
 */
namespace Pitlane.Engine.Ui;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Filled = 2,
}
