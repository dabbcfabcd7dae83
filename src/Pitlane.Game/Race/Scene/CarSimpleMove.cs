using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// A garage car's own small driving model: a bicycle model with fixed figures that steers toward
/// a target point moved along its path ahead of it, full throttle until the path's last point,
/// then braking. It waits a moment before it sets off: car 0 0.5 to 0.9 s, car 1 0.1 to 0.4 s.
/// </summary>
public sealed class CarSimpleMove(Vector2[] path, Random generator, EventService events)
{
    public const int MaxCars = 2;

    /// <summary>How near a way point the car must come for the tracker to count it passed, metres.</summary>
    public const float PassRadius = 3f;

    /// <summary>Seconds of driving after which a car that never reached its path's end counts as arrived, so the race is never held up.</summary>
    public const float MaxDriveSeconds = 20f;

    private float m_driven;

    private static readonly int[] s_minRange = [5, 1];
    private static readonly int[] s_maxRange = [10, 5];

    // The garage cars' figures.
    private const float Wheelbase = 2f;
    private const float B = 1f;
    private const float C = 1f;
    private const float Mass = 500f;
    private const float Inertia = 500f;
    private const float Torque = 15f;
    private const float CorneringStiffness = -25f;
    private const float MaxGrip = 3f;
    private const float AeroDrag = 0.425f;
    private const float Boost = 1f;

    public float braking;
    public int m_nbPoints = path.Length;
    public bool m_arrived;
    public int random;
    public float randomWaitTime;
    public bool firstGo;
    public float timeElapsed;
    public int carIndex;
    public float m_steerMaxRadian = 0.5f;

    /// <summary>Position (simulation axes), velocity, heading (radians) and yaw speed.</summary>
    public Vector2 Position { get; private set; }

    public Vector2 Velocity { get; private set; }

    public float Angle { get; private set; }

    public float AngularVelocity { get; private set; }

    public float Steer { get; private set; }

    public float Throttle { get; private set; }

    public float Brake { get; private set; }

    /// <summary>The tracker's count of way points passed.</summary>
    public int Passed { get; private set; }

    /// <summary>The sideways (x) and forward (y) speed of the last step, in the car's frame.</summary>
    public Vector2 LocalVelocity { get; private set; }

    public float LateralForceFront { get; private set; }

    public void Init(int i)
    {
        carIndex = Math.Clamp(i, 0, MaxCars - 1);
        braking = 25f + (float)(generator.NextDouble() * 10.0);
        Reset();
    }

    public void Reset()
    {
        Position = path.Length > 0 ? path[0] : Vector2.Zero;
        Angle = path.Length > 1 ? MathF.Atan2(path[1].Y - path[0].Y, path[1].X - path[0].X) : 0f;
        Velocity = Vector2.Zero;
        AngularVelocity = 0f;
        Steer = Throttle = Brake = 0f;
        Passed = 0;
        m_arrived = false;
        random = generator.Next(s_minRange[carIndex], s_maxRange[carIndex]);
        randomWaitTime = random / 10f;
        firstGo = false;
        timeElapsed = 0f;
        m_driven = 0f;
    }

    public void Run(float delta)
    {
        if (!firstGo)
        {
            timeElapsed += delta;
        }

        if (timeElapsed > randomWaitTime)
        {
            firstGo = true;
        }
        else if (!firstGo)
        {
            return;
        }

        m_driven += delta;
        if (!m_arrived && m_driven > MaxDriveSeconds)
        {
            Log.Warning("CarSimpleMove - garage car " + carIndex + " never reached the end of its path; it counts as arrived");
            Passed = m_nbPoints - 1;
        }

        Track();
        CheckCircuit();
        SteerAndThrottle();
        Move(delta);
    }

    // The tracker: a way point counts as passed once the car comes near it; the target is the next one.
    private void Track()
    {
        while (Passed + 1 < m_nbPoints && Vector2.Distance(Position, path[Passed + 1]) < PassRadius)
        {
            Passed++;
        }
    }

    private Vector2 Target => path.Length == 0 ? Position : path[Math.Min(Passed + 1, path.Length - 1)];

    private void CheckCircuit()
    {
        if (m_nbPoints == Passed + 1 && !m_arrived)
        {
            m_arrived = true;
            events.TriggerEvent(new OnCarArrived());
        }
    }

    private void SteerAndThrottle()
    {
        var d = Target - Position;
        var (sin, cos) = MathF.SinCos(Angle);
        var lx = (d.X * -sin) + (d.Y * cos);
        var lz = (d.X * cos) + (d.Y * sin);
        var angle = Math.Clamp(MathF.Atan2(lx, lz), -m_steerMaxRadian, m_steerMaxRadian);
        if (m_arrived)
        {
            Steer = 0f;
            Throttle = 0f;
            Brake = braking;
        }
        else
        {
            Steer = angle;
            Throttle = Torque;
        }
    }

    private void Move(float dt)
    {
        var (sin, cos) = MathF.SinCos(Angle);
        var v = Velocity;
        var vx = (cos * v.Y) - (sin * v.X);
        var vy = (cos * v.X) + (sin * v.Y);
        LocalVelocity = new Vector2(vx, vy);
        var yawSpeed = Wheelbase * 0.5f * AngularVelocity;
        var rotAngle = MathF.Atan2(yawSpeed, vy);
        var sideSlip = MathF.Atan2(vx, vy);
        var slipFront = sideSlip + rotAngle - Steer;
        var slipRear = sideSlip - rotAngle;
        var weight = Mass * 9.8f * 0.5f;
        var front = 0f;
        var rear = 0f;
        if (vy > 4f)
        {
            front = Math.Clamp(CorneringStiffness * slipFront, -MaxGrip, MaxGrip) * weight;
            rear = Math.Clamp(CorneringStiffness * slipRear, -MaxGrip, MaxGrip) * weight;
        }

        LateralForceFront = front;
        var traction = (Throttle - (vy > 0f ? Brake : 0f)) * 100f;
        var resistance = -new Vector2((10f * vx) + (AeroDrag * vx * MathF.Abs(vx) / Boost), (10f * vy) + (AeroDrag * vy * MathF.Abs(vy) / Boost));
        var longForce = new Vector2((MathF.Cos(Steer) * front) + rear + resistance.X, traction + resistance.Y);
        var torque = (B * front) - (C * rear);
        var acceleration = longForce / Mass;
        var angular = torque / Inertia;
        var world = new Vector2((acceleration.Y * cos) - (acceleration.X * sin), (acceleration.X * cos) + (acceleration.Y * sin));
        Velocity = v + (world * dt);
        if (vy > 0f)
        {
            Position += Velocity * dt;
            AngularVelocity += angular * dt;
            Angle += AngularVelocity * dt;
        }
    }
}
