namespace Pitlane.Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects and components. A destroyed object
/// stays a valid reference but reads as gone through <see cref="Objects.IsAlive"/>, which cached
/// singletons rely on.
/// </summary>
public abstract class EngineObject
{
    private static long s_nextSerial;

    protected EngineObject()
    {
        Serial = Interlocked.Increment(ref s_nextSerial);
    }

    /// <summary>Creation order; finds and same-order dispatch use it to stay deterministic.</summary>
    public long Serial { get; private set; }

    /// <summary>True once the object has been destroyed (immediately or at the end of a frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a deferred destroy request and the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Set while destruction callbacks run, so that a second destroy request is ignored.</summary>
    internal bool Destroying { get; set; }

    public abstract string Name { get; set; }

    internal void RenewSerial() => Serial = Interlocked.Increment(ref s_nextSerial);

    public override string ToString() => $"{Name} ({GetType().Name})";
}
