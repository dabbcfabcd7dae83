using Pitlane.Engine.Localisation;

namespace Pitlane.Game.Foundation;

/// <summary>
/// Texts by key with a fallback for keys the shipped texts do not have yet. The test and the text
/// come from the same localiser, so a key is either read in the player's language (or English when
/// that language lacks it) or replaced by the fallback, never shown as the key itself.
/// </summary>
public static class GameTexts
{
    public static string Get(string key, string fallback) =>
        Localiser.Current.Has(key) ? Localiser.Current.Get(key) : fallback;

    /// <summary>A pattern by key with {0}, {1}, ... filled in the player's culture; the fallback pattern is filled the same way.</summary>
    public static string Format(string key, string fallback, params object?[] args) =>
        Localiser.Current.Has(key) ? Localiser.Current.Get(key, args) : string.Format(Localiser.Current.Culture, fallback, args);

    /// <summary>The circuit's name as the player's language writes it; a circuit without a text keeps its own name.</summary>
    public static string CircuitName(CircuitVO circuit) => Get("RaceName." + circuit.Name, circuit.Name ?? string.Empty);
}
