/*
 * Holds a catalogue stat's name and base value, filled from JSON through the properties, and
 * compares by name alone so that it can be matched with a card's stat.
 */
using System.Text.Json.Serialization;

namespace Pitlane.Game.Cards;

/// <summary>One base stat of a catalogue entry: its value at level 1.</summary>
public sealed class DatabaseStats
{
    [JsonIgnore]
    public string name;
    [JsonIgnore]
    public int statValue;

    public DatabaseStats()
    {
        name = "";
    }

    public DatabaseStats(string name, int value)
    {
        this.name = name;
        statValue = value;
    }

    public string Name { get => name; set => name = value ?? ""; }

    public int Value { get => statValue; set => statValue = value; }

    /// <summary>
    /// Gives the base value for any index; growth per level is computed in
    /// DatabaseItem.GetStatsForLevelUp.
    /// </summary>
    public int GetValueFromLevel(int index) => statValue;

    /// <summary>Same name, letter case counting.</summary>
    public bool SameName(CharacterStats stat) => string.Equals(name, stat.name, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj switch
    {
        DatabaseStats other => string.Equals(name, other.name, StringComparison.Ordinal),
        CharacterStats stat => SameName(stat),
        _ => false,
    };

    /// <summary>
    /// Uses only the name, as Equals does, so stats that differ just in value share a hash.
    /// </summary>
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(name);
}
