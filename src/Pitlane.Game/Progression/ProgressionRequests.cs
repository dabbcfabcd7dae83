using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Progression;

/// <summary>What the backend credited for one race: its gains and whether the race had been credited before.</summary>
public sealed record RaceCredit(int Xp, int LeaguePoints, int RacePoints, bool AlreadyCredited);

/// <summary>
/// The progression requests of the game. The backend decides every amount: the game sends what
/// happened (a race's positions and key, a card's new level, a tutorial step) and shows the
/// figures of the reply, old to new.
/// </summary>
public static class ProgressionRequests
{
    public const string Service = "ProgressionRewardsService";

    /// <summary>Asks for the level curve and the league cut-offs; both are asked again until they arrive.</summary>
    public static void LoadMilestones()
    {
        BackendCalls.Send(BackendRequests.Script(Service, "GetLevelMilestones").Set("level", 0), "Error Loading Level Rewards... \n ", ErrorPolicy.Recheck,
            reply => Tracks.LevelProgressionController.Read(reply.ScriptData.Node));
        BackendCalls.Send(BackendRequests.Script(Service, "GetLeagueMilestones").Set("level", 0), "Error Loading League Rewards... \n ", ErrorPolicy.Recheck,
            reply => Tracks.LeagueProgressionController.Read(reply.ScriptData.Node));
    }

    /// <summary>
    /// Credits a finished race: the key the opponents reply gave, the two final positions, the
    /// team ranks of the duel, the race type, the duel's outcome as the result screen showed it
    /// (the league points follow it) and which cars retired (they score no race points). The result
    /// screen calls it; a resend of the same race gets the same credit back and changes nothing.
    /// </summary>
    public static void CreditRace(string raceKey, int pos1, int pos2, int teamPos, int oppPos, int raceType, bool won, (bool First, bool Second) retired,
        Action<RaceCredit>? done = null, bool daily = false)
    {
        var request = BackendRequests.Script(Service, "CreditRace").Set("raceKey", raceKey).Set("pos1", pos1).Set("pos2", pos2)
            .Set("teamPos", teamPos).Set("oppPos", oppPos).Set("raceType", raceType).Set("won", won)
            .Set("retired1", retired.First).Set("retired2", retired.Second);
        if (daily)
        {
            // A daily race's challenge pays it: the credit only lets its quests count.
            request.Set("daily", true);
        }

        BackendCalls.Send(request, "Error crediting the race... ", ErrorPolicy.Resend, reply =>
        {
            var data = reply.ScriptData.Node;
            Apply(data, playAnim: true);
            done?.Invoke(new RaceCredit(KeyedData.Int(data, "xp") ?? 0, KeyedData.Int(data, "leaguePoints") ?? 0,
                KeyedData.Int(data, "racePoints") ?? 0, KeyedData.Bool(data, "alreadyCredited") ?? false));
        });
    }

    /// <summary>
    /// Calls off a race whose opponents came but that never started (the versus screen's cancel):
    /// the backend gives its league-point stake back and closes its key. Refused once the race
    /// could have been run; then the stake stays, as for a race left half-way.
    /// </summary>
    public static void ReleaseRace(string raceKey) =>
        BackendCalls.Send(BackendRequests.Script(Service, "ReleaseRace").Set("raceKey", raceKey), "Error calling the race off... ", ErrorPolicy.Log,
            reply => Apply(reply.ScriptData.Node, playAnim: false));

    /// <summary>Credits the experience of a card upgraded to a level (once per card and level).</summary>
    public static void CreditCardUpgrade(int itemId, int level) =>
        SendOnce(BackendRequests.Script(Service, "CreditCardUpgrade").Set("itemId", itemId).Set("level", level), "Error crediting the upgrade... ");

    /// <summary>The tutorial's own experience steps (entering the factory, the end of the first race).</summary>
    public static void TutorialXp(int state) =>
        SendOnce(BackendRequests.Script(Service, "TutorialXp").Set("state", state), "Error crediting the tutorial... ");

    /// <summary>The field of the backend's refusal of a credit it has already given.</summary>
    public const string AlreadyCreditedKey = "credit";

    /// <summary>The field of a failure of the backend or of the link (storage, time-out, no connection), as opposed to a refusal of the request.</summary>
    public const string FailureKey = "error";

    /// <summary>Seconds before a credit the backend failed to store is sent again.</summary>
    public const float CreditResendWait = 1f;

    // A game closed during the tutorial starts again at its last saved step, with the cards and the
    // money saved there; the experience is the backend's and stays. The factory's steps then upgrade
    // the same part to the same level again, and the backend, which counted that credit the first
    // time, refuses the second: nothing is owed, so the refusal is no error.
    // A credit the backend could not store (a full disk) or never got (a lost link) is still owed,
    // and the step or upgrade that earned it never asks again: it is sent again every second until
    // the backend answers, which is safe since the backend credits each one once. The wait does not
    // grow: the backend takes a tutorial step's credit only until the tutorial is done, which a
    // player a few steps further could reach before a longer wait ran out.
    private static void SendOnce(ScriptRequest request, string errorPrefix) =>
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (!reply.HasErrors)
            {
                Apply(reply.ScriptData.Node, playAnim: true);
            }
            else if (reply.Errors.ContainsKey(AlreadyCreditedKey))
            {
                BackendEnvironment.Log.Info("Already credited, not counted again: " + reply.ErrorsJson);
            }
            else
            {
                BackendReplies.ReportError(reply, errorPrefix);
                if (reply.Errors.ContainsKey(FailureKey))
                {
                    BackendScheduler.After(CreditResendWait, () => SendOnce(request, errorPrefix));
                }
            }
        });

    /// <summary>Applies the server's figures of a reply's "progression" record to the player and the top bar.</summary>
    public static void Apply(JsonObject data, bool playAnim)
    {
        if (KeyedData.Record(data, "progression") is not { } progression || UserService.Instance.User is not { } user)
        {
            return;
        }

        if (KeyedData.Int(progression, "xp") is int xp)
        {
            LevelUpService.Instance.ApplyServerXP(xp, playAnim);
        }

        if (KeyedData.Int(progression, "leaguePoints") is int points)
        {
            LeagueUpService.Instance.ApplyServerPoints(points, playAnim);
        }

        user.totalRacePoints = KeyedData.Int(progression, "totalRacePoints") ?? user.totalRacePoints;
        if (KeyedData.Double(progression, "lastFreeChallenge") is double lastFree)
        {
            user.lastFreeChallenge = DateTime.UnixEpoch.AddMilliseconds(lastFree);
        }
        user.questPoints = KeyedData.Int(progression, "questPoints") ?? user.questPoints;
        user.questPointsRewardProgress = KeyedData.Int(progression, "questPointsRewardProgress") ?? user.questPointsRewardProgress;
        if (KeyedData.List(progression, "reachedMilestones") is { } claimed)
        {
            user.reachedMilestones = KeyedData.TextList(claimed);
        }
    }
}
