namespace Pitlane.Engine;

/// <summary>Resumes right after the next fixed step (its FixedUpdate calls); waits across frames without one.</summary>
public sealed class WaitForFixedStep
{
    public static WaitForFixedStep Instance { get; } = new();
}
