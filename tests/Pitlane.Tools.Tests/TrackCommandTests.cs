/*
 * Exercises the track commands through TrackCommand.Run with string arguments and captured
 * writers, checking exit codes, messages and the files left on disk. Tests that need files work in
 * a temporary folder that the constructor creates and Dispose removes. Merging of race names is
 * tested directly on RaceNameTexts, with no files involved.
 */
using Pitlane.Game.Foundation;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

public sealed class TrackCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder and cases
    /// cannot see one another's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-track-" + Guid.NewGuid().ToString("N"));

    public TrackCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Validate_names_each_broken_rule_and_fails()
    {
        var broken = Fixtures.Good();
        // Two rules are broken at once, by keeping only two racing lines and by setting 12 laps,
        // to show that validation reports both and does not stop at the first.
        broken.RacingTrack.m_racingLines = broken.RacingTrack.m_racingLines[..2];
        broken.LapNb = 12;
        string file = Path.Combine(_folder, "Circuits.json");
        File.WriteAllText(file, CircuitsFile.Write([broken]));
        var error = new StringWriter();

        int code = TrackCommand.Run(["validate", file, "--geometry-only"], new StringWriter(), error);

        Assert.Equal(1, code);
        Assert.Contains("circuit 1: line-count:", error.ToString());
        Assert.Contains("circuit 1: lap-count:", error.ToString());
    }

    [Fact]
    public void Build_pack_and_plot_write_their_files()
    {
        string sources = Path.Combine(_folder, "sources");
        Directory.CreateDirectory(sources);
        // These ids, with Yas_Marina on 22, are the ones ShippedCircuitsTests also asks for;
        // validate runs on the packed file below without --geometry-only.
        foreach (int id in new[] { 8, 17, 22 })
        {
            var d = Fixtures.Description(id);
            d.Record["Name"] = $"Fixture{id}";
            d.Record["SceneName"] = id == 22 ? "Yas_Marina" : "Silverstone";
            d.DisplayName = new() { ["en"] = $"Fixture {id}", ["fr"] = $"Essai {id}" };
            File.WriteAllText(Path.Combine(sources, $"f{id}.json"), System.Text.Json.JsonSerializer.Serialize(d));
        }

        string circuits = Path.Combine(_folder, "data", "Circuits.json");
        var output = new StringWriter();
        var error = new StringWriter();

        // The order matters from here: pack writes the circuits file that validate and plot then
        // read. Build stands apart and works on a single description.
        Assert.Equal(0, TrackCommand.Run(["build", Path.Combine(sources, "f8.json"), "--out", _folder], output, error));
        Assert.True(File.Exists(Path.Combine(_folder, "Resources", "Data", "Fixture8", "Fixture8_complete.json")));
        Assert.Equal(0, TrackCommand.Run(["pack", "--sources", sources, "--out", circuits], output, error));
        Assert.Equal([8, 17, 22], CircuitsFile.ReadFile(circuits).Select(c => c.Id));
        // Pack also writes the display names, into a Texts folder beside the circuits file.
        Assert.Contains("\"RaceName.Fixture17\": \"Essai 17\"", File.ReadAllText(Path.Combine(_folder, "data", "Texts", "fr.json")));
        Assert.Equal(0, TrackCommand.Run(["validate", circuits], output, error));
        Assert.Equal(0, TrackCommand.Run(["plot", circuits, "--out", Path.Combine(_folder, "plots"), "--id", "17"], output, error));
        string svg = File.ReadAllText(Path.Combine(_folder, "plots", "17_Silverstone.svg"));
        Assert.StartsWith("<svg", svg);
        // The commands share one error writer, so this single check covers them all.
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void Race_names_join_the_text_files_without_disturbing_other_texts()
    {
        string existing = """
            {
              "Generic.Ok": "OK",
              "RaceName.Gone": "Old circuit",
              "RaceName.Kept": "Old name",
              "Shop.Title": "Boutique à prix d’or"
            }
            """;

        // RaceName.Gone is not in the new names and is dropped, RaceName.Kept changes in place,
        // and RaceName.New goes to the end. Keys without the RaceName prefix keep their text and
        // order.
        string merged = RaceNameTexts.Merge(existing, new Dictionary<string, string> { ["RaceName.Kept"] = "Nouveau", ["RaceName.New"] = "Bahreïn" });

        var keys = System.Text.Json.JsonDocument.Parse(merged).RootElement.EnumerateObject().Select(p => $"{p.Name}={p.Value.GetString()}");
        Assert.Equal(["Generic.Ok=OK", "RaceName.Kept=Nouveau", "Shop.Title=Boutique à prix d’or", "RaceName.New=Bahreïn"], keys);
        // Parsing would also accept an escaped ï, so the raw text is searched to show that the
        // letter is written as it is.
        Assert.Contains("Bahreïn", merged);
    }

    /// <summary>
    /// Code 2 means the command line could not be used, as with an unknown command or an option
    /// without its value; 1 means a well-formed command failed, here on a missing file.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 2)]
    [InlineData(new[] { "explode" }, 2)]
    [InlineData(new[] { "validate" }, 2)]
    [InlineData(new[] { "validate", "/no/such/file.json" }, 1)]
    [InlineData(new[] { "plot", "x.json", "--out" }, 2)]
    public void Bad_command_lines_fail_with_a_message(string[] args, int expected)
    {
        var error = new StringWriter();

        Assert.Equal(expected, TrackCommand.Run(args, new StringWriter(), error));
        Assert.NotEqual("", error.ToString());
    }
}
