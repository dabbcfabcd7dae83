using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>The standings column's slide; the column stays where it is, so opening and closing do nothing.</summary>
public sealed class RankingPanelSlide : Component
{
    public RectTransform? m_topPanel;
    public RectTransform? m_viewPort;
    public RectTransform? m_content;
    public RectTransform? m_arrow;
    public float m_openTime = 0.25f;
    public float closedPosition;
    public bool isSliding;

    public void OpenPanel()
    {
    }

    public void ClosePanel()
    {
    }
}
