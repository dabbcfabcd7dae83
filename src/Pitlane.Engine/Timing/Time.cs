namespace Pitlane.Engine;

/// <summary>
/// Clocks of the current runtime for game code. Inside a fixed step <see cref="DeltaTime"/> reads the
/// fixed step and <see cref="GameTime"/> the fixed-step clock.
/// </summary>
public static class Time
{
    private static TimeState State => EngineRuntime.RequireCurrent().Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime
    {
        get
        {
            var s = State;
            return (float)(s.InFixedStep ? s.FixedDeltaTime : s.DeltaTime);
        }
    }

    public static float UnscaledDeltaTime => (float)State.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => (float)State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    /// <summary>1 is normal speed, 0 stops game time (fixed steps and scaled waits), 3 runs three times as fast.</summary>
    public static float TimeScale
    {
        get => (float)State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>A developer's speed-up multiplying <see cref="TimeScale"/>; 1 (normal) or more.</summary>
    public static float Rate
    {
        get => (float)State.Rate;
        set => State.Rate = value;
    }

    /// <summary>Scaled seconds since the start (the fixed-step clock inside FixedUpdate).</summary>
    public static float GameTime
    {
        get
        {
            var s = State;
            return (float)(s.InFixedStep ? s.FixedTime : s.GameTime);
        }
    }

    public static double GameTimeAsDouble => State.InFixedStep ? State.FixedTime : State.GameTime;

    public static float UnscaledTime => (float)State.UnscaledTime;

    /// <summary>Real seconds since the runtime started, also during a frame.</summary>
    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => State.RealtimeSinceStartup;

    public static float FixedTime => (float)State.FixedTime;

    public static long FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;

    /// <summary>Largest frame time counted; longer frames are clamped to it.</summary>
    public static float MaximumDeltaTime
    {
        get => (float)State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    /// <summary>Position of this frame between the last fixed step and the next, 0..1.</summary>
    public static float InterpolationFactor => (float)State.InterpolationFactor;
}
