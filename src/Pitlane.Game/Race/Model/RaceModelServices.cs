using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The game's services a race reports to and reads from: tutorial progress, analytics, the
/// launch's race mode, the circuit and card names, race points, the daily race, the backend and
/// its connection check. Defaults make a race that runs alone (tests, the headless runner) complete.
/// </summary>
public sealed class RaceModelServices
{
    /// <summary>The player's tutorial state (68 is done).</summary>
    public Func<int> TutorialState { get; init; } = () => (int)global::Pitlane.Game.Player.TutorialState.DONE;

    public Action IncrementTutorialStep { get; init; } = () => { };

    /// <summary>
    /// The level of the player's racing-crew building: without one (0) the race runs dry on soft
    /// and medium tyres. A race that runs alone has a crew.
    /// </summary>
    public Func<int> RacingCrewLevel { get; init; } = () => 1;

    /// <summary>Sets the player's tutorial state.</summary>
    public Action<int> SetTutorialStep { get; init; } = _ => { };

    /// <summary>
    /// Moves the tutorial on from the state it names; an advance for a state already left is
    /// dropped. Unset, it advances when the state is still the one named.
    /// </summary>
    public Func<int, bool>? AdvanceTutorialFrom { get; init; }

    /// <summary>
    /// The first race's grid start: the tutorial's camera move to the player's cars, whose
    /// presentation starts the lights itself; false when the tutorial takes no part in this grid
    /// (no tutorial, or not in the state that presents the cars), and the lights start at once.
    /// </summary>
    public Func<bool> MoveToPlayersCamera { get; init; } = () => false;

    /// <summary>Moves the tutorial on from <paramref name="fromState"/>; true when it moved.</summary>
    public bool AdvanceTutorial(int fromState)
    {
        if (AdvanceTutorialFrom is { } advance)
        {
            return advance(fromState);
        }

        if (TutorialState() != fromState)
        {
            return false;
        }

        IncrementTutorialStep();
        return true;
    }

    public IAnalytics Analytics { get; init; } = BackendEnvironment.Analytics;

    public IScriptBackend Backend { get; init; } = BackendEnvironment.Backend;

    /// <summary>The race mode the race was launched with.</summary>
    public RaceMode LastRaceMode { get; init; }

    /// <summary>A circuit record by id; none when unknown.</summary>
    public Func<int, CircuitVO?> Circuit { get; init; } = _ => null;

    /// <summary>Display name of a catalogue card by id.</summary>
    public Func<int, string> CardName { get; init; } = id => id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Race points of a 0-based place in a sprint (true) or endurance race.</summary>
    public Func<int, bool, int> RacePoints { get; init; } = (position, isSprint) => RaceResultPanel.ComputeRacePoints(position, isSprint);

    public Func<ChallengeRace?> DailyRace { get; init; } = () => null;

    /// <summary>Runs the action after a wait in seconds (a request's pause before it is asked again).</summary>
    public Action<float, Action> After { get; init; } = (delay, action) => BackendScheduler.After(delay, action);

    /// <summary>Runs the follow-up once the backend is reachable; a race alone runs it at once.</summary>
    public Action<Action> ConnectionCheck { get; init; } = followUp => followUp();

    /// <summary>
    /// The player record's livery worn by each car id (its used-liveries map); none when there is
    /// no player record, as in a race that runs alone.
    /// </summary>
    public Func<IReadOnlyDictionary<int, int>?> UsedLiveries { get; init; } = () => null;

    /// <summary>The three paint numbers a livery wears (the player's own set, else the livery's default); none when unknown.</summary>
    public Func<int, IReadOnlyList<int>?> LiveryColors { get; init; } = _ => null;

    /// <summary>Seconds since the race scene was loaded.</summary>
    public Func<float> SceneTime { get; init; } = () => 0f;

    /// <summary>The text of the player's places in the first tutorial races, kept by the player service.</summary>
    public string PositionString { get; set; } = "";

    /// <summary>The race rating's three base values (tyre management, overtaking, driver pace), when there is a rating.</summary>
    public Func<(float TireStrat, float Overtaking, float DriverPace)?> PlayerPerf { get; set; } = () => null;

    /// <summary>Sends a real-time message reliably: op code and keyed data.</summary>
    public Action<int, BackendRecord> SendRealtime { get; init; } = (_, _) => { };

    /// <summary>The shared generator presentation draws use (opponents' colours).</summary>
    public Random SharedRandom { get; set; } = new();

    /// <summary>The catalogue cards of a type (cars, drivers) opponents fall back to.</summary>
    public Func<InventoryItem, IReadOnlyList<Item>> CatalogueCards { get; init; } = _ => [];

    /// <summary>Reads an opponent's saved cards.</summary>
    public Func<System.Text.Json.Nodes.JsonArray, IReadOnlyList<Item>> ReadInventory { get; init; } = _ => [];

    /// <summary>How many paint colours there are.</summary>
    public int PaintColorCount { get; init; } = 1;

    /// <summary>Fill the tutorial's tyre strategies once its opponents are in.</summary>
    public Action TutoTireStrat { get; set; } = () => { };
}
