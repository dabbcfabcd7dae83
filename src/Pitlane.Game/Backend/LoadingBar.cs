using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Backend;

/// <summary>
/// The first scene's loading bar: it fills in fixed steps as the boot passes its milestones,
/// cycles through the localised loading texts with animated dots, shows a loading tip once the
/// introduction has been seen, and the player's backend id once it is known. The widgets are
/// optional, so the bar also runs (and is tested) without a screen.
/// </summary>
public sealed class LoadingBar : Component
{
    public const int LoadingTextCount = 10;
    public const float DotsInterval = 0.5f;

    // One per running game: tests run several side by side in one process.

    private static readonly PerRuntime<LoadingBar> s_perRuntime = new();


    public static LoadingBar? m_instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    public Label? m_tipsTitle;
    public Label? m_tipsText;
    public SceneObject? m_tipsPanel;
    public Image? m_loadingProgress;
    public Label? m_loadingText;
    public Label? m_backendID;

    public int m_loadingSteps = 6;
    public bool m_isLoading;
    public int m_currentLoadingTextIndex;
    public List<string> m_loadingTexts = [];
    public int m_currentWaitingTime;
    public List<string> m_waitingAddOnTexts = ["", ".", "..", "..."];

    private float m_fill;
    private float m_sinceDots;

    public static LoadingBar? Instance => m_instance is not null && Objects.IsAlive(m_instance) ? m_instance : null;

    /// <summary>A tip id for the tip panel: the loading service's next tip unless a test gives another.</summary>
    public static Func<string?>? TipId { get; set; } = () => LoadingService.Instance.GetNewTipID();

    public float FillAmount => m_fill;

    /// <summary>The loading text as shown, dots included.</summary>
    public string ShownText { get; private set; } = "";

    public string ShownId { get; private set; } = "";

    public void Init()
    {
        for (var i = 0; i < LoadingTextCount; i++)
        {
            m_loadingTexts.Add(BackendEnvironment.Localize("Loading.LoadingText" + i.ToString(CultureInfo.InvariantCulture)));
        }

        m_currentLoadingTextIndex = 0;
        m_currentWaitingTime = 0;
        Show(m_loadingTexts[0]);
        SetFill(0f);
        m_isLoading = true;
        m_sinceDots = 0f;

        if (Settings.HasKey("IntroShown") && m_tipsPanel is not null && TipId?.Invoke() is { } tip)
        {
            m_tipsPanel.SetActive(true);
            SetText(m_tipsTitle, BackendEnvironment.Localize("TipTitle." + tip));
            SetText(m_tipsText, BackendEnvironment.Localize("TipContent." + tip));
            m_tipsText?.Transform.Parent?.SceneObject.SetActive(true);
        }
    }

    public void IncrementLoadingProgress()
    {
        SetFill(MathF.Min(1f, m_fill + 1f / m_loadingSteps));
        if (m_loadingTexts.Count > 0)
        {
            m_currentWaitingTime = 0;
            m_currentLoadingTextIndex = (m_currentLoadingTextIndex + 1) % m_loadingTexts.Count;
            Show(m_loadingTexts[m_currentLoadingTextIndex]);
        }

        // Steps of 1/6 add up to a hair under 1 in single precision; the bar counts as full there.
        if (m_fill >= 1f - 1e-5f)
        {
            SetFill(1f);
            m_isLoading = false;
        }
    }

    /// <summary>The per-frame work: the dots every half second while loading, and the id line.</summary>
    public void Tick(float deltaTime)
    {
        ShowBackendId();
        if (!m_isLoading)
        {
            return;
        }

        m_sinceDots += deltaTime;
        while (m_sinceDots >= DotsInterval && m_isLoading)
        {
            m_sinceDots -= DotsInterval;
            m_currentWaitingTime = (m_currentWaitingTime + 1) % m_waitingAddOnTexts.Count;
            Show(m_loadingTexts.Count > 0 ? m_loadingTexts[m_currentLoadingTextIndex] : "");
        }
    }

    /// <summary>Builds the bar's widgets on a canvas of its own: the picture the boot scene shows.</summary>
    public static LoadingBar Build(string name = "Loading Bar")
    {
        var canvas = UiFactory.Canvas(name);
        var background = UiFactory.Image(canvas, "Background", Palette.Background);
        background.RectTransform.Stretch();
        background.RaycastTarget = false;

        var frame = UiFactory.Panel(canvas, "Bar Frame", Palette.PanelLight);
        frame.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(900f, 70f));
        var fill = UiFactory.Image(frame, "Bar Fill", Palette.Accent, type: ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RectTransform.Stretch(8f, 8f, 8f, 8f);

        var text = UiFactory.Label(canvas, "Loading Text", "", 40f, Palette.Text, TextAlignment.MiddleCenter);
        text.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(900f, 80f));
        var id = UiFactory.Label(canvas, "Backend Id", "", 28f, Palette.TextMuted, TextAlignment.MiddleCenter);
        id.RichText = false;
        id.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 50f));

        var bar = canvas.SceneObject.AddComponent<LoadingBar>();
        bar.m_loadingProgress = fill;
        bar.m_loadingText = text;
        bar.m_backendID = id;
        return bar;
    }

    protected override void Awake()
    {
        m_instance = this;
        ShowBackendId();
    }

    protected override void Update() => Tick(Time.UnscaledDeltaTime);

    private void ShowBackendId()
    {
        if (ShownId.Length > 0 || LoadingService.Instance.userInfo?.playerId is not { Length: > 0 } id)
        {
            return;
        }

        ShownId = "ID: " + id;
        SetText(m_backendID, ShownId);
        BackendEnvironment.Log.Warning("GSID : " + id);
    }

    private void Show(string text)
    {
        ShownText = text + m_waitingAddOnTexts[m_currentWaitingTime];
        SetText(m_loadingText, ShownText);
    }

    private void SetFill(float fill)
    {
        m_fill = fill;
        if (m_loadingProgress is not null)
        {
            m_loadingProgress.FillAmount = fill;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
