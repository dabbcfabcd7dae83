/*
 * Gives each finding of CircuitValidator a fixed string, which travels in a ValidationIssue beside
 * the circuit id and the message. One string may cover several conditions, so the message has to
 * tell them apart. The values are compile-time constants, copied into any assembly that uses them,
 * so callers must be rebuilt when one changes.
 */
namespace Pitlane.Tools.Track;

/// <summary>Names of the validator's rules, as reported.</summary>
public static class CircuitRules
{
    /// <summary>
    /// Reported with circuit id -1 when parsing throws InvalidDataException; no single circuit is
    /// checked after it.
    /// </summary>
    public const string Malformed = "malformed-file";
    public const string TypeNameEntry = "type-name-entry";
    public const string DuplicateId = "duplicate-id";
    public const string RequiredCircuit = "required-circuit";
    public const string TutorialSprint = "tutorial-sprint";
    public const string LapCount = "lap-count";
    public const string Length = "length";
    /// <summary>
    /// Covers both an empty list and an id missing from the known configurations.
    /// </summary>
    public const string WeatherConfiguration = "weather-configuration";
    public const string Name = "name";
    public const string SceneName = "scene-name";
    public const string RaceNameText = "race-name-text";
    public const string SamplingLines = "sampling-lines";
    public const string ArcLength = "arc-length";
    public const string LineCount = "line-count";
    public const string LineIds = "line-ids";
    public const string WayPointCount = "way-point-count";
    public const string WayPointNotFinite = "way-point-not-finite";
    public const string WayPointDuplicate = "way-point-duplicate";
    /// <summary>
    /// Unlike the count, finite and duplicate rules above, this one leaves the line usable, so the
    /// later geometry checks still run.
    /// </summary>
    public const string WayPointSpacing = "way-point-spacing";
    public const string StartLine = "start-line";
    public const string PitLaneStart = "pit-lane-start";
    public const string LineLength = "line-length";
    public const string Wander = "wander-distance";
    public const string PitEntranceExit = "pit-entrance-exit";
    public const string PitLaneExitIndex = "pit-lane-exit-index";
    public const string PitLaneOrder = "pit-lane-order";
    public const string PitPoint = "pit-point";
    public const string PitTimer = "pit-timer";
    public const string SpeedSectorSets = "speed-sector-sets";
    public const string SpeedSectorLengths = "speed-sector-lengths";
    public const string SpeedSectorPositions = "speed-sector-positions";
    public const string SpeedSectorLimits = "speed-sector-limits";
    public const string SpeedSectorFloor = "speed-sector-floor";
    public const string GridCount = "grid-count";
    public const string GridRotation = "grid-rotation";
    public const string GridBehindStart = "grid-behind-start";
    public const string GridOrder = "grid-order";
    public const string GridLateral = "grid-lateral";
    public const string GridHeading = "grid-heading";
    public const string GridOverlap = "grid-overlap";
    public const string GarageSet = "garage-set";
    public const string GaragePath = "garage-path";
    public const string GarageOrder = "garage-order";
    public const string GarageRects = "garage-rects";
    public const string TriggerClearance = "trigger-clearance";
    public const string TriggerOffLane = "trigger-off-lane";
}
