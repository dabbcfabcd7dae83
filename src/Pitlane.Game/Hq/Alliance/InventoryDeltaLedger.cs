using System.Text.Json.Nodes;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>
/// The copies the backend moved into or out of the player's inventory (donations), by delta id:
/// each id is applied once, and the ids applied since the last stored inventory go with the next
/// inventory save, so the backend knows the stored cards hold them.
/// </summary>
public sealed class InventoryDeltaLedger
{
    private readonly HashSet<string> _applied = new(StringComparer.Ordinal);
    private readonly List<string> _unlisted = [];

    public static InventoryDeltaLedger Current { get; set; } = new();

    /// <summary>Ids applied locally that no stored inventory lists yet.</summary>
    public IReadOnlyList<string> Unlisted => _unlisted;

    /// <summary>True the first time an id is seen (apply the copy then); false for a repeat. A move without id is applied.</summary>
    public bool TryApply(string? deltaId)
    {
        if (deltaId is null)
        {
            return true;
        }

        if (!_applied.Add(deltaId))
        {
            return false;
        }

        _unlisted.Add(deltaId);
        return true;
    }

    /// <summary>The load-all reply's inventory already holds these moves.</summary>
    public void AdoptLoaded(JsonArray? ids)
    {
        foreach (var id in ids?.OfType<JsonValue>().Select(v => v.TryGetValue<string>(out var s) ? s : null).OfType<string>() ?? [])
        {
            TryApply(id);
        }
    }

    /// <summary>A save listing these ids was stored.</summary>
    public void Listed(IEnumerable<string> ids)
    {
        foreach (var id in ids)
        {
            _unlisted.Remove(id);
        }
    }
}
