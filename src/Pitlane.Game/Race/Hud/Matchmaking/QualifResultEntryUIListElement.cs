/*
 * Copies one result entry into the row's labels, driver image and position background whenever
 * `UpdateElement` runs. Showing and hiding also switch the row's group alpha, on top of what the
 * base list element does.
 */
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Hud;

/// <summary>One row of the matchmaking overlay: place, driver face and short name, lap time and gap.</summary>
public sealed class QualifResultEntryUIListElement : BaseListElement<QualifResultEntry>
{
    private readonly TimerText m_text = new();

    public Label? m_driverPosition;
    public Label? m_driverShortName;
    public Label? m_lapTime;
    public Label? m_timeGap;
    public Image? m_driverImage;
    public Image? m_posBgImage;
    public CanvasGroup? m_group;
    public Color m_playerPosColor = Palette.Secondary;
    public Color m_opponentPosColor = Palette.Accent;
    public Color m_opponentPosColorDaily = Palette.PanelLight;

    /// <summary>Whether the race is a daily race, for the rival's colour.</summary>
    public Func<bool> IsDaily { get; set; } = () => false;

    public override void UpdateElement()
    {
        // With no entry bound, the row keeps whatever it displayed before.
        if (Data is not { } entry)
        {
            return;
        }

        // Positions are stored from zero, so the first finisher, 0, reads table entry 1. A place
        // outside the table gives a blank label instead of an index error.
        var place = entry.DriverPosition + 1;
        HudText.Write(m_driverPosition, place >= 0 && place < CommonString.stringsFrom0To99.Length ? CommonString.stringsFrom0To99[place] : "");
        HudText.Write(m_driverShortName, entry.DriverShortName);
        HudText.Write(m_lapTime, m_text.LapTime(entry.LapTime));
        HudText.Write(m_timeGap, m_text.Gap(entry.Gap));
        if (m_driverImage is not null)
        {
            m_driverImage.SpritePath = DriverFaces.PathOf(entry.DriverId);
        }

        if (m_posBgImage is not null)
        {
            // `IsDaily` matters only for opponents and is read at each update, so a change of mode
            // recolours the row only at its next `UpdateElement`.
            m_posBgImage.Color = !entry.IsOpponent ? m_playerPosColor : IsDaily() ? m_opponentPosColorDaily : m_opponentPosColor;
        }
    }

    public override void DisplayElement()
    {
        base.DisplayElement();
        if (m_group is not null)
        {
            // Undoes the zero alpha left by `HideElement`, without which a row shown again would
            // stay invisible.
            m_group.Alpha = 1f;
        }
    }

    public override void HideElement()
    {
        base.HideElement();
        if (m_group is not null)
        {
            m_group.Alpha = 0f;
        }
    }
}
