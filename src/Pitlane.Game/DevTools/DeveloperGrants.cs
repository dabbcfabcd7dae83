using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.DevTools;

/// <summary>
/// The developer tools' gifts, each asked of the backend (refused unless it runs with its developer
/// switch) and applied only as the reply grants, like any real gain; the game saves nothing by
/// itself. <paramref name="done"/> gets null on success, else the status line to show.
/// </summary>
public static class DeveloperGrants
{
    public const string Service = "TestService";

    public static void GrantCurrency(string currency, int amount, Action<string?>? done = null)
    {
        if (amount is < 1 or > 10_000_000)
        {
            done?.Invoke("Give between 1 and 10,000,000");
            return;
        }

        BackendEnvironment.Backend.Send(BackendRequests.Script(Service, "GrantCurrency").Set("currency", currency).Set("amount", amount), reply =>
        {
            if (Refused(reply, done))
            {
                return;
            }

            EconomyService.Instance.AddCash(currency, reply.ScriptData.GetInt("amount") ?? 0, false, true);
            done?.Invoke(null);
        });
    }

    /// <summary>Asks for cards; <paramref name="granted"/> receives the ids the backend gave, for the caller to credit.</summary>
    public static void GrantCards(IReadOnlyList<int> ids, Action<IReadOnlyList<int>> granted, Action<string?>? done = null)
    {
        BackendEnvironment.Backend.Send(BackendRequests.Script(Service, "GrantCards").Set("itemIds", ids.ToArray()), reply =>
        {
            if (Refused(reply, done))
            {
                return;
            }

            granted(reply.ScriptData.GetIntList("itemIds") ?? []);
            done?.Invoke(null);
        });
    }

    /// <summary>The tutorial done on the backend, then the headquarters as a player past it sees them.</summary>
    public static void SkipTutorial(Action<ScriptReply> applied) =>
        BackendEnvironment.Backend.Send(BackendRequests.Script(Service, "SkipTutorial"), applied);

    private static bool Refused(ScriptReply reply, Action<string?>? done)
    {
        if (!reply.HasErrors)
        {
            return false;
        }

        BackendEnvironment.Log.Warning("Developer grant refused: " + reply.ErrorsJson);
        done?.Invoke(reply.Errors.GetString("developer") is not null
            ? "The backend gives nothing without its developer switch"
            : "Refused: " + reply.ErrorsJson);
        return true;
    }
}
