using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Selection;

/// <summary>Fills optional texts and pictures of the race selection screens; a screen without one of them skips it.</summary>
internal static class SelectionUi
{
    public static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>Takes a screen's two handlers off the game's bus when the bus is still there; a handler never made is skipped.</summary>
    public static void RemoveListeners<TFirst, TSecond>(EventDelegate<TFirst>? first, EventDelegate<TSecond>? second)
        where TFirst : IGameEvent
        where TSecond : IGameEvent
    {
        if (EventService.Instance is not { } events)
        {
            return;
        }

        if (first is not null)
        {
            events.RemoveListener(first);
        }

        if (second is not null)
        {
            events.RemoveListener(second);
        }
    }

    public static void SetSprite(Image? image, string path)
    {
        if (image is not null)
        {
            image.SpritePath = path;
        }
    }
}
