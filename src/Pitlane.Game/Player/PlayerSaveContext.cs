using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Player;

/// <summary>What the player save record takes from services other than the player record.</summary>
public sealed class PlayerSaveContext
{
    /// <summary>The league number of the league service.</summary>
    public int League { get; init; }

    public int TipIndex { get; init; }

    public int SaveVersion { get; init; } = LoadingService.DefaultSaveVersion;

    /// <summary>The challenge save data; null when there are no daily challenges.</summary>
    public JsonObject? Challenges { get; init; }

    public IReadOnlyDictionary<BuildingType, int> BuildingLevels { get; init; } = new Dictionary<BuildingType, int>();

    public IReadOnlyDictionary<BuildingType, List<int>> BuildingSlots { get; init; } = new Dictionary<BuildingType, List<int>>();

    /// <summary>Id of the equipped livery card, when one is equipped.</summary>
    public int? LiveryId { get; init; }

    /// <summary>The colour indexes of the equipped livery, when the colour table has them.</summary>
    public int[]? LiveryColors { get; init; }
}
