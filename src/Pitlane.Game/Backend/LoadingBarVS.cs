using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Backend;

/// <summary>The race loading screen's bar: it only fills in steps.</summary>
public sealed class LoadingBarVS : Component
{
    // One per running game: tests run several side by side in one process.
    private static readonly PerRuntime<LoadingBarVS> s_perRuntime = new();

    public static LoadingBarVS? Instance { get => s_perRuntime.Value; set => s_perRuntime.Value = value; }

    public Image? m_loadingProgress;

    public int m_loadingSteps = 7;

    private float m_fill;

    public float FillAmount => m_fill;

    public void Init() => SetFill(0f);

    public void IncrementLoadingProgress() => SetFill(MathF.Min(1f, m_fill + 1f / m_loadingSteps));

    public Image? GetLoadingBarImage() => m_loadingProgress;

    protected override void Awake() => Instance = this;

    private void SetFill(float fill)
    {
        m_fill = fill;
        if (m_loadingProgress is not null)
        {
            m_loadingProgress.FillAmount = fill;
        }
    }
}
