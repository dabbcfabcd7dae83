using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>The two tyres a pit stop offers in the race's weather now (soft and medium without a weather).</summary>
public sealed class WeatherTireRows : ITireRowSource
{
    public Func<WeatherCondition?> Weather { get; set; } = () => null;

    public string GetTireSprite(bool isUpperTire) => Rows().GetTireSprite(isUpperTire);

    public string GetTireType(bool isUpperTire) => Rows().GetTireType(isUpperTire);

    public string GetTireGrip(bool isUpperTire) => Rows().GetTireGrip(isUpperTire);

    public string GetTireLaps(bool isUpperTire) => Rows().GetTireLaps(isUpperTire);

    private ITireRowSource Rows()
    {
        var offered = Weather()?.GetAvailableTires();
        return offered is { Length: 2 } ? TireRows.Offered(offered[0], offered[1]) : TireRows.Offered(TireType.Soft, TireType.Medium);
    }
}
