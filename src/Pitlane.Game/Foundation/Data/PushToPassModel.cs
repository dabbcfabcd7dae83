/*
 * Holds a single set of boost settings directly; it is no DataModel table, and its Id is text
 * rather than a key.
 */
namespace Pitlane.Game.Foundation;

/// <summary>The push-to-pass boost settings.</summary>
public class PushToPassModel
{
    public string? Id;
    public float Duration;
    public int Amount;
    public float BasePerformance;
    /// <summary>
    /// Null until filled, so check before indexing.
    /// </summary>
    public List<float>? PerformanceList;
    public float ReliabilityImpact;
    public float TireImpact;
    public float FuelImpact;
    public int ComboAmount;
}
