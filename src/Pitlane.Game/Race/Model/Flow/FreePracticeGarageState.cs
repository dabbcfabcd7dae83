using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Model;

/// <summary>Lines the cars up for a one-lap run; ends inside its own start.</summary>
public sealed class FreePracticeGarageState : RaceFlowStep
{
    public FreePracticeGarageState(RaceFlowServices services, RaceSceneServices scene)
        : base(services, scene)
    {
        var events = Services.Events;
        events.RemoveListener<OnAllCarsArrived>(HandleAllCarsArrived);
        events.AddListener<OnAllCarsArrived>(HandleAllCarsArrived);
        events.RemoveListener<OnSkipQualificationPressed>(HandleSkipQualification);
        events.AddListener<OnSkipQualificationPressed>(HandleSkipQualification);
    }

    private bool m_waitingForCars;

    public override void OnStateStarted()
    {
        // The tutorial's opponents come from the backend: until its reply has built the race's
        // cars there is nothing to line up, and a run started now would have no car to finish.
        if (!m_raceModel.IsReady)
        {
            m_waitingForCars = true;
            return;
        }

        LineUp();
    }

    public override void Update(float delta)
    {
        if (m_waitingForCars && m_raceModel.IsReady)
        {
            m_waitingForCars = false;
            LineUp();
        }
    }

    private void LineUp()
    {
        // The cars go onto the line before the lap is set up: the set-up measures each car's
        // distance to the line from where it stands.
        Scene.CarDisplay.Reset();
        Scene.CarDisplay.CarsGridInitQualif();
        Scene.RaceSimulator.SetLapNumber(1);
        Scene.RacingCarService.SetPacketLoopInterval(1f);
        Scene.CarDisplay.DisplayCars();
        Complete();
    }

    public void RemoveEvents()
    {
        Services.Events.RemoveListener<OnAllCarsArrived>(HandleAllCarsArrived);
        Services.Events.RemoveListener<OnSkipQualificationPressed>(HandleSkipQualification);
    }

    private void HandleAllCarsArrived(OnAllCarsArrived e)
    {
        Scene.RacingUI.DisableTyresSelectionPanel();
        Complete();
    }

    private void HandleSkipQualification(OnSkipQualificationPressed e) => Complete();
}
