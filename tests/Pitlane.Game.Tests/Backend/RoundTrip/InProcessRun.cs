using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Game.Player;

namespace Pitlane.Game.Tests.Backend.RoundTrip;

/// <summary>
/// One run of the game against the real backend hosted in-process: a device connects and signs
/// in, the load-all reply is fetched, and frames pump the client and the player services.
/// </summary>
internal static class InProcessRun
{
    public static BackendClient Connect(InProcessBackend backend, string device)
    {
        var client = new BackendClient(backend, new BackendClientOptions { DeviceId = device });
        client.Reconnect();
        AuthenticationReply? auth = null;
        PumpUntil(client, () => client.IsAvailable);
        client.AuthenticateDevice(r => auth = r);
        PumpUntil(client, () => auth is not null);
        Assert.False(auth!.HasErrors, auth.ErrorsJson);
        return client;
    }

    public static JsonObject LoadAll(BackendClient client)
    {
        ScriptReply? reply = null;
        client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), r => reply = r);
        PumpUntil(client, () => reply is not null);
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return reply.ScriptData.Node;
    }

    public static void RunFrames(BackendClient client, UserService users, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            client.Pump();
            users.Tick(0.5f);
        }
    }

    public static void PumpUntil(BackendClient client, Func<bool> done)
    {
        for (var i = 0; i < 20 && !done(); i++)
        {
            client.Pump();
        }

        Assert.True(done());
    }
}
