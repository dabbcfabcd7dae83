using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

[Collection(BackendCollection.Name)]
public sealed class AllianceBenchTests
{
    // The alliance screens stand over the headquarters; the player leaves them as the social page
    // is left, by the tab bar, which must therefore stay uncovered and take the tap.
    [Fact]
    public void The_tab_bar_shows_under_the_alliance_screens_and_a_tab_leaves_them()
    {
        using var world = new ShellWorld();
        world.World.Server.AnswerTeam = (_, _) => FakeServer.Ok();
        var bench = new SceneObject("Alliance bench").AddComponent<AllianceBench>();
        world.Host.RunFrames(5);
        Assert.True(bench.IsShown);

        var shop = ShellWorld.Under(world.Bar.SceneObject, "Shop").GetComponent<RectTransform>()!;
        var hit = UiSystem.For(EngineRuntime.Current!).RaycastAll(shop.ScreenRect.Center).FirstOrDefault().Graphic;
        Assert.NotNull(hit);
        Assert.True(hit.Transform.IsChildOf(world.Bar.Transform), "the tap lands on " + hit.SceneObject.Name);

        world.Tap("Shop", world.Bar.SceneObject);
        world.Host.RunFrames(2);

        Assert.False(bench.IsShown);
        Assert.Equal((int)PanelTag.SHOP, world.Ui.MainMenuController!.CurrentPage);
    }
}
