using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>
/// The car of the pit-stop chronometer: it drives in, waits, and drives off; one clip at a time,
/// a new clip stopping the one before.
/// </summary>
public sealed class PitStopCarAnim : Component
{
    public const string Arrival = "PitStopCarArrival";
    public const string StartWait = "PitStopCarStartWait";
    public const string EndWait = "PitStopCarEndWait";
    public const string Departure = "PitStopCarDeparture";

    /// <summary>Seconds a clip takes to move the car to its place.</summary>
    public const float ClipLength = 0.5f;

    public RectTransform? m_car;
    public float m_travel = 140f;

    private float m_time;

    /// <summary>The clip playing now, or last played; empty before the first.</summary>
    public string CurrentClip { get; private set; } = "";

    /// <summary>Every clip played, in order.</summary>
    public List<string> Played { get; } = [];

    public void Play(string clip)
    {
        CurrentClip = clip;
        Played.Add(clip);
        m_time = 0f;
        Place();
    }

    protected override void Update()
    {
        if (CurrentClip.Length == 0 || m_time >= ClipLength)
        {
            return;
        }

        m_time = Math.Min(ClipLength, m_time + Time.DeltaTime);
        Place();
    }

    // Arrival and the end of a wait bring the car to its box, a wait holds it short of the box, the
    // departure takes it out to the right.
    private void Place()
    {
        if (m_car is null)
        {
            return;
        }

        var t = m_time / ClipLength;
        var (from, to) = CurrentClip switch
        {
            Arrival => (-m_travel, 0f),
            StartWait => (-m_travel, -m_travel * 0.5f),
            EndWait => (-m_travel * 0.5f, 0f),
            Departure => (0f, m_travel),
            _ => (0f, 0f),
        };
        m_car.AnchoredPosition = new Vector2(from + ((to - from) * t), m_car.AnchoredPosition.Y);
    }
}
