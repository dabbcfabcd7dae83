/*
 * Checks that six named scenery objects are active in the main view, inactive while the pack
 * screen is open, and active again after taps have closed it. The objects are looked up once,
 * before the panel opens, and the same references are read at each stage, so a missing object
 * fails early by name.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Packs;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Packs;

/// <summary>The headquarters' scenery rests while the pack screen shows and comes back when it closes.</summary>
[Collection(BackendCollection.Name)]
public sealed class PackSceneryTests
{
    [Fact]
    public void The_ground_plaza_plots_and_car_display_hide_under_the_pack_screen_and_return_at_its_close()
    {
        using var world = new ShellWorld();
        HeadquartersScenes.BuildMainView();
        world.Host.RunFrames(3);
        string[] names = ["Ground", "Plaza", "Plaza path", "Plot_FACTORY", "Car Anchors", "Car Display Pad"];
        var scenery = names.Select(n => Objects.FindByName(n, includeInactive: true) ?? throw new InvalidOperationException("no " + n)).ToList();
        Assert.All(scenery, s => Assert.True(s.ActiveSelf, s.Name));

        var panel = world.Ui.PackOpeningPanel;
        var card = Pitlane.Game.Tests.Cards.CardFixtures.Card(3001).id;
        BundleService.CreditCards([card]);
        panel.AddBoosterToQueue([card], "GOLD");
        world.Host.RunFrames(2);
        Assert.True(panel.IsOpen);
        Assert.All(scenery, s => Assert.False(s.ActiveSelf, s.Name));

        world.Host.RunSeconds(CardsPack.IntroLength + 0.1);
        world.Tap("PackPicture");
        // Two bounds keep a panel that never closes from hanging the test: at most 10 taps, each
        // after a wait of up to 300 frames for TapAction to leave "None". The IsOpen assertion
        // below then reports it.
        for (var taps = 0; taps < 10 && panel.IsOpen; taps++)
        {
            for (var i = 0; i < 300 && panel.TapAction == "None"; i++)
            {
                world.Host.RunFrames(1);
            }

            world.Tap("TapButton");
        }

        Assert.False(panel.IsOpen);
        Assert.All(scenery, s => Assert.True(s.ActiveSelf, s.Name));
    }
}
