using System.Text.Json.Serialization;

namespace Pitlane.Game.Cards;

/// <summary>One named stat of a card; the names come from the card catalogue.</summary>
public sealed class CharacterStats
{
    [JsonIgnore]
    public string name;
    [JsonIgnore]
    public float value;

    public CharacterStats()
    {
        name = "";
    }

    public CharacterStats(string name, int value)
    {
        this.name = name;
        this.value = value;
    }

    public string Name
    {
        get => name;
        set => name = value;
    }

    public float Value
    {
        get => value;
        set => this.value = value;
    }
}
