/*
 * Covers how settings and credentials are kept on disk, both through stores used directly and
 * through a headless host that saves them by itself. A restart is imitated by opening a new store
 * on the same path, which can know only what the file holds. Direct stores log to the private
 * logger captured in the constructor, while a host logs to its own. Write failures are provoked by
 * putting a directory where the file should go.
 */
namespace Pitlane.Engine.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Logger _log = new();
    private readonly LogCapture _capture;

    public SettingsTests()
    {
        // Capturing starts before a test opens any store, so warnings raised while a store reads
        // its file are counted too.
        _capture = _log.Capture();
    }

    /// <summary>
    /// The config folder isn't created here. Saving a store creates it, but a test that puts
    /// something at this path first has to make it.
    /// </summary>
    private string SettingsPath => _folder.File("config/settings.json");

    public void Dispose()
    {
        _capture.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart_through_a_new_store_over_the_same_file()
    {
        var store = new FileSettingsStore(SettingsPath, _log);
        store.SetInt("BatteryEco", 1);
        store.SetFloat("MusicVolume", 0.35f);
        store.SetString("PlayerName", "Émilie «fast»");
        // Set and deleted before the only save, so the key must leave no trace in the file.
        store.SetInt("Gone", 3);
        store.DeleteKey("Gone");
        store.Save();

        var restarted = new FileSettingsStore(SettingsPath, _log);

        Assert.Equal(1, restarted.GetInt("BatteryEco"));
        Assert.Equal(0.35f, restarted.GetFloat("MusicVolume"));
        Assert.Equal("Émilie «fast»", restarted.GetString("PlayerName"));
        Assert.False(restarted.HasKey("Gone"));
        // Saving goes through a temporary file beside the real one, and none may be left behind.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(SettingsPath)!, "*.tmp"));
    }

    [Theory]
    // Files written by earlier builds and by hand: the names in any case.
    [InlineData("{\"ints\":{\"a\":4},\"floats\":{\"b\":0.5},\"strings\":{\"c\":\"x\"}}")]
    [InlineData("{\"Ints\":{\"a\":4},\"FLOATS\":{\"b\":0.5},\"Strings\":{\"c\":\"x\"}}")]
    public void The_file_is_read_whatever_the_case_of_its_names_and_written_back_in_the_same_layout(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        File.WriteAllText(SettingsPath, file);

        var store = new FileSettingsStore(SettingsPath, _log);
        Assert.Equal((4, 0.5f, "x"), (store.GetInt("a"), store.GetFloat("b"), store.GetString("c")));
        // The change gives Save something to write. In the second row, "FLOATS" must then come
        // back as "floats".
        store.SetInt("a", 5);
        store.Save();

        // Line endings are evened out so that the exact comparison holds on every platform.
        var written = File.ReadAllText(SettingsPath).ReplaceLineEndings("\n");
        Assert.Equal("{\n  \"ints\": {\n    \"a\": 5\n  },\n  \"floats\": {\n    \"b\": 0.5\n  },\n  \"strings\": {\n    \"c\": \"x\"\n  }\n}", written);
        Assert.Equal(0, _capture.Count(LogLevel.Warning));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_DeleteAll_empties_the_file()
    {
        var store = new FileSettingsStore(SettingsPath, _log);
        store.SetInt("a", 1);
        // SetInt touches memory only; the file first appears with Save. DeleteAll likewise needs
        // its own Save below to reach the disk.
        Assert.False(File.Exists(SettingsPath));
        store.Save();
        store.DeleteAll();
        store.Save();
        Assert.False(new FileSettingsStore(SettingsPath, _log).HasKey("a"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_the_changes_stay_pending_for_the_next_save()
    {
        var store = new FileSettingsStore(SettingsPath, _log);
        store.SetInt("a", 5);
        // A directory in the file's place makes the write fail on any platform, without touching
        // permissions.
        Directory.CreateDirectory(SettingsPath);

        store.Save();
        Assert.True(store.IsDirty);
        Assert.Equal(1, _capture.Count(LogLevel.Error));

        Directory.Delete(SettingsPath);
        // No value is set again: the store is still dirty from the failed attempt, so this save
        // alone must write the 5.
        store.Save();
        Assert.False(store.IsDirty);
        Assert.Equal(5, new FileSettingsStore(SettingsPath, _log).GetInt("a"));
    }

    [Fact]
    public void Going_to_the_background_saves_the_settings()
    {
        var paths = EnginePaths.UnderDirectory(_folder.Path);
        using var host = new Hosting.HeadlessHost(new EngineOptions { Paths = paths, LogSinks = [] });
        Settings.SetString("LastScreen", "Shop");
        host.IsFocused = false;
        host.RunFrame();
        // Read while the host is still running, so the value can't have come from the save made on
        // quitting.
        Assert.Equal("Shop", new FileSettingsStore(paths.SettingsFile, _log).GetString("LastScreen"));
    }

    [Fact]
    public void A_changed_setting_is_on_disk_after_its_frame_and_quick_further_changes_wait_out_the_interval()
    {
        var paths = EnginePaths.UnderDirectory(_folder.Path);
        using var host = new Hosting.HeadlessHost(new EngineOptions { Paths = paths, LogSinks = [] });
        // Opens a new store on each call to see the file rather than the host's memory; "none"
        // means that the key isn't there.
        string OnDisk() => new FileSettingsStore(paths.SettingsFile, _log).GetString("ExplanationShown", "none");

        host.RunFrame();
        // A frame in which no setting changed must not create the file.
        Assert.False(File.Exists(paths.SettingsFile));

        Settings.SetString("ExplanationShown", "garage");
        host.RunFrame();
        Assert.Equal("garage", OnDisk());

        Settings.SetString("ExplanationShown", "shop");
        host.RunFrame();
        // The second change comes too soon after the first write, so the file keeps "garage". A
        // frame as long as the flush interval then lets the pending "shop" out.
        Assert.Equal("garage", OnDisk());
        host.RunFrame(EngineRuntime.SettingsFlushInterval);
        Assert.Equal("shop", OnDisk());
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(paths.SettingsFile)!, "*.tmp"));
    }

    [Fact]
    public void A_disk_that_refuses_the_end_of_frame_write_is_logged_once_and_retried_later()
    {
        var paths = EnginePaths.UnderDirectory(_folder.Path);
        using var host = new Hosting.HeadlessHost(new EngineOptions { Paths = paths, LogSinks = [] });
        // The host writes its errors to its own logger, so the capture shared by the class would
        // not see them.
        using var errors = host.Runtime.Logger.Capture();
        Directory.CreateDirectory(paths.SettingsFile);
        Settings.SetInt("a", 1);
        host.RunFrames(3);
        host.RunFrame(EngineRuntime.SettingsFlushInterval);
        // The change stays pending through four frames, the last as long as the flush interval,
        // and yet just one error is logged: a lasting fault must not flood the log.
        Assert.Equal(1, errors.Count(LogLevel.Error));

        Directory.Delete(paths.SettingsFile);
        // With the obstacle gone, a frame as long as the retry interval writes the pending value
        // without a new change to prompt it.
        host.RunFrame(EngineRuntime.SettingsRetryInterval);
        Assert.Equal(1, new FileSettingsStore(paths.SettingsFile, _log).GetInt("a"));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_last_good_file_in_place()
    {
        var store = new FileSettingsStore(SettingsPath, _log);
        store.SetString("Seen", "intro");
        store.Save();
        // What a kill in the middle of a write leaves: a partial temporary file next to the good one.
        var partial = Path.Combine(Path.GetDirectoryName(SettingsPath)!, $".{Path.GetFileName(SettingsPath)}.4242.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(partial, "{ \"strings\": { \"Seen\": \"gar");

        // The store must read only the settings file itself: picking up the partial file would
        // give a warning or lose "intro".
        var restarted = new FileSettingsStore(SettingsPath, _log);
        Assert.Equal("intro", restarted.GetString("Seen"));
        Assert.Equal(0, _capture.Count(LogLevel.Warning));

        restarted.SetString("Seen", "garage");
        restarted.Save();
        Assert.Equal("garage", new FileSettingsStore(SettingsPath, _log).GetString("Seen"));
    }

    /// <summary>
    /// The rows are broken syntax, an empty file, a JSON null, a root of the wrong type, and text
    /// where an int belongs. The last has the right layout, but one bad value still condemns the
    /// whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    public void A_corrupt_file_is_logged_kept_aside_and_read_as_empty(string content)
    {
        _folder.Write("config/settings.json", content);

        var store = new FileSettingsStore(SettingsPath, _log);

        Assert.False(store.HasKey("a"));
        Assert.Equal(7, store.GetInt("a", 7));
        Assert.Equal(1, _capture.Count(LogLevel.Warning));
        // The bad content is preserved unchanged under a ".corrupt" name, so the later save can't
        // destroy it.
        Assert.Equal(content, File.ReadAllText(SettingsPath + ".corrupt"));
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, new FileSettingsStore(SettingsPath, _log).GetInt("a"));
    }

    /// <summary>
    /// Each row writes one key twice with different kinds, then gives the int, float and string
    /// expected back. After "int then float" the key holds 2.5, so GetInt returns its default of -1
    /// and GetString returns "none".
    /// </summary>
    public static TheoryData<string, Action<ISettingsStore>, int, float, string> Kinds => new()
    {
        { "int then float", s => { s.SetInt("k", 4); s.SetFloat("k", 2.5f); }, -1, 2.5f, "none" },
        { "float then string", s => { s.SetFloat("k", 1f); s.SetString("k", "x"); }, -1, -1f, "x" },
        { "string then int", s => { s.SetString("k", "x"); s.SetInt("k", 9); }, 9, -1f, "none" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_key_holds_one_kind_and_reading_another_kind_gives_the_default(string _, Action<ISettingsStore> act, int i, float f, string s)
    {
        var store = new MemorySettingsStore();
        act(store);
        Assert.Equal((i, f, s), (store.GetInt("k", -1), store.GetFloat("k", -1f), store.GetString("k", "none")));
    }

    [Fact]
    public void Credentials_persist_in_a_file_only_the_user_can_read()
    {
        var path = _folder.File("config/credentials.json");
        var store = new FileCredentialStore(path, _log);
        // There is no Save call: unlike settings, a credential is on disk as soon as Set returns.
        store.Set("DeviceToken", "secret-token-123");

        Assert.Equal("secret-token-123", new FileCredentialStore(path, _log).Get("DeviceToken"));
        // .NET doesn't support reading Unix file modes on Windows. Elsewhere the comparison is
        // exact, so any right for the group or others fails it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }
        Assert.True(store.Delete("DeviceToken"));
        Assert.Null(new FileCredentialStore(path, _log).Get("DeviceToken"));
    }

    [Fact]
    public void An_unreadable_credential_file_is_logged_without_its_content()
    {
        // The closing brace is missing, so parsing fails on text that contains the secret.
        var path = _folder.Write("config/credentials.json", "{\"DeviceToken\": \"secret-token-123\"");
        var store = new FileCredentialStore(path, _log);
        Assert.Null(store.Get("DeviceToken"));
        // Parser errors can quote their input, so messages of every level are searched, not just
        // warnings.
        Assert.DoesNotContain(_capture.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void The_runtime_saves_settings_when_it_quits_and_data_dir_paths_share_one_folder()
    {
        var paths = EnginePaths.UnderDirectory(_folder.Path);
        Assert.All(new[] { paths.SettingsFile, paths.CredentialsFile, paths.PersistentDataPath, paths.BackendDatabasePath },
            p => Assert.StartsWith(_folder.Path, p, StringComparison.Ordinal));

        using (var host = new Hosting.HeadlessHost(new EngineOptions { Paths = paths, LogSinks = [] }))
        {
            // No frame is run in this block, so only disposing the host can write the value.
            Settings.SetInt("TutoDone", 1);
            Assert.True(Directory.Exists(Application.PersistentDataPath));
        }
        // Starts only after the first host has been disposed, and has to load the value from the
        // shared folder.
        using (new Hosting.HeadlessHost(new EngineOptions { Paths = paths, LogSinks = [] }))
        {
            Assert.Equal(1, Settings.GetInt("TutoDone"));
        }
    }
}
