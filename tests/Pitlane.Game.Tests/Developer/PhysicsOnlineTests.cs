/*
 * Runs the physics scene with a harness file marked as online, so that its game data has to come
 * from the fake backend. The constructor writes that file into the engine's data folder and
 * registers the scene; a test then sets the server's answers and only afterwards loads the scene.
 * Settle alternates frames and replies, since the request for the data follows the answered
 * sign-in. The harness stays null until the data has arrived.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.DevTools.Physics;
using Pitlane.Game.Foundation;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Developer;

/// <summary>The "DebugPhysics" scene over an "online" harness file: its game data asked of the backend.</summary>
[Collection(BackendCollection.Name)]
public sealed class PhysicsOnlineTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public PhysicsOnlineTests()
    {
        // The game's language tables are shared by the whole run: the scene's text is read through a table of this test's own.
        Pitlane.Game.Backend.BackendEnvironment.Localize = key => "[" + key + "]";
        // The shipped harness file is taken over with only the online flag changed, so the race
        // itself is the usual one.
        var file = (JsonObject)JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("data", "DebugPhysics.json")))!;
        file["online"] = true;
        File.WriteAllText(Path.Combine(_world.Engine.DataFolder, "DebugPhysics.json"), file.ToJsonString());
        var circuits = CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json"));
        var runtime = _world.Engine.Host.Runtime;
        // The local file must not be read for an online harness: it points nowhere.
        runtime.Scenes.Register(PhysicsScene.SceneName, _ => PhysicsScene.Build(runtime, circuits, Path.Combine(_world.Engine.DataFolder, "missing.json")));
    }

    public void Dispose() => _world.Dispose();

    private static JsonObject GameData() =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json")))!;

    /// <summary>
    /// Called after the server's answers are set, because the scene signs in by itself once it is
    /// loaded.
    /// </summary>
    private PhysicsScene Open()
    {
        _world.Engine.Host.Runtime.Scenes.LoadScene(PhysicsScene.SceneName);
        return Objects.FindFirst<PhysicsScene>()!;
    }

    /// <summary>
    /// One round is a frame and then the waiting replies. A request made in answer to a reply needs
    /// another round, so sign-in and game data together take two.
    /// </summary>
    private void Settle(int frames = 2)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Engine.Host.RunFrames(1);
            _world.Server.DeliverReplies();
        }
    }

    [Fact]
    public void The_scene_signs_in_asks_for_the_game_data_and_races_on_it()
    {
        _world.Server.Answer = r => FakeServer.ServiceIdOf(r) == "GetGameData" ? FakeServer.Ok(new JsonObject { ["Data"] = GameData() }) : FakeServer.Ok();
        var scene = Open();
        // Nothing has been answered yet, so there must be no race.
        Assert.Null(scene.Harness);

        // The sign-in, then the game data; the race has not stepped yet.
        Settle(2);

        var asked = _world.Server.Last("GetGameData");
        Assert.Equal("ServiceR", asked.EventKey);
        Assert.Equal(1, _world.Server.Authentications);
        Assert.NotNull(scene.Harness);
        // Cars on their marks show that the harness was built but has not been stepped.
        Assert.True(scene.Harness!.OnMarks());
    }

    [Theory]
    [InlineData("error")]
    [InlineData("no data")]
    [InlineData("no reply")]
    public void Without_the_game_data_the_scene_stays_without_a_race_and_says_why(string failure)
    {
        // The case without a reply also starts with plain successes, as the sign-in has to pass
        // before the data can be asked for.
        _world.Server.Answer = failure switch
        {
            "error" => _ => FakeServer.Failure("timeout"),
            _ => _ => FakeServer.Ok(),
        };
        var scene = Open();
        Settle(1);
        if (failure == "no reply")
        {
            // The sign-in answered; the game data never comes.
            _world.Server.Answer = _ => throw new InvalidOperationException("not answered");
            _world.Engine.Host.RunFrames(1);
            // Time runs past the scene's own limit, and no replies are delivered meanwhile, so
            // only the timeout can end the wait.
            _world.Engine.Host.RunSeconds(PhysicsScene.GameDataTimeout + 0.5);
        }
        else
        {
            Settle(2);
        }

        Assert.Null(scene.Harness);
        // The brackets come from the text function set in the constructor and show that the
        // message went through it by its key.
        Assert.Equal("[Loading.CantLoadGameData]", Objects.FindByName("Status")!.GetComponent<Engine.Ui.Label>()!.Text);
        // One request in all three cases: a failure is not followed by another attempt.
        Assert.Equal(1, _world.Server.Count("GetGameData"));
    }

    [Fact]
    public void A_refused_sign_in_reconnects_and_signs_in_again_at_the_next_availability()
    {
        var refusals = 1;
        // The count is compared before it is lowered: the first call sees 1 and refuses, the
        // second sees 0 and accepts.
        _world.Server.AnswerAuthentication = () => refusals-- > 0
            ? new AuthenticationReply(true, new BackendRecord().Set("error", "refused"), null, null, null, false)
            : new AuthenticationReply(false, null, null, "p-1", "Tester", false);
        _world.Server.Answer = r => FakeServer.ServiceIdOf(r) == "GetGameData" ? FakeServer.Ok(new JsonObject { ["Data"] = GameData() }) : FakeServer.Ok();
        var scene = Open();

        // Four rounds leave room for the refused sign-in, the reconnection, the second sign-in and
        // the game data.
        Settle(4);

        Assert.Equal(1, _world.Server.Reconnects);
        // Two sign-ins with a single reconnection between them: the refusal is tried again once
        // and does not loop.
        Assert.Equal(2, _world.Server.Authentications);
        Assert.NotNull(scene.Harness);
    }
}
