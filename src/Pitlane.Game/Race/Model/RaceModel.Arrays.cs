/*
 * Prepares the grid of a race and the per-car state that goes with it. Participants are the
 * source: computer teams are added to them first, in the grid slots left free, and then the arrays
 * are built by walking all participants and placing each car. The arrays share one index, the grid
 * slot, whereas a car's place in its participant's lists is a separate index. Teams added after
 * the arrays are built have no entries in them, and the shared random values must be filled
 * beforehand because they seed the agents. Random draws come from the generator passed in, so
 * their number and order decide the resulting grid.
 */
using System.Globalization;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Model;

public sealed partial class RaceModel
{
    /// <summary>
    /// Builds the per-car arrays from the participants, in participant order, once the grid is
    /// known, and creates the computer teams' agents. With <paramref name="debug"/> the cars race
    /// on the tables' own figures; otherwise the card rules decide them.
    /// </summary>
    public void InitMemoryAlignedArrays(bool debug)
    {
        ApplyConfigurationBounds();
        // Everything counted or flagged during a race is reset here, since the same model can be
        // set up for another grid and would otherwise start with the previous race's results.
        autoRaceUsed = false;
        pushToPassUsed = [0, 0];
        pitstopUsed = [0, 0];
        outOfFuel = 0;
        carBroken = 0;
        CurrentFrame = 0;
        LastUpdateFrame = 0;
        m_finishedCars = 0;
        m_raceCompleted = false;
        m_firstFrame = -1;

        // All arrays get MaxCars entries however many cars race, so a grid slot can be used as the
        // index directly. Slots without a car keep their default values.
        AlignedParticipantIds = new string[MaxCars];
        AlignedParticipantNames = new string[MaxCars];
        AlignedParticipantLogos = new int[MaxCars];
        MemoryAlignedCars = new RacingCar[MaxCars];
        MemoryAlignedCarStats = new CarVO[MaxCars];
        MemoryAlignedDrivers = new DriverVO[MaxCars];
        MemoryAlignedRacingTires = new RacingTire[MaxCars];
        RacingTiresUsed = new List<RacingTire>?[MaxCars];
        MemoryAlignedRacingGas = new RacingGas[MaxCars];
        MemoryAlignedRacingReliability = new RacingReliability[MaxCars];
        MemoryAlignedPitstopReduction = new float[MaxCars];
        MemoryAlignedCarGaps = new float[MaxCars];
        MemoryAlignedQualificationTimes = new float[MaxCars];
        MemoryAlignedDriveModes = new DriverState[MaxCars];
        MemoryAlignedRacingLines = new int[MaxCars];
        MemoryAlignedOvertakeLines = new int[MaxCars];
        RacingBoost = new RacingBoost?[MaxCars];
        InitialVelocity = new SimVector2[MaxCars];
        CarLapTimerList = new float[]?[MaxCars];
        CarLapTimer = new float[MaxCars];
        raceResults = [];

        // Only a nearby match buffers several display frames; other races get room for a single
        // one.
        var capacity = Profile.NearbyMode ? CarBufferSize : 1;
        m_displayFrames = new DisplayFrames(capacity);

        // A grid without an agent of the player's (a nearby match) must not name one of the last grid's.
        AIEntities = [];
        PlayerAIEntityIndex = -1;
        CarCount = 0;

        int lengthIndex;
        if (Profile.IsTutorialGame)
        {
            LapNb = 2;
            lengthIndex = 0;
        }
        else
        {
            // Picks the column of the three ratio tables: 8 laps give 2, 4 laps give 1 and any
            // other count gives 0. The tutorial above forces 2 laps and column 0.
            lengthIndex = LapNb == 8 ? 2 : (LapNb == 4 ? 1 : 0);
        }

        CurrentTireRatio = TireRatio[lengthIndex];
        CurrentGasRatio = GasRatio[lengthIndex];
        CurrentReliabilityRatio = ReliabilityRatio[lengthIndex];

        var k = 0;
        foreach (var participant in Participants.Values)
        {
            participant.index = k;
            var n = 0;
            // Counting stops at the first empty car id, so cars 12, 0, 7 count as one car and the
            // third is ignored. Positions needs an entry for each counted car.
            while (n < participant.Cars.Count && participant.Cars[n].CarId != 0)
            {
                n++;
            }

            for (var v = 0; v < n; v++)
            {
                PlaceCar(participant, v, participant.Positions[v], debug);
            }

            CreateTeamAgent(participant);
            k++;
            CarCount += n;
        }
    }

    /// <summary>Fills the grid with computer teams from AI records 1, 2, ... up to the given number of cars.</summary>
    public void GenerateAIs(int carsCount, float[]? qualifTimes, SimRandom setupRandom)
    {
        SimLog.Info("Generate AIs : " + carsCount.ToString(CultureInfo.InvariantCulture));
        var taken = new List<int>();
        foreach (var participant in Participants.Values)
        {
            taken.AddRange(participant.Positions);
        }

        var free = new Queue<int>();
        // Takes the lowest slots nobody holds: with 0 and 1 taken and five cars wanted, the queue
        // becomes 2, 3, 4, 5, 6.
        for (var slot = 0; slot < MaxCars && free.Count < carsCount; slot++)
        {
            if (!taken.Contains(slot))
            {
                free.Enqueue(slot);
            }
        }

        if (qualifTimes is not null)
        {
            // Writes into the caller's array, and has to run before the teams are added because
            // they copy their times from it.
            FillMissingTimes(qualifTimes, setupRandom);
        }

        // Computer cars are counted in pairs. For 5 cars, records 1 and 2 bring their full
        // line-ups and record 3 is held to one car by the branch below.
        for (var t = 0; t < carsCount / 2; t++)
        {
            AddAITeam(t + 1, int.MaxValue, free, qualifTimes, setupRandom);
        }

        if (carsCount % 2 == 1)
        {
            AddAITeam((carsCount / 2) + 1, 1, free, qualifTimes, setupRandom);
        }
    }

    /// <summary>Writes −1 into every slot, then each participant's qualifying time at each of its cars' slots.</summary>
    public void FillQualifTime(float[] qualifTimer)
    {
        // The value −1 marks a slot without a time, which is what the filling of missing times
        // looks for. Surplus positions or times of a participant are ignored.
        Array.Fill(qualifTimer, -1f);
        foreach (var participant in Participants.Values)
        {
            for (var c = 0; c < participant.Positions.Count && c < participant.QualificationTimes.Count; c++)
            {
                qualifTimer[participant.Positions[c]] = participant.QualificationTimes[c];
            }
        }
    }

    /// <summary>The race's 14 shared random values, each 100 × a uniform draw.</summary>
    public void FillRandomPerlin(SimRandom setupRandom)
    {
        MemoryAlignedRandomPerlin.Clear();
        for (var i = 0; i < MaxCars; i++)
        {
            MemoryAlignedRandomPerlin.Add(setupRandom.Value * 100f);
        }
    }

    /// <summary>
    /// Gives each slot marked −1 a random time between the known times around it. The array needs
    /// at least MaxCars entries.
    /// </summary>
    private static void FillMissingTimes(float[] times, SimRandom random)
    {
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        foreach (var time in times)
        {
            if (time != -1f)
            {
                lowest = Math.Min(lowest, time);
                highest = Math.Max(highest, time);
            }
        }

        // No slot had a time, so both extremes still hold their start values; zero replaces them
        // to keep the bounds below finite.
        if (lowest == float.MaxValue)
        {
            lowest = 0f;
            highest = 0f;
        }

        var defaultUpper = highest + 0.25f;
        for (var j = 0; j < MaxCars; j++)
        {
            if (times[j] != -1f)
            {
                continue;
            }

            // The nearest time found in front is the lower bound and the nearest one behind is the
            // upper. With 90 in slot 2, 91 in slot 4 and slot 3 open, slot 3 draws between 90 and
            // 91.
            var lower = lowest - 0.25f;
            for (var s = j; s >= 1; s--)
            {
                if (times[s] != -1f)
                {
                    lower = times[s];
                    break;
                }
            }

            var upper = defaultUpper;
            for (var s = j; s < MaxCars - j; s++)
            {
                if (times[s] != -1f)
                {
                    upper = times[s];
                    break;
                }
            }

            // Stored at once, so a filled slot can serve as a bound for the slots after it. The
            // fallback upper bound then moves with the slot: with a highest time of 90, filling
            // slot 4 sets it to 91.
            times[j] = random.Range(lower, upper);
            defaultUpper = highest + (0.25f * j);
        }
    }

    private void AddAITeam(int aiId, int maxCars, Queue<int> free, float[]? qualifTimes, SimRandom random)
    {
        var record = Tables.AIModel.Get(aiId);
        // The strategy and colours are spread into new collections, so changes to the
        // participant's own do not reach the table record. Missing colours become three zeros.
        var participant = new RacePlayer
        {
            Id = RandomId(random),
            Name = record.Name ?? "",
            Type = PlayerType.AI,
            AiVO = record,
            TireStrategy = record.TireStrategy is null ? [] : [.. record.TireStrategy],
            LiveryItemID = record.LiveryItemID,
            ColorsID = record.ColorsID is null ? [0, 0, 0] : [.. record.ColorsID],
        };

        var cars = record.CarsItemID ?? [];
        // Ends at whichever comes first: the record's last car, the cap or the last free slot.
        // Each pass adds one entry to every list, which keeps the same index pointing at the same
        // car in all of them.
        for (var c = 0; c < cars.Count && c < maxCars && free.Count > 0; c++)
        {
            // A level missing from the record becomes 0, which makes the card rules leave this car
            // on its table figures.
            participant.Cars.Add(new RacePlayerCar(cars[c], At(record.CarsItemLevel, c)));
            var slot = free.Dequeue();
            participant.Positions.Add(slot);
            participant.Drivers.Add(new RacePlayerDriver(At(record.DriversItemID, c), At(record.DriversItemLevel, c), 0));
            participant.Tires.Add(new RacePlayerTire((int)TireType.Soft));
            participant.AeroSetups.Add(0);
            participant.SuspensionSetups.Add(0);
            participant.TireSetups.Add(0);
            // Times are stored by grid slot, hence the lookup by slot and not by the car's index
            // in the team.
            participant.QualificationTimes.Add(qualifTimes is null ? 0f : qualifTimes[slot]);
        }

        Participants.Add(participant.Id, participant);
    }

    private static int At(List<int>? list, int index) => list is not null && index < list.Count ? list[index] : 0;

    /// <summary>
    /// Joins four draws of eight hex digits into a 32-character id. It uses the setup generator, so
    /// each id also advances it by four draws.
    /// </summary>
    private static string RandomId(SimRandom random) =>
        string.Create(CultureInfo.InvariantCulture, $"{random.NextUInt():x8}{random.NextUInt():x8}{random.NextUInt():x8}{random.NextUInt():x8}");

    // The starting tyre and room for three stops, so that a stop in the race adds its tyre
    // without growing the list.
    private const int UsedTiresCapacity = 4;

    /// <summary>
    /// Here v is the car's index in the participant's lists and f its grid slot. Lists shorter than
    /// v fall back to driver id 0, the soft tyre and a qualifying time of 0.
    /// </summary>
    private void PlaceCar(RacePlayer participant, int v, int f, bool debug)
    {
        AlignedParticipantIds[f] = participant.Id;
        AlignedParticipantNames[f] = participant.Name;
        AlignedParticipantLogos[f] = participant.Logo;
        MemoryAlignedCars[f] = default;
        MemoryAlignedCarStats[f] = Tables.CarModel.Get(participant.Cars[v].CarId);
        MemoryAlignedDrivers[f] = Tables.DriverModel.Get(v < participant.Drivers.Count ? participant.Drivers[v].DriverId : 0);

        var tyre = v < participant.Tires.Count ? (TireType)participant.Tires[v].TireId : TireType.Soft;
        MemoryAlignedRacingTires[f] = new RacingTire(Tables, tyre);
        RacingTiresUsed[f] = new List<RacingTire>(UsedTiresCapacity) { MemoryAlignedRacingTires[f] };

        var track = RacingTrackService;
        // Without a track the length and sampling are 0, and the pit-stop reduction further down
        // becomes 0 too.
        var arcLength = track?.ArcLength ?? 0f;
        var sampling = (float)(track?.m_samplingAmount ?? 0);
        var modeZeroFuel = Tables.DriveModeModel.Get(0).FuelModifier;
        MemoryAlignedRacingGas[f] = new RacingGas(MemoryAlignedCarStats[f], arcLength, sampling, modeZeroFuel, Tables.PushToPassModel);
        MemoryAlignedCarGaps[f] = 0f;
        MemoryAlignedQualificationTimes[f] = v < participant.QualificationTimes.Count ? participant.QualificationTimes[v] : 0f;
        MemoryAlignedDriveModes[f] = DriverState.NEUTRAL;
        MemoryAlignedRacingLines[f] = 1;
        MemoryAlignedOvertakeLines[f] = MemoryAlignedRacingLines[f];
        RacingBoost[f] = new RacingBoost(Tables.PushToPassModel, Events);

        // Skipped for a debug race or when no card rules are set: the table figures then stand and
        // the pit-stop reduction stays 0.
        if (!debug && CardStats is not null)
        {
            var car = MemoryAlignedCarStats[f];
            var driver = MemoryAlignedDrivers[f];
            CardStats.Apply(participant, v, ref car, ref driver, out var crewReduction, out var crewSetup);
            // Turns the crew's percentage into time: a reduction of 10 on a pit-stop timer of 5
            // gives 0.5.
            MemoryAlignedPitstopReduction[f] = crewReduction * (track?.PitStopInfos.m_pitStopTimer ?? 0f) / 100f;
            // Must follow Apply, which may replace the torque and would discard the bonus. A
            // set-up bonus of 10 multiplies torque by 1.1.
            car.Torque *= (crewSetup / 100f) + 1f;
            MemoryAlignedCarStats[f] = car;
            MemoryAlignedDrivers[f] = driver;
        }

        // Reliability and tyre wear are set up only now because they depend on the car and driver
        // figures the cards may just have replaced.
        MemoryAlignedRacingReliability[f] = new RacingReliability(MemoryAlignedCarStats[f], ReliabilityThreshold, ReliabilityCrashMaxRatio, PitStopReliability, Tables.PushToPassModel);
        MemoryAlignedRacingTires[f].SetDriverTyreManagement(MemoryAlignedDrivers[f].TireManagement, MaxTyreWearReduction);
        // Stores the tyre again so that the first used-tyre entry matches the slot's tyre with the
        // driver's management applied.
        RacingTiresUsed[f]![0] = MemoryAlignedRacingTires[f];
    }

    private void CreateTeamAgent(RacePlayer participant)
    {
        if (Profile.IsDebugGame || Profile.IsTutorialGame || participant.Type == PlayerType.Observer)
        {
            return;
        }

        var isLocal = participant.Type == PlayerType.Real && participant.Id == Profile.Id;
        // In a nearby match people drive their own cars, so only computer teams get an agent
        // there.
        if (participant.Type == PlayerType.Real && Profile.IsNearbyGame)
        {
            return;
        }

        // The local player's agent is created inactive, while every other team's starts active.
        var entity = new AIEntity(participant.Id, participant.AiVO, [.. participant.Positions], active: !isLocal);
        entity.InitRandomSeed(MemoryAlignedRandomPerlin);
        AIEntities.Add(entity);
        if (isLocal)
        {
            // Counted among the agents, not the cars: a team ahead may field one car only.
            PlayerAIEntityIndex = AIEntities.Count - 1;
        }
    }
}
