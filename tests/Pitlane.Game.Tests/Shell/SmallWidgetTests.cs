/*
 * Checks small shell widgets one at a time: the stat bar, the reward tile, the news ticker and the
 * camera moves behind the tabs. Each test builds its own ShellWorld, adds the widget to a bare
 * scene object, wires by hand the fields it needs and reads the result back from them. The tab
 * test goes through real taps and simulated time instead.
 */
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Shell;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because ShellWorld
/// writes static state such as Localiser.Current and the developer flags.
/// </summary>
[Collection(BackendCollection.Name)]
public sealed class SmallWidgetTests
{
    [Theory]
    [InlineData("speed_multiplier", "12", "%", "+12%")]
    [InlineData("Speed_Multiplier", "12", "%", "12%")]
    [InlineData("Velocity", "80", " km/h", "80 km/h")]
    public void Only_a_lower_case_multiplier_reads_as_a_bonus(string stat, string value, string unit, string shown)
    {
        using var world = new ShellWorld();
        var bar = new SceneObject("Bar").AddComponent<ProgressBar>();
        bar.m_statValue = UiFactory.Label(world.Ui, "Value", string.Empty);

        bar.SetValues(stat, value, 0.5f, unit);

        Assert.Equal(shown, bar.m_statValue.Text);
        Assert.Equal(stat, bar.PreLocStatName);
    }

    [Theory]
    // item type, rarity, blueprint caption shown, rarity mark shown
    [InlineData(InventoryItem.CAR, CardRarity.RARE, true, true)]
    [InlineData(InventoryItem.DRIVER, CardRarity.EPIC, false, true)]
    [InlineData(InventoryItem.DRIVER, CardRarity.LEGENDARY, false, false)]
    [InlineData(InventoryItem.ENGINE, CardRarity.COMMON, false, false)]
    public void A_reward_tile_shows_the_blueprint_caption_for_cars_and_a_mark_for_rare_and_epic_only(InventoryItem type, CardRarity rarity, bool blueprint, bool mark)
    {
        using var world = new ShellWorld();
        var tile = new SceneObject("Tile").AddComponent<ProgressionItemController>();
        tile.m_mainImage = UiFactory.Image(world.Ui, "Picture", Engine.Rendering.Color.White);
        tile.m_rarityIcon = UiFactory.Image(world.Ui, "Rarity", Engine.Rendering.Color.White);
        tile.m_baseInfo = new SceneObject("Base");
        tile.m_blueprintInfo = new SceneObject("Blueprint");

        tile.SetItem(new Item(type, 1014, []) { iconId = 1014, cardRarity = rarity });

        // The base and blueprint captions exclude each other, so one flag checks both; the rarity
        // mark is independent of them.
        Assert.Equal((blueprint, !blueprint, mark), (tile.m_blueprintInfo.ActiveSelf, tile.m_baseInfo.ActiveSelf, tile.m_rarityIcon.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_ticker_shows_a_phrase_put_first_next_and_a_phrase_too_long_scrolls_only_its_margins()
    {
        using var world = new ShellWorld();
        var ticker = new SceneObject("Ticker").AddComponent<HorizontalScroll>();
        ticker.AddToQueue("second");
        ticker.AddToQueueFirst("first");

        ticker.Dequeue();
        // The phrase is padded with 94 spaces on each side, so "first" gives 94 + 5 + 94 = 193
        // characters. Trailing NUL characters are cut off before comparing.
        Assert.Equal(new string(' ', 94) + "first" + new string(' ', 94), ticker.Message.TrimEnd('\0'));

        ticker.FormatStringWithPadding(new string('x', 113));
        // A phrase of 113 characters is dropped whole and not shortened: only the two margins
        // remain, 2 x 94 = 188 spaces, and a "too long" line is logged.
        Assert.Equal(new string(' ', 188), ticker.Message);
        Assert.Contains(world.World.Engine.Lines, l => l.Contains("too long", StringComparison.Ordinal));
    }

    [Fact]
    public void The_tabs_glide_the_headquarters_view_to_the_facilities_and_the_garage()
    {
        using var world = new ShellWorld();
        var view = world.Camera.SceneObject.AddComponent<HeadquartersViewCamera>();
        world.Host.RunFrames(2);

        world.Tap("Facilities", world.Bar.SceneObject);
        world.Host.RunSeconds(1.0);
        Assert.Equal(HeadquartersViewCamera.Facilities, view.Pose);
        // The pose is the target chosen by the tab; the distance check proves that the camera
        // really arrived there within the simulated second.
        Assert.True(System.Numerics.Vector3.Distance(HeadquartersViewCamera.Facilities.Position, view.Transform.Position) < 0.01f);

        world.Tap("Workshop", world.Bar.SceneObject);
        world.Host.RunSeconds(1.0);
        Assert.Equal(HeadquartersViewCamera.Garage, view.Pose);
    }
}
