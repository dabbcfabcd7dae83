using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Duel;

/// <summary>A team's block in the duel: its colour says whose it is; its details part shows or hides on a tap.</summary>
public sealed class DuelRankingElement : Component
{
    public bool IsHuman;
    public bool IsPlayer;
    public Image? m_rankBackgound;
    public SceneObject? m_detailsParent;
    public Image? m_playerImage;
    public Label? m_carRanksText;
    public Color m_defaultColor = Palette.PanelLight;
    public Color m_playerColor = Palette.Secondary;
    public Color m_opponentColor = Palette.Accent;

    public void ShowDetails(bool shouldShow) => m_detailsParent?.SetActive(shouldShow);

    /// <summary>The block's colour for its team: the player's, the human rival's, or any other team's.</summary>
    public Color TeamColor => IsPlayer ? m_playerColor : IsHuman ? m_opponentColor : m_defaultColor;

    protected override void Start()
    {
        if (m_rankBackgound is not null)
        {
            m_rankBackgound.Color = TeamColor;
        }
    }
}
