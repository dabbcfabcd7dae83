/*
 * Places a whole, damaged or absent main file and copy in a temporary folder, opens a
 * FileCredentialStore on them and checks the value read, whether Problem is set and how many
 * unreadable files were kept beside them. What was saved is checked by opening a second store on
 * the same path, so nothing held in memory by the first can answer.
 */
namespace Pitlane.Engine.Tests;

/// <summary>The credential file and its copy: what one damaged or missing file still brings back.</summary>
public sealed class CredentialRecoveryTests : IDisposable
{
    private const string Good = "{\"DeviceToken\":\"kept-id\"}";
    private const string Damaged = "{\"DeviceToken\": \"kept-";

    private readonly TempFolder _folder = new();
    private readonly Logger _log = new();

    public void Dispose() => _folder.Dispose();

    private string MainPath => _folder.File("config/credentials.json");

    private string BackupPath => MainPath + FileCredentialStore.BackupSuffix;

    /// <summary>
    /// Counts the files named after path with .unreadable- and a suffix. On a first start the
    /// folder need not exist, and that counts as zero.
    /// </summary>
    private static int KeptAside(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path)!;
        return Directory.Exists(folder) ? Directory.GetFiles(folder, System.IO.Path.GetFileName(path) + ".unreadable-*").Length : 0;
    }

    private void Place(string path, string? content)
    {
        if (content is not null)
        {
            // Write is given a path inside the folder, so the folder's own path and the separator
            // after it are cut off.
            _folder.Write(path[(_folder.Path.Length + 1)..], content);
        }
    }

    /// <summary>
    /// A copy is set aside only when both are damaged: beside a whole main file, a damaged copy
    /// stays where it is. Text that parses to null counts as damaged.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, bool, int, int> Cases => new()
    {
        // what, main file, its copy, value read, player told it was lost, main kept aside, copy kept aside
        { "both whole", Good, Good, "kept-id", false, 0, 0 },
        { "main damaged, copy whole", Damaged, Good, "kept-id", false, 1, 0 },
        { "main missing, copy whole", null, Good, "kept-id", false, 0, 0 },
        { "main whole, copy damaged", Good, Damaged, "kept-id", false, 0, 0 },
        { "main damaged, no copy", Damaged, null, null, true, 1, 0 },
        { "both damaged", Damaged, Damaged, null, true, 1, 1 },
        { "main holds null", "null", Good, "kept-id", false, 1, 0 },
        { "neither exists (a first start)", null, null, null, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_kept_aside_and_the_other_copy_read(string what, string? main, string? copy, string? read, bool lost, int mainAside, int copyAside)
    {
        Place(MainPath, main);
        Place(BackupPath, copy);

        var store = new FileCredentialStore(MainPath, _log);

        Assert.True(read == store.Get("DeviceToken"), what);
        Assert.Equal(lost, store.Problem is not null);
        Assert.Equal(mainAside, KeptAside(MainPath));
        Assert.Equal(copyAside, KeptAside(BackupPath));
        if (read is not null)
        {
            // Whatever was restored is whole again on disk for the next start.
            Assert.Equal(read, new FileCredentialStore(MainPath, _log).Get("DeviceToken"));
        }
    }

    [Fact]
    public void Every_change_writes_both_copies_readable_by_the_user_only()
    {
        var store = new FileCredentialStore(MainPath, _log);
        store.Set("DeviceToken", "new-id");
        // With the main file damaged, new-id can only come from the copy.
        File.WriteAllText(MainPath, Damaged);

        Assert.Equal("new-id", new FileCredentialStore(MainPath, _log).Get("DeviceToken"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(BackupPath));
        }
    }
}
