namespace Pitlane.Engine;

/// <summary>Resumes at the end of the current frame, after LateUpdate and before destruction and drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static WaitForEndOfFrame Instance { get; } = new();
}
