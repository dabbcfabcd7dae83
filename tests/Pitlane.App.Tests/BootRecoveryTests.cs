/*
 * Runs the whole game headless on a data folder of its own, damages one of its files and checks
 * what the next start does. Each test writes the damage straight to disk, calls Run, then compares
 * the exit code, the notice or stage of the boot and the files left behind. Runs within a test
 * share the folder, so a later run starts from what the earlier one left. Unreadable files must
 * survive under a new name with their content unchanged, while a database from a newer game must
 * not be touched at all.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Pitlane.App;
using Pitlane.Engine;
using Pitlane.Game.Backend;

namespace Pitlane.App.Tests;

/// <summary>Files in the data folder that cannot be read: the game keeps them aside and still starts.</summary>
[Collection(GameRuns.Name)]
public sealed class BootRecoveryTests : IDisposable
{
    /// <summary>Where the boot brings a new player: the first race, waiting on its start menu.</summary>
    private const string FirstRace = "Waiting for the first race";

    /// <summary>
    /// Neither JSON nor a SQLite header, so the same text serves as a damaged database, credentials
    /// file or circuits file.
    /// </summary>
    private const string Garbage = "\u0001 this file was damaged \u0002";

    /// <summary>
    /// xUnit creates a new instance for each test case, so the fresh Guid gives each case an empty
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-recovery-" + Guid.NewGuid().ToString("N"));

    public BootRecoveryTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Pooled SQLite connections can keep the file open, and on Windows an open file would make
        // the delete below fail.
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Database);
        Directory.Delete(_folder, recursive: true);
    }

    private string Database => Path.Combine(_folder, "backend.db");

    private string CredentialsFile => Path.Combine(_folder, "credentials.json");

    private string CircuitsFile => Path.Combine(_folder, "persistent", "Circuits.json");

    /// <summary>One run of the game; what the first scene said, where the boot got to, and whether the first race's circuit was read.</summary>
    private (int Code, string Error, EngineRuntime? Seen, string? Notice, string? Stage, bool FirstCircuit) Run(int frames, params string[] extra)
    {
        using var error = new StringWriter();
        EngineRuntime? seen = null;
        string? notice = null;
        string? stage = null;
        var firstCircuit = false;
        string[] args = ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _folder, .. extra];
        // The values are copied out during the callback. Without a boot sequence, notice and stage
        // stay null, and without an application manager firstCircuit is false.
        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, runtime =>
        {
            seen = runtime;
            var boot = Objects.FindFirst<BootSequence>(includeInactive: true);
            notice = boot?.m_loadingText?.Text;
            stage = boot?.Stage;
            firstCircuit = ApplicationManager.instance?.CircuitModel.ContainsKey(BootSequence.TutorialCircuitId) == true;
        });
        return (code, error.ToString(), seen, notice, stage, firstCircuit);
    }

    /// <summary>
    /// The pattern starts with the full file name, so copies set aside for the credentials backup
    /// are not counted for the credentials file itself.
    /// </summary>
    private string[] KeptAside(string path) =>
        Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".unreadable-*");

    /// <summary>
    /// Plays a healthy first run, which leaves credentials on disk for the caller to damage, and
    /// returns the device id that run was given.
    /// </summary>
    private string FirstDeviceId()
    {
        var first = Run(300, "--skip-tutorial");
        Assert.Equal(Program.Success, first.Code);
        return first.Seen!.Credentials.Get(DeviceIdentity.Key)!;
    }

    /// <summary>
    /// The second case has the right 16-byte header followed by 3000 characters that UTF-8 writes
    /// as two bytes each: 6016 bytes that begin like a database and then make no sense.
    /// </summary>
    public static TheoryData<string, string> DamagedDatabases => new()
    {
        { "garbage", Garbage },
        { "half a database header", "SQLite format 3\0" + new string('\u00ff', 3000) },
    };

    [Theory]
    [MemberData(nameof(DamagedDatabases))]
    public void A_damaged_database_is_kept_aside_and_the_game_starts_on_a_fresh_one_saying_so(string what, string content)
    {
        File.WriteAllText(Database, content);

        // One frame is enough to read the notice; the 300-frame run then shows that the fresh
        // database carries the game to the first race.
        var shown = Run(1);
        var played = Run(300);

        Assert.True(shown.Code == Program.Success, what + ": " + shown.Error);
        var kept = Assert.Single(KeptAside(Database));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(Path.GetFileName(kept), shown.Notice, StringComparison.Ordinal);
        Assert.Equal(Program.Success, played.Code);
        Assert.Equal(FirstRace, played.Stage);
        // Still one copy after the second run, so the replacement database was readable and was
        // not set aside in its turn.
        Assert.Single(KeptAside(Database));
    }

    [Fact]
    public void A_database_written_by_a_newer_game_is_left_untouched_and_the_game_asks_for_the_newer_one()
    {
        Assert.Equal(Program.Success, Run(1).Code);
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Database);
        using (var connection = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            connection.Open();
            using var newer = connection.CreateCommand();
            // Version 1000 is above the one this game writes. The checkpoint moves the write-ahead
            // log into the main file, so the bytes read below hold the whole change.
            newer.CommandText = "INSERT INTO schema_version (version) VALUES (1000); PRAGMA wal_checkpoint(TRUNCATE);";
            newer.ExecuteNonQuery();
        }
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Database);
        var before = File.ReadAllBytes(Database);

        var refused = Run(1);

        Assert.Equal(Program.Failure, refused.Code);
        Assert.Contains("newer version", refused.Error, StringComparison.Ordinal);
        Assert.Equal(Pitlane.App.Scenes.StorageProblemScene.Name, refused.Seen!.Scenes.ActiveScene.Name);
        // The storage problem scene is active instead of the boot, so there is no loading text to
        // read.
        Assert.Null(refused.Notice);
        Assert.Equal(before, File.ReadAllBytes(Database));
        Assert.Empty(KeptAside(Database));
    }

    [Fact]
    public void A_damaged_credentials_file_is_kept_aside_and_its_copy_brings_back_the_same_player()
    {
        var device = FirstDeviceId();
        File.WriteAllText(CredentialsFile, Garbage);

        var again = Run(300);

        Assert.Equal(Program.Success, again.Code);
        Assert.Equal(device, again.Seen!.Credentials.Get(DeviceIdentity.Key));
        Assert.Equal(["HQ", "MainView_Garage", "Garage_HQ"], again.Seen.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(Garbage, File.ReadAllText(Assert.Single(KeptAside(CredentialsFile))));
        // The main file has been written again with the old id, so the next start does not depend
        // on the copy.
        Assert.Contains(device, File.ReadAllText(CredentialsFile), StringComparison.Ordinal);
    }

    [Fact]
    public void With_no_readable_copy_of_the_credentials_a_new_player_starts_and_the_player_is_told()
    {
        var device = FirstDeviceId();
        File.WriteAllText(CredentialsFile, Garbage);
        // With the copy damaged as well, nothing is left to restore the id from, and both files
        // must be set aside.
        File.WriteAllText(CredentialsFile + FileCredentialStore.BackupSuffix, Garbage);

        var shown = Run(1);

        Assert.Equal(Program.Success, shown.Code);
        Assert.NotEqual(device, shown.Seen!.Credentials.Get(DeviceIdentity.Key));
        Assert.Contains("new player", shown.Notice, StringComparison.Ordinal);
        Assert.Single(KeptAside(CredentialsFile));
        Assert.Single(KeptAside(CredentialsFile + FileCredentialStore.BackupSuffix));
    }

    /// <summary>
    /// Only the first case fails as JSON. The others parse but have the wrong shape, at the root,
    /// in the list's items and in one field.
    /// </summary>
    public static TheoryData<string, string> DamagedCircuits => new()
    {
        { "not JSON", Garbage },
        { "an object instead of a list", """{"Circuits": 3}""" },
        { "a list of numbers", "[1, 2, 3]" },
        { "a circuit whose id is text", """[{"Id": "twenty-two"}]""" },
    };

    [Theory]
    [MemberData(nameof(DamagedCircuits))]
    public void A_damaged_saved_circuits_file_is_kept_aside_and_the_shipped_circuits_are_raced(string what, string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(CircuitsFile)!);
        File.WriteAllText(CircuitsFile, content);

        var played = Run(300);

        Assert.True(played.Code == Program.Success, what + ": " + played.Error);
        Assert.Equal(FirstRace, played.Stage);
        Assert.True(played.FirstCircuit, "the first race's circuit comes from the shipped file");
        Assert.Equal(content, File.ReadAllText(Assert.Single(KeptAside(CircuitsFile))));
        // The damaged file was moved, not copied, and the run wrote no new one in its place.
        Assert.False(File.Exists(CircuitsFile));
    }

    [Fact]
    public async Task Setting_a_damaged_database_aside_is_written_to_the_log()
    {
        File.WriteAllText(Database, Garbage);
        // Starts the built app as its own process, so the log is read from its real standard
        // error.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Pitlane.App.dll"), "--headless", "--frames", "2", "--data-dir", _folder })
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the process runs: a full pipe would block it, and the wait
        // below would end in the 60-second timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(Program.Success, process.ExitCode);
        var log = await stderr;
        Assert.Contains("[Error] The database", log, StringComparison.Ordinal);
        Assert.Contains("It is kept as", log, StringComparison.Ordinal);
        await stdout;
    }
}
