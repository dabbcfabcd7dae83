/*
 * Checks the Tools helpers for JSON files, shipped text resources, resetting local data and
 * weekday numbers. Each test works in the folders of its own EngineScope, which Dispose ends.
 * Files are written either through Tools or directly to disk when the test needs contents that a
 * save would not produce, and then read back. RacePlayed and Kind are the data used for this, and
 * the scope's Lines show which outcome was logged.
 */
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class ToolsTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_saved_file_reads_back_and_a_second_save_replaces_the_first_whole()
    {
        Tools.SaveDataToJsonFile(new RacePlayed { Races = [1, 2, 3, 4, 5, 6], Last = Kind.Endurance, Name = "long name" }, "racePlayed");
        // Shorter than the first save on purpose: leftover characters of the longer file would
        // make the JSON invalid. Last is not set, so Sprint must replace the earlier Endurance.
        Tools.SaveDataToJsonFile(new RacePlayed { Races = [7], Name = "x" }, "racePlayed");

        var read = Tools.ReadDataFromJsonFile<RacePlayed>("racePlayed")!;

        Assert.Equal([7], read.Races);
        Assert.Equal((Kind.Sprint, "x"), (read.Last, read.Name));
        // The full listing shows that one file remains and no helper file is left beside it. The
        // line feed checked next means the JSON is not written on a single line.
        Assert.Equal(["racePlayed.json"], Directory.GetFiles(_engine.PersistentFolder).Select(Path.GetFileName));
        Assert.Contains("\n", File.ReadAllText(Path.Combine(_engine.PersistentFolder, "racePlayed.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Reading_a_file_never_written_logs_and_gives_no_object()
    {
        Assert.Null(Tools.ReadDataFromJsonFile<RacePlayed>("racePlayed"));
        Assert.Equal(["Info: File racePlayed does not exist."], _engine.Lines);
    }

    /// <summary>
    /// The contents are JSON that breaks off, text that is no JSON, and valid JSON with a string
    /// where a list belongs. Each must give null and one error line, without an exception reaching
    /// the caller.
    /// </summary>
    [Theory]
    [InlineData("{ \"Races\": [1, ")]
    [InlineData("not json at all")]
    [InlineData("{ \"Races\": \"seven\" }")]
    public void A_corrupt_file_logs_an_error_and_gives_the_empty_value(string contents)
    {
        File.WriteAllText(Path.Combine(_engine.PersistentFolder, "racePlayed.json"), contents);

        Assert.Null(Tools.ReadDataFromJsonFile<RacePlayed>("racePlayed"));
        Assert.Single(_engine.Lines, line => line.StartsWith("Error: File racePlayed could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Type_name_entries_are_ignored_when_reading()
    {
        File.WriteAllText(
            Path.Combine(_engine.PersistentFolder, "racePlayed.json"),
            """{ "$type": "System.IO.FileInfo, System.IO", "races": [3], "Name": "kept" }""");

        var read = Tools.ReadDataFromJsonFile<RacePlayed>("racePlayed")!;

        Assert.IsType<RacePlayed>(read);
        Assert.Equal([3], read.Races);
        Assert.Equal("kept", read.Name);
    }

    [Fact]
    public void A_project_file_wins_over_the_shipped_resource_which_wins_over_nothing()
    {
        var project = Path.Combine(_engine.DataFolder, "..", "project");
        Directory.CreateDirectory(project + "/Resources/Data");
        _engine.Ship("Data/racingCars.json", """{ "Races": [2] }""");

        // Read before the project file exists, so the shipped resource answers with 2. After the
        // two saves the project file answers with 9.
        var shipped = Tools.ReadDataFromJsonFile<RacePlayed>("racingCars", project);
        Tools.SaveDataToJsonFile(new RacePlayed { Races = [1] }, "racingCars", project);
        Tools.SaveDataToJsonFile(new RacePlayed { Races = [9] }, "racingCars", project);
        var exported = Tools.ReadDataFromJsonFile<RacePlayed>("racingCars", project);

        Assert.Equal([2], shipped!.Races);
        Assert.Equal([9], exported!.Races);
        Assert.Null(Tools.ReadDataFromJsonFile<RacePlayed>("missing", project));
        // One line in the whole log: the first save finds no file and is silent, the second
        // reports the overwrite, and the read of a missing name with a project folder gives null
        // without logging.
        Assert.Equal(["Info: File racingCars already exists, overwriting it"], _engine.Lines);
    }

    /// <summary>
    /// The rows climb out directly, start at the root, or climb out after entering a folder:
    /// a/../../b goes one down and two up. Assert.Throws wants exactly ArgumentException, not a
    /// derived type.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("")]
    public void A_file_name_cannot_leave_the_data_folder(string name)
    {
        Assert.Throws<ArgumentException>(() => Tools.SaveDataToJsonFile(new RacePlayed(), name));
    }

    /// <summary>
    /// Carriage returns stay in the line, and a line feed at the end gives one more, empty line. An
    /// empty text is therefore one empty line, not none.
    /// </summary>
    [Theory]
    [InlineData("one\ntwo\n", new[] { "one", "two", "" })]
    [InlineData("one\r\ntwo", new[] { "one\r", "two" })]
    [InlineData("", new[] { "" })]
    public void Text_lines_split_at_each_line_feed(string text, string[] lines)
    {
        _engine.Ship(Tools.TextResourceFolder + "/news.txt", text);

        Assert.Equal(lines, Tools.ReadAllLines("news"));
    }

    /// <summary>
    /// Name is null in the JSON, so the field must keep its initial value, unset. Extra matches no
    /// field and is passed over, and the number 1 is read as Endurance.
    /// </summary>
    [Fact]
    public void A_text_asset_skips_unknown_members_and_nulls()
    {
        _engine.Ship(Tools.TextResourceFolder + "/schedule.json", """{ "Name": null, "Races": [4, 5], "Extra": 1, "Last": 1 }""");

        var read = Tools.GetJsonTextAsset<RacePlayed>("schedule")!;

        Assert.Equal([4, 5], read.Races);
        Assert.Equal(("unset", Kind.Endurance), (read.Name, read.Last));
    }

    [Fact]
    public void Hard_reset_deletes_the_top_level_files_and_every_setting_but_keeps_sub_folders()
    {
        // Puts one thing in each place the reset treats differently: a top-level file, a file in a
        // sub-folder and a stored setting.
        Tools.SaveDataToJsonFile(new RacePlayed(), "racePlayed");
        Directory.CreateDirectory(Path.Combine(_engine.PersistentFolder, "keep"));
        File.WriteAllText(Path.Combine(_engine.PersistentFolder, "keep", "inner.json"), "{}");
        LocalSettingsKeys.IntroShown.Set("true");

        Tools.HardReset();

        Assert.Empty(Directory.GetFiles(_engine.PersistentFolder));
        Assert.True(File.Exists(Path.Combine(_engine.PersistentFolder, "keep", "inner.json")));
        Assert.False(LocalSettingsKeys.IntroShown.Exists);
    }

    /// <summary>
    /// The expected values equal (day + 6) % 7: Sunday 0 gives 6, Monday 1 gives 7 % 7 = 0, and
    /// Saturday 6 gives 12 % 7 = 5.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(6, 5)]
    public void Weekdays_from_sunday_become_weekdays_from_monday(int day, int expected)
    {
        Assert.Equal(expected, Tools.DayToInt(day));
    }

    /// <summary>
    /// The numbers matter: the text asset test writes Last as 1, and Sprint, being 0, is what an
    /// unset field holds.
    /// </summary>
    public enum Kind
    {
        Sprint = 0,
        Endurance = 1,
    }

    /// <summary>
    /// Holds public fields, not properties, so reading and writing must include fields. The initial
    /// values let a test tell a member that was absent or null from one that was read.
    /// </summary>
    public sealed class RacePlayed
    {
        public List<int> Races = [];
        public Kind Last;
        public string Name = "unset";
    }
}
