namespace Pitlane.Engine.Tests.Ui;

/// <summary>Tests that set the process-wide current localiser share this collection, so they never overlap.</summary>
[CollectionDefinition(Name)]
public sealed class CurrentLocaliser
{
    public const string Name = "Current localiser";
}
