/*
 * Exercises registration, password sign-in and account tokens from the client through to the
 * server's stored data. A Harness supplies the server, a clock that the tests move and one client
 * per device name, and Call runs a client request and returns its reply. Refusals are checked by
 * their error member and reason, and where nothing may change, by comparing text dumps of the
 * database from before and after.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Storage;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests;

public class AccountTests : IDisposable
{
    private const string Password = "long-enough-1";
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row of a theory starts
    /// with its own Harness and sees no accounts from another.
    /// </summary>
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Columns are name, password, the error member and its reason; a null member means that
    /// registration must succeed. The lengths 32 and 33, 7 and 8, and 256 and 257 lie on both sides
    /// of a limit. The padded "ab" is eight characters as typed but two once trimmed, so it shows
    /// that length is measured after trimming.
    /// </summary>
    public static TheoryData<string, string, string?, string?> Names => new()
    {
        { "  Ace_Driver-1.0  ", Password, null, null },
        { "ab", Password, "USERNAME", "TOO_SHORT" },
        { "   ab   ", Password, "USERNAME", "TOO_SHORT" },
        { new string('a', 33), Password, "USERNAME", "TOO_LONG" },
        { new string('a', 32), Password, null, null },
        { "white space", Password, "USERNAME", "INVALID" },
        { "émile", Password, "USERNAME", "INVALID" },
        { "drop;table", Password, "USERNAME", "INVALID" },
        { "Shorty", "seven77", "PASSWORD", "TOO_SHORT" },
        { "Exactly8", "eight888", null, null },
        // Longer than any sign-in message may carry: refused before it reaches the rules.
        { "LongPass", new string('p', 257), "message", "*" },
        { "MaxPass", new string('p', 256), null, null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Registration_checks_the_trimmed_name_and_the_password_on_the_server(string name, string password, string? member, string? reason)
    {
        var client = _h.SignedIn("device-A");
        // Taken after the device has signed in, so that only the registration can make the later
        // dump differ.
        var before = _h.Dump();

        var reply = Call<AuthenticationReply>(client, cb => client.Register(name, password, null, cb));

        if (member is null)
        {
            Assert.False(reply.HasErrors, reply.ErrorsJson);
            // The name must stand between field separators exactly as trimmed: "  Ace_Driver-1.0
            // " has to appear as |Ace_Driver-1.0|, with its case kept.
            Assert.Contains("|" + name.Trim() + "|", _h.Dump(), StringComparison.Ordinal);
        }
        else
        {
            Assert.True(reply.HasErrors);
            // For "*" the value is compared with itself, which always holds, so the null check on
            // the next line is what requires some reason to be present.
            Assert.Equal(reason == "*" ? reply.Errors.GetString(member) : reason, reply.Errors.GetString(member));
            Assert.NotNull(reply.Errors.GetString(member));
            Assert.Equal(before, _h.Dump());
        }
    }

    [Fact]
    public void A_token_signs_in_once_and_each_use_hands_out_the_next_one()
    {
        var device = _h.SignedIn("device-A");
        var linked = Call<AuthenticationReply>(device, cb => device.Register("Keeper", Password, null, cb));
        var first = linked.AccountToken!;

        var elsewhere = _h.Client("device-B");
        var signedIn = Call<AuthenticationReply>(elsewhere, cb => elsewhere.AuthenticateToken(first, cb));
        Assert.False(signedIn.HasErrors, signedIn.ErrorsJson);
        Assert.Equal(linked.UserId, signedIn.UserId);
        Assert.True(elsewhere.IsAuthenticated);
        // A successful sign-in uses up the token it was given, so the client must keep the new one
        // from the reply.
        Assert.NotEqual(first, signedIn.AccountToken);
        Assert.False(signedIn.LinkReward);

        var third = _h.Client("device-C");
        var reused = Call<AuthenticationReply>(third, cb => third.AuthenticateToken(first, cb));
        Assert.Equal("REFUSED", reused.Errors.GetString("TOKEN"));
        Assert.False(third.IsAuthenticated);
        Assert.Null(reused.AccountToken);

        // The refused reuse of the first token did no harm to its successor, which still signs in,
        // and on the same client that was just refused.
        var next = Call<AuthenticationReply>(third, cb => third.AuthenticateToken(signedIn.AccountToken!, cb));
        Assert.False(next.HasErrors);
    }

    [Fact]
    public void Only_the_hash_of_a_token_is_stored()
    {
        var device = _h.SignedIn("device-A");
        var token = Call<AuthenticationReply>(device, cb => device.Register("Hashy", Password, null, cb)).AccountToken!;

        var dump = _h.Dump();
        Assert.DoesNotContain(token, dump, StringComparison.Ordinal);
        // Shows that the dump really covers the token table; without this, the token's absence
        // above would prove nothing.
        Assert.Contains("# account_tokens", dump, StringComparison.Ordinal);
    }

    [Fact]
    public void A_token_unused_for_ninety_days_is_refused_and_one_used_within_them_lives_on()
    {
        var device = _h.SignedIn("device-A");
        var token = Call<AuthenticationReply>(device, cb => device.Register("Sleeper", Password, null, cb)).AccountToken!;

        // One minute short of the limit, so the token still works. Using it yields a new token
        // whose idle time starts from this moment.
        _h.Clock.Advance(AccountTokens.IdleLifetime - TimeSpan.FromMinutes(1));
        // The client argument is evaluated before the callback runs, so the last entry in Clients
        // is already device-B.
        var kept = Call<AuthenticationReply>(_h.Client("device-B"), cb => _h.Clients[^1].AuthenticateToken(token, cb));
        Assert.False(kept.HasErrors);

        // Now the replacement token has been idle for one minute more than allowed.
        _h.Clock.Advance(AccountTokens.IdleLifetime + TimeSpan.FromMinutes(1));
        var late = _h.Client("device-C");
        var expired = Call<AuthenticationReply>(late, cb => late.AuthenticateToken(kept.AccountToken!, cb));
        Assert.Equal("EXPIRED", expired.Errors.GetString("TOKEN"));
        // The expired token is gone, not merely refused.
        Assert.Equal("REFUSED", Call<AuthenticationReply>(late, cb => late.AuthenticateToken(kept.AccountToken!, cb)).Errors.GetString("TOKEN"));
    }

    [Fact]
    public void Signing_out_revokes_the_token()
    {
        var device = _h.SignedIn("device-A");
        var token = Call<AuthenticationReply>(device, cb => device.Register("Leaver", Password, null, cb)).AccountToken!;

        // The token was never used to sign in, so the refusal below comes from the revocation and
        // not from a token already spent.
        Assert.False(Call<ScriptReply>(device, cb => device.RevokeAccountToken(token, cb)).HasErrors);

        var other = _h.Client("device-B");
        Assert.Equal("REFUSED", Call<AuthenticationReply>(other, cb => other.AuthenticateToken(token, cb)).Errors.GetString("TOKEN"));
        // Revoking an unknown token answers the same, so an answer tells nothing about a token.
        Assert.False(Call<ScriptReply>(device, cb => device.RevokeAccountToken("no-such-token", cb)).HasErrors);
    }

    [Fact]
    public void The_link_reward_comes_once_per_player_whichever_way_it_signs_in()
    {
        var device = _h.SignedIn("device-A");
        // Read before registering, to compare with the account's player afterwards.
        var guest = device.PlayerId;
        var linked = Call<AuthenticationReply>(device, cb => device.Register("Rewarded", Password, null, cb));
        Assert.True(linked.LinkReward);
        // The signed-in guest is the one linked: its progress stays under the account.
        Assert.Equal(guest, linked.UserId);

        var again = _h.Client("device-B");
        // The name was registered as "Rewarded" and is given here in lower case, so sign-in
        // ignores the case of names.
        var signedIn = Call<AuthenticationReply>(again, cb => again.AuthenticatePassword("rewarded", Password, cb));
        Assert.False(signedIn.HasErrors);
        Assert.False(signedIn.LinkReward);

        // This client has not signed in as a guest, so registering creates a new player, who then
        // earns a reward of its own.
        var fresh = _h.Client("device-C");
        var created = Call<AuthenticationReply>(fresh, cb => fresh.Register("Newcomer", Password, null, cb));
        Assert.True(created.LinkReward);
        Assert.NotEqual(linked.UserId, created.UserId);
    }

    [Fact]
    public void A_bad_token_message_changes_nothing()
    {
        _h.SignedIn("device-A");
        var before = _h.Dump();
        var client = _h.Client("device-B");

        // One token is empty and the other is 500 characters long; both must come back as errors
        // and leave the database as it was.
        Assert.True(Call<AuthenticationReply>(client, cb => client.AuthenticateToken("", cb)).HasErrors);
        Assert.True(Call<AuthenticationReply>(client, cb => client.AuthenticateToken(new string('x', 500), cb)).HasErrors);

        Assert.Equal(before, _h.Dump());
    }

    [Fact]
    public void The_rules_are_the_ones_the_form_shows()
    {
        // The rows of the name table spell these limits out as literal lengths, so changing a
        // limit means changing both places.
        Assert.Equal((3, 32, 8, 256), (AccountRules.MinUserName, AccountRules.MaxUserName, AccountRules.MinPassword, AccountRules.MaxPassword));
    }
}
