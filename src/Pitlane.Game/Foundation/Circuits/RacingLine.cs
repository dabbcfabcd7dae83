using System.Text.Json.Serialization;

namespace Pitlane.Game.Foundation;

/// <summary>One closed line of a circuit; way points in driving order.</summary>
public sealed class RacingLine
{
    public int ID;
    [JsonConverter(typeof(WayPointArrayJsonConverter))]
    public WayPoint[] m_wayPoints = [];
}
