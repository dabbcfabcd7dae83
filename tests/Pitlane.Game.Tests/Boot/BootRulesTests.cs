/*
 * Checks the boot rules that need no running game: the country code for a device language, the
 * frame rate cap, the guest name and the routing of the game data reply into its stores. The first
 * three call static methods of BootSequence directly with plain values. Only the routing test
 * opens an EngineScope, because it adds an ApplicationManager component to a scene object and
 * reads its stores after the fill.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Tests.Boot;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps tests that share static
/// engine and backend state from overlapping.
/// </summary>
[Collection(Backend.BackendCollection.Name)]
public sealed class BootRulesTests
{
    /// <summary>
    /// Several languages may share a code, as Catalan and Spanish do with ES, and a language with
    /// no flag of its own, such as Dutch or Swedish, falls back to EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, "JP")]
    [InlineData(SystemLanguage.Portuguese, "PT")]
    [InlineData(SystemLanguage.Catalan, "ES")]
    [InlineData(SystemLanguage.Spanish, "ES")]
    [InlineData(SystemLanguage.ChineseTraditional, "CN")]
    [InlineData(SystemLanguage.ChineseSimplified, "CN")]
    [InlineData(SystemLanguage.Korean, "KR")]
    [InlineData(SystemLanguage.Danish, "DK")]
    [InlineData(SystemLanguage.Greek, "GR")]
    [InlineData(SystemLanguage.Czech, "CZ")]
    [InlineData(SystemLanguage.Dutch, "EN")]
    [InlineData(SystemLanguage.English, "EN")]
    [InlineData(SystemLanguage.Swedish, "EN")]
    public void A_new_players_flag_comes_from_the_device_language(SystemLanguage language, string code)
    {
        Assert.Equal(code, BootSequence.GetCountryCode(language));
    }

    [Fact]
    public void Every_flag_a_device_language_gives_is_drawn()
    {
        // The top bar shows the new player's flag at once; a code with no picture shows the missing-picture pattern.
        var registry = Engine.Art.GeneratedArt.Build();
        // Goes through the whole enum, so a language added later is covered too; Distinct keeps a
        // shared code from being listed twice on failure.
        var missing = Enum.GetValues<SystemLanguage>().Select(BootSequence.GetCountryCode).Distinct()
            .Where(code => !registry.Exists(Engine.Art.GeneratedArt.FlagPath(code))).ToList();

        Assert.Empty(missing);
    }

    /// <summary>
    /// Only the exact value 1 turns the cap on; 2 and -1 count as off, just like 0.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(2, 60)]
    [InlineData(-1, 60)]
    [InlineData(1, 30)]
    public void Battery_saving_caps_the_frame_rate_at_30(int batteryEco, int framesPerSecond)
    {
        Assert.Equal(framesPerSecond, BootSequence.TargetFrameRate(batteryEco));
    }

    [Fact]
    public void Guest_names_are_Guest_and_a_number_below_999999_from_10000()
    {
        // The fixed seed makes the 2000 draws repeat on each run, so a failure can be reproduced.
        var random = new Random(7);
        var numbers = Enumerable.Range(0, 2000).Select(_ => BootSequence.GuestName(random)).Select(n => int.Parse(n["Guest".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

        // InRange includes both ends, so 999998 is the highest number accepted.
        Assert.All(numbers, n => Assert.InRange(n, 10000, 999998));
    }

    [Fact]
    public void The_game_data_reply_fills_each_store_and_skips_missing_keys()
    {
        using var engine = new Foundation.EngineScope();
        var stores = new SceneObject("stores").AddComponent<ApplicationManager>();
        var data = JsonNode.Parse("""
            {
              "Configs": { "PushToPass": { "Duration": 3.5, "Amount": 2 } },
              "Cars": [ { "Id": 1014 }, { "Id": 1015 }, { "Id": 1014 } ],
              "LiveryColors": [ { "id": 1, "Name": "redline", "Colors": [3, 4, -1] } ]
            }
            """)!.AsObject();

        // The sample has car 1014 twice and no driver key: the repeated id must collapse to one
        // entry, giving two cars, and the driver store must stay empty without an error. The
        // livery sent as "redline" must be found under "REDLINE", with its -1 kept.
        GameDataRouting.Fill(stores, data);

        Assert.Equal((3.5f, 2), (stores.PushToPassModel!.Duration, stores.PushToPassModel.Amount));
        Assert.Equal(2, stores.CarModel.Count);
        Assert.Equal(0, stores.DriverModel.Count);
        Assert.Equal([3, 4, -1], stores.DefaultLiveries["REDLINE"]);
    }
}
