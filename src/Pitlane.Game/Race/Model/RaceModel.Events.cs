/*
 * Other code triggers a race event through its Raise method, which passes this model as sender and
 * does nothing when no handler is attached. Frame timing is a separate running tally:
 * StartFPSRecording clears it, and each RecordCurrentFrame call updates the shortest, longest,
 * count and sum, so the average is TimeSinceRecordingStarted divided by FrameCounter.
 */
namespace Pitlane.Game.Race.Model;

/// <summary>The race's own events and the frame-time recording of the race screen.</summary>
public sealed partial class RaceModel
{
    public float MinFrameDuration;
    public float MaxFrameDuration;
    /// <summary>
    /// The sum of the recorded frame durations, not a clock reading; time between calls that no
    /// frame reports is not in it.
    /// </summary>
    public float TimeSinceRecordingStarted;
    public int FrameCounter;
    public bool IsRecordingFPS;

    public event EventHandler<EventArgs>? OnMatchFound;

    public event EventHandler<EventArgs>? OnMatchNotFound;

    public event EventHandler<EventArgs>? OnError;

    public event EventHandler<EventArgs>? OnStartRaceServer;

    public event EventHandler<EventArgs>? OnQualificationReady;

    public event EventHandler<EventArgs>? OnQualificationComputed;

    public event EventHandler<EventArgs>? OnQualificationError;

    public void RaiseOnMatchFoundEvent() => OnMatchFound?.Invoke(this, EventArgs.Empty);

    public void RaiseOnMatchNotFoundEvent() => OnMatchNotFound?.Invoke(this, EventArgs.Empty);

    public void RaiseOnErrorEvent() => OnError?.Invoke(this, EventArgs.Empty);

    public void RaiseOnRaceStartServer() => OnStartRaceServer?.Invoke(this, EventArgs.Empty);

    public void RaiseOnQualificationReadyEvent() => OnQualificationReady?.Invoke(this, EventArgs.Empty);

    public void RaiseOnQualificationComputedEvent() => OnQualificationComputed?.Invoke(this, EventArgs.Empty);

    public void RaiseOnQualificationErrorEvent() => OnQualificationError?.Invoke(this, EventArgs.Empty);

    public void StartFPSRecording()
    {
        MinFrameDuration = 0f;
        MaxFrameDuration = 0f;
        TimeSinceRecordingStarted = 0f;
        FrameCounter = 0;
        IsRecordingFPS = true;
    }

    public void StopFPSRecording() => IsRecordingFPS = false;

    /// <summary>Records one displayed frame's unscaled duration; it counts whether or not recording was started.</summary>
    public void RecordCurrentFrame(float frameDuration)
    {
        // A count of zero marks the minimum and maximum as unset, so the first frame seeds both;
        // otherwise the minimum would stay at 0. Frames of 0.016, 0.020 and 0.012 end with minimum
        // 0.012, maximum 0.020, count 3 and sum 0.048.
        if (FrameCounter == 0)
        {
            MinFrameDuration = frameDuration;
            MaxFrameDuration = frameDuration;
        }
        else if (frameDuration < MinFrameDuration)
        {
            MinFrameDuration = frameDuration;
        }

        if (frameDuration > MaxFrameDuration)
        {
            MaxFrameDuration = frameDuration;
        }

        FrameCounter += 1;
        TimeSinceRecordingStarted += frameDuration;
    }
}
