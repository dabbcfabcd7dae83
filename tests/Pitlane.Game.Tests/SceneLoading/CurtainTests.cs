/*
 * Checks what the player sees while scenes load: the curtain's fade and its choice of panel, the
 * lens registry behind it, and the picking of tips and tutorial pictures. Tests that need the
 * engine open a world first and dispose it on leaving. The tip and lens tests work on plain
 * objects, and the last test reads the real data files.
 */
using Pitlane.Game.Foundation;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.SceneLoading;

[Collection(BackendCollection.Name)]
public sealed class CurtainTests
{
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void The_first_launch_hides_the_tips_and_shows_its_own_text(bool introShown, bool tipsShown, bool firstLaunchText)
    {
        using var world = new SceneWorld();
        // Set before the fade, because the panel choice is asserted right after it, with no frame
        // run between.
        if (introShown)
        {
            LocalSettingsKeys.IntroShown.Set("true");
        }

        var curtain = Transition.GetOrCreateInstance();
        curtain.Fade();

        Assert.Equal((tipsShown, firstLaunchText), (curtain.m_tipsPanel!.ActiveSelf, curtain.initialLoadingText!.ActiveSelf));
        // The curtain is still open at this point; 1.1 seconds of frames are enough to close it.
        Assert.False(curtain.CurtainIsClosed);
        world.Host.RunSeconds(1.1);
        Assert.True(curtain.CurtainIsClosed);
    }

    [Fact]
    public void Lenses_run_their_callbacks_once_and_leave_the_registry_when_finished()
    {
        var manager = new LensManager<CloseCurtainLens>();
        var lens = manager.CreateLens();
        var calls = 0;
        lens.OnFinished(() => calls++);
        Assert.True(manager.AnyLensesExist);

        lens.Finish();
        lens.Finish();
        // Added after the finish, so it runs at once: 1 from the first Finish, 0 from the second,
        // then 10 makes 11.
        lens.OnFinished(() => calls += 10);

        Assert.Equal(11, calls);
        Assert.False(manager.AnyLensesExist);
    }

    /// <summary>
    /// Rows hold tutorial state, player level and expected tip, with pairs on both sides of the
    /// switches at 19 and 55. From 55 the level decides: 3 fits the category up to 5 and 40 the one
    /// up to 50, while 1000 exceeds both and gets the first category's first tip.
    /// </summary>
    public static TheoryData<int?, int, string> Tips => new()
    {
        { null, 1, "first" },
        { 18, 1, "first" },
        { 19, 1, "second" },
        { 54, 1, "second" },
        { 55, 3, "low" },
        { 68, 40, "high" },
        { 68, 1000, "low-a" },
    };

    [Theory]
    [MemberData(nameof(Tips))]
    public void Tips_follow_the_tutorial_then_the_player_level(int? tutorialState, int level, string expected)
    {
        var tips = new TipsDatabase
        {
            firstTutorialTip = "first",
            secondTutorialTip = "second",
            categories = [new TipsCategory { maxLevel = 5, tipsID = ["low-a", "low"] }, new TipsCategory { maxLevel = 50, tipsID = ["high"] }],
        };
        var index = 0;

        Assert.Equal(expected, tips.GetNewTipID(tutorialState, level, ref index, new Random(1)));
    }

    /// <summary>
    /// Step -1 lies before the first picture and step 2 past the last of the two, so both give
    /// null.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, "Tuto/Opponent0")]
    [InlineData(2, null)]
    public void A_tutorial_race_shows_its_rival_picture_while_there_is_one(int tutoStep, string? picture)
    {
        using var world = new SceneWorld();
        var pictures = new TutoPicturesDatabase { tutoPictures = [new TutoPicture { playerId = "tuto0-0", playerImage = "Tuto/Opponent0" }, new TutoPicture { playerId = "tuto1-0", playerImage = "Tuto/Opponent1" }] };

        Assert.Equal(picture, pictures.PictureFor(tutoStep));
    }

    [Fact]
    public void The_shipped_tips_file_holds_tips_and_tutorial_pictures()
    {
        using var world = new Boot.BootTestData();

        Assert.True(Engine.Resources.Exists(TipsDatabase.ResourcePath), world.Host.Runtime.Options.Paths.DataPath);
        var tips = TipsDatabase.Load();
        var pictures = TutoPicturesDatabase.Load();

        Assert.NotEmpty(tips.categories);
        // The file's own order is compared with a sorted copy, so the categories must be stored by
        // rising maxLevel.
        Assert.Equal(tips.categories.OrderBy(c => c.maxLevel).Select(c => c.maxLevel), tips.categories.Select(c => c.maxLevel));
        Assert.NotEmpty(pictures.tutoPictures);
    }
}
