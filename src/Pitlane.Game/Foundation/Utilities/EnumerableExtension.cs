namespace Pitlane.Game.Foundation;

/// <summary>Random picks for presentation (circuit of a random race, news lines); never for the race simulation.</summary>
public static class EnumerableExtension
{
    // Not an extension method: the base library has its own Shuffle extension, and two would make
    // every call ambiguous.
    public static IEnumerable<T> Shuffle<T>(IEnumerable<T> source) => source.OrderBy(_ => Guid.NewGuid());

    public static IEnumerable<T> PickRandom<T>(this IEnumerable<T> source, int count) => Shuffle(source).Take(count);

    /// <summary>One element at random; an empty source is an error.</summary>
    public static T PickRandom<T>(this IEnumerable<T> source) => source.PickRandom(1).Single();
}
