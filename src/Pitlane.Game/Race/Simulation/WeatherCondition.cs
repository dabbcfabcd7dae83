/*
 * Settles a race's weather up front and then moves it on at most once through the race's events.
 * Init draws the sequence, the change point and the tyres; RegisterEvents then publishes the
 * result on the context and subscribes. From the race's start, each gap-sector event of a player's
 * car leads to CheckWeatherSequence, which hands over to SwitchWeather when the change is due. The
 * race context keeps its own copy of the current weather, which SwitchWeather updates before it
 * raises its events.
 */
using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The weather of one race: drawn before the race from the circuit's weather configurations (a
/// sequence of two weathers, the two tyre types on offer and the point of the race where the
/// second weather comes), and switched once, when one of the player's cars passes that point.
/// The draw takes a generator seeded by the race's shared values, so both devices of a real-time
/// race draw the same weather. The light and road wetness follow <see cref="OnWeatherChanged"/> in
/// the race scene.
/// </summary>
public sealed class WeatherCondition
{
    /// <summary>
    /// Bounds of the change point in percent of the race; the integer draw leaves out the upper
    /// one, so it gives 10 to 69.
    /// </summary>
    public const int minRatio = 10;
    public const int maxRatio = 70;
    public const float transitionTime = 1f;

    public static readonly string[] matNames = ["Road (Instance)", "Sand_00 (Instance)", "Grass_01 (Instance)", "Grass_02 (Instance)"];
    public static readonly float[] wetnessValues = [0f, 0.7f, 1f, 0.5f];

    private readonly TireType[] cachedResult = new TireType[2];
    /// <summary>
    /// Null until RegisterEvents; before that SwitchWeather changes the number here but raises no
    /// event.
    /// </summary>
    private RaceContext? m_context;

    public bool isActive;
    /// <summary>
    /// The change point in laps, compared with a car's progression; it is seldom a whole number.
    /// </summary>
    public float lapChangeNb;
    public List<int> weatherSequence = [];
    /// <summary>
    /// True once the change has been made, which keeps later sector events from advancing the
    /// sequence again.
    /// </summary>
    public bool weatherSequenceCheck;
    public int currentIndex;
    public int currentId;
    public List<int> defautWeatherSequence = [(int)Weather.Sunny, (int)Weather.Sunny];
    public int[] tyreSelect = [1, 1];
    public bool usingSRD;

    /// <summary>The developer console's forced weather per slot; −1 = not forced.</summary>
    public int[] weatherId = [-1, -1];

    /// <summary>The current <see cref="Weather"/> number.</summary>
    public int current { get; private set; }

    public int currentWeather
    {
        get => current;
        set { }
    }

    /// <summary>Draws the race's weather: the change point, the configuration, the tyres on offer.</summary>
    public void Init(CircuitVO circuit, int lapNb, RaceTables tables, IRaceProfile profile, SimRandom setupRandom)
    {
        weatherSequence = [];
        weatherSequenceCheck = false;
        currentIndex = 0;
        isActive = false;
        usingSRD = false;

        // The first of the two draws; swapping it with the configuration draw would give a
        // different race from the same seed. A draw of 35 in a 20-lap race puts the change at 7
        // laps.
        lapChangeNb = setupRandom.Range(minRatio, maxRatio) / 100f * lapNb;
        tyreSelect = [1, 1];

        var configurations = tables.WeatherConfigurationModel;
        List<int> sequence;
        var list = circuit.WeatherConfiguration;
        if (list is { Length: > 0 })
        {
            currentId = list[setupRandom.Range(0, list.Length)];
            // An id with no configuration or no sequence falls back to two sunny slots.
            sequence = configurations.Get(currentId)?.Sequence ?? defautWeatherSequence;
            tyreSelect = TyresOf(tables, currentId);
        }
        else
        {
            SimLog.Error("Error at loading circuit weather config");
            sequence = defautWeatherSequence;
        }

        for (var i = 0; i < sequence.Count; i++)
        {
            // A forced weather replaces its slot only where the sequence has one, and the other
            // slots keep what was drawn.
            var forced = i < weatherId.Length ? weatherId[i] : -1;
            if (forced >= 0)
            {
                usingSRD = true;
                weatherSequence.Add(forced);
            }
            else
            {
                weatherSequence.Add(sequence[i]);
            }
        }

        // An empty sequence would make the read of the first slot below throw.
        if (weatherSequence.Count == 0)
        {
            weatherSequence.AddRange(defautWeatherSequence);
        }

        // Tutorial races, and crews at level 0 with nothing forced, get a dry race on soft and
        // medium tyres. Forcing a weather lifts the crew rule but not the tutorial one. The draws
        // above have already been taken either way, so the generator's state does not depend on
        // the profile.
        if (profile.TutoState < IRaceProfile.TutoStateDone || (profile.RacingCrewLevel <= 0 && !usingSRD))
        {
            weatherSequence = [(int)Weather.Sunny, (int)Weather.Sunny];
            tyreSelect = [(int)TireType.Soft, (int)TireType.Medium];
        }

        current = weatherSequence[0];

        // Forced slots may no longer match the configuration drawn, so the tyres are looked up
        // again from the first configuration whose first two weathers equal the final sequence.
        if (usingSRD && weatherSequence.Count >= 2)
        {
            currentId = 0;
            var all = configurations.Get();
            for (var k = 0; k < all.Count; k++)
            {
                var s = all[k].Sequence;
                if (s is { Count: >= 2 } && s[0] == weatherSequence[0] && s[1] == weatherSequence[1])
                {
                    currentId = k;
                    break;
                }
            }

            tyreSelect = TyresOf(tables, currentId);
        }
    }

    /// <summary>Listens to the race's events and makes this the race's weather.</summary>
    public void RegisterEvents(RaceContext context)
    {
        m_context = context;
        context.Weather = this;
        // Copies the weather as it stands now, so Init has to run first; later changes reach the
        // context through SwitchWeather.
        context.CurrentWeather = current;
        context.Events.AddListener<OnReachedCarGapSector>(HandleReachedCarGapSector);
        context.Events.AddListener<OnRaceStarted>(HandleRaceStarted);
    }

    /// <summary>
    /// Tyre types count from 1 and indices from 0, so type 1 gives index 0; the upper tyre is the
    /// first of the pair.
    /// </summary>
    public int GetTireIndex(bool isUpperTire) => tyreSelect[isUpperTire ? 0 : 1] - 1;

    /// <summary>The two tyre types on offer; the same array each time.</summary>
    public TireType[] GetAvailableTires()
    {
        cachedResult[0] = (TireType)tyreSelect[0];
        cachedResult[1] = (TireType)tyreSelect[1];
        return cachedResult;
    }

    public List<int> GetWeatherSequence() => weatherSequence;

    public string GetCurrentConditions() => GetSpriteFromCondition(current);

    /// <summary>
    /// AfterRain, like a number outside the enum, shows the sunny picture.
    /// </summary>
    public static string GetSpriteFromCondition(int weather) => (Weather)weather switch
    {
        Weather.HeavyRain => "Map/Weather/RainDay",
        Weather.LittleRain => "Map/Weather/LightRain",
        _ => "Map/Weather/SunnyDay",
    };

    public void CheckWeatherSequence(float progression)
    {
        // The car must be strictly past the point: with the change at 7 laps, a progression of
        // exactly 7 still waits. A sequence of one weather never switches.
        if (progression <= lapChangeNb || weatherSequenceCheck || currentIndex + 1 >= weatherSequence.Count)
        {
            return;
        }

        weatherSequenceCheck = true;
        currentIndex += 1;
        SwitchWeather(weatherSequence[currentIndex]);
    }

    /// <summary>
    /// The refresh event goes out even when the weather stays the same, as in a sunny, sunny
    /// sequence; the change event needs a real difference, and by then the context already holds
    /// the new weather.
    /// </summary>
    public void SwitchWeather(int next)
    {
        var events = m_context?.Events;
        if (next == current)
        {
            SimLog.Info("Weather unchanged");
        }
        else
        {
            var previous = current;
            current = next;
            if (m_context is not null)
            {
                m_context.CurrentWeather = current;
            }

            events?.TriggerEvent(new OnWeatherChanged(previous, current));
        }

        events?.TriggerEvent(new OnWeatherRefresh());
    }

    /// <summary>
    /// The first row for the configuration with at least two tyres wins, then the table's first
    /// row, then type 1 twice. The result is a new array, so changing tyreSelect leaves the table
    /// alone.
    /// </summary>
    private static int[] TyresOf(RaceTables tables, int configurationId)
    {
        var rows = tables.WeatherTyreSelectionModel.Get();
        foreach (var row in rows)
        {
            if (row.WeatherConfigID == configurationId && row.Tyres is { Count: >= 2 })
            {
                return [row.Tyres[0], row.Tyres[1]];
            }
        }

        return rows.Count > 0 && rows[0].Tyres is { Count: >= 2 } first ? [first[0], first[1]] : [1, 1];
    }

    private void HandleRaceStarted(OnRaceStarted e)
    {
        _ = e;
        isActive = true;
    }

    /// <summary>
    /// Rivals' cars and events before the start are ignored, so the change follows whichever of the
    /// player's cars first reports a sector beyond the point.
    /// </summary>
    private void HandleReachedCarGapSector(OnReachedCarGapSector e)
    {
        var model = m_context?.RaceModel;
        if (!isActive || model is null || !IsPlayerCar(model, e.indexCar))
        {
            return;
        }

        CheckWeatherSequence(model.progression[e.indexCar]);
    }

    /// <summary>
    /// The caller has already obtained the model through the context, so the context cannot be null
    /// here. A profile that is not among the participants owns no car.
    /// </summary>
    private bool IsPlayerCar(RaceModel model, int car)
    {
        var id = m_context!.Profile.Id;
        return model.Participants.TryGetValue(id, out var owner) && owner.Positions.Contains(car);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"weather {string.Join(",", weatherSequence)} change at {lapChangeNb:F1} laps, tyres {tyreSelect[0]},{tyreSelect[1]}");
}
