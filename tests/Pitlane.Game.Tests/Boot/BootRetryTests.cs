using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.Boot;

/// <summary>The boot against a backend the test answers by hand.</summary>
[Collection(BackendCollection.Name)]
public sealed class BootRetryTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly FakeServer _server = new();
    private int _gameDataAnswers;

    public BootRetryTests()
    {
        BackendEnvironment.Reset();
        BackendEnvironment.Backend = _server;
        BackendEnvironment.NetworkReachable = () => true;
        BootServices.Connection = new FixedBootConnection(true);
        _server.AnswerAuthentication = () => new AuthenticationReply(false, null, BackendRecord.Wrap(new JsonObject { ["Data"] = new JsonObject { ["Id"] = "p-1" } }), "p-1", null, false);
        _server.Answer = request => FakeServer.ServiceIdOf(request) switch
        {
            "LoadAll" => FakeServer.Ok(new JsonObject { ["playerPref"] = new JsonObject { ["tutorialProgression"] = "DONE", ["name"] = "Back Again" } }),
            "GetGameData" when _gameDataAnswers++ == 0 => FakeServer.Failure("the game data is not ready"),
            "GetGameData" => FakeServer.Ok(new JsonObject { ["Data"] = new JsonObject { ["Cars"] = new JsonArray(new JsonObject { ["Id"] = 1014 }) } }),
            _ => FakeServer.Ok(),
        };
        GameScenes.Register(_engine.Host.Runtime, []);
        _engine.Host.Runtime.Scenes.LoadScene(SceneNames.Boot);
    }

    public void Dispose()
    {
        _engine.Dispose();
        BootServices.Reset();
        BackendEnvironment.Reset();
    }

    [Fact]
    public void A_failed_game_data_request_is_sent_again_after_a_pause_and_the_stores_fill_once()
    {
        Run(() => _server.Count("GetGameData") == 1);
        Run(() => _gameDataAnswers == 1);
        _engine.Host.RunSeconds(0.5);
        Assert.Equal(1, _server.Count("GetGameData"));
        Assert.Contains(_engine.Lines, l => l.StartsWith("Error: Loading.CantLoadGameData", StringComparison.Ordinal));

        Run(() => ApplicationManager.instance is { finishedLoading: true });
        Run(() => !ChangeScene.Instance.isLoading);
        _engine.Host.RunFrames(2);

        Assert.Equal(2, _server.Count("GetGameData"));
        Assert.Equal(1, ApplicationManager.instance!.CarModel.Count);
        Assert.Equal(["HQ", "MainView_Garage", "Garage_HQ"], _engine.Host.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Back Again", UserService.Instance.User!.username);
    }

    [Fact]
    public void While_the_boot_waits_for_its_animation_nothing_loads()
    {
        var boot = Engine.Objects.FindFirst<BootSequence>()!;
        boot.waitForEndAnimation = true;
        Run(() => BootSequence.response is not null && _server.Authentications > 0, frames: 120);
        _engine.Host.RunSeconds(1);
        Assert.Equal(0, _server.Count("LoadAll"));

        boot.ContinueLoading();
        Run(() => _server.Count("LoadAll") == 1);
    }

    private void Run(Func<bool> done, int frames = 900)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            _server.DeliverReplies();
            _engine.Host.RunFrame();
        }

        Assert.True(done(), string.Join("\n", _engine.Lines));
    }
}
