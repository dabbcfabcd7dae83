/*
 * Gives the steps of the race flow their common base. The constructor stores the services and the
 * scene before a derived constructor's body runs, so steps can already subscribe to events there.
 * The lifecycle hooks are empty, so a step overrides just those it needs; EndRaceState overrides
 * none and so does nothing.
 */
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>The scene services every step of the race flow works with.</summary>
public sealed record RaceSceneServices(
    RacingCarService RacingCarService,
    CarGarageBehaviour? CarGarageBehaviour,
    RacingCamera RacingCamera,
    RaceSimulator RaceSimulator,
    CarDisplay CarDisplay,
    RacingUI RacingUI);

/// <summary>A race-flow step: no instant update, with the flow's services at hand.</summary>
public abstract class RaceFlowStep : State
{
    protected RaceFlowStep(RaceFlowServices services, RaceSceneServices scene)
        : base(instantUpdate: false)
    {
        Services = services;
        Scene = scene;
    }

    protected RaceFlowServices Services { get; }

    protected RaceSceneServices Scene { get; }

    protected RaceModel m_raceModel => Services.RaceModel;

    protected PlayerModel m_playerModel => Services.PlayerModel;

    /// <summary>
    /// Read from the player model on each use, so a running step sees the mode change; GarageState
    /// waits for that.
    /// </summary>
    protected GameMode Mode => Services.PlayerModel.GameMode;

    protected bool Paused => m_raceModel.Paused;

    public override void OnStateStarted()
    {
    }

    public override void Update(float delta)
    {
    }

    public override void LateUpdate(float delta)
    {
    }

    public override void OnStateCompleted()
    {
    }

    public override void OnStateCancelled()
    {
    }

    public override void OnDestroy()
    {
    }
}
