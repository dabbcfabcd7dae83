/*
 * Checks from which player level a circuit can be raced, and that the random launches, the world
 * map pins, the race list and the new track popup agree on it and on the circuit's name.
 * CircuitUnlock.Level combines a circuit's own level with the level milestones, and the screens
 * build on that result together with a weekly schedule. The tests write to process-wide state (the
 * current Localiser, the user and the level milestones), so the class belongs to a shared
 * collection. The constructor loads the shipped texts, and Dispose puts the earlier Localiser
 * back.
 */
using Pitlane.Engine.Localisation;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression.Tracks;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>A circuit the level track still has a level away is shown locked on the world map and cannot be raced from it.</summary>
[Collection(Foundation.ProcessWideCollection.Name)]
public sealed class CircuitUnlockTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the Localiser that was
    /// current before the constructor replaces it.
    /// </summary>
    private readonly Localiser _texts = Localiser.Current;

    public CircuitUnlockTests() => Localiser.Current = Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));

    public void Dispose() => Localiser.Current = _texts;

    private static readonly CircuitVO Hungaroring = new() { Id = 3, Name = "Hungaroring", SceneName = "Hungaroring", UnlockLevel = 2 };

    /// <summary>
    /// Two traps for the lookup: "hungaroring" differs in case from the circuit's name, and Level
    /// 12 brings the circuit a second time, so the first match must win. The level comes from the
    /// number in the id, as the Level 8 entry is only third in the list.
    /// </summary>
    private static List<Milestone> Levels() =>
    [
        new() { id = "Level 1", pointsValue = 0 },
        new() { id = "Level 4", pointsValue = 1000, unlocks = { tracks = { "Silverstone" } } },
        new() { id = "Level 8", pointsValue = 5600, unlocks = { tracks = { "hungaroring" } } },
        new() { id = "Level 12", pointsValue = 9000, unlocks = { tracks = { "Hungaroring" } } },
    ];

    /// <summary>
    /// The result is the larger of the two levels: own 2 against Level 8 gives 8, and own 9 against
    /// Level 8 gives 9.
    /// </summary>
    [Theory]
    [InlineData(2, 8)]
    [InlineData(9, 9)]
    public void A_circuit_opens_at_the_later_of_its_own_level_and_the_first_level_that_brings_it(int own, int level) =>
        Assert.Equal(level, CircuitUnlock.Level(Hungaroring with { UnlockLevel = own }, Levels()));

    /// <summary>
    /// No milestone lists this circuit, so only its own level of 3 counts.
    /// </summary>
    [Fact]
    public void A_circuit_no_level_brings_opens_at_its_own_level() =>
        Assert.Equal(3, CircuitUnlock.Level(new CircuitVO { Id = 5, SceneName = "Gilles_Villeneuve", UnlockLevel = 3 }, Levels()));

    // Yas Marina opens at 1; Hungaroring's own level is 2 but Level 8 brings it; Montreal has only its own 3;
    // the endurance Silverstone has its own 3 and Level 4 brings it.
    private static readonly CircuitVO[] Calendar =
    [
        new() { Id = 22, Name = "YasMarina", SceneName = "Yas_Marina", UnlockLevel = 1, Available = 1 },
        Hungaroring with { Available = 1 },
        new() { Id = 5, Name = "Montreal", SceneName = "Gilles_Villeneuve", UnlockLevel = 3, Available = 1 },
        new() { Id = 8, Name = "Silverstone", SceneName = "Silverstone", UnlockLevel = 3, Available = 1, Type = 1 },
    ];

    /// <summary>
    /// At level 3 Montreal joins Yas Marina, but Silverstone does not open although its own level
    /// is 3, because Level 4 brings it. Hungaroring waits for 8 despite its own 2.
    /// </summary>
    [Theory]
    [InlineData(1, "22", "")]
    [InlineData(2, "22", "")]
    [InlineData(3, "5 22", "")]
    [InlineData(4, "5 22", "8")]
    [InlineData(7, "5 22", "8")]
    [InlineData(8, "3 5 22", "8")]
    public void The_random_launches_draw_only_circuits_the_world_map_shows_open_at_the_level(int playerLevel, string sprint, string endurance)
    {
        // The argument is the type left out: 1 leaves the sprint circuits and 0 leaves the
        // endurance ones. Nothing is sorted here, so the expected strings also fix that candidates
        // come in ascending id order, not calendar order.
        string Ids(int excludedType) => string.Join(' ', ActivitiesService.LaunchCandidates(Calendar, excludedType, playerLevel, Levels()).Select(c => c.Id));

        Assert.Equal((sprint, endurance), (Ids(1), Ids(0)));
    }

    [Theory]
    [InlineData(7, "UNLOCKS AT LEVEL 8", false, "LEVEL 8")]
    [InlineData(8, "RACE NOW!", true, "DETAILS")]
    public void On_its_day_the_pin_and_the_list_offer_the_race_only_from_the_level_that_brings_it(int playerLevel, string status, bool open, string button)
    {
        using var engine = new Foundation.EngineScope();
        // The race is on today's day in both rows, so only the player's level can make the
        // difference.
        var manager = HungaroringPin(playerLevel, day: 2, today: 2);

        Assert.Equal(status, manager.PinState(Hungaroring).Status);
        Assert.Equal(open, manager.RaceOpen(Hungaroring));
        // LockedAt is given the circuit alone, so it relies on the user and milestones that
        // HungaroringPin has just stored in the shared instances.
        var (_, listOpen, listButton) = RaceInformation.Describe(Hungaroring, manager.schedule, CircuitUnlock.LockedAt(Hungaroring));
        Assert.Equal((open, button), (listOpen, listButton));
    }

    // Day -1: the week's schedule has no day for the circuit (more circuits on the map than days in the week).
    [Theory]
    [InlineData("en", 2, "RACE NOW!")]
    [InlineData("en", 4, "UNLOCK IN 2 DAYS")]
    [InlineData("en", -1, "NOT THIS WEEK")]
    [InlineData("fr", 4, "OUVRE DANS 2 JOURS")]
    [InlineData("fr", -1, "PAS CETTE SEMAINE")]
    public void A_pin_of_an_open_circuit_says_whether_its_race_is_today_on_a_later_day_or_not_this_week(string language, int day, string status)
    {
        using var engine = new Foundation.EngineScope();
        Localiser.Current.SetLanguage(language);
        // Level 8 is exactly where Hungaroring opens, which keeps the lock text out of the way.
        // The wait is the difference in days: day 4 with today at 2 gives 2 days.
        var manager = HungaroringPin(playerLevel: 8, day, today: 2);

        Assert.Equal(status, manager.PinState(Hungaroring).Status);
    }

    /// <summary>
    /// Stores the player and the milestones first, then builds a pin manager on a canvas of its own
    /// for the one circuit.
    /// </summary>
    private static RacePinManager HungaroringPin(int playerLevel, int day, int today)
    {
        UserService.Instance.User = new User { level = playerLevel };
        TrackData.Instance.LevelMilestones = Levels();
        var canvas = Engine.Ui.UiFactory.Canvas("c");
        var manager = Engine.Ui.UiFactory.Element(canvas, "WorldMapPanel").SceneObject.AddComponent<RacePinManager>();
        manager.canvasRect = manager.GetComponent<Engine.Ui.RectTransform>();
        manager.Generate([Hungaroring]);
        // The days and Today must be set before GenerateSchedule, which works from them. A
        // negative day becomes an empty list, leaving the circuit without a day.
        manager.schedule.racesPerDay = day < 0 ? [] : [(day, 1)];
        manager.schedule.Today = () => today;
        manager.schedule.GenerateSchedule();
        return manager;
    }

    [Theory]
    [InlineData("en", "CATALUNYA", "LAGUNA SECA", "DAY 3", "DETAILS", "Not raced yet")]
    [InlineData("fr", "CATALOGNE", "LAGUNA SECA", "JOUR 3", "DÉTAILS", "Jamais couru")]
    public void The_race_list_names_circuits_and_days_in_the_players_language(string language, string catalunya, string lagunaSeca, string day, string details, string notRun)
    {
        using var engine = new Foundation.EngineScope();
        Localiser.Current.SetLanguage(language);
        // Races are dealt out in list order, one per listed day: circuit 9 gets day 0, which is
        // today, and circuit 12 gets day 2. Days count from 0 but are shown from 1, hence "DAY 3".
        var schedule = new ChallengesManager { activeRaces = [9, 12], racesPerDay = [(0, 1), (2, 1)], Today = () => 0 };
        schedule.GenerateSchedule();
        var circuit = new CircuitVO { Id = 9, Name = "Catalunya" };
        var later = new CircuitVO { Id = 12, Name = "LagunaSeca" };

        Assert.Equal((catalunya, lagunaSeca), (RaceInformation.CircuitName(circuit), RaceInformation.CircuitName(later)));
        Assert.Equal(details, RaceInformation.Describe(circuit, schedule).Button);
        Assert.Equal(day, RaceInformation.Describe(later, schedule).Button);
        // A race not run, open today, on a later day or above the player's level, says so in words.
        Assert.Equal([notRun, notRun, notRun], new[] { RaceInformation.Describe(circuit, schedule).Status, RaceInformation.Describe(later, schedule).Status, RaceInformation.Describe(circuit, schedule, lockedAt: 8).Status });
    }

    /// <summary>
    /// Fixture99 has no text in the shipped files, so it shows that the circuit's own name is the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData("en", "Catalunya", "Catalunya")]
    [InlineData("fr", "Catalunya", "Catalogne")]
    [InlineData("fr", "Bahrain", "Bahreïn")]
    [InlineData("fr", "Fixture99", "Fixture99")]
    public void A_circuit_is_named_in_the_players_language_by_the_list_and_the_new_track_popup_and_keeps_its_own_name_without_a_text(string language, string name, string shown)
    {
        using var engine = new Foundation.EngineScope();
        Localiser.Current.SetLanguage(language);
        var circuit = new CircuitVO { Id = 9, Name = name };
        var popup = new Engine.SceneObject("popup").AddComponent<Hq.Shell.Popups.NewTrackPopupController>();
        // SetTrack writes the name into this label, so it has to exist before the call.
        popup.trackName = Engine.Ui.UiFactory.Label(Engine.Ui.UiFactory.Canvas("c"), "name", "");
        popup.SetTrack(circuit);

        // The list shows the same name in capitals, made with the language's own culture, while
        // the popup keeps the normal case.
        Assert.Equal((shown, shown.ToUpper(Localiser.Current.Culture), shown), (GameTexts.CircuitName(circuit), RaceInformation.CircuitName(circuit), popup.trackName.Text));
    }
}
