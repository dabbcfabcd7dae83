using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Social;

/// <summary>A row of tabs: the selected tab's image in the selected colour, and only its panel shown.</summary>
public static class TabSelection
{
    public static void Paint(Button? selected, Color on, Color off, params (Image? Image, Button? Tab)[] tabs)
    {
        foreach (var (image, tab) in tabs)
        {
            if (image is not null)
            {
                image.Color = ReferenceEquals(tab, selected) ? on : off;
            }
        }
    }

    public static void Show(Button? selected, params (SceneObject? Panel, Button? Tab)[] panels)
    {
        foreach (var (panel, tab) in panels)
        {
            panel?.SetActive(ReferenceEquals(tab, selected));
        }
    }
}
