/*
 * Builds the widget tree of the nearby screen in code and wires it to the two components that hold
 * its state. Build makes the hidden root, puts NearbyMatchMaking on it and nests the race choice
 * made by BuildRaceSelect inside. A fixed pool of row buttons is created once for each list;
 * PendingMatchesChanged and EntriesChanged then refill the rows from the components' current
 * lists. Taps go the other way, through the delegate each entry carries, so the components need no
 * knowledge of the rows.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Race.RealTime;

/// <summary>
/// The nearby screen in the headquarters' race selection: the matchmaking toggle, the pending
/// matches of the other players (name, country, skill difference; tap one to race it) and the
/// race choice of a pairing (the circuits, the host's pick, GO for the host, LEAVE).
/// </summary>
public static class NearbyScreenBuilder
{
    /// <summary>
    /// Size of the row pool, and so the most matches shown at once: ShowPending fills the first six
    /// and a seventh gets no row.
    /// </summary>
    public const int PendingRows = 6;
    /// <summary>
    /// Size of the circuit row pool. Entries is sorted by laps, fewest first, so if there were more
    /// than nine circuits the ones with the most laps would get no row.
    /// </summary>
    public const int CircuitRows = 9;

    /// <param name="closed">what the close button goes back to once the screen is hidden (the race choice it was opened from)</param>
    public static NearbyMatchMaking Build(RectTransform parent, RaceStartMenu startMenu, Action? closed = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var back = UiFactory.Image(parent, "NearbyScreen", Palette.Background);
        back.RectTransform.Stretch();
        // The root starts hidden and nothing in this method shows it again. The label lookup for
        // the close button below therefore includes inactive objects.
        back.SceneObject.SetActive(false);
        Text(back, "Title", "NearbyMatchmaking.Title", 64f, new Vector2(0f, -40f), new Vector2(900f, 90f), TextAlignment.MiddleCenter, bold: true);
        var close = Button(back, "Close", "Generic.Close", Palette.PanelLight, Palette.Text, 32f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-24f, -36f), new Vector2(170f, 90f), new Vector2(1f, 1f));
        // Written as the race choice's own close button, which stands in the same corner.
        var closeText = close.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<LocalisedText>();
        closeText.UpperCase = true;
        closeText.Key = "Generic.Close";

        var toggle = UiFactory.Toggle(back, "Matchmaking Toggle", GameTexts.Get("NearbyMatchmaking.Toggle", "Look for players nearby"), false);
        toggle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 80f), new Vector2(0.5f, 1f));

        var nearby = back.SceneObject.AddComponent<NearbyMatchMaking>();
        nearby.toggleMatchmaking = toggle;
        // The order matters: the toggle goes off while the screen is still up, then the screen
        // hides, and closed runs last, so whatever it brings back finds this screen already gone.
        // A toggle that is already off is left alone.
        close.OnClick.AddListener(() =>
        {
            if (toggle.IsOn)
            {
                toggle.IsOn = false;
            }

            back.SceneObject.SetActive(false);
            closed?.Invoke();
        });

        Text(back, "Pending Title", "NearbyMatchmaking.Pending", 38f, new Vector2(0f, -290f), new Vector2(1000f, 60f), TextAlignment.MiddleLeft, bold: true);
        var empty = Text(back, "Nobody Yet", "NearbyMatchmaking.NoneYet", 32f, new Vector2(0f, -380f), new Vector2(1000f, 120f), TextAlignment.MiddleCenter);
        empty.Color = Palette.TextMuted;
        // While the team looks and nobody waits yet, a turning ring under the line says it is still looking.
        Selection.Spinner.Build(empty, new Vector2(0.5f, 0f), new Vector2(0f, -56f), 96f);
        var rows = new List<(Button Button, Label Name, Label Country, Label Skill)>();
        for (var i = 0; i < PendingRows; i++)
        {
            // The first row starts at the same height as the "nobody yet" line. They can share the
            // place because that line is shown only when the list is empty, which is when
            // ShowPending hides the rows.
            rows.Add(PendingRow(back, i, -380f));
        }

        nearby.PendingMatchesChanged += () =>
        {
            // An empty list alone is not enough: with matchmaking off the line stays hidden, since
            // nobody is being looked for. The spinner is built under this label and goes with it.
            empty.SceneObject.SetActive(nearby.pendingMatches.Count == 0 && nearby.tryMatchmaking);
            ShowPending(rows, nearby.pendingMatches);
        };

        // The two components end up holding each other: the race choice gets nearby inside
        // BuildRaceSelect, and nearby gets the race choice here.
        nearby.raceSelectMenu = BuildRaceSelect(back, nearby, startMenu);
        return nearby;
    }

    /// <summary>A skill difference with its sign: "+20", "-15", "0".</summary>
    public static string SignedDifference(string difference) =>
        long.TryParse(difference, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value > 0 ? "+" + difference : difference;

    /// <summary>One row per pending match (name, country, skill difference; a tap joins it), the rows past the list hidden.</summary>
    public static void ShowPending(IReadOnlyList<(Button Button, Label Name, Label Country, Label Skill)> rows, IReadOnlyList<PendingMatchEntry> matches)
    {
        ArgumentNullException.ThrowIfNull(rows);
        ArgumentNullException.ThrowIfNull(matches);
        for (var i = 0; i < rows.Count; i++)
        {
            var (button, name, country, skill) = rows[i];
            button.SceneObject.SetActive(i < matches.Count);
            // Rows are reused on every redraw, so the previous listener must go first; otherwise
            // one tap would also join the match this row showed before. Hidden rows are cleared
            // too, as this comes before the skip.
            button.OnClick.RemoveAllListeners();
            if (i >= matches.Count)
            {
                continue;
            }

            // Declared inside the loop so that each row's listener captures its own entry.
            var entry = matches[i];
            name.Text = entry.opponentName;
            country.Text = entry.opponentCountry;
            // With the fallback text, "20" reads "Skill +20" and "-15" reads "Skill -15"; text
            // that is not a whole number passes through as it is. An empty difference blanks the
            // label instead of leaving a bare "Skill".
            skill.Text = entry.skillDiff.Length == 0 ? "" : string.Format(CultureInfo.CurrentCulture, GameTexts.Get("NearbyMatchmaking.SkillDifference", "Skill {0}"), SignedDifference(entry.skillDiff));
            button.OnClick.AddListener(() => entry.join(entry));
        }
    }

    /// <summary>The row of pending match <paramref name="index"/>, the first one's top at <paramref name="top"/>; hidden until filled.</summary>
    public static (Button Button, Label Name, Label Country, Label Skill) PendingRow(Component parent, int index, float top)
    {
        var button = UiFactory.Button(parent, "Pending " + index, string.Empty, Palette.Panel, Palette.Text, 34f);
        // Rows are 130 high at a pitch of 150, which leaves gaps of 20. With top at -380, index 2
        // lands at -380 - 300 = -680.
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, top - (index * 150f)), new Vector2(1040f, 130f), new Vector2(0.5f, 1f));
        var name = UiFactory.Label(button, "Name", string.Empty, 40f, Palette.Text);
        name.Bold = true;
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 22f), new Vector2(560f, 60f), new Vector2(0f, 0.5f));
        var country = UiFactory.Label(button, "Country", string.Empty, 30f, Palette.TextMuted);
        country.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, -30f), new Vector2(400f, 46f), new Vector2(0f, 0.5f));
        var skill = UiFactory.Label(button, "Skill", string.Empty, 32f, Palette.Cups, TextAlignment.MiddleRight);
        skill.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(300f, 60f), new Vector2(1f, 0.5f));
        // Left out of the returned tuple because its text is the same for every match; ShowPending
        // has nothing to update on it.
        var race = UiFactory.Label(button, "Race", GameTexts.Get("NearbyMatchmaking.Join", "RACE"), 34f, Palette.Accent, TextAlignment.MiddleRight);
        race.Bold = true;
        race.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(200f, 60f), new Vector2(1f, 0.5f));
        button.SceneObject.SetActive(false);
        return (button, name, country, skill);
    }

    private static NearbyRaceSelect BuildRaceSelect(Component parent, NearbyMatchMaking nearby, RaceStartMenu startMenu)
    {
        var panel = UiFactory.Image(parent, "NearbyRaceSelect", Palette.Background);
        panel.RectTransform.Stretch();
        var select = panel.SceneObject.AddComponent<NearbyRaceSelect>();
        select.racePanel = startMenu;
        select.nearbyMatchMaking = nearby;
        // The texts given to the labels here are only starting values: NearbyRaceSelect.Init
        // rewrites them for the host or the other device each time a pairing opens.
        select.hostLabel = Text(panel, "Host", "NearbyMatchmaking.IsHost", 40f, new Vector2(0f, -40f), new Vector2(1000f, 70f), TextAlignment.MiddleCenter, bold: true);
        select.playingAgainstLabel = Text(panel, "Playing Against", "NearbyMatchmaking.PlayingAgainst", 32f, new Vector2(0f, -120f), new Vector2(1000f, 50f), TextAlignment.MiddleCenter);
        select.opponentName = Text(panel, "Opponent", "", 52f, new Vector2(0f, -180f), new Vector2(1000f, 80f), TextAlignment.MiddleCenter, bold: true);
        select.opponentName.Color = Palette.Accent;
        select.raceSelectLabel = Text(panel, "Select", "NearbyMatchmaking.SelectRace", 36f, new Vector2(0f, -280f), new Vector2(1000f, 60f), TextAlignment.MiddleCenter);
        var rows = new List<(Button Button, Image Flag, Label Name, Label Kind)>();
        for (var i = 0; i < CircuitRows; i++)
        {
            var button = UiFactory.Button(panel, "Circuit " + i, string.Empty, Palette.Panel, Palette.Text, 32f);
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -360f - (i * 130f)), new Vector2(1000f, 112f), new Vector2(0.5f, 1f));
            var flag = UiFactory.Image(button, "Flag", Palette.Text);
            flag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(96f, 64f), new Vector2(0f, 0.5f));
            var name = UiFactory.Label(button, "Name", string.Empty, 36f, Palette.Text);
            name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(140f, 0f), new Vector2(600f, 60f), new Vector2(0f, 0.5f));
            var kind = UiFactory.Label(button, "Kind", string.Empty, 30f, Palette.Cups, TextAlignment.MiddleRight);
            kind.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(260f, 60f), new Vector2(1f, 0.5f));
            rows.Add((button, flag, name, kind));
        }

        select.goButton = Button(panel, "Go", "NearbyMatchmaking.Go", Palette.Accent, Palette.Text, 44f);
        select.goButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(220f, 60f), new Vector2(400f, 120f), new Vector2(0.5f, 0f));
        // Wired once, here, since Init and Close leave this button's listeners alone. Confirm does
        // nothing until a host has picked a circuit, and the button is hidden until then as well.
        select.goButton.OnClick.AddListener(select.Confirm);
        // Gets no listener here: Init attaches the pairing's ExitMatch on each opening and Close
        // removes it.
        select.exitMatch = Button(panel, "Exit", "NearbyMatchmaking.Exit", Palette.PanelLight, Palette.Text, 40f);
        select.exitMatch.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-220f, 60f), new Vector2(400f, 120f), new Vector2(0.5f, 0f));
        // Raised both when Init rebuilds the list and when a pick changes Shown, so one handler
        // redraws texts and highlight together.
        select.EntriesChanged += () =>
        {
            for (var i = 0; i < rows.Count; i++)
            {
                var (button, flag, name, kind) = rows[i];
                button.SceneObject.SetActive(i < select.Entries.Count);
                button.OnClick.RemoveAllListeners();
                if (i >= select.Entries.Count)
                {
                    continue;
                }

                var entry = select.Entries[i];
                flag.Sprite = SpriteRegistry.Current.Get("Map/Flags/" + entry.circuit.Location + "_flag");
                name.Text = entry.circuit.Name ?? "";
                // Exactly 4 laps counts as a sprint; any other number, lower ones included, reads
                // as endurance.
                kind.Text = GameTexts.Get(entry.circuit.LapNb == 4 ? "RaceStart.SprintShort" : "RaceStart.EnduranceShort", entry.circuit.LapNb == 4 ? "SPRINT" : "ENDURANCE");
                // Marks the picked circuit by id. Before a pick Shown is null and every row keeps
                // the plain colour.
                button.TargetGraphic!.Color = select.Shown is { } shown && shown.Id == entry.circuit.Id ? Palette.Secondary : Palette.Panel;
                // launch is DisplayRacePanel, which returns at once on the device that does not
                // host, so its taps change nothing. On the host, true also sends the pick to the
                // other device, and the pick raises EntriesChanged, so this handler runs again
                // within the click.
                button.OnClick.AddListener(() => entry.launch(entry, true));
            }
        };
        panel.SceneObject.SetActive(false);
        return select;
    }

    /// <summary>
    /// Places a label by its top centre, so a more negative y is further down. An empty key gives a
    /// blank label without a lookup; a key with no text shows the key itself.
    /// </summary>
    private static Label Text(Component parent, string name, string key, float size, Vector2 position, Vector2 box, TextAlignment alignment, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, key.Length == 0 ? "" : GameTexts.Get(key, key), size, Palette.Text, alignment);
        label.Bold = bold;
        label.RectTransform.Place(new Vector2(0.5f, 1f), position, box, new Vector2(0.5f, 1f));
        return label;
    }

    private static Button Button(Component parent, string name, string key, Color color, Color text, float size) =>
        UiFactory.Button(parent, name, GameTexts.Get(key, key), color, text, size);
}
