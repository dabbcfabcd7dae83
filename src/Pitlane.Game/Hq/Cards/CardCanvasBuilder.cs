/*
 * Builds the card view's object tree in code and wires it to a CardCanvasController. Build makes
 * the canvas, lets BuildView fill it and registers the result as the controller's Instance;
 * BuildView alone leaves Instance untouched. BuildView works from back to front, storing each part
 * the controller needs in a field and connecting the buttons to its methods, and hides the view at
 * the end. The small helpers below it give labels and equip buttons a common look. Card data is
 * not read here, so texts and colours are only starting values.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Cards;

/// <summary>Lays out the full-screen card view over the headquarters: the big card, its progress and stat lines, and the upgrade, equip and unequip buttons.</summary>
public static class CardCanvasBuilder
{
    public const int SortOrder = 35;
    /// <summary>
    /// Sets both the number of rows and the height of their box, 4 * 82 = 328. The controller's
    /// three stat lists get this many entries.
    /// </summary>
    public const int StatLines = 4;

    /// <summary>
    /// Used as anchor and pivot together, so a position's y is the distance from the parent's top
    /// edge to the part's own top, negative going down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static CardCanvasController Build()
    {
        var canvas = UiFactory.Canvas("CardCanvas", SortOrder);
        var c = BuildView(canvas.SceneObject.GetComponent<RectTransform>()!);
        // Only this path registers the view; a view made by BuildView directly does not replace
        // the one in use.
        CardCanvasController.Instance = c;
        return c;
    }

    /// <summary>The view alone, filling <paramref name="parent"/> and hidden; not the game's card view (a developer close-up shows one).</summary>
    public static CardCanvasController BuildView(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var view = UiFactory.Image(parent, "CardView", Palette.Background);
        view.RectTransform.Stretch();
        var c = view.SceneObject.AddComponent<CardCanvasController>();
        // The view covers the whole window: in a window wider than the layout, the plaza beside it
        // stayed bright and took taps while the card was open.
        var backdrop = UiFactory.Image(view, "Backdrop", Palette.Background);
        backdrop.RectTransform.Stretch();
        backdrop.SceneObject.AddComponent<Onboarding.DarkeningBleed>();

        var frame = UiFactory.Image(view, "Frame", Palette.RarityCommon, "UI/Panel", ImageType.Sliced);
        // Parts that are only looked at have their raycast target off, so they do not catch taps.
        frame.RaycastTarget = false;
        frame.RectTransform.Place(Top, new Vector2(0f, -200f), new Vector2(820f, 1160f), Top);
        c.frame = frame;
        var inner = UiFactory.Image(frame, "Inner", Palette.Panel, "UI/Panel", ImageType.Sliced);
        inner.RaycastTarget = false;
        inner.RectTransform.Stretch(14f, 14f, 14f, 14f);

        var level = UiFactory.Image(inner, "LevelBadge", Palette.PanelLight, "UI/Circle");
        level.RaycastTarget = false;
        level.RectTransform.Place(new Vector2(0f, 1f), new Vector2(26f, -26f), new Vector2(110f));
        c.m_cardLevel = Label(level, "Level", 54f, Palette.Text, bold: true);
        c.m_cardLevel.RectTransform.Stretch();
        var rarity = UiFactory.Image(inner, "RarityIcon", Palette.RarityEpic, "UI/Circle");
        rarity.RaycastTarget = false;
        rarity.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -44f), new Vector2(60f));
        c.rarityIcon = rarity;

        // The card has two faces in the same area, Base and Blueprint, each under its own parent
        // so that one can be switched off as a whole. Picture and progress bar hang on Inner
        // instead and do not vanish with either face.
        var baseFace = UiFactory.Element(inner, "Base");
        baseFace.Stretch();
        c.m_baseParent = baseFace.SceneObject;
        c.m_itemType = Placed(baseFace, "Type", 38f, Palette.TextMuted, new Vector2(0f, -50f), new Vector2(520f, 60f));
        var blueprint = UiFactory.Element(inner, "Blueprint");
        blueprint.Stretch();
        c.m_blueprintParent = blueprint.SceneObject;
        c.m_carName = Placed(blueprint, "CarName", 60f, Palette.Text, new Vector2(0f, -620f), new Vector2(700f, 80f), bold: true);
        c.m_category = Placed(blueprint, "Category", 44f, Palette.RarityBlueprint, new Vector2(0f, -710f), new Vector2(700f, 60f));

        // Created after both faces, so it is a later sibling than they are. Its box ends 540 below
        // the top, 20 above the item's name.
        var picture = UiFactory.Image(inner, "Picture", Palette.Text);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(Top, new Vector2(0f, -140f), new Vector2(440f, 400f), Top);
        c.m_itemImage = picture;
        c.m_itemName = Placed(baseFace, "Name", 56f, Palette.Text, new Vector2(0f, -560f), new Vector2(740f, 76f), bold: true);

        var progress = UiFactory.Image(inner, "Progress", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        progress.RaycastTarget = false;
        progress.RectTransform.Place(Top, new Vector2(0f, -660f), new Vector2(640f, 64f), Top);
        c.m_progressParent = progress.SceneObject;
        var fill = UiFactory.Image(progress, "Fill", Palette.RarityCommon, "UI/Gauge/Fill", ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        // The inset of 4 leaves the gauge's background visible as a border around the fill.
        fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
        c.m_progressBar = fill;
        c.m_progressText = Label(progress, "Text", 36f, Palette.Text, bold: true);
        c.m_progressText.RectTransform.Stretch();

        var stats = UiFactory.Element(baseFace, "Stats");
        stats.Place(Top, new Vector2(0f, -760f), new Vector2(700f, StatLines * 82f), Top);
        c.m_stats = stats.SceneObject;
        // Rows are 70 high and start 82 apart, which leaves a gap of 12. Row i goes to index i of
        // statNames, statValues and statBonusValues, so the three lists must grow together.
        for (var i = 0; i < StatLines; i++)
        {
            var row = UiFactory.Image(stats, "Line" + i, Palette.PanelLight, "UI/Pill", ImageType.Sliced);
            row.RaycastTarget = false;
            row.RectTransform.Place(Top, new Vector2(0f, -i * 82f), new Vector2(700f, 70f), Top);
            var name = Label(row, "Name", 34f, Palette.TextMuted, TextAlignment.MiddleLeft);
            // The row is 700 wide and shared by three labels: the name runs from 28 to 400, the
            // value from 380 to 550 and the bonus from 560 to 676. Name and value overlap by 20,
            // but they are aligned to opposite sides.
            name.RectTransform.Stretch(28f, 0f, 300f, 0f);
            var value = Label(row, "Value", 38f, Palette.Text, TextAlignment.MiddleRight, bold: true);
            value.RectTransform.Stretch(380f, 0f, 150f, 0f);
            var bonus = Label(row, "Bonus", 34f, Palette.Success, TextAlignment.MiddleRight, bold: true);
            bonus.RectTransform.Stretch(560f, 0f, 24f, 0f);
            c.statNames.Add(name);
            c.statValues.Add(value);
            c.statBonusValues.Add(bonus);
        }

        var objective = UiFactory.Element(baseFace, "Objective");
        objective.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700f, 60f), new Vector2(0.5f, 0f));
        c.objectiveText = Label(objective, "Text", 34f, Palette.Warning);
        c.objectiveText.RectTransform.Stretch();

        // Below the frame, which ends at 200 + 1160 = 1360, the parts follow in steps: this line
        // at 1400, the upgrade button from 1460 to 1590, the equip row from 1620 to 1740 and the
        // single equip button from 1760.
        c.upgradeXP = Placed(view, "UpgradeXP", 34f, Palette.Experience, new Vector2(0f, -1400f), new Vector2(800f, 50f), bold: true);
        c.upgradeButton = UiFactory.Button(view, "UpgradeButton", string.Empty, Palette.Success, Palette.Text, 40f);
        Rect(c.upgradeButton).Place(Top, new Vector2(0f, -1460f), new Vector2(820f, 130f), Top);
        // The button is made with an empty text, and its label is kept here for the controller to
        // write.
        c.upgradeButtonText = c.upgradeButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        c.upgradeButton.OnClick.AddListener(c.StartUpgradeAnim);

        // The pills are 396 wide and centred 212 to either side, so they span -410 to -14 and 14
        // to 410: a gap of 28, with outer edges in line with the 820 wide frame.
        c.equipButton = EquipPill(view, "EquipButton", "BuildingUI.Equip", Palette.Secondary, new Vector2(-212f, -1620f));
        c.equipButtonText = c.equipButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        DropLocalisation(c.equipButtonText);
        c.equipButton.OnClick.AddListener(c.Equip);
        c.unequipButton = EquipPill(view, "UnequipButton", "BuildingUI.Unequip", Palette.AccentDark, new Vector2(212f, -1620f));
        c.unequipButtonText = c.unequipButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        DropLocalisation(c.unequipButtonText);
        c.unequipButton.OnClick.AddListener(c.Unequip);
        // Takes the same place as the unequip button and therefore starts hidden; with both shown,
        // one would cover the other.
        c.secondEquipButton = EquipPill(view, "SecondEquipButton", "BuildingUI.EquipSecondDriver", Palette.Secondary, new Vector2(212f, -1620f));
        c.secondEquipButtonText = c.secondEquipButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        DropLocalisation(c.secondEquipButtonText);
        c.secondEquipButton.OnClick.AddListener(c.EquipSecondDriver);
        c.secondEquipButton.SceneObject.SetActive(false);
        // Unlike the three pills above, this one keeps its localised text, so its label is neither
        // stored nor stripped.
        c.equipCardButton = EquipPill(view, "EquipCardButton", "BuildingUI.Equip", Palette.Secondary, new Vector2(0f, -1760f));
        c.equipCardButton.OnClick.AddListener(c.OnEquipCardButtonClicked);
        c.equipCardButton.SceneObject.SetActive(false);

        c.cancelButton = ShellUi.Round(view, "CloseButton", "UI/Arrow", Palette.PanelLight, 110f);
        // Covers 40 to 150 from the right edge and 50 to 160 from the top; the request button is
        // placed to suit.
        Rect(c.cancelButton).Place(new Vector2(1f, 1f), new Vector2(-40f, -50f), new Vector2(110f), new Vector2(1f, 1f));
        c.cancelButton.OnClick.AddListener(c.OnCancelClicked);
        // The arrow points back, to the headquarters.
        c.cancelButton.SceneObject.Transform.GetChild(0).LocalEulerAngles = new Vector3(0f, 0f, 180f);

        c.addCardButton = UiFactory.Button(view, "AddCardsButton", "+ copies", Palette.PanelLight, Palette.TextMuted, 28f);
        Rect(c.addCardButton).Place(new Vector2(0f, 1f), new Vector2(40f, -60f), new Vector2(220f, 80f), new Vector2(0f, 1f));
        c.addCardButton.OnClick.AddListener(c.OnAddCardButtonClicked);
        // Sits 20 under the button above it, which ends at 60 + 80 = 140.
        c.addCardToInventoryButton = UiFactory.Button(view, "AddCardToInventoryButton", "+ card", Palette.PanelLight, Palette.TextMuted, 28f);
        Rect(c.addCardToInventoryButton).Place(new Vector2(0f, 1f), new Vector2(40f, -160f), new Vector2(220f, 80f), new Vector2(0f, 1f));
        c.addCardToInventoryButton.OnClick.AddListener(c.OnAddCardToInventoryButtonClicked);
        c.addCardToInventoryButton.SceneObject.SetActive(false);
        c.requestButton = UiFactory.Button(view, "RequestButton", Pitlane.Engine.Localisation.Localiser.Current.Get("Alliance.RequestCard"), Palette.Warning, Palette.TextDark, 28f);
        // Beside the back arrow, which holds the corner.
        Rect(c.requestButton).Place(new Vector2(1f, 1f), new Vector2(-180f, -65f), new Vector2(220f, 80f), new Vector2(1f, 1f));
        // The button was given a finished text, not a key, so the component that holds the key is
        // added by hand. The same key is used in both places and has to be changed in both.
        if (c.requestButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } requestWord)
        {
            requestWord.SceneObject.AddComponent<LocalisedText>().Key = "Alliance.RequestCard";
        }

        c.requestButton.OnClick.AddListener(c.OnRequestButtonClicked);
        c.requestButton.SceneObject.SetActive(false);

        // The animator is assigned before AddUpgradeClip is called, and the view is hidden only
        // after its parts are built and wired.
        c.UpgradeAnimator = view.SceneObject.AddComponent<Animator>();
        c.AddUpgradeClip();
        view.SceneObject.SetActive(false);
        return c;
    }

    /// <summary>
    /// Buttons are placed through the RectTransform of their scene object; the factories used here
    /// supply one, hence the null-forgiving mark.
    /// </summary>
    private static RectTransform Rect(Button button) => button.SceneObject.GetComponent<RectTransform>()!;

    private static readonly Vector2 EquipSize = new(396f, 120f);

    // Two of these stand side by side, so a long label ("ÉQUIPER EN PILOTE 1") shrinks to fit;
    // with the button's plain margin it ran from end to end.
    private const float EquipTextSide = 34f;

    /// <summary>
    /// Makes an equip button at the common size, measured from the view's top centre. The side
    /// margins leave its label 396 - 2 * 34 = 328 of width. The label must exist, as the code goes
    /// on without testing for it.
    /// </summary>
    private static Button EquipPill(Component view, string name, string key, Color color, Vector2 position)
    {
        var button = ShellUi.Pill(view, name, key, color);
        Rect(button).Place(Top, position, EquipSize, Top);
        button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.RectTransform.Stretch(EquipTextSide, 8f, EquipTextSide, 12f);
        return button;
    }

    /// <summary>The view writes these texts itself, by the card's state.</summary>
    private static void DropLocalisation(Label? label)
    {
        if (label?.SceneObject.GetComponent<LocalisedText>() is { } localised)
        {
            // Destroyed at once rather than later, so the component cannot write its key's text
            // over what the view sets. A missing label or component is simply passed over.
            Objects.DestroyImmediate(localised);
        }
    }

    /// <summary>
    /// Makes a one-line label that shrinks to fit its box instead of wrapping. A size of 54 may go
    /// down to 20.
    /// </summary>
    private static Label Label(Component parent, string name, float size, Color colour, TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = UiFactory.Label(parent, name, string.Empty, size, colour, alignment);
        label.Bold = bold;
        label.Wrap = false;
        label.BestFit = true;
        // Keeps the lower limit from passing the upper one: a size of 16 would give 16 for both.
        label.MinSize = Math.Min(20f, size);
        label.MaxSize = size;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A centred label hung from the parent's top centre; labels that fill their parent call Label
    /// and Stretch instead.
    /// </summary>
    private static Label Placed(Component parent, string name, float size, Color colour, Vector2 position, Vector2 box, bool bold = false)
    {
        var label = Label(parent, name, size, colour, TextAlignment.MiddleCenter, bold);
        label.RectTransform.Place(Top, position, box, Top);
        return label;
    }
}
