using Pitlane.Engine;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Shows the HUD's top, bottom and standings bands while the race is being watched (practice,
/// qualifying, countdown, race) and hides them otherwise; the garage step leaves them as they were.
/// </summary>
public sealed class BordersController : Component
{
    public SceneObject? topPanel;
    public SceneObject? botPanel;
    public SceneObject? rankPanel;

    private RacingState m_currentState = RacingState.NONE;

    /// <summary>The race flow's step; without it the bands stay as they are.</summary>
    public Func<RacingState>? FlowState { get; set; }

    public SceneObject? TopPanel => topPanel;

    public SceneObject? BotPanel => botPanel;

    public SceneObject? RankPanel => rankPanel;

    public RacingState CurrentState => m_currentState;

    public void OpenPanels() => Show(true);

    public void ClosePanels() => Show(false);

    protected override void Update()
    {
        if (FlowState is null)
        {
            return;
        }

        var state = FlowState();
        if (state == m_currentState || state == RacingState.GARAGE)
        {
            return;
        }

        m_currentState = state;
        if (state is RacingState.FREEPRACTICE or RacingState.QUALIFICATION or RacingState.COUNTDOWN or RacingState.RACE)
        {
            OpenPanels();
        }
        else
        {
            ClosePanels();
        }
    }

    private void Show(bool shown)
    {
        topPanel?.SetActive(shown);
        botPanel?.SetActive(shown);
        rankPanel?.SetActive(shown);
    }
}
