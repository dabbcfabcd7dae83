namespace Pitlane.Engine.Raylib;

/// <summary>
/// Opening a window with no display to show it on crashes the process inside the native
/// windowing layer instead of failing, so the host asks the environment first.
/// </summary>
public static class DisplayCheck
{
    public const string Advice = "run with --headless to play without a window";

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);

    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Throws <see cref="NoDisplayException"/> unless a display is there.</summary>
    public static void Require(Func<string, string?> environment)
    {
        if (!HasDisplay(environment))
        {
            throw new NoDisplayException();
        }
    }
}

/// <summary>The window host was asked for but there is no display to open it on.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException()
        : base($"No display found: neither DISPLAY nor WAYLAND_DISPLAY is set; {DisplayCheck.Advice}.")
    {
    }

    public NoDisplayException(string message)
        : base(message)
    {
    }

    public NoDisplayException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
