using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>A small display of one unlock: a card, a building or an amount of currency, with its title, picture and description.</summary>
public sealed class UnlockItemController : Component
{
    public const string SoftPicture = "Inventory/Shop/SoftCurrency";
    public const string HardPicture = "Inventory/Shop/HardCurrency";

    public Label? title;
    public Image? image;
    public Label? description;

    /// <summary>A card: its name, the picture of its icon id, its description.</summary>
    public void SetItem(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Set(item.Name ?? string.Empty, item.iconId.ToString(CultureInfo.InvariantCulture), CardDescription.Shown(item.description));
    }

    /// <summary>A building: its name in capitals and the picture numbered 8000 + the building's number.</summary>
    public void SetBuilding(BuildingType building) =>
        Set(Localiser.Current.Get("BuildingName." + building).ToUpper(Localiser.Current.Culture), BuildingIcons.NumberedPath(building), null);

    /// <summary>An amount of cash (soft) or credits (hard).</summary>
    public void SetCurrency(int amount, bool soft)
    {
        EnsureCurrencyPictures(SpriteRegistry.Current);
        Set((soft ? "Soft" : "Hard") + " currency : " + amount.ToString(CultureInfo.InvariantCulture), soft ? SoftPicture : HardPicture, null);
    }

    private void Set(string text, string picture, string? about)
    {
        if (title is { } t)
        {
            t.Text = text;
        }
        if (image is { } i)
        {
            i.SpritePath = picture;
        }
        if (about is not null && description is { } d)
        {
            d.Text = about;
        }
    }

    // The two currency pictures are the counters' own icons.
    private static void EnsureCurrencyPictures(SpriteRegistry registry)
    {
        foreach (var (path, icon) in new[] { (SoftPicture, "CASH"), (HardPicture, "CREDITS") })
        {
            if (!registry.Exists(path) && registry.TryGet(icon, out var sprite))
            {
                registry.Register(path, sprite);
            }
        }
    }

    /// <summary>The widget: a picture on the left, the title and the description beside it.</summary>
    public static UnlockItemController Build(RectTransform parent, Vector2 size)
    {
        var panel = UiFactory.Panel(parent, "Unlock item", Palette.PanelLight);
        panel.RectTransform.SizeDelta = size;
        var unlock = panel.SceneObject.AddComponent<UnlockItemController>();
        var picture = UiFactory.Image(panel, "Picture", Color.White, "Placeholder");
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(size.Y - 32f, size.Y - 32f), new Vector2(0f, 0.5f));
        unlock.image = picture;
        var name = CardTiles.Text(panel, "Title", 34f, Palette.Text, TextAlignment.MiddleLeft);
        name.Bold = true;
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(size.Y, -10f), new Vector2(size.X - size.Y - 16f, 50f), new Vector2(0f, 1f));
        unlock.title = name;
        var about = CardTiles.Text(panel, "Description", 26f, Palette.TextMuted, TextAlignment.UpperLeft);
        about.Wrap = true;
        about.RectTransform.Place(new Vector2(0f, 1f), new Vector2(size.Y, -64f), new Vector2(size.X - size.Y - 16f, size.Y - 74f), new Vector2(0f, 1f));
        unlock.description = about;
        return unlock;
    }
}
