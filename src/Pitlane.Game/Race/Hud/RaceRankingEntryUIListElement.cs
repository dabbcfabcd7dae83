/*
 * Draws one standings record into a row's widgets. UpdateElement reads the record in Data, gets
 * the place text from PositionText, gives the row a plain look and then overrides it for human
 * drivers and for places inside a daily objective. DisplayElement and HideElement only flip two
 * flags, so a switch between compound and arrow becomes visible at the next UpdateElement.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>One row of the live standings: place, driver and either the compound or a human team's arrow.</summary>
public sealed class RaceRankingEntryUIListElement : BaseListElement<RaceRankingEntry>
{
    public const string PitText = "PIT";
    public const string NoPlaceText = "---";
    public const string OutOfRaceText = "X";
    public const string RetiredText = "R";

    /// <summary>The place a car is given when it is out of the race altogether.</summary>
    public const int OutOfRacePosition = 16;

    public Label? m_driverPosition;
    public Label? m_driverName;
    public Image? m_bgImage;

    /// <summary>A stripe in the car's team colour.</summary>
    public Image? m_teamStripe;
    public Image? m_shadow;
    public SceneObject? m_playerCarTire;
    public Label? m_playerCarTireType;
    public Image? m_playerCarTireDegradation;
    public SceneObject? m_extendedParent;
    public SceneObject? m_progBetter;
    public SceneObject? m_progWorse;
    public SceneObject? m_progParent;

    public Color m_baseBgColor = RaceHudBuilder.RowColor;
    public Color m_playerColor = Palette.Secondary;
    public Color m_opponentColor = Palette.Accent;
    public Color m_dailyObjectiveColor = Palette.PanelLight;
    public Color m_dailyReachedColor = Palette.Success;
    public Color m_baseColorText = Palette.Text;
    public Color m_dailyReachedColorText = Palette.TextDark;

    public bool isDaily;
    /// <summary>
    /// At -1 no place passes the objective test, because even a car without a place (-1) is not
    /// below it.
    /// </summary>
    public int dailyObj = -1;
    public bool isInitialized;

    public bool TyreDetail { get; set; }

    /// <summary>
    /// Kept opposite to TyreDetail, so the arrow and the compound take turns in the row.
    /// </summary>
    public bool ProgressDetail { get; set; } = true;

    /// <summary>Whether the race is a daily race and its objective; asked once, at the first drawing.</summary>
    public Func<(bool IsDaily, int Objective)> DailyObjective { get; set; } = () => (false, -1);

    /// <summary>The place text of a row: "PIT" in the pit lane, "---" without a place, "X" out of the race, else the place from "01".</summary>
    public static string PositionText(int driverPosition, float carGap, bool retired = false)
    {
        // Tested first, so retirement wins over any place or gap.
        if (retired)
        {
            return RetiredText;
        }

        if (driverPosition == -1)
        {
            return carGap == -1f ? PitText : NoPlaceText;
        }

        // Must come before the pit test and the number: a gap of -1 would otherwise give "PIT",
        // and place 16 would read as 17.
        if (driverPosition == OutOfRacePosition)
        {
            return OutOfRaceText;
        }

        if (carGap == -1f)
        {
            return PitText;
        }

        // Places are 0-based and the table starts at 00, so place 4 picks entry 5. A place beyond
        // the table falls back to dashes.
        var place = driverPosition + 1;
        return place >= 0 && place < CommonString.stringsFrom00To99.Length ? CommonString.stringsFrom00To99[place] : NoPlaceText;
    }

    public override void DisplayElement()
    {
        TyreDetail = true;
        ProgressDetail = false;
    }

    public override void HideElement()
    {
        TyreDetail = false;
        ProgressDetail = true;
    }

    public override void UpdateElement()
    {
        if (Data is not { } e)
        {
            return;
        }

        // The answer is kept, so replacing DailyObjective later has no effect while isInitialized
        // stays true.
        if (!isInitialized)
        {
            isInitialized = true;
            (isDaily, dailyObj) = DailyObjective();
        }

        HudText.Write(m_driverPosition, PositionText(e.DriverPosition, e.CarGap, e.Retired));
        if (e.DriverName is { } name)
        {
            HudText.Write(m_driverName, name);
        }

        SetColor(m_teamStripe, e.CarMainColor);
        // The plain look comes first because a row can receive another car's record when places
        // change; without it, the previous car's highlight would remain.
        SetShown(m_shadow?.SceneObject, false);
        SetColor(m_driverPosition, m_baseColorText);
        SetColor(m_bgImage, m_baseBgColor);
        SetShown(m_extendedParent, false);
        // With an objective of 3, places 0 to 2 (shown as 01 to 03) count and place 3 does not.
        var reached = isDaily && e.DriverPosition < dailyObj;
        if (e.PlayerType == PlayerType.Real)
        {
            // In a daily race other human drivers keep the plain look; only the player's own row
            // is extended.
            if (!isDaily || e.IsPlayerDriver)
            {
                SetShown(m_extendedParent, true);
                SetShown(m_progParent, ProgressDetail);
                SetColor(m_bgImage, e.IsPlayerDriver ? m_playerColor : m_opponentColor);
                SetShown(m_shadow?.SceneObject, true);
                // ShowProg gates both arrows and IsBetter picks one, so they are never shown
                // together.
                SetShown(m_progBetter, e.ShowProg && e.IsBetter);
                SetShown(m_progWorse, e.ShowProg && !e.IsBetter);
            }

            // Runs after the driver colours because it replaces them.
            if (reached)
            {
                SetColor(m_bgImage, e.IsPlayerDriver ? m_dailyReachedColor : m_dailyObjectiveColor);
                SetColor(m_driverPosition, e.IsPlayerDriver ? m_dailyReachedColorText : m_baseColorText);
            }
        }
        else if (reached)
        {
            SetColor(m_bgImage, m_dailyObjectiveColor);
        }

        if (e.TireType is { Length: > 0 } tire)
        {
            SetShown(m_playerCarTire, TyreDetail);
            // Text and colours are written even while the tyre is hidden, so they are current once
            // it appears.
            HudText.Write(m_playerCarTireType, tire);
            SetColor(m_playerCarTireType, e.TireColor);
            SetColor(m_playerCarTireDegradation, e.TireColor);
        }
    }


    private static void SetColor(Graphic? graphic, Color color)
    {
        if (graphic is not null && graphic.Color != color)
        {
            graphic.Color = color;
        }
    }

    private static void SetShown(SceneObject? obj, bool shown)
    {
        // Compares the object's own flag, so a call that changes nothing is skipped.
        if (obj is not null && obj.ActiveSelf != shown)
        {
            obj.SetActive(shown);
        }
    }
}
