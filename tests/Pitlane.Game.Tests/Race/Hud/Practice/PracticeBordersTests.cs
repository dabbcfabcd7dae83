/*
 * Checks that InitPracticeBorders can fill the banner from the circuit and the standings from the
 * participants' grid places while the race model still has no cars.
 */
using System.Globalization;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud.Practice;

/// <summary>The race's borders while the practice waits for its first run, before the race has laid its cars out.</summary>
[Collection(LogCollection.Name)]
public sealed class PracticeBordersTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Before_the_first_run_the_banner_shows_the_circuits_weather_and_the_standings_list_the_grid()
    {
        var race = new RaceFlowFixture(circuit: "Yas_Marina", mode: GameMode.FREEPRACTICE);
        var hud = race.Root.Hud;
        var widgets = RaceHudBuilder.Build();
        RaceHud.Attach(hud, widgets, () => race.Root.State, race.Model.Services);
        hud.Circuit = race.Root.Circuit;
        // Guards the premise: with cars already laid out, the checks below would not show that the
        // rows come from the participants.
        Assert.Equal(0, race.Model.CarCount);

        // The canvas comes after the practice began, as in the scene.
        hud.InitPracticeBorders();

        var circuit = race.Root.Circuit;
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0}°C", circuit.Temperature), widgets.AirTemp.Text);
        Assert.Equal(string.Format(CultureInfo.CurrentCulture, "{0}°C", circuit.TrackTemp), widgets.TrackTemp.Text);
        var teams = race.Model.Participants.Values.ToList();
        var rows = widgets.Standings.RaceRankingList;
        // Each team may own several cars, so the rows are counted by grid place and not by team.
        Assert.Equal(teams.Sum(t => t.Positions.Count), rows.Count);
        foreach (var team in teams)
        {
            for (var k = 0; k < team.Positions.Count; k++)
            {
                // Positions and Drivers run in parallel, and a grid place counts from zero and is
                // also the row's index: a team with places 2 and 5 has its first driver in row 2
                // and its second in row 5.
                var row = rows[team.Positions[k]];
                Assert.Equal(race.Model.Tables.DriverModel.Get(team.Drivers[k].DriverId).ShortName, row.DriverName);
                Assert.Equal(team.Id == race.Session.PlayerModel.Id, row.IsPlayerDriver);
                Assert.Equal(team.Positions[k], row.DriverPosition);
            }
        }
    }
}
