/*
 * Orders severities from low to high, since Logger drops levels below MinimumLevel.
 */
namespace Pitlane.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}
