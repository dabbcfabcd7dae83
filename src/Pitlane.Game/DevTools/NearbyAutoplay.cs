using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;
using Pitlane.Game.Race.RealTime;

namespace Pitlane.Game.DevTools;

/// <summary>
/// Developer switch for two windows racing each other without a hand on either: once the
/// headquarters is up it opens the nearby screen; the "host" device joins the first pending match
/// it sees (which makes it the host), picks the circuit and confirms; the "join" device offers its
/// match and follows.
/// </summary>
public sealed class NearbyAutoplay : Component
{
    public const string Host = "host";
    public const string Join = "join";

    private bool m_joined;
    private bool m_picked;
    private float m_wait;

    /// <summary>"host" or "join".</summary>
    public string Role { get; set; } = Join;

    public int CircuitId { get; set; } = 22;

    /// <summary>Starts the switch, kept across scenes.</summary>
    public static NearbyAutoplay Start(string role, int circuitId)
    {
        var autoplay = new SceneObject("NearbyAutoplay").AddComponent<NearbyAutoplay>();
        autoplay.Role = role;
        autoplay.CircuitId = circuitId;
        Objects.KeepAcrossScenes(autoplay);
        return autoplay;
    }

    protected override void Update()
    {
        if (ApplicationManager.instance is not { finishedLoading: true } || UserService.Instance.GetUserTutorialState() < (int)TutorialState.DONE)
        {
            return;
        }

        var nearby = Objects.FindFirst<NearbyMatchMaking>(includeInactive: true);
        if (nearby is null)
        {
            return;
        }

        // A moment for the headquarters to settle before the screen opens over it.
        m_wait += Time.UnscaledDeltaTime;
        if (m_wait < 2f)
        {
            return;
        }

        if (!m_joined && !nearby.matchFound && !nearby.SceneObject.ActiveSelf)
        {
            nearby.SceneObject.SetActive(true);
            Log.Info("NearbyAutoplay - nearby screen open as " + Role);
        }

        if (Role == Host && !m_joined && nearby.pendingMatches.Count > 0)
        {
            m_joined = true;
            Log.Info("NearbyAutoplay - joining " + nearby.pendingMatches[0].opponentName);
            nearby.JoinPendingMatch(nearby.pendingMatches[0]);
        }

        if (Role == Host && !m_picked && nearby.matchFound && nearby.raceSelectMenu is { host: true } select)
        {
            m_picked = true;
            Log.Info("NearbyAutoplay - circuit " + CircuitId);
            select.DisplayRacePanel(CircuitId, true);
            select.Confirm();
        }

        if (Role == Join && nearby.matchFound)
        {
            m_joined = true;
        }
    }
}
