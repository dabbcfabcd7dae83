using Pitlane.Engine.Audio;

namespace Pitlane.Engine;

/// <summary>Static access to the current runtime's resources (data files by path, registered templates and assets).</summary>
public static class Resources
{
    private static ResourceStore Store => EngineRuntime.RequireCurrent().Resources;

    public static T? Load<T>(string path)
        where T : class => Store.Load<T>(path);

    public static string? LoadText(string path) => Store.LoadText(path);

    public static byte[]? LoadBytes(string path) => Store.LoadBytes(path);

    public static AudioClip? LoadAudioClip(string path) => Store.LoadAudioClip(path);

    public static bool Exists(string path) => Store.Exists(path);

    public static IReadOnlyList<string> ListFiles(string folder) => Store.ListFiles(folder);

    public static void RegisterTemplate(string path, Action<SceneObject> build) => Store.RegisterTemplate(path, build);

    public static void RegisterAsset(string path, object asset) => Store.RegisterAsset(path, asset);

    /// <summary>Registers code to run when unused resources are released (after scene loads).</summary>
    public static void AddReleaseHook(Action hook) => EngineRuntime.RequireCurrent().Scenes.AddReleaseHook(hook);

    public static void RemoveReleaseHook(Action hook) => EngineRuntime.RequireCurrent().Scenes.RemoveReleaseHook(hook);
}
