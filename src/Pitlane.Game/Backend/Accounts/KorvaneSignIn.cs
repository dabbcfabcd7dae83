using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Economy;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Banners;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Backend.Accounts;

/// <summary>What became of a sign-in, creation or sign-out, for the form to show.</summary>
public enum AccountOutcome
{
    /// <summary>This device's team is now kept under the account.</summary>
    Linked,

    /// <summary>The account holds another team; the game starts again into it.</summary>
    Restarting,

    /// <summary>The form's checks or the backend refused; <see cref="AccountResult.MessageKey"/> says why.</summary>
    Refused,
}

public readonly record struct AccountResult(AccountOutcome Outcome, string? MessageKey = null);

/// <summary>
/// Ties a player account to the game. Creating an account keeps this device's team under it;
/// signing in to an account that holds another team starts the game again into that team. Either
/// way the device keeps the account token for the next start, the team name in the top bar follows
/// only a sign-in that succeeded, and the link reward is credited the one time the backend says so.
/// </summary>
public static class KorvaneSignIn
{
    public const int CashReward = 50000;
    public const int CreditsReward = 100;
    public const string BoosterReward = "GOLD";

    /// <summary>The localisation key of what is wrong with a trimmed user name, or null when it is acceptable.</summary>
    public static string? CheckUserName(string trimmed) => AccountRules.CheckUserName(trimmed) switch
    {
        null => null,
        "INVALID" => "Account.NameCharacters",
        _ => "Account.NameLength",
    };

    /// <summary>The localisation key of what is wrong with a password, or null when it is acceptable.</summary>
    public static string? CheckPassword(string password) => AccountRules.CheckPassword(password) switch
    {
        null => null,
        "TOO_LONG" => "Account.PasswordTooLong",
        _ => "Account.PasswordTooShort",
    };

    /// <summary>Signs in to an existing account.</summary>
    public static void SignIn(string userName, string password, Action<AccountResult> done)
    {
        var name = userName.Trim();
        if (CheckUserName(name) is not null || password.Length == 0)
        {
            done(new AccountResult(AccountOutcome.Refused, "Account.WrongDetails"));
            return;
        }

        BackendEnvironment.Backend.AuthenticatePassword(name, password, reply => done(OnSignedIn(reply)));
    }

    /// <summary>Makes an account that keeps this device's team; the password is typed twice.</summary>
    public static void CreateAccount(string userName, string password, string repeated, Action<AccountResult> done)
    {
        var name = userName.Trim();
        var problem = CheckUserName(name) ?? CheckPassword(password) ?? (password == repeated ? null : "Account.PasswordsDiffer");
        if (problem is not null)
        {
            done(new AccountResult(AccountOutcome.Refused, problem));
            return;
        }

        BackendEnvironment.Backend.Register(name, password, reply => done(OnSignedIn(reply)));
    }

    /// <summary>Signs out: the token stops working and the game starts again as this device's own team.</summary>
    public static void SignOut(Action<AccountResult> done)
    {
        var token = Credentials.Get(AccountToken.Key);
        AccountToken.Forget();
        if (UserService.Instance.User is { } user)
        {
            user.kVAuthentified = false;
            UserService.Instance.RequestSaveUserToGS();
        }

        void Restart(ScriptReply _)
        {
            done(new AccountResult(AccountOutcome.Restarting));
            BackendEnvironment.Restart();
        }

        if (string.IsNullOrEmpty(token))
        {
            Restart(ScriptReply.LocalError("token", "none"));
            return;
        }

        BackendEnvironment.Backend.RevokeAccountToken(token, Restart);
    }

    /// <summary>The localisation key of a backend refusal.</summary>
    public static string MessageFor(ScriptReply reply)
    {
        var errors = reply.Errors;
        return (errors.GetString("DETAILS"), errors.GetString("USERNAME"), errors.GetString("PASSWORD"), errors.GetString("authentication")) switch
        {
            ("LOCKED", _, _, _) or (_, _, _, "too many requests") => "Account.Locked",
            ("UNRECOGNIZED" or "LOGIN_FAILED", _, _, _) => "Account.WrongDetails",
            (_, "TAKEN", _, _) => "Account.Taken",
            (_, "TOO_SHORT" or "TOO_LONG", _, _) => "Account.NameLength",
            (_, "INVALID", _, _) => "Account.NameCharacters",
            (_, _, "TOO_SHORT", _) => "Account.PasswordTooShort",
            (_, _, "TOO_LONG", _) => "Account.PasswordTooLong",
            _ => "Account.Unreachable",
        };
    }

    /// <summary>Credits the link reward: cash and credits uncapped with their gauges, and the booster into the pack queue.</summary>
    public static void GrantReward()
    {
        var economy = EconomyService.Instance;
        economy.AddCash(EconomyService.Soft, CashReward, false, true);
        economy.AddCash(EconomyService.Hard, CreditsReward, false, true);
        BundleService.Instance.DrawBooster(BoosterReward, (ids, booster) => UIService.Instance?.PackOpeningPanel.AddBoosterToQueue(ids, booster));
        UserService.Instance.RequestSaveUserToGS();
    }

    private static AccountResult OnSignedIn(AuthenticationReply reply)
    {
        if (reply.HasErrors)
        {
            BackendEnvironment.Log.Warning("Account sign-in refused: " + MessageFor(reply));
            return new AccountResult(AccountOutcome.Refused, MessageFor(reply));
        }

        AccountToken.Keep(reply);
        BackendEnvironment.Analytics.SendEvent("sign_in_kv");
        var users = UserService.Instance;
        if (users.User is not { } user || !string.Equals(user.playerId, reply.UserId, StringComparison.Ordinal))
        {
            // The backend now speaks for another team: nothing of the loaded one may be saved over it.
            BackendEnvironment.Restart();
            return new AccountResult(AccountOutcome.Restarting);
        }

        user.kVAuthentified = true;
        user.KVUID = reply.UserId;
        LocalSettingsKeys.KVUID.Set(reply.UserId ?? string.Empty);
        Settings.Save();
        if (!string.IsNullOrEmpty(reply.DisplayName))
        {
            user.username = reply.DisplayName;
        }

        BackendEnvironment.Analytics.SetUserId(reply.UserId ?? string.Empty);
        if (reply.LinkReward)
        {
            GrantReward();
        }

        users.RequestSaveUserToGS();
        UIService.Instance?.UpdateTopPanelUser();
        Objects.FindFirst<BannersController>()?.RefreshBanners();
        return new AccountResult(AccountOutcome.Linked);
    }
}
