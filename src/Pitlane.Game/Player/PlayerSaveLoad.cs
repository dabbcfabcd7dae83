using System.Text.Json.Nodes;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Player;

/// <summary>Everything the read of a saved player record yields, for the services that adopt it.</summary>
public sealed class PlayerSaveLoad
{
    public PlayerSaveLoad(User user)
    {
        User = user;
    }

    public User User { get; }

    public int? TipIndex { get; set; }

    public int? SaveVersion { get; set; }

    /// <summary>22 building levels indexed by building type number; null when the save had none.</summary>
    public int[]? BuildingLevels { get; set; }

    public Dictionary<BuildingType, List<int>> BuildingSlots { get; } = [];

    public List<int> UsedLiveries { get; set; } = [];

    public JsonObject? Challenges { get; set; }

    /// <summary>The tutorial restarts, so the saved cards must not be loaded.</summary>
    public bool DropInventory { get; set; }

    /// <summary>The player is still before the car-equipping step of the tutorial.</summary>
    public bool NewUser { get; set; }

    /// <summary>How many times the read asked for the quest integrity check.</summary>
    public int QuestIntegrityChecks { get; set; }
}
