/*
 * Shows the world map's circuits as a scrolling column of rows and keeps each row's text and
 * button in step with the week's schedule. AddRace builds a row, points it back at its list and
 * hands it the circuit; the row then reads the schedule through that list. ShowPanel switches
 * between list and map and redraws the rows. Describe decides a row's status, button text and
 * whether it is open, and UpdateDisplay copies that result onto the widgets.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The world map's races as a list: each race with its flag, name and state, open today or the day
/// it opens. While it is shown the globe stands still, hides its pin labels and dims.
/// </summary>
public sealed class RaceList : Component
{
    /// <summary>The second line of a race the player has not run: words, where a run race shows its best place and time.</summary>
    public static string NotRun => GameTexts.Get(NotRunKey, "Not raced yet");

    private const string NotRunKey = "RaceStart.NotRacedYet";
    public const float RowHeight = 108f;

    public SceneObject? raceListPanel;
    public Button? openButton;
    public Button? exitButton;
    public RectTransform? content;
    public RaceStartMenu? raceStartPanel;
    /// <summary>
    /// Rows read this through their list at each redraw; while it is null they show only flag and
    /// name.
    /// </summary>
    public ChallengesManager? schedule;
    public readonly List<RaceInformation> entries = [];

    /// <summary>
    /// Without a map instance only the panels and the open button change. Rows are redrawn on
    /// hiding as well as on showing.
    /// </summary>
    public void ShowPanel(bool show)
    {
        if (show)
        {
            raceStartPanel?.SceneObject.SetActive(false);
        }

        raceListPanel?.SetActive(show);
        openButton?.SceneObject.SetActive(!show);
        if (MapManipulator.Instance is { } map)
        {
            map.IsInteractive = !show;
            map.HidePinInfo = show;
            map.ToggleBlur(show);
        }

        foreach (var entry in entries)
        {
            entry.UpdateDisplay();
        }
    }

    /// <summary>
    /// Does nothing when content is unset. Circuits are not checked for duplicates, so adding one
    /// twice gives two rows.
    /// </summary>
    public void AddRace(CircuitVO circuit)
    {
        if (content is null)
        {
            return;
        }

        var row = UiFactory.Panel(content, circuit.Name ?? "Race", Palette.Panel);
        row.RectTransform.SizeDelta = new Vector2(0f, RowHeight);
        var size = row.SceneObject.AddComponent<LayoutElement>();
        size.MinHeight = RowHeight;
        size.PreferredHeight = RowHeight;
        var entry = row.SceneObject.AddComponent<RaceInformation>();
        // Must be set before UpdateData below, whose redraw reaches the schedule through it;
        // otherwise status and button would stay unfilled until a later redraw.
        entry.list = this;
        entry.flag = UiFactory.Image(row, "Flag", Color.White, "Map/Flags/GB_flag");
        entry.flag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(72f, 48f), new Vector2(0f, 0.5f));
        entry.raceName = UiFactory.Label(row, "Name", string.Empty, 36f, Palette.Text, TextAlignment.MiddleLeft);
        entry.raceName.Bold = true;
        entry.raceName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(120f, -8f), new Vector2(560f, 50f), new Vector2(0f, 1f));
        entry.raceStatus = UiFactory.Label(row, "Status", string.Empty, 28f, Palette.TextMuted, TextAlignment.MiddleLeft);
        entry.raceStatus.RectTransform.Place(new Vector2(0f, 0f), new Vector2(120f, 8f), new Vector2(560f, 44f), new Vector2(0f, 0f));
        entry.button = UiFactory.Button(row, "Button", string.Empty, Palette.Secondary, Palette.TextDark, 30f);
        entry.button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(220f, 84f), new Vector2(1f, 0.5f));
        entry.buttonText = entry.button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        entry.UpdateData(circuit);
        entries.Add(entry);
    }
}

/// <summary>One race of the race list.</summary>
public sealed class RaceInformation : Component
{
    public RaceList? list;
    public Image? flag;
    public Label? raceName;
    public Label? raceStatus;
    public Label? buttonText;
    public Button? button;
    public CircuitVO raceData;

    public void UpdateData(CircuitVO circuit)
    {
        raceData = circuit;
        UpdateDisplay();
    }

    /// <summary>The entry's status and button for a race: above the player's level, open today (played or not) or the day it opens.</summary>
    public static (string Status, bool Open, string Button) Describe(CircuitVO circuit, ChallengesManager schedule, int? lockedAt = null)
    {
        ArgumentNullException.ThrowIfNull(schedule);
        // The level lock is tested first, so it wins even on a day when the schedule has the race
        // open.
        if (lockedAt is { } level)
        {
            return (RaceList.NotRun, false, Localiser.Current.Get("WorldMap.Level", level));
        }

        if (schedule.RaceAvailable(circuit.Id))
        {
            // A played race with neither rank nor time stored reads "-P/-P - --m--s".
            var status = schedule.RacePlayed(circuit.Id) ? (circuit.BestRank ?? "-P/-P") + " - " + (circuit.TotalRaceTime ?? "--m--s") : RaceList.NotRun;
            return (status, true, Upper(GameTexts.Get("WorldMap.Details", "Details")));
        }

        // Days count from zero and are shown from one: 2 gives "Day 3" in upper case, while a
        // negative day gives "-".
        var day = schedule.GetRaceUnlockDay(circuit.Id);
        return (RaceList.NotRun, false, day < 0 ? "-" : Upper(GameTexts.Format("Generic.Day", "Day {0}", day + 1)));
    }

    /// <summary>The circuit's name as the player's language writes it ("LAGUNA SECA", not its key "LAGUNASECA").</summary>
    public static string CircuitName(CircuitVO circuit) => Upper(GameTexts.CircuitName(circuit));

    /// <summary>
    /// Casing follows the player's language, since some letters differ: Turkish "i" becomes "İ".
    /// </summary>
    private static string Upper(string text) => text.ToUpper(Localiser.Current.Culture);

    public void UpdateDisplay()
    {
        if (flag is not null)
        {
            // A Location of "GB" gives "Map/Flags/GB_flag".
            flag.SpritePath = "Map/Flags/" + raceData.Location + "_flag";
        }

        if (raceName is not null)
        {
            raceName.Text = CircuitName(raceData);
        }

        // Flag and name are already set by now; status and button keep their earlier values when
        // there is no schedule.
        if (list?.schedule is not { } schedule)
        {
            return;
        }

        // The level lock is worked out afresh here, so a change in it appears at the next redraw.
        var (status, open, text) = Describe(raceData, schedule, CircuitUnlock.LockedAt(raceData));
        if (raceStatus is not null)
        {
            raceStatus.Text = status;
        }

        if (button is not null)
        {
            // The colour change after this needs the button's target graphic to be an Image, as
            // the cast throws on another type.
            button.Interactable = open;
            ((Image)button.TargetGraphic!).Color = open ? Palette.Secondary : Palette.Background;
        }

        if (buttonText is not null)
        {
            buttonText.Text = text;
            buttonText.Color = open ? Palette.TextDark : Palette.Text;
        }
    }
}
