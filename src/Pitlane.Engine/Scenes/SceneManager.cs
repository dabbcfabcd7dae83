/*
 * Forwards calls and event subscriptions to the SceneSystem of the current EngineRuntime and holds
 * no state of its own. The system is looked up anew on each access, so a handler attaches to the
 * runtime that is current at that moment, and removing it works only while the same runtime is
 * current. LoadScene does its work inside the call, while queued operations advance only when the
 * scene system is stepped.
 */
namespace Pitlane.Engine;

/// <summary>Static access to the scenes of the current runtime.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineRuntime.RequireCurrent().Scenes;

    public static event Action<Scene, LoadMode>? SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => Scenes.ActiveSceneChanged += value;
        remove => Scenes.ActiveSceneChanged -= value;
    }

    public static int SceneCount => Scenes.SceneCount;

    public static int Register(string name, Action<Scene> build) => Scenes.Register(name, build);

    public static Scene? LoadScene(string name, LoadMode mode = LoadMode.Single) => Scenes.LoadScene(name, mode);

    public static Scene? LoadScene(int buildIndex, LoadMode mode = LoadMode.Single) => Scenes.LoadScene(buildIndex, mode);

    public static SceneOperation LoadSceneAsync(string name, LoadMode mode = LoadMode.Single) => Scenes.LoadSceneAsync(name, mode);

    public static SceneOperation UnloadSceneAsync(string name) => Scenes.UnloadSceneAsync(name);

    public static SceneOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadSceneAsync(scene);

    public static Scene GetActiveScene() => Scenes.ActiveScene;

    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);

    /// <summary>
    /// The index follows load order and runs from 0 to SceneCount - 1; it is not a build index, and
    /// the scene of kept objects is not reachable through it.
    /// </summary>
    public static Scene GetSceneAt(int index) => Scenes.GetSceneAt(index);

    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);

    public static bool IsLoaded(string name) => Scenes.IsLoaded(name);

    public static bool IsLoaded(int buildIndex) => Scenes.IsLoaded(buildIndex);

    public static int GetBuildIndex(string name) => Scenes.GetBuildIndex(name);

    public static SceneOperation ReleaseUnusedResources() => Scenes.ReleaseUnusedResources();
}
