using Pitlane.Engine;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Engine.Ui;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Cameras;

/// <summary>
/// After some seconds without input the idle camera takes over from the main one and flies its
/// camera paths in turn; any touch not begun on the interface gives the view back.
/// </summary>
public class IdleCameraPathing : Component
{
    public SceneObject? mainCamera;
    public SceneObject? idleCamera;
    public List<CameraPathPlayer> cameraPaths = [];
    public bool autoIdle;
    public bool playOnAwake;
    public float startIdlingTime = 5f;
    public float idleTimer;
    public bool loop = true;
    public int currentPath;
    public bool isPlaying;
    public bool clickedOnUi;

    /// <summary>Whether the customization screen is open (the idle camera then waits).</summary>
    public Func<bool> CustomizationOpen { get; set; } = static () => false;

    /// <summary>Whether the card view is shown (a touch on it keeps the idle camera going).</summary>
    public Func<bool> CardViewShown { get; set; } = static () => false;

    /// <summary>Whether the view this camera idles over is the one shown; elsewhere it gives the view back and waits.</summary>
    public Func<bool> OnItsPage { get; set; } = static () => true;

    /// <summary>Raised with true when the idle camera takes over, with false when it gives the view back.</summary>
    public event Action<bool>? IdleChanged;

    protected override void OnEnable()
    {
        idleCamera?.SetActive(false);
        mainCamera?.SetActive(true);
        if (autoIdle)
        {
            idleTimer = 0f;
        }
    }

    protected override void OnDisable()
    {
        if (mainCamera is not null && Objects.IsAlive(mainCamera))
        {
            mainCamera.SetActive(false);
            if (autoIdle)
            {
                StopIdle();
            }
        }
    }

    public virtual void StartIdle()
    {
        if (mainCamera is not null && idleCamera is not null)
        {
            idleCamera.SetActive(true);
            mainCamera.SetActive(false);
            IdleChanged?.Invoke(true);
        }

        StartNextPath();
    }

    public void StopIdle()
    {
        if (mainCamera is not null && idleCamera is not null)
        {
            var wasIdle = idleCamera.ActiveSelf;
            idleCamera.SetActive(false);
            mainCamera.SetActive(true);
            if (wasIdle)
            {
                IdleChanged?.Invoke(false);
            }
        }
    }

    public virtual void StartNextPath()
    {
        currentPath++;
        if (currentPath >= cameraPaths.Count)
        {
            if (!loop)
            {
                return;
            }

            currentPath = 0;
        }

        if (currentPath < cameraPaths.Count)
        {
            cameraPaths[currentPath].Play();
        }
    }

    protected override void Update()
    {
        var pressed = Input.TouchCount > 0 || Input.GetMouseButton(0);
        var idleShown = idleCamera?.ActiveSelf ?? false;
        var watch = true;
        if (!playOnAwake)
        {
            if (UserService.Instance.GetUserTutorialState() != (int)TutorialState.DONE)
            {
                autoIdle = false;
                watch = false;
            }
            else
            {
                autoIdle = true;
                playOnAwake = true;
            }
        }
        else if (!autoIdle)
        {
            watch = false;
        }

        if (watch && !OnItsPage())
        {
            if (idleShown)
            {
                Stop();
            }

            idleTimer = 0f;
            watch = false;
        }

        if (watch)
        {
            if (mainCamera is not null && idleCamera is not null && !CustomizationOpen())
            {
                if (!pressed)
                {
                    idleTimer += Time.DeltaTime;
                    if (!idleShown && idleTimer > startIdlingTime)
                    {
                        StartIdle();
                        isPlaying = true;
                    }
                }
                else if (!CardViewShown())
                {
                    Stop();
                }
            }

            var touch = Input.TouchCount > 0 ? Input.GetTouch(0) : default;
            if ((Input.TouchCount > 0 && touch.Phase == TouchPhase.Began) || Input.GetMouseButtonDown(0))
            {
                clickedOnUi = EventSystem.Current?.IsPointerOverUi() ?? false;
            }

            if ((idleCamera?.ActiveSelf ?? false) && pressed && !clickedOnUi && !CardViewShown())
            {
                Stop();
            }
        }

        if (idleCamera?.ActiveSelf ?? false)
        {
            if (currentPath < 0)
            {
                currentPath++;
            }

            if (currentPath >= 0 && currentPath < cameraPaths.Count && !cameraPaths[currentPath].IsPlaying)
            {
                StartNextPath();
            }
        }
    }

    /// <summary>Gives the view back to the main camera and starts the idle count again.</summary>
    public void Stop()
    {
        idleTimer = 0f;
        StopIdle();
        isPlaying = false;
        if (currentPath >= 0 && currentPath < cameraPaths.Count)
        {
            cameraPaths[currentPath].Stop();
        }
    }
}
