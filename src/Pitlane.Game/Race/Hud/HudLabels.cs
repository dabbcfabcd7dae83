using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>The texts and row starts the race HUD's builders share.</summary>
public static class HudLabels
{
    /// <summary>One line of text: a HUD label never wraps.</summary>
    public static Label Text(Component parent, string name, string text, float size, Color colour, TextAlignment alignment)
    {
        var label = UiFactory.Label(parent, name, text, size, colour, alignment);
        label.Wrap = false;
        return label;
    }

    /// <summary>One line that shrinks from <paramref name="max"/> down to <paramref name="min"/> to stay inside its box.</summary>
    public static void Fit(Label label, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = min;
        label.MaxSize = max;
    }

    /// <summary>A bold cell of a row, <paramref name="x"/> units from its left and centred on its middle.</summary>
    public static Label Cell(Component row, string name, float x, float width, float size, TextAlignment alignment, float height = 72f)
    {
        var label = Text(row, name, "", size, Palette.Text, alignment);
        label.Bold = true;
        label.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, height), new Vector2(0f, 0.5f));
        return label;
    }

    /// <summary>The start of a driver's row: the place on its coloured tab, then the driver's face.</summary>
    public readonly record struct RowStart(Image PlaceBackground, Label Place, Image Face);

    public static RowStart PlaceAndFace(Image row, float placeHeight, float placeSize, float faceX, float faceSize, float placeWidth = 72f)
    {
        var placeBg = UiFactory.Image(row, "Place", Palette.Secondary, "UI/Panel", ImageType.Sliced);
        placeBg.RaycastTarget = false;
        placeBg.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(placeWidth, placeHeight), new Vector2(0f, 0.5f));
        var place = Cell(placeBg, "Number", 0f, placeWidth, placeSize, TextAlignment.MiddleCenter);
        var face = UiFactory.Image(row, "Face", Color.White);
        face.RaycastTarget = false;
        face.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(faceX, 0f), new Vector2(faceSize, faceSize), new Vector2(0f, 0.5f));
        return new RowStart(placeBg, place, face);
    }
}
