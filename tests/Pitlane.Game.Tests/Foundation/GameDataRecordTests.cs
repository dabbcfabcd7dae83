using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class GameDataRecordTests
{
    [Fact]
    public void A_car_is_read_from_keys_of_exactly_the_same_case_and_unknown_keys_are_ignored()
    {
        var car = Json.Read<CarVO>("""
            { "Id": 1014, "Name": "Tutorial", "Torque": 120.5, "torque": 1, "AeroDrag": 0.8,
              "GT": 3, "Liveries": [4, 5], "Unknown": { "deep": [1] } }
            """, JsonMode.Record);

        Assert.Equal((1014, "Tutorial", 120.5f, 0.8f, 3), (car.Id, car.Name, car.Torque, car.AeroDrag, car.GT));
        Assert.Equal([4, 5], car.Liveries);
    }

    [Fact]
    public void Missing_keys_leave_fields_empty()
    {
        var tire = Json.Read<TireVO>("""{ "Id": 2 }""", JsonMode.Record);
        var push = Json.Read<PushToPassModel>("""{ "Amount": 3 }""", JsonMode.Record)!;

        Assert.Equal((2, null, 0f), (tire.Id, tire.Name, tire.TirePerf));
        Assert.Null(tire.Levels);
        Assert.Equal((3, 0f, null), (push.Amount, push.Duration, push.PerformanceList));
    }

    [Fact]
    public void Nested_records_and_each_kind_of_id_field_are_read()
    {
        var ai = Json.Read<List<AiVO>>("""
            [ { "ID": 7, "TireStrategy": [ { "Strategy": [1, 2] }, { "Strategy": [3] } ], "ColorsID": [0, 9] } ]
            """, JsonMode.Record)!.Single();
        var mode = Json.Read<DriveModeVO>("""{ "id": 2, "TireModifier": [1.5, 0.5] }""", JsonMode.Record);
        var livery = Json.Read<LiveryVO>("""{ "ID": 30, "CarID": 1014, "Name": "Blue" }""", JsonMode.Record)!;
        var driver = Json.Read<DriverVO>("""{ "Id": 4010, "ShortName": "LAN" }""", JsonMode.Record);

        Assert.Equal([[1, 2], [3]], ai.TireStrategy.Select(s => s.Strategy));
        Assert.Equal([7, 2, 30, 4010], new IIdentifiableVO[] { ai, mode, livery, driver }.Select(r => r.Id));
        Assert.Equal("LAN", driver.ShortName);
    }

    [Theory]
    [InlineData(100f, 1f, 9.90195f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(250f, 0.35f, 24.78498f)]
    public void Top_speed_is_the_positive_root_where_drag_balances_torque(float torque, float aeroDrag, float expected)
    {
        var car = new CarVO { Torque = torque, AeroDrag = aeroDrag, TopSpeed = -1 };

        car.CalculateTopSpeed();

        Assert.Equal(expected, car.TopSpeed, 0.0001f);
    }
}
