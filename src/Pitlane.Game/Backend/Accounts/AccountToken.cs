using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Player;

namespace Pitlane.Game.Backend.Accounts;

/// <summary>
/// The account token of this device: kept in the credential store only ("AccountToken"), never
/// in settings or logs. While one is held the device signs in as the account's player instead of
/// its own; each use hands out the next one.
/// </summary>
public static class AccountToken
{
    public const string Key = "AccountToken";

    public static bool IsHeld => !string.IsNullOrEmpty(Credentials.Get(Key));

    /// <summary>Keeps the token a sign-in handed out; a reply without one leaves the held token as it is.</summary>
    public static void Keep(AuthenticationReply reply)
    {
        if (!reply.HasErrors && !string.IsNullOrEmpty(reply.AccountToken))
        {
            Credentials.Set(Key, reply.AccountToken);
        }
    }

    public static void Forget() => Credentials.Delete(Key);

    /// <summary>
    /// Authenticates this device: with the account token when one is held, else with the device id.
    /// A refused token is deleted and the player told. At start-up, before any player is loaded,
    /// the device then signs in as its own player; later in a run that would swap the player under
    /// the loaded team, so the game starts again instead.
    /// </summary>
    public static void Authenticate(string? deviceId, string? deviceOs, Action<AuthenticationReply> onReply)
    {
        var backend = BackendEnvironment.Backend;
        var token = Credentials.Get(Key);
        if (string.IsNullOrEmpty(token))
        {
            backend.AuthenticateDevice(deviceId, deviceOs, onReply);
            return;
        }

        backend.AuthenticateToken(token, reply =>
        {
            if (!reply.HasErrors)
            {
                Keep(reply);
                onReply(reply);
                return;
            }

            if (reply.Errors.GetString("TOKEN") is null)
            {
                // Not a verdict on the token (no link, too many sign-ins): the token stays for the retry.
                onReply(reply);
                return;
            }

            Forget();
            BackendEnvironment.Log.Warning("The account sign-in of this device was refused; it plays as its own player again");
            BootServices.Notices.Add(BackendEnvironment.Localize("Account.SignInEnded"));
            if (UserService.Instance.User is null)
            {
                backend.AuthenticateDevice(deviceId, deviceOs, onReply);
            }
            else
            {
                BackendEnvironment.Restart();
            }
        });
    }
}
