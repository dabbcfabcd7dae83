/*
 * Turns qualifying into a starting grid and closes the race for the local player. Qualification
 * times come from practice results or from each car's first lap, and the qualifying order then
 * replaces the grid slots held by each participant. When a car finishes, RaceEndedEvent filters
 * for the local player and picks a path by tutorial state and race type: an online car sends a
 * message, while tutorial and local races gather results until the analytics report goes out. That
 * report scores both teams from TeamInfos, so the duel ranking must have filled that list first.
 * Completion of the whole race is a separate step that sends the rating and raises the completed
 * event.
 */
using System.Globalization;
using Pitlane.Backend.Client;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>Qualifying times and the grid, each car's end, the end of the race and its report.</summary>
public sealed partial class RaceModel
{
    /// <summary>The race's game services; a race alone gets defaults that report nowhere.</summary>
    public RaceModelServices Services { get; set; } = new();

    /// <summary>Every team with its cars' places, best first, written by the HUD's duel ranking.</summary>
    public List<DuelRanking.TeamInfo> TeamInfos { get; } = [];

    /// <summary>Practice result times become qualification times: each divided by a fixed 3.</summary>
    public void StoreQualificationTimes(float[] qualifTimes)
    {
        // The new array takes its length from the input, not from CarCount, and the caller's array
        // is left unchanged. A practice time of 270 is stored as 90.
        QualificationTimes = new float[qualifTimes.Length];
        for (var i = 0; i < qualifTimes.Length; i++)
        {
            QualificationTimes[i] = qualifTimes[i] / 3f;
        }
    }

    /// <summary>Each car's first lap time becomes its qualification time.</summary>
    public void StoreQualificationTimes()
    {
        QualificationTimes = new float[CarCount];
        for (var i = 0; i < CarCount; i++)
        {
            // A car with no lap list, or an empty one, gets 0, so a 0 here means no lap was timed.
            QualificationTimes[i] = CarLapTimerList[i] is { Length: > 0 } laps ? laps[0] : 0f;
        }
    }

    /// <summary>Each participant's cars take the grid slots and times they earned in qualifying.</summary>
    public void FillParticipantPositions(IReadOnlyList<QualifContainer> qualifTimers)
    {
        // Run this once per qualifying: it reads the old slots and overwrites them, so a second
        // pass would look up slots that are already results. For example, a car in slot 3 whose
        // container has index 3 and position 0 moves to slot 0.
        foreach (var participant in Participants.Values)
        {
            for (var k = 0; k < participant.Positions.Count; k++)
            {
                var slot = participant.Positions[k];
                var container = qualifTimers.FirstOrDefault(q => q.index == slot);
                if (container is null)
                {
                    // A slot without a qualifying entry keeps its grid place and its earlier time.
                    continue;
                }

                participant.Positions[k] = container.position;
                // The time list may be shorter than the slot list, so it is padded with zeros
                // until index k can be written.
                while (participant.QualificationTimes.Count <= k)
                {
                    participant.QualificationTimes.Add(0f);
                }

                participant.QualificationTimes[k] = container.time;
            }
        }
    }

    /// <summary>A car's end of race for the local player's report.</summary>
    public void RaceEndedEvent(int carIndex, int points, float timeRaced, int position)
    {
        var id = AlignedParticipantIds[carIndex];
        // Only cars of the local player's own participant pass, and only if it is of type Real; AI
        // cars and the rival's cars end here without a report.
        if (id is null || id != Profile.Id || !Participants.TryGetValue(id, out var participant) || participant.Type != PlayerType.Real)
        {
            return;
        }

        if (Services.TutorialState() > 20)
        {
            switch (Type)
            {
                case RaceType.Local:
                    OfflineSending(carIndex, points, timeRaced, position);
                    break;
                case RaceType.Online:
                    OnlineSending(carIndex, points, timeRaced, position);
                    break;
                default:
                    break;
            }

            return;
        }

        // Up to tutorial state 20 the places are gathered as text instead. Positions count from 0,
        // so 2 and then 4 give "P3" and then "P3 & P5". The second car triggers the report, which
        // relies on PositionString being empty when the first car ends.
        var place = (position + 1).ToString(CultureInfo.InvariantCulture);
        if (Services.PositionString.Length == 0)
        {
            Services.PositionString = "P" + place;
        }
        else
        {
            Services.PositionString += " & P" + place;
            TrackAnalyticsEndRace();
        }
    }

    /// <summary>Message 4001: one of the local player's cars has ended its race.</summary>
    public void OnlineSending(int carIndex, int points, float timeRaced, int position)
    {
        var id = AlignedParticipantIds[carIndex] ?? "";
        Participants.TryGetValue(id, out var participant);
        // The live link takes precedence over the service fallback. Both carry the same eight
        // values under keys 1 to 8, so a change to one has to be made in the other. An unknown
        // participant sends 0 for keys 7 and 8.
        if (Realtime is { } link)
        {
            link.Send((int)RealTime.RTEnums.RTOpCode.RaceEnded, RealtimeDelivery.Reliable, new RealtimeData()
                .SetString(1, id)
                .SetInt(2, CircuitId)
                .SetInt(3, MemoryAlignedCarStats[carIndex].Id)
                .SetInt(4, points)
                .SetFloat(5, timeRaced)
                .SetInt(6, position)
                .SetInt(7, participant?.Cars.Count ?? 0)
                .SetInt(8, participant?.League ?? 0));
            return;
        }

        var data = new BackendRecord()
            .Set("1", id)
            .Set("2", CircuitId)
            .Set("3", MemoryAlignedCarStats[carIndex].Id)
            .Set("4", points)
            .Set("5", timeRaced)
            .Set("6", position)
            .Set("7", participant?.Cars.Count ?? 0)
            .Set("8", participant?.League ?? 0);
        Services.SendRealtime(4001, data);
    }

    /// <summary>A local race keeps the player's results; the last of the player's cars sends the report.</summary>
    public void OfflineSending(int carIndex, int points, float timeRaced, int position)
    {
        _ = points;
        _ = timeRaced;
        var id = AlignedParticipantIds[carIndex];
        if (id is null || id != Profile.Id || !Participants.TryGetValue(id, out var participant))
        {
            return;
        }

        raceResults.Add(new Result(id, MemoryAlignedCarStats[carIndex].Id, position, participant.Cars.Count));
        // With two cars the first result makes the count 1 and nothing is sent; the second makes
        // it 2 and sends the report. The test is for equality, so results left over from an
        // earlier race would upset it.
        if (raceResults.Count(r => r.IDParticipant == id) == participant.Cars.Count)
        {
            TrackAnalyticsEndRace();
        }
    }

    /// <summary>
    /// Null until the ranking has listed a human team marked as the player's; callers then score it
    /// as 0.
    /// </summary>
    public DuelRanking.TeamInfo? GetPlayerTeamInfo() => TeamInfos.FirstOrDefault(t => t.isHuman && t.isPlayer);

    public DuelRanking.TeamInfo? GetRivalTeamInfo() => TeamInfos.FirstOrDefault(t => t.isHuman && !t.isPlayer);

    /// <summary>The end-of-race analytics: "race_end", and "daily_race_end" for daily races.</summary>
    public void TrackAnalyticsEndRace()
    {
        var profile = PlayerModel;
        var circuit = Services.Circuit(CircuitId);
        // The circuit of the profile's last race decides the points scale, with this race's
        // circuit as the fallback. If neither is found, the race counts as not a sprint.
        var isSprint = (Services.Circuit(profile?.LastRaceId ?? CircuitId) ?? circuit)?.Type == 0;
        Participants.TryGetValue(Profile.Id, out var local);
        RacePlayer? rival = null;
        if (profile?.OpponentId is { } rivalId)
        {
            Participants.TryGetValue(rivalId, out rival);
        }

        var p = TeamPoints(GetPlayerTeamInfo(), local, isSprint);
        var r = TeamPoints(GetRivalTeamInfo(), rival, isSprint);
        var mode = Services.LastRaceMode;
        bool won;
        if (mode is RaceMode.DailyNormal or RaceMode.DailyFeatured or RaceMode.Seasonal)
        {
            var team = GetPlayerTeamInfo();
            // Winning the duel is only one input to a special race's objective; the places of both
            // cars count too, with -1 passed when there is no player team.
            won = Rewards.CheckSpecialRaceObjective(Services.DailyRace(), p >= r, team?.firstCarPosition ?? -1, team?.secondCarPosition ?? -1);
        }
        else
        {
            // Equal points count as a win. A missing rival scores 0, so any player score from 0 up
            // wins.
            won = p >= r;
        }

        var tutorial = Services.TutorialState();
        var raceMode = tutorial <= 20 ? "OnBoarding1" : tutorial < (int)TutorialState.DONE ? "OnBoarding2" : mode.ToString();
        var firstCar = profile is { Cars.Count: > 0 } ? Services.CardName(profile.Cars[0].CarId) : "";
        // Worked out before the recording is stopped: 3600 frames in 60 seconds give 60, and no
        // recorded time gives 0 instead of a division by zero.
        var averageFps = TimeSinceRecordingStarted > 0f ? FrameCounter / TimeSinceRecordingStarted : 0f;
        StopFPSRecording();
        // A score of 0 or less is reported as RETIRED even when the comparison above says won. The
        // lowest frame rate comes from the longest frame and the highest from the shortest, so a
        // longest frame of 0.05 s gives 20.
        var parameters = new List<KeyValuePair<string, object>>
        {
            new("end_condition", p <= 0 ? "RETIRED" : won ? "WON" : "FAILED"),
            new("car_used", firstCar),
            new("race_country", circuit?.Name ?? ""),
            new("race_mode", raceMode),
            new("race_time", Services.SceneTime()),
            new("league_points_delta", (profile?.LeaguePoints ?? 0) - (profile?.OpponentPoints ?? 0)),
            new("autorace_used", autoRaceUsed ? "True" : "False"),
            new("pushtopass_used", pushToPassUsed.Sum()),
            new("pitstop_used", pitstopUsed.Sum()),
            new("out_of_fuel", outOfFuel),
            new("car_broken", carBroken),
            new("average_fps", averageFps),
            new("min_fps", MaxFrameDuration > 0f ? 1f / MaxFrameDuration : 0f),
            new("max_fps", MinFrameDuration > 0f ? 1f / MinFrameDuration : 0f),
        };
        Services.Analytics.SendEvent("race_end", parameters);
        if (mode is RaceMode.DailyFeatured or RaceMode.DailyNormal)
        {
            Services.Analytics.SendEvent("daily_race_end",
            [
                new("objective_result", won ? "COMPLETED" : "FAILED"),
                new("daily_race_id", Services.DailyRace()?.ID ?? ""),
            ]);
        }
    }

    /// <summary>Sends the race rating's three base values, when there is a rating.</summary>
    public void SendPlayerPerf()
    {
        if (Services.PlayerPerf() is not { } perf)
        {
            return;
        }

        var data = new BackendRecord()
            .Set("tireStrat", perf.TireStrat)
            .Set("overtaking", perf.Overtaking)
            .Set("driverPace", perf.DriverPace);
        var request = new ScriptRequest("ServiceR").SetServiceId("ComputePlayerPerf").SetData(data);
        Services.Backend.Send(request, reply =>
        {
            // A failed reply is only logged; the rating is not sent again and the race's
            // completion does not wait for it.
            if (reply.HasErrors)
            {
                LogReplyError("Error getting rewards... ", reply);
            }
        });
    }

    private void CompleteWholeRace()
    {
        // The flag is set before anything is sent. The completed event is handed to the connection
        // check as its callback, so it is raised from there and not directly here.
        m_raceCompleted = true;
        SendPlayerPerf();
        Services.ConnectionCheck(RaiseOnRaceCompletedEvent);
    }

    private void LogReplyError(string prefix, ScriptReply reply)
    {
        var text = reply.ErrorsJson;
        SimLog.Error(prefix + text);
        // The match is case-sensitive: "timeout" in the error text sends the event, "Timeout" does
        // not.
        if (text.Contains("timeout", StringComparison.Ordinal))
        {
            Services.Analytics.SendEvent("Timeout");
        }
    }

    /// <summary>
    /// Adds the race points of up to two cars, pairing the first grid slot with the team's first
    /// car place and the second with the second. A missing team or participant scores 0.
    /// </summary>
    private int TeamPoints(DuelRanking.TeamInfo? team, RacePlayer? participant, bool isSprint)
    {
        if (team is null || participant is null)
        {
            return 0;
        }

        var points = 0;
        for (var k = 0; k < 2 && k < participant.Positions.Count; k++)
        {
            var slot = participant.Positions[k];
            var position = k == 0 ? team.firstCarPosition : team.secondCarPosition;
            // The grid slot doubles as the index into the car array. A retired car earns nothing
            // whatever its place, and a slot past the end of the array is skipped.
            if (slot < MemoryAlignedCars.Length && !MemoryAlignedCars[slot].retired)
            {
                points += Services.RacePoints(position, isSprint);
            }
        }

        return points;
    }
}
