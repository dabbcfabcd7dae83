/*
 * Tests the circuit validator by damaging a circuit that is known to pass. Each test takes new
 * copies from Fixtures.Good(), so no damage carries over to another test. The undamaged copy must
 * give no issues at all, which ties the issues found elsewhere to the change made there. Break
 * holds the single faults, looked up by the names listed in Faults, and the remaining tests cover
 * speed limits, whole-file rules, outside knowledge such as scene names, and raw JSON.
 */
using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

public class CircuitValidatorTests
{
    /// <summary>
    /// The baseline for the fault tests: if this one fails, an issue found in them may come from
    /// the fixture and not from the damage.
    /// </summary>
    [Fact]
    public void The_fixture_circuit_passes_every_check()
    {
        Assert.Empty(CircuitValidator.ValidateCircuit(Fixtures.Good(), ValidationOptions.GeometryOnly));
    }

    /// <summary>
    /// Pairs a fault name with the rule that must report it. The name is also the key of the switch
    /// in Break, so a new row needs a case there or the test ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "two lines", CircuitRules.LineCount },
        { "line ids swapped", CircuitRules.LineIds },
        { "three way points", CircuitRules.WayPointCount },
        { "repeated way point", CircuitRules.WayPointDuplicate },
        { "last way point on the first", CircuitRules.WayPointDuplicate },
        { "way point not a number", CircuitRules.WayPointNotFinite },
        { "uneven spacing", CircuitRules.WayPointSpacing },
        { "race line start moved", CircuitRules.StartLine },
        { "pit lane start on the track", CircuitRules.PitLaneStart },
        { "race line far from the reference", CircuitRules.Wander },
        { "exit after entrance", CircuitRules.PitEntranceExit },
        { "entrance past 988", CircuitRules.PitEntranceExit },
        { "pit box out of range", CircuitRules.PitPoint },
        { "no pit time", CircuitRules.PitTimer },
        { "two speed-sector sets", CircuitRules.SpeedSectorSets },
        { "sector not starting at 0", CircuitRules.SpeedSectorPositions },
        { "sectors out of order", CircuitRules.SpeedSectorPositions },
        { "sector beyond the line", CircuitRules.SpeedSectorPositions },
        { "limits and positions differ", CircuitRules.SpeedSectorLengths },
        { "zero limit", CircuitRules.SpeedSectorLimits },
        { "10 grid slots", CircuitRules.GridCount },
        { "slot ahead of the line", CircuitRules.GridBehindStart },
        { "slots swapped", CircuitRules.GridOrder },
        { "slot off the track", CircuitRules.GridLateral },
        { "slot facing sideways", CircuitRules.GridHeading },
        { "slot tilted", CircuitRules.GridRotation },
        { "slots overlapping", CircuitRules.GridOverlap },
        { "seven garages", CircuitRules.GarageSet },
        { "garage path of one point", CircuitRules.GaragePath },
        { "garage before the lap line", CircuitRules.GarageOrder },
        { "garage box without size", CircuitRules.GarageRects },
        { "garage box on the track", CircuitRules.TriggerClearance },
        { "lane exit trigger off the lane", CircuitRules.TriggerOffLane },
        { "nine laps", CircuitRules.LapCount },
        { "one lap", CircuitRules.LapCount },
        { "length far from the line", CircuitRules.Length },
        { "no weather", CircuitRules.WeatherConfiguration },
        { "sampling lines stored", CircuitRules.SamplingLines },
        { "arc length stored", CircuitRules.ArcLength },
        { "no name", CircuitRules.Name },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_kind_of_fault_is_reported_by_name(string fault, string rule)
    {
        var circuit = Break(Fixtures.Good(), fault);

        var issues = CircuitValidator.ValidateCircuit(circuit, ValidationOptions.GeometryOnly);

        // Looks for the expected rule among the issues and does not ask for it alone, because one
        // change can break several rules: a moved way point may upset spacing as well as the
        // start.
        Assert.Contains(issues, i => i.Rule == rule && i.CircuitId == circuit.Id);
    }

    /// <summary>
    /// The rows close in on the lowest limit accepted in each set without fixing it exactly: for
    /// set 1, 18 is refused and 18.5 passes, so the floor lies between them.
    /// </summary>
    [Theory]
    [InlineData(0, 15f, true)]
    [InlineData(1, 18f, true)]
    [InlineData(2, 5f, true)]
    [InlineData(1, 18.5f, false)]
    [InlineData(0, 20f, false)]
    [InlineData(2, 22f, false)]
    public void A_limit_a_practising_car_cannot_move_under_is_refused(int set, float limit, bool refused)
    {
        var c = Fixtures.Good();
        // Only the limit of the set's last sector changes; positions and array lengths stay as
        // they were, so the length rule has nothing to report.
        c.SpeedSectors.m_sectors[set].maxVelocity[^1] = limit;

        var issues = CircuitValidator.ValidateCircuit(c, ValidationOptions.GeometryOnly);

        // The message prefix ties the issue to the changed set, so a report about another set does
        // not count.
        Assert.Equal(refused, issues.Any(i => i.Rule == CircuitRules.SpeedSectorFloor && i.Message.StartsWith($"set {set}:")));
        // Holds for the refused rows too: a low limit must raise the floor rule and no other.
        Assert.DoesNotContain(issues, i => i.Rule != CircuitRules.SpeedSectorFloor);
    }

    [Fact]
    public void The_whole_file_needs_the_circuits_the_game_names_and_a_tutorial_sprint()
    {
        // Both records get id 17, so one pair of circuits triggers the duplicate rule and also
        // leaves ids 8 and 22 absent from the file.
        var sprint = Fixtures.Good();
        sprint.Id = 17;
        sprint.Type = 1;
        var duplicate = Fixtures.Good();
        duplicate.Id = 17;
        var options = new ValidationOptions { RequireGameCircuits = true };

        var issues = CircuitValidator.Validate([sprint, duplicate], options);

        Assert.Contains(issues, i => i.Rule == CircuitRules.DuplicateId && i.CircuitId == 17);
        Assert.Contains(issues, i => i.Rule == CircuitRules.RequiredCircuit && i.CircuitId == 8);
        Assert.Contains(issues, i => i.Rule == CircuitRules.RequiredCircuit && i.CircuitId == 22);
        Assert.Contains(issues, i => i.Rule == CircuitRules.TutorialSprint && i.CircuitId == 17);
    }

    [Fact]
    public void Scene_names_weather_ids_and_race_name_texts_are_checked_when_known()
    {
        var c = Fixtures.Good();
        c.SceneName = "Nowhere";
        c.WeatherConfiguration = [0, 42];
        // Each option supplies one piece of outside knowledge. Weather 0 is known and 42 is not,
        // and texts exist for "en" only, so "fr" must be reported and "en" must not.
        var options = new ValidationOptions
        {
            KnownSceneNames = CircuitScenes.Names,
            KnownWeatherConfigurations = new HashSet<int> { 0, 1 },
            HasText = (language, key) => language == "en",
        };

        var issues = CircuitValidator.ValidateCircuit(c, options);

        Assert.Contains(issues, i => i.Rule == CircuitRules.SceneName);
        Assert.Contains(issues, i => i.Rule == CircuitRules.WeatherConfiguration && i.Message.Contains("42"));
        Assert.Contains(issues, i => i.Rule == CircuitRules.RaceNameText && i.Message.Contains("\"fr\""));
        Assert.DoesNotContain(issues, i => i.Rule == CircuitRules.RaceNameText && i.Message.Contains("\"en\""));
    }

    [Fact]
    public void A_file_with_a_type_name_entry_is_rejected()
    {
        // The replacement depends on the exact text the writer gives for the fixture's id,
        // including the space after the colon. If that format changes, nothing is replaced, no
        // type entry gets in and the assertion on a single issue fails.
        string json = CircuitsFile.Write([Fixtures.Good()]).Replace("\"Id\": 1,", "\"$type\": \"System.Object\", \"Id\": 1,");

        var issues = CircuitValidator.ValidateFile(json, ValidationOptions.GeometryOnly);

        // The type name entry must be the whole report, with no further issues about the circuit
        // beside it.
        Assert.Single(issues);
        Assert.Equal(CircuitRules.TypeNameEntry, issues[0].Rule);
    }

    private static CircuitVO Break(CircuitVO c, string fault)
    {
        var lines = c.RacingTrack.m_racingLines;
        var sectors = c.SpeedSectors.m_sectors;
        var grid = c.GridPositions;
        // The pit cases edit this local, and it is stored back after the switch, so their changes
        // reach the circuit even if the property hands out a copy.
        var pit = c.PitStopInfos;
        switch (fault)
        {
            case "two lines": c.RacingTrack.m_racingLines = lines[..2]; break;
            case "line ids swapped": (lines[0].ID, lines[1].ID) = (1, 0); break;
            case "three way points": lines[1].m_wayPoints = lines[1].m_wayPoints[..3]; break;
            case "repeated way point": lines[0].m_wayPoints[5].position = lines[0].m_wayPoints[4].position; break;
            case "last way point on the first": lines[2].m_wayPoints[^1].position = lines[2].m_wayPoints[0].position; break;
            case "way point not a number": lines[1].m_wayPoints[7].position.X = float.NaN; break;
            // Keeps points 0 to 19 and then every fifth one (20, 25, 30 and so on), so the gaps
            // grow to about five times their size partway round the line.
            case "uneven spacing": lines[0].m_wayPoints = [.. lines[0].m_wayPoints.Where((_, i) => i < 20 || i % 5 == 0)]; break;
            case "race line start moved": lines[1].m_wayPoints[0].position += new Vector2(0f, 4f); break;
            // Puts the lane's first point one unit from the first point of the reference line,
            // which is too close for a separate lane.
            case "pit lane start on the track": lines[2].m_wayPoints[0].position = lines[0].m_wayPoints[0].position + new Vector2(0f, 1f); break;
            case "race line far from the reference": Shift(lines[1], 40, 60, 6f); break;
            case "exit after entrance": (pit.m_pitStopEntrance, pit.m_pitStopExit) = (pit.m_pitStopExit, pit.m_pitStopEntrance); break;
            case "entrance past 988": pit.m_pitStopEntrance = 990; break;
            case "pit box out of range": pit.m_pitStopPoint = 1000; break;
            case "no pit time": pit.m_pitStopTimer = 0f; break;
            case "two speed-sector sets": c.SpeedSectors = new SpeedSectors { m_sectors = sectors[..2] }; break;
            case "sector not starting at 0": sectors[1].position[0] = 3f; break;
            // Three limits go with the three positions, so the fault is the step back from 300 to
            // 200 and not a difference in length.
            case "sectors out of order": sectors[0].position = [0f, 300f, 200f]; sectors[0].maxVelocity = [50f, 50f, 50f]; break;
            // Two limits match the two positions; only the second position, a million, is out of
            // bounds.
            case "sector beyond the line": sectors[2].position = [0f, 1e6f]; sectors[2].maxVelocity = [22f, 22f]; break;
            case "limits and positions differ": sectors[0].maxVelocity = sectors[0].maxVelocity[..^1]; break;
            case "zero limit": sectors[2].maxVelocity[0] = 0f; break;
            case "10 grid slots": c.GridPositions = grid[..10]; break;
            case "slot ahead of the line": grid[0].position.Y += 60f; break;
            case "slots swapped": (grid[4], grid[5]) = (grid[5], grid[4]); break;
            case "slot off the track": grid[13].position.X -= 8f; break;
            case "slot facing sideways": grid[3].rotation = Geometry2D.YawRotation(0f); break;
            // Adding to the X component alone tips the slot out of the ground plane. Normalising
            // afterwards keeps it a unit quaternion, so the tilt is the fault and not the length.
            case "slot tilted": grid[2].rotation = Quaternion.Normalize(grid[2].rotation + new Quaternion(0.2f, 0f, 0f, 0f)); break;
            case "slots overlapping": grid[7].position = grid[6].position + new Vector2(0f, -1f); break;
            case "seven garages": c.PitGarages = c.PitGarages[..7]; break;
            case "garage path of one point": c.PitGarages[4].path = c.PitGarages[4].path[..1]; break;
            case "garage box without size": c.PitGarages[1].box.hx = 0f; break;
            case "garage before the lap line":
                // The third point from the end of the pit lane lies before the lap line, so a
                // garage box centred there comes too early along the lane.
                var beforeLap = lines[2].m_wayPoints[^3].position;
                (c.PitGarages[2].box.x, c.PitGarages[2].box.y) = (beforeLap.X, beforeLap.Y);
                break;
            case "garage box on the track":
                var onTrack = lines[1].m_wayPoints[30].position;
                (c.PitGarages[6].box.x, c.PitGarages[6].box.y) = (onTrack.X, onTrack.Y);
                break;
            case "lane exit trigger off the lane":
                // The trigger set is copied, changed and stored back as a whole, so the move takes
                // effect even if the property returns a copy.
                var lane = c.PitLaneTriggers;
                lane.exit.y += 40f;
                c.PitLaneTriggers = lane;
                break;
            case "nine laps": c.LapNb = 9; break;
            case "one lap": c.LapNb = 1; break;
            // Ten per cent too long, cut back to a whole number by the cast.
            case "length far from the line": c.Lenght = (int)(c.Lenght * 1.1f); break;
            case "no weather": c.WeatherConfiguration = []; break;
            case "sampling lines stored": c.SamplingLines = [new SamplingLine()]; break;
            case "arc length stored": c.ArcLength = 2.2f; break;
            case "no name": c.Name = ""; break;
            default: throw new ArgumentException(fault);
        }

        c.PitStopInfos = pit;
        return c;
    }

    // Moves a stretch of a line sideways, to the left of its direction of travel.
    private static void Shift(RacingLine line, int from, int to, float metres)
    {
        // The neighbours on both sides are read without wrapping round the line, so from must be
        // at least 1 and to at most the point count less one. The only call moves points 40 to 59.
        var wps = line.m_wayPoints;
        for (int i = from; i < to; i++)
        {
            var d = Vector2.Normalize(wps[i + 1].position - wps[i - 1].position);
            // (-d.Y, d.X) is the direction turned a quarter turn to the left: heading (0, 1) gives
            // (-1, 0), so 6 metres takes 6 from X.
            wps[i].position += new Vector2(-d.Y, d.X) * metres;
        }
    }
}
