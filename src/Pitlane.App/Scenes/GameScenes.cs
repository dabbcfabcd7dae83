using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.App.Scenes;

/// <summary>The scenes this executable can open by name: the game's own, then the renderer's demo.</summary>
public static class GameScenes
{
    public const string Boot = SceneNames.Boot;
    public const string Demo = "Demo";

    /// <summary>Registers the game's scenes (over the shipped circuits) and the demo.</summary>
    public static void Register(EngineRuntime runtime, Launch launch)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(launch);
        Game.Scenes.GameScenes.Register(runtime, Game.Scenes.GameScenes.ReadShippedCircuits(runtime));
        runtime.Scenes.Register(Demo, _ => DemoScene.Build());
    }

    public static IReadOnlyList<string> Names(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        return [.. Enumerable.Range(0, scenes.RegisteredCount).Select(i => scenes.GetNameByBuildIndex(i)).OfType<string>()];
    }
}
