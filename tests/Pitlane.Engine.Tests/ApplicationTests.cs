/*
 * Checks the static Application class against a HeadlessHost built with chosen options, so links,
 * device facts and network state come from the test and not from the machine. The host must be
 * made before Application is used, and the using statement disposes it when the test ends. Values
 * are followed both ways: options show up in Application, and a frame rate set there is read back
 * from the host. The culture cases need no host.
 */
using System.Globalization;
using Pitlane.Engine.Hosting;

namespace Pitlane.Engine.Tests;

public sealed class ApplicationTests
{
    private sealed class FakeDevice : IDeviceInfo
    {
        public string Version => "1.4.2";

        public string Platform => "Linux";

        public int SystemMemoryMb => 1536;

        public SystemLanguage SystemLanguage => SystemLanguage.French;
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/terms", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("calc.exe", false)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        var seen = new List<Uri>();
        using var host = new HeadlessHost(new EngineOptions
        {
            Paths = EnginePaths.Temporary(),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            LogSinks = [],
            UrlOpener = u =>
            {
                // Takes the place of a real browser and records each link that gets through, so a
                // refused link must both return false and leave the list empty.
                seen.Add(u);
                return true;
            },
        });

        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void Device_facts_come_from_the_device_interface_and_settings_requests_reach_the_host()
    {
        using var host = new HeadlessHost(new EngineOptions
        {
            Paths = EnginePaths.Temporary(),
            Settings = new MemorySettingsStore(),
            Credentials = new MemoryCredentialStore(),
            Device = new FakeDevice(),
            LogSinks = [],
            Reachability = () => NetworkReachability.NotReachable,
        });

        Assert.Equal(("1.4.2", "Linux", 1536, SystemLanguage.French), (Application.Version, Application.Platform, Application.SystemMemoryMb, Application.SystemLanguage));
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
        Application.TargetFrameRate = 30;
        Assert.Equal(30, host.TargetFrameRate);
        // 99 lies past the last level and is expected to stop at Count - 1, so the decrease that
        // follows lands on Count - 2.
        Application.QualityLevel = 99;
        Assert.Equal(Application.QualityNames.Count - 1, Application.QualityLevel);
        Application.DecreaseQualityLevel();
        Assert.Equal(Application.QualityNames.Count - 2, Application.QualityLevel);
    }

    /// <summary>
    /// Chinese needs more than the language code: zh-Hant-TW gives Traditional and zh-CN
    /// Simplified. Norwegian is reached from nb.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", SystemLanguage.French)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    public void The_system_language_is_read_from_the_culture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemDeviceInfo.LanguageOf(CultureInfo.GetCultureInfo(culture)));
}
