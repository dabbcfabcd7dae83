using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Hud.Messages;
using Pitlane.Game.Race.Hud.Options;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

public sealed partial class RacingUI
{
    public RaceMessagesController? m_raceMessages;
    public RaceOptionsMenu? m_optionsMenu;

    /// <summary>Hands the duel banner, the crew's message boxes and the options panel of the race canvas to the HUD.</summary>
    public void AttachCrew(RacingTopPanelController? topPanel, RaceMessagesController? messages, RaceOptionsMenu? options)
    {
        if (topPanel is not null)
        {
            topPanel.RaceModel = m_raceModel;
            topPanel.PlayerModel = m_playerModel;
            topPanel.FlowState = () => FlowState?.Invoke() ?? RacingState.NONE;
            topPanel.FallbackCircuit = () => Circuit;
            m_topController = topPanel;
        }

        Duel.TopPanel = topPanel;
        Duel.Messages = messages;
        m_raceMessages = messages;
        messages?.Listen(m_events, m_raceModel);
        m_optionsMenu = options;
        if (messages is not null && m_raceResultPanel is { } result)
        {
            result.m_additionalObjectsToDeactivate.AddRange(messages.BoxObjects());
        }
    }

    /// <summary>The pause menu's options button opens the options panel; wired again at each set-up.</summary>
    private void InitOptionsButton()
    {
        m_optionsButton?.OnClick.RemoveListener(OpenOptions);
        m_optionsButton?.OnClick.AddListener(OpenOptions);
    }

    public void OpenOptions() => m_optionsMenu?.Show();
}
