namespace Pitlane.Engine.Raylib.Tests;

/// <summary>The native layer is one global context: tests that touch it take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeCollection
{
    public const string Name = "Native layer";
}
