using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Race.RealTime;

/// <summary>One circuit of the nearby race choice and what tapping it does.</summary>
public sealed class RaceSelectEntry(CircuitVO circuit, Action<RaceSelectEntry, bool> launch)
{
    public CircuitVO circuit = circuit;
    public Action<RaceSelectEntry, bool> launch = launch;
}

/// <summary>Orders circuits by their lap count, fewest first.</summary>
public sealed class CircuitVOComparer : IComparer<CircuitVO>
{
    public int Compare(CircuitVO x, CircuitVO y) => x.LapNb.CompareTo(y.LapNb);
}

/// <summary>
/// The race choice of a nearby pairing: the host picks a circuit (the other device is shown the
/// host's pick), confirms, and both launch the race through the race start panel with the pairing's
/// match group.
/// </summary>
public sealed class NearbyRaceSelect : Component
{
    public Label? hostLabel;
    public Label? raceSelectLabel;
    public Label? playingAgainstLabel;
    public Label? opponentName;
    public Button? exitMatch;
    public Button? goButton;
    public RaceStartMenu? racePanel;
    public List<int> raceFilter = [];
    public NearbyMatchMaking? nearbyMatchMaking;
    public bool host;
    public List<CircuitVO> circuitToSort = [];

    /// <summary>The circuits offered, fewest laps first.</summary>
    public List<RaceSelectEntry> Entries { get; } = [];

    /// <summary>The circuit on show (the host's pick on either device); none before the pick.</summary>
    public CircuitVO? Shown { get; private set; }

    /// <summary>The list changed; the screen redraws it.</summary>
    public event Action? EntriesChanged;

    /// <summary>The circuits by id; the activity service's unless set.</summary>
    public Func<IReadOnlyDictionary<int, CircuitVO>> Circuits { get; set; } = () => ActivitiesService.Instance.Circuits();

    /// <summary>Launches the race (the race start panel's pre-launch for a nearby start with the match group).</summary>
    public Action<string?>? Launch { get; set; }

    public void Init(bool isHost, NearbyMatchMaking nearby)
    {
        ArgumentNullException.ThrowIfNull(nearby);
        host = isHost;
        nearbyMatchMaking = nearby;
        SceneObject.SetActive(true);
        exitMatch?.OnClick.RemoveAllListeners();
        exitMatch?.OnClick.AddListener(nearby.ExitMatch);
        SetText(hostLabel, host ? "NearbyMatchmaking.IsHost" : "NearbyMatchmaking.IsNotHost");
        SetText(raceSelectLabel, host ? "NearbyMatchmaking.SelectRace" : "NearbyMatchmaking.WaitForSelection");
        SetText(playingAgainstLabel, "NearbyMatchmaking.PlayingAgainst");
        if (opponentName is not null)
        {
            opponentName.Text = nearby.OpponentName;
        }

        if (ApplicationManager.instance is { } app)
        {
            app.PlayerModel.OpponentName = nearby.OpponentName;
            app.PlayerModel.OpponentId = nearby.OpponentId;
            app.PlayerModel.isHost = host;
            app.PlayerModel.MatchGroup = nearby.MatchGroup;
        }

        Entries.Clear();
        var circuits = Circuits();
        circuitToSort = [.. (raceFilter.Count > 0 ? raceFilter : circuits.Keys).Where(circuits.ContainsKey).Select(id => circuits[id])];
        circuitToSort.Sort(new CircuitVOComparer());
        Entries.AddRange(circuitToSort.Select(c => new RaceSelectEntry(c, DisplayRacePanel)));
        Shown = null;
        goButton?.SceneObject.SetActive(false);
        EntriesChanged?.Invoke();
    }

    private static void SetText(Label? label, string key)
    {
        if (label is not null)
        {
            label.Text = GameTexts.Get(key, key);
        }
    }

    /// <summary>The host's pick: shown, passed to the other device when <paramref name="send"/>; the other device cannot pick.</summary>
    public void DisplayRacePanel(RaceSelectEntry entry, bool send)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!host)
        {
            return;
        }

        Show(entry.circuit);
        if (send)
        {
            nearbyMatchMaking?.SendSelectedCircuit(entry.circuit.Id);
        }
    }

    /// <summary>The circuit of that id, on either device (the other device shows the host's pick).</summary>
    public void DisplayRacePanel(int entryId, bool send)
    {
        if (!Circuits().TryGetValue(entryId, out var circuit))
        {
            Log.Warning("NearbyRaceSelect - no circuit " + entryId);
            return;
        }

        Show(circuit);
        if (send && host)
        {
            nearbyMatchMaking?.SendSelectedCircuit(circuit.Id);
        }
    }

    public void DisplayRacePanel(int circuitId) => DisplayRacePanel(circuitId, false);

    private void Show(CircuitVO circuit)
    {
        Shown = circuit;
        racePanel?.Fill(circuit, RaceType.DEFAULT, false);
        goButton?.SceneObject.SetActive(host);
        EntriesChanged?.Invoke();
    }

    /// <summary>The host's confirmation: the backend tells the other device, and on its answer both launch.</summary>
    public void Confirm()
    {
        if (host && Shown is not null)
        {
            nearbyMatchMaking?.SendGoRaceMessage();
        }
    }

    /// <summary>Launches the nearby race with the pairing's match group; the nearby screen closes and leaves the pairing.</summary>
    public void LaunchRace(string matchGroup)
    {
        if (ApplicationManager.instance is { } app && nearbyMatchMaking is { } nearby)
        {
            app.PlayerModel.OpponentName = nearby.OpponentName;
            app.PlayerModel.OpponentId = nearby.OpponentId;
            app.PlayerModel.isHost = host;
        }

        if (Shown is { } circuit && racePanel is not null)
        {
            racePanel.Fill(circuit, RaceType.DEFAULT, false);
        }

        (Launch ?? (group => racePanel?.PreLaunch(RaceStartMenu.StartType.nearby, group)))(matchGroup);
        nearbyMatchMaking?.ExitMatch();
        Close();
    }

    public void ExitMatch() => Close();

    /// <summary>Hides the nearby screen and the panel.</summary>
    public void Close()
    {
        exitMatch?.OnClick.RemoveAllListeners();
        SceneObject.SetActive(false);
        nearbyMatchMaking?.SceneObject.SetActive(false);
    }
}
