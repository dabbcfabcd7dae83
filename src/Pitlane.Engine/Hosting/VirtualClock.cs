namespace Pitlane.Engine.Hosting;

/// <summary>A clock that moves only when told; the headless host advances it one frame time per frame.</summary>
public sealed class VirtualClock : IClock
{
    public double Now { get; private set; }

    public void Advance(double seconds) => Now += Math.Max(0.0, seconds);
}
