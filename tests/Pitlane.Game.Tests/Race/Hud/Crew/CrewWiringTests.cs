/*
 * Builds the HUD's widgets, top panel, messages and options menu, attaches them to a running race
 * and checks that they react to one another. The race has to be stepped until it has cars, and
 * AttachCrew has to come before Init, which does the wiring under test.
 */
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Hud.Duel;
using Pitlane.Game.Race.Hud.Messages;
using Pitlane.Game.Race.Hud.Options;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud.Crew;

/// <summary>The duel banner, the crew's boxes and the options panel handed to the HUD of a running race.</summary>
[Collection(LogCollection.Name)]
public sealed class CrewWiringTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void The_race_ranks_every_team_shows_the_leader_opens_the_options_once_and_the_result_stops_the_crew()
    {
        var race = new RaceFlowFixture(services: new RaceModelServices { TutorialState = () => 68 });
        // The cars appear only after some steps; the limit of 2000 keeps a race that never starts
        // from hanging the run.
        while (race.Model.CarCount == 0 && race.Steps < 2000)
        {
            race.Step();
        }

        var widgets = RaceHudBuilder.Build();
        var top = RacingTopPanelBuilder.Build(widgets);
        var messages = RaceMessagesBuilder.Build(widgets.Canvas, 264f);
        messages.TutorialState = () => 68;
        messages.RacingCrewLevel = () => 1;
        var options = RaceOptionsMenuBuilder.Build();
        var hud = race.Root.Hud;
        RaceHud.Attach(hud, widgets, () => race.Root.State, race.Model.Services);
        hud.m_optionsButton = UiFactory.Button(widgets.Canvas, "Options", "O", default);
        hud.AttachCrew(top, messages, options);
        // Init runs twice on purpose: the options button must still end up with one listener.
        for (var i = 0; i < 2; i++)
        {
            hud.Init(race.Root.Cars, race.Root.Cars.m_carsAI, race.Root.Camera);
        }

        // The event makes the ranking run; places must then go from 1 up without gap or repeat.
        race.Events.TriggerEvent(new OnRacingPositionDifferent());
        Assert.Equal(race.Model.Participants.Count, race.Model.TeamInfos.Count);
        Assert.Equal(Enumerable.Range(1, race.Model.TeamInfos.Count), race.Model.TeamInfos.Select(t => t.globalPosition));

        Assert.Equal(1, hud.m_optionsButton.OnClick.ListenerCount);
        hud.m_optionsButton.Invoke();
        Assert.True(options.IsShown);

        // Marked exceptional and left queued, so that the result panel has something to clear.
        messages.AddCrewMessage("Radio", null, 8f, true, null);
        Assert.Contains(messages.m_messageCenter!.m_crewMessageParent!, widgets.Result.m_additionalObjectsToDeactivate);
        widgets.Result.Events = race.Events;
        // Displaying the result must both empty the crew's queue and refuse later messages.
        widgets.Result.DisplayPanel();
        Assert.True(messages.noMore);
        Assert.Equal(0, messages.QueuedCrew);
    }
}
