using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>The race choice's top row as the headquarters shell lays it out.</summary>
[Collection(BackendCollection.Name)]
public sealed class RaceChoiceLayoutTests : IDisposable
{
    private readonly ShellWorld _shell = new();

    public void Dispose() => _shell.Dispose();

    [Theory]
    // the title in English, and a longer translation that must shrink to keep its room
    [InlineData("CHOOSE YOUR RACE")]
    [InlineData("CHOISISSEZ VOTRE COURSE")]
    public void The_title_keeps_the_edge_gap_from_the_nearby_and_close_buttons_on_one_line(string title)
    {
        RaceSelectionBuilder.Build(_shell.Ui);
        var choice = Objects.FindByName("RaceChoicePanel", includeInactive: true)!;
        RectTransform Rect(string name) => ShellWorld.Under(choice, name).GetComponent<RectTransform>()!;
        var label = ShellWorld.Under(choice, "Title").GetComponent<Label>()!;
        label.Text = title;
        var nearby = Rect("Nearby").GetCanvasCorners();
        var close = Rect("Close").GetCanvasCorners();
        var box = label.RectTransform.GetCanvasCorners();
        var edge = nearby.Min(c => c.X);

        Assert.Equal(24f, edge, 0.01f);
        Assert.True(box.Min(c => c.X) - nearby.Max(c => c.X) >= edge - 0.01f, "the title's box reaches the nearby button");
        Assert.True(close.Min(c => c.X) - box.Max(c => c.X) >= edge - 0.01f, "the title's box reaches the close button");
        var layout = label.Layout();
        Assert.Equal(1, layout.LineCount);
        Assert.False(layout.Overflows, "the title runs out of its box");
    }
}
