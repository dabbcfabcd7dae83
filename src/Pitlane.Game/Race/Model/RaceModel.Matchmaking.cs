using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

public sealed partial class RaceModel
{
    /// <summary>
    /// Asks the backend's matchmaking for a real-time match: (circuit, skill score, the profile's
    /// selections); the real-time layer answers with a match message. A race alone has none.
    /// </summary>
    public Action<RaceModel>? RequestMatch { get; set; }

    /// <summary>Opens the nearby real-time connection of the kept match.</summary>
    public Action<RaceModel>? OpenRealtimeSession { get; set; }

    /// <summary>Starts the race once the garage is reached: at once against backend opponents and in the tutorial, else through matchmaking.</summary>
    public void StartMultiRace()
    {
        var mode = PlayerModel?.GameMode ?? GameMode.RACE;
        if (mode is GameMode.RACE or GameMode.TUTO)
        {
            InitMemoryAlignedArrays(false);
            RaiseOnMatchFoundEvent();
            return;
        }

        IsReady = false;
        var profile = PlayerModel;
        if (CircuitId <= 0 || profile is null || profile.SelectedCars.Length == 0 || profile.SelectedDrivers.Length == 0
            || profile.SelectedAeroSetups.Length == 0 || profile.SelectedSuspensionSetups.Length == 0
            || profile.SelectedTireSetups.Length == 0 || profile.SelectedTires.Length == 0)
        {
            SimLog.Error("Parameters error : No circuit or no cars or no drivers or no cars setups or no tires selected");
            return;
        }

        SimLog.Info("RaceModel - Attempting Matchmaking...");
        RequestMatch?.Invoke(this);
    }

    /// <summary>Opens the real-time connection of a nearby race; any other race is ready at once.</summary>
    public void StartRTSession()
    {
        Type = Profile.NearbyMode ? RaceType.Online : RaceType.Local;
        if (!Profile.NearbyMode)
        {
            RaiseOnReadyEvent();
            return;
        }

        OpenRealtimeSession?.Invoke(this);
    }
}
