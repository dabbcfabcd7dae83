namespace Pitlane.Engine;

/// <summary>Waits this many seconds of scaled game time (no time passes at time scale 0). Can be cached and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
