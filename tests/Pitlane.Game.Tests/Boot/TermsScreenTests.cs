/*
 * Covers the terms screen of a first launch: that it holds back the first race until accepted,
 * that acceptance is remembered on the device, which addresses its links may open, and how its
 * parts are stacked. Each test runs a BootWorld against an in-process backend and taps the
 * screen's real buttons. What the device remembers lives in a MemorySettingsStore, which a test
 * creates itself when it has to prepare settings or carry them over to a second run.
 */
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Boot;

/// <summary>The first launch's terms screen and the start-up steps around it, against the backend hosted in-process.</summary>
[Collection(BackendCollection.Name)]
public sealed class TermsScreenTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-terms-").FullName;
    private readonly InProcessBackend _backend;

    public TermsScreenTests()
    {
        _backend = new InProcessBackend(_folder);
    }

    public void Dispose()
    {
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_first_launch_asks_the_terms_over_its_own_picture_and_the_first_race_waits_for_the_accept()
    {
        // Shared by both runs below; without it the second would start with empty settings and ask
        // for the terms again.
        var device = new MemorySettingsStore();
        // Cleared first, so that finding it true later proves the boot turned it on.
        Application.KeepScreenAwake = false;
        using (var first = new BootWorld(_backend, "device-terms", settings: device))
        {
            var boot = first.Boot;
            first.RunFrames(1);
            Assert.True(boot.TermsPending);
            Assert.Equal(FirstLaunchBackground.Path, boot.backgroundImage!.Sprite!.Name);
            Assert.Same(boot, UserService.Instance.bootSeq);
            Assert.True(Application.KeepScreenAwake);

            Assert.True(first.RunUntil(() => ApplicationManager.instance is { finishedLoading: true }), string.Join("\n", first.Lines));
            // Everything is loaded by now, so 30 more frames without a start menu show that it is
            // waiting for the accept.
            first.RunFrames(30);
            Assert.Null(TutoRaceStartMenu.Current);

            // Counts the events over two taps. Each tap runs its own frames, so the second arrives
            // after the first was handled and must not confirm again.
            var confirmations = 0;
            EventService.Instance!.AddListener<OnTutoUIConfirmation>(_ => confirmations++);
            first.Tap(boot.acceptButton!);
            first.Tap(boot.acceptButton!);

            Assert.False(boot.TermsPending);
            Assert.False(boot.initialLoadingText!.ActiveSelf);
            Assert.Equal(1, confirmations);
            Assert.Equal("true", LocalSettingsKeys.IntroShown.Get());
            Assert.True(first.RunUntil(() => TutoRaceStartMenu.Current is not null, 60));
            Assert.Equal([SceneNames.Boot], first.Loaded);
        }

        // The same device again: the terms were accepted once and are not asked again.
        using var second = new BootWorld(_backend, "device-terms", settings: device);
        Assert.False(second.Boot.TermsPending);
        Assert.False(second.Boot.initialLoadingText!.ActiveSelf);
        Assert.NotEqual(FirstLaunchBackground.Path, second.Boot.backgroundImage!.Sprite?.Name);
    }

    /// <summary>
    /// Only https addresses open, with their query kept. Plain http, file, javascript and mailto
    /// addresses are refused, and so is one without a scheme. The first row stores nothing and
    /// shows the pages used by default.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Addresses => new()
    {
        // privacy setting, terms setting, page opened for privacy, page opened for terms (null: refused)
        { null, null, "https://pitlane.example/privacy", "https://pitlane.example/terms" },
        { "https://legal.example.org/privacy?lang=fr", "https://legal.example.org/terms", "https://legal.example.org/privacy?lang=fr", "https://legal.example.org/terms" },
        { "http://legal.example.org/privacy", "file:///etc/passwd", null, null },
        { "javascript:alert(1)", "mailto:legal@example.org", null, null },
        { "legal.example.org/privacy", "", null, null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void The_privacy_and_terms_links_open_only_https_pages_from_the_settings(string? privacy, string? terms, string? openedPrivacy, string? openedTerms)
    {
        var device = new MemorySettingsStore();
        // Null leaves the key unset, which is a different case from storing a value that gets
        // refused.
        if (privacy is not null)
        {
            device.SetString(BootServices.PrivacyPolicyKey, privacy);
        }

        if (terms is not null)
        {
            device.SetString(BootServices.TermsOfServiceKey, terms);
        }

        using var world = new BootWorld(_backend, "device-links", settings: device);
        world.RunFrames(1);

        world.Tap(world.Boot.privacyButton!);
        Assert.Equal(openedPrivacy is null ? [] : [openedPrivacy], world.Opened);
        // Emptied between the taps so that the second check sees only what the terms link opened.
        world.Opened.Clear();
        world.Tap(world.Boot.tosButton!);
        Assert.Equal(openedTerms is null ? [] : [openedTerms], world.Opened);
        Assert.True(world.Boot.TermsPending, "reading a page does not accept the terms");
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.French)]
    public void The_terms_screen_stacks_heading_text_links_and_accept_with_no_empty_band(SystemLanguage language)
    {
        using var world = new BootWorld(_backend, "device-terms-layout-" + language, language);
        world.RunFrames(2);
        var frame = world.Boot.initialLoadingText!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var heading = Child(world, "Heading");
        var body = world.Boot.initialLoadingText.Transform.Find("Body")!.SceneObject.GetComponent<Engine.Ui.Label>()!;
        var box = body.RectTransform.ScreenRect;
        // Screen units per layout unit. A body 200 high in the layout and 300 high on screen gives
        // 1.5, so a gap of 30 on screen counts as 20 when compared with the TermsScreenFit
        // constants.
        var scale = box.Height / body.RectTransform.Size.Y;
        // Height the wrapped text really needs at its width, which can be less than its box;
        // measuring from the box would hide an empty band.
        var lines = scale * body.PreferredHeightAt(body.RectTransform.Size.X);
        // Where the lines really stand in their box, whichever way the box aligns them.
        var textTop = body.Alignment is Engine.Text.TextAlignment.UpperCenter or Engine.Text.TextAlignment.UpperLeft ? box.Max.Y : box.Center.Y + (lines / 2f);
        var textBottom = textTop - lines;
        var links = world.Boot.privacyButton!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
        var accept = world.Boot.acceptButton!.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;

        // In these ranges a value below 0 means two parts overlap, and one above the upper bound
        // means an empty band between them. The order checked is heading, text, links, accept,
        // then the frame's lower and upper edges.
        Assert.InRange((heading.Min.Y - textTop) / scale, 0f, TermsScreenFit.Gap);
        Assert.InRange((textBottom - links.Max.Y) / scale, 0f, 1.5f * TermsScreenFit.Gap);
        Assert.InRange((links.Min.Y - accept.Max.Y) / scale, 0f, 1.5f * TermsScreenFit.Gap);
        Assert.InRange((accept.Min.Y - frame.Min.Y) / scale, 0f, 1.5f * TermsScreenFit.Margin);
        Assert.InRange((frame.Max.Y - heading.Max.Y) / scale, 0f, 1.5f * TermsScreenFit.Margin);
    }

    /// <summary>
    /// Throws if the terms frame has no child of that name, so a renamed object fails the test at
    /// once.
    /// </summary>
    private static Rect Child(BootWorld world, string name) =>
        world.Boot.initialLoadingText!.Transform.Find(name)!.SceneObject.GetComponent<Engine.Ui.RectTransform>()!.ScreenRect;
}
