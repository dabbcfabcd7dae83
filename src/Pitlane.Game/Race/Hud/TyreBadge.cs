using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// A compound's badge in a row: the compound's coloured ring and letter on a dark disc a little
/// larger than the ring, so the ring reads on any row, the red of the player's rows included.
/// </summary>
public static class TyreBadge
{
    /// <summary>The part of the disc's width the ring keeps: the rest is the dark edge round it.</summary>
    public const float RingShare = 0.84f;

    /// <summary>The disc (what shows and hides), the ring (coloured by compound) and its letter.</summary>
    public readonly record struct Parts(Image Disc, Image Ring, Label Letter);

    /// <param name="size">The disc's width and height, in canvas units.</param>
    public static Parts Build(Component parent, string name, float size, float letterSize, Color ringColor)
    {
        var disc = UiFactory.Image(parent, name, Palette.Background, "UI/Circle");
        disc.RaycastTarget = false;
        disc.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size), Vector2.Zero);
        var ring = UiFactory.Image(disc, "Ring", ringColor, "UI/Ring");
        ring.RaycastTarget = false;
        var inset = size * (1f - RingShare) / 2f;
        ring.RectTransform.Stretch(inset, inset, inset, inset);
        var letter = UiFactory.Label(ring, "Letter", "", letterSize, Palette.Text, TextAlignment.MiddleCenter);
        letter.Bold = true;
        letter.Wrap = false;
        letter.RaycastTarget = false;
        letter.RectTransform.Stretch();
        return new Parts(disc, ring, letter);
    }
}
