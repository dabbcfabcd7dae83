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
}
