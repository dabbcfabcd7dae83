/*
 * Checks the values a fresh player record starts with, the floor of zero on its currencies and
 * league points, and the JSON text form of its statistics. The tests build their own User or Stats
 * and read it back directly. The BackendWorld is only created before a test and disposed after it.
 */
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Player;

[Collection(BackendCollection.Name)]
public sealed class PlayerRecordTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_record_starts_at_level_one_below_zero_experience_in_the_lowest_league()
    {
        var user = new User();

        Assert.Equal((1, -1, LeagueType.LEAGUE_4, 0), (user.Level, user.XP, user.LeagueType, user.TutoState));
        Assert.Equal([0, 0, 0, 0, 0, 0], user.BoughtOffers);
        Assert.Empty(user.GetAllCurrencies());
        Assert.Equal(0, user.GetCurrency("SOFT"));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(250, 250)]
    public void Currencies_and_league_points_never_go_below_zero(int written, int stored)
    {
        // League points go through the property setter and currency through SetCurrency, and both
        // must clamp alike: -5 is stored as 0, while 250 is kept.
        var user = new User { LeaguePoints = written };
        user.SetCurrency("HARD", written);

        Assert.Equal(stored, user.GetCurrency("HARD"));
        Assert.Equal(stored, user.LeaguePoints);
    }

    [Theory]
    [InlineData("""{"NONE":3}""", """{"NONE":3,"X":2}""")]
    [InlineData("", """{"NONE":1,"X":2}""")]
    [InlineData("not json", """{"NONE":1,"X":2}""")]
    [InlineData("""{"NONE":"three"}""", """{"NONE":1,"X":2}""")]
    public void Statistics_text_updates_the_entries_it_names_and_a_bad_text_changes_nothing(string text, string after)
    {
        // The text is merged into the table, not swapped for it: {"NONE":3} over NONE=1, X=2
        // leaves X at 2. A value of the wrong type, such as "three", leaves the table as it was
        // and must not throw.
        var stats = new Stats();
        stats.Data = new Dictionary<string, int> { ["NONE"] = 1, ["X"] = 2 };

        stats.DataJson = text;

        Assert.Equal(after, stats.DataJson);
    }

    [Fact]
    public void A_statistic_without_an_entry_reads_zero()
    {
        var stats = new Stats();

        Assert.Equal(0, stats[UserStatType.NONE]);
        stats[UserStatType.NONE] = 4;
        Assert.Equal(4, stats[UserStatType.NONE]);
    }
}
