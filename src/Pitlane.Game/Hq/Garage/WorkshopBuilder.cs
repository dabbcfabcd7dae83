/*
 * Creates the workshop canvas and one WorkshopUI on it, then fills that screen section by section.
 * Each section helper creates its elements under the shared root, stores those the screen has to
 * drive in its fields and binds clicks to its methods, so the screen component must exist before
 * any helper runs. Status comes before MiniInventory because the inventory keeps a reference to
 * the status panel. Most texts are left empty and the status states, badges and inventory parts
 * start inactive; this class only lays them out and does not decide what shows.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Hq.Shell.Popups;

namespace Pitlane.Game.Hq.Garage;

/// <summary>
/// Lays out the workshop screen between the top and bottom bars: the category tabs, the car's
/// name plate, the arrows either side of the podium, the stat lines with the PI, and the status
/// panel with the blueprints and the action of the car's status.
/// </summary>
public static class WorkshopBuilder
{
    public const int CanvasOrder = 8;
    public const float Width = 1126f;
    public const float Margin = 32f;
    /// <summary>
    /// Measured from the top of the root, which is not inset there, so the height of the top bar
    /// has to be counted in.
    /// </summary>
    public const float TabsTop = TopPanelController.SmallHeight + 20f;
    public const float TabsHeight = 104f;
    /// <summary>
    /// The lower panels stack on this height: the status panel starts 24 above the root's bottom
    /// and ends at 324, and the stats panel starts at 340, which leaves a gap of 16.
    /// </summary>
    public const float StatusHeight = 300f;
    public const float StatsHeight = 330f;

    /// <summary>
    /// The order fixes the index of each line in the screen's m_stats, so code that fills those
    /// lines has to follow it. Each name also picks its bar's colour.
    /// </summary>
    public static readonly string[] StatNames = ["ACCELERATION", "TOP_SPEED", "HANDLING", "RELIABILITY"];

    /// <summary>
    /// The screen is both returned and stored in the manager's workshop field. Each call creates a
    /// new canvas, while the popup templates are registered only once.
    /// </summary>
    public static WorkshopUI Build(GarageManager manager)
    {
        RegisterPopups();
        var canvas = UiFactory.Canvas("Workshop Canvas", CanvasOrder);
        var root = UiFactory.Element(canvas, "Workshop");
        // The bottom inset lifts the whole screen clear of the bottom bar, so offsets from the
        // bottom in the helpers count from that bar's upper edge.
        root.Stretch(0f, BottomPanelController.Height, 0f, 0f);
        var screen = root.SceneObject.AddComponent<WorkshopUI>();
        manager.workshop = screen;
        screen.m_catSelect = Tabs(root, screen);
        NamePlate(root, screen);
        Arrows(root, screen);
        Stats(root, screen);
        var status = Status(root, screen);
        MiniInventory(root, screen, status);
        return screen;
    }

    /// <summary>
    /// Each template is checked by name first, so repeated calls do not register it twice. The
    /// lambda only describes the popup; its layout is built when the template is invoked with a
    /// holder.
    /// </summary>
    public static void RegisterPopups()
    {
        if (!PopupController.HasTemplate(GarageManager.UnlockPopup))
        {
            PopupController.RegisterTemplate(GarageManager.UnlockPopup, holder => PopupLayout.Standard<PopupInfo>(holder, "WorkshopUI.UnlockTitle", "WorkshopUI.UnlockText", "WorkshopUI.Unlock", new Vector2(960f, 760f), "Text/CARDCOUNT"));
        }

        if (!PopupController.HasTemplate(WorkshopUI.BlueprintsPopup))
        {
            PopupController.RegisterTemplate(WorkshopUI.BlueprintsPopup, holder => PopupLayout.Standard<PopupInfo>(holder, "WorkshopUI.BlueprintsTitle", "WorkshopUI.BlueprintsText", "Generic.Ok", new Vector2(960f, 760f), "Text/CARDCOUNT"));
        }

        if (!PopupController.HasTemplate(WorkshopUI.PIMaxPopup))
        {
            PopupController.RegisterTemplate(WorkshopUI.PIMaxPopup, holder => PopupLayout.Standard<PopupInfo>(holder, "WorkshopUI.PIMaxTitle", "WorkshopUI.PIMaxText", "Generic.Ok", new Vector2(960f, 760f), "Placeholders/Car"));
        }
    }

    /// <summary>
    /// Builds one tab per car category and appends its parts to parallel lists, where index i means
    /// category i in each of them, including the screen's newLabels. Adding to one list without the
    /// others would shift the categories apart.
    /// </summary>
    private static CarShopCategorySelection Tabs(RectTransform root, WorkshopUI screen)
    {
        var strip = UiFactory.Image(root, "Category Tabs", Palette.Panel, "UI/Pill", ImageType.Sliced);
        strip.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -TabsTop), new Vector2(Width - (2f * Margin), TabsHeight), new Vector2(0.5f, 1f));
        var tabs = strip.SceneObject.AddComponent<CarShopCategorySelection>();
        for (var i = 0; i < GarageRules.MaxCarCategories; i++)
        {
            // A copy for the click handler. The loop variable is shared by all passes, so
            // capturing i itself would make every tab select MaxCarCategories, the value after the
            // last pass.
            var category = i;
            var tab = UiFactory.Element(strip, "Tab " + i);
            // All tabs get the same rectangle, the full strip less 6 on each side, so they lie on
            // top of each other at this point. Their transforms go to the selection component, and
            // nothing in this loop spreads them out.
            tab.Stretch(6f, 6f, 6f, 6f);
            // A tab has two complete faces, each with its own label: this smaller, muted one and
            // the larger selected one. Switching a tab is a matter of which face is active, and
            // both labels need the category's name.
            var unselected = UiFactory.Image(tab, "Unselected", Palette.PanelLight, "UI/Pill", ImageType.Sliced);
            unselected.RectTransform.Stretch(3f, 4f, 3f, 4f);
            var selected = UiFactory.Image(tab, "Selected", Palette.Secondary, "UI/Pill", ImageType.Sliced);
            selected.RectTransform.Stretch(0f, 0f, 0f, 0f);
            var name = UiFactory.Label(unselected, "Name", string.Empty, 32f, Palette.TextMuted, TextAlignment.MiddleCenter);
            name.Bold = true;
            name.Wrap = false;
            name.RectTransform.Stretch(8f, 0f, 8f, 0f);
            var alt = UiFactory.Label(selected, "Name", string.Empty, 38f, Palette.Text, TextAlignment.MiddleCenter);
            alt.Bold = true;
            alt.Wrap = false;
            alt.RectTransform.Stretch(8f, 0f, 8f, 0f);
            var button = tab.SceneObject.AddComponent<Button>();
            button.TargetGraphic = unselected;
            button.OnClick.AddListener(() => screen.SelectCategory(category));
            var badge = UiFactory.Image(tab, "New", Palette.Accent, "UI/Circle");
            badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-14f, -6f), new Vector2(26f, 26f), new Vector2(1f, 1f));
            badge.RaycastTarget = false;
            // The badge starts hidden and is reached through newLabels by the category's index.
            badge.SceneObject.SetActive(false);
            screen.newLabels.Add(badge.SceneObject);
            tabs.m_categoryButtons.Add(button);
            tabs.m_categoryTransforms.Add(tab);
            tabs.m_selectedButtons.Add(selected.SceneObject);
            tabs.m_unselectedButtons.Add(unselected.SceneObject);
            tabs.m_categoryNames.Add(name);
            tabs.m_altCategoryNames.Add(alt);
        }

        // Runs after the loop because the name labels of both faces must be in the lists before
        // they can be written.
        tabs.WriteNames();
        return tabs;
    }

    private static void NamePlate(RectTransform root, WorkshopUI screen)
    {
        // The plate's top edge lies 24 below the tabs, which comes to SmallHeight + 148 from the
        // top of the root.
        var top = TabsTop + TabsHeight + 24f;
        var plate = UiFactory.Element(root, "Name Plate");
        plate.Place(new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(Width - (2f * Margin), 150f), new Vector2(0.5f, 1f));
        var logo = UiFactory.Image(plate, "LogoCar", Palette.Text, "UI/Circle");
        logo.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(124f, 124f), new Vector2(0f, 0.5f));
        screen.m_carLogo = logo;

        var name = UiFactory.Label(plate, "Car Name", string.Empty, 60f, Palette.Text, TextAlignment.MiddleLeft);
        name.Bold = true;
        name.Wrap = false;
        // Long car names shrink instead of wrapping, from 60 down to 34 at the smallest.
        name.BestFit = true;
        name.MinSize = 34f;
        name.MaxSize = 60f;
        // The left inset clears the logo, which ends at 8 + 124 = 132, by 24. The bottom inset of
        // 62 leaves the lower part of the 150 high plate to the category line.
        name.RectTransform.Stretch(156f, 62f, 8f, 0f);
        screen.m_carName = name;
        var category = UiFactory.Label(plate, "Category", string.Empty, 34f, Palette.TextMuted, TextAlignment.MiddleLeft);
        category.Bold = true;
        category.Wrap = false;
        category.RectTransform.Stretch(156f, 8f, 260f, 92f);
        screen.m_carCategory = category;
        var rarity = UiFactory.Image(plate, "Rarity", Palette.RarityRare, "UI/Pill", ImageType.Sliced);
        rarity.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-8f, 10f), new Vector2(230f, 50f), new Vector2(1f, 0f));
        rarity.RaycastTarget = false;
        var rarityText = UiFactory.Label(rarity, "Text", string.Empty, 28f, Palette.TextDark, TextAlignment.MiddleCenter);
        rarityText.Bold = true;
        rarityText.Wrap = false;
        rarityText.RectTransform.Stretch(10f, 0f, 10f, 0f);
        screen.m_carRarityBg = rarity;
        screen.m_carRarity = rarityText;
        var paint = ShellUi.Round(plate, "Customise", "UI/Star", Palette.Accent, 84f);
        paint.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-8f, -2f), new Vector2(84f, 84f), new Vector2(1f, 1f));
        paint.OnClick.AddListener(screen.ToggleCustoMode);
        screen.m_customiseButton = paint;
    }

    private static void Arrows(RectTransform root, WorkshopUI screen)
    {
        var y = -(TabsTop + TabsHeight + 560f);
        var left = ShellUi.Round(root, "Left Arrow", "UI/Arrow", Palette.Secondary, 120f);
        var leftRect = left.GetComponent<RectTransform>()!;
        // This arrow is the right one mirrored by a negative x scale, which flips it about its
        // pivot. The pivot is therefore the centre and the offset adds half the width: the centre
        // at 92 puts the edge at 32, the same Margin as on the right. With the pivot on its edge,
        // the arrow would flip out by its own width.
        leftRect.Place(new Vector2(0f, 1f), new Vector2(Margin + 60f, y), new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        leftRect.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        left.OnClick.AddListener(screen.PreviousCar);
        var right = ShellUi.Round(root, "Right Arrow", "UI/Arrow", Palette.Secondary, 120f);
        right.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-Margin, y), new Vector2(120f, 120f), new Vector2(1f, 0.5f));
        right.OnClick.AddListener(screen.NextCar);
        screen.m_leftButton = left;
        screen.m_rightButton = right;
    }

    private static void Stats(RectTransform root, WorkshopUI screen)
    {
        var panel = ShellUi.Panel(root, "Stats Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, StatusHeight + 40f), new Vector2(Width - (2f * Margin), StatsHeight), new Vector2(0.5f, 0f));
        var pi = UiFactory.Image(panel, "PI", Palette.Credits, "UI/Pill", ImageType.Sliced);
        pi.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(300f, 64f), new Vector2(1f, 1f));
        pi.RaycastTarget = false;
        var piText = UiFactory.Label(pi, "Value", string.Empty, 36f, Palette.TextDark, TextAlignment.MiddleCenter);
        piText.Bold = true;
        piText.Wrap = false;
        piText.RectTransform.Stretch(12f, 0f, 12f, 0f);
        screen.m_carPI = piText;
        var title = ShellUi.Text(panel, "Stats Title", "WorkshopUI.Title", 36f, Palette.TextMuted, TextAlignment.MiddleLeft, upper: true, bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(500f, 64f), new Vector2(0f, 1f));

        var lines = new List<SimpleStatController>();
        for (var i = 0; i < StatNames.Length; i++)
        {
            var line = UiFactory.Element(panel, "Stat " + i);
            // Rows are 54 apart and 48 high, at -100, -154, -208 and -262. The last ends at 310,
            // inside the StatsHeight of 330, so a fifth line would need a taller panel.
            line.Place(new Vector2(0.5f, 1f), new Vector2(0f, -100f - (i * 54f)), new Vector2(Width - (2f * Margin) - 56f, 48f), new Vector2(0.5f, 1f));
            var stat = line.SceneObject.AddComponent<SimpleStatController>();
            var name = UiFactory.Label(line, "Name", string.Empty, 30f, Palette.Text, TextAlignment.MiddleLeft);
            name.Wrap = false;
            name.BestFit = true;
            name.MinSize = 22f;
            name.MaxSize = 30f;
            name.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 48f), new Vector2(0f, 0.5f));
            // The insets leave room for the name (300 wide) on the left and the value (100 wide)
            // on the right, with a gap of 10 to each. The row is 1006 wide, so the track gets 586.
            var fill = Gauge(line, Buildings.FactoryStatController.BarColourOf(StatNames[i]), 310f, 10f, 110f, 10f);
            var value = UiFactory.Label(line, "Value", string.Empty, 32f, Palette.Text, TextAlignment.MiddleRight);
            value.Bold = true;
            value.Wrap = false;
            value.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(100f, 48f), new Vector2(1f, 0.5f));
            // SetStat skips any of these three that is null, so a forgotten assignment would show
            // up only as a part that stays blank.
            stat.m_statName = name;
            stat.m_statValue = value;
            stat.m_fillBar = fill;
            lines.Add(stat);
        }

        screen.m_stats = [.. lines];
    }

    /// <summary>
    /// Builds the blueprint row and, below it, one action area in which the four states of a car
    /// lie over each other. Returns the panel's scene object so that MiniInventory can hand it to
    /// the inventory.
    /// </summary>
    private static SceneObject Status(RectTransform root, WorkshopUI screen)
    {
        var panel = ShellUi.Panel(root, "Status Panel");
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(Width - (2f * Margin), StatusHeight), new Vector2(0.5f, 0f));
        screen.m_maskToHide = null;

        // The blueprints: a bar with the count against the threshold; the icon opens the explanation.
        var blueprints = UiFactory.Element(panel, "Tutorial_BluePrintPanel");
        blueprints.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(Width - (2f * Margin) - 56f, 84f), new Vector2(0.5f, 1f));
        screen.m_blueprintsPanel = blueprints.SceneObject;
        var icon = UiFactory.Image(blueprints, "Blueprint Icon", Palette.RarityBlueprint, "UI/Panel", ImageType.Sliced);
        icon.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 84f), new Vector2(0f, 0.5f));
        var iconButton = icon.SceneObject.AddComponent<Button>();
        iconButton.TargetGraphic = icon;
        // The click is bound below, but the button starts out not interactable, so the explanation
        // cannot be opened from it until other code enables it through m_blueprintsButton.
        iconButton.Interactable = false;
        iconButton.OnClick.AddListener(screen.OpenBlueprintsInfos);
        screen.m_blueprintsButton = iconButton;
        var mark = UiFactory.Label(icon, "Mark", "?", 40f, Palette.TextDark, TextAlignment.MiddleCenter);
        mark.Bold = true;
        mark.RectTransform.Stretch();
        // The track starts 24 after the 64 wide icon and stops 190 from the right, exactly where
        // the count label begins.
        screen.m_blueprintsFill = Gauge(blueprints, Palette.RarityBlueprint, 88f, 18f, 190f, 18f);
        var count = UiFactory.Label(blueprints, "Count", string.Empty, 40f, Palette.RarityBlueprint, TextAlignment.MiddleRight);
        count.Bold = true;
        count.Wrap = false;
        // The count is right-aligned and ends 90 from the edge; the maximum is left-aligned and
        // starts 88 from it. The two texts meet there and read as one ratio however many digits
        // each has.
        count.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-90f, 0f), new Vector2(100f, 60f), new Vector2(1f, 0.5f));
        var max = UiFactory.Label(blueprints, "Max", string.Empty, 34f, Palette.TextMuted, TextAlignment.MiddleLeft);
        max.Bold = true;
        max.Wrap = false;
        max.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-88f, 0f), new Vector2(88f, 60f), new Vector2(0f, 0.5f));
        screen.m_ratioValue = count;
        screen.m_ratioMax = max;

        var action = UiFactory.Element(panel, "Action");
        // The top inset of 128 clears the blueprint row, which ends at 24 + 84 = 108, by 20. That
        // leaves an area 148 high for the states.
        action.Stretch(28f, 24f, 28f, 128f);

        // Locked: the level that opens the car's category.
        var locked = UiFactory.Element(action, "Locked");
        locked.Stretch();
        var lockedText = UiFactory.Label(locked, "Locked Text", string.Empty, 36f, Palette.TextMuted, TextAlignment.MiddleCenter);
        lockedText.Bold = true;
        lockedText.BestFit = true;
        lockedText.MinSize = 24f;
        lockedText.MaxSize = 36f;
        lockedText.RectTransform.Stretch();
        screen.m_lockedParent = locked.SceneObject;
        screen.m_lockedText = lockedText;

        // Collecting: the missing count and the price of building it now.
        var purchase = UiFactory.Element(action, "Instant Purchase");
        purchase.Stretch();
        var missing = UiFactory.Label(purchase, "Missing", string.Empty, 34f, Palette.Text, TextAlignment.MiddleLeft);
        missing.BestFit = true;
        missing.MinSize = 22f;
        missing.MaxSize = 34f;
        // The right inset of 470 keeps the text 30 away from the 440 wide action button; the other
        // states use the same inset. The bottom inset of 60 is the height of the shop pill placed
        // under the text.
        missing.RectTransform.Stretch(0f, 60f, 470f, 0f);
        var shop = ShellUi.Pill(purchase, "WorkshopBlueprint", "WorkshopUI.GetBlueprints", Palette.Secondary, 28f);
        shop.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(320f, 60f), new Vector2(0f, 0f));
        // The component is added to the pill itself and holds the tutorial check, so a tap before
        // the tutorial is done does nothing.
        shop.OnClick.AddListener(shop.SceneObject.AddComponent<WorkshopBlueprint>().GoToShop);
        screen.m_instantPurchaseParent = purchase.SceneObject;
        screen.m_instantPurchaseMainText = missing;
        (screen.m_instantPurchaseButton, screen.m_instantPurchaseCost) = ActionButton(purchase, "Buy", Palette.Accent, 40f);

        // On order: the time left and the price of having it now.
        var delivery = UiFactory.Element(action, "Instant Delivery");
        delivery.Stretch();
        var timer = UiFactory.Label(delivery, "Timer", string.Empty, 36f, Palette.Text, TextAlignment.MiddleLeft);
        timer.RectTransform.Stretch(0f, 0f, 470f, 0f);
        screen.m_instantDeliveryParent = delivery.SceneObject;
        screen.m_instantDeliveryTimer = timer;
        (screen.m_instantDeliveryButton, screen.m_instantDeliveryCost) = ActionButton(delivery, "Deliver Now", Palette.Accent, 40f);

        // Owned or equipped: the equip control, and the extra blueprints when there are some.
        var complete = UiFactory.Element(action, "Complete");
        complete.Stretch();
        var completeText = ShellUi.Text(complete, "Complete Text", "CarShop.Complete", 34f, Palette.Success, TextAlignment.MiddleLeft, bold: true);
        completeText.RectTransform.Stretch(0f, 0f, 470f, 0f);
        var excess = UiFactory.Element(complete, "Excess");
        // Takes the same rectangle as the complete text, so the two would overprint each other if
        // both were active.
        excess.Stretch(0f, 0f, 470f, 0f);
        var excessText = UiFactory.Label(excess, "Excess Text", string.Empty, 34f, Palette.RarityBlueprint, TextAlignment.MiddleLeft);
        excessText.Bold = true;
        excessText.RectTransform.Stretch(0f, 0f, 0f, 0f);
        var (equip, equipLabel) = ActionButton(complete, "Tutorial_UnlockButton", Palette.Success, 44f);
        // The equip button is the only action button wired here; the buy and deliver buttons are
        // handed to the screen without a listener.
        equip.OnClick.AddListener(screen.Equip);
        screen.m_completeBlueprintsParent = complete.SceneObject;
        screen.m_excessBlueprintsParent = excess.SceneObject;
        screen.m_excessText = excessText;
        screen.m_equipButton = equip;
        screen.m_equipLabel = equipLabel;
        excess.SceneObject.SetActive(false);
        // While the extra count shows, the complete line gives way to it.
        screen.m_documentationButton = null;
        // All four states start inactive, so the action area is empty until one of them is
        // activated.
        purchase.SceneObject.SetActive(false);
        delivery.SceneObject.SetActive(false);
        complete.SceneObject.SetActive(false);
        locked.SceneObject.SetActive(false);
        screen.m_completeText = completeText;
        return panel.SceneObject;
    }

    /// <summary>A gauge's track, inset in its row, and the fill that grows along it.</summary>
    private static Image Gauge(RectTransform row, Color color, float left, float bottom, float right, float top)
    {
        // Neither image takes pointer hits, so a tap on a gauge is not caught by it. The fill is a
        // child of the track, inset by 3 so that a rim of the track stays visible around it.
        var track = UiFactory.Image(row, "Track", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        track.RectTransform.Stretch(left, bottom, right, top);
        track.RaycastTarget = false;
        var fill = UiFactory.Image(track, "Fill", color, "UI/Gauge/Fill", ImageType.Filled);
        // The returned fill is drawn by its FillAmount, as SimpleStatController sets it between 0
        // and 1; its rectangle keeps its full width whatever the value.
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        return fill;
    }

    /// <summary>The status panel's big button on the right of each state, and its label (the price or the action).</summary>
    private static (Button Button, Label? Label) ActionButton(RectTransform state, string name, Color color, float textSize)
    {
        // The button is made without a text, and the label found inside it is returned for the
        // caller to keep. It is null if the button has no label, so the label fields have to allow
        // for that.
        var button = UiFactory.Button(state, name, string.Empty, color, Palette.Text, textSize);
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(440f, 120f), new Vector2(1f, 0.5f));
        return (button, button.SceneObject.GetComponentInChildren<Label>(includeInactive: true));
    }

    public const float StripHeight = 266f;
    public const float ModeRowHeight = 64f;

    // The strip over the status panel and the mode buttons above it; the paint button on the name plate opens them.
    private static void MiniInventory(RectTransform root, WorkshopUI screen, SceneObject statusPanel)
    {
        var strip = ShellUi.Panel(root, "Mini Inventory");
        // The pivot is the bottom edge and the offset is minus the strip's own height, so the
        // strip is parked just under the root with its top on the root's bottom edge. Moving it to
        // y = 0 brings it fully into view.
        strip.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -StripHeight), new Vector2(Width - (2f * Margin), StripHeight), new Vector2(0.5f, 0f));
        var inventory = strip.SceneObject.AddComponent<MiniInventoryController>();
        inventory.stripRect = strip.RectTransform;
        inventory.bottomPanel = statusPanel;
        var viewport = UiFactory.Element(strip, "Viewport");
        viewport.Stretch(16f, 8f, 16f, 8f);
        // Clips the cards to the viewport, since the content can be wider than the strip.
        viewport.SceneObject.AddComponent<Mask>();
        var content = UiFactory.Element(viewport, "Content");
        content.Stretch();
        var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = MiniInventoryController.CardSpacing;
        layout.ChildAlignment = TextAlignment.MiddleLeft;
        var scroll = strip.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        // The strip scrolls sideways only.
        scroll.Vertical = false;
        inventory.scrollRect = scroll;
        inventory.inventoryScreen = content;
        // A child of the strip and not of the content, so the message neither scrolls nor takes a
        // place in the row of cards.
        var empty = ShellUi.Text(strip, "No Card", "WorkshopUI.NoLivery", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        empty.RectTransform.Stretch(24f, 24f, 24f, 24f);
        empty.RaycastTarget = false;
        empty.SceneObject.SetActive(false);
        inventory.noCardMessage = empty;

        // The card template of the pool, kept aside.
        var templates = UiFactory.Element(strip, "Templates");
        var tile = Buildings.CardTiles.AltTile(templates, "Livery Card");
        // The layout group takes a card's size from this element. It sits on the template, so that
        // copies made from it bring their size along.
        var element = tile.SceneObject.AddComponent<LayoutElement>();
        element.MinWidth = Buildings.CardTiles.AltTileSize.X;
        element.PreferredWidth = Buildings.CardTiles.AltTileSize.X;
        element.PreferredHeight = Buildings.CardTiles.AltTileSize.Y;
        inventory.itemTemplate = tile.SceneObject;
        // The template is hidden through its parent and its own active flag is not touched here,
        // so a copy placed under another parent is not held inactive by this.
        templates.SceneObject.SetActive(false);
        // One swatch per car paint, in palette order, so an index in swatches is also the index of
        // the paint. They share the content with the livery cards and start hidden.
        for (var i = 0; i < Palette.CarPaint.Length; i++)
        {
            var swatch = UiFactory.Image(content, "Colour " + i, Palette.CarPaint[i], "UI/Circle");
            swatch.RectTransform.SizeDelta = new Vector2(150f, 150f);
            var size = swatch.SceneObject.AddComponent<LayoutElement>();
            size.MinWidth = 150f;
            size.PreferredWidth = 150f;
            size.PreferredHeight = 150f;
            var ring = UiFactory.Image(swatch, "Ring", Palette.PanelBorder, "UI/Ring");
            ring.RectTransform.Stretch();
            ring.RaycastTarget = false;
            swatch.SceneObject.SetActive(false);
            inventory.swatches.Add(swatch);
        }

        var row = UiFactory.Element(root, "Inventory Modes");
        // The row starts at 278, which is 12 above the top of the strip once that stands at y = 0.
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, StripHeight + 12f), new Vector2(Width - (2f * Margin), ModeRowHeight), new Vector2(0.5f, 0f));
        var rowLayout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 12f;
        // The buttons share the row's width equally. With four active, the 1062 less three gaps of
        // 12 gives each 256.5, and with fewer the rest grow wider.
        rowLayout.ChildControlWidth = true;
        rowLayout.ChildForceExpandWidth = true;
        rowLayout.ChildControlHeight = true;
        rowLayout.ChildForceExpandHeight = true;
        var selector = row.SceneObject.AddComponent<WorkshopInventoryModeSelector>();
        var buttons = new List<Button>();
        var texts = new List<Label>();
        // Buttons and texts are filled in step, so one index addresses both. The captions are
        // empty and the buttons inactive until modes are assigned to them.
        for (var i = 0; i < 4; i++)
        {
            var button = UiFactory.Button(row, "Mode " + i, string.Empty, Palette.PanelLight, Palette.TextMuted, 30f);
            buttons.Add(button);
            texts.Add(button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!);
            button.SceneObject.SetActive(false);
        }

        selector.buttons = [.. buttons];
        selector.texts = [.. texts];
        // The selector and the inventory refer to each other, and the screen keeps the selector,
        // so these links can be made only after both components exist.
        selector.miniInventory = inventory;
        inventory.wims = selector;
        screen.wims = selector;
        row.SceneObject.SetActive(false);
        strip.SceneObject.SetActive(false);
    }
}
