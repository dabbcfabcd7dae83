namespace Pitlane.Engine;

/// <summary>Anything a routine can yield to wait on: it resumes on the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
