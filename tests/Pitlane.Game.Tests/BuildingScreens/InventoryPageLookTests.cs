using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.BuildingScreens;

/// <summary>What a player sees of the inventory page around its cards.</summary>
[Collection(BackendCollection.Name)]
public sealed class InventoryPageLookTests
{
    // The page's dim let a fifth of the plaza through: its light floor and buildings stood out
    // between the card rows as if the page were see-through.
    [Fact]
    public void The_plaza_behind_the_page_fades_to_the_page_colour()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014)]);
        BottomPanelController.Instance!.OnInventoryClicked();
        world.Run(5);
        var dim = Objects.FindFirst<InventoryPanelController>()!.dim!.Color;

        // The lightest thing the plaza can show, a white wall, seen through the dim.
        float Through(float page) => (page * dim.A) + (1f - dim.A);
        var lightest = new[] { Through(dim.R) - dim.R, Through(dim.G) - dim.G, Through(dim.B) - dim.B }.Max();
        Assert.True(lightest <= 0.05f, $"a white wall shows {lightest:0.00} lighter than the page");
    }

    // The inventory tab cannot be pressed (the page is reached from the buildings), so while its
    // page was on screen the selected tab was drawn greyed like a locked one.
    [Fact]
    public void The_selected_tab_reads_as_selected_even_when_it_cannot_be_pressed()
    {
        using var world = new BuildingWorld([BuildingWorld.Saved(1014)]);
        var bar = BottomPanelController.Instance!;
        bar.OnInventoryClicked();
        world.Run(5);
        var inventory = bar.Buttons["Inventory"];
        Assert.False(inventory.Button!.IsInteractable);
        Assert.Same(inventory, bar.SelectedButton);
        Assert.Equal(inventory.EnabledColor, inventory._icon!.Color);
        Assert.Equal(Color.White, inventory._background!.StateTint);

        // Left for another page it is a locked tab again.
        bar.OnShopClicked();
        world.Run(5);
        Assert.Equal(inventory.DisabledColor, inventory._icon.Color);
        Assert.NotEqual(Color.White, inventory._background.StateTint);
        Assert.Equal(Palette.Text, bar.Buttons["Shop"]._icon!.Color);
    }
}
