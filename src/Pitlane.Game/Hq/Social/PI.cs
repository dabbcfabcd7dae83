/*
 * Draws a badge with a car's index over its cap, coloured by rarity. Build makes the widgets, Init
 * fills them and stores the cap, and SetPi can then change the index alone.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Social;

/// <summary>The performance index badge: the car's index over its cap, in its rarity's colour.</summary>
public sealed class PI : Component
{
    public Label? label;
    public Image? background;
    public Label? iconText;
    /// <summary>
    /// The cap that SetPi prints after the slash; it is 0 until Init sets it.
    /// </summary>
    public int MaxPi;

    public void Init(int pi, int maxPi, CardRarity rarity)
    {
        SceneObject.SetActive(true);
        // Stored before SetPi runs below, because SetPi reads it: an index of 412 with a cap of
        // 500 shows as 412/500.
        MaxPi = maxPi;
        var colour = Configuration.GetRarityColor(rarity);
        if (background is not null)
        {
            background.Color = colour;
        }

        if (iconText is not null)
        {
            iconText.Color = colour;
        }

        SetPi(pi);
    }

    public void SetPi(int pi)
    {
        if (label is not null)
        {
            label.Text = pi.ToString(CultureInfo.InvariantCulture) + "/" + MaxPi.ToString(CultureInfo.InvariantCulture);
        }
    }

    public static PI Build(Component parent, string name)
    {
        var root = UiFactory.Element(parent, name);
        var badge = root.SceneObject.AddComponent<PI>();
        // The icon and the pill start in the common rarity's colour and the label is empty, until
        // Init sets them.
        var icon = UiFactory.Label(root, "Icon", "PI", 30f, Palette.RarityCommon, TextAlignment.MiddleRight);
        icon.Bold = true;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(70f, 56f), new Vector2(0f, 0.5f));
        badge.iconText = icon;
        var back = UiFactory.Image(root, "Background", Palette.RarityCommon, "UI/Pill", ImageType.Sliced);
        back.PixelsPerUnitMultiplier = 2f;
        // The icon text takes the first 70 units, so the pill starts at 80 and leaves a gap of 10.
        back.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(200f, 56f), new Vector2(0f, 0.5f));
        badge.background = back;
        var text = UiFactory.Label(back, "Label", string.Empty, 32f, Palette.TextDark, TextAlignment.MiddleCenter);
        text.Bold = true;
        text.Wrap = false;
        text.RectTransform.Stretch();
        badge.label = text;
        return badge;
    }
}
