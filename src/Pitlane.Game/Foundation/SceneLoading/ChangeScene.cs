using System.Collections;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The one way the game changes scenes: one scene at once, a race scene with a load bar, or a
/// list of scenes one after another (the headquarters), optionally behind the loading curtain.
/// One load runs at a time; a request made meanwhile is dropped. A load that fails stops there,
/// says so, and leaves the player in a scene that works, with the curtain open.
/// </summary>
public sealed class ChangeScene : Singleton<ChangeScene>
{
    public const int FirstRaceEnd = (int)TutorialState.FIRSTRACE_END;

    public Transition? Stage;

    public bool isLoading;

    public bool abortLoad;

    public Action? abortedLoadCallback;

    public SceneOperation? currentOp;

    public int loadedScenes;

    public DateTime startLoadTime;

    /// <summary>
    /// The headquarters button of the bottom bar, run on arriving in the headquarters at the end of
    /// the first tutorial race; the shell installs its own. Without a shell it announces the arrival.
    /// </summary>
    public static Action HqButtonAction { get; set; } = RaiseHqScenesLoaded;

    /// <summary>Raised with the scene name and the reason when a load could not be done.</summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>The reason the last load failed, or null after a load that worked.</summary>
    public string? LastError { get; private set; }

    /// <summary>Loads one scene at once (the first tutorial race); ignored while a load runs.</summary>
    public void NextScene(string sceneName)
    {
        if (isLoading)
        {
            return;
        }

        LoadNow(sceneName);
        startLoadTime = BackendEnvironment.Clock.GetTime();
    }

    /// <summary>Loads a race scene in place of every loaded scene, filling <paramref name="loadBar"/> with the progress.</summary>
    public void NextScene(string sceneName, Image? loadBar)
    {
        if (isLoading)
        {
            return;
        }

        loadedScenes = 0;
        StartRoutine(RaceLoad(sceneName, loadBar));
        startLoadTime = BackendEnvironment.Clock.GetTime();
    }

    /// <summary>Loads the scenes in order, the first one in place of the loaded scenes unless the first scene is still up.</summary>
    public void NextScene(IReadOnlyList<string> sceneNames, bool showTransition)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        if (isLoading)
        {
            return;
        }

        if (SceneManager.IsLoaded(1) && Stage is not null && Objects.IsAlive(Stage))
        {
            Stage.SetCanvasEnabled(false);
        }

        loadedScenes = 0;
        StartRoutine(ListLoad([.. sceneNames], showTransition));
        if (abortLoad && !isLoading)
        {
            HonourAbort();
        }
    }

    /// <summary>The immediate load, even while a timed load runs (the developer scene list).</summary>
    public void ForceLoad(string sceneName) => LoadNow(sceneName);

    /// <summary>Stops the running load after the scene being loaded, then runs <paramref name="callback"/> once.</summary>
    public void RequestAbortLoad(Action? callback)
    {
        abortLoad = true;
        abortedLoadCallback = callback;
    }

    protected override void Awake()
    {
        Objects.KeepAcrossScenes(this);
        Stage = Transition.GetOrCreateInstance();
        if (!SceneManager.IsLoaded(SceneNames.WelcomeView))
        {
            Stage.SetCanvasEnabled(false);
        }
    }

    private void LoadNow(string sceneName)
    {
        loadedScenes = 0;
        UnloadClipCaches();
        var mode = UserService.Instance.GetUserTutorialState() <= FirstRaceEnd ? LoadMode.Additive : LoadMode.Single;
        var scene = SceneManager.LoadScene(sceneName, mode);
        if (scene is null)
        {
            Fail(sceneName, $"Scene '{sceneName}' could not be loaded.");
            return;
        }

        LastError = null;
        SceneManager.SetActiveScene(scene);
        SceneManager.ReleaseUnusedResources();
    }

    private IEnumerator RaceLoad(string sceneName, Image? loadBar)
    {
        isLoading = true;
        UnloadClipCaches();
        var op = SceneManager.LoadSceneAsync(sceneName, LoadMode.Single);
        currentOp = op;
        while (op.Progress < 1f)
        {
            if (loadBar is not null)
            {
                loadBar.FillAmount = op.Progress;
            }

            yield return null;
        }

        isLoading = false;
        if (op.Error is { } error)
        {
            Fail(sceneName, error);
        }
        else
        {
            LastError = null;
            var seconds = (BackendEnvironment.Clock.GetTime() - startLoadTime).TotalSeconds;
            BackendEnvironment.Analytics.SendEvent("race_loading_screen", [new("loading_time", seconds)]);
            SceneManager.ReleaseUnusedResources();
        }

        HonourAbort();
    }

    private IEnumerator ListLoad(List<string> sceneNames, bool showTransition)
    {
        isLoading = true;
        if (showTransition)
        {
            Stage = Transition.GetOrCreateInstance();
            Stage.Fade(sceneNames);
            while (!Stage.CurtainIsClosed)
            {
                yield return null;
            }
        }

        UnloadClipCaches();
        if (sceneNames.Count == 0)
        {
            isLoading = false;
            yield break;
        }

        var keepsFirstScene = SceneManager.IsLoaded(SceneNames.Boot) || SceneManager.IsLoaded(SceneNames.WelcomeView);

        // Loaded beside a first scene that is still up, the list would leave the scenes it replaces
        // (the first race, loaded over the first scene) running under it; they go with the first scene.
        var replaced = keepsFirstScene
            ? Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name)
                .Where(n => n != SceneNames.Boot && n != SceneNames.WelcomeView && !sceneNames.Contains(n)).ToList()
            : [];
        string? failure = null;
        var op = SceneManager.LoadSceneAsync(sceneNames[0], keepsFirstScene ? LoadMode.Additive : LoadMode.Single);
        currentOp = op;
        yield return op;
        if (op.Error is not null)
        {
            failure = op.Error;
        }
        else
        {
            Log.Info("Loaded " + sceneNames[0]);
            loadedScenes++;
            while (loadedScenes < sceneNames.Count && !abortLoad)
            {
                op = SceneManager.LoadSceneAsync(sceneNames[loadedScenes], LoadMode.Additive);
                currentOp = op;
                yield return op;
                if (op.Error is not null)
                {
                    failure = op.Error;
                    break;
                }

                Log.Info("Loaded " + sceneNames[loadedScenes]);
                loadedScenes++;
            }
        }

        // The first scene goes only once something else is loaded to stand in its place.
        if (loadedScenes > 0)
        {
            UnloadIfLoaded(SceneNames.Boot);
            UnloadIfLoaded(SceneNames.WelcomeView);
            replaced.ForEach(UnloadIfLoaded);
        }

        SceneManager.ReleaseUnusedResources();
        if (failure is not null)
        {
            Fail(sceneNames[loadedScenes], failure);
        }
        else if (abortLoad && loadedScenes < sceneNames.Count)
        {
            // The curtain counts the listed scenes to know when to open; an abort stops short of it.
            OpenCurtain();
        }
        else
        {
            LastError = null;
            if (!showTransition && sceneNames[0] == SceneNames.HQ)
            {
                AnnounceHeadquarters();
            }
        }

        HonourAbort();
        isLoading = false;
    }

    /// <summary>The arrival in the headquarters: the end of the first tutorial race moves the tutorial on.</summary>
    internal static void AnnounceHeadquarters()
    {
        // The player service restores the cards on this arrival; the bar shows the headquarters tab.
        EventService.Instance?.TriggerEvent(new OnSceneLoadedEvent());
        var users = UserService.Instance;
        if (users.GetUserTutorialState() == FirstRaceEnd)
        {
            HqButtonAction();
            users.Advance(FirstRaceEnd);
        }
        else
        {
            RaiseHqScenesLoaded();
        }
    }

    private static void RaiseHqScenesLoaded() => EventService.Instance?.TriggerEvent(new OnHQScenesLoaded());

    private static void UnloadIfLoaded(string sceneName)
    {
        if (SceneManager.IsLoaded(sceneName))
        {
            SceneManager.UnloadSceneAsync(sceneName);
        }
    }

    private static void UnloadClipCaches()
    {
        SoundManager.Instance.UnloadSoundbank();
        MusicManager.Instance.UnloadSoundbank();
    }

    private void Fail(string sceneName, string reason)
    {
        LastError = reason;
        Log.Error($"Loading the scene '{sceneName}' failed: {reason}");
        OpenCurtain();
        LoadFailed?.Invoke(sceneName, reason);
    }

    private void OpenCurtain()
    {
        if (Stage is not null && Objects.IsAlive(Stage))
        {
            Stage.StopWaiting();
        }
    }

    private void HonourAbort()
    {
        if (!abortLoad)
        {
            return;
        }

        abortLoad = false;
        var callback = abortedLoadCallback;
        abortedLoadCallback = null;
        callback?.Invoke();
    }
}
