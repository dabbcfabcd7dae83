/*
 * Shows how JSON game data becomes records: key matching, missing keys, nested records, nodes of a
 * larger reply, and members that are left out. Most tests feed GameDataJson a short text and
 * compare the fields it fills. The last test leaves JSON aside and checks the top speed a car
 * computes from its own torque and drag.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

public class GameDataRecordTests
{
    [Fact]
    public void A_car_is_read_from_keys_of_exactly_the_same_case_and_unknown_keys_are_ignored()
    {
        // "Torque" and "torque" are different keys here. If case were ignored, the later 1 could
        // replace 120.5.
        var car = GameDataJson.Read<CarVO>("""
            { "Id": 1014, "Name": "Tutorial", "Torque": 120.5, "torque": 1, "AeroDrag": 0.8,
              "GT": 3, "Liveries": [4, 5], "Unknown": { "deep": [1] } }
            """);

        Assert.Equal((1014, "Tutorial", 120.5f, 0.8f, 3), (car.Id, car.Name, car.Torque, car.AeroDrag, car.GT));
        Assert.Equal([4, 5], car.Liveries);
    }

    [Fact]
    public void Missing_keys_leave_fields_empty()
    {
        var tire = GameDataJson.Read<TireVO>("""{ "Id": 2 }""");
        var push = GameDataJson.Read<PushToPassModel>("""{ "Amount": 3 }""")!;

        Assert.Equal((2, null, 0f), (tire.Id, tire.Name, tire.TirePerf));
        // A list whose key is missing is null, not empty, so readers must allow for that.
        Assert.Null(tire.Levels);
        Assert.Equal((3, 0f, null), (push.Amount, push.Duration, push.PerformanceList));
    }

    [Fact]
    public void Nested_records_and_each_kind_of_id_field_are_read()
    {
        var ai = GameDataJson.ReadList<AiVO>("""
            [ { "ID": 7, "TireStrategy": [ { "Strategy": [1, 2] }, { "Strategy": [3] } ], "ColorsID": [0, 9] } ]
            """).Single();
        var mode = GameDataJson.Read<DriveModeVO>("""{ "id": 2, "TireModifier": [1.5, 0.5] }""");
        var livery = GameDataJson.Read<LiveryVO>("""{ "ID": 30, "CarID": 1014, "Name": "Blue" }""")!;
        var driver = GameDataJson.Read<DriverVO>("""{ "Id": 4010, "ShortName": "LAN" }""");

        Assert.Equal([[1, 2], [3]], ai.TireStrategy.Select(s => s.Strategy));
        // The records spell the key "ID", "id" or "Id", and the shared interface gives the value
        // as Id for all four.
        Assert.Equal([7, 2, 30, 4010], new IIdentifiableVO[] { ai, mode, livery, driver }.Select(r => r.Id));
        Assert.Equal("LAN", driver.ShortName);
    }

    [Fact]
    public void A_record_nested_in_a_reply_is_read_from_its_node_and_a_missing_node_gives_none()
    {
        var reply = System.Text.Json.Nodes.JsonNode.Parse("""{ "Configs": { "PushToPass": { "Amount": 2, "PerformanceList": [1.1] } } }""")!;

        var push = GameDataJson.Read<PushToPassModel>(reply["Configs"]!["PushToPass"])!;

        Assert.Equal(2, push.Amount);
        Assert.Equal([1.1f], push.PerformanceList!);
        // Indexing a missing key gives a null node, which reads as no record, whereas the text
        // "null" read as a list gives an empty one.
        Assert.Null(GameDataJson.Read<PushToPassModel>(reply["Missing"]));
        Assert.Empty(GameDataJson.ReadList<TireVO>("null"));
    }

    [Fact]
    public void A_member_holding_a_scene_component_is_not_read()
    {
        var holder = GameDataJson.Read<WithBus>("""{ "Laps": 3, "Events": { "LimitQueueProcesing": true } }""")!;

        Assert.Equal(3, holder.Laps);
        // The JSON does hold an object for Events; it is passed over because the member's type is
        // a component, which belongs to a scene object.
        Assert.Null(holder.Events);
    }

    private sealed class WithBus
    {
        public int Laps { get; set; }

        public EventService? Events { get; set; }
    }

    [Theory]
    [InlineData(100f, 1f, 9.90195f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(250f, 0.35f, 24.78498f)]
    public void Top_speed_is_the_positive_root_where_drag_balances_torque(float torque, float aeroDrag, float expected)
    {
        // TopSpeed starts at -1, so the case expecting 0 proves that a result was written. The
        // plain root of torque over drag would give 10 for the first case, above the expected
        // 9.90195.
        var car = new CarVO { Torque = torque, AeroDrag = aeroDrag, TopSpeed = -1 };

        car.CalculateTopSpeed();

        Assert.Equal(expected, car.TopSpeed, 0.0001f);
    }
}
