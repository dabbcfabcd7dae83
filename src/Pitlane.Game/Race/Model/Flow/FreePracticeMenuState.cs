/*
 * Opens the tyre panel and waits for OnQualificationPressed, which completes the step. In race,
 * nearby and tutorial modes the start itself runs the HUD's simulation and closes the panel again;
 * in free practice the panel stays open until the step completes.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>The tyre choice before a run; ends when the run is launched.</summary>
public sealed class FreePracticeMenuState : RaceFlowStep
{
    public FreePracticeMenuState(RaceFlowServices services, RaceSceneServices scene)
        : base(services, scene)
    {
        Services.Events.RemoveListener<OnQualificationPressed>(HandleQualificationPressed);
        Services.Events.AddListener<OnQualificationPressed>(HandleQualificationPressed);
    }

    public override void OnStateStarted()
    {
        Scene.RacingUI.EnableTyresSelectionPanel();
        if (Mode is GameMode.RACE or GameMode.NEARBY or GameMode.TUTO)
        {
            Scene.RacingUI.RunSimulation();
            Scene.RacingUI.DisableTyresSelectionPanel();
        }

        Services.Events.TriggerEvent(new OnFreePracticeStateBegin());
    }

    public override void OnStateCompleted()
    {
        if (Mode is GameMode.TUTO or GameMode.FREEPRACTICE)
        {
            Scene.RacingUI.DisableTyresSelectionPanel();
        }
    }

    /// <summary>
    /// OnStateCompleted leaves the listener in place; FreePracticeStateController.RemoveEvents
    /// calls this when the practice ends.
    /// </summary>
    public void RemoveEvents() => Services.Events.RemoveListener<OnQualificationPressed>(HandleQualificationPressed);

    private void HandleQualificationPressed(OnQualificationPressed e) => Complete();
}
