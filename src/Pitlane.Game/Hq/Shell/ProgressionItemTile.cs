/*
 * Builds the scene objects of one reward tile and wires them into a ProgressionItemController,
 * which the caller then fills through SetItem. The root panel carries the controller, the fade
 * group and the button, with the picture, rarity mark and two caption groups beneath it. Both
 * captions come from the same helper and share one spot, so only one group should be active at a
 * time.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>Lays out the small reward tile of the progression lists: the card's picture, its caption (or the blueprint caption of a car) and its rarity mark.</summary>
public static class ProgressionItemTile
{
    public static readonly Vector2 Size = new(200f, 250f);

    public static ProgressionItemController Build(RectTransform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = UiFactory.Panel(parent, name, Palette.PanelLight);
        root.RectTransform.SizeDelta = Size;
        var tile = root.SceneObject.AddComponent<ProgressionItemController>();
        tile.m_canvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        tile.button = root.SceneObject.AddComponent<Button>();
        tile.button.TargetGraphic = root;

        var picture = UiFactory.Image(root, "Picture", Color.White);
        picture.PreserveAspect = true;
        // The picture, mark and captions ignore raycasts, so a press on them reaches the root
        // panel that the button targets.
        picture.RaycastTarget = false;
        // The picture ends 166 units below the top (16 + 150) and the caption starts at 176 (250 -
        // 14 - 60), which leaves a gap of 10; changing Size or either height shifts this.
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(160f, 150f), new Vector2(0.5f, 1f));
        tile.m_mainImage = picture;

        var rarity = UiFactory.Image(root, "Rarity", Color.White);
        rarity.RaycastTarget = false;
        rarity.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-8f, -8f), new Vector2(44f, 44f), new Vector2(1f, 1f));
        tile.m_rarityIcon = rarity;

        var baseInfo = UiFactory.Element(root, "Base Info");
        baseInfo.Stretch();
        tile.m_baseInfo = baseInfo.SceneObject;
        tile.m_title = Caption(baseInfo, "Title", Palette.Text);

        var blueprintInfo = UiFactory.Element(root, "Blueprint Info");
        blueprintInfo.Stretch();
        tile.m_blueprintInfo = blueprintInfo.SceneObject;
        var blueprint = Caption(blueprintInfo, "Blueprint", Palette.RarityBlueprint);
        // This caption gets its text from a localisation key, so the controller holds no reference
        // to the label and only toggles its group.
        var blueprintText = blueprint.SceneObject.AddComponent<LocalisedText>();
        blueprintText.UpperCase = true;
        blueprintText.Key = "ItemTile.Blueprint";
        // A new tile starts with the ordinary caption, still empty until SetItem runs.
        blueprintInfo.SceneObject.SetActive(false);
        return tile;
    }

    private static Label Caption(RectTransform parent, string name, Color colour)
    {
        var label = UiFactory.Label(parent, name, string.Empty, 26f, colour, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.Wrap = false;
        // Wrapping is off, so a long caption shrinks from 26 towards 16 to fit the single line.
        label.BestFit = true;
        label.MinSize = 16f;
        label.MaxSize = 26f;
        label.RaycastTarget = false;
        label.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(186f, 60f), new Vector2(0.5f, 0f));
        return label;
    }
}
