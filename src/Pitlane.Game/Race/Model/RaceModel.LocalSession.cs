using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

public sealed partial class RaceModel
{
    /// <summary>The local player's race profile, when the race is the player's.</summary>
    public PlayerModel? PlayerModel { get; set; }

    /// <summary>The developer switches the set-up reads (fixed grid slots of the player's cars).</summary>
    public SimOptions Options { get; set; } = new();

    /// <summary>
    /// Draws of the race set-up: the shared random values and the computer teams' ids and times.
    /// Seeded afresh for each race model, so the game's races differ from one launch to the next;
    /// a developer fixture sets a fixed seed, so its race is the same each run.
    /// </summary>
    public SimRandom SetupRandom { get; set; } = new(Random.Shared.Next());

    /// <summary>Starts a local race of the player's profile.</summary>
    public void StartNewLocalSession(bool generateAIs, bool debug, List<int>? positions)
    {
        Type = RaceType.Local;
        var player = PlayerModel ?? throw new InvalidOperationException("a local race needs the player's race profile");
        var carsNumber = player.CarsNumber();
        var local = FillPlayerStruct(player, positions);
        FillSessionRandomPerlin(player);
        switch (player.GameMode)
        {
            case GameMode.DEBUG:
            case GameMode.FREEPRACTICE:
                // The start panel may have added the player already; the newest profile wins.
                Participants[local.Id] = local;
                GetDebugOpponents(generateAIs, debug, carsNumber);
                break;
            case GameMode.RACE:
            case GameMode.NEARBY:
                InitMemoryAlignedArrays(false);
                RaiseOnReadyEvent();
                break;
            case GameMode.TUTO:
                // The tutorial's opponents come from the backend, whose reply builds the arrays.
                Participants[local.Id] = local;
                GetTutoOpponents(local.Id, 0, null);
                break;
            default:
                break;
        }
    }

    // The two devices of a nearby match seed the computer teams from these values. A device's own
    // generator has moved on with whatever that device ran before (earlier races, practice runs),
    // so in a match each run takes the values the match gave both devices instead.
    private void FillSessionRandomPerlin(PlayerModel player)
    {
        if (player.GameMode == GameMode.NEARBY && player.MemoryAlignedRandomPerlin is { Count: > 0 } shared)
        {
            MemoryAlignedRandomPerlin.Clear();
            MemoryAlignedRandomPerlin.AddRange(shared);
            return;
        }

        FillRandomPerlin(SetupRandom);
    }

    public void StartFreePractice()
    {
        Reset(false);
        StartNewLocalSession(false, false, null);
    }

    public void StartDebugRace(bool generateAIs, bool perfectCars)
    {
        SimLog.Info("RaceModel - Start a debug race...");
        StartNewLocalSession(generateAIs, perfectCars, null);
        RaiseOnReadyEvent();
        RaiseOnQualificationReadyEvent();
    }

    public void StartQualificationRace()
    {
        SimLog.Info("RaceModel - Start a qualification...");
        Reset(true);
        StartNewLocalSession(false, false, null);
        RaiseOnQualificationReadyEvent();
    }

    /// <summary>The opponents of a debug or practice race: computer teams fill the grid around the player.</summary>
    public void GetDebugOpponents(bool generateAIs, bool debug, int playerSelectedCarsCount)
    {
        if (generateAIs)
        {
            var times = new float[MaxCars];
            FillQualifTime(times);
            GenerateAIs(MaxCars - playerSelectedCarsCount, times, SetupRandom);
        }

        FillRandomPerlin(SetupRandom);
        InitMemoryAlignedArrays(debug);
        RaiseOnReadyEvent();
    }

    /// <summary>The local player's participant: selected cars it owns, their drivers, tyres, set-ups and cards.</summary>
    public RacePlayer FillPlayerStruct(PlayerModel playerModel, List<int>? positions)
    {
        var participant = new RacePlayer
        {
            Id = playerModel.Id ?? "",
            Name = playerModel.Name ?? "",
            League = playerModel.League,
            LeaguePoints = playerModel.LeaguePoints,
            Level = playerModel.Level,
            Type = PlayerType.Real,
            Logo = playerModel.Logo,
            ProfilePictureID = playerModel.ProfilePictureID ?? "",
        };
        positions ??= [0, 1];
        var carsNumber = playerModel.CarsNumber();
        for (var i = 0; i < carsNumber; i++)
        {
            var owned = playerModel.Cars.FirstOrDefault(c => c.CarId == playerModel.SelectedCars[i]);
            if (owned is null)
            {
                continue;
            }

            participant.Cars.Add(new RacePlayerCar(owned.CarId, owned.Level));
            var slot = Options.FixedPositions
                ? (i == 0 ? Options.FixedFirstCarPosition : Options.FixedSecondCarPosition)
                : positions[i];
            participant.Positions.Add(slot);
        }

        foreach (var driverId in playerModel.SelectedDrivers)
        {
            var owned = playerModel.Drivers.FirstOrDefault(d => d.DriverId == driverId);
            if (owned is not null)
            {
                participant.Drivers.Add(new RacePlayerDriver(owned.DriverId, owned.Level, owned.Slot));
            }
        }

        foreach (var tire in playerModel.SelectedTires)
        {
            participant.Tires.Add(new RacePlayerTire(tire));
        }

        participant.AeroSetups = [.. playerModel.SelectedAeroSetups];
        participant.SuspensionSetups = [.. playerModel.SelectedSuspensionSetups];
        participant.TireSetups = [.. playerModel.SelectedTireSetups];
        foreach (var card in playerModel.Upgrades)
        {
            participant.Upgrades.Add(new RacePlayerUpgrade(card.CardId, card.Level, card.Slot));
        }

        for (var i = 0; i < carsNumber; i++)
        {
            float time;
            if (QualificationTimes is not { Length: > 0 })
            {
                time = 0f;
            }
            else if (Options.FixedPositions)
            {
                time = i == 0 ? 31.5f : 32.1f;
            }
            else
            {
                time = i < QualificationTimes.Length ? QualificationTimes[i] : 0f;
            }

            participant.QualificationTimes.Add(time);
        }

        WearPlayersLivery(participant);
        return participant;
    }

    // The cars race in the livery the headquarters shows them in: the one the player record has the
    // first car wear, else that car's first livery, with the livery's paints. Without a player
    // record (a race alone) the livery stays 0.
    private void WearPlayersLivery(RacePlayer participant)
    {
        if (Services.UsedLiveries() is not { } used || participant.Cars.Count == 0)
        {
            return;
        }

        var carId = participant.Cars[0].CarId;
        if (used.Count > 0 && used.TryGetValue(carId, out var worn))
        {
            participant.LiveryItemID = worn;
        }
        else
        {
            participant.LiveryItemID = Tables.CarModel.Exists(carId) && Tables.CarModel.Get(carId).Liveries is { Count: > 0 } liveries ? liveries[0] : 0;
        }

        if (Services.LiveryColors(participant.LiveryItemID) is { Count: >= 3 } paints)
        {
            participant.ColorsID = [.. paints];
        }
    }
}
