using Pitlane.Backend.Client;
using Pitlane.Backend.Client.Rules;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Social;

/// <summary>
/// The one way a team name changes: the backend's "CheckUsername" gives the name to the player
/// (freeing the old one) and only then is it stored. A refusal says why: taken, against the name
/// rule, or the backend not reachable, each with its own text.
/// </summary>
public static class NameClaim
{
    public const string TakenKey = "Social.NameTaken";
    public const string InvalidKey = "Social.NameInvalid";
    public const string UnavailableKey = "Social.NameUnavailable";

    /// <summary>Asks for the name; <paramref name="refused"/> gets the text key of the reason.</summary>
    public static void Claim(string? typed, Action<string> accepted, Action<string> refused)
    {
        ArgumentNullException.ThrowIfNull(accepted);
        ArgumentNullException.ThrowIfNull(refused);
        if (PublicNameRule.Clean(typed, out _) is not string name)
        {
            refused(InvalidKey);
            return;
        }

        BackendEnvironment.Backend.Send(new ScriptRequest("CheckUsername").Set("username", name), reply =>
        {
            if (!reply.HasErrors)
            {
                accepted(name);
                return;
            }

            var reason = BackendRecord.Parse(reply.ErrorsJson)?.GetString("username");
            refused(reason switch
            {
                "TAKEN" => TakenKey,
                "INVALID" => InvalidKey,
                _ => UnavailableKey,
            });
        });
    }

    /// <summary>Claims the name and stores it as the team's name; a refusal shows in a message box.</summary>
    public static void ChangeTeamName(string? typed, Action? done = null, Action<string>? onRefused = null) =>
        Claim(typed, name =>
        {
            UserService.Instance.ChangeUsername(name);
            done?.Invoke();
        }, key =>
        {
            Shell.UIService.Instance?.OpenMessageBox(Engine.Localisation.Localiser.Current.Get(key), Engine.Localisation.Localiser.Current.Get("Generic.Ok"), true, null, false);
            onRefused?.Invoke(key);
        });
}
