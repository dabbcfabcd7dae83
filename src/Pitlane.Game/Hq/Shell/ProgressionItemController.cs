/*
 * Fills an already built reward tile from an item and fades it as a whole. SetItem picks the
 * picture by icon id, switches between the ordinary caption and the blueprint one, and shows or
 * hides the rarity mark. The fields must be assigned beforehand, as ProgressionItemTile.Build
 * does; a part left null is skipped.
 */
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;

namespace Pitlane.Game.Hq.Shell;

/// <summary>The reward tile of progression, quest, race-pass and race lists: the card's picture, its caption and its rarity mark.</summary>
public sealed class ProgressionItemController : Component
{
    public CanvasGroup? m_canvasGroup;
    public Image? m_mainImage;
    public Label? m_title;
    public Button? button;
    public Image? m_rarityIcon;
    public string m_rareSprite = "Text/D2";
    public string m_epicSprite = "Text/D5";
    public SceneObject? m_baseInfo;
    public SceneObject? m_blueprintInfo;

    public void SetItem(Item? item)
    {
        // A null item leaves the tile showing whatever it showed before.
        if (item is null)
        {
            return;
        }

        if (m_mainImage is { } picture)
        {
            picture.Sprite = SpritePackerService.Instance.GetSprite(item.iconId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Exactly one caption group is meant to show: a car gets the blueprint group, and its
        // title text is left untouched.
        var car = item.itemType == InventoryItem.CAR;
        m_baseInfo?.SetActive(!car);
        m_blueprintInfo?.SetActive(car);
        if (!car && m_title is { } title)
        {
            title.Text = Buildings.ItemController.KindName(item.subcategory);
        }

        if (m_rarityIcon is { } rarity)
        {
            var sprite = item.cardRarity switch
            {
                CardRarity.RARE => m_rareSprite,
                CardRarity.EPIC => m_epicSprite,
                _ => null,
            };
            // Set both ways, so a tile refilled from an EPIC item to one without a mark loses the
            // old icon.
            rarity.SceneObject.SetActive(sprite is not null);
            if (sprite is not null)
            {
                rarity.SpritePath = sprite;
            }
        }
    }

    public void SetAlpha(float f)
    {
        if (m_canvasGroup is { } group)
        {
            group.Alpha = f;
        }
    }
}
