namespace Pitlane.Game.Tests.Foundation;

/// <summary>
/// Tests that read a process-wide static other test classes set (a flow's instance, a log sink):
/// they run alone, after the parallel tests, so no other class changes it under them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "ProcessWide";
}
