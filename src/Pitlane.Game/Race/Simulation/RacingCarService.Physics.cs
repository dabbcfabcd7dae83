using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The planar single-track car model: forces and accelerations from motion and controls, then,
/// after the tyre and drive-mode passes have scaled them, the integration with speeds and
/// position steps rounded to hundredths.
/// </summary>
public sealed partial class RacingCarService
{
    // The last driving car's figures, kept for the developer physics view only.
    private float m_weight;
    private float m_lateralForceF;
    private float m_lateralForceR;
    private SimVector2 m_acceleration;

    private SimVector2[] m_velocity = [];
    private float[] m_velocityMagnitude = [];
    private float[] m_angularAcceleration = [];
    private float[] m_trueAngularAcceleration = [];
    private SimVector2[] m_acceleration_wc = [];
    private SimVector2[] m_trueAcceleration_wc = [];
    private readonly float[] m_physicsRows = new float[PhysicsRows * SimLanes.Width];

    /// <summary>Car-local velocity per car: x lateral, y longitudinal.</summary>
    public SimVector2[] Velocity => m_velocity;

    /// <summary>Each car's speed at the last integration, rounded to hundredths.</summary>
    public float[] VelocityMagnitude => m_velocityMagnitude;

    public SimVector2[] AccelerationWc => m_acceleration_wc;

    public SimVector2[] TrueAccelerationWc => m_trueAcceleration_wc;

    public float[] AngularAcceleration => m_angularAcceleration;

    public float[] TrueAngularAcceleration => m_trueAngularAcceleration;

    /// <summary>Scratch values of the last car computed, for the developer physics view.</summary>
    public (float LateralForceF, float LateralForceR, float Weight, SimVector2 Acceleration) LastPhysics =>
        (m_lateralForceF, m_lateralForceR, m_weight, m_acceleration);

    /// <summary>
    /// Whether the passes that allow it work out eight cars at once (see <see cref="SimLanes"/>);
    /// either way every car gets the same bits. Off where the processor lacks the lanes.
    /// </summary>
    internal bool InLanes
    {
        get => m_carsAI.InLanes;
        set => m_carsAI.InLanes = value;
    }

    public void ComputePhysics()
    {
        var n = m_raceModel.CarCount;
        var first = 0;
        if (InLanes)
        {
            for (; n - first >= SimLanes.LeastCars; first += SimLanes.Width)
            {
                ComputePhysicsInLanes(first, Math.Min(SimLanes.Width, n - first));
            }
        }

        ComputePhysicsCarByCar(first, n);
    }

    private void ComputePhysicsCarByCar(int first, int n)
    {
        var cars = m_raceModel.MemoryAlignedCars;
        var stats = m_raceModel.MemoryAlignedCarStats;
        var heading = m_carsAI.Heading;
        var velocities = m_velocity;
        var magnitudes = m_velocityMagnitude;
        var angular = m_angularAcceleration;
        var accelerations = m_acceleration_wc;
        var last = -1;
        float lastWeight = 0f, lastForceF = 0f, lastForceR = 0f;
        var lastAcceleration = SimVector2.Zero;
        for (var i = first; i < n; i++)
        {
            ref var car = ref cars[i];
            if (!car.driving)
            {
                continue;
            }

            // Every figure of the pass lives in locals: kept in fields, each store would make the
            // compiler read them back after every store to an array.
            ref var s = ref stats[i];
            heading.Of(i, car.angle, out var sin, out var cos);
            var vL = (car.velocity.x * cos) + (car.velocity.y * sin);
            var vT = (car.velocity.y * cos) - (car.velocity.x * sin);
            velocities[i] = new SimVector2(vT, vL);

            var yawSpeed = s.Wheelbase * 0.5f * car.angularVelocity;
            var rotAngle = SimMath.Atan2(yawSpeed, vL);
            var sideSlip = SimMath.Atan2(vT, vL);
            var slipAngleFront = sideSlip + rotAngle - car.steerAngle;
            var slipAngleRear = sideSlip - rotAngle;
            var weight = s.Mass * 9.8f * 0.5f;
            var lateralForceF = SimMath.Max(-s.MaxGrip, SimMath.Min(s.MaxGrip, s.CorneringStiffness * slipAngleFront)) * weight;
            var lateralForceR = SimMath.Max(-s.MaxGrip, SimMath.Min(s.MaxGrip, s.CorneringStiffness * slipAngleRear)) * weight;
            var traction = (car.throttle - (vL > 0f ? car.brake : 0f)) * 100f;

            var resistanceX = -((vT * 1000f) + (s.AeroDrag * vT * SimMath.Abs(vT)));
            var resistanceY = -((vL * 1000f) + (s.AeroDrag * vL * SimMath.Abs(vL) / car.boost));

            var relative = s.TopSpeed == 0f ? 0f : SimMath.Clamp01(magnitudes[i] / s.TopSpeed);
            var longForceX = relative * (lateralForceF + lateralForceR + resistanceX);
            var longForceY = traction + resistanceY;

            var acceleration = new SimVector2(longForceX / s.Mass, longForceY / s.Mass);
            var torque = ((s.B * lateralForceF) - (s.C * lateralForceR)) * relative;
            angular[i] = torque / s.Inertia;

            var aL = acceleration.y;
            var aT = acceleration.x;
            accelerations[i] = new SimVector2((aL * cos) - (aT * sin), (aL * sin) + (aT * cos));
            last = i;
            lastWeight = weight;
            lastForceF = lateralForceF;
            lastForceR = lateralForceR;
            lastAcceleration = acceleration;
        }

        if (last >= 0)
        {
            m_weight = lastWeight;
            m_lateralForceF = lastForceF;
            m_lateralForceR = lastForceR;
            m_acceleration = lastAcceleration;
        }
    }

    // The physics of one car reads only that car's figures, so up to eight cars at a time run
    // through the same operations in lanes: their inputs gathered into one row per figure, the
    // results stored back car by car, for the cars that drive only.
    private void ComputePhysicsInLanes(int first, int end)
    {
        const int W = SimLanes.Width;
        var cars = m_raceModel.MemoryAlignedCars;
        var stats = m_raceModel.MemoryAlignedCarStats;
        var heading = m_carsAI.Heading;
        var velocities = m_velocity;
        var magnitudes = m_velocityMagnitude;
        var angular = m_angularAcceleration;
        var accelerations = m_acceleration_wc;
        ref var row = ref MemoryMarshal.GetArrayDataReference(m_physicsRows);
        var driving = 0u;
        for (var j = 0; j < end; j++)
        {
            var i = first + j;
            ref var car = ref cars[i];
            if (!car.driving)
            {
                continue;
            }

            driving |= 1u << j;
            ref var s = ref stats[i];
            heading.Of(i, car.angle, out var sin, out var cos);
            Unsafe.Add(ref row, (RowSin * W) + j) = sin;
            Unsafe.Add(ref row, (RowCos * W) + j) = cos;
            Unsafe.Add(ref row, (RowVelocityX * W) + j) = car.velocity.x;
            Unsafe.Add(ref row, (RowVelocityY * W) + j) = car.velocity.y;
            Unsafe.Add(ref row, (RowAngularVelocity * W) + j) = car.angularVelocity;
            Unsafe.Add(ref row, (RowSteer * W) + j) = car.steerAngle;
            Unsafe.Add(ref row, (RowThrottle * W) + j) = car.throttle;
            Unsafe.Add(ref row, (RowBrake * W) + j) = car.brake;
            Unsafe.Add(ref row, (RowBoost * W) + j) = car.boost;
            Unsafe.Add(ref row, (RowWheelbase * W) + j) = s.Wheelbase;
            Unsafe.Add(ref row, (RowMass * W) + j) = s.Mass;
            Unsafe.Add(ref row, (RowMaxGrip * W) + j) = s.MaxGrip;
            Unsafe.Add(ref row, (RowStiffness * W) + j) = s.CorneringStiffness;
            Unsafe.Add(ref row, (RowDrag * W) + j) = s.AeroDrag;
            Unsafe.Add(ref row, (RowTopSpeed * W) + j) = s.TopSpeed;
            Unsafe.Add(ref row, (RowB * W) + j) = s.B;
            Unsafe.Add(ref row, (RowC * W) + j) = s.C;
            Unsafe.Add(ref row, (RowInertia * W) + j) = s.Inertia;
            Unsafe.Add(ref row, (RowMagnitude * W) + j) = magnitudes[i];
        }

        if (driving == 0)
        {
            return;
        }

        PhysicsLanes(ref row, driving);
        for (var j = 0; j < end; j++)
        {
            if ((driving & (1u << j)) == 0)
            {
                continue;
            }

            var i = first + j;
            velocities[i] = new SimVector2(Unsafe.Add(ref row, (OutVT * W) + j), Unsafe.Add(ref row, (OutVL * W) + j));
            angular[i] = Unsafe.Add(ref row, (OutAngular * W) + j);
            accelerations[i] = new SimVector2(Unsafe.Add(ref row, (OutWorldX * W) + j), Unsafe.Add(ref row, (OutWorldY * W) + j));
        }

        var last = 31 - BitOperations.LeadingZeroCount(driving);
        m_weight = Unsafe.Add(ref row, (OutWeight * W) + last);
        m_lateralForceF = Unsafe.Add(ref row, (OutForceF * W) + last);
        m_lateralForceR = Unsafe.Add(ref row, (OutForceR * W) + last);
        m_acceleration = new SimVector2(Unsafe.Add(ref row, (OutAccelerationX * W) + last), Unsafe.Add(ref row, (OutAccelerationY * W) + last));
    }

    private const int RowSin = 0, RowCos = 1, RowVelocityX = 2, RowVelocityY = 3, RowAngularVelocity = 4, RowSteer = 5,
        RowThrottle = 6, RowBrake = 7, RowBoost = 8, RowWheelbase = 9, RowMass = 10, RowMaxGrip = 11, RowStiffness = 12,
        RowDrag = 13, RowTopSpeed = 14, RowB = 15, RowC = 16, RowInertia = 17, RowMagnitude = 18;

    // The results go to rows of their own after the inputs: the inputs of a car that does not drive
    // may be those of an earlier block, and its results are never read.
    private const int OutVT = 19, OutVL = 20, OutAngular = 21, OutWorldX = 22, OutWorldY = 23,
        OutWeight = 24, OutForceF = 25, OutForceR = 26, OutAccelerationX = 27, OutAccelerationY = 28, PhysicsRows = 29;

    /// <summary>The car-by-car physics, term for term, on eight cars' rows.</summary>
    private static void PhysicsLanes(ref float row, uint lanes)
    {
        const int W = SimLanes.Width;
        var sin = Vector256.LoadUnsafe(ref row, RowSin * W);
        var cos = Vector256.LoadUnsafe(ref row, RowCos * W);
        var velocityX = Vector256.LoadUnsafe(ref row, RowVelocityX * W);
        var velocityY = Vector256.LoadUnsafe(ref row, RowVelocityY * W);
        var vL = (velocityX * cos) + (velocityY * sin);
        var vT = (velocityY * cos) - (velocityX * sin);

        var yawSpeed = Vector256.LoadUnsafe(ref row, RowWheelbase * W) * Vector256.Create(0.5f) * Vector256.LoadUnsafe(ref row, RowAngularVelocity * W);
        var rotAngle = SimLanes.Atan2(yawSpeed, vL, lanes);
        var sideSlip = SimLanes.Atan2(vT, vL, lanes);
        var slipAngleFront = sideSlip + rotAngle - Vector256.LoadUnsafe(ref row, RowSteer * W);
        var slipAngleRear = sideSlip - rotAngle;
        var mass = Vector256.LoadUnsafe(ref row, RowMass * W);
        var weight = mass * Vector256.Create(9.8f) * Vector256.Create(0.5f);
        var maxGrip = Vector256.LoadUnsafe(ref row, RowMaxGrip * W);
        var minGrip = SimLanes.Negate(maxGrip);
        var stiffness = Vector256.LoadUnsafe(ref row, RowStiffness * W);
        var lateralForceF = SimLanes.Max(minGrip, SimLanes.Min(maxGrip, stiffness * slipAngleFront)) * weight;
        var lateralForceR = SimLanes.Max(minGrip, SimLanes.Min(maxGrip, stiffness * slipAngleRear)) * weight;
        var braking = Vector256.ConditionalSelect(Vector256.GreaterThan(vL, Vector256<float>.Zero), Vector256.LoadUnsafe(ref row, RowBrake * W), Vector256<float>.Zero);
        var traction = (Vector256.LoadUnsafe(ref row, RowThrottle * W) - braking) * Vector256.Create(100f);

        var drag = Vector256.LoadUnsafe(ref row, RowDrag * W);
        var thousand = Vector256.Create(1000f);
        var resistanceX = SimLanes.Negate((vT * thousand) + (drag * vT * SimLanes.Abs(vT)));
        var resistanceY = SimLanes.Negate((vL * thousand) + (drag * vL * SimLanes.Abs(vL) / Vector256.LoadUnsafe(ref row, RowBoost * W)));

        var topSpeed = Vector256.LoadUnsafe(ref row, RowTopSpeed * W);
        var relative = Vector256.ConditionalSelect(Vector256.Equals(topSpeed, Vector256<float>.Zero), Vector256<float>.Zero,
            SimLanes.Clamp01(Vector256.LoadUnsafe(ref row, RowMagnitude * W) / topSpeed));
        var longForceX = relative * (lateralForceF + lateralForceR + resistanceX);
        var longForceY = traction + resistanceY;

        var aT = longForceX / mass;
        var aL = longForceY / mass;
        var torque = ((Vector256.LoadUnsafe(ref row, RowB * W) * lateralForceF) - (Vector256.LoadUnsafe(ref row, RowC * W) * lateralForceR)) * relative;

        vT.StoreUnsafe(ref row, OutVT * W);
        vL.StoreUnsafe(ref row, OutVL * W);
        (torque / Vector256.LoadUnsafe(ref row, RowInertia * W)).StoreUnsafe(ref row, OutAngular * W);
        ((aL * cos) - (aT * sin)).StoreUnsafe(ref row, OutWorldX * W);
        ((aL * sin) + (aT * cos)).StoreUnsafe(ref row, OutWorldY * W);
        weight.StoreUnsafe(ref row, OutWeight * W);
        lateralForceF.StoreUnsafe(ref row, OutForceF * W);
        lateralForceR.StoreUnsafe(ref row, OutForceR * W);
        aT.StoreUnsafe(ref row, OutAccelerationX * W);
        aL.StoreUnsafe(ref row, OutAccelerationY * W);
    }

    public void ApplyVelocities(float delta)
    {
        var cars = m_raceModel.MemoryAlignedCars;
        var maxVelocity = m_raceModel.CarMaxVelocity;
        var count = m_raceModel.CarCount;
        var speeds = m_carsAI.Speed;
        var accelerations = m_trueAcceleration_wc;
        var angular = m_trueAngularAcceleration;
        var magnitudes = m_velocityMagnitude;
        var local = m_velocity;

        // Three short walks instead of one long one: a car's speed (a square root, its rounding
        // and a division) and its two position steps (a rounding and a division each) are chains
        // of their own, and a short loop lets the processor work on several cars' chains at once.
        // No walk reads what another car's turn of an earlier walk wrote, so every figure is the same.
        for (var i = 0; i < count; i++)
        {
            ref var car = ref cars[i];
            if (car.driving)
            {
                car.velocity += accelerations[i] * delta;
            }
        }

        for (var i = 0; i < count; i++)
        {
            ref var car = ref cars[i];
            if (!car.driving)
            {
                continue;
            }

            var speed = SimMath.Round01(speeds.OfChanged(i, car.velocity));
            magnitudes[i] = speed;
            if (maxVelocity[i] < speed)
            {
                maxVelocity[i] = speed;
            }
        }

        for (var i = 0; i < count; i++)
        {
            ref var car = ref cars[i];

            // The longitudinal speed of this step's physics, before integration.
            if (car.driving && local[i].y > 0f)
            {
                car.position.y += SimMath.Round01(car.velocity.y * delta);
                car.position.x += SimMath.Round01(car.velocity.x * delta);
                car.angularVelocity += angular[i] * delta;
                car.angle += car.angularVelocity * delta;
            }
        }
    }

    private void InitPhysics(int count)
    {
        m_weight = 0f;
        m_lateralForceF = 0f;
        m_lateralForceR = 0f;
        m_acceleration = SimVector2.Zero;
        m_velocity = new SimVector2[count];
        m_velocityMagnitude = new float[count];
        m_angularAcceleration = new float[count];
        m_trueAngularAcceleration = new float[count];
        m_acceleration_wc = new SimVector2[count];
        m_trueAcceleration_wc = new SimVector2[count];
        m_raceModel.CarMaxVelocity = new float[Math.Max(count, 1)];
    }
}
