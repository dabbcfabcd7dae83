using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shop;

namespace Pitlane.Game.Tests.Buildings;

/// <summary>
/// Orders of the headquarters through the real backend, hosted in-process on a SQLite file: one
/// run orders and saves, its client is closed, a second run on the same device loads the saved
/// orders into a new headquarters.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class RestartTests : IDisposable
{
    private const string Device = "device-buildings-restart";

    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-buildings-restart-").FullName;
    private readonly InProcessBackend _backend;

    public RestartTests() => _backend = new InProcessBackend(_folder);

    public void Dispose()
    {
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private static Dictionary<BuildingType, int> Levels() => new()
    {
        [BuildingType.FACTORY] = 1, [BuildingType.CHASSIS] = 1, [BuildingType.RESEARCH] = 1, [BuildingType.RESEARCH_TEAM] = 1,
    };

    private static void Pump(BackendClient client, FacilitiesWorld? world, Func<bool> done)
    {
        for (var i = 0; i < 400 && !done(); i++)
        {
            client.Pump();
            world?.Host.RunFrames(1);
        }
        Assert.True(done(), "the backend answered in time");
    }

    private static JsonObject LoadAll(BackendClient client)
    {
        ScriptReply? reply = null;
        client.Send(new ScriptRequest("LoadService").SetServiceId("LoadAll"), r => reply = r);
        Pump(client, null, () => reply is not null);
        Assert.False(reply!.HasErrors, reply.ErrorsJson);
        return reply.ScriptData.Node;
    }

    // The first run: orders a construction and an upgrade, and buys the research's end with credits.
    private void FirstRun()
    {
        using var world = new FacilitiesWorld(levels: Levels());
        using var client = new BackendClient(_backend, new BackendClientOptions { DeviceId = Device });
        var backend = RecordingBackend.SignIn(client, done => Pump(client, world, done));
        world.Creation.CreateBuilding(BuildingType.MARKETING);
        world.Creation.CreateBuilding(BuildingType.RESEARCH);
        var research = world.Order(ResearchPanelController.EventId, BuildingType.EMPTY, TimeSpan.FromHours(3));
        research.SetResearchBlueprints([Pitlane.Game.Cards.Subcategory.RESEARCHER_ENGINE]);
        world.Users.User!.SetCurrency(Pitlane.Game.Economy.EconomyService.Hard, 1000);
        FastTrackingPanelController.Open("None", research)!.BuyFastTracking();
        // Every change of the orders went out as its own save; the last one answered holds all three.
        for (var i = 0; i < 40; i++)
        {
            client.Pump();
            world.Host.RunFrames(1);
        }
        Assert.True(backend.Count("SaveTimedEvents") >= 3, string.Join(", ", backend.Sent));
        Assert.False(world.Time.TimedEventsSave.IsDue);
    }

    [Fact]
    public void A_construction_started_before_a_restart_is_there_after_it_finished_or_still_running()
    {
        FirstRun();

        // Six minutes later: the marketing site is done, the research upgrade (48 hours) runs on, the bought research waits to be collected.
        BackendClient? client = null;
        JsonArray? saved = null;
        using var world = new FacilitiesWorld(levels: Levels(), orders: w =>
        {
            client = new BackendClient(_backend, new BackendClientOptions { DeviceId = Device });
            RecordingBackend.SignIn(client, done => Pump(client, null, done));
            saved = LoadAll(client)["timedEvents"]!.AsArray();
            w.Clock.ElapsedMs += (long)TimeSpan.FromMinutes(6).TotalMilliseconds;
            w.Time.LoadTimeEvents((JsonArray)saved.DeepClone());
        });
        using var second = client;
        Assert.Equal(3, saved!.Count);
        world.Host.RunFrames(75);

        Assert.Equal(1, world.Level(BuildingType.MARKETING));
        Assert.Equal(1, world.Manager.ShownModelIndex(BuildingType.MARKETING));
        Assert.Contains(BuildingType.MARKETING, world.Creation.FoundFinishedAtLoad);
        Assert.Equal(1, world.Level(BuildingType.RESEARCH));
        Assert.True(world.Manager.ModelOf(BuildingType.RESEARCH)!.GetComponent<BuildingModel>()!.UnderConstruction);
        Assert.Single(world.Time.GetTimedEvents(CreationService.UpgradeEventId));
        var done = Assert.Single(world.Time.GetDoneEvents(ResearchPanelController.EventId));
        Assert.Equal([0, 0, 1], done.researchBlueprints);

        world.Advance(TimeSpan.FromHours(48));
        Assert.Equal(2, world.Level(BuildingType.RESEARCH));
        Assert.False(world.Manager.ModelOf(BuildingType.RESEARCH)!.GetComponent<BuildingModel>()!.UnderConstruction);
    }
}
