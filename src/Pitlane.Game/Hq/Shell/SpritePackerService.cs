using Pitlane.Engine.Art;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The card and currency icons by name ("Inventory/" + a card's icon id, or "Cash_small" and the
/// other currency pictures): drawn once for the whole catalogue and kept for the game's life.
/// </summary>
public sealed class SpritePackerService : Singleton<SpritePackerService>
{
    public const string Folder = "Inventory/";

    private readonly Dictionary<string, Sprite> cardIcons = new(StringComparer.Ordinal);
    private readonly List<Sprite> m_loadOrder = [];

    public int Count => cardIcons.Count;

    /// <summary>Draws every card of the catalogue and the currency pictures, and registers them under "Inventory/".</summary>
    public void LoadSprites()
    {
        var atlas = new SpriteAtlas();
        var names = new List<string>();
        foreach (var name in CardPictures.CurrencyNames)
        {
            atlas.Add(Folder + name, CardPictures.Currency(name));
            names.Add(name);
        }

        foreach (var item in DatabaseService.Instance.Database)
        {
            var name = item.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!names.Contains(name))
            {
                atlas.Add(Folder + name, CardPictures.Card(item));
                names.Add(name);
            }
        }

        var sprites = atlas.Build();
        for (var i = 0; i < sprites.Count; i++)
        {
            cardIcons[names[i]] = sprites[i];
            m_loadOrder.Add(sprites[i]);
            SpriteRegistry.Current.Register(Folder + names[i], sprites[i]);
        }
    }

    /// <summary>The icon of that name; an unknown name gets the first picture loaded and an error line.</summary>
    public Sprite GetSprite(string imagePath)
    {
        if (cardIcons.Count == 0)
        {
            LoadSprites();
        }

        if (cardIcons.TryGetValue(imagePath, out var sprite))
        {
            return sprite;
        }

        Log.Error("ERROR, cant find image for : " + imagePath);
        return m_loadOrder.Count > 0 ? m_loadOrder[0] : SpriteRegistry.Current.Placeholder;
    }

    protected override void Awake() => Objects.KeepAcrossScenes(this);
}
