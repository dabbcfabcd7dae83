using System.Globalization;
using System.Text.Json;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>
/// The tuning run of computer cars, stepped by the optimisation scene: the step can be made four
/// times finer or coarser (kept between <see cref="MinDelta"/> and <see cref="MaxDelta"/> so the
/// simulation neither stalls nor jumps across corners), fast mode runs <see cref="FrameSkip"/>
/// steps per fixed step, and the run is over once every car has finished or retired, or after
/// <see cref="MaxSteps"/> steps (fewer only in tests).
/// </summary>
public sealed class OptimisationRun(HeadlessRace race, int maxSteps = OptimisationRun.MaxSteps)
{
    public const int MaxSteps = 1_000_000;
    public const float DefaultDelta = HeadlessRace.Step;
    public const float MinDelta = DefaultDelta / 64f;
    public const float MaxDelta = DefaultDelta * 16f;
    public const int DefaultFrameSkip = 10;

    public HeadlessRace Race { get; } = race ?? throw new ArgumentNullException(nameof(race));

    /// <summary>Seconds the simulator advances a step.</summary>
    public float Delta { get; private set; } = DefaultDelta;

    public int FrameSkip { get; init; } = DefaultFrameSkip;

    private bool m_cutTold;

    public bool Fast { get; private set; }

    public int Arrived => Race.ArrivedCount();

    public bool Over => Arrived >= Race.RaceModel.CarCount || Race.Steps >= maxSteps;

    /// <summary>Told "next" when fast mode comes on, and once when a run is cut at the step bound.</summary>
    public event Action<string>? Logged;

    /// <summary>The run's switches: no detection, no tyre wear, tyres held at 100 % efficiency.</summary>
    public static SimOptions Switches() => new()
    {
        NoDetection = true,
        EnableDegradation = false,
        EnableFixedDegradation = true,
        FixedDegradation = 100f,
    };

    public void FinerStep() => Delta = Math.Max(MinDelta, Delta * 0.25f);

    public void CoarserStep() => Delta = Math.Min(MaxDelta, Delta * 4f);

    public void Next()
    {
        Fast = true;
        Logged?.Invoke("next");
    }

    /// <summary>One fixed step of the scene: one simulator step, or <see cref="FrameSkip"/> in fast mode; nothing once over. True while the run goes on.</summary>
    public bool FixedStep()
    {
        for (var i = 0; i < (Fast ? FrameSkip : 1) && !Over; i++)
        {
            Race.StepOnce(Delta);
        }

        if (!m_cutTold && Over && Race.Steps >= maxSteps && Arrived < Race.RaceModel.CarCount)
        {
            m_cutTold = true;
            Logged?.Invoke(string.Create(CultureInfo.InvariantCulture, $"stopped at {Race.Steps} steps with {Race.RaceModel.CarCount - Arrived} car(s) still running"));
        }

        return !Over;
    }

    /// <summary>The speed sectors as the circuits file holds them: one set per racing line, starts and limits.</summary>
    public static string SectorsJson(SpeedSectors sectors)
    {
        var lines = (sectors.m_sectors ?? []).Select(s => new SectorLine(s.position ?? [], s.maxVelocity ?? [])).ToArray();
        return JsonSerializer.Serialize(new SectorFile(lines), new JsonSerializerOptions { WriteIndented = true });
    }

    private sealed record SectorLine(float[] position, float[] maxVelocity);

    private sealed record SectorFile(SectorLine[] m_sectors);
}
