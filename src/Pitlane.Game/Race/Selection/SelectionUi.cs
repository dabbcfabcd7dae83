using Pitlane.Engine.Ui;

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

    public static void SetSprite(Image? image, string path)
    {
        if (image is not null)
        {
            image.SpritePath = path;
        }
    }
}
