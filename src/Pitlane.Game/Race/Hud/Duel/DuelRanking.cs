using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud.Messages;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud.Duel;

/// <summary>
/// Ranks the race's teams (each participant's one or two cars) by the sum of their cars' places:
/// live on every change of the running order, and once more with the final places for the result
/// screen. It announces a human team taking the lead and tells the top banner which of the two
/// human teams is ahead.
/// </summary>
public sealed class DuelRanking : IDuelRanking
{
    /// <summary>The live place of a car that has none yet.</summary>
    public const int NoLivePlace = 15;

    /// <summary>How long the lead announcements stay, in seconds.</summary>
    public const float MessageTime = 8f;

    public const string FirstPlaceKey = "RaceMessage.FirstPlace";
    public const string OpponentFirstKey = "RaceMessage.OpponentFirst";

    /// <summary>One participant's team and its cars' places; shared with the race model and the result screens.</summary>
    public sealed class TeamInfo
    {
        public bool isHuman;
        public bool isPlayer;
        public int firstCarIndex;
        public int secondCarIndex = -1;
        public int firstCarPosition;
        public int secondCarPosition = -1;

        /// <summary>Place among all teams from 1; 0 before the first ranking.</summary>
        public int globalPosition;
    }

    private readonly RaceModel m_raceModel;
    private readonly List<TeamInfo> m_teams = [];
    private readonly Func<string, string, string> m_text;

    // The team first in the live order when it was last ranked: the final ranks, worked out as
    // each car finishes, set the teams' places too, and the lead announced again after each.
    private TeamInfo? m_liveLeader;

    public DuelRanking(RaceModel raceModel, Func<string, string, string>? text = null)
    {
        m_raceModel = raceModel;
        m_text = text ?? GameTexts.Get;
    }

    /// <summary>Where the cars' live places come from; the HUD root's race driver.</summary>
    public Func<AICars?> AiCars { get; set; } = () => null;

    /// <summary>The race flow's step; the ranking stops once the result screen shows after the race.</summary>
    public Func<RacingState> FlowState { get; set; } = () => RacingState.RACE;

    public Func<bool> ResultPanelShown { get; set; } = () => false;

    public IRacingTopPanel? TopPanel { get; set; }

    public IRaceMessages? Messages { get; set; }

    /// <summary>The ranking's own object on the race canvas, hidden until the order first changes.</summary>
    public SceneObject? View { get; set; }

    public bool isDaily;

    /// <summary>The player's team is ahead of the other human team.</summary>
    public bool PlayerIsWinning { get; private set; }

    public IReadOnlyList<TeamInfo> Teams => m_teams;

    public void InitTeams()
    {
        m_teams.Clear();
        m_liveLeader = null;
        View?.SetActive(false);
        PlayerIsWinning = false;
        var playerId = m_raceModel.Profile.Id;
        foreach (var participant in m_raceModel.Participants.Values)
        {
            if (participant.Positions.Count == 0)
            {
                continue;
            }

            m_teams.Add(new TeamInfo
            {
                isHuman = participant.Type == PlayerType.Real,
                isPlayer = participant.Id == playerId,
                firstCarIndex = participant.Positions[0],
                secondCarIndex = participant.Positions.Count >= 2 ? participant.Positions[1] : -1,
            });
        }

        isDaily = m_raceModel.Services.LastRaceMode is RaceMode.DailyFeatured or RaceMode.DailyNormal;
        Publish();
    }

    public void UpdateTeams()
    {
        if (FlowState() != RacingState.RACE && ResultPanelShown())
        {
            View?.SetActive(false);
            return;
        }

        View?.SetActive(true);
        var ai = AiCars();
        foreach (var team in m_teams)
        {
            team.firstCarPosition = LivePlace(ai, team.firstCarIndex);
            team.secondCarPosition = team.secondCarIndex < 0 ? -1 : LivePlace(ai, team.secondCarIndex);
        }

        Sort(NoLivePlace);
        var playerPlace = -1;
        var rivalPlace = -1;
        for (var p = 1; p <= m_teams.Count; p++)
        {
            var team = m_teams[p - 1];
            team.globalPosition = p;
            if (team.isHuman)
            {
                if (team.isPlayer)
                {
                    playerPlace = p;
                }
                else
                {
                    rivalPlace = p;
                }
            }
        }

        var leader = m_teams.Count > 0 ? m_teams[0] : null;
        if (leader != m_liveLeader)
        {
            m_liveLeader = leader;
            if (leader is { isHuman: true })
            {
                var key = leader.isPlayer ? FirstPlaceKey : OpponentFirstKey;
                Messages?.AddCrewMessage(m_text(key, key), null, MessageTime, false, null);
            }
        }

        PlayerIsWinning = playerPlace < rivalPlace;
        if (!isDaily)
        {
            TopPanel?.SetLeader(PlayerIsWinning);
        }
    }

    /// <summary>The final ranks for the result screen, from each car's final place (0-based).</summary>
    public void UpdateFinalRanks()
    {
        if (AiCars() is { } ai)
        {
            UpdateFinalRanks(ai.m_finalPositionsByIndex);
        }
    }

    /// <summary>
    /// The final ranks from the given final place of each car (0-based, by car index; a car without
    /// one yet counts behind the last); adds no message and leaves the top banner alone.
    /// </summary>
    public void UpdateFinalRanks(IReadOnlyList<int> finalPlaceByCar)
    {
        foreach (var team in m_teams)
        {
            team.firstCarPosition = Place(finalPlaceByCar, team.firstCarIndex);
            team.secondCarPosition = team.secondCarIndex < 0 ? -1 : Place(finalPlaceByCar, team.secondCarIndex);
        }

        Sort(RaceModel.MaxCars);
        var playerPlace = -1;
        var rivalPlace = -1;
        for (var p = 1; p <= m_teams.Count; p++)
        {
            var team = m_teams[p - 1];
            team.globalPosition = p;
            if (team.isHuman && team.isPlayer)
            {
                playerPlace = p;
            }
            else if (team.isHuman)
            {
                rivalPlace = p;
            }
        }

        PlayerIsWinning = playerPlace < rivalPlace;
    }

    /// <summary>
    /// The order of two teams: the smaller sum of places first, then the team whose better car is
    /// ahead; 0 for teams equal on both. A team without a second car counts that car at
    /// <paramref name="missingCarPlace"/>, behind every placed car, so a team alone in 12th never
    /// ranks above a team in 1st and 11th.
    /// </summary>
    public static int CompareTeams(TeamInfo team1, TeamInfo team2, int missingCarPlace = NoLivePlace)
    {
        ArgumentNullException.ThrowIfNull(team1);
        ArgumentNullException.ThrowIfNull(team2);
        var (a1, b1) = (team1.firstCarPosition, Second(team1, missingCarPlace));
        var (a2, b2) = (team2.firstCarPosition, Second(team2, missingCarPlace));
        var s1 = a1 + b1;
        var s2 = a2 + b2;
        if (s1 != s2)
        {
            return s1 < s2 ? -1 : 1;
        }

        var m1 = Math.Min(a1, b1);
        var m2 = Math.Min(a2, b2);
        return m1 == m2 ? 0 : m1 < m2 ? -1 : 1;
    }

    private static int Second(TeamInfo team, int missingCarPlace) => team.secondCarPosition < 0 ? missingCarPlace : team.secondCarPosition;

    private static int LivePlace(AICars? ai, int car)
    {
        var p = ai?.GetPositionByIndex(car) ?? -1;
        return p < 0 ? NoLivePlace : p + 1;
    }

    private static int Place(IReadOnlyList<int> places, int car) => car >= 0 && car < places.Count && places[car] >= 0 ? places[car] : RaceModel.MaxCars;

    // An insertion sort: stable, so teams equal on both counts keep the participants' order, and
    // it allocates nothing on the race's frames.
    private void Sort(int missingCarPlace)
    {
        for (var i = 1; i < m_teams.Count; i++)
        {
            var team = m_teams[i];
            var j = i - 1;
            while (j >= 0 && CompareTeams(m_teams[j], team, missingCarPlace) > 0)
            {
                m_teams[j + 1] = m_teams[j];
                j--;
            }

            m_teams[j + 1] = team;
        }

        Publish();
    }

    private void Publish()
    {
        var shared = m_raceModel.TeamInfos;
        shared.Clear();
        shared.AddRange(m_teams);
    }
}
