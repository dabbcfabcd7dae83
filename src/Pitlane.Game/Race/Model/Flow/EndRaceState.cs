namespace Pitlane.Game.Race.Model;

/// <summary>After the race: nothing to do, and it never ends, so the flow reports the race's end until the scene is left.</summary>
public sealed class EndRaceState(RaceFlowServices services, RaceSceneServices scene) : RaceFlowStep(services, scene)
{
}
