namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The native layer is one global context: tests that touch it take turns, and share one window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "Native layer";
}
