using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Race.Selection;

/// <summary>One line of the result screen.</summary>
public sealed class RaceResultRow : Component
{
    public Image? m_background;
    public Label? m_position;
    public Label? m_name;
    public Label? m_time;
    public Label? m_points;
    public Image[] m_tires = [];

    /// <summary>Shows a result as the <paramref name="rank"/>-th row (from 0), or hides the row without one.</summary>
    public void Show(RaceResultEntry? entry, int rank)
    {
        SceneObject.SetActive(entry is not null);
        if (entry is null)
        {
            return;
        }

        // Rows are numbered in finishing order: the places the race reports for cars it ended may
        // leave gaps or run past the grid.
        var place = rank + 1;
        HudText.Write(m_position, place >= 0 && place < CommonString.stringsFrom0To99.Length ? CommonString.stringsFrom0To99[place] : "-");
        HudText.Write(m_name, entry.DriverName);
        HudText.Write(m_time, RaceResultPanel.FormatTime(entry.TotalLapTime, isGap: rank > 0));
        HudText.Write(m_points, "+" + entry.Points.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (m_background is not null)
        {
            m_background.Color = entry.IsPlayerDriver ? Palette.Secondary : entry.IsOpponent ? Palette.AccentDark : Palette.PanelLight;
        }

        for (var i = 0; i < m_tires.Length; i++)
        {
            var used = i < entry.TiresUsed.Count;
            m_tires[i].SceneObject.SetActive(used);
            if (used)
            {
                m_tires[i].Sprite = SpriteRegistry.Current.Get(TireRows.tyreSprites[TireRows.Row(entry.TiresUsed[i].Type)]);
            }
        }
    }
}
