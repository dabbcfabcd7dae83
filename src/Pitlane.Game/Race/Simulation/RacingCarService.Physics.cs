namespace Pitlane.Game.Race.Simulation;

/// <summary>
/// The planar single-track car model: forces and accelerations from motion and controls, then,
/// after the tyre and drive-mode passes have scaled them, the integration with speeds and
/// position steps rounded to hundredths.
/// </summary>
public sealed partial class RacingCarService
{
    private float m_sin;
    private float m_cos;
    private float m_yawSpeed;
    private float m_rotAngle;
    private float m_sideSlip;
    private float m_slipAngleFront;
    private float m_slipAngleRear;
    private float m_weight;
    private float m_lateralForceF;
    private float m_lateralForceR;
    private float m_traction;
    private SimVector2 m_resistance;
    private SimVector2 m_longForce;
    private float m_torque;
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
        for (var i = 0; i < m_raceModel.CarCount; i++)
        {
            ref var car = ref cars[i];
            if (!car.driving)
            {
                continue;
            }

            ref var s = ref stats[i];
            m_carsAI.Heading.Of(i, car.angle, out m_sin, out m_cos);
            var vL = (car.velocity.x * m_cos) + (car.velocity.y * m_sin);
            var vT = (car.velocity.y * m_cos) - (car.velocity.x * m_sin);
            m_velocity[i] = new SimVector2(vT, vL);

            m_yawSpeed = s.Wheelbase * 0.5f * car.angularVelocity;
            m_rotAngle = SimMath.Atan2(m_yawSpeed, vL);
            m_sideSlip = SimMath.Atan2(vT, vL);
            m_slipAngleFront = m_sideSlip + m_rotAngle - car.steerAngle;
            m_slipAngleRear = m_sideSlip - m_rotAngle;
            m_weight = s.Mass * 9.8f * 0.5f;
            m_lateralForceF = SimMath.Max(-s.MaxGrip, SimMath.Min(s.MaxGrip, s.CorneringStiffness * m_slipAngleFront)) * m_weight;
            m_lateralForceR = SimMath.Max(-s.MaxGrip, SimMath.Min(s.MaxGrip, s.CorneringStiffness * m_slipAngleRear)) * m_weight;
            m_traction = (car.throttle - (vL > 0f ? car.brake : 0f)) * 100f;

            m_resistance = new SimVector2(
                -((vT * 1000f) + (s.AeroDrag * vT * SimMath.Abs(vT))),
                -((vL * 1000f) + (s.AeroDrag * vL * SimMath.Abs(vL) / car.boost)));

            m_relativeVelocity[i] = s.TopSpeed == 0f ? 0f : SimMath.Clamp01(m_velocityMagnitude[i] / s.TopSpeed);
            var relative = m_relativeVelocity[i];
            m_longForce = new SimVector2(
                relative * (m_lateralForceF + m_lateralForceR + m_resistance.x),
                m_traction + m_resistance.y);

            m_acceleration = new SimVector2(m_longForce.x / s.Mass, m_longForce.y / s.Mass);
            m_torque = ((s.B * m_lateralForceF) - (s.C * m_lateralForceR)) * relative;
            m_angularAcceleration[i] = m_torque / s.Inertia;

            var aL = m_acceleration.y;
            var aT = m_acceleration.x;
            m_acceleration_wc[i] = new SimVector2((aL * m_cos) - (aT * m_sin), (aL * m_sin) + (aT * m_cos));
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
            var speed = SimMath.Round01(m_carsAI.Speed.Of(i, car.velocity));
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
        m_sin = 0f;
        m_cos = 0f;
        m_yawSpeed = 0f;
        m_rotAngle = 0f;
        m_sideSlip = 0f;
        m_slipAngleFront = 0f;
        m_slipAngleRear = 0f;
        m_weight = 0f;
        m_lateralForceF = 0f;
        m_lateralForceR = 0f;
        m_traction = 0f;
        m_resistance = SimVector2.Zero;
        m_longForce = SimVector2.Zero;
        m_torque = 0f;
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
