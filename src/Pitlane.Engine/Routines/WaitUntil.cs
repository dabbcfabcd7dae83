namespace Pitlane.Engine;

/// <summary>Waits until the predicate holds; checked once per frame after Update.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => !predicate();
}
