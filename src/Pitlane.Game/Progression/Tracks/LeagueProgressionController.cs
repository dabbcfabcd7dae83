using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression.Tracks;

/// <summary>
/// The league milestones: the starting step, every division and the paying steps between them,
/// kept for the whole run. A passed division is claimed for the player; steps are claimed by
/// tapping. The panel is <see cref="Screens.LeagueTrackPopup"/>.
/// </summary>
public static class LeagueProgressionController
{
    public static List<Milestone> m_milestones
    {
        get => TrackData.Instance.LeagueMilestones;
        private set => TrackData.Instance.LeagueMilestones = value;
    }

    public static bool IsOpen
    {
        get => TrackData.Instance.LeagueOpen;
        set => TrackData.Instance.LeagueOpen = value;
    }

    /// <summary>Whether the milestones have arrived; the panel waits with its loading circle until then.</summary>
    public static bool Loaded
    {
        get => TrackData.Instance.LeagueLoaded;
        private set => TrackData.Instance.LeagueLoaded = value;
    }

    public static List<Milestone> GetMilestones() => m_milestones;

    public static int PlayerPoints() => LeagueUpService.Instance.LeaguePoints;

    /// <summary>The highest milestone's points: at or above it the list opens at its top.</summary>
    public static int LeaguePointsLimit => m_milestones.Count > 0 ? m_milestones[^1].pointsValue : int.MaxValue;

    /// <summary>League type value and division of an id "L{t}D{d}..."; null for "Starter" and anything else.</summary>
    public static (LeagueType League, int Division)? LeagueAndDivision(string id) =>
        id.Length >= 4 && id[0] == 'L' && id[2] == 'D' && char.IsAsciiDigit(id[1]) && char.IsAsciiDigit(id[3])
            ? ((LeagueType)(id[1] - '0'), id[3] - '0')
            : null;

    public static void Read(JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        LeagueUpService.Instance.ReadLeagueMilestones(data);
        m_milestones = ProgressionController.ReadAll(KeyedData.List(data, "leagueProgression"), UserService.Instance.User?.reachedMilestones ?? []);
        m_milestones.Sort((a, b) => a.pointsValue.CompareTo(b.pointsValue));
        Loaded = true;
        Changed?.Invoke();
    }

    public static event Action? Changed;

    /// <summary>
    /// The milestones of the track as the player sees it: every one of the player's own league,
    /// and of each other league only the division by which it is entered (a closed element).
    /// </summary>
    public static IEnumerable<(Milestone Milestone, int Previous, EElementType Type)> Elements()
    {
        var own = LeagueUpService.Instance.PlayerLeague;
        var previous = -1;
        foreach (var milestone in m_milestones)
        {
            var parsed = LeagueAndDivision(milestone.id);
            if (parsed is { } p && p.League != own
                && (p.Division != LeagueUpService.Instance.DivisionNumber(LeagueUpService.LeagueToInt(p.League)) || milestone.id.Contains("step", StringComparison.Ordinal)))
            {
                continue;
            }

            var type = parsed is not { } q || q.League != own ? EElementType.LeagueDivisionClosed
                : milestone.isConsumable ? EElementType.LeagueStep : EElementType.LeagueDivision;
            yield return (milestone, previous, type);
            previous = milestone.pointsValue;
        }
    }

    /// <summary>
    /// Finds the milestone the league points stand on, claims every passed division not yet
    /// claimed (at or above its points), and announces an unclaimed current one once: a step or
    /// division without bundles queues the league track, one with bundles the league-up animation.
    /// What needs no points ("Starter", the entry division) is where every team starts, so it is
    /// never announced (<see cref="Milestone.IsStart"/>).
    /// </summary>
    public static int CheckNewMilestone()
    {
        if (m_milestones.Count == 0)
        {
            return -1;
        }

        var points = PlayerPoints();
        foreach (var division in m_milestones.Where(m => m.IsDivision && !m.isClaimed && m.IsReached(points) && !Pending.Contains(m.id)).ToList())
        {
            Pending.Add(division.id);
            MilestoneClaims.Claim(division, EElementType.LeagueDivision, _ => Pending.Remove(division.id));
        }

        var i = ProgressionController.CurrentIndex(m_milestones, points);
        var milestone = m_milestones[i];
        if (!milestone.isClaimed && !milestone.IsStart && i != LocalSettingsKeys.LastLeagueMilestone.Get())
        {
            BackendEnvironment.Log.Info("reached a new milestone");
            LocalSettingsKeys.LastLeagueMilestone.Set(i);
            if (milestone.isConsumable || milestone.unlocks.bundles.Count == 0)
            {
                CanShow(true);
            }
            else
            {
                ProgressionManager.Instance?.AddElemToProgressionStack(EProgressionType.LeagueProgressionAnim);
            }
        }

        Changed?.Invoke();
        return i;
    }

    /// <summary>Division claims sent and not answered yet, so a second check does not send them again.</summary>
    private static HashSet<string> Pending => TrackData.Instance.PendingDivisions;

    public static void CanShow(bool shouldShow)
    {
        if (shouldShow)
        {
            SoundManager.Instance.PlaySoundOK();
            ProgressionManager.Instance?.AddElemToProgressionStack(EProgressionType.LeagueProgression);
            return;
        }

        Show(false);
        ProgressionManager.Instance?.CloseProgressionPanel();
    }

    /// <summary>
    /// Shows or hides the track. Its first showing explains the ranked league first, alone in
    /// the popup frame (which takes the size of the popup last opened); its button opens the track.
    /// </summary>
    public static void Show(bool shouldShow)
    {
        IsOpen = shouldShow;
        if (shouldShow && LocalSettingsKeys.LeagueProgressionAlreadyOpenned.Get() == 0)
        {
            LocalSettingsKeys.LeagueProgressionAlreadyOpenned.Set(1);
            Hq.Shell.PopupController.Ensure().OpenPanel(Screens.TrackPopups.RankedLeague, false, false, true);
            return;
        }

        if (!shouldShow)
        {
            ProgressionManager.ShowPanel(Screens.TrackPopups.RankedLeague, false);
        }

        ProgressionManager.ShowPanel(Screens.LeagueTrackPopup.TemplateName, shouldShow);
    }
}
