namespace Pitlane.Engine;

/// <summary>Waits this many seconds of scaled game time (no time passes at time scale 0). Can be cached and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the current frame, after LateUpdate and before destruction and drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}

/// <summary>Resumes right after the next fixed step (its FixedUpdate calls); waits across frames without one.</summary>
public sealed class WaitForFixedStep
{
    public static WaitForFixedStep Instance { get; } = new();
}

/// <summary>Waits until the predicate holds; checked once per frame after Update.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => !predicate();
}

/// <summary>Waits while the predicate holds; checked once per frame after Update.</summary>
public sealed class WaitWhile(Func<bool> predicate) : IWaitCondition
{
    public bool KeepWaiting => predicate();
}
