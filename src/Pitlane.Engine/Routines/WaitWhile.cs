namespace Pitlane.Engine;

/// <summary>Waits while the predicate holds; checked once per frame after Update.</summary>
public sealed class WaitWhile(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => predicate();
}
