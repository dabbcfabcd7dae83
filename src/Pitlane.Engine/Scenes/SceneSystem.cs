/*
 * Keeps the list of loaded scenes and builds, activates and unloads them, either inside the call
 * or through queued operations. Both load routes end in LoadNow, which unloads the old scenes for
 * a Single load, makes the new scene the CreationTarget, runs its registered builder and raises
 * SceneLoaded. Valid asynchronous requests only queue a SceneOperation; the work happens in Step,
 * which takes the front of the queue first. A name must be registered before it can be loaded. The
 * scene of kept objects stays outside the loaded list, so unloads pass it by.
 */
namespace Pitlane.Engine;

/// <summary>
/// The scenes of one runtime: registered builders, loaded scenes in load order, the active scene and
/// the scene of kept objects. <see cref="SceneManager"/> is its static face for game code.
/// </summary>
public sealed class SceneSystem
{
    public const string KeptSceneName = "KeepAcrossScenes";
    public const string UntitledSceneName = "Untitled";

    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Registration> _byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same Registration objects as the dictionary; the position in this list equals the
    /// build index, so entries must not be removed or reordered.
    /// </summary>
    private readonly List<Registration> _byIndex = [];
    private readonly List<Scene> _loaded = [];
    /// <summary>
    /// A stack, because a builder may itself load a scene; when the inner build ends, new objects
    /// go to the outer scene again.
    /// </summary>
    private readonly Stack<Scene> _building = new();
    private readonly Queue<SceneOperation> _operations = new();
    private readonly List<Action> _releaseHooks = [];
    private int _nextHandle = 1;

    internal SceneSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        // The kept scene takes handle 1 and the untitled one handle 2, so the first scene loaded
        // gets 3.
        KeptScene = new Scene(KeptSceneName, -1, _nextHandle++) { IsKeptScene = true, IsLoaded = true };
        // An empty starting scene gives ActiveScene a value before anything has been loaded.
        var untitled = new Scene(UntitledSceneName, -1, _nextHandle++) { IsLoaded = true };
        _loaded.Add(untitled);
        ActiveScene = untitled;
    }

    /// <summary>Raised after a scene is built (its objects have had Awake and OnEnable, not Start).</summary>
    public event Action<Scene, LoadMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Passes the previous scene, then the new one. In a Single load the previous scene is already
    /// unloaded and the new one is not built yet.
    /// </summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Holds objects kept across scene loads; never unloaded, not counted in <see cref="SceneCount"/>.</summary>
    public Scene KeptScene { get; }

    public Scene ActiveScene { get; private set; }

    public int SceneCount => _loaded.Count;

    public int RegisteredCount => _byIndex.Count;

    /// <summary>Frames an asynchronous load takes before it builds its scene.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationTarget => _building.Count > 0 ? _building.Peek() : ActiveScene;

    /// <summary>Registers a scene builder under a name; the first registered gets build index 0.</summary>
    public int Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        // Registering a known name swaps its builder and keeps its build index; scenes already
        // loaded are not rebuilt.
        if (_byName.TryGetValue(name, out var existing))
        {
            existing.Build = build;
            return existing.BuildIndex;
        }
        var registration = new Registration(name, _byIndex.Count, build);
        _byName.Add(name, registration);
        _byIndex.Add(registration);
        return registration.BuildIndex;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public int GetBuildIndex(string name) => _byName.TryGetValue(name, out var r) ? r.BuildIndex : -1;

    public string? GetNameByBuildIndex(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _byIndex.Count ? _byIndex[buildIndex].Name : null;

    public Scene GetSceneAt(int index) => _loaded[index];

    /// <summary>
    /// Returns the first match in load order. A scene joins the list before its builder runs, so it
    /// can be found here while its own IsLoaded is still false.
    /// </summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var scene in _loaded)
        {
            if (scene.Name == name)
            {
                return scene;
            }
        }
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    public bool IsLoaded(int buildIndex)
    {
        foreach (var scene in _loaded)
        {
            // The sign check keeps -1 from matching scenes without a builder: IsLoaded(-1) is
            // false even while the untitled scene is loaded.
            if (buildIndex >= 0 && scene.BuildIndex == buildIndex)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Exposes the live list, not a copy, so loading or unloading while enumerating it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public bool SetActiveScene(Scene scene)
    {
        // IsLoaded turns true only after the build, so a builder cannot activate its own scene
        // from here; a SceneLoaded handler can.
        if (!scene.IsLoaded || scene.IsKeptScene || !_loaded.Contains(scene))
        {
            _runtime.Logger.Warning($"SetActiveScene: '{scene.Name}' is not loaded.");
            return false;
        }
        if (scene != ActiveScene)
        {
            var previous = ActiveScene;
            // Set before the event, so handlers that read ActiveScene already see the new scene.
            ActiveScene = scene;
            ActiveSceneChanged?.Invoke(previous, scene);
        }
        return true;
    }

    /// <summary>Loads at once, inside the call. Returns null (and logs) for a name with no builder.</summary>
    public Scene? LoadScene(string name, LoadMode mode = LoadMode.Single)
    {
        if (!_byName.TryGetValue(name, out var registration))
        {
            _runtime.Logger.Error($"Scene '{name}' cannot be loaded: no scene of that name is registered.");
            return null;
        }
        return LoadNow(registration, mode);
    }

    public Scene? LoadScene(int buildIndex, LoadMode mode = LoadMode.Single)
    {
        var name = GetNameByBuildIndex(buildIndex);
        if (name is null)
        {
            _runtime.Logger.Error($"Scene with build index {buildIndex} cannot be loaded: no such index.");
            return null;
        }
        return LoadScene(name, mode);
    }

    /// <summary>Queues a load that reports progress over several frames and builds its scene at the end.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new SceneOperation(SceneOperationKind.Load, name, mode, AsyncLoadFrames);
        if (!_byName.ContainsKey(name))
        {
            op.Error = $"Scene '{name}' cannot be loaded: no scene of that name is registered.";
            _runtime.Logger.Error(op.Error);
            // An unknown name never enters the queue. The operation is returned already done, and
            // a Completed handler added by the caller runs at once.
            op.Complete(_runtime);
            return op;
        }
        _operations.Enqueue(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        // Whether the scene is loaded is checked only when Step reaches the operation, so a load
        // queued earlier counts. The mode plays no part in an unload.
        var op = new SceneOperation(SceneOperationKind.Unload, name, LoadMode.Additive, 1);
        _operations.Enqueue(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(Scene scene) => UnloadSceneAsync(scene.Name);

    /// <summary>Runs the release hooks other layers registered (clip caches, textures) on the next frame.</summary>
    public SceneOperation ReleaseUnusedResources()
    {
        var op = new SceneOperation(SceneOperationKind.ReleaseResources, string.Empty, LoadMode.Additive, 1);
        _operations.Enqueue(op);
        return op;
    }

    public void AddReleaseHook(Action hook) => _releaseHooks.Add(hook);

    public void RemoveReleaseHook(Action hook) => _releaseHooks.Remove(hook);

    /// <summary>Moves a root object (or the root of the given object) into the kept scene.</summary>
    public void Keep(SceneObject obj)
    {
        // Only roots belong to a scene's root list, so keeping a child moves its whole hierarchy.
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene != KeptScene)
        {
            root.SetSceneForRoot(KeptScene);
        }
    }

    /// <summary>Advances queued operations; the first in the queue advances, the others wait their turn.</summary>
    internal void Step()
    {
        // Unloads and releases finish in one pass and let the loop go on, while a load ends the
        // step whether it finishes or not. With an unload queued before a load, one step completes
        // the unload and counts the load's first frame.
        while (_operations.Count > 0)
        {
            var op = _operations.Peek();
            switch (op.Kind)
            {
                case SceneOperationKind.Load:
                    op.FramesElapsed++;
                    if (op.FramesElapsed < op.FramesNeeded || !op.AllowActivation)
                    {
                        // With 3 frames needed, the first two steps report 0.3 and 0.6 and the
                        // third builds. If activation is held back, the Min caps progress at 0.9
                        // while frames keep counting, so the load finishes on the first step after
                        // it is allowed.
                        op.Progress = 0.9f * Math.Min(op.FramesElapsed, op.FramesNeeded) / op.FramesNeeded;
                        return;
                    }
                    // Removed before building, so a builder exception that is rethrown does not
                    // leave the operation to run again on the next step.
                    _operations.Dequeue();
                    op.Scene = LoadNow(_byName[op.SceneName], op.Mode);
                    op.Complete(_runtime);
                    return;
                case SceneOperationKind.Unload:
                    _operations.Dequeue();
                    var scene = GetSceneByName(op.SceneName);
                    if (scene is null)
                    {
                        op.Error = $"Scene '{op.SceneName}' is not loaded.";
                        _runtime.Logger.Warning($"UnloadSceneAsync: {op.Error}");
                    }
                    else if (_loaded.Count == 1)
                    {
                        // The last scene is kept so that ActiveScene still refers to a loaded one.
                        op.Error = $"Scene '{op.SceneName}' is the only loaded scene.";
                        _runtime.Logger.Warning($"UnloadSceneAsync: {op.Error}");
                    }
                    else
                    {
                        op.Scene = scene;
                        Unload(scene);
                    }
                    op.Complete(_runtime);
                    break;
                case SceneOperationKind.ReleaseResources:
                    _operations.Dequeue();
                    RunReleaseHooks();
                    op.Complete(_runtime);
                    break;
            }
        }
    }

    internal void RunReleaseHooks()
    {
        // Iterates over a copy so that a hook may add or remove hooks while it runs.
        foreach (var hook in _releaseHooks.ToArray())
        {
            try
            {
                hook();
            }
            catch (Exception ex) when (!_runtime.Options.RethrowCallbackErrors)
            {
                _runtime.Logger.Exception(ex, "a resource release hook");
            }
        }
    }

    /// <summary>Destroys every object of every scene, kept ones included; used when the runtime shuts down.</summary>
    internal void DestroyEverything()
    {
        foreach (var scene in _loaded.ToArray())
        {
            DestroyRoots(scene);
        }
        DestroyRoots(KeptScene);
    }

    /// <summary>
    /// Destroys the roots of the kept scene except those for which the predicate returns true; null
    /// spares none. Children are not tested separately.
    /// </summary>
    internal void DestroyKept(Func<SceneObject, bool>? spare)
    {
        foreach (var root in KeptScene.GetRootObjects())
        {
            if (spare is null || !spare(root))
            {
                _runtime.Lifecycle.DestroyImmediate(root);
            }
        }
    }

    private Scene LoadNow(Registration registration, LoadMode mode)
    {
        _runtime.CheckThread();
        if (mode == LoadMode.Single)
        {
            // Copied because Unload removes each scene from the list.
            foreach (var old in _loaded.ToArray())
            {
                // With replacing set, ActiveScene goes on naming the old scene until the new one
                // takes over, so listeners get one change from old to new rather than one for each
                // scene unloaded.
                Unload(old, replacing: true);
            }
        }
        var scene = new Scene(registration.Name, registration.BuildIndex, _nextHandle++);
        // An additive load also takes the active role when no other scene is loaded.
        if (mode == LoadMode.Single || _loaded.Count == 0)
        {
            var previous = ActiveScene;
            _loaded.Add(scene);
            ActiveScene = scene;
            if (previous != scene)
            {
                ActiveSceneChanged?.Invoke(previous, scene);
            }
        }
        else
        {
            _loaded.Add(scene);
        }
        // From here CreationTarget is this scene, so objects made by the builder land in it even
        // when an additive load leaves another scene active.
        _building.Push(scene);
        try
        {
            // When a builder's exception is logged rather than rethrown, the scene still counts as
            // loaded and keeps whatever was created before the failure.
            registration.Build(scene);
        }
        catch (Exception ex) when (!_runtime.Options.RethrowCallbackErrors)
        {
            _runtime.Logger.Exception(ex, $"building scene '{registration.Name}'");
        }
        finally
        {
            // Popped on failure too; otherwise later objects would go on landing in this scene.
            _building.Pop();
        }
        // Must precede the event, because SetActiveScene refuses a scene that is not marked
        // loaded.
        scene.IsLoaded = true;
        try
        {
            SceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception ex) when (!_runtime.Options.RethrowCallbackErrors)
        {
            _runtime.Logger.Exception(ex, $"a SceneLoaded handler for '{scene.Name}'");
        }
        return scene;
    }

    private void Unload(Scene scene, bool replacing = false)
    {
        DestroyRoots(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene && !replacing)
        {
            // The earliest loaded scene takes over: with A, B and C loaded and B active, unloading
            // B activates A. If none is left, ActiveScene stays unchanged.
            var next = _loaded.Count > 0 ? _loaded[0] : scene;
            if (next != scene)
            {
                ActiveScene = next;
                ActiveSceneChanged?.Invoke(scene, next);
            }
        }
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex) when (!_runtime.Options.RethrowCallbackErrors)
        {
            _runtime.Logger.Exception(ex, $"a SceneUnloaded handler for '{scene.Name}'");
        }
    }

    private void DestroyRoots(Scene scene)
    {
        // GetRootObjects returns a new array, so roots can leave the scene during the loop.
        foreach (var root in scene.GetRootObjects())
        {
            _runtime.Lifecycle.DestroyImmediate(root);
        }
    }

    private sealed class Registration(string name, int buildIndex, Action<Scene> build)
    {
        public string Name { get; } = name;

        public int BuildIndex { get; } = buildIndex;

        /// <summary>
        /// Settable so that registering the name again can replace the builder in both lookups at
        /// once.
        /// </summary>
        public Action<Scene> Build { get; set; } = build;
    }
}
