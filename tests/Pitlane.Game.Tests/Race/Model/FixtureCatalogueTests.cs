/*
 * Checks that loading the card catalogue that goes with the game data is enough for a race built
 * from a saved player to find a picture for each of its cars. The engine scope collects the log
 * lines, which the test searches for missing images.
 */
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Model;

/// <summary>A circuit opened over a race fixture, with no backend to send the card catalogue.</summary>
[Collection(LogCollection.Name)]
public sealed class FixtureCatalogueTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    private static readonly string GameData = RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json");

    [Fact]
    public void The_catalogue_beside_the_game_data_gives_the_race_cars_their_pictures_without_an_error_line()
    {
        var cards = RaceSession.LoadFixtureCatalogue(GameData);
        var session = RaceSession.FromFixture(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "Race", "Model", "Fixtures", "player.json")))!.AsObject(), GameData);

        Assert.True(cards > 0);
        var cars = session.RaceModel.Participants.Values.SelectMany(p => p.Cars).Select(c => c.CarId).Distinct().ToList();
        Assert.NotEmpty(cars);
        Assert.All(cars, id => Assert.Equal(Hq.Shell.SpritePackerService.Folder + id, CarPictureService.SideView(id)));
        Assert.DoesNotContain(_engine.Lines, l => l.Contains("cant find image", StringComparison.Ordinal));
        // A second load must report the same count as the first, so loading again in the same
        // process neither doubles the number nor brings it to zero.
        Assert.Equal(cards, RaceSession.LoadFixtureCatalogue(GameData));
    }
}
