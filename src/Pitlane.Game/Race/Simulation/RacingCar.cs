namespace Pitlane.Game.Race.Simulation;

/// <summary>A car's motion and status during a race, stored inline in the race model's car array.</summary>
public struct RacingCar
{
    public SimVector2 position;
    public SimVector2 velocity;
    public float angle;
    public float angularVelocity;
    public float steerAngle;
    public float throttle;
    public float brake;
    public bool driving;
    public float boost;
    public bool pitstop;
    public bool garage;
    public bool retired;
    public bool broken;

    /// <summary>The boost argument is accepted for symmetry with the record's fields but a new car always starts at 1.</summary>
    public RacingCar(SimVector2 position, SimVector2 velocity, float angle, float angularVelocity, float steerAngle, float throttle, float brake, bool driving, float boost)
    {
        _ = boost;
        this.position = position;
        this.velocity = velocity;
        this.angle = angle;
        this.angularVelocity = angularVelocity;
        this.steerAngle = steerAngle;
        this.throttle = throttle;
        this.brake = brake;
        this.driving = driving;
        this.boost = 1f;
        pitstop = false;
        garage = false;
        retired = false;
        broken = false;
    }

    /// <summary>Ready to race from where it stands: motion and flags cleared, position, heading and steering kept.</summary>
    public void Init()
    {
        ResetSpeed();
        pitstop = false;
        garage = false;
        retired = false;
        broken = false;
        driving = true;
    }

    /// <summary>Stops the car where it is; used when a car halts at its pit box.</summary>
    public void ResetSpeed()
    {
        velocity = SimVector2.Zero;
        angularVelocity = 0f;
        throttle = 0f;
        brake = 0f;
        boost = 1f;
    }
}
