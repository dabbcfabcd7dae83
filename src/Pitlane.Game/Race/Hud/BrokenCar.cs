using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>Dims the broken-car panel each time it shows.</summary>
public sealed class BrokenCar : Component
{
    public CanvasGroup? m_cg;

    protected override void OnEnable()
    {
        m_cg ??= GetComponent<CanvasGroup>();
        if (m_cg is not null)
        {
            m_cg.Alpha = 0.5f;
        }
    }
}
