/*
 * Checks how circuit records are written to JSON text and read back, as a whole list and singly by
 * id. Round-trip tests take their data from Sample and compare the text written before and after
 * reading, which stands in for comparing whole records. Tests on hand-written JSON pin the
 * reader's rules on key case, type names and malformed input. ReadOne takes a path, so its tests
 * write a temporary file and delete it in a finally block.
 */
using System.Numerics;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Circuits;

public class CircuitsFileTests
{
    [Fact]
    public void A_circuit_survives_a_write_and_read_unchanged()
    {
        var original = Sample();

        string written = CircuitsFile.Write([original]);
        var read = CircuitsFile.Parse(written);

        Assert.Single(read);
        // Equal text would also result if a value were lost on the way out, so the lines below
        // compare picked values with those in Sample.
        Assert.Equal(written, CircuitsFile.Write(read));
        var c = read[0];
        Assert.Equal(5412, c.Lenght);
        Assert.Equal(new Vector2(1.5f, -2.25f), c.RacingTrack.m_racingLines[0].m_wayPoints[1].position);
        Assert.Equal(new Quaternion(0f, 0.70710677f, 0f, 0.70710677f), c.GridPositions[0].rotation);
        Assert.Equal([0f, 800f], c.SpeedSectors.m_sectors[0].position);
        Assert.Equal(3, c.PitGarages[0].index);
        Assert.Equal(90f, c.PitLaneTriggers.exit.yaw);
    }

    [Fact]
    public void A_plain_reader_with_fields_included_reads_points_and_rotations_too()
    {
        // Vector2 and Quaternion keep their components in public fields, which System.Text.Json
        // skips by default; without this option points and rotations would read as zeros.
        var options = new System.Text.Json.JsonSerializerOptions { IncludeFields = true };

        var read = System.Text.Json.JsonSerializer.Deserialize<CircuitVO[]>(CircuitsFile.Write([Sample()]), options)!;

        Assert.Equal(new Vector2(1.5f, -2.25f), read[0].RacingTrack.m_racingLines[0].m_wayPoints[1].position);
        Assert.Equal(new Quaternion(0f, 0.70710677f, 0f, 0.70710677f), read[0].GridPositions[0].rotation);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], read[0].PitGarages[0].path);
    }

    [Fact]
    public void Written_files_use_the_record_names_and_carry_no_type_names()
    {
        string written = CircuitsFile.Write([Sample()]);

        Assert.Contains("\"Lenght\": 5412", written);
        Assert.Contains("\"m_racingLines\"", written);
        Assert.Contains("\"position\": {", written);
        Assert.DoesNotContain("$type", written);
        Assert.Empty(CircuitsFile.FindTypeNameEntries(written));
    }

    /// <summary>
    /// The $type key sits on the circuit, on a nested record and inside a vector in turn. A row
    /// holds exactly one, hence the single reported entry.
    /// </summary>
    [Theory]
    [InlineData("""[{"$type":"System.IO.FileInfo, System.IO.FileSystem","Id":4,"Lenght":10}]""")]
    [InlineData("""[{"Id":4,"Lenght":10,"RacingTrack":{"$type":"Evil.Payload, Evil","ID":0,"m_racingLines":[]}}]""")]
    [InlineData("""[{"Id":4,"Lenght":10,"GridPositions":[{"position":{"$type":"X","x":1,"y":2}}]}]""")]
    public void Type_name_entries_are_ignored_and_reported(string json)
    {
        var circuits = CircuitsFile.Parse(json);

        Assert.Equal(4, circuits[0].Id);
        Assert.Equal(10, circuits[0].Lenght);
        Assert.NotNull(circuits[0].RacingTrack);
        // IsType accepts only the exact type, so in the second row the name given in $type had no
        // say in what was built.
        Assert.IsType<RacingTrack>(circuits[0].RacingTrack);
        Assert.Single(CircuitsFile.FindTypeNameEntries(json));
    }

    [Fact]
    public void Keys_are_matched_with_exact_case_and_missing_lists_read_as_empty()
    {
        // A key that differs only in case counts as absent: Id becomes 3, not 7, and Lenght stays
        // 0 despite the 99.
        var c = CircuitsFile.Parse("""[{"id":7,"Id":3,"lenght":99}]""")[0];

        Assert.Equal(3, c.Id);
        Assert.Equal(0, c.Lenght);
        Assert.Empty(c.GridPositions);
        Assert.Empty(c.WeatherConfiguration);
        Assert.Empty(c.RacingTrack.m_racingLines);
        Assert.Empty(c.SpeedSectors.m_sectors);
    }

    /// <summary>
    /// Throws accepts this exact exception type only, so a JsonException let through would fail the
    /// test. A bare null is valid JSON but no list, and must be refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Id\":1}")]
    [InlineData("[{\"Id\":\"one\"}]")]
    [InlineData("null")]
    [InlineData("[{\"Id\":1,}]")]
    public void A_malformed_file_fails_with_a_clear_error(string json)
    {
        var e = Assert.Throws<InvalidDataException>(() => CircuitsFile.Parse(json));
        Assert.Contains("circuits file", e.Message);
    }

    [Fact]
    public void One_circuit_is_read_from_a_file_of_many_as_the_whole_file_reads_it()
    {
        var other = Sample();
        other.Id = 5;
        // The quote, brackets and backslash would mislead a reader that counts braces without
        // following strings and escapes. This record comes first in the file, so reaching id 17
        // means getting past it.
        other.Name = "Other \"}]{[\\";
        var path = Path.Combine(Path.GetTempPath(), "pitlane-circuits-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, CircuitsFile.Write([other, Sample()]));
        try
        {
            var whole = CircuitsFile.ReadFile(path);

            Assert.Equal(CircuitsFile.WriteRecord(whole[1]), CircuitsFile.WriteRecord(CircuitsFile.ReadOne(path, 17)!.Value));
            Assert.Equal(CircuitsFile.WriteRecord(whole[0]), CircuitsFile.WriteRecord(CircuitsFile.ReadOne(path, 5)!.Value));
            Assert.Equal("Other \"}]{[\\", CircuitsFile.ReadOne(path, 5)!.Value.Name);
            Assert.Null(CircuitsFile.ReadOne(path, 99));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Circuits_read_again_from_the_same_content_come_back_alike_in_an_array_of_their_own()
    {
        var text = CircuitsFile.Write([Sample()]);
        var first = CircuitsFile.ParseShared(System.Text.Encoding.UTF8.GetBytes(text));
        // Blanks a slot in the returned array. If later calls were handed that same array, the
        // second read would show the blank record.
        first[0] = default;

        var again = CircuitsFile.ParseShared(System.Text.Encoding.UTF8.GetBytes(text));
        var other = Sample();
        other.Name = "Elsewhere";
        var changed = CircuitsFile.ParseShared(System.Text.Encoding.UTF8.GetBytes(CircuitsFile.Write([other])));

        Assert.NotSame(first, again);
        Assert.Equal(text, CircuitsFile.Write(again));
        Assert.Equal("Elsewhere", Assert.Single(changed).Name);
        Assert.Equal(text, CircuitsFile.Write(CircuitsFile.Parse(System.Text.Encoding.UTF8.GetBytes(text))));
    }

    /// <summary>
    /// Where two records have id 17 the first wins. Where one record repeats the key the last value
    /// counts: in the fourth row the first record ends up with id 3, so "b" is found.
    /// </summary>
    [Theory]
    [InlineData("""[{"Id":1,"Name":"a"},{"Id":17,"Name":"b"}]""", "b")]
    [InlineData("""[ {"Id":17,"Name":"b"} ]""", "b", true)]
    [InlineData("""[{"Name":"a","Id":17},{"Id":17,"Name":"b"}]""", "a")]
    [InlineData("""[{"Id":17,"Name":"a","Id":3},{"Id":17,"Name":"b"}]""", "b")]
    [InlineData("""[{"Id":1,"Name":"x\"]}"},{"Id":17,"Name":"b"}]""", "b")]
    [InlineData("""[{"Id":1},{"Id":2}]""", null)]
    [InlineData("""[]""", null)]
    public void One_circuit_is_found_by_the_id_the_whole_file_reader_gives_it(string json, string? name, bool byteOrderMark = false)
    {
        var path = Path.Combine(Path.GetTempPath(), "pitlane-circuits-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json, new System.Text.UTF8Encoding(byteOrderMark));
        try
        {
            Assert.Equal(name, CircuitsFile.ReadOne(path, 17)?.Name);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Null is the answer for a well-formed file without the id; a broken file must raise an error
    /// even if record 17 is missing. For example, [{"Id":1},] fails on a comma that follows a
    /// record nobody asked for.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Id\":1}")]
    [InlineData("null")]
    [InlineData("[{\"Id\":17,}]")]
    [InlineData("[{\"Id\":17,\"LapNb\":\"four\"}]")]
    [InlineData("[{\"Id\":1} {\"Id\":17}]")]
    [InlineData("[{\"Id\":1},]")]
    [InlineData("[{\"Id\":1,\"Name\":\"open]")]
    [InlineData("[{\"Id\":1,\"RacingTrack\":{}")]
    [InlineData("[{\"Name\":\"Id first elsewhere\",\"Id\":17,\"Lenght\":\"long\"}]")]
    public void Reading_one_circuit_from_a_malformed_file_fails_with_a_clear_error(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), "pitlane-circuits-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<InvalidDataException>(() => CircuitsFile.ReadOne(path, 17));
            Assert.Contains("circuits file", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Builds a new record on each call, so a test may change Id or Name on its own copy. The
    /// assertions above repeat these values, so change both together. The rotation is a quarter
    /// turn about Y, 0.70710677 being the sine and cosine of 45 degrees.
    /// </summary>
    private static CircuitVO Sample() => new()
    {
        Id = 17,
        Name = "Bahrain",
        SceneName = "Bahrain_International",
        Lenght = 5412,
        LapNb = 4,
        AIList = [1, 2, 3],
        RecommendedAero = [2],
        RecommendedSuspensions = [],
        RecommendedTires = [1],
        WeatherConfiguration = [0, 1],
        RacingTrack = new RacingTrack
        {
            m_racingLines =
            [
                new RacingLine { ID = 0, m_wayPoints = [new() { ID = 0, position = Vector2.Zero }, new() { ID = 1, position = new(1.5f, -2.25f) }] },
            ],
        },
        GridPositions = [new() { position = new(2.5f, -8f), rotation = new Quaternion(0f, 0.70710677f, 0f, 0.70710677f) }],
        OvertakeInfos = new OvertakeInfos { m_overtakeNodes = [], m_rejoinNodes = [] },
        PitStopInfos = new PitStopInfos { m_pitStopEntrance = 960, m_pitStopExit = 40, m_pitStopPoint = 10, m_pitStopTimer = 6f },
        SpeedSectors = new SpeedSectors { m_sectors = [new SpeedSector { position = [0f, 800f], maxVelocity = [80f, 35f] }] },
        SamplingLines = [],
        TimerMinimum = [],
        PitGarages = [new PitGarage { index = 3, path = [new(1, 2), new(3, 4)], box = new TriggerRect { x = 1, y = 2, hx = 2, hy = 1, yaw = 90 } }],
        PitLaneTriggers = new PitLaneTriggers { exit = new TriggerRect { x = 5, y = 6, hx = 3, hy = 1, yaw = 90 } },
    };
}
