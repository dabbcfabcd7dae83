namespace Pitlane.Tools.Track;

public sealed class ValidationOptions
{
    /// <summary>The circuits the game names by id must be present (whole shipped file only).</summary>
    public bool RequireGameCircuits { get; init; }

    /// <summary>Scene names a circuit may use; null skips the check.</summary>
    public IReadOnlySet<string>? KnownSceneNames { get; init; }

    /// <summary>Weather configuration ids that exist; null checks only that the list is not empty.</summary>
    public IReadOnlySet<int>? KnownWeatherConfigurations { get; init; }

    /// <summary>Tells whether a text exists for (language, key); null skips the check.</summary>
    public Func<string, string, bool>? HasText { get; init; }

    public IReadOnlyList<string> Languages { get; init; } = ["en", "fr"];

    /// <summary>The checks of one circuit on its own (a new circuit, or one from outside the game).</summary>
    public static ValidationOptions GeometryOnly { get; } = new();
}
