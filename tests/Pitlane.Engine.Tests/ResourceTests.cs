/*
 * Tests how Resources looks up files in a data folder and assets registered in memory. The
 * constructor fills a temporary folder and starts a headless host on it. Since xUnit makes a new
 * instance for each case, every case gets its own folder and host, and no registered asset is
 * meant to carry over.
 */
using Pitlane.Engine.Hosting;

namespace Pitlane.Engine.Tests;

public sealed class ResourceTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly HeadlessHost _host;

    public ResourceTests()
    {
        _data.Write("Data/TipsDatabase.json", "{\"tips\":[]}");
        // Shares its name with the JSON file: without an extension the JSON wins, and the text
        // file is reached only by its full name.
        _data.Write("Data/TipsDatabase.txt", "text twin");
        _data.Write("Texts/Version.txt", "1.2.3\nsecond");
        _data.Write("Flags/FR_Flag.png", "png");
        _data.Write("Flags/DE_flag.png", "png");
        _data.Write("secret.txt", "outside");
        _host = new HeadlessHost(EngineOptions.ForTests(_data.Path));
    }

    public void Dispose()
    {
        // The host goes first, while the folder it was started on still exists.
        _host.Dispose();
        _data.Dispose();
    }

    [Theory]
    [InlineData("Data/TipsDatabase", "{\"tips\":[]}")]
    [InlineData("Data/TipsDatabase.txt", "text twin")]
    [InlineData("data/tipsdatabase", "{\"tips\":[]}")]
    [InlineData("Texts/Version", "1.2.3\nsecond")]
    [InlineData("Texts\\Version.txt", "1.2.3\nsecond")]
    [InlineData("Flags/FR_flag.png", "png")]
    [InlineData("Flags/de_Flag", "png")]
    public void Text_is_found_without_an_extension_and_with_any_letter_case(string path, string expected)
    {
        Assert.Equal(expected, Resources.LoadText(path));
        Assert.True(Resources.Exists(path));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Data/Missing")]
    [InlineData("")]
    public void Missing_paths_and_paths_that_leave_the_data_folder_give_nothing(string path)
    {
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadBytes(path));
        Assert.False(Resources.Exists(path));
    }

    [Fact]
    public void Folders_list_in_a_stable_order_and_registered_assets_come_first()
    {
        // The folder matches in any letter case, but names come back as stored, and sorted: FR was
        // written before DE.
        Assert.Equal(["Flags/DE_flag.png", "Flags/FR_Flag.png"], Resources.ListFiles("flags"));
        Resources.RegisterAsset("Data/TipsDatabase", "registered");
        Assert.Equal("registered", Resources.Load<string>("Data/TipsDatabase"));
        // An asset of another type gives null and does not throw.
        Assert.Null(Resources.Load<Version>("Data/TipsDatabase"));
    }
}
