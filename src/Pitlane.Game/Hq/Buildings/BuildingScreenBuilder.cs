/*
 * Builds the building screen's widget tree in code and hands each widget to the controller or
 * component that will drive it. Build is the way in: it makes the canvas, puts the controller and
 * the research panel on it, then lays out the header, the scrolled panel, the research block, the
 * bottom buttons, the inventory and the swap tray inside one frame, and registers the popup
 * templates. The helpers below it each build one part and either return its component or write it
 * straight into the controller. Nearly all state ends up as references on those components, so a
 * widget that is not assigned here cannot be reached through them later. Panels, inventory
 * sections and popups are not built up front but left as factories to be called when needed.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Cards;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Buildings;

/// <summary>Lays out the building screen: its header, the scrolled panel, the bottom buttons, the building inventory and swap mode.</summary>
public sealed partial class BuildingUIController
{
    /// <summary>
    /// Space left free above the frame, passed as the last inset of Stretch, whose order is left,
    /// bottom, right, top.
    /// </summary>
    public const float TopMargin = 330f;
    /// <summary>
    /// Height of one department block. The swap tray uses half of it to place a lifted block.
    /// </summary>
    public const float DepartmentHeight = 470f;
    /// <summary>
    /// Distance between the centres of neighbouring slots. The research entries use it too, so that
    /// they keep the same rhythm as the slots.
    /// </summary>
    public const float SlotSpacing = 258f;

    public ScrollRect? PanelScroll;

    /// <summary>The onboarding overlay's anchors: the factory's first slot for sale, the first driver's seat, the sponsor's first slot, the inventory button.</summary>
    public RectTransform? Tutorial_upgradeSlot => AnchorOf(BuildingType.FACTORY, s => s.IsLocked);

    /// <summary>
    /// Picks the seat by its slot level, not by its place in the list, so reordering the slot
    /// controllers does not move the anchor.
    /// </summary>
    public RectTransform? Tutorial_firstDriverSlot => AnchorOf(BuildingType.DRIVER, s => s.slotLevel == DriverSlotController.FirstSeat);

    public RectTransform? Tutorial_Marketingslot => AnchorOf(BuildingType.MARKETING, s => s.slotLevel == 1);

    public RectTransform? Tutorial_Inventory => inventoryButton?.GetComponent<RectTransform>();

    /// <summary>
    /// Looks the building's panel up afresh on each read, so the anchor follows the panel's present
    /// slots. The result is null when the building has no panel yet, when no slot passes the test
    /// (a factory with no locked slot left, for example) or when the slot has no item controller,
    /// so callers must cope with null.
    /// </summary>
    private RectTransform? AnchorOf(BuildingType building, Func<SlotController, bool> which) =>
        toggleDictionary.GetValueOrDefault(building)?.slotControllers.OfType<SlotController>().FirstOrDefault(which)?.itemController?.GetComponent<RectTransform>();
    public RectTransform? PanelContent;

    /// <summary>
    /// Returns the controller of a finished but hidden screen. With a null parent the canvas is
    /// left where UiFactory put it.
    /// </summary>
    public static BuildingUIController Build(Transform? parent)
    {
        var canvas = UiFactory.Canvas("Building Canvas", SortOrder);
        if (parent is not null)
        {
            // The canvas takes its place relative to the new parent instead of holding on to its
            // old world position.
            canvas.Transform.SetParent(parent, worldPositionStays: false);
        }
        var controller = canvas.SceneObject.AddComponent<BuildingUIController>();
        // Must be added before ResearchBlock runs, because that method skips the blueprints, the
        // face-down cards, the running entries and the odds bars when the controller has no
        // research panel.
        controller.researchPanel = canvas.SceneObject.AddComponent<ResearchPanelController>();
        // Only stores the factory. No building's panel is made in this method.
        controller.PanelFactory = (screen, building) => BuildPanel(screen, building);
        var frame = UiFactory.Panel(canvas, "Building frame", Palette.Panel);
        frame.RectTransform.Stretch(16f, 16f, 16f, TopMargin);
        controller.Frame = frame.SceneObject;

        var header = UiFactory.Image(frame, "Header", Color.White, "Placeholder");
        header.PreserveAspect = true;
        // Pictures and labels that only show something are kept out of hit testing, so that they
        // do not take touches meant for the control beneath them.
        header.RaycastTarget = false;
        // Place takes the anchor, the offset from it, the size and the pivot. The header row runs
        // from the left as arrow 16 to 100, picture 110 to 240, then title and level from 256, so
        // widening one of them means moving those after it.
        header.RectTransform.Place(new Vector2(0f, 1f), new Vector2(110f, -24f), new Vector2(130f, 130f), new Vector2(0f, 1f));
        controller.Header = header;
        var title = CardTiles.Text(frame, "Title", 54f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(256f, -24f), new Vector2(560f, 72f), new Vector2(0f, 1f));
        controller.m_buildingTitleText = title;
        var level = CardTiles.Text(frame, "Level", 34f, Palette.Credits, TextAlignment.MiddleLeft);
        level.Bold = true;
        level.RectTransform.Place(new Vector2(0f, 1f), new Vector2(256f, -98f), new Vector2(560f, 56f), new Vector2(0f, 1f));
        controller.LevelIndicator = level;

        controller.PreviousButton = Arrow(frame, "Previous", new Vector2(0f, 1f), new Vector2(16f, -46f), 180f, controller.GoToPreviousBuilding);
        // The arrow pivots on its left edge even on this side, so it covers 236 to 152 units in
        // from the right edge. The close button covers 116 to 20, which leaves 36 between them.
        controller.NextButton = Arrow(frame, "Next", new Vector2(1f, 1f), new Vector2(-236f, -46f), 0f, controller.GoToNextBuilding);
        var close = ShellUi.Round(frame, "Close", "Icons/Close", Palette.PanelLight, 96f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(96f, 96f), new Vector2(1f, 1f));
        close.OnClick.AddListener(controller.HideInfoPanel);
        controller.CancelButton = close;

        var scroll = UiFactory.ScrollView(frame, "Panel", Palette.Background.WithAlpha(0.35f), 18f);
        // The insets keep the list clear of its neighbours: the bottom buttons end at 28 + 116 =
        // 144, below the 170 inset, and the header picture ends at 24 + 130 = 154, above the 176
        // inset. Changing either row's size means changing these too.
        scroll.GetComponent<RectTransform>()!.Stretch(14f, 170f, 14f, 176f);
        controller.PanelScroll = scroll;
        controller.PanelContent = scroll.Content;

        var departments = UiFactory.Label(frame, "Departments", string.Empty, 36f, Palette.Text, TextAlignment.UpperLeft);
        departments.LineSpacing = 1.35f;
        departments.RectTransform.Stretch(56f, 220f, 56f, 230f);
        controller.Departments = departments;
        // The label lies over the same area as the scrolled panel, so it starts hidden.
        departments.SceneObject.SetActive(false);
        ResearchBlock(controller, scroll.Content!);

        var upgrade = ShellUi.Pill(frame, "Upgrade", "BuildingUI.Upgrade", Palette.Accent, 40f);
        upgrade.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(30f, 28f), new Vector2(560f, 116f), new Vector2(0f, 0f));
        upgrade.OnClick.AddListener(controller.UpgradeSelectedBuilding);
        controller.UpgradeButton = upgrade;
        controller.UpgradeText = upgrade.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        // The pill comes with a component that writes the words of its fixed key. It is switched
        // off so that it cannot overwrite text set through UpgradeText.
        if (controller.UpgradeText?.SceneObject.GetComponent<LocalisedText>() is { } fixedText)
        {
            fixedText.Enabled = false;
        }
        var inventoryButton = ShellUi.Pill(frame, "Inventory button", "BuildingUI.Inventory", Palette.Secondary, 40f);
        inventoryButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-30f, 28f), new Vector2(440f, 116f), new Vector2(1f, 0f));
        inventoryButton.OnClick.AddListener(controller.OpenInventoryCurrentBuilding);
        controller.inventoryButton = inventoryButton;
        var newMark = UiFactory.Image(inventoryButton, "New", Palette.Danger, "UI/Pill", ImageType.Sliced);
        newMark.RaycastTarget = false;
        // The pivot is the mark's own top right corner, so the positive offsets push it 10 to the
        // right of and 16 above the button's corner.
        newMark.RectTransform.Place(new Vector2(1f, 1f), new Vector2(10f, 16f), new Vector2(96f, 42f), new Vector2(1f, 1f));
        var newText = CardTiles.Text(newMark, "Text", 24f, Color.White, TextAlignment.MiddleCenter);
        newText.Bold = true;
        newText.Text = "NEW";
        newText.RectTransform.Stretch();
        controller.newLabel = newMark.SceneObject;
        newMark.SceneObject.SetActive(false);

        controller.inventory = BuildInventory(frame);
        // The swap tray hangs on the inventory, not on the controller: BuildingScenes, for one,
        // reaches it by way of the screen's inventory. The inventory therefore has to be built
        // first.
        controller.inventory.swapper = BuildSwapper(frame);
        controller.inventory.openInventoryButton = inventoryButton;
        RegisterPopups();
        // Hides the frame and not the canvas. The controller and the research panel sit on the
        // canvas object, so hiding the screen this way does not deactivate them.
        frame.SceneObject.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Registers the screen's popups by name. Each name is checked first, so building the screen a
    /// second time keeps the templates already there. The lambdas run later, when a popup is made,
    /// and receive the holder to build it in.
    /// </summary>
    private static void RegisterPopups()
    {
        if (!PopupController.HasTemplate(UnlockSlotPopup))
        {
            PopupController.RegisterTemplate(UnlockSlotPopup, holder =>
            {
                var popup = Shell.Popups.PopupLayout.FitToText(Shell.Popups.PopupLayout.Standard<PopupInfo>(holder, "Documentation.Unlock_Title", null, "Generic.Ok", new Vector2(960f, 820f), "Placeholder"));
                // The opener writes the title, the building and the price.
                foreach (var label in new[] { popup.Title, popup.ConfirmButtonText })
                {
                    // Both labels lose their automatic wording, otherwise it could replace what
                    // the opener has written.
                    if (label?.SceneObject.GetComponent<LocalisedText>() is { } fixedText)
                    {
                        fixedText.Enabled = false;
                    }
                }
                return popup;
            });
        }
        // A layout with an empty panel name has no information popup and is skipped.
        foreach (var layout in PanelLayouts.Shipped.Values.Where(l => l.InfoPanel.Length > 0))
        {
            // Layouts that share a panel name also share one popup, and the first one met decides
            // its picture.
            if (!PopupController.HasTemplate(layout.InfoPanel))
            {
                // The panel name serves as template name and as the middle of both text keys: a
                // panel called X reads BuildingInfo.X_Title and BuildingInfo.X_Text.
                // BuildingScenes also marks popups as seen by this name, so a rename touches all
                // of these. The picture path is one that BuildingIcons.Ensure registers.
                PopupController.RegisterTemplate(layout.InfoPanel, holder => Shell.Popups.PopupLayout.FitToText(Shell.Popups.PopupLayout.Standard<PopupInfo>(holder,
                    "BuildingInfo." + layout.InfoPanel + "_Title", "BuildingInfo." + layout.InfoPanel + "_Text", "Generic.Ok", new Vector2(960f, 900f), BuildingIcons.PicturePath(layout.Building))));
            }
        }
    }

    /// <summary>
    /// Makes a round header button whose picture is turned by an angle in degrees, so one arrow
    /// picture serves both directions. The position is that of the button's top left corner,
    /// whichever side it is anchored to.
    /// </summary>
    private static Button Arrow(Component parent, string name, Vector2 anchor, Vector2 position, float angle, Action action)
    {
        var button = ShellUi.Round(parent, name, "UI/Arrow", Palette.PanelLight, 84f);
        var rect = button.GetComponent<RectTransform>()!;
        rect.Place(anchor, position, new Vector2(84f, 84f), new Vector2(0f, 1f));
        // Turns only the first child, which has to be the icon, and leaves the button itself
        // upright.
        if (button.SceneObject.Transform.GetChild(0) is { } icon)
        {
            icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }
        button.OnClick.AddListener(action);
        return button;
    }

    /// <summary>
    /// Fills the research part of the scrolled content from top to bottom: a row of cards, the odds
    /// bars, the odds text, the time and an action button. The whole group starts hidden.
    /// </summary>
    private static void ResearchBlock(BuildingUIController controller, RectTransform content)
    {
        // Height set aside for the card row, and everything below shifts with it. With 290 the
        // block is 670 high: cards from 10 to 280, bars 300 to 340, odds text 352 to 408, time 416
        // to 472, and the button from 540 to 650.
        const float cards = 290f;
        var research = UiFactory.Element(content, "Research");
        // The preferred height is what a layout group on the content goes by, while SizeDelta sets
        // the element's own size. Keep the two equal.
        research.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 380f + cards;
        research.SizeDelta = new Vector2(0f, 380f + cards);
        controller.ResearchGroup = research.SceneObject;
        if (controller.researchPanel is { } panel)
        {
            // The row above the odds: a blueprint per researcher while the slots are filled, face-down cards once the research is done.
            var row = UiFactory.Element(research, "Blueprints");
            row.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1060f, cards - 20f), new Vector2(0.5f, 1f));
            panel.researchBPParent = row;
            // The template is a child of the block and not of the row meant for its copies, so it
            // is never counted among the row's children.
            panel.blueprintTemplate = Blueprint(research);
            var flipped = UiFactory.Element(research, "Flipped cards");
            flipped.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1060f, cards - 20f), new Vector2(0.5f, 1f));
            panel.flippedCardsParent = flipped.SceneObject;
            panel.flippedCards = [.. Enumerable.Range(0, ResearchPanelController.SlotCount).Select(i => FaceDown(flipped, i))];
            // The blueprints, the face-down cards and the running entries occupy the same
            // rectangle, so only the first of the three rows starts active.
            flipped.SceneObject.SetActive(false);
            var running = UiFactory.Element(research, "Running research");
            running.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(1060f, cards - 20f), new Vector2(0.5f, 1f));
            panel.blueprintsParent = running.SceneObject;
            // Comes after Blueprint, which registers the part pictures that these entries use as
            // well.
            panel.blueprints = [.. Enumerable.Range(0, ResearchPanelController.SlotCount).Select(i => RunningEntry(running, i))];
            running.SceneObject.SetActive(false);
            // Puts the bars at -300, which is 20 below the lower edge of the card row.
            OddsBars(research, panel, -10f - cards);
        }

        var odds = CardTiles.Text(research, "Odds", 34f, Palette.Text, TextAlignment.MiddleCenter);
        odds.Bold = true;
        odds.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -62f - cards), new Vector2(980f, 56f), new Vector2(0.5f, 1f));
        controller.ResearchOdds = odds;
        var time = CardTiles.Text(research, "Time", 32f, Palette.TextMuted, TextAlignment.MiddleCenter);
        time.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -126f - cards), new Vector2(980f, 56f), new Vector2(0.5f, 1f));
        controller.ResearchTime = time;
        controller.ResearchButton = ResearchAction(research, "Research", "ResearchBuilding.Research", Palette.Secondary, controller.Launch);
        controller.ResearchFastTrackButton = ResearchAction(research, "Research fast track", "ResearchBuilding.FastTrack", Palette.Credits, controller.FastTrackResearch);
        controller.CollectButton = ResearchAction(research, "Collect", "ResearchBuilding.Collect", Palette.Success, controller.Collect);
        research.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Shared by blueprints, running entries and face-down cards, so one can take another's place
    /// without a jump. At a slot spacing of 258 a width of 220 leaves a gap of 38.
    /// </summary>
    private static readonly Vector2 BlueprintSize = new(220f, 260f);

    // The blueprint template: a blue sheet with the part's picture and words, hidden; copies show.
    private static SceneObject Blueprint(RectTransform research)
    {
        var sheet = UiFactory.Panel(research, "Blueprint template", Palette.Secondary.WithAlpha(0.85f));
        sheet.RaycastTarget = false;
        sheet.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), BlueprintSize, new Vector2(0.5f, 1f));
        var blueprint = sheet.SceneObject.AddComponent<ResearchBlueprint>();
        var body = UiFactory.Element(sheet, "Content");
        body.Stretch();
        var images = UiFactory.Element(body, "Images");
        images.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(150f, 120f), new Vector2(0.5f, 1f));
        // The pictures must be registered before the images below ask for them by path.
        ResearchPartIcons.Ensure(SpriteRegistry.Current);
        Image Picture(string name, Subcategory part)
        {
            var image = UiFactory.Image(images, name, Color.White, ResearchPartIcons.PathOf(part));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
            return image;
        }

        // All three pictures are centred on the same spot, so only the one that matches the
        // blueprint's type should be visible.
        blueprint.chassisImage = Picture("Chassis", Subcategory.RESEARCHER_CHASSIS);
        blueprint.motorImage = Picture("Motor", Subcategory.RESEARCHER_ENGINE);
        blueprint.spoilerImage = Picture("Spoiler", Subcategory.RESEARCHER_AERO);
        var type = CardTiles.Text(body, "Type", 30f, Palette.Text, TextAlignment.MiddleCenter);
        type.Bold = true;
        type.Wrap = true;
        type.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(200f, 110f), new Vector2(0.5f, 0f));
        blueprint.typeText = type;
        // Set after the pictures and the label, so that Refresh has every reference and a type to
        // work with.
        blueprint.blueprintType = Subcategory.RESEARCHER_CHASSIS;
        blueprint.Refresh();
        sheet.SceneObject.SetActive(false);
        return sheet.SceneObject;
    }

    // The odds row: a dark track with the common, rare and epic bars side by side.
    private static void OddsBars(RectTransform research, ResearchPanelController panel, float top)
    {
        var track = UiFactory.Image(research, "Odds bars", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(980f, 40f), new Vector2(0.5f, 1f));
        RectTransform Bar(string name, Color colour)
        {
            var bar = UiFactory.Image(track, name, colour, "UI/Gauge/Fill", ImageType.Sliced);
            bar.RaycastTarget = false;
            // Each bar begins as wide as the whole track less its margin, so the three cover one
            // another. They stay hidden until the panel, which holds their rectangles, gives them
            // their shares.
            bar.RectTransform.Stretch(2f, 4f, 2f, 4f);
            bar.SceneObject.SetActive(false);
            return bar.RectTransform;
        }

        panel.commonBarObj = Bar("Common", Palette.RarityCommon);
        panel.rareBarObj = Bar("Rare", Palette.RarityRare);
        panel.epicBarObj = Bar("Epic", Palette.RarityEpic);
    }

    // One part under research: its picture, its name and a gauge filling to the research's end.
    private static ResearchItemController RunningEntry(RectTransform row, int index)
    {
        var sheet = UiFactory.Panel(row, "Research item " + index, Palette.PanelLight);
        sheet.RaycastTarget = false;
        // Centres a row of four: indices 0 to 3 land at -387, -129, 129 and 387. Another number of
        // entries would need a different middle than 1.5.
        sheet.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((index - 1.5f) * SlotSpacing, 0f), BlueprintSize);
        var entry = sheet.SceneObject.AddComponent<ResearchItemController>();
        entry.sprites = ResearchPartIcons.Pictures();
        var picture = UiFactory.Image(sheet, "Picture", Color.White, ResearchPartIcons.PathOf(Subcategory.RESEARCHER_CHASSIS));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(120f, 120f), new Vector2(0.5f, 1f));
        entry.cardImage = picture;
        var name = CardTiles.Text(sheet, "Name", 28f, Palette.Text, TextAlignment.MiddleCenter);
        name.Bold = true;
        name.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 56f), new Vector2(200f, 60f), new Vector2(0.5f, 0f));
        entry.cardName = name;
        var track = UiFactory.Image(sheet, "Gauge", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(190f, 28f), new Vector2(0.5f, 0f));
        // A filled image shows progress through FillAmount, from 0 for empty to 1 for full, while
        // its rectangle keeps its size.
        var fill = UiFactory.Image(track, "Fill", Palette.RarityBlueprint, "UI/Gauge/Fill", ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        entry.gauge = fill;
        sheet.SceneObject.SetActive(false);
        return entry;
    }

    // A card lying face down until the research's cards are collected.
    private static SceneObject FaceDown(RectTransform row, int index)
    {
        var back = UiFactory.Panel(row, "Face down " + index, Palette.PanelLight);
        back.RaycastTarget = false;
        // Uses the same formula and size as the running entries, so card i lies exactly where
        // entry i was.
        back.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((index - 1.5f) * SlotSpacing, 0f), BlueprintSize);
        var mark = CardTiles.Text(back, "Mark", 110f, Palette.Credits, TextAlignment.MiddleCenter);
        mark.Bold = true;
        mark.Text = "?";
        mark.RectTransform.Stretch();
        return back.SceneObject;
    }

    /// <summary>
    /// Every button made here gets the same place at the bottom of the block, so no more than one
    /// of the three should be active at a time.
    /// </summary>
    private static Button ResearchAction(RectTransform parent, string name, string key, Color color, Action action)
    {
        var button = ShellUi.Pill(parent, name, key, color, 38f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(520f, 110f), new Vector2(0.5f, 0f));
        button.OnClick.AddListener(action);
        return button;
    }

    /// <summary>
    /// Builds the inventory sheet over the lower part of the frame, leaving the top 760 units
    /// uncovered, and returns it hidden. It supplies the parents and templates, and
    /// BuildingInventory makes the sections from them.
    /// </summary>
    private static BuildingInventory BuildInventory(Component frame)
    {
        var sheet = UiFactory.Panel(frame, "Building inventory", Palette.Background);
        sheet.RectTransform.Stretch(0f, 0f, 0f, 760f);
        var inventory = sheet.SceneObject.AddComponent<BuildingInventory>();
        var title = CardTiles.Text(sheet, "Title", 44f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -20f), new Vector2(700f, 70f), new Vector2(0f, 1f));
        title.SceneObject.AddComponent<LocalisedText>().Key = "BuildingUI.Inventory";
        var close = ShellUi.Round(sheet, "Close", "Icons/Close", Palette.PanelLight, 84f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20f, -14f), new Vector2(84f, 84f), new Vector2(1f, 1f));
        close.OnClick.AddListener(inventory.CloseInventory);
        inventory.closeInventoryButton = close;
        var list = UiFactory.ScrollView(sheet, "Sections", Palette.Background, 0f);
        list.GetComponent<RectTransform>()!.Stretch(0f, 0f, 0f, 110f);
        var content = list.Content!;
        // The scroll view brings its own layout group and size fitter. Both are switched off
        // because the sections carry their own anchors and sizes, which automatic layout would
        // override. The content's height therefore has to be set by code.
        content.SceneObject.GetComponent<VerticalLayoutGroup>()!.Enabled = false;
        content.SceneObject.GetComponent<ContentSizeFitter>()!.Enabled = false;
        inventory.sectionsParent = content;
        var none = CardTiles.Text(sheet, "No cards", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        none.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -180f), new Vector2(900f, 160f), new Vector2(0.5f, 1f));
        none.Wrap = true;
        none.MinSize = 28f;
        none.SceneObject.AddComponent<LocalisedText>().Key = "BuildingUI.NoCards";
        none.SceneObject.SetActive(false);
        inventory.noCards = none;
        var pool = UiFactory.Element(sheet, "Spare tiles");
        // An inactive parent keeps whatever is put under it out of sight, so spare tiles need no
        // hiding of their own.
        pool.SceneObject.SetActive(false);
        inventory.m_poolParent = pool;
        // Called once for each section wanted, with the parent to build it in.
        inventory.inventorySectionTemplate = parent =>
        {
            var rect = UiFactory.Element(parent, "Section");
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            // Anchored to both sides, so a width of 0 means as wide as the content. The height
            // covers just the title strip until rows of cards are added.
            rect.SizeDelta = new Vector2(0f, InventorySection.TitleHeight);
            var section = rect.SceneObject.AddComponent<InventorySection>();
            var name = CardTiles.Text(rect, "Title", 34f, Palette.Credits, TextAlignment.MiddleLeft);
            name.Bold = true;
            name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, -10f), new Vector2(800f, 60f), new Vector2(0f, 1f));
            section.title = name;
            var grid = UiFactory.Element(rect, "Grid");
            // The grid is a point without size, half a tile below the title strip. A tile centred
            // on it has its top edge on the strip's lower edge.
            grid.Place(new Vector2(0.5f, 1f), new Vector2(0f, -InventorySection.TitleHeight - (CardTiles.TileSize.Y * 0.5f)), Vector2.Zero, new Vector2(0.5f, 0.5f));
            section.itemsParent = grid;
            section.itemTemplate = at => CardTiles.Tile(at, "Card");
            return section;
        };
        sheet.SceneObject.SetActive(false);
        return inventory;
    }

    /// <summary>
    /// Builds the swap tray, hidden: the lifted department on top, and below it the hint, the row
    /// of candidate cards and the cancel button. It connects the swapper and the cover flow in both
    /// directions.
    /// </summary>
    private static BuildingItemSwapper BuildSwapper(Component frame)
    {
        // A wall, not a veil: through even a few per cent the next department's heading and the
        // upgrade and inventory buttons showed as ghosts under the tray and beside CANCEL.
        var overlay = UiFactory.Panel(frame, "Swap mode", Palette.Background);
        overlay.RectTransform.Stretch(0f, 0f, 0f, 800f);
        var swapper = overlay.SceneObject.AddComponent<BuildingItemSwapper>();
        var holder = UiFactory.Element(overlay, "Department");
        // The lifted block keeps its top anchor: the holder's top line is where the block's centre goes.
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0f, -(DepartmentHeight * 0.5f)), new Vector2(1060f, 0f), new Vector2(0.5f, 1f));
        swapper.parentToShowDepartment = holder;
        var row = UiFactory.Image(overlay, "Cover flow", Palette.Panel.WithAlpha(0.6f));
        // Measured from the bottom, cancel takes 10 to 120, this row 130 to 570 and the hint 576
        // to 616. A taller row would run into the hint.
        row.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(1094f, 440f), new Vector2(0.5f, 0f));
        // Cuts off cards that slide past the row's edges.
        row.SceneObject.AddComponent<Mask>();
        var flow = row.SceneObject.AddComponent<CoverFlow>();
        var cards = UiFactory.Element(row, "Cards");
        cards.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        flow.m_cardsParent = cards;
        // Candidates are not draggable, unlike the inventory's tiles, which leave that setting at
        // its default.
        flow.m_cardTemplate = at => CardTiles.Tile(at, "Candidate", draggable: false);
        flow.m_emptyCardTemplate = CardTiles.Placeholder;
        flow.swapper = swapper;
        var none = CardTiles.Text(row, "No cards", 34f, Palette.TextMuted, TextAlignment.MiddleCenter);
        none.RectTransform.Stretch(40f, 40f, 40f, 40f);
        none.SceneObject.AddComponent<LocalisedText>().Key = "BuildingUI.NoCardToEquip";
        // The flow gets the message and the hint as whole objects, so it can show or hide them
        // while their words stay with the localised text.
        flow.m_noCardsMessage = none.SceneObject;
        swapper.coverFlow = flow;
        var hint = CardTiles.Text(overlay, "Hint", 30f, Palette.TextMuted, TextAlignment.MiddleCenter);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 576f), new Vector2(1000f, 40f), new Vector2(0.5f, 0f));
        hint.SceneObject.AddComponent<LocalisedText>().Key = "BuildingUI.SwapHint";
        flow.m_swipeHint = hint.SceneObject;
        var cancel = ShellUi.Pill(overlay, "Cancel", "Generic.Cancel", Palette.PanelLight, 38f);
        cancel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(460f, 110f), new Vector2(0.5f, 0f));
        // Cancelling goes through the swapper's Close instead of just hiding the overlay, so the
        // swapper can end the swap itself.
        cancel.OnClick.AddListener(swapper.Close);
        swapper.cancelButton = cancel;
        overlay.SceneObject.SetActive(false);
        return swapper;
    }
}
