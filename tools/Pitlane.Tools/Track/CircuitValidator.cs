/*
 * Turns a circuits file, a list of circuits or a single circuit into a list of issues, where an
 * empty list means that every check made has passed. ValidateFile parses the text and hands on to
 * Validate, which compares ids across circuits and calls ValidateCircuit for each one;
 * CircuitBuilder calls ValidateCircuit directly to choose between pit lane variants. Within a
 * circuit the record is checked first, then CheckLines decides whether the lines can be sampled.
 * Only then is a TrackAnalysis made, and the remaining checks share it. All checks of one circuit
 * write to one Checker, so a failure normally adds an issue and lets the others go on.
 */
using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Tools.Track;

/// <summary>
/// Checks circuits against what the race relies on: three closed lines, the lap line, the pit lane crossing
/// the lap start, the grid, the speed sectors, the garages and their triggers, and the record's own values.
/// Geometry is sampled here exactly as the race samples it; stored sampling lines are never trusted.
/// </summary>
public static class CircuitValidator
{
    /// <summary>
    /// Also the number of speed-sector sets, as set i belongs to line i.
    /// </summary>
    public const int RequiredLines = 3;
    /// <summary>
    /// CircuitBuilder uses this too, as the lower bound when it resamples its lines.
    /// </summary>
    public const int MinWayPoints = 4;
    /// <summary>
    /// Neighbouring chords of 10 m and 30 m still pass; 10 m and 31 m do not.
    /// </summary>
    public const float MaxChordRatio = 3f;
    public const float StartLineTolerance = 3f;
    public const float MaxLineLengthDifference = 0.02f;
    public const float MaxWander = 5f;
    public const int MaxPitIndex = 988;
    public const int MinGridSlots = 14;
    public const float MaxGridLateral = 5f;
    public const float MaxGridHeadingError = 15f;
    /// <summary>
    /// CircuitBuilder makes this many garages, so the builder and the garage check change together.
    /// </summary>
    public const int GarageCount = 8;
    public const float TriggerClearance = 10f;
    /// <summary>
    /// A share of the measured race line: at 5000 m, a Lenght from 4750 to 5250 passes.
    /// </summary>
    public const float MaxRecordLengthDifference = 0.05f;
    public const int MinLaps = 2;
    public const int MaxLaps = 8;

    /// <summary>Circuits the game names by id: 22 the first tutorial race, 8 the tutorial hand-over, 17 the tutorial sprint.</summary>
    public static readonly int[] GameCircuitIds = [8, 17, 22];
    public const int TutorialSprintId = 17;

    /// <summary>Checks a whole circuits file as text, type-name entries included.</summary>
    public static List<ValidationIssue> ValidateFile(string json, ValidationOptions options)
    {
        // The raw text is scanned before parsing, so type-name entries are reported even when the
        // parse then fails. Issues about the file as a whole carry -1 in place of a circuit id.
        var issues = new List<ValidationIssue>();
        foreach (string path in CircuitsFile.FindTypeNameEntries(json))
        {
            issues.Add(new ValidationIssue(CircuitRules.TypeNameEntry, -1, $"type-name entry at {path}"));
        }

        CircuitVO[] circuits;
        try
        {
            circuits = CircuitsFile.Parse(json);
        }
        catch (InvalidDataException e)
        {
            // Only InvalidDataException becomes an issue; any other exception reaches the caller.
            // With no circuits to look at, the method returns what it has so far.
            issues.Add(new ValidationIssue(CircuitRules.Malformed, -1, e.Message));
            return issues;
        }

        issues.AddRange(Validate(circuits, options));
        return issues;
    }

    public static List<ValidationIssue> Validate(IReadOnlyList<CircuitVO> circuits, ValidationOptions options)
    {
        var issues = new List<ValidationIssue>();
        var seen = new HashSet<int>();
        foreach (var c in circuits)
        {
            // Add returns false for an id already in the set, so the second and later holders are
            // reported, and each is still validated in full. The filled set is used again below to
            // find missing game circuits.
            if (!seen.Add(c.Id))
            {
                issues.Add(new ValidationIssue(CircuitRules.DuplicateId, c.Id, "another circuit has the same id"));
            }

            issues.AddRange(ValidateCircuit(c, options));
        }

        if (options.RequireGameCircuits)
        {
            foreach (int id in GameCircuitIds)
            {
                if (!seen.Contains(id))
                {
                    issues.Add(new ValidationIssue(CircuitRules.RequiredCircuit, id, "the game names this circuit but the file has none"));
                }
            }

            // A missing sprint circuit was reported by the loop above and yields nothing here; if
            // several circuits share the id, each is tested.
            foreach (var c in circuits.Where(c => c.Id == TutorialSprintId))
            {
                if (c.Type == 1 || c.Available == 0 || c.UnlockLevel > 1)
                {
                    issues.Add(new ValidationIssue(CircuitRules.TutorialSprint, c.Id,
                        "the tutorial sprint needs Type other than 1, Available not 0 and UnlockLevel at most 1"));
                }
            }
        }

        return issues;
    }

    public static List<ValidationIssue> ValidateCircuit(CircuitVO c, ValidationOptions options)
    {
        var check = new Checker(c.Id);
        CheckRecord(c, options, check);
        if (CheckLines(c, check) is { } analysis)
        {
            CheckLineGeometry(c, analysis, check);
            CheckPit(c, analysis, check);
            CheckSpeedSectors(c, analysis, check);
            CheckGrid(c, analysis, check);
            CheckGarages(c, analysis, check);
            float length = analysis.MeasuredLength(1);
            check.That(c.Lenght > 0 && MathF.Abs(c.Lenght - length) <= MaxRecordLengthDifference * length, CircuitRules.Length,
                $"Lenght {c.Lenght} m is not within 5 % of the race line's {length:0} m");
        }

        return check.Issues;
    }

    private static void CheckRecord(CircuitVO c, ValidationOptions options, Checker check)
    {
        check.That(c.LapNb is >= MinLaps and <= MaxLaps, CircuitRules.LapCount, $"LapNb {c.LapNb} is outside {MinLaps}..{MaxLaps}");
        check.That(c.WeatherConfiguration.Length > 0, CircuitRules.WeatherConfiguration, "WeatherConfiguration is empty");
        // A null set means the caller supplied no list to compare with, so the ids go unchecked;
        // the scene names and texts below work the same way.
        if (options.KnownWeatherConfigurations is { } weather)
        {
            foreach (int id in c.WeatherConfiguration.Where(id => !weather.Contains(id)))
            {
                check.Fail(CircuitRules.WeatherConfiguration, $"weather configuration {id} does not exist");
            }
        }

        check.That(!string.IsNullOrEmpty(c.Name), CircuitRules.Name, "Name is empty");
        if (options.KnownSceneNames is { } scenes)
        {
            check.That(c.SceneName is not null && scenes.Contains(c.SceneName), CircuitRules.SceneName, $"scene \"{c.SceneName}\" is not a circuit scene");
        }

        // An empty name has already been reported, and looking up the bare "RaceName." key would
        // only add one more issue per language.
        if (options.HasText is { } hasText && !string.IsNullOrEmpty(c.Name))
        {
            foreach (string language in options.Languages)
            {
                check.That(hasText(language, "RaceName." + c.Name), CircuitRules.RaceNameText, $"no \"{language}\" text for \"RaceName.{c.Name}\"");
            }
        }

        check.That(c.SamplingLines.Length == 0, CircuitRules.SamplingLines, "SamplingLines must be empty: the race computes them");
        check.That(c.ArcLength == 0f, CircuitRules.ArcLength, "ArcLength must be 0: the race computes it");
    }

    private static TrackAnalysis? CheckLines(CircuitVO c, Checker check)
    {
        var lines = c.RacingTrack.m_racingLines;
        if (!check.That(lines.Length == RequiredLines, CircuitRules.LineCount, $"{lines.Length} racing lines instead of {RequiredLines}"))
        {
            return null;
        }

        bool usable = true;
        for (int i = 0; i < lines.Length; i++)
        {
            var wps = lines[i].m_wayPoints;
            check.That(lines[i].ID == i, CircuitRules.LineIds, $"line {i} has ID {lines[i].ID}");
            if (!check.That(wps.Length >= MinWayPoints, CircuitRules.WayPointCount, $"line {i} has {wps.Length} way points, fewer than {MinWayPoints}"))
            {
                // Moves on to the next line instead of returning, so one run reports the problems
                // of all three lines.
                usable = false;
                continue;
            }

            if (!check.That(wps.All(w => float.IsFinite(w.position.X) && float.IsFinite(w.position.Y)), CircuitRules.WayPointNotFinite,
                    $"line {i} has a way point that is not a finite number"))
            {
                usable = false;
                continue;
            }

            var chords = new float[wps.Length];
            for (int k = 0; k < wps.Length; k++)
            {
                // The modulo closes the loop: with 4 way points, chord 3 runs from point 3 back to
                // point 0.
                chords[k] = Vector2.Distance(wps[k].position, wps[(k + 1) % wps.Length].position);
            }

            for (int k = 0; k < wps.Length; k++)
            {
                if (chords[k] == 0f)
                {
                    check.Fail(CircuitRules.WayPointDuplicate, $"line {i}: way points {k} and {(k + 1) % wps.Length} are equal");
                    usable = false;
                }
            }

            // Runs only while no line so far was found unusable, and stops at the first uneven
            // pair so that one bad stretch does not flood the list. The last chord is compared
            // with the first, as the line is closed.
            for (int k = 0; k < wps.Length && usable; k++)
            {
                float a = chords[k];
                float b = chords[(k + 1) % wps.Length];
                if (MathF.Max(a, b) > MaxChordRatio * MathF.Min(a, b))
                {
                    check.Fail(CircuitRules.WayPointSpacing, $"line {i}: chords {a:0.0} m and {b:0.0} m after way point {k} differ more than {MaxChordRatio}x");
                    break;
                }
            }
        }

        return usable ? new TrackAnalysis(c.RacingTrack) : null;
    }

    private static void CheckLineGeometry(CircuitVO c, TrackAnalysis a, Checker check)
    {
        var lines = c.RacingTrack.m_racingLines;
        var start0 = lines[0].m_wayPoints[0].position;
        check.That(Vector2.Distance(start0, lines[1].m_wayPoints[0].position) <= StartLineTolerance, CircuitRules.StartLine,
            "way point 0 of lines 0 and 1 are not on the same start/finish line");

        // The start/finish line runs across the track through line 0's way point 0.
        var wp1 = lines[0].m_wayPoints[1].position;
        // Unit vector of travel at the start. Projecting onto it separates distance along the
        // track from distance beside it: with direction (1, 0), a pit start at (2, 16) from way
        // point 0 is 2 m along, within the tolerance.
        var along = Vector2.Normalize(wp1 - start0);
        var pit0 = lines[2].m_wayPoints[0].position;
        float alongDistance = MathF.Abs(Vector2.Dot(pit0 - start0, along));
        // Measured to the nearest sampling point of the race line, not to the segments between
        // points.
        float offTrack = RacingLineSampler.Distance(a.Point(1, a.Closest(1, pit0)), pit0);
        check.That(alongDistance <= StartLineTolerance && offTrack >= GeometryTrackWidth, CircuitRules.PitLaneStart,
            $"the pit lane's way point 0 is {alongDistance:0.0} m from the start/finish line and {offTrack:0.0} m beside the race line");

        float l0 = a.MeasuredLength(0);
        float l1 = a.MeasuredLength(1);
        check.That(MathF.Abs(l0 - l1) <= MaxLineLengthDifference * l0, CircuitRules.LineLength,
            $"lines 0 and 1 measure {l0:0} m and {l1:0} m, more than 2 % apart");

        var wander = RacingLineSampler.GenerateWanderDistances(a.Lines[0], a.Lines[1]);
        // Finds the largest deviation by absolute value but keeps the index, so the message can
        // show the signed distance and where it occurs.
        int worst = 0;
        for (int i = 1; i < wander.Length; i++)
        {
            if (MathF.Abs(wander[i]) > MathF.Abs(wander[worst]))
            {
                worst = i;
            }
        }

        check.That(MathF.Abs(wander[worst]) <= MaxWander, CircuitRules.Wander,
            $"the race line is {wander[worst]:0.0} m from the reference line at sampling point {worst}");
    }

    /// <summary>
    /// Smallest distance in metres from the race line at which the pit lane's way point 0 counts as
    /// beside the track.
    /// </summary>
    private const float GeometryTrackWidth = 5f;

    private static void CheckPit(CircuitVO c, TrackAnalysis a, Checker check)
    {
        var pit = c.PitStopInfos;
        int e = pit.m_pitStopEntrance;
        int x = pit.m_pitStopExit;
        if (!check.That(x >= 0 && x < e && e <= MaxPitIndex, CircuitRules.PitEntranceExit,
                $"pit exit {x} and entrance {e} must satisfy 0 <= exit < entrance <= {MaxPitIndex}"))
        {
            // The lookups below use both values as indices into the sampled line, so they are
            // skipped when the range is wrong.
            return;
        }

        int exitIndex = a.Closest(2, a.Point(0, x));
        int entranceIndex = a.Closest(2, a.Point(0, e));
        check.That(exitIndex <= MaxPitIndex, CircuitRules.PitLaneExitIndex, $"the pit lane's exit index {exitIndex} is above {MaxPitIndex}");
        check.That(exitIndex < entranceIndex, CircuitRules.PitLaneOrder,
            $"on the pit lane the exit ({exitIndex}) must come before the entrance ({entranceIndex}), with the lap line between them");
        check.That(pit.m_pitStopPoint is >= 0 and < RacingLineSampler.SamplingAmount, CircuitRules.PitPoint,
            $"pit box index {pit.m_pitStopPoint} is outside 0..999");
        check.That(float.IsFinite(pit.m_pitStopTimer) && pit.m_pitStopTimer > 0f, CircuitRules.PitTimer,
            $"pit stop time {pit.m_pitStopTimer} s must be above 0 so that no crew reduction can reach it");
    }

    private static void CheckSpeedSectors(CircuitVO c, TrackAnalysis a, Checker check)
    {
        var sets = c.SpeedSectors.m_sectors;
        if (!check.That(sets.Length == RequiredLines, CircuitRules.SpeedSectorSets, $"{sets.Length} speed-sector sets instead of one per line"))
        {
            return;
        }

        for (int s = 0; s < sets.Length; s++)
        {
            var positions = sets[s].position;
            var limits = sets[s].maxVelocity;
            // A mismatch does not end the set's checks, since positions and limits are examined
            // separately from here on.
            check.That(positions.Length > 0 && positions.Length == limits.Length, CircuitRules.SpeedSectorLengths,
                $"set {s} has {positions.Length} positions and {limits.Length} limits");
            float length = a.MeasuredLength(s);
            // An empty array counts as unordered. The loop stops at the first step that does not
            // increase: 0, 120, 340 passes, while 0, 120, 120 fails. NaN fails too, as any
            // comparison with it is false.
            bool ordered = positions.Length > 0 && positions[0] == 0f;
            for (int k = 1; k < positions.Length && ordered; k++)
            {
                ordered = positions[k] > positions[k - 1];
            }

            ordered &= positions.All(p => float.IsFinite(p) && p < length);
            check.That(ordered, CircuitRules.SpeedSectorPositions, $"set {s}: positions must start at 0 and increase strictly below {length:0} m");
            if (check.That(limits.All(v => float.IsFinite(v) && v > 0f), CircuitRules.SpeedSectorLimits, $"set {s}: every limit must be above 0"))
            {
                // FindIndex gives -1 when every limit is above the floor. The message is built
                // before That is called, so it must not read limits[low] in that case; hence the
                // empty string.
                int low = Array.FindIndex(limits, v => v <= SpeedSectorPlanner.Floor);
                check.That(low < 0, CircuitRules.SpeedSectorFloor,
                    low < 0 ? "" : $"set {s}: sector {low} limit {limits[low]:0.#} m/s is at or below {SpeedSectorPlanner.Floor:0.#} m/s, where a car practising "
                        + $"{SpeedSectorPlanner.PracticeReduction:0} m/s under the limit all but stops");
            }
        }
    }

    /// <summary>
    /// Takes the slots in stored order, slot 0 nearest the lap line, and collects each car's
    /// outline on the way for the pairwise overlap test at the end.
    /// </summary>
    private static void CheckGrid(CircuitVO c, TrackAnalysis a, Checker check)
    {
        var slots = c.GridPositions;
        check.That(slots.Length >= MinGridSlots, CircuitRules.GridCount, $"{slots.Length} grid slots, fewer than {MinGridSlots}");
        var lap = a.Point(0, 0);
        var lapDirection = a.Direction(0, 0);
        var bodies = new Vector2[slots.Length][];
        // Below any possible distance, so slot 0 passes the order test.
        float previous = -1f;
        for (int k = 0; k < slots.Length; k++)
        {
            var slot = slots[k];
            var q = slot.rotation;
            // A turn about the vertical axis alone has X and Z at zero: (0, 0.7071, 0, 0.7071), a
            // 90 degree yaw, passes.
            bool pureYaw = MathF.Abs(q.X) < 1e-4f && MathF.Abs(q.Z) < 1e-4f && MathF.Abs(q.Length() - 1f) < 1e-3f;
            check.That(pureYaw, CircuitRules.GridRotation, $"slot {k}: the rotation is not a pure-yaw unit quaternion");

            // Slots are stored in the car simulation's frame: x = world Z, y = world X.
            var p = new Vector2(slot.position.Y, slot.position.X);
            var heading = Geometry2D.YawDirection(Geometry2D.YawOf(q));
            bodies[k] = Geometry2D.CarBody(p, heading);
            // The sign of the projection on the direction of travel decides: with the lap line at
            // the origin and travel along (1, 0), a slot at (-8, 2.5) gives -8 and is behind.
            check.That(Vector2.Dot(p - lap, lapDirection) < 0f, CircuitRules.GridBehindStart, $"slot {k} is not behind the lap line");
            // Straight-line distance, lateral part included: slots 8 m and 14 m back, both 2.5 m
            // aside, are 8.4 m and 14.2 m away.
            float distance = Vector2.Distance(p, lap);
            check.That(distance > previous, CircuitRules.GridOrder, $"slot {k} is not farther from the lap line than slot {k - 1}");
            previous = distance;
            int nearest = a.Closest(1, p);
            float lateral = Vector2.Distance(p, a.Point(1, nearest));
            check.That(lateral <= MaxGridLateral, CircuitRules.GridLateral, $"slot {k} is {lateral:0.0} m from the race line");
            float headingError = Geometry2D.AngleBetweenDegrees(heading, a.Direction(1, nearest));
            check.That(headingError <= MaxGridHeadingError, CircuitRules.GridHeading, $"slot {k} faces {headingError:0} degrees off the race line");
        }

        for (int i = 0; i < slots.Length; i++)
        {
            // Starting at i + 1 tests each pair once and never a car against itself; 14 slots give
            // 91 pairs.
            for (int j = i + 1; j < slots.Length; j++)
            {
                check.That(!Geometry2D.Overlap(bodies[i], bodies[j]), CircuitRules.GridOverlap, $"the cars of slots {i} and {j} overlap");
            }
        }
    }

    private static void CheckGarages(CircuitVO c, TrackAnalysis a, Checker check)
    {
        var garages = c.PitGarages;
        // Sorted first, so the stored order of the garages does not matter, while a repeated or
        // missing index breaks the sequence.
        var indices = garages.Select(g => g.index).OrderBy(i => i).ToArray();
        check.That(indices.SequenceEqual(Enumerable.Range(0, GarageCount)), CircuitRules.GarageSet,
            $"garages must be exactly one per team number 0..{GarageCount - 1}, found [{string.Join(", ", indices)}]");
        var raceLine = a.Loop(1);
        var pitLane = a.Loop(2);

        // Reports a rectangle without size or with a non-finite position or yaw, and only measures
        // its distance from the race line when it has passed that test.
        void Clear(string what, TriggerRect r)
        {
            if (!check.That(float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.yaw) && r.hx > 0f && r.hy > 0f,
                    CircuitRules.GarageRects, $"{what} has no size or is not a finite rectangle"))
            {
                return;
            }

            float clearance = Geometry2D.QuadPolylineDistance(Geometry2D.Corners(r), raceLine);
            check.That(clearance >= TriggerClearance, CircuitRules.TriggerClearance,
                $"{what} is {clearance:0.0} m from the race line, closer than {TriggerClearance} m");
        }

        // A distance of exactly 0 means that the lane meets the rectangle. Rectangles without size
        // are passed over silently because Clear, called earlier for the same ones, has reported
        // them.
        void OnLane(string what, TriggerRect r)
        {
            if (r.hx > 0f && r.hy > 0f)
            {
                check.That(Geometry2D.QuadPolylineDistance(Geometry2D.Corners(r), pitLane) == 0f, CircuitRules.TriggerOffLane,
                    $"{what} is not crossed by the pit lane, so no car meets it");
            }
        }

        // Stops are made after the lap is counted, which the tyre plans' lap numbering assumes.
        int laneExit = a.Closest(2, a.Point(0, c.PitStopInfos.m_pitStopExit));
        foreach (var g in garages)
        {
            // The box centre is placed on the lane by its nearest sampling point. With the default
            // description, garage 7 stands at 40 + 7 x 12 = 124 m, before the exit at 280 m.
            int box = a.Closest(2, new Vector2(g.box.x, g.box.y));
            check.That(box > 0 && box < laneExit, CircuitRules.GarageOrder,
                $"garage {g.index}: its box (pit lane index {box}) is not between the lap line and the pit exit ({laneExit})");
            check.That(g.path.Length >= 2 && g.path.All(p => float.IsFinite(p.X) && float.IsFinite(p.Y)), CircuitRules.GaragePath,
                $"garage {g.index}: the path needs at least 2 finite points");
            Clear($"garage {g.index} enter", g.enter);
            Clear($"garage {g.index} wait", g.wait);
            Clear($"garage {g.index} box", g.box);
            Clear($"garage {g.index} exit", g.exit);
            // Of a garage's four rectangles only this one has to touch the lane; the others are
            // held to size and clearance.
            OnLane($"garage {g.index} enter", g.enter);
        }

        var lane = c.PitLaneTriggers;
        Clear("pit-lane enter", lane.enter);
        Clear("pit-lane camera exit", lane.camExit);
        Clear("pit-lane exit", lane.exit);
        OnLane("pit-lane enter", lane.enter);
        OnLane("pit-lane camera exit", lane.camExit);
        OnLane("pit-lane exit", lane.exit);
    }

    /// <summary>
    /// Collects the issues of one circuit and stamps each with its id, so the check methods pass
    /// only a rule and a message.
    /// </summary>
    private sealed class Checker(int circuitId)
    {
        public List<ValidationIssue> Issues { get; } = [];

        /// <summary>
        /// Hands the condition back so that a caller can record a failure and branch on it in one
        /// expression. Callers build the message even when the condition holds, so its expressions
        /// must be valid in both cases.
        /// </summary>
        public bool That(bool ok, string rule, string message)
        {
            if (!ok)
            {
                Fail(rule, message);
            }

            return ok;
        }

        public void Fail(string rule, string message) => Issues.Add(new ValidationIssue(rule, circuitId, message));
    }
}
