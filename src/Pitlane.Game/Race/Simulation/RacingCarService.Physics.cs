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
    private float[] m_relativeVelocity = [];
    private float[] m_angularAcceleration = [];
    private float[] m_trueAngularAcceleration = [];
    private SimVector2[] m_acceleration_wc = [];
    private SimVector2[] m_trueAcceleration_wc = [];

    /// <summary>Car-local velocity per car: x lateral, y longitudinal.</summary>
    public SimVector2[] Velocity => m_velocity;

    /// <summary>Each car's speed at the last integration, rounded to hundredths.</summary>
    public float[] VelocityMagnitude => m_velocityMagnitude;

    public float[] RelativeVelocity => m_relativeVelocity;

    public SimVector2[] AccelerationWc => m_acceleration_wc;

    public SimVector2[] TrueAccelerationWc => m_trueAcceleration_wc;

    public float[] AngularAcceleration => m_angularAcceleration;

    public float[] TrueAngularAcceleration => m_trueAngularAcceleration;

    /// <summary>Scratch values of the last car computed, for the developer physics view.</summary>
    public (float LateralForceF, float LateralForceR, float Weight, SimVector2 Acceleration) LastPhysics =>
        (m_lateralForceF, m_lateralForceR, m_weight, m_acceleration);

    public void ComputePhysics()
    {
        var cars = m_raceModel.MemoryAlignedCars;
        var stats = m_raceModel.MemoryAlignedCarStats;
        var heading = m_carsAI.Heading;
        var velocities = m_velocity;
        var magnitudes = m_velocityMagnitude;
        var relatives = m_relativeVelocity;
        var angular = m_angularAcceleration;
        var accelerations = m_acceleration_wc;
        var n = m_raceModel.CarCount;
        var last = -1;
        float lastWeight = 0f, lastForceF = 0f, lastForceR = 0f;
        var lastAcceleration = SimVector2.Zero;
        for (var i = 0; i < n; i++)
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
            relatives[i] = relative;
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

    public void ApplyVelocities(float delta)
    {
        var cars = m_raceModel.MemoryAlignedCars;
        var maxVelocity = m_raceModel.CarMaxVelocity;
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            ref var car = ref cars[i];
            if (!car.driving)
            {
                continue;
            }

            car.velocity += m_trueAcceleration_wc[i] * delta;
            var speed = SimMath.Round01(m_carsAI.Speed.OfChanged(i, car.velocity));
            m_velocityMagnitude[i] = speed;
            if (maxVelocity[i] < speed)
            {
                maxVelocity[i] = speed;
            }

            // The longitudinal speed of this step's physics, before integration.
            if (m_velocity[i].y > 0f)
            {
                car.position.y += SimMath.Round01(car.velocity.y * delta);
                car.position.x += SimMath.Round01(car.velocity.x * delta);
                car.angularVelocity += m_trueAngularAcceleration[i] * delta;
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
        m_relativeVelocity = new float[count];
        m_angularAcceleration = new float[count];
        m_trueAngularAcceleration = new float[count];
        m_acceleration_wc = new SimVector2[count];
        m_trueAcceleration_wc = new SimVector2[count];
        m_raceModel.CarMaxVelocity = new float[Math.Max(count, 1)];
    }
}
