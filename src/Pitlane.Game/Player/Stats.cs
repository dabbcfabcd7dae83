using System.Text.Json;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Player;

/// <summary>The player's named statistics: a table of name to whole number.</summary>
public sealed class Stats
{
    public Dictionary<string, int> _stats = new(StringComparer.Ordinal);

    /// <summary>The table as a compact JSON object; a text that is not such an object leaves the table unchanged.</summary>
    public string DataJson
    {
        get => JsonSerializer.Serialize(_stats);
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                return;
            }

            try
            {
                if (JsonSerializer.Deserialize<Dictionary<string, int>>(value) is { } table)
                {
                    Update(table);
                }
            }
            catch (JsonException e)
            {
                BackendEnvironment.Log.Warning("Unreadable statistics ignored: " + e.Message);
            }
        }
    }

    public Dictionary<string, int> Data
    {
        get => _stats;
        set => Update(value);
    }

    public int this[UserStatType key]
    {
        get => _stats.GetValueOrDefault(key.ToString());
        set => _stats[key.ToString()] = value;
    }

    public void Update(Dictionary<string, int> table)
    {
        foreach (var (key, value) in table)
        {
            _stats[key] = value;
        }
    }
}
