/*
 * Follows a card between memory and its saved JSON record: ConvertToRequestData writes it,
 * ConvertFromGSData rebuilds it, and CardDates handles the date text. What a record holds is
 * checked on the way in: a negative count becomes 0, an unreadable date becomes DateTime.MinValue,
 * a missing required member throws, and an id unknown to the catalogue gives null.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Game.Cards;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Cards;

namespace Pitlane.Game.Tests.Player;

[Collection(BackendCollection.Name)]
public sealed class InventoryRecordTests : IDisposable
{
    private readonly BackendWorld _world = new BackendWorld().WithCatalogue();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_card_is_written_with_its_seven_members_in_order_and_its_date_in_one_invariant_form()
    {
        // The record's Id, Level 3, Slot 2 and MaxLevel 10 all come out of this call; the lines
        // below set only the other three members.
        var card = _world.Catalogue.GetNewItemFromDB(CardFixtures.EngineBlock, 2, 2)!;
        card.Count = 4;
        card.isUsed = true;
        card.acquisitionDate = new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc);

        var record = _world.Catalogue.ConvertToRequestData(card);

        // Compared as one string, so a change in member order or date format fails as well as a
        // wrong value.
        Assert.Equal(
            """{"Id":3001,"Count":4,"Level":3,"IsUsed":true,"Slot":2,"AcquisitionDate":"2021-03-04T05:06:07.0000000Z","MaxLevel":10}""",
            record.ToJsonString());
    }

    [Fact]
    public void A_saved_card_comes_back_at_its_level_with_the_catalogues_stats_whatever_max_level_said()
    {
        var card = _world.Catalogue.ConvertFromGSData(CardFixtures.Saved(CardFixtures.DriverA, level: 3, count: 4, used: true, slot: 2))!;

        Assert.Equal((3, 4, true, 2, 5), (card.level, card.count, card.isUsed, card.slot, card.maxLevel));
        // The stat value, like the maximum level of 5 and the threshold of 9, is worked out on
        // restore for level 3 and not passed in with the record.
        Assert.Equal(23f, card.FindStat("Velocity"));
        Assert.Equal(9, card.cardThreshold);
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(6, 6)]
    public void A_saved_copy_count_below_zero_restores_as_none(int saved, int restored)
    {
        var card = _world.Catalogue.ConvertFromGSData(CardFixtures.Saved(CardFixtures.DriverA, count: saved))!;

        Assert.Equal(restored, card.count);
    }

    /// <summary>
    /// The two slashed texts name the same day, 4 March: month first in en-US, day first in fr-FR.
    /// Reading them therefore depends on the current culture, while the invariant form does not.
    /// </summary>
    public static TheoryData<string, string?, DateTime> Dates => new()
    {
        { "invariant", "2021-03-04T05:06:07.0000000Z", new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc) },
        { "en-US", "3/4/2021 5:06:07 AM", new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc) },
        { "fr-FR", "04/03/2021 05:06:07", new DateTime(2021, 3, 4, 5, 6, 7, DateTimeKind.Utc) },
        { "en-US", "not a date", DateTime.MinValue },
        { "en-US", null, DateTime.MinValue },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Acquisition_dates_are_read_in_the_invariant_form_and_in_the_older_device_culture_form(string culture, string? text, DateTime expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture == "invariant" ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            var card = _world.Catalogue.ConvertFromGSData(CardFixtures.Saved(CardFixtures.DriverA, date: text))!;

            // DateTime equality compares ticks and ignores Kind, so this checks the clock reading,
            // not whether the result is marked as UTC.
            Assert.Equal(expected, card.acquisitionDate);
        }
        finally
        {
            // Put back even when an assertion fails, so that later code on this thread does not
            // parse or format in the test's culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("Id")]
    [InlineData("Count")]
    [InlineData("Level")]
    [InlineData("IsUsed")]
    [InlineData("Slot")]
    public void A_card_record_without_a_required_member_cannot_be_read(string member)
    {
        var record = CardFixtures.Saved(CardFixtures.DriverA);
        record.Remove(member);

        Assert.Throws<FormatException>(() => _world.Catalogue.ConvertFromGSData(record));
    }

    [Fact]
    public void A_card_the_catalogue_no_longer_holds_restores_to_nothing()
    {
        Assert.Null(_world.Catalogue.ConvertFromGSData(CardFixtures.Saved(424242)));
        Assert.True(_world.Log.Has("Item with ID 424242 is null in the database"));
    }

    [Fact]
    public void A_saved_level_past_the_copy_table_restores_with_the_unreachable_threshold()
    {
        // The driver's maximum level is 5. A saved level of 8 must not throw, but get a threshold
        // that cannot be met.
        var card = _world.Catalogue.ConvertFromGSData(CardFixtures.Saved(CardFixtures.DriverA, level: 8))!;

        Assert.Equal(ItemLevelingService.UnreachableThreshold, card.cardThreshold);
    }

    [Fact]
    public void The_written_date_reads_back_to_the_same_instant()
    {
        // The 123 milliseconds make sure that fractions of a second survive the round trip.
        var date = new DateTime(2026, 12, 26, 23, 59, 58, 123, DateTimeKind.Utc);

        Assert.Equal(date, CardDates.Read(CardDates.Write(date)));
        // An item with nothing filled in must still give a record.
        Assert.IsType<JsonObject>(_world.Catalogue.ConvertToRequestData(new SavedItem()));
    }
}
