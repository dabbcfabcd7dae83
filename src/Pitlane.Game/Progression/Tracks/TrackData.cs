using Pitlane.Engine;
using Pitlane.Game.Hq.Buildings;

namespace Pitlane.Game.Progression.Tracks;

/// <summary>
/// What both tracks know for the run: their milestones and the tables drawn from them, kept
/// across scenes with the game's other services and gone with the game that loaded them.
/// </summary>
public sealed class TrackData : Component
{
    public List<Milestone> LevelMilestones = [];
    public List<Milestone> LeagueMilestones = [];
    public readonly Dictionary<int, int> CategoryUnlockLevel = [];
    public readonly Dictionary<BuildingType, int> BuildingUnlockLevels = [];
    public readonly Dictionary<string, List<Cards.Item>> Collection = new(StringComparer.Ordinal);
    public readonly HashSet<string> PendingDivisions = [];
    public bool LeagueLoaded;
    public bool LevelOpen;
    public bool LeagueOpen;
    public bool PlayCurrencyAnimation = true;

    private static TrackData? s_current;

    /// <summary>The running game's copy when it has one, without making it.</summary>
    public static TrackData? Existing =>
        s_current is { } live && Objects.IsAlive(live) && ReferenceEquals(live.SceneObject.Runtime, EngineRuntime.Current) ? live : null;

    /// <summary>The running game's copy, made on first use; a copy left by an earlier game (another engine run) is never read.</summary>
    public static TrackData Instance
    {
        get
        {
            if (s_current is { } live && Objects.IsAlive(live) && ReferenceEquals(live.SceneObject.Runtime, EngineRuntime.Current))
            {
                return live;
            }

            var holder = new SceneObject { Name = "Progression tracks" };
            s_current = holder.AddComponent<TrackData>();
            Objects.KeepAcrossScenes(s_current);
            return s_current;
        }
    }
}
