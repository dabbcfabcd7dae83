using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>One car of the physics test: where it starts and how fast.</summary>
public sealed class PhysicsHarnessCar
{
    /// <summary>Sampling point to start on; 0 takes the harness's default start.</summary>
    public int StartingPoint { get; set; }

    /// <summary>Heading in degrees about the vertical; 0 faces the next sampling point.</summary>
    public float StartingAngle { get; set; }

    /// <summary>Sideways shift from the sampling point, metres, to the right of the heading.</summary>
    public float StartingOffset { get; set; }

    /// <summary>Speed along the heading at the start, m/s.</summary>
    public float InitialSpeed { get; set; }
}

/// <summary>
/// The physics test's harness file: the circuit, the race switches and the cars' marks. Read whole or
/// refused with the reason; the defaults are those of a fresh test (one lap, whole race at once).
/// </summary>
public sealed class PhysicsHarnessFile
{
    /// <summary>The circuit's id; there is no circuit 0, so 0 (or a missing id) is refused.</summary>
    public int Circuit { get; set; }

    public int Laps { get; set; } = 1;

    /// <summary>Run the whole race at once as soon as the scene is ready.</summary>
    public bool PreviousSimulation { get; set; } = true;

    public bool Detection { get; set; }

    public bool Degradation { get; set; }

    public bool NoFuel { get; set; }

    public bool NoReliability { get; set; }

    public bool FixDriverStats { get; set; }

    /// <summary>Ask the backend for the game data ("GetGameData") instead of reading its data file.</summary>
    public bool Online { get; set; }

    public int CarCount { get; set; } = 2;

    public int StartingPoint { get; set; }

    public int EndingPoint { get; set; }

    public int Seed { get; set; } = 1;

    public List<PhysicsHarnessCar> Cars { get; set; } = [];

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        WriteIndented = true,
    };

    public static PhysicsHarnessFile Parse(string json)
    {
        PhysicsHarnessFile? file;
        try
        {
            file = JsonSerializer.Deserialize<PhysicsHarnessFile>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("harness file: " + e.Message, e);
        }

        if (file is null)
        {
            throw new InvalidDataException("harness file: empty");
        }

        file.Check();
        return file;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>The race switches the test runs with, copied into the race's own options.</summary>
    public SimOptions Switches() => new()
    {
        NoDetection = !Detection,
        EnableDegradation = Degradation,
        NoFuel = NoFuel,
        NoReliability = NoReliability,
        FixDriverStats = FixDriverStats,
    };

    private void Check()
    {
        var inv = CultureInfo.InvariantCulture;
        if (Circuit <= 0)
        {
            throw new InvalidDataException("harness file: \"circuit\" must name a circuit id (there is no circuit 0)");
        }

        if (Laps < 1 || Laps > 100)
        {
            throw new InvalidDataException("harness file: \"laps\" must be between 1 and 100, not " + Laps.ToString(inv));
        }

        if (CarCount < 1 || CarCount > RaceModel.MaxCars)
        {
            throw new InvalidDataException("harness file: \"carCount\" must be between 1 and " + RaceModel.MaxCars.ToString(inv));
        }

        // A car list shorter than the car count is a mistake in the file, not a reason to guess.
        if (Cars.Count < CarCount)
        {
            throw new InvalidDataException(string.Create(inv, $"harness file: {CarCount} cars asked for but {Cars.Count} described"));
        }

        if (StartingPoint < 0 || EndingPoint < 0 || Cars.Any(c => c.StartingPoint < 0))
        {
            throw new InvalidDataException("harness file: sampling points are never negative");
        }
    }
}
