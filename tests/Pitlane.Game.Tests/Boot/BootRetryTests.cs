/*
 * Boots the game in a test engine against a FakeServer whose replies arrive only when Run delivers
 * them. The constructor puts the fakes into the static environment, scripts the replies and loads
 * the boot scene; the tests then call Run until a condition holds. _badGameData holds the replies
 * that precede the good game data. The tests check that bad or failed game data is requested again
 * after a pause, that the stores are filled only from the good reply, and that nothing loads while
 * the boot waits for its animation.
 */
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
    private readonly HeadlessAlertDialogs _dialogs = new();
    /// <summary>
    /// Counts the game-data requests answered so far and picks the entry of _badGameData. It trails
    /// the server's own count, which rises when a request is sent.
    /// </summary>
    private int _gameDataAnswers;

    /// <summary>The "Data" of the game-data replies before the good one; the first of the default is a failed reply.</summary>
    private JsonObject?[] _badGameData = [null];

    public BootRetryTests()
    {
        // Reset clears what earlier tests left behind. The fakes must all be in place before
        // LoadScene below, since the boot scene starts to use them.
        BackendEnvironment.Reset();
        BackendEnvironment.Backend = _server;
        BackendEnvironment.NetworkReachable = () => true;
        BackendEnvironment.Dialogs = _dialogs;
        BootServices.Connection = new FixedBootConnection(true);
        _server.AnswerAuthentication = () => new AuthenticationReply(false, null, BackendRecord.Wrap(new JsonObject { ["Data"] = new JsonObject { ["Id"] = "p-1" } }), "p-1", null, false);
        // The fields are read when a request is answered, so a test can replace _badGameData after
        // construction. With the default [null], the first game-data request gets a failure and
        // the second the good data. Bad data is cloned because a JsonNode can have only one
        // parent, and a test may list the same node several times.
        _server.Answer = request => FakeServer.ServiceIdOf(request) switch
        {
            "LoadAll" => FakeServer.Ok(new JsonObject { ["playerPref"] = new JsonObject { ["tutorialProgression"] = "DONE", ["name"] = "Back Again" } }),
            "GetGameData" when _gameDataAnswers++ < _badGameData.Length => _badGameData[_gameDataAnswers - 1] is { } bad
                ? FakeServer.Ok(new JsonObject { ["Data"] = bad.DeepClone() })
                : FakeServer.Failure("the game data is not ready"),
            "GetGameData" => FakeServer.Ok(new JsonObject { ["Data"] = GameData() }),
            _ => FakeServer.Ok(),
        };
        GameScenes.Register(_engine.Host.Runtime, []);
        _engine.Host.Runtime.Scenes.LoadScene(SceneNames.Boot);
    }

    public void Dispose()
    {
        // With the engine disposed first, its teardown still finds the fakes in place of the reset
        // defaults.
        _engine.Dispose();
        BootServices.Reset();
        BackendEnvironment.Reset();
    }

    [Fact]
    public void A_failed_game_data_request_is_sent_again_after_a_pause_and_the_stores_fill_once()
    {
        // Sending and answering are awaited separately, so the half second below is measured from
        // the failed reply. No second request may go out within it.
        Run(() => _server.Count("GetGameData") == 1);
        Run(() => _gameDataAnswers == 1);
        _engine.Host.RunSeconds(0.5);
        Assert.Equal(1, _server.Count("GetGameData"));
        Assert.Contains(_engine.Lines, l => l.StartsWith("Error: Loading.CantLoadGameData", StringComparison.Ordinal));

        // The pattern is also false while instance is null, so waiting can start before the
        // manager exists.
        Run(() => ApplicationManager.instance is { finishedLoading: true });
        Run(() => !ChangeScene.Instance.isLoading);
        _engine.Host.RunFrames(2);

        Assert.Equal(2, _server.Count("GetGameData"));
        // One car, not two: the failed attempt left nothing behind for the retry to double.
        Assert.Equal(1, ApplicationManager.instance!.CarModel.Count);
        Assert.Equal(["HQ", "MainView_Garage", "Garage_HQ"], _engine.Host.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal("Back Again", UserService.Instance.User!.username);
    }

    [Fact]
    public void While_the_boot_waits_for_its_animation_nothing_loads()
    {
        var boot = Engine.Objects.FindFirst<BootSequence>()!;
        // The constructor has loaded the scene but run no frame, so the flag is set before the
        // boot can move on.
        boot.waitForEndAnimation = true;
        Run(() => BootSequence.response is not null && _server.Authentications > 0, frames: 120);
        // Authentication has already been sent, so LoadAll would go out during this second if the
        // flag did not hold it back.
        _engine.Host.RunSeconds(1);
        Assert.Equal(0, _server.Count("LoadAll"));

        boot.ContinueLoading();
        Run(() => _server.Count("LoadAll") == 1);
    }

    /// <summary>
    /// The rows break the data one level deeper each time: no Configs, Configs that is a number,
    /// Configs without Race, and Race as a list, which is reported like a missing one. A car is
    /// present in all of them, so the race record alone causes the rejection.
    /// </summary>
    public static TheoryData<string, string> GameDataWithoutRace => new()
    {
        { """{"Cars":[{"Id":1014}]}""", "The game data has no \"Configs\"" },
        { """{"Configs":7,"Cars":[{"Id":1014}]}""", "The game data's \"Configs\" is not a record" },
        { """{"Configs":{"PushToPass":{}},"Cars":[{"Id":1014}]}""", "The game data's \"Configs\" has no \"Race\" record" },
        { """{"Configs":{"Race":[1,2]},"Cars":[{"Id":1014}]}""", "The game data's \"Configs\" has no \"Race\" record" },
    };

    [Theory]
    [MemberData(nameof(GameDataWithoutRace))]
    public void Game_data_without_the_race_record_is_reported_and_asked_again_with_the_connection_alert_after_the_third_failure(string data, string error)
    {
        // Three bad replies make the fourth request the first to get good data.
        _badGameData = [.. Enumerable.Repeat((JsonObject?)JsonNode.Parse(data)!.AsObject(), 3)];

        Run(() => _gameDataAnswers == 2);
        Assert.Contains(_engine.Lines, l => l == "Error: " + error);
        // Two failures are logged but not shown; the player is told only at the third.
        Assert.Empty(_dialogs.Shown);
        Assert.False(ApplicationManager.instance is { finishedLoading: true });

        Run(() => _gameDataAnswers == 3);
        Assert.Single(_dialogs.Shown);

        // The waits between attempts add up, so this run gets more frames than the default 900.
        Run(() => ApplicationManager.instance is { finishedLoading: true }, frames: 1200);
        Assert.Equal(4, _server.Count("GetGameData"));
        Assert.Equal(1, ApplicationManager.instance!.CarModel.Count);
        // The lap count 7 exists only in the good reply, which shows that the race model was built
        // from it.
        Assert.Equal(7, ApplicationManager.instance!.RaceModel!.LapNb);
    }

    /// <summary>The smallest game data a race can be set up from: the race record and one car.</summary>
    private static JsonObject GameData() => new()
    {
        ["Configs"] = new JsonObject { ["Race"] = new JsonObject { ["LapNb"] = 7 } },
        ["Cars"] = new JsonArray(new JsonObject { ["Id"] = 1014 }),
    };

    /// <summary>
    /// Replies are delivered before the frame, so the game sees them in that same frame. The
    /// condition is tested first, and nothing runs if it already holds. It is evaluated once more
    /// at the end, so it must have no side effects; if it still fails when the frames run out, the
    /// engine's log becomes the failure message.
    /// </summary>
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
