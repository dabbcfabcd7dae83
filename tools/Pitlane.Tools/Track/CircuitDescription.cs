using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pitlane.Tools.Track;

/// <summary>
/// The compact, hand-written form of a circuit that the track tool turns into a full circuit record.
/// <see cref="Record"/> holds the record's own fields (identity, panel values, laps, weather) under their
/// record names; the rest says how to lay the track out.
/// </summary>
public sealed class CircuitDescription
{
    public JsonObject Record { get; set; } = [];

    /// <summary>The circuit's display name per language ("en", "fr"), the texts of "RaceName." + Name.</summary>
    public Dictionary<string, string> DisplayName { get; set; } = [];

    public LayoutDescription Layout { get; set; } = new();

    public PitDescription Pit { get; set; } = new();

    public GridDescription Grid { get; set; } = new();

    public SpeedTuning Speed { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    public static CircuitDescription Parse(string json) =>
        JsonSerializer.Deserialize<CircuitDescription>(json, Options) ?? throw new InvalidDataException("empty circuit description");

    public static CircuitDescription Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }
}

/// <summary>The centre line: a sketch of straights and corners, or control points, starting on the start/finish line.</summary>
public sealed class LayoutDescription
{
    /// <summary>Start/finish point and direction of travel there (yaw in degrees: 0 faces +Z, 90 faces +X).</summary>
    public float StartX { get; set; }

    public float StartY { get; set; }

    public float StartYaw { get; set; } = 90f;

    public List<string> Segments { get; set; } = [];

    /// <summary>Alternatively, the centre line as closed control points [x, y] from the start/finish line.</summary>
    public List<float[]> Points { get; set; } = [];

    /// <summary>Track width in metres (drawing only).</summary>
    public float Width { get; set; } = 12f;

    /// <summary>Target distance between way points.</summary>
    public float Spacing { get; set; } = 10f;
}

/// <summary>The pit lane along the start/finish straight, measured along the centre line from the start/finish line.</summary>
public sealed class PitDescription
{
    /// <summary>"left", "right" (of travel) or "auto" (the first side on which the circuit validates).</summary>
    public string Side { get; set; } = "right";

    /// <summary>Lateral distance of the pit lane from the centre line.</summary>
    public float Offset { get; set; } = 16f;

    /// <summary>Where the lane splits off, in metres before the start/finish line.</summary>
    public float Entry { get; set; } = 220f;

    /// <summary>Where the lane merges back, in metres after the start/finish line.</summary>
    public float Exit { get; set; } = 280f;

    /// <summary>Length of the lateral transitions at the split and the merge.</summary>
    public float Ramp { get; set; } = 70f;

    /// <summary>Garage 0's box, in metres after the start/finish line; the others follow at <see cref="GarageSpacing"/>.</summary>
    public float FirstGarage { get; set; } = 40f;

    public float GarageSpacing { get; set; } = 12f;

    /// <summary>Base stop time in seconds.</summary>
    public float Timer { get; set; } = 6f;
}

public sealed class GridDescription
{
    /// <summary>Slot 0's distance behind the lap line (sampling point 0 of line 0).</summary>
    public float Front { get; set; } = 8f;

    /// <summary>Distance between consecutive slots; slots alternate sides, so one column has twice this spacing.</summary>
    public float Step { get; set; } = 6f;

    public float Lateral { get; set; } = 2.5f;

    public int Slots { get; set; } = 14;
}

/// <summary>Figures of the car the speed limits are planned for.</summary>
public sealed class SpeedTuning
{
    public float TopSpeed { get; set; } = 90f;

    /// <summary>Lateral acceleration a car holds in a corner, m/s²: 1.8 g, a GT car on slicks.</summary>
    public float Lateral { get; set; } = 17.6f;

    /// <summary>
    /// Deceleration assumed while braking for a corner, m/s²: a little under what the slowest car brakes at
    /// 80 km/h on worn tyres, so that every car can follow the plan down to the corner.
    /// </summary>
    public float Braking { get; set; } = 12f;

    public float PitLimit { get; set; } = 22f;

    /// <summary>
    /// The slowest limit planned anywhere, m/s: 20 m/s (72 km/h) is a GT car through a tight hairpin, and it
    /// keeps a practising car, which brakes <see cref="SpeedSectorPlanner.PracticeReduction"/> below the limit,
    /// rolling at 5 m/s where the curvature alone would stop it.
    /// </summary>
    public float Slowest { get; set; } = 20f;

    /// <summary>The widest spread of planned speed one sector covers, m/s; its limit is the lowest of them.</summary>
    public float Step { get; set; } = 4f;
}
