namespace Pitlane.Game.Foundation;

/// <summary>One car model of the tuning tables; field names are the backend's keys.</summary>
public struct CarVO : IIdentifiableVO
{
    public int Id;
    public string Name;
    public string HexColor;
    public float Wheelbase;
    public float B;
    public float C;
    public float Mass;
    public float Inertia;
    public float Braking;
    public float Torque;
    public float CorneringStiffness;
    public float MaxGrip;
    public float AeroDrag;
    public float TopSpeed;
    public float CarBoost;
    public int GT;
    public string Team;
    public float GasCapacity;
    public float GasEconomy;
    public float Reliability;
    public List<int> Liveries;

    readonly int IIdentifiableVO.Id => Id;

    /// <summary>
    /// Sets <see cref="TopSpeed"/> to the speed at which drag balances the engine: the positive root
    /// of AeroDrag·v² + 1000·v − 100·Torque = 0, in single precision and in this exact order so
    /// every machine gets the same bits.
    /// </summary>
    public void CalculateTopSpeed()
    {
        var discriminant = AeroDrag * -4f;
        discriminant *= -100f;
        discriminant *= Torque;
        discriminant += 1000000f;
        var root = MathF.Sqrt(discriminant);
        root -= 1000f;
        TopSpeed = root / (AeroDrag + AeroDrag);
    }
}
