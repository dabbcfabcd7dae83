/*
 * Guards the data file the game ships rather than the code that reads it. Most tests share one
 * lazily loaded array of circuits and check it against the scene list, the lap and unlock rules,
 * the race line geometry, the text files and a fresh build from the descriptions. The validate
 * test instead passes the path to the command and reads its output.
 */
using Pitlane.Game.Foundation;
using Pitlane.Tools.Track;

namespace Pitlane.Tools.Tests;

/// <summary>The circuits the game ships: valid, built from their descriptions, and complete.</summary>
public class ShippedCircuitsTests
{
    /// <summary>
    /// Read once and shared between tests, so a test must not change the circuits in it.
    /// </summary>
    private static readonly Lazy<CircuitVO[]> Shipped = new(() => CircuitsFile.ReadFile(RepositoryPaths.CircuitsFile));

    [Fact]
    public void The_validate_command_passes_the_shipped_circuits_file()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = TrackCommand.Run(["validate", RepositoryPaths.CircuitsFile], output, error);

        Assert.True(code == 0, error.ToString());
        Assert.Contains("every circuit passes", output.ToString());
    }

    [Fact]
    public void Every_circuit_scene_of_the_game_has_exactly_one_circuit()
    {
        var scenes = Shipped.Value.Select(c => c.SceneName!).OrderBy(s => s, StringComparer.Ordinal);

        // Both lists are sorted and compared whole, so a missing scene, an unknown one or a
        // duplicate fails.
        Assert.Equal(CircuitScenes.Names.OrderBy(s => s, StringComparer.Ordinal), scenes);
    }

    [Fact]
    public void The_file_mixes_sprint_and_endurance_circuits_and_keeps_the_tutorial_ones_open()
    {
        var circuits = Shipped.Value;

        Assert.Contains(circuits, c => c.Type == 0 && c.LapNb < 6);
        Assert.Contains(circuits, c => c.Type == 1 && c.LapNb >= 6);
        // Type 1 and six or more laps must go together: five laps need another type, six need type
        // 1. The two checks above make sure that both kinds occur.
        Assert.All(circuits, c => Assert.Equal(c.Type == 1, c.LapNb >= 6));
        Assert.Equal("Yas_Marina", circuits.Single(c => c.Id == 22).SceneName);
        Assert.All(circuits.Where(c => c.Id is 8 or 17 or 22), c => Assert.True(c.Available != 0 && c.UnlockLevel <= 3));
    }

    [Fact]
    public void No_shipped_race_line_runs_back_into_itself()
    {
        foreach (var c in Shipped.Value)
        {
            var approaches = LayoutCheck.CloseApproaches(new TrackAnalysis(c.RacingTrack).Lines[1]);
            Assert.True(approaches.Count == 0, $"{c.SceneName}: {string.Join("; ", approaches)}");
        }
    }

    [Fact]
    public void The_shipped_file_is_what_the_tool_builds_from_the_descriptions()
    {
        var rebuilt = TrackCommand.BuildAll(RepositoryPaths.Sources).Select(b => b.Result.Circuit).ToArray();
        var shipped = Shipped.Value;

        // Ids are compared in order first, because the loop below pairs circuits by index.
        Assert.Equal(shipped.Select(c => c.Id), rebuilt.Select(c => c.Id));
        for (int i = 0; i < shipped.Length; i++)
        {
            // Length and pit data must match exactly, while way points may differ by less than
            // 0.01 so that rounding in the file does not count as a change.
            Assert.Equal(shipped[i].Lenght, rebuilt[i].Lenght);
            Assert.Equal(shipped[i].PitStopInfos, rebuilt[i].PitStopInfos);
            var a = shipped[i].RacingTrack.m_racingLines;
            var b = rebuilt[i].RacingTrack.m_racingLines;
            for (int line = 0; line < a.Length; line++)
            {
                Assert.Equal(a[line].m_wayPoints.Length, b[line].m_wayPoints.Length);
                for (int k = 0; k < a[line].m_wayPoints.Length; k++)
                {
                    Assert.True(System.Numerics.Vector2.Distance(a[line].m_wayPoints[k].position, b[line].m_wayPoints[k].position) < 0.01f,
                        $"{shipped[i].SceneName} line {line} way point {k} differs: run `track pack` after changing a description");
                }
            }
        }
    }

    [Fact]
    public void Every_race_name_has_an_english_and_a_french_text()
    {
        var hasText = RaceNameTexts.Lookup(RepositoryPaths.Texts);

        Assert.All(Shipped.Value, c =>
        {
            // The key is built from the circuit's Name, so renaming a circuit needs new entries in
            // both languages.
            Assert.True(hasText("en", "RaceName." + c.Name), c.Name);
            Assert.True(hasText("fr", "RaceName." + c.Name), c.Name);
        });
    }
}
