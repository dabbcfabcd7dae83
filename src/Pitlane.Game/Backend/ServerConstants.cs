using System.Text.Json.Nodes;

namespace Pitlane.Game.Backend;

/// <summary>
/// The economy and progression constants of the load-all reply that services outside the backend
/// layer read (the race rewards of the activity service, the stat display table); a list the
/// reply leaves out keeps its previous value.
/// </summary>
public sealed class ServerConstants
{
    public List<int>? WinnerPoints { get; set; }

    public List<int>? LoserPoints { get; set; }

    public List<int>? RacePointsSprint { get; set; }

    public List<int>? RacePointsEndurance { get; set; }

    public List<StatConstant> StatConstants { get; } = [];

    public JsonArray? AdStreakRewards { get; set; }
}

/// <summary>One stat's display rule: its unit and the scales of its card and building values.</summary>
public sealed record StatConstant(string StatName, string Unit, int CardScale, int BuildingScale);
