/*
 * Checks the in-memory tables that hold game records by id: lookup and its fallbacks, the revision
 * number, and the rules for adding, setting, removing and filling. Each test fills a small model
 * of one record type and reads it back. The record type matters: class records are handed out as
 * the stored object and a missing one may be null, while structure records are handed out as
 * copies.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public class DataModelTests
{
    /// <summary>
    /// With ids 0 to 2 stored, asking for 5 gives record 0. With only 3 and 4 stored there is no
    /// record 0 either, so an empty record comes back, with id 0 and no name.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 5, 0, null)]
    [InlineData(new[] { 0, 1, 2 }, 5, 0, "car 0")]
    [InlineData(new[] { 0, 1, 2 }, 2, 2, "car 2")]
    [InlineData(new[] { 3, 4 }, 5, 0, null)]
    public void Getting_an_id_falls_back_to_id_zero_then_to_the_empty_record(int[] stored, int asked, int expectedId, string? expectedName)
    {
        var cars = new CarModel();
        foreach (var id in stored)
        {
            cars.Add(new CarVO { Id = id, Name = "car " + id });
        }

        var car = cars.Get(asked);

        Assert.Equal((expectedId, expectedName), (car.Id, car.Name));
    }

    [Theory]
    [InlineData("add")]
    [InlineData("set")]
    [InlineData("remove")]
    [InlineData("remove by id")]
    [InlineData("clear")]
    [InlineData("fill")]
    public void Every_change_of_a_table_moves_its_revision_and_reading_does_not(string change)
    {
        var weather = new WeatherModel();
        weather.Add(new WeatherVO { Id = 1, Name = "LittleRain" });
        // The revision is taken after the first record is in, and lookups, even of the absent id
        // 5, must leave it as it is. Code that caches a table can therefore compare revisions to
        // learn whether to rebuild.
        var revision = weather.Revision;
        _ = weather.Get(1);
        _ = weather.Get(5);
        _ = weather.Exists(1);
        Assert.Equal(revision, weather.Revision);

        // Each case starts from a store holding only id 1, so every operation really changes
        // something: add uses a new id, while set and both removals use the existing one.
        switch (change)
        {
            case "add": weather.Add(new WeatherVO { Id = 2 }); break;
            case "set": weather.Set(new WeatherVO { Id = 1, Name = "HeavyRain" }); break;
            case "remove": weather.Remove(weather.Get(1)!); break;
            case "remove by id": weather.Remove(1); break;
            case "clear": weather.Clear(); break;
            case "fill": weather.Fill([new WeatherVO { Id = 3 }]); break;
        }

        Assert.NotEqual(revision, weather.Revision);
    }

    [Fact]
    public void Shared_records_come_back_as_the_very_object_and_an_empty_store_gives_none()
    {
        var weather = new WeatherModel();
        // This model returns null when it is empty, where the car model above returns an empty
        // record, so callers of the two need different checks.
        Assert.Null(weather.Get(1));

        var rain = new WeatherVO { Id = 1, Name = "LittleRain" };
        weather.Add(rain);

        Assert.Same(rain, weather.Get(1));
        Assert.Same(rain, weather.Get().Single());
    }

    [Fact]
    public void A_structure_record_read_and_changed_leaves_the_store_unchanged()
    {
        var drivers = new DriverModel();
        drivers.Add(new DriverVO(4010, "Ada Lane", "LAN", 1, 2, 3, 4));

        var read = drivers.Get(4010);
        // DriverVO is a structure, so this changes the local copy only. A change reaches the store
        // only when the record is passed back through Set.
        read.Velocity = 99;

        Assert.Equal(1, drivers.Get(4010).Velocity);
    }

    [Fact]
    public void Misuse_fails_with_the_store_messages_and_changes_nothing()
    {
        var tires = new TireModel();
        tires.Add(new TireVO { Id = 1, Name = "Soft" });

        // Add accepts only a new id and Set only an existing one. Both throw before touching the
        // table: the record keeps the name Soft and id 2 is not created.
        var add = Assert.Throws<InvalidOperationException>(() => tires.Add(new TireVO { Id = 1, Name = "Other" }));
        var set = Assert.Throws<InvalidOperationException>(() => tires.Set(new TireVO { Id = 2 }));

        Assert.Equal("Unable to add the object in model. The object already exists.", add.Message);
        Assert.Equal("Unable to set the object in model. The object does not exists.", set.Message);
        Assert.Equal("Soft", tires.Get(1).Name);
        Assert.False(tires.Exists(2));
    }

    [Fact]
    public void Removing_by_record_compares_the_id_only_and_keeps_the_order_of_the_rest()
    {
        var drivers = new DriverModel();
        foreach (var id in new[] { 7, 3, 9, 5 })
        {
            drivers.Add(new DriverVO { Id = id, Name = "d" + id });
        }

        // The name differs, yet record 3 goes, because only the id is compared. Removing the
        // unknown id 42 does nothing, the new id 1 joins at the end, and Set replaces 9 in its
        // place, which turns 7, 3, 9, 5 into 7, 9, 5, 1.
        drivers.Remove(new DriverVO { Id = 3, Name = "someone else" });
        drivers.Remove(42);
        drivers.Add(new DriverVO { Id = 1 });
        drivers.Set(new DriverVO { Id = 9, Name = "renamed" });

        Assert.Equal([7, 9, 5, 1], drivers.GetList().Select(d => d.Id));
        Assert.Equal("renamed", drivers.Get(9).Name);
        Assert.Equal(4, drivers.Count);
    }

    [Fact]
    public void Filling_skips_a_duplicate_id_with_an_error_and_keeps_the_rest()
    {
        using var engine = new EngineScope();
        var ai = new AIModel();

        // Unlike Add, Fill does not throw on a duplicate: it logs one error, keeps the first
        // record and goes on. The return value counts the records stored, here two of three.
        var added = ai.Fill([new AiVO { ID = 1, Name = "first" }, new AiVO { ID = 1, Name = "again" }, new AiVO { ID = 2 }]);

        Assert.Equal(2, added);
        Assert.Equal("first", ai.Get(1).Name);
        Assert.Equal(["Error: Unable to add the object in model. The object already exists. AiVO id 1 skipped."], engine.Lines);
    }
}
