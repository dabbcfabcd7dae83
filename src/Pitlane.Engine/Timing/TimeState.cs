namespace Pitlane.Engine;

/// <summary>
/// The clocks of one runtime. Kept in double precision so that a long session does not drift; the
/// static <see cref="Time"/> hands out floats as game code expects.
/// </summary>
public sealed class TimeState
{
    /// <summary>Length of one fixed step in game seconds.</summary>
    public const double DefaultFixedDeltaTime = 0.02;

    /// <summary>Largest frame time accepted, real and scaled; a longer frame (a debugger stop, a load) counts as this much.</summary>
    public const double DefaultMaximumDeltaTime = 1.0 / 3.0;

    /// <summary>
    /// Rounding slack for "has this much time passed": sums of frame times fall a hair short of
    /// round numbers (30 × 1/60 ≠ 0.5 in binary), and a wait of 0.5 s must end on the 30th frame.
    /// </summary>
    public const double Tolerance = 1e-9;

    private double _timeScale = 1.0;

    public double FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public double MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Largest time scale accepted; more would owe more fixed steps than any frame can run.</summary>
    public const double MaximumTimeScale = 100.0;

    /// <summary>0 (stopped) to <see cref="MaximumTimeScale"/>; negative or not-a-number values read as 0.</summary>
    public double TimeScale
    {
        get => _timeScale;
        set => _timeScale = double.IsNaN(value) ? 0.0 : Math.Clamp(value, 0.0, MaximumTimeScale);
    }

    private double _rate = 1.0;

    /// <summary>
    /// A developer's speed-up on top of <see cref="TimeScale"/>, 1 to <see cref="MaximumTimeScale"/>:
    /// the game's own slow motion and pauses keep working under it. Below 1 reads as 1.
    /// </summary>
    public double Rate
    {
        get => _rate;
        set => _rate = double.IsNaN(value) ? 1.0 : Math.Clamp(value, 1.0, MaximumTimeScale);
    }

    public double DeltaTime { get; private set; }

    public double UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time at the start of this frame.</summary>
    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the runtime started, read from the host clock when asked.</summary>
    public double RealtimeSinceStartup => RealtimeSource();

    /// <summary>Game time at the current (or last) fixed step.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    /// <summary>True while FixedUpdate and fixed-step routines run; DeltaTime then reads the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time not yet consumed by fixed steps, 0 ≤ accumulator &lt; FixedDeltaTime after the steps of a frame.</summary>
    public double Accumulator { get; private set; }

    /// <summary>Accumulator / FixedDeltaTime: how far this frame lies between the last fixed step and the next.</summary>
    public double InterpolationFactor => FixedDeltaTime > 0 ? Math.Clamp(Accumulator / FixedDeltaTime, 0.0, 1.0) : 0.0;

    /// <summary>True once game time has reached <paramref name="due"/>, within rounding.</summary>
    public bool GameTimeReached(double due) => GameTime + Tolerance >= due;

    public bool RealtimeReached(double due) => RealtimeSinceStartup + Tolerance >= due;

    internal Func<double> RealtimeSource { get; set; } = static () => 0.0;

    /// <summary>Starts a frame with the real elapsed time; returns how many fixed steps it owes.</summary>
    internal int BeginFrame(double realElapsed)
    {
        FrameCount++;
        var unscaled = Math.Clamp(double.IsFinite(realElapsed) ? realElapsed : 0.0, 0.0, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        // The scaled time is clamped too, so a slow frame at a high time scale owes at most
        // MaximumDeltaTime / FixedDeltaTime fixed steps and can never spiral.
        DeltaTime = Math.Min(unscaled * Math.Min(_timeScale * _rate, MaximumTimeScale), MaximumDeltaTime);
        UnscaledTime += unscaled;
        GameTime += DeltaTime;
        Accumulator += DeltaTime;
        if (FixedDeltaTime <= 0)
        {
            return 0;
        }
        var steps = (int)Math.Floor((Accumulator + Tolerance) / FixedDeltaTime);
        return Math.Max(0, steps);
    }

    internal void BeginFixedStep()
    {
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
        Accumulator = Math.Max(0.0, Accumulator - FixedDeltaTime);
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
