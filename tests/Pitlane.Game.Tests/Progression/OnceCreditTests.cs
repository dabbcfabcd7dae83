using Pitlane.Game.Progression;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shop;

namespace Pitlane.Game.Tests.Progression;

/// <summary>
/// The credits the backend gives once (a card's upgrade to a level), asked by the game over the
/// in-process backend: a tutorial restarted at its last saved step upgrades the same part again.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class OnceCreditTests
{
    private const int Card = 4010;

    public static TheoryData<string, int, bool> Repeats => new()
    {
        // what the game asks after a first upgrade of the card to level 2, whether an error is logged
        { "the same level again, after a restart", 2, false },
        { "a level beyond the card's table", 60, true },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_credit_already_given_is_not_an_error_and_adds_nothing(string what, int level, bool error)
    {
        _ = what;
        using var world = new ShopWorld();
        var log = world.Shell.World.Log;
        var before = world.User.xp;
        ProgressionRequests.CreditCardUpgrade(Card, 2);
        world.Pump(() => world.User.xp > before);
        var credited = world.User.xp;
        Assert.False(log.Has("Error crediting"));

        ProgressionRequests.CreditCardUpgrade(Card, level);
        world.Run(20);

        Assert.Equal(credited, world.User.xp);
        Assert.Equal(error, log.Has("Error: Error crediting the upgrade"));
    }

    public static TheoryData<string, Action, bool, bool> Failures => new()
    {
        // what is asked, whether the disk is full when it is, whether the experience is owed
        { "a card's upgrade", () => ProgressionRequests.CreditCardUpgrade(Card, 2), true, true },
        { "the tutorial's factory step", () => ProgressionRequests.TutorialXp((int)Pitlane.Game.Player.TutorialState.HQ_ENTER_FACTORY), true, true },
        { "a level beyond the card's table", () => ProgressionRequests.CreditCardUpgrade(Card, 60), false, false },
    };

    // The upgrade or tutorial step that earned a credit never asks for it again, so a credit the
    // backend could not store is sent again until it is; a refusal is final and is not.
    [Theory]
    [MemberData(nameof(Failures))]
    public void A_credit_the_backend_could_not_store_is_asked_again_until_it_is_and_a_refused_one_is_not(string what, Action credit, bool fullDisk, bool owed)
    {
        ArgumentNullException.ThrowIfNull(credit);
        using var world = new ShopWorld();
        var before = world.User.xp;
        var service = what.Contains("tutorial", StringComparison.Ordinal) ? "TutorialXp" : "CreditCardUpgrade";
        using (var full = fullDisk ? new FullDisk(world.DatabasePath) : null)
        {
            credit();
            world.Run(30);
            Assert.Equal(before, world.User.xp);
            Assert.True(world.Shell.World.Log.Has("Error crediting"), what);
        }

        // Long enough for a few waits between the sends.
        for (var i = 0; i < 20 && world.User.xp == before; i++)
        {
            world.Run(60);
        }

        Assert.Equal(owed, world.User.xp > before);
        var sends = world.Backend.Count(service);
        Assert.True(fullDisk ? sends >= 2 : sends == 1, what + ": sent " + sends + " times");
        world.Run(600);
        Assert.Equal(sends, world.Backend.Count(service));
    }
}
