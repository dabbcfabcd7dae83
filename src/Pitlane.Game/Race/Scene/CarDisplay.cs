using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// Shows the simulated cars: it follows the race's released frames and eases each car's shown
/// position and heading towards the last frame received. The scene draws whatever it holds.
/// </summary>
public sealed class CarDisplay
{
    private readonly RaceModel m_raceModel;
    private readonly SimVector2[] m_target = new SimVector2[RaceModel.MaxCars];
    private readonly float[] m_targetAngle = new float[RaceModel.MaxCars];
    private bool m_subscribed;
    private bool m_hasUpdate;

    public CarDisplay(RaceModel raceModel)
    {
        m_raceModel = raceModel;
    }

    /// <summary>The position each car is shown at, by car index.</summary>
    public SimVector2[] ShownPositions { get; } = new SimVector2[RaceModel.MaxCars];

    public float[] ShownAngles { get; } = new float[RaceModel.MaxCars];

    /// <summary>Whether each car index is shown at all.</summary>
    public bool[] Visible { get; } = new bool[RaceModel.MaxCars];

    public bool TrailsOn { get; private set; }

    public bool HasUpdate => m_hasUpdate;

    public int UpdatesReceived { get; private set; }

    /// <summary>Puts the cars on the grid in the race arrays and stops following until new frames come.</summary>
    public void Reset()
    {
        m_hasUpdate = false;
        if (m_raceModel.RacingTrackService is { } track)
        {
            GridPlacement.PlaceCars(m_raceModel, track);
        }

        SetPositions();
    }

    /// <summary>Shows every car where the simulation has it now.</summary>
    public void SetPositions()
    {
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            ShownPositions[i] = m_raceModel.MemoryAlignedCars[i].position;
            ShownAngles[i] = m_raceModel.MemoryAlignedCars[i].angle;
            m_target[i] = ShownPositions[i];
            m_targetAngle[i] = ShownAngles[i];
        }
    }

    public void DisplayCars()
    {
        for (var i = 0; i < RaceModel.MaxCars; i++)
        {
            Visible[i] = i < m_raceModel.CarCount;
        }
    }

    public void ColorTrails()
    {
    }

    public void InitWeather()
    {
    }

    public void CarsGridInitQualif() => Reset();

    public void EnableQualifTrails(bool value) => TrailsOn = value;

    /// <summary>Only the cars of humans (the player and the rival) are shown during a practice run.</summary>
    public void DisplayQualifCarTransform()
    {
        for (var i = 0; i < RaceModel.MaxCars; i++)
        {
            var id = m_raceModel.AlignedParticipantIds[i];
            Visible[i] = i < m_raceModel.CarCount && id is not null
                && m_raceModel.Participants.TryGetValue(id, out var owner) && owner.Type == PlayerType.Real;
        }
    }

    public void ResetCarTransform() => DisplayCars();

    public void SubscribeUpdateEvent()
    {
        if (!m_subscribed)
        {
            m_raceModel.OnCarUpdate += HandleCarUpdate;
            m_subscribed = true;
        }
    }

    public void UnsubscribeUpdateEvent()
    {
        m_raceModel.OnCarUpdate -= HandleCarUpdate;
        m_subscribed = false;
    }

    public void Destroy() => UnsubscribeUpdateEvent();

    public void ApplyPositions(float delta) => Ease(delta);

    public void ApplyPositionsQualif(float delta) => Ease(delta);

    private void Ease(float delta)
    {
        if (!m_hasUpdate)
        {
            return;
        }

        // A frame arrives every step, so closing most of the gap each step keeps the cars smooth
        // without lagging visibly behind.
        var t = Math.Clamp(delta * 30f, 0f, 1f);
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            ShownPositions[i] = new SimVector2(
                ShownPositions[i].x + ((m_target[i].x - ShownPositions[i].x) * t),
                ShownPositions[i].y + ((m_target[i].y - ShownPositions[i].y) * t));
            ShownAngles[i] = m_targetAngle[i];
        }
    }

    private void HandleCarUpdate(object? sender, OnCarUdpateEventArgs e)
    {
        var count = Math.Min(e.Positions.Length, RaceModel.MaxCars);
        for (var i = 0; i < count; i++)
        {
            m_target[i] = e.Positions[i];
            m_targetAngle[i] = e.Angles[i];
            if (!m_hasUpdate)
            {
                ShownPositions[i] = e.Positions[i];
            }
        }

        m_hasUpdate = true;
        UpdatesReceived++;
    }
}
