namespace Pitlane.Game.Cards;

/// <summary>Made-up names for the driver and manager generators, and their random integer range.</summary>
internal static class GeneratorNames
{
    public static readonly string[] FirstNames =
    [
        "James", "John", "Robert", "Michael", "William", "David", "Richard", "Charles",
        "Joseph", "Thomas", "Christopher", "Daniel", "Paul", "Mark", "Donald", "George",
    ];

    public static readonly string[] LastNames =
    [
        "Smith", "Williams", "Martin", "Harris", "Lewis", "Walker", "Hernandez", "Baker",
        "Carter", "Roberts", "Parker", "Brooks", "Flores", "Gibson", "Reyes", "Stephens",
    ];

    /// <summary>A uniform integer in [min, max); min when the bounds are equal.</summary>
    public static Func<int, int, int> Range { get; set; } = (min, max) => max <= min ? min : Random.Shared.Next(min, max);

    public static string Name() =>
        FirstNames[Range(0, FirstNames.Length)] + " " + LastNames[Range(0, LastNames.Length)];
}
