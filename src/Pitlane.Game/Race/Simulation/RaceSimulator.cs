namespace Pitlane.Game.Race.Simulation;

/// <summary>The race flow's entry into the simulation: builds the set-up and steps the race.</summary>
public sealed class RaceSimulator
{
    public RaceSimulator(RacingCarService racingCarService, RacingTrackService racingTrackService)
        : this(racingCarService, racingTrackService, null)
    {
    }

    public RaceSimulator(RacingCarService racingCarService, RacingTrackService racingTrackService, int? lapNb)
    {
        RacingCarService = racingCarService;
        RacingTrackService = racingTrackService;
        racingTrackService.Init();
        racingCarService.Init(racingTrackService);
        racingCarService.SetLapNumber(lapNb ?? racingTrackService.LapNb);
        racingCarService.m_drive = true;
    }

    public RacingCarService RacingCarService { get; }

    public RacingTrackService RacingTrackService { get; }

    /// <summary>Sets the race up afresh for a run of the given laps (practice, garage run, race).</summary>
    public void SetLapNumber(int lapNb)
    {
        RacingTrackService.Init();
        RacingCarService.Init(RacingTrackService);
        RacingCarService.SetLapNumber(lapNb);
        RacingCarService.m_drive = true;
        Array.Clear(RacingCarService.m_carsAI.m_currentLapNb);
    }

    /// <summary>One authoritative step, on the device that simulates.</summary>
    public void Update(float delta) => RacingCarService.UpdateCars(delta, true, true);

    /// <summary>One step on a device that replays the host's positions.</summary>
    public void UpdateClient(float delta) => RacingCarService.UpdateCars(delta, false, true);

    public void UpdateTutoInstructions() => RacingCarService.UpdateTutoInstructions();
}
