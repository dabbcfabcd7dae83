using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

/// <summary>
/// The race itself: one simulation step per fixed step (the race model's <c>FrameSkip</c> steps
/// while fast-forward is on), the car display and HUD, and the frame-rate watchdog; ends when the
/// race model reports the race completed.
/// </summary>
public sealed class RaceState : RaceFlowStep
{
    public const float FixedStep = 0.02f;
    public const float SlowFrame = 0.016666668f;

    private RacePlayer? m_racePlayer;
    private bool m_next;
    private bool m_skipRace;
    private bool m_canUpdate;
    private bool isTutorialRace;
    private bool checkFps;
    private List<int> m_playerCars = [];
    private int totalFrames;
    private int totalFramesUnder60Count;

    public RaceState(RaceFlowServices services, RaceSceneServices scene)
        : base(services, scene)
    {
        m_canUpdate = Mode is GameMode.RACE or GameMode.TUTO || (Mode == GameMode.NEARBY && m_playerModel.isHost);
    }

    public bool FastForward => m_next;

    public bool WatchdogArmed => checkFps;

    public int TotalFrames => totalFrames;

    /// <summary>Simulated seconds of the race so far.</summary>
    public float RaceTime => Scene.RacingCarService.RaceTime;

    public override void OnStateStarted()
    {
        isTutorialRace = m_playerModel.TutoStep != -1;
        m_canUpdate = isTutorialRace || Mode == GameMode.RACE || (Mode == GameMode.NEARBY && m_playerModel.isHost);
        Services.Options.NoOffset = false;
        m_raceModel.Participants.TryGetValue(m_playerModel.Id ?? "", out m_racePlayer);
        Scene.CarDisplay.SubscribeUpdateEvent();
        Scene.CarDisplay.InitWeather();
        m_raceModel.OnRaceCompleted += HandleRaceCompleted;
        Scene.RacingCarService.m_drive = true;
        Services.Events.TriggerEvent(new OnRaceStarted());
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            m_raceModel.MemoryAlignedRacingLines[i] = 1;
            m_raceModel.MemoryAlignedOvertakeLines[i] = 1;
        }

        foreach (var entity in m_raceModel.AIEntities)
        {
            entity.EnableAI(ManagesItsCars(entity));
        }

        DisablePlayerAI();

        m_playerCars = m_racePlayer is null ? [] : [.. m_racePlayer.Positions];
        var events = Services.Events;
        events.AddListener<OnNextButtonPressed>(HandleNextButtonPressed);
        events.AddListener<OnLastMetersReached>(HandleLastMetersReached);
        events.AddListener<OnNextFinished>(HandleNextFinished);
        events.AddListener<OnPlayerCarsRetired>(HandlePlayerCarsRetired);
        events.AddListener<OnRaceResultPanelDisplay>(HandleResultPanelDisplay);
        SendRaceStart();

        totalFrames = 0;
        totalFramesUnder60Count = 0;
        checkFps = Services.Device.ReadBatteryEco(1) == 0;
        // A race whose cars cannot all finish (stuck, dry) still ends: past the time a lap may take
        // at most, every car still out ends in its current place, on every device alike.
        Scene.RacingCarService.StartRaceClock(Services.SimulatedSecondsPerLapLimit * Math.Max(1, Scene.RacingCarService.m_carsAI.m_lapNb));
    }

    public override void Update(float delta)
    {
        var steps = m_next ? m_raceModel.FrameSkip : 1;
        for (var i = 0; i < steps; i++)
        {
            RaceStep(delta);
        }
    }

    public override void LateUpdate(float delta)
    {
        Scene.RacingUI.DisplayRaceHUD(delta);
        if (!checkFps)
        {
            return;
        }

        totalFrames++;
        if (Services.Device.LastFrameDuration <= SlowFrame)
        {
            return;
        }

        totalFramesUnder60Count++;
        if (totalFrames > 120 && (float)totalFramesUnder60Count / totalFrames > 0.05f)
        {
            checkFps = false;
            Services.Device.SetTargetFrameRate(30);
            Services.Device.WriteBatteryEco(1);
        }
    }

    public override void OnDestroy()
    {
        m_raceModel.OnRaceCompleted -= HandleRaceCompleted;
        Scene.CarDisplay.Destroy();
    }

    /// <summary>Runs the rest of the race at once, bounded in simulated time like every race.</summary>
    public void SkipRace()
    {
        m_skipRace = true;
        while (m_skipRace && !IsFinished)
        {
            Scene.RaceSimulator.Update(FixedStep);
            Scene.CarDisplay.ApplyPositions(FixedStep);
            Scene.RacingUI.DisplayHUD(FixedStep);
            Services.Events.ProcessQueue(FixedStep);
        }
    }

    private void RaceStep(float delta)
    {
        if (m_raceModel.IsReady && !Paused)
        {
            // A nearby race whose other device is gone for good is simulated here alone.
            if (m_canUpdate || (Mode == GameMode.NEARBY && m_raceModel.Type != RaceType.Online))
            {
                Scene.RaceSimulator.Update(delta);
            }
            else
            {
                Scene.RaceSimulator.UpdateClient(delta);
            }

            if (isTutorialRace)
            {
                Scene.RaceSimulator.UpdateTutoInstructions();
            }
        }

        Scene.RacingCamera.UpdateCamera(delta);
        Scene.RacingUI.DisplayHUD(delta);
        if (!Paused)
        {
            Scene.CarDisplay.ApplyPositions(delta);
        }
    }

    private void SendRaceStart()
    {
        var circuit = Services.Game.Circuit(m_raceModel.CircuitId);
        RacePlayer? opponent = null;
        if (m_playerModel.OpponentId is { } rivalId)
        {
            m_raceModel.Participants.TryGetValue(rivalId, out opponent);
        }

        var firstCar = m_playerModel.Cars.Count > 0 ? Services.Game.CardName(m_playerModel.Cars[0].CarId) : "";
        Services.Game.Analytics.SendEvent("race_start",
        [
            new("car_used", firstCar),
            new("race_country", circuit?.Name ?? ""),
            new("race_mode", Services.Game.LastRaceMode.ToString()),
            new("car1_starting_position", m_playerCars.Count > 0 ? m_playerCars[0] : -1),
            new("car2_starting_position", m_playerCars.Count > 1 ? m_playerCars[1] : -1),
            new("league_points_delta", m_playerModel.LeaguePoints - (opponent?.LeaguePoints ?? 0)),
        ]);
        Services.Game.Analytics.SendEvent("brand_impression_korvane", [new("source", "rivida_race")]);
    }

    /// <summary>
    /// Outside the tutorial every computer team manages its own cars. The first race is staged by
    /// its script alone. The later tutorial races are ordinary races from the race list, of any
    /// length: a team the script gives no orders manages its cars itself, or they would never be
    /// called in and would run dry.
    /// </summary>
    private bool ManagesItsCars(AIEntity entity)
    {
        if (!isTutorialRace)
        {
            return true;
        }

        var script = m_raceModel.CarsAI?.tutorialInstructions;
        return Mode != GameMode.TUTO && !entity.CarIndexes.Exists(c => script?.Commands(c) == true);
    }

    private void DisablePlayerAI()
    {
        var index = m_raceModel.PlayerAIEntityIndex;
        if (index >= 0 && index < m_raceModel.AIEntities.Count)
        {
            m_raceModel.AIEntities[index].EnableAI(false);
        }
    }

    private void HandleNextButtonPressed(OnNextButtonPressed e)
    {
        m_next = true;
        if (Paused)
        {
            Scene.RacingUI.InvokePauseButton();
        }

        Services.Events.TriggerEvent(new OnNextButtonConfirmed(true));
        DisablePlayerAI();
    }

    private void HandleNextFinished(OnNextFinished e)
    {
        m_next = false;
        if (Mode != GameMode.TUTO)
        {
            DisablePlayerAI();
        }
    }

    private void HandleLastMetersReached(OnLastMetersReached e)
    {
        if (!e.isMyCar)
        {
            return;
        }

        m_next = false;
        Services.Events.TriggerEvent(new OnNextButtonConfirmed(false));
    }

    private void HandleResultPanelDisplay(OnRaceResultPanelDisplay e) => m_next = true;

    private void HandlePlayerCarsRetired(OnPlayerCarsRetired e)
    {
    }

    private void HandleRaceCompleted(object? sender, EventArgs e)
    {
        m_next = false;
        m_skipRace = false;
        Services.Events.TriggerEvent(new OnNextFinished());
        Complete();
    }
}
