using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering.Cameras;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Scene;

public enum CameraType
{
    orbit = 0,
    topView = 1,
}

/// <summary>Where a car stands in its pit stop, as the cameras see it.</summary>
public enum PitstopCamState
{
    OFF = 0,
    BEFORE_GARAGE = 1,
    IN_GARAGE = 2,
    AFTER_GARAGE = 3,
}

/// <summary>
/// The race camera: the orbit round the followed car (its free-look, turned by a one-finger drag
/// and zoomed by the wheel or a pinch) or the top view over the circuit's picture (followed, panned
/// and zoomed). It replays the followed car's pit situation to the cinematic cameras, brings the
/// orbit closer when the HUD focuses a car and switches the rain drops with the weather.
/// The race flow asks for a camera step with each race step; the input and easing then run once
/// in the next displayed frame with that frame's duration, so fast-forward and the 50-step to
/// 60-frame beat neither speed them up nor make them stutter.
/// </summary>
public sealed class RacingCamera
{
    public const int InterfaceLayer = 5;
    public const string AutoFollowTimerName = "AutoFollowTimer";

    private readonly EventService m_events;
    private readonly RaceModel? m_raceModel;
    private bool m_stepAsked;
    private bool m_initedEvents;
    private float m_unfocusWait = -1f;
    private int m_unfocusCar;
    private float m_autoFollowCount = -1f;

    public RacingCamera(EventService events, RaceModel? raceModel = null, CarDisplayModel? carDisplayModel = null)
    {
        m_events = events;
        m_raceModel = raceModel;
        m_carDisplayModel = carDisplayModel ?? new CarDisplayModel();
    }

    public CameraType m_cameraType = CameraType.orbit;
    public float m_distance = 40f;
    public float m_minDistance = 40f;
    public float m_maxDistance = 75f;
    public GlobalCamera? m_globalCamera;
    private bool m_screenAsked;
    public float m_zoomMin = 500f;
    public float m_zoomMax = 1550f;
    public float m_cameraZoomSpeed = 10f;
    public float m_xSpeed = 175f;
    public float m_pinchSpeed = 10f;
    public float m_x;
    public float[] m_baseAng = [];

    /// <summary>While any of these is shown the top view cannot be entered.</summary>
    public List<Func<bool>> NoTopViewWhenActiveObjects { get; } = [];

    /// <summary>The rain drops on the picture chain; intensity 0..1, null while off.</summary>
    public IRainDrops? rain;

    public CarDisplayModel m_carDisplayModel;
    public object? m_racingUI;
    public Transform? m_target;

    /// <summary>The car index of <see cref="m_target"/>, or -1.</summary>
    public int TargetIndex { get; private set; } = -1;

    /// <summary>The touches of the current displayed frame.</summary>
    public List<Touch> m_touch { get; } = [];

    public CameraDriver? camBrain;
    public SceneryCamera? m_sceneryCamera;
    public int lastTouchCount;
    public bool startedOverUi;
    public float previousDistance;
    public float setDistance;
    public PitstopCamState[] pitstopCamState = [];
    public Vector3 m_farAwayTrackingPosition;
    public float m_tangenteX;
    public float m_tangenteZ;
    public float m_currentPosX;
    public float m_currentPosZ;
    public float m_currentZoom;
    public float m_panSpeed = 30f;
    public float m_panLerp = 0.1f;
    public bool m_manualPanning;
    public float m_magnitudeThreshold = 8f;
    public float m_timerBeforePanning = 1.5f;
    public bool m_lastMeterReached;
    public bool m_allowedToDoubleTap;

    /// <summary>The minimap's two overlays: the top-view one and the normal one.</summary>
    public bool TopViewUI { get; set; }

    public bool MiniMapUI { get; set; } = true;

    /// <summary>Whether the screen point lies on an interface element.</summary>
    public Func<Vector2, bool> IsOverInterface { get; set; } = static _ => false;

    /// <summary>The followed car's heading in degrees, so the orbit's angle stays behind the car as it turns.</summary>
    public Func<Transform, float> TargetHeading { get; set; } = static _ => 0f;

    private const float WheelNotches = 7f;

    /// <summary>The vertical wheel movement of the frame.</summary>
    public Func<float> Wheel { get; set; } = static () => 0f;

    /// <summary>The weather now (0 sunny, 1 light rain, 2 heavy rain, 3 after rain).</summary>
    public Func<int> CurrentWeather { get; set; } = static () => 0;

    /// <summary>The race flow's state now.</summary>
    public Func<RacingState> FlowState { get; set; } = static () => RacingState.RACE;

    /// <summary>The car the HUD follows; the camera's own target when the HUD has none.</summary>
    public Func<int>? HudTargetedCar { get; set; }

    /// <summary>Called on a pinch or a wheel turn while the zoom tip is still to be learnt.</summary>
    public Action? ZoomTipLearnt { get; set; }

    /// <summary>Sets the music volume (0.2 in the top view, 0.4 in orbit).</summary>
    public Action<float>? MusicVolume { get; set; }

    /// <summary>Switches the HUD's marker layout (true in the top view).</summary>
    public Action<bool>? SwitchDisplayPosition { get; set; }

    public bool CameraEnabled { get; private set; } = true;

    /// <summary>The own camera's far plane.</summary>
    public float FarClip { get; private set; } = 6000f;

    /// <summary>
    /// The part of the screen the top view frames the race in (viewport fractions, origin bottom
    /// left): the HUD stands over the rest. The whole screen unless the scene says otherwise.
    /// </summary>
    public Rect TopViewFrame { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>The own camera's placement in the top view (local position, looking straight down).</summary>
    public Vector3 TopViewPosition { get; private set; }

    public float TopViewVolume { get; private set; } = 0.4f;

    private int TutorialState => m_raceModel?.Services.TutorialState() ?? (int)Player.TutorialState.DONE;

    public void Init(Transform? target, object? racingUI)
    {
        m_target = target;
        m_racingUI = racingUI;
        m_currentZoom = m_zoomMax;
        m_touch.Clear();
        // Every car starts on track, so a target switch or a pit event in practice finds its entry;
        // the race's cars are not counted yet, so there is room for the most a race can have.
        pitstopCamState = new PitstopCamState[Math.Max(m_raceModel?.CarCount ?? 0, RaceModel.MaxCars)];
        EnableRainParticles(CurrentWeather());
        InitEvents();
        m_globalCamera?.Init();
        m_sceneryCamera?.InitEvents();
    }

    /// <summary>Replaces the touch list with the engine's touches of this frame.</summary>
    public void UpdateTouches()
    {
        m_touch.Clear();
        for (var i = 0; i < Input.TouchCount; i++)
        {
            m_touch.Add(Input.GetTouch(i));
        }
    }

    /// <summary>Replaces the touch list with the given touches.</summary>
    public void UpdateTouches(ReadOnlySpan<Touch> touches)
    {
        m_touch.Clear();
        foreach (var t in touches)
        {
            m_touch.Add(t);
        }
    }

    /// <summary>The flow's camera step; the work is done once in the next displayed frame.</summary>
    public void UpdateCamera(float delta)
    {
        _ = delta;
        m_stepAsked = true;
    }

    /// <summary>One displayed frame: the routines' waits, then the camera step when the flow asked for one.</summary>
    public void OnFrame(float frameDuration)
    {
        AdvanceRoutines(frameDuration);
        if (!m_stepAsked)
        {
            return;
        }

        m_stepAsked = false;
        if (m_target is null || !CameraEnabled)
        {
            return;
        }

        if (m_cameraType == CameraType.topView)
        {
            FarAwayTracking();
            m_currentZoom = GetCurrentZoom(m_currentZoom, m_zoomMin, m_zoomMax, frameDuration);
            Panning(frameDuration);
            AutoFollow();
        }
        else
        {
            Orbit(frameDuration);
            m_distance = GetCurrentZoom(m_distance, m_minDistance, m_maxDistance, frameDuration);
        }
    }

    public void SetCameraType(int type) => SetCameraType((CameraType)type);

    public void SetCameraType(CameraType type)
    {
        m_cameraType = type;
        if (type == CameraType.topView)
        {
            ShowTopView();
        }
        else
        {
            m_globalCamera?.HideQuad();
        }
    }

    public void TakeScreen()
    {
        if (m_globalCamera is null)
        {
            // Practice starts while the race is made, before the scene gives the top view its camera.
            m_screenAsked = true;
            return;
        }

        m_globalCamera.TakeScreen();
    }

    /// <summary>Gives the top view its picture of the circuit; a picture asked for before is taken now.</summary>
    public void AttachGlobalCamera(GlobalCamera global)
    {
        m_globalCamera = global;
        if (m_screenAsked)
        {
            m_screenAsked = false;
            global.TakeScreen();
        }
    }

    public void SetCameraClippingPlane(float amount) => FarClip = amount;

    public void ResetFarAwayTracking() => m_manualPanning = false;

    public void DoubleTapped(bool fromMinimap)
    {
        if (!m_allowedToDoubleTap || TopViewUI == fromMinimap)
        {
            return;
        }

        TopViewUI = fromMinimap;
        MiniMapUI = !fromMinimap;
        if ((m_lastMeterReached && m_cameraType == CameraType.orbit)
            || TutorialState < (int)Player.TutorialState.FIRSTRACE_PROMPT_TOPVIEW
            || NoTopViewWhenActiveObjects.Any(static shown => shown())
            || FlowState() is not (RacingState.RACE or RacingState.FREEPRACTICE))
        {
            return;
        }

        m_cameraType = m_cameraType == CameraType.orbit ? CameraType.topView : CameraType.orbit;
        if (TutorialState == (int)Player.TutorialState.FIRSTRACE_PROMPT_TOPVIEW)
        {
            m_raceModel?.Services.IncrementTutorialStep();
        }

        var top = m_cameraType == CameraType.topView;
        if (top)
        {
            ShowTopView();
            camBrain?.Enabled = false;
            TopViewVolume = 0.2f;
        }
        else
        {
            m_globalCamera?.HideQuad();
            m_manualPanning = false;
            camBrain?.Enabled = true;
            HandleCamSwitching(HudTargetedCar?.Invoke() ?? TargetIndex);
            TopViewVolume = 0.4f;
        }

        m_events.TriggerEvent(new OnTopView(top));
        MusicVolume?.Invoke(TopViewVolume);
        SwitchDisplayPosition?.Invoke(top);
    }

    private void ShowTopView()
    {
        m_globalCamera?.DisplayQuad();
        SetFarAwayTracking();
        // The view opens over the followed car: gliding there from where it last stood (at first
        // the world's origin) it showed an empty corner for as long as the race was paused.
        if (m_target is not null && m_globalCamera is not null && !m_manualPanning)
        {
            AutoFollow();
            FarAwayTracking(1f);
        }
    }

    public void SwitchCameraTarget(int indexCar)
    {
        m_autoFollowCount = -1f;
        var x = m_x;
        var t = Math.Clamp((m_distance - m_minDistance) / (m_maxDistance - m_minDistance), 0f, 1f);
        var transforms = m_carDisplayModel.RacingCarsTransforms;
        if (transforms.Length == 0 || (uint)indexCar >= (uint)transforms.Length)
        {
            return;
        }

        m_target = transforms[indexCar];
        TargetIndex = indexCar;
        // The race's followed car is the one its last metres are announced for.
        if (m_raceModel is not null)
        {
            m_raceModel.CarTargeted = indexCar;
        }

        var looks = m_carDisplayModel.VirtualCarCam;
        if (looks.Length == 0)
        {
            return;
        }

        var count = m_raceModel is { CarCount: > 0 } model ? Math.Min(model.CarCount, looks.Length) : looks.Length;
        for (var i = 0; i < count; i++)
        {
            if (looks[i] is not { } look)
            {
                continue;
            }

            look.Enabled = i == indexCar;
            if (i == indexCar)
            {
                look.XAxis = x;
                look.YAxis = t;
            }
        }
    }

    public void SwitchCameraTarget(int indexCar, Transform? newTarget)
    {
        if (newTarget == m_target)
        {
            return;
        }

        m_target = newTarget;
        SwitchCameraTarget(indexCar);
        m_manualPanning = false;
        HandleCamSwitching(indexCar);
    }

    public void HandleCamSwitching(int indexCar)
    {
        if (m_cameraType == CameraType.topView || (uint)indexCar >= (uint)pitstopCamState.Length)
        {
            return;
        }

        switch (pitstopCamState[indexCar])
        {
            case PitstopCamState.OFF:
                CarExitPitstop(indexCar);
                m_cameraType = CameraType.orbit;
                m_globalCamera?.HideQuad();
                break;
            case PitstopCamState.BEFORE_GARAGE:
                CarEnterPitstop(indexCar);
                break;
            case PitstopCamState.IN_GARAGE:
                CarEnterPitstop(indexCar);
                CarEnterGarage(indexCar);
                break;
            case PitstopCamState.AFTER_GARAGE:
                CarExitGarage(indexCar);
                break;
        }
    }

    /// <summary>The viewport position (0..1, origin bottom left) of a world point seen by the race camera.</summary>
    public Func<Vector3, Vector2> GetUIPosition { get; set; } = static _ => Vector2.Zero;

    public void EnableRainParticles(int current)
    {
        if (rain is null)
        {
            return;
        }

        rain.Enabled = true;
        switch (current)
        {
            case 0 or 3:
                rain.Enabled = false;
                break;
            case 1:
                rain.Intensity = 0.5f;
                break;
            case 2:
                rain.Intensity = 1f;
                break;
        }
    }

    public void InitEvents()
    {
        if (m_initedEvents)
        {
            return;
        }

        m_initedEvents = true;
        m_events.AddListener<OnLastMetersReached>(HandleLastMeters);
        m_events.AddListener<OnQualificationPressed>(HandleQualificationPressed);
        m_events.AddListener<OnStartGrid>(HandleStartGrid);
        m_events.AddListener<OnStartGridSwitch>(HandleStartGridSwitch);
        m_events.AddListener<OnTurnOffGridCam>(HandleTurnOffGridCam);
        m_events.AddListener<OnRacingSceneLoaded>(HandleSceneLoaded);
        m_events.AddListener<OnCameraFocus>(HandleFocus);
        m_events.AddListener<OnCameraUnfocus>(HandleUnfocus);
        m_events.AddListener<OnRaceResultPanelDisplay>(HandleResultPanel);
        m_events.AddListener<OnWeatherChanged>(HandleWeather);
        m_events.AddListener<OnPitLaneEnterTrigger>(HandlePitLaneEnter);
        m_events.AddListener<OnPitLaneCamExitTrigger>(HandlePitLaneCamExit);
        m_events.AddListener<OnGarageEnterTrigger>(HandleGarageEnter);
        m_events.AddListener<OnPitstopPointPreviousExit>(HandlePreviousExit);
    }

    public void RemoveEvents()
    {
        if (!m_initedEvents)
        {
            return;
        }

        m_initedEvents = false;
        m_events.RemoveListener<OnLastMetersReached>(HandleLastMeters);
        m_events.RemoveListener<OnQualificationPressed>(HandleQualificationPressed);
        m_events.RemoveListener<OnStartGrid>(HandleStartGrid);
        m_events.RemoveListener<OnStartGridSwitch>(HandleStartGridSwitch);
        m_events.RemoveListener<OnTurnOffGridCam>(HandleTurnOffGridCam);
        m_events.RemoveListener<OnRacingSceneLoaded>(HandleSceneLoaded);
        m_events.RemoveListener<OnCameraFocus>(HandleFocus);
        m_events.RemoveListener<OnCameraUnfocus>(HandleUnfocus);
        m_events.RemoveListener<OnRaceResultPanelDisplay>(HandleResultPanel);
        m_events.RemoveListener<OnWeatherChanged>(HandleWeather);
        m_events.RemoveListener<OnPitLaneEnterTrigger>(HandlePitLaneEnter);
        m_events.RemoveListener<OnPitLaneCamExitTrigger>(HandlePitLaneCamExit);
        m_events.RemoveListener<OnGarageEnterTrigger>(HandleGarageEnter);
        m_events.RemoveListener<OnPitstopPointPreviousExit>(HandlePreviousExit);
    }

    public void Destroy()
    {
        RemoveEvents();
        m_sceneryCamera?.RemoveEvents();
    }

    /// <summary>The free-look the picture comes from: the driver's live one, or without a driver the target's own while it is on.</summary>
    public FreeLookCamera? ActiveFreeLook => camBrain is not null
        ? camBrain.LiveCamera as FreeLookCamera
        : FollowedOrbit;

    private FreeLookCamera? FollowedOrbit =>
        (uint)TargetIndex < (uint)m_carDisplayModel.VirtualCarCam.Length && m_carDisplayModel.VirtualCarCam[TargetIndex] is { Enabled: true } own ? own : null;

    /// <summary>The auto-follow timer is counting (the finger was lifted after a pan).</summary>
    public bool AutoFollowTimerRunning => m_autoFollowCount >= 0f;

    /// <summary>An unfocus is waiting to fire.</summary>
    public bool UnfocusPending => m_unfocusWait >= 0f;

    private void Orbit(float frameDuration)
    {
        if (m_touch.Count > 0 && lastTouchCount == 0)
        {
            startedOverUi = IsOverInterface(m_touch[0].Position);
        }

        if (m_touch.Count == 1 && !startedOverUi && m_touch[0].Phase is TouchPhase.Moved or TouchPhase.Stationary)
        {
            m_x += m_touch[0].DeltaPosition.X * m_xSpeed * frameDuration;
        }

        // The followed car's own orbit keeps turning behind it while a shot is live: left where the
        // shot took over, it came back beside the car looking past it, the car out of the picture.
        if ((ActiveFreeLook ?? FollowedOrbit) is { } look)
        {
            look.XAxis = m_x + (m_target is null ? 0f : TargetHeading(m_target));
        }

        lastTouchCount = m_touch.Count;
    }

    private float GetCurrentZoom(float zoom, float min, float max, float frameDuration)
    {
        // On a desktop the wheel stands in for the pinch in both views, so it also teaches the zoom tip:
        // seven notches cover the whole range.
        var wheel = Wheel();
        if (wheel != 0f)
        {
            zoom -= wheel * (max - min) / WheelNotches;
            ZoomTipLearnt?.Invoke();
        }

        if (m_touch.Count == 2)
        {
            var a = m_touch[0];
            var b = m_touch[1];
            var previous = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
            var current = Vector2.Distance(a.Position, b.Position);
            zoom += (previous - current) * m_pinchSpeed;
            ZoomTipLearnt?.Invoke();
        }

        zoom = Math.Clamp(zoom, min, max);
        if (ActiveFreeLook is { } look)
        {
            var t = Math.Clamp((zoom - min) / (max - min), 0f, 1f);
            var p = Math.Clamp(m_cameraZoomSpeed * frameDuration, 0f, 1f);
            look.YAxis += (t - look.YAxis) * ((3f * p * p) - (2f * p * p * p));
        }

        return zoom;
    }

    private void FarAwayTracking() => FarAwayTracking(m_panLerp);

    private void FarAwayTracking(float lerp)
    {
        var scale = m_globalCamera?.QuadScale ?? Vector3.Zero;
        var (sx, sy) = (scale.X, scale.Y);
        m_tangenteX = sy / (2f * m_zoomMax);
        m_tangenteZ = sx / (2f * m_zoomMax);
        var centre = m_globalCamera?.QuadCentre ?? Vector2.Zero;
        // The point followed stays in the middle of the free part of the screen, and that part
        // within the picture: the screen's middle put it under the standings and the pause button.
        var frame = TopViewFrame;
        var up = m_tangenteX * m_currentZoom;
        var across = m_tangenteZ * m_currentZoom;
        var hx = up * frame.Height;
        m_currentPosX = ClampBetween(m_currentPosX, centre.X + hx - (sy / 2f), centre.X + (sy / 2f) - hx);
        var hz = across * frame.Width;
        m_currentPosZ = ClampBetween(m_currentPosZ, centre.Y + hz - (sx / 2f), centre.Y + (sx / 2f) - hz);
        // The screen's top is toward +x and its right toward -z.
        var goalX = m_currentPosX - (((2f * frame.Center.Y) - 1f) * up);
        var goalZ = m_currentPosZ + (((2f * frame.Center.X) - 1f) * across);
        var p = m_farAwayTrackingPosition;
        m_farAwayTrackingPosition = new Vector3(p.X + ((goalX - p.X) * lerp), m_currentZoom, p.Z + ((goalZ - p.Z) * lerp));
        TopViewPosition = m_farAwayTrackingPosition;
    }

    // Bounds that cross (a picture smaller than the view) keep the view centred.
    private static float ClampBetween(float value, float min, float max) => min > max ? (min + max) / 2f : Math.Clamp(value, min, max);

    private void Panning(float frameDuration)
    {
        if (m_touch.Count != 1)
        {
            return;
        }

        var touch = m_touch[0];
        if (touch.Phase == TouchPhase.Moved)
        {
            m_currentPosX -= m_panSpeed * (touch.DeltaPosition.Y * frameDuration);
            m_currentPosZ += m_panSpeed * (touch.DeltaPosition.X * frameDuration);
            if (touch.DeltaPosition.Length() > m_magnitudeThreshold)
            {
                m_manualPanning = true;
            }
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            // The timer starts anew and counts its first frame at once.
            m_autoFollowCount = 0.02f;
        }
    }

    private void AutoFollow()
    {
        if (!m_manualPanning && m_target is not null)
        {
            var p = m_target.Position;
            m_currentPosX = p.X;
            m_currentPosZ = p.Z;
        }
    }

    private void SetFarAwayTracking()
    {
        m_farAwayTrackingPosition = m_farAwayTrackingPosition with { Y = m_currentZoom };
        TopViewPosition = m_farAwayTrackingPosition;
    }

    // The frame-counted auto-follow timer and the seconds-long unfocus wait.
    private void AdvanceRoutines(float frameDuration)
    {
        if (m_autoFollowCount >= 0f)
        {
            if (m_autoFollowCount < m_timerBeforePanning)
            {
                m_autoFollowCount += 0.02f;
            }
            else
            {
                m_autoFollowCount = -1f;
                m_manualPanning = false;
            }
        }

        if (m_unfocusWait >= 0f)
        {
            m_unfocusWait -= frameDuration;
            if (m_unfocusWait <= 0f)
            {
                m_unfocusWait = -1f;
                m_events.TriggerEvent(new OnCameraUnfocus(m_unfocusCar, -1f));
            }
        }
    }

    private bool IsTarget(int indexCar) =>
        m_target is not null && (uint)indexCar < (uint)m_carDisplayModel.RacingCarsTransforms.Length
        && m_carDisplayModel.RacingCarsTransforms[indexCar] == m_target;

    private void CarEnterPitstop(int indexCar)
    {
        if (IsTarget(indexCar))
        {
            m_events.TriggerEvent(new OnPlayerPitStopEnter(m_target!, indexCar));
        }
    }

    private void CarEnterGarage(int indexCar)
    {
        if (IsTarget(indexCar))
        {
            m_events.TriggerEvent(new OnSwitchPitstopLOD(0));
        }
    }

    private void CarExitGarage(int indexCar)
    {
        if (IsTarget(indexCar) && CameraEnabled)
        {
            m_events.TriggerEvent(new OnPlayerPitStopExit(indexCar));
            m_events.TriggerEvent(new OnPlayerGarageExit(indexCar, GarageOf(indexCar), m_target!));
        }
    }

    private void CarExitPitstop(int indexCar)
    {
        if (IsTarget(indexCar) && CameraEnabled)
        {
            m_events.TriggerEvent(new OnSwitchPitstopLOD(1));
        }
    }

    /// <summary>The garage (team number) of a car.</summary>
    private int GarageOf(int indexCar)
    {
        if (m_raceModel is not { } model || (uint)indexCar >= (uint)model.AlignedParticipantIds.Length)
        {
            return -1;
        }

        var id = model.AlignedParticipantIds[indexCar];
        return id is not null && model.Participants.TryGetValue(id, out var p) ? p.index : -1;
    }

    private void SetState(int indexCar, PitstopCamState state)
    {
        if ((uint)indexCar < (uint)pitstopCamState.Length)
        {
            pitstopCamState[indexCar] = state;
        }
    }

    private void HandleLastMeters(OnLastMetersReached e)
    {
        if (!e.isMyCar)
        {
            return;
        }

        if (m_cameraType == CameraType.topView)
        {
            // Leave the top view as a tap would, whatever the overlays show.
            TopViewUI = true;
            DoubleTapped(false);
        }

        m_lastMeterReached = true;
        if ((uint)e.indexCar < (uint)m_carDisplayModel.VirtualCarCam.Length && m_carDisplayModel.VirtualCarCam[e.indexCar] is { } look)
        {
            look.Enabled = false;
        }

        m_allowedToDoubleTap = false;
    }

    private void HandleQualificationPressed(OnQualificationPressed e) => m_lastMeterReached = false;

    private void HandleStartGrid(OnStartGrid e)
    {
        pitstopCamState = new PitstopCamState[Math.Max(m_raceModel?.CarCount ?? 0, RaceModel.MaxCars)];
        m_allowedToDoubleTap = false;
        EnableRainParticles(CurrentWeather());
    }

    private void HandleStartGridSwitch(OnStartGridSwitch e) => m_lastMeterReached = false;

    private void HandleTurnOffGridCam(OnTurnOffGridCam e) => m_allowedToDoubleTap = true;

    private void HandleSceneLoaded(OnRacingSceneLoaded e)
    {
        if (m_baseAng.Length > 0)
        {
            m_x = m_baseAng[Math.Clamp(m_raceModel?.CircuitId ?? 0, 0, m_baseAng.Length - 1)];
        }
    }

    private void HandleFocus(OnCameraFocus e)
    {
        previousDistance = m_distance;
        var d = e.ratioZoom == -1f ? m_minDistance : Lerp(m_minDistance, m_maxDistance, Math.Clamp(e.ratioZoom, 0f, 1f));
        m_distance = setDistance = d;
        if (e.unfocus)
        {
            // A new focus replaces a pending unfocus.
            m_unfocusCar = e.indexCar;
            m_unfocusWait = Math.Max(e.waitTimeUnfocus, 0f);
            if (m_unfocusWait == 0f)
            {
                m_unfocusWait = -1f;
                m_events.TriggerEvent(new OnCameraUnfocus(e.indexCar, -1f));
            }
        }
    }

    private void HandleUnfocus(OnCameraUnfocus e)
    {
        if (m_distance != setDistance)
        {
            return;
        }

        m_distance = e.ratioZoom == -1f ? previousDistance : Lerp(m_minDistance, m_maxDistance, e.ratioZoom);
    }

    private void HandleResultPanel(OnRaceResultPanelDisplay e) => CameraEnabled = false;

    private void HandleWeather(OnWeatherChanged e) => EnableRainParticles(e.current);

    private void HandlePitLaneEnter(OnPitLaneEnterTrigger e) => SetState(e.indexCar, PitstopCamState.BEFORE_GARAGE);

    private void HandlePitLaneCamExit(OnPitLaneCamExitTrigger e) => SetState(e.indexCar, PitstopCamState.OFF);

    private void HandleGarageEnter(OnGarageEnterTrigger e)
    {
        if (e.indexGarage == GarageOf(e.indexCar))
        {
            SetState(e.indexCar, PitstopCamState.IN_GARAGE);
            CarEnterGarage(e.indexCar);
        }
    }

    private void HandlePreviousExit(OnPitstopPointPreviousExit e) => SetState(e.indexCar, PitstopCamState.AFTER_GARAGE);

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}

/// <summary>The full-screen rain drops: on or off, and how heavy.</summary>
public interface IRainDrops
{
    bool Enabled { get; set; }

    float Intensity { get; set; }
}

/// <summary>The rain drops as the engine's lens effect on the race camera's picture chain.</summary>
public sealed class LensRainDrops(Pitlane.Engine.Rendering.PostEffects.RainDropsEffect effect) : IRainDrops
{
    public Pitlane.Engine.Rendering.PostEffects.RainDropsEffect Effect { get; } = effect;

    public bool Enabled { get => Effect.Enabled; set => Effect.Enabled = value; }

    public float Intensity { get => Effect.Intensity; set => Effect.Intensity = value; }
}
