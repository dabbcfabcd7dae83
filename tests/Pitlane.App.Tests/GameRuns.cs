namespace Pitlane.App.Tests;

/// <summary>Test classes that run the whole game in this process, one at a time: the game's services are process-wide.</summary>
[CollectionDefinition(Name)]
public sealed class GameRuns
{
    public const string Name = "Game runs in this process";
}
