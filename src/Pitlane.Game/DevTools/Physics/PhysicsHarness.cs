using System.Globalization;
using System.Numerics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>Where a car stands before a run: its point on the track plane (the track's X and Y; a car's position holds them as its y and x), its yaw in radians and its speed.</summary>
public readonly record struct CarMark(float X, float Y, float Angle, float Speed);

/// <summary>
/// The physics test's race: the harness file's cars on their marks on the circuit, run step by step or
/// all at once until every car has done its laps, then put back on its marks for the next run. A car
/// that retires counts as arrived, and a whole run stops after <see cref="MaxSteps"/> steps (logged), so
/// a stuck car never holds the test.
/// </summary>
public sealed class PhysicsHarness
{
    public const int MaxSteps = 1_000_000;

    /// <summary>Racing line the marks are read from and every car drives on.</summary>
    public const int MarkLine = 1;

    private const float DegToRad = 0.017453292f;

    private CircuitVO m_circuit;
    private readonly string m_gameData;
    private float[] m_timers = [];
    private bool[] m_arrived = [];

    public PhysicsHarness(PhysicsHarnessFile file, CircuitVO circuit, string gameData)
    {
        File = file;
        m_circuit = circuit;
        m_gameData = gameData;
        Marks = ComputeMarks(file, circuit);
        Reset();
    }

    public PhysicsHarnessFile File { get; }

    public IReadOnlyList<CarMark> Marks { get; }

    public HeadlessRace Race { get; private set; } = null!;

    /// <summary>Stepping; off once every car has arrived.</summary>
    public bool Running { get; private set; }

    public int ArrivedCount { get; private set; }

    /// <summary>Seconds each car has driven in this run.</summary>
    public IReadOnlyList<float> Timers => m_timers;

    /// <summary>The car the box describes (keypad plus moves to the next).</summary>
    public int Followed { get; private set; }

    /// <summary>Told once when a run is cut at the step bound.</summary>
    public event Action<string>? Logged;

    public void FollowNext() => Followed = (Followed + 1) % File.CarCount;

    /// <summary>
    /// The marks: each car on its sampling point of the second line (its own, else the default), facing
    /// the next point unless it has an angle of its own, shifted sideways by its offset.
    /// </summary>
    public static CarMark[] ComputeMarks(PhysicsHarnessFile file, CircuitVO circuit)
    {
        var track = new RacingTrackService(circuit);
        track.Init();
        var line = Math.Min(MarkLine, track.LineCount - 1);
        var count = track.SamplingLines[line].m_samplingPoints.Length;
        var marks = new CarMark[file.CarCount];
        for (var i = 0; i < marks.Length; i++)
        {
            var car = file.Cars[i];
            var point = (car.StartingPoint != 0 ? car.StartingPoint : file.StartingPoint) % count;
            var next = (point + 1) % count;
            var x = track.PointX(line, point);
            var y = track.PointY(line, point);
            var (dx, dy) = (track.PointX(line, next) - x, track.PointY(line, next) - y);
            var heading = MathF.Atan2(dy, dx);

            // The car's angle is its yaw, measured as the race measures it: from the track's second axis towards its first.
            var angle = car.StartingAngle != 0f ? car.StartingAngle * DegToRad : MathF.Atan2(dx, dy);

            // Sideways is perpendicular to the heading the point gives, whatever angle the car is turned to.
            var sideX = MathF.Sin(heading);
            var sideY = -MathF.Cos(heading);
            marks[i] = new CarMark(x + (sideX * car.StartingOffset), y + (sideY * car.StartingOffset), angle, car.InitialSpeed);
        }

        return marks;
    }

    /// <summary>Puts every car back on its marks with a fresh race: laps, timers and the arrived count at 0.</summary>
    public void Reset()
    {
        // The marks go in as the circuit's grid, so the race sets every car's state up from them as from
        // any grid; a grid place, like a car's position, holds the track's two axes the other way round.
        m_circuit.GridPositions = [.. Marks.Select(m => new GridPositions
        {
            position = new Vector2(m.Y, m.X),
            rotation = new Quaternion(0f, MathF.Sin(m.Angle / 2f), 0f, MathF.Cos(m.Angle / 2f)),
        })];
        var (tables, model) = RaceGameData.Read(m_gameData);
        Race = HeadlessRace.Create(m_circuit, tables, model, File.Laps, File.Seed, options: File.Switches(), carCount: File.CarCount);
        Race.Context.Events.AddListener<OnCarRetired>(HandleCarRetired);
        for (var i = 0; i < Marks.Count; i++)
        {
            var m = Marks[i];
            ref var car = ref model.MemoryAlignedCars[i];
            car.velocity = new SimVector2(MathF.Cos(m.Angle) * m.Speed, MathF.Sin(m.Angle) * m.Speed);
        }

        m_timers = new float[File.CarCount];
        m_arrived = new bool[File.CarCount];
        ArrivedCount = 0;
        Followed = 0;
        Running = true;
    }

    /// <summary>Keypad 0: the followed car asks for its boost.</summary>
    public void Boost() => Race.Context.Events.TriggerEvent(new OnBoostPressed(Followed));

    /// <summary>Keypad 1 (out of fuel) and 2 (broken): the followed car is reported retired.</summary>
    public void Retire(RetirementType type) => Race.Context.Events.TriggerEvent(new OnCarRetired(Followed, type));

    // A retired car will never do its laps: it counts as arrived, or the run would wait for it for ever.
    private void HandleCarRetired(OnCarRetired e) => MarkArrived(e.indexCar);

    private void MarkArrived(int car)
    {
        if (car >= 0 && car < m_arrived.Length && !m_arrived[car])
        {
            m_arrived[car] = true;
            ArrivedCount++;
        }

        Running = ArrivedCount < m_arrived.Length;
    }

    /// <summary>One step of the race; a car is arrived when it has done its laps, finished or retired.</summary>
    public void Step()
    {
        if (!Running)
        {
            return;
        }

        Race.StepOnce();
        var model = Race.RaceModel;
        var laps = Race.Drivers.m_currentLapNb;
        for (var i = 0; i < m_arrived.Length; i++)
        {
            if (m_arrived[i])
            {
                continue;
            }

            m_timers[i] += HeadlessRace.Step;
            ref var car = ref model.MemoryAlignedCars[i];
            if (laps[i] >= File.Laps || Race.Drivers.HasFinished(i) || car.retired || car.broken)
            {
                MarkArrived(i);
            }
        }
    }

    /// <summary>The whole race at once (the "Simulate" button): to the end or the step bound, then back on the marks.</summary>
    public int Simulate(int maxSteps = MaxSteps)
    {
        var steps = 0;
        while (Running && steps < maxSteps)
        {
            Step();
            steps++;
        }

        if (Running)
        {
            Logged?.Invoke(string.Create(CultureInfo.InvariantCulture, $"Physics test stopped at {steps} steps with {m_arrived.Length - ArrivedCount} car(s) still running"));
        }

        Reset();
        return steps;
    }

    /// <summary>True when every car stands on its mark (within a millimetre), as after a reset.</summary>
    public bool OnMarks()
    {
        for (var i = 0; i < Marks.Count; i++)
        {
            var p = Race.RaceModel.MemoryAlignedCars[i].position;
            if (MathF.Abs(p.y - Marks[i].X) > 1e-3f || MathF.Abs(p.x - Marks[i].Y) > 1e-3f)
            {
                return false;
            }
        }

        return true;
    }
}
