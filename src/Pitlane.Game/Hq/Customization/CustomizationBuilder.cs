/*
 * Creates the customization screen's widgets in code and wires them to a CustomizationManager,
 * which holds the behaviour. Build stores on the manager the elements it later shows, hides or
 * fills, connects the button presses, and ends by hooking the manager into the main view's
 * display. Livery buttons are not made during Build: the manager receives a factory around
 * LiveryButtonOf and calls it whenever it fills its row. LiveryTile is the base of those buttons
 * and of the car shop's icons, so a change to it shows in both rows.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.MainView;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Hq.Customization;

/// <summary>
/// The customization screen's canvas: the car's name, the close button, the arrows, the livery
/// row and the buy button; hidden until the screen opens.
/// </summary>
public static class CustomizationBuilder
{
    public const int SortOrder = 12;
    public static readonly Vector2 ButtonSize = new(250f, 210f);
    /// <summary>
    /// Three buttons take 3 * 250 + 2 * 30 = 810 of the row's width of 1000, so a wider button or
    /// gap has to be checked against that width.
    /// </summary>
    public const float ButtonSpacing = 30f;

    public static CustomizationManager Build(MainViewCarManager display)
    {
        var canvas = UiFactory.Canvas("Customization Canvas", SortOrder);
        // The manager sits on the canvas object, while the child element "Customization" is what
        // gets hidden, so closing the screen does not deactivate the object that carries the
        // manager.
        var manager = canvas.SceneObject.AddComponent<CustomizationManager>();
        var screen = UiFactory.Element(canvas, "Customization");
        screen.Stretch();
        // Despite the field's name this is the screen element below the canvas; its active flag is
        // what IsOpen reads.
        manager.m_customizationCanvas = screen.SceneObject;
        manager.CarRecords = display.CarRecords;

        // The car's name stands over the plaza's pale buildings and road: white on them it hardly
        // read, so it sits on a panel of its own, clear of the close button beside it.
        var plate = UiFactory.Panel(screen, "Car Name Plate", Palette.Panel.WithAlpha(0.88f));
        // CustomizationManager.Update ignores a press that is over UI, so a plate that took
        // raycasts would keep the player from picking a car behind it.
        plate.RaycastTarget = false;
        plate.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(780f, 96f), new Vector2(0.5f, 1f));
        var name = UiFactory.Label(plate, "Car Name", string.Empty, 54f, Palette.Text, TextAlignment.MiddleCenter);
        name.Bold = true;
        name.Wrap = false;
        name.BestFit = true;
        name.MinSize = 30f;
        name.RectTransform.Stretch(28f, 4f, 28f, 4f);
        manager.m_carName = name;

        var close = ShellUi.Round(screen, "Close", "Icons/Close", Palette.Panel, 110f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-40f, -350f), new Vector2(110f, 110f), new Vector2(1f, 1f));
        close.OnClick.AddListener(manager.LaunchCloseAnim);

        var navigation = UiFactory.Element(screen, "Navigation");
        navigation.Stretch();
        // Both arrows share this parent so that OpenCustomization can hide them with one call when
        // the player has fewer than two cars.
        manager.m_navigationReference = navigation.SceneObject;
        Arrow(navigation, "Previous", left: true, manager.ShowPreviousCar);
        Arrow(navigation, "Next", left: false, manager.ShowNextCar);

        var panel = UiFactory.Panel(screen, "Livery Panel", Palette.Panel.WithAlpha(0.92f));
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(1040f, 560f), new Vector2(0.5f, 0f));
        var heading = ShellUi.Text(panel, "Heading", "Customization.Liveries", 38f, Palette.TextMuted, TextAlignment.MiddleCenter, upper: true, bold: true);
        heading.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(900f, 60f), new Vector2(0.5f, 1f));
        var row = UiFactory.Element(panel, "Liveries");
        row.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 280f), new Vector2(0.5f, 1f));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = ButtonSpacing;
        layout.ChildAlignment = TextAlignment.MiddleCenter;
        manager.m_liveriesReference = row;
        // The lambda carries the manager along, so SetLiveryList needs to pass only the row as
        // parent.
        manager.m_liveryIconReference = parent => LiveryButtonOf(parent, manager);

        var buy = ShellUi.Pill(panel, "Buy", "Customization.Buy", Palette.Success, 40f);
        buy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(520f, 120f), new Vector2(0.5f, 0f));
        buy.OnClick.AddListener(manager.OpenValidationPopup);
        // The amount comes from ValidationPopup.Price, as on the livery buttons, so the labels
        // cannot differ from one another.
        var price = UiFactory.Label(buy, "Price", TopPanelController.Money(ValidationPopup.Price, "CREDITS"), 30f, Palette.TextDark, TextAlignment.MiddleRight);
        price.RectTransform.Stretch(0f, 0f, 36f, 0f);
        manager.m_buyButtonReference = buy.SceneObject;
        // Hidden until something sets ActivateBuyButton; OpenCustomization also hides it again at
        // each opening.
        buy.SceneObject.SetActive(false);

        ValidationPopup.Register();
        // The screen is switched off only after its children are built and handed over; the
        // manager keeps direct references to them and can switch it on later without a search.
        screen.SceneObject.SetActive(false);
        manager.firstOpen = true;
        // The display reaches the screen only through these two delegates: one opens it, the other
        // asks the manager for its state at each call instead of storing a copy.
        display.OpenCustomization = manager.OpenCustomization;
        display.CustomizationOpen = () => manager.IsOpen;
        return manager;
    }

    /// <summary>
    /// Makes one round arrow button at the left or right edge; the left one mirrors the anchor, the
    /// offset and the picture of the right one.
    /// </summary>
    private static void Arrow(RectTransform parent, string name, bool left, Action press)
    {
        var button = ShellUi.Round(parent, name, "UI/Arrow", Palette.Panel.WithAlpha(0.85f), 120f);
        var rect = button.GetComponent<RectTransform>()!;
        // Beside the livery panel's top, clear of the cars a touch picks.
        rect.Place(new Vector2(left ? 0f : 1f, 0f), new Vector2(left ? 30f : -30f, 780f), new Vector2(120f, 120f), new Vector2(left ? 0f : 1f, 0f));
        if (left)
        {
            // Flips only the first child, which has to be the arrow picture that ShellUi.Round
            // adds; scaling the button itself would mirror its whole rect.
            button.SceneObject.Transform.GetChild(0).LocalScale = new Vector3(-1f, 1f, 1f);
        }

        button.OnClick.AddListener(() => press());
    }

    /// <summary>
    /// A livery tile, as both livery rows have them: a panel at its size in the row's layout, the
    /// tile's own component, a toggle, and the outline that frames it once chosen (hidden until then).
    /// </summary>
    internal static (T Tile, Image Back, LayoutElement Layout, Toggle Toggle, Image Border) LiveryTile<T>(RectTransform parent, string name, Vector2 size, float outline)
        where T : Component, new()
    {
        // The size is set twice: SizeDelta gives the rect itself, the layout element tells the
        // row's layout group what width and height to prefer.
        var back = UiFactory.Panel(parent, name, Palette.PanelLight);
        back.RectTransform.SizeDelta = size;
        var layout = back.SceneObject.AddComponent<LayoutElement>();
        layout.PreferredWidth = size.X;
        layout.PreferredHeight = size.Y;
        var tile = back.SceneObject.AddComponent<T>();
        var toggle = back.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        var border = UiFactory.Image(back, "Border", Palette.Warning, "UI/PanelOutline", ImageType.Sliced);
        border.RaycastTarget = false;
        // Negative insets push the frame outside the tile: an outline of 6 around a 250 by 210
        // button gives a frame of 262 by 222, so the picture is not covered.
        border.RectTransform.Stretch(-outline, -outline, -outline, -outline);
        border.SceneObject.SetActive(false);
        return (tile, back, layout, toggle, border);
    }

    /// <summary>One livery button: paint picture, letter, frame when selected, check or price.</summary>
    public static LiveryButton LiveryButtonOf(RectTransform parent, CustomizationManager manager)
    {
        // The layout element is dropped here, as the button gets no reference to it; the car
        // shop's icons do keep theirs.
        var (button, back, _, toggle, border) = LiveryTile<LiveryButton>(parent, "Livery", ButtonSize, 6f);
        button.manager = manager;
        button.liveryBackground = back.RectTransform;
        button.originalRect = ButtonSize;
        button.toggle = toggle;
        button.m_border = border;

        var icon = UiFactory.Element(back, "Car Icon").SceneObject.AddComponent<RawImage>();
        icon.RaycastTarget = false;
        // The inset of 70 keeps the picture above the bottom strip, where the title and the price
        // reach up to 8 + 60 = 68.
        icon.RectTransform.Stretch(24f, 70f, 24f, 24f);
        button.m_carIcon = icon;

        var title = UiFactory.Label(back, "Title", string.Empty, 40f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 0f), new Vector2(26f, 8f), new Vector2(80f, 60f), new Vector2(0f, 0f));
        button.m_liveryTitle = title;

        var check = UiFactory.Image(back, "Check", Palette.Success, "UI/Circle");
        check.RaycastTarget = false;
        // Check and price share the bottom right corner and would overlap, so only one of them
        // should be visible at a time; the button gets both objects and both are still active when
        // it is returned.
        check.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-18f, 10f), new Vector2(54f, 54f), new Vector2(1f, 0f));
        var tick = UiFactory.Image(check, "Tick", Color.White, "UI/Ring");
        tick.RaycastTarget = false;
        tick.RectTransform.Stretch(12f, 12f, 12f, 12f);
        button.m_checkMark = check.SceneObject;

        var price = UiFactory.Label(back, "Price", TopPanelController.Money(ValidationPopup.Price, "CREDITS"), 30f, Palette.Credits, TextAlignment.MiddleRight);
        price.Bold = true;
        price.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-18f, 8f), new Vector2(150f, 60f), new Vector2(1f, 0f));
        button.m_creditsIcon = price.SceneObject;
        return button;
    }
}
