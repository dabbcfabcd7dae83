/*
 * Turns the accelerations the physics pass has computed into the ones that will be integrated, and
 * runs down each car's consumables. The tyre pass writes the applied accelerations afresh for
 * driving cars and the drive-mode pass then multiplies them in place, so the two must run in that
 * order, after the physics and before ApplyVelocities. The fuel and reliability passes leave
 * accelerations alone; they update the car's tank and condition and hand a dry or broken car to
 * BreakDown. Modifiers come from the drive-mode table that Init fills, so no pass may run before
 * it.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Simulation;

/// <summary>The tyre, drive-mode and boost, fuel and reliability passes of each step.</summary>
public sealed partial class RacingCarService
{
    /// <summary>
    /// Row of the drive-mode table that replaces a boosting car's chosen mode in the tyre and
    /// acceleration passes. The fuel and reliability passes keep the chosen mode's modifier and
    /// pass the boosting flag on separately.
    /// </summary>
    private const int BoostDriveMode = (int)DriverState.TWO;

    /// <summary>
    /// Cached lookup with the three values it was made for. The table reference starts as null, so
    /// the first call does a real lookup whatever the weather id is.
    /// </summary>
    private DataModel<WeatherVO>? m_weatherTable;
    private int m_weatherId;
    private int m_weatherRevision;
    private WeatherVO? m_weatherRecord;

    /// <summary>Tyre wear for every car; the efficiency turns computed accelerations into applied ones.</summary>
    public void ComputeTireDegradation(int weatherWhenWearIsOff)
    {
        var model = m_raceModel;
        var options = m_context.Options;
        var degradation = options.EnableDegradation;
        var fixedDegradation = options.EnableFixedDegradation;
        var weather = CurrentWeatherRecord();
        // Without push-to-pass data the boost's tyre impact is a neutral 1.
        var boostImpact = m_context.Tables.PushToPassModel?.TireImpact ?? 1f;
        var tireRatio = model.CurrentTireRatio;
        var tireDistance = m_carsAI.TireProgressDistance;
        var boosts = model.RacingBoost;
        var driveModes = model.MemoryAlignedDriveModes;
        var tires = model.MemoryAlignedRacingTires;
        var cars = model.MemoryAlignedCars;
        var computed = m_acceleration_wc;
        var computedAngular = m_angularAcceleration;
        var applied = m_trueAcceleration_wc;
        var appliedAngular = m_trueAngularAcceleration;
        for (var i = 0; i < model.CarCount; i++)
        {
            var boosting = boosts[i]?.IsBoosting ?? false;
            var mode = boosting ? BoostDriveMode : (int)driveModes[i];
            ref var tire = ref tires[i];
            float e;
            if (degradation)
            {
                // Called for parked cars as well; only the storing of accelerations below depends
                // on driving.
                e = tire.ComputeTireEFficiency(tireDistance[i], DriveMode(mode).TireModifier, tireRatio, boosting, boostImpact, weather);
            }
            else
            {
                // With wear off, the efficiency is just the tyre's coefficient for the weather
                // index the caller gives; UpdateCars passes 0.
                e = RacingTire.At(tire.TireStats.MeteoCoef, weatherWhenWearIsOff, 1f);
            }

            if (fixedDegradation)
            {
                // A percentage that overrides either result above: 80 gives an efficiency of 0.8.
                // When degradation is also on, the wear computation has still run.
                e = options.FixedDegradation / 100f;
            }

            // In the pit lane the computed accelerations apply as they are.
            ref var car = ref cars[i];
            if (car.driving)
            {
                applied[i] = car.pitstop ? computed[i] : computed[i] * e;
                appliedAngular[i] = car.pitstop ? computedAngular[i] : computedAngular[i] * e;
            }
        }
    }

    /// <summary>
    /// The record of the race's current weather, looked up again only when the weather or the
    /// table changes (see <see cref="DataModel{T}.Revision"/>): every step of every car reads it.
    /// </summary>
    private WeatherVO? CurrentWeatherRecord()
    {
        var table = m_context.Tables.WeatherModel;
        var id = m_context.CurrentWeather;
        if (!ReferenceEquals(table, m_weatherTable) || id != m_weatherId || table.Revision != m_weatherRevision)
        {
            m_weatherTable = table;
            m_weatherId = id;
            m_weatherRevision = table.Revision;
            m_weatherRecord = table.Get(id);
        }

        return m_weatherRecord;
    }

    /// <summary>Drive modes scale the applied accelerations; a running boost lowers drag and counts as the highest mode.</summary>
    public void ComputeDriveModeAndBoost(float delta)
    {
        var model = m_raceModel;
        for (var i = 0; i < model.CarCount; i++)
        {
            var mode = (int)model.MemoryAlignedDriveModes[i];
            ref var car = ref model.MemoryAlignedCars[i];
            var boost = model.RacingBoost[i];
            var boosting = boost is not null && boost.IsBoosting;
            if (boosting && !(car.retired && car.pitstop))
            {
                // Physics divides the quadratic part of longitudinal drag by this, so 1.1 leaves
                // about 91% of it. This step's physics has already run, so the change is felt from
                // the next step.
                car.boost = boost!.BoostPerformance;
                mode = BoostDriveMode;
            }

            var accel = DriveMode(mode).AccelModifier;
            // Scales in place, relying on the tyre pass to have rewritten the value this step. A
            // parked car's stale entry is scaled too, but ApplyVelocities does not read it.
            m_trueAcceleration_wc[i] *= accel;
            m_trueAngularAcceleration[i] *= accel;

            // A boost's run does nothing while it is not boosting: most cars, most steps.
            if (boosting)
            {
                // Run comes after car.boost is set because the end of a run raises OnEndBoost,
                // whose handler puts the boost back to 1; the opposite order could overwrite that
                // reset.
                boost!.Run(delta, i);
            }
        }
    }

    public void ComputeFuel()
    {
        if (m_context.Options.NoFuel)
        {
            return;
        }

        var model = m_raceModel;
        var tireDistance = m_carsAI.TireProgressDistance;
        for (var i = 0; i < model.CarCount; i++)
        {
            ref var car = ref model.MemoryAlignedCars[i];
            if (m_carsAI.HasFinished(i) || car.retired)
            {
                continue;
            }

            ref var gas = ref model.MemoryAlignedRacingGas[i];
            if (car.driving)
            {
                var boosting = model.RacingBoost[i]?.IsBoosting ?? false;
                // The mode's rate times the race-wide ratio: 1.2 with a ratio of 0.5 consumes at
                // 0.6.
                var modifier = DriveMode((int)model.MemoryAlignedDriveModes[i]).FuelModifier * model.CurrentGasRatio;
                gas.ComputeGasConsumption(tireDistance[i], modifier, boosting);
            }

            // Tested outside the driving branch, so a car that ran dry and then stopped can still
            // be retired.
            if (gas.emptyFuel)
            {
                BreakDown(i, RetirementType.NOGAS);
            }
        }
    }

    public void ComputeReliability(float delta)
    {
        if (m_context.Options.NoReliability)
        {
            return;
        }

        // Outside the RACE state, reliability changes in debug games only.
        if (!m_context.Profile.IsDebugGame && m_context.FlowState != RacingState.RACE)
        {
            return;
        }

        var model = m_raceModel;
        var breakdownsAllowed = m_context.Profile.TutorialDone;
        for (var i = 0; i < model.CarCount; i++)
        {
            ref var car = ref model.MemoryAlignedCars[i];
            if (m_carsAI.HasFinished(i) || car.retired)
            {
                continue;
            }

            ref var reliability = ref model.MemoryAlignedRacingReliability[i];
            // The pit flag wins over driving: a car rolling through the pit lane is restored, not
            // worn.
            if (car.pitstop)
            {
                reliability.RestoreCar(delta);
            }
            else if (car.driving)
            {
                var boosting = model.RacingBoost[i]?.IsBoosting ?? false;
                var modifier = DriveMode((int)model.MemoryAlignedDriveModes[i]).ReliabilityModifier * model.CurrentReliabilityRatio;
                reliability.ComputeCarReliability(delta, modifier, boosting, breakdownsAllowed);
            }

            if (reliability.carBroken)
            {
                BreakDown(i, RetirementType.BROKEN);
            }
        }
    }

    /// <summary>Marks a car broken once, and retires it once it has slowed below 1 m/s.</summary>
    private void BreakDown(int i, RetirementType reason)
    {
        // Called on every step while the cause lasts, because the two stages usually fall on
        // different steps: a car failing at 30 m/s is marked broken at once and retired by the
        // later call that finds it below 1 m/s. Fuel is checked before reliability, so a car that
        // is both dry and broken retires with NOGAS.
        ref var car = ref m_raceModel.MemoryAlignedCars[i];
        if (!car.broken)
        {
            car.broken = true;
            m_context.Events.TriggerEvent(new OnCarBroken(i, reason));
            m_context.SceneHooks?.CarBroken(i);
        }

        if (!car.retired && car.velocity.Magnitude < 1f)
        {
            car.retired = true;
            m_context.Events.TriggerEvent(new OnCarRetired(i, reason));
        }
    }

    /// <summary>
    /// Out-of-range modes fall to the nearest row: with five rows, 7 reads row 4 and -1 reads row
    /// 0.
    /// </summary>
    private ref DriveModeVO DriveMode(int mode) => ref m_driveModes[SimMath.Clamp(mode, 0, m_driveModes.Length - 1)];
}
