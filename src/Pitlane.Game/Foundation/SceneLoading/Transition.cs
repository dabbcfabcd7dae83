using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Foundation;

/// <summary>
/// The full-screen loading curtain: it fades in over the screen, shows a loading tip (or the
/// first-launch picture), fills its bar from the scene loader's numbers, and fades out once the
/// last scene of its list is reported loaded.
/// </summary>
public sealed class Transition : Component
{
    public const string TemplatePath = "Transition/Transition";

    /// <summary>Seconds of a fade either way.</summary>
    public const float FadeDuration = 1f;

    /// <summary>Seconds after an opening begins at which the canvas is enabled again.</summary>
    public const float RestoreDelay = 10f;

    /// <summary>Seconds the first-launch bar takes to fill.</summary>
    public const float InitialLoadingSeconds = 10f;

    public List<string>? sceneName;

    public int sceneCount;

    public readonly LensManager<CloseCurtainLens> CloseLensManager = new();

    public Image? loadingProgress;

    public CanvasGroup? canvasGroup;

    public SceneObject? m_tipsPanel;

    public Label? m_tipsTitle;

    public Label? m_tipsText;

    public Label? m_backendID;

    public bool initialLoading;

    public float timeDisplayed;

    public Image? background;

    public Engine.Rendering.Color initialLoadingBackground = Engine.Rendering.Color.FromBytes(12, 18, 34);

    public Engine.Rendering.Color standardBackground = Engine.Rendering.Color.FromBytes(16, 21, 31);

    public SceneObject? initialLoadingText;

    public RectTransform? Curtain;

    public RectTransform? ThisRect;

    public System.Numerics.Vector3[] CornersCache = new System.Numerics.Vector3[4];

    private float m_targetAlpha;

    /// <summary>Chooses the tip shown on each closing; the loading service installs its own.</summary>
    public static Func<string?> TipSource { get; set; } = DefaultTip;

    private static TipsDatabase? s_tips;

    /// <summary>Opacity exactly 1.0: the 1 s fade has run to its end.</summary>
    public bool CurtainIsClosed => Group.Alpha == 1f;

    /// <summary>The curtain of the loaded scenes, else a new one from its template.</summary>
    public static Transition GetOrCreateInstance()
    {
        var found = Objects.FindFirst<Transition>(includeInactive: true);
        if (found is not null)
        {
            return found;
        }

        var made = Objects.Instantiate(TemplatePath)?.GetComponent<Transition>();
        if (made is not null)
        {
            return made;
        }

        var holder = new SceneObject("Transition");
        CurtainBuilder.Build(holder);
        return holder.GetComponent<Transition>()!;
    }

    /// <summary>Closes the curtain for a list of scenes and opens it after the last one is loaded.</summary>
    public void Fade(IReadOnlyList<string> sceneNames)
    {
        Close([.. sceneNames]);
    }

    /// <summary>Closes the curtain without a list: it stays closed until <see cref="FadeOut()"/>.</summary>
    public void Fade() => Close(null);

    public void FadeIn()
    {
        Group.BlocksRaycasts = true;
        m_targetAlpha = 1f;
    }

    public void FadeOut()
    {
        Group.BlocksRaycasts = false;
        m_targetAlpha = 0f;
        CancelInvoke(nameof(RestoreImage));
        Invoke(nameof(RestoreImage), RestoreDelay);
        initialLoading = false;
    }

    public void RestoreImage() => SetCanvasEnabled(true);

    public CloseCurtainLens RequestCloseCurtainLens() => CloseLensManager.CreateLens();

    public void SetCanvasEnabled(bool enabled)
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.Enabled = enabled;
        }
    }

    public bool CanvasEnabled => GetComponent<Canvas>() is not { } canvas || canvas.Enabled;

    /// <summary>Stops waiting for the listed scenes and opens: a load that failed or was stopped never reports them all.</summary>
    public void StopWaiting()
    {
        sceneName = null;
        sceneCount = 0;
        if (m_targetAlpha > 0f || Group.Alpha > 0f)
        {
            FadeOut();
        }
    }

    protected override void Awake()
    {
        ThisRect = GetComponent<RectTransform>();
        canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        m_targetAlpha = canvasGroup.Alpha;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        Objects.KeepAcrossScenes(this);
        if (ThisRect is not null)
        {
            var corners = ThisRect.GetWorldCorners();
            for (var i = 0; i < 4 && i < corners.Length; i++)
            {
                CornersCache[i] = new System.Numerics.Vector3(corners[i], 0f);
            }
        }
    }

    protected override void OnDestroy() => SceneManager.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
        var group = Group;
        if (group.Alpha != m_targetAlpha)
        {
            var step = Time.UnscaledDeltaTime / FadeDuration;
            group.Alpha = m_targetAlpha > group.Alpha ? MathF.Min(m_targetAlpha, group.Alpha + step) : MathF.Max(m_targetAlpha, group.Alpha - step);
        }

        if (initialLoading)
        {
            timeDisplayed += Time.DeltaTime;
            SetProgress(timeDisplayed / InitialLoadingSeconds);
        }

        var loader = Objects.FindFirst<ChangeScene>();
        if (loader?.currentOp is not { } op || sceneName is not { Count: > 0 } list)
        {
            return;
        }

        if (!initialLoading)
        {
            SetProgress((op.Progress + loader.loadedScenes) / list.Count);
        }

        if (m_backendID is not null && string.IsNullOrEmpty(m_backendID.Text)
            && LoadingService.Instance.userInfo?.playerId is { Length: > 0 } playerId)
        {
            m_backendID.Text = "ID: " + playerId;
        }
    }

    private CanvasGroup Group => canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    private void Close(List<string>? sceneNames)
    {
        SetCanvasEnabled(true);
        sceneName = sceneNames;
        sceneCount = 0;
        m_targetAlpha = 1f;
        var introShown = LocalSettingsKeys.IntroShown.Exists;
        m_tipsPanel?.SetActive(introShown);
        if (background is not null)
        {
            background.Color = introShown ? standardBackground : initialLoadingBackground;
        }

        initialLoadingText?.SetActive(!introShown);
        var tip = TipSource();
        if (m_tipsTitle is not null)
        {
            m_tipsTitle.Text = tip is null ? string.Empty : BackendEnvironment.Localize("TipTitle." + tip);
        }

        if (m_tipsText is not null)
        {
            m_tipsText.Text = tip is null ? string.Empty : BackendEnvironment.Localize("TipContent." + tip);
        }

        initialLoading = SceneManager.IsLoaded(SceneNames.WelcomeView);
        timeDisplayed = 0f;
        SetProgress(0f);
    }

    private void SetProgress(float fraction)
    {
        if (loadingProgress is not null)
        {
            loadingProgress.FillAmount = Math.Clamp(fraction, 0f, 1f);
        }
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (sceneName is not { } list)
        {
            return;
        }

        sceneCount++;
        if (sceneCount == list.Count)
        {
            sceneName = null;
            sceneCount = 0;
            Arrive(list);
        }
    }

    private void Arrive(List<string> list)
    {
        SetProgress(1f);
        if (list.Count > 0 && list[0] == SceneNames.HQ)
        {
            ChangeScene.AnnounceHeadquarters();
        }

        if (UserService.Instance.GetUserTutorialState() >= ChangeScene.FirstRaceEnd)
        {
            FadeOut();
        }
    }

    private static string? DefaultTip()
    {
        s_tips ??= TipsDatabase.Load();
        var users = UserService.Instance;
        var loading = LoadingService.Instance;
        var user = users.user ?? loading.userInfo;
        return s_tips.GetNewTipID(user?.tutoState, user?.level ?? 1, ref loading.tipIndex, Random.Shared);
    }
}
