namespace Pitlane.Engine.Hosting;

/// <summary>Seconds since some fixed start, never going backwards.</summary>
public interface IClock
{
    double Now { get; }
}
