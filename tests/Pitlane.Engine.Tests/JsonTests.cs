/*
 * Pins down how the JSON helper reads and writes plain classes in its three modes. The nested
 * types give it fields, properties, an enum, lists and defaults to work on, and each test reads or
 * writes a short text and compares the values. The modes differ in how they match names and treat
 * nulls; in each of them, type names inside the text have no influence on which class is created.
 */
namespace Pitlane.Engine.Tests;

public sealed class JsonTests
{
    public enum TireType
    {
        Soft = 1,
        Medium = 2,
        Hard = 3,
    }

    /// <summary>
    /// Uses public fields, some with a lower-case first letter, so that reading depends on fields
    /// being included and on names matching exactly.
    /// </summary>
    public sealed class CarVO
    {
        public int id;
        public string Name = "unnamed";
        public float TopSpeed = 300f;
        public List<int> Parts = [];
        public Engine? engine;
    }

    public sealed class Engine
    {
        public int power;
    }

    /// <summary>
    /// The defaults differ from what an empty value would give, which lets a test tell a kept
    /// default from an overwritten one.
    /// </summary>
    public sealed class Profile
    {
        public string DisplayName { get; set; } = "Player";
        public TireType Tire { get; set; } = TireType.Medium;
        public int Level { get; set; }
        public List<string>? Friends { get; set; } = ["bot"];
    }

    /// <summary>
    /// Both "name" and "Name" are in the text, and only the exact match may fill the field.
    /// TopSpeed is absent and stays at 300; the unknown "extra" is skipped without an error.
    /// </summary>
    [Fact]
    public void The_record_reader_uses_exact_case_public_fields_and_keeps_defaults_for_missing_keys()
    {
        var car = Json.Read<CarVO>("""{"id": 4, "name": "ignored", "Name": "Falcon", "Parts": [1, 2], "engine": {"power": 900}, "extra": true}""")!;
        Assert.Equal((4, "Falcon", 300f), (car.id, car.Name, car.TopSpeed));
        Assert.Equal([1, 2], car.Parts);
        Assert.Equal(900, car.engine!.power);
    }

    /// <summary>
    /// Property names and enum names match in any case, the number 3 gives Hard, and the quoted "7"
    /// is accepted for an int. Keys left out keep the class's defaults, as "Player" does in the
    /// last case.
    /// </summary>
    [Theory]
    [InlineData("""{"displayname": "Ana", "tire": "Soft", "level": 3}""", "Ana", TireType.Soft, 3)]
    [InlineData("""{"DISPLAYNAME": "Bo", "Tire": 3, "Level": "7"}""", "Bo", TireType.Hard, 7)]
    [InlineData("""{"tire": "hard"}""", "Player", TireType.Hard, 0)]
    public void The_case_insensitive_reader_takes_enums_by_name_or_number(string json, string name, TireType tire, int level)
    {
        var p = Json.Read<Profile>(json, JsonMode.CaseInsensitive)!;
        Assert.Equal((name, tire, level), (p.DisplayName, p.Tire, p.Level));
    }

    /// <summary>
    /// A null in the text counts as a missing key, so the name and the list keep their initial
    /// values, while Level, which has a value, is still read.
    /// </summary>
    [Fact]
    public void The_lenient_reader_never_lets_a_null_overwrite_a_default()
    {
        var p = Json.Read<Profile>("""{"DisplayName": null, "Friends": null, "Level": 2, "Unknown": {"a": 1}}""", JsonMode.Lenient)!;
        Assert.Equal("Player", p.DisplayName);
        Assert.Equal(["bot"], p.Friends);
        Assert.Equal(2, p.Level);
    }

    /// <summary>
    /// The entries name real framework types, yet the objects created must be the declared ones, at
    /// the top level and in the nested engine.
    /// </summary>
    [Theory]
    [InlineData(JsonMode.Record)]
    [InlineData(JsonMode.CaseInsensitive)]
    [InlineData(JsonMode.Lenient)]
    public void A_type_name_entry_is_never_honoured(JsonMode mode)
    {
        const string json = """
            {"$type": "System.Diagnostics.Process, System.Diagnostics.Process",
             "id": 1,
             "engine": {"$type": "System.IO.FileInfo, System.IO", "power": 5}}
            """;
        var car = Json.Read<CarVO>(json, mode)!;
        Assert.IsType<CarVO>(car);
        Assert.IsType<Engine>(car.engine);
        Assert.Equal(5, car.engine!.power);

        // With object as the target there is no declared type to fall back on, so each value, the
        // type-name entry included, must stay plain JSON data.
        var untyped = Json.Read<Dictionary<string, object>>(json, mode)!;
        Assert.All(untyped.Values, v => Assert.IsType<System.Text.Json.JsonElement>(v));
    }

    /// <summary>
    /// Only Tire is compared after reading back: the null Friends is left out of the text, so
    /// reading it would bring back the default list and not the null.
    /// </summary>
    [Fact]
    public void The_indented_writer_leaves_out_nulls_and_type_names_and_reads_back()
    {
        var text = Json.WriteIndented(new Profile { Friends = null, Tire = TireType.Soft });
        Assert.Contains("\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Friends", text, StringComparison.Ordinal);
        Assert.DoesNotContain("$type", text, StringComparison.Ordinal);
        Assert.Contains("\"Soft\"", text, StringComparison.Ordinal);
        Assert.Equal(TireType.Soft, Json.Read<Profile>(text, JsonMode.CaseInsensitive)!.Tire);
    }

    [Fact]
    public void TryRead_reports_bad_text_through_the_log_instead_of_throwing()
    {
        // Opened before the reads, so that the warning about the broken text is captured; the
        // warning has to name the class that was being read.
        using var log = Log.Capture();
        Assert.False(Json.TryRead<CarVO>("{ broken", out _));
        Assert.True(Json.TryRead<CarVO>("""{"id": 2}""", out var car));
        Assert.Equal(2, car.id);
        Assert.Null(Json.ParseNode("{ broken"));
        Assert.True(log.Contains(LogLevel.Warning, "CarVO"));
    }
}
