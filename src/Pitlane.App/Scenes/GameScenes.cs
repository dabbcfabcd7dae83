using Pitlane.Engine;

namespace Pitlane.App.Scenes;

/// <summary>The scenes this executable can open by name.</summary>
public static class GameScenes
{
    public const string Boot = "Boot";
    public const string Demo = "Demo";

    /// <summary>In build order: the first scene is the one the game starts with.</summary>
    public static IReadOnlyList<string> Names { get; } = [Boot, Demo];

    public static bool IsKnown(string name) => Names.Contains(name, StringComparer.Ordinal);

    public static void Register(SceneSystem scenes, Launch launch)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(launch);
        scenes.Register(Boot, _ => BootScene.Build());
        scenes.Register(Demo, _ => DemoScene.Build());
    }
}
