using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Social;

/// <summary>What the alliance and player details share: the dimmed card with its close button, and controls bound afresh each time they show.</summary>
internal static class DetailsPanels
{
    /// <summary>A hidden panel over the page: the page dimmed, a card, and the close button at the card's corner.</summary>
    public static (SceneObject Panel, Image Card, Button Exit) Frame(RectTransform holder, string name, Vector2 position, Vector2 size)
    {
        var panel = UiFactory.Element(holder, name);
        panel.Stretch();
        var dim = UiFactory.Image(panel, "Dim", Palette.Shadow);
        dim.RectTransform.Stretch(0f, -40f, 0f, -40f);
        var card = UiFactory.Panel(panel, "Card", Palette.Panel);
        card.RectTransform.Place(ShellUi.Centre, position, size);
        var exit = ShellUi.Round(card, "Exit", "Icons/Close", Palette.Accent, 88f);
        exit.GetComponent<RectTransform>()!.Place(ShellUi.TopRight, new Vector2(-20f, -20f), new Vector2(88f, 88f), new Vector2(1f, 1f));
        return (panel.SceneObject, card, exit);
    }

    /// <summary>Shows or hides a control; a shown one does exactly this action (former actions removed).</summary>
    public static void Bind(Button? button, bool shown, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.SceneObject.SetActive(shown);
        button.OnClick.RemoveAllListeners();
        if (shown)
        {
            button.OnClick.AddListener(action);
        }
    }

    public static void Write(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
