/*
 * Tests how a player signs in by device or password, how user names and passwords are handled, and
 * how a session ends or resumes. Each test opens clients on one harness server, with a device id
 * standing for a device, and reads the replies through Call or Script. Session messages reach a
 * client only when it is pumped, and the wait after wrong passwords is passed by advancing the
 * harness clock.
 */
using Pitlane.Backend.Client;
using Pitlane.Backend.Tests.Support;
using static Pitlane.Backend.Tests.Support.Harness;

namespace Pitlane.Backend.Server.Tests;

public class AuthenticationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with its own server and
    /// stored data.
    /// </summary>
    private readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_new_device_becomes_a_new_player_and_the_same_device_finds_it_again()
    {
        var first = _h.Client("device-A");
        var created = Call<AuthenticationReply>(first, first.AuthenticateDevice);

        Assert.False(created.HasErrors);
        Assert.True(created.NewPlayer);
        Assert.True(first.IsAuthenticated);
        Assert.Equal(created.UserId, created.ScriptData.GetRecord("Data")!.GetString("Id"));
        Assert.Equal(created.UserId, first.PlayerId);

        // The first client is closed before the same device id is used again, so the second one
        // has to find the player in what the server kept.
        first.Dispose();
        var again = _h.Client("device-A");
        var found = Call<AuthenticationReply>(again, again.AuthenticateDevice);
        Assert.False(found.NewPlayer);
        Assert.Equal(created.UserId, found.UserId);
    }

    [Fact]
    public void Password_sign_in_tells_an_unknown_user_from_a_wrong_password_and_a_right_one()
    {
        var device = _h.SignedIn("device-A");
        var registered = Call<AuthenticationReply>(device, cb => device.Register("RacerOne", "s3cret-pass", "Racer", cb));
        Assert.False(registered.HasErrors, registered.ErrorsJson);
        // Registering on a device that is already signed in adds the user name to that player and
        // creates no new one.
        Assert.Equal(device.PlayerId, registered.UserId);

        var other = _h.Client("device-B");
        var unknown = Call<AuthenticationReply>(other, cb => other.AuthenticatePassword("Nobody", "whatever", cb));
        var wrong = Call<AuthenticationReply>(other, cb => other.AuthenticatePassword("RacerOne", "not-it", cb));
        Assert.True(unknown.HasErrors);
        // This marker in DETAILS is how a client can tell that the user name does not exist; a
        // wrong password must not carry it.
        Assert.Contains("UNRECOGNIZED", unknown.Errors.GetString("DETAILS"), StringComparison.Ordinal);
        Assert.True(wrong.HasErrors);
        Assert.DoesNotContain("UNRECOGNIZED", wrong.ErrorsJson, StringComparison.Ordinal);
        Assert.False(other.IsAuthenticated);

        // The name was registered as "RacerOne", so this also shows that letter case does not
        // matter in user names, and that two failed attempts do not block the client.
        var right = Call<AuthenticationReply>(other, cb => other.AuthenticatePassword("racerone", "s3cret-pass", cb));
        Assert.False(right.HasErrors);
        Assert.Equal(registered.UserId, right.UserId);
    }

    [Fact]
    public void Repeated_wrong_passwords_make_that_user_name_wait_even_for_the_right_one()
    {
        var owner = _h.Client("device-A");
        Call<AuthenticationReply>(owner, cb => owner.Register("Target", "right-one-pass", null, cb));
        var guesser = _h.Client("device-B");
        // Every guess up to the limit, the last one included, is still answered as a plain
        // failure. The lock shows only on the attempt after it.
        for (var i = 0; i < BackendServer.MaxPasswordFailures; i++)
            Assert.Equal("LOGIN_FAILED", Call<AuthenticationReply>(guesser, cb => guesser.AuthenticatePassword("Target", "guess" + i, cb)).Errors.GetString("DETAILS"));

        // The password is right but the name is locked. Writing it in lower case shows that
        // changing the letter case does not get round the count.
        Assert.Equal("LOCKED", Call<AuthenticationReply>(guesser, cb => guesser.AuthenticatePassword("target", "right-one-pass", cb)).Errors.GetString("DETAILS"));

        // Once the whole window has passed, the same client gets in with the right password.
        _h.Clock.Advance(BackendServer.FailureWindow);
        Assert.False(Call<AuthenticationReply>(guesser, cb => guesser.AuthenticatePassword("Target", "right-one-pass", cb)).HasErrors);
    }

    [Fact]
    public void Registering_a_taken_user_name_in_any_letter_case_is_refused()
    {
        var first = _h.Client("device-A");
        Assert.False(Call<AuthenticationReply>(first, cb => first.Register("Speedy", "pass-word-one", null, cb)).HasErrors);
        var second = _h.Client("device-B");

        var duplicate = Call<AuthenticationReply>(second, cb => second.Register("SPEEDY", "pass-word-two", null, cb));

        Assert.True(duplicate.HasErrors);
        Assert.Equal("TAKEN", duplicate.Errors.GetString("USERNAME"));
        // The refusal leaves the second client without a session, not signed in to the existing
        // player.
        Assert.False(second.IsAuthenticated);
    }

    [Fact]
    public void Passwords_are_stored_only_as_salted_hashes()
    {
        var client = _h.Client("device-A");
        Call<AuthenticationReply>(client, cb => client.Register("Hashed", "plain-text-password", null, cb));

        var dump = _h.Dump();
        // Searches the whole dump, so the password would be found in any record it contains. The
        // prefix in the next check shows that a PBKDF2 hash was stored instead.
        Assert.DoesNotContain("plain-text-password", dump, StringComparison.Ordinal);
        Assert.Contains("pbkdf2-sha256$", dump, StringComparison.Ordinal);
    }

    [Fact]
    public void Signing_in_as_the_same_player_elsewhere_ends_the_older_session_with_the_session_terminated_message()
    {
        var older = _h.SignedIn("device-A");
        // Gives the player a user name and password, without which a second device could not sign
        // in as the same player.
        Call<AuthenticationReply>(older, cb => older.Register("Twice", "twice-password", null, cb));
        var messages = new List<string?>();
        older.ScriptMessageReceived += m => messages.Add(m.ExtCode);

        var newer = _h.Client("device-B");
        Assert.False(Call<AuthenticationReply>(newer, cb => newer.AuthenticatePassword("Twice", "twice-password", cb)).HasErrors);
        // The older client learns that its session has ended only while it is pumped, so its state
        // is checked after this.
        older.Pump();

        Assert.Equal(["SessionTerminatedMessage"], messages);
        Assert.False(older.IsAuthenticated);
        var refused = Script(older, new ScriptRequest("LoadService").SetServiceId("LoadAll"));
        Assert.True(refused.HasErrors);
        Assert.Equal("NOTAUTHORIZED", refused.Errors.GetString("authentication"));
        // Ending the older session must leave the newer one working.
        Assert.False(Script(newer, new ScriptRequest("LoadService").SetServiceId("LoadAll")).HasErrors);
    }

    [Fact]
    public void A_request_before_authentication_is_refused()
    {
        var client = _h.Client("device-A");
        var reply = Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll"));
        Assert.True(reply.HasErrors);
        Assert.Equal("NOTAUTHORIZED", reply.Errors.GetString("authentication"));
    }

    [Fact]
    public void Reconnecting_resumes_the_session_and_reset_needs_a_new_authentication()
    {
        var client = _h.SignedIn("device-A");
        var changes = new List<bool>();
        // Attached after sign-in, so the list leaves out the first connection.
        client.AvailabilityChanged += changes.Add;

        client.Disconnect();
        client.Reconnect();
        // Pumps the client so the reconnect can finish; the session is back without a new
        // authentication.
        PumpFrames(client);
        Assert.True(client.IsAuthenticated);
        Assert.False(Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll")).HasErrors);

        client.Reset();
        PumpFrames(client);
        // Disconnect and Reconnect account for the first false and true, Reset for the second
        // pair. The client is therefore connected again after Reset, and only its session is gone.
        Assert.Equal([false, true, false, true], changes);
        Assert.False(client.IsAuthenticated);
        Assert.True(Script(client, new ScriptRequest("LoadService").SetServiceId("LoadAll")).HasErrors);
    }
}
