using Pitlane.Engine;
using Pitlane.Game.Clock;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Backend;

/// <summary>
/// Restarts the game from its first scene when the player comes back after 15 s or more in the
/// background, once the tutorial is done. Screens that send the player to a native dialog, an ad
/// or a web page switch the next check off beforehand.
/// </summary>
public sealed class IdleManager : Component
{
    public const double RestartAfterSeconds = 15.0;

    public List<SceneObject> ToDestroyOnReset = [];

    public DateTime? quitTime;

    private bool _resetDisabled;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<IdleManager> s_instance = new();


    public static IdleManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The wall clock the pause is measured on; tests step their own.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public void DisableNextReset() => _resetDisabled = true;

    public void CheckRestartApp()
    {
        if (UserService.Instance.GetUserTutorialState() < (int)TutorialState.DONE)
        {
            return;
        }

        if (SceneManager.GetActiveScene().Name == SceneNames.Boot)
        {
            return;
        }

        var loader = Objects.FindFirst<ChangeScene>();
        if (loader is { isLoading: true })
        {
            loader.RequestAbortLoad(RestartApp);
            return;
        }

        RestartApp();
    }

    public void RestartApp()
    {
        BootServices.CloseOpenPopup();
        UserService.Instance.ReloadUser = true;
        BootServices.Connection.Reset();
        foreach (var obj in ToDestroyOnReset.ToArray())
        {
            Objects.Destroy(obj);
        }

        ToDestroyOnReset.Clear();
        TimeService.Instance.RefreshNetTime();
        SceneManager.LoadScene(SceneNames.Boot, LoadMode.Single);
    }

    protected override void Awake()
    {
        if (Objects.IsAlive(Instance) && !ReferenceEquals(Instance, this))
        {
            Objects.DestroyImmediate(SceneObject);
            return;
        }

        Instance = this;
        Objects.KeepAcrossScenes(this);
        LoadingService.DisableNextIdleReset = () => Instance?.DisableNextReset();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        Log.Info("#DEBUG#: OnApplicationPause: " + paused);
        if (paused)
        {
            quitTime = UtcNow();
            return;
        }

        if (_resetDisabled)
        {
            _resetDisabled = false;
            return;
        }

        if (quitTime is { } left && (UtcNow() - left).TotalSeconds >= RestartAfterSeconds)
        {
            CheckRestartApp();
        }

        quitTime = null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F5))
        {
            CheckRestartApp();
        }
    }
}
