using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The race camera: which car it follows and how (0 orbit, 1 top view). It also plays the
/// start-grid sequence: the grid is shown for the part of the countdown before the lights, then
/// the sequence's end is announced.
/// </summary>
public sealed class RacingCamera
{
    /// <summary>Seconds the grid is shown before the lights.</summary>
    public const float GridSequenceTime = 5f;

    private readonly EventService m_events;
    private float m_gridElapsed = -1f;

    public RacingCamera(EventService events)
    {
        m_events = events;
        m_events.AddListener<OnStartGrid>(HandleStartGrid);
    }

    public Transform? Target { get; private set; }

    public int CameraType { get; private set; }

    public int ScreensTaken { get; private set; }

    public bool PlayingGridSequence => m_gridElapsed >= 0f;

    /// <summary>The touches of the current frame, refreshed by the race scene root.</summary>
    public List<Vector2> m_touch { get; } = [];

    public void Init(Transform? target, int cameraStatus, object? racingUI)
    {
        _ = racingUI;
        Target = target;
        CameraType = cameraStatus;
    }

    public void SetCameraType(int type) => CameraType = type;

    public void UpdateCamera(float delta)
    {
        if (m_gridElapsed < 0f)
        {
            return;
        }

        m_gridElapsed += delta;
        if (m_gridElapsed >= GridSequenceTime - 0.0001f)
        {
            m_gridElapsed = -1f;
            m_events.TriggerEvent(new OnGridSequenceEnded());
        }
    }

    public void TakeScreen() => ScreensTaken++;

    public void Destroy() => m_events.RemoveListener<OnStartGrid>(HandleStartGrid);

    private void HandleStartGrid(OnStartGrid e) => m_gridElapsed = 0f;
}
