/*
 * Assembles the headquarters' interface in code and wires its controllers to each other. Build
 * makes the main canvas with the UIService on it, then the pages, the bars and the message boxes,
 * then a separate canvas each for the options and the gain fly-ins. The order matters: the bottom
 * bar is handed the home view and menu that BuildPages made, and the fly-ins need the balance
 * labels of the finished top bar. The page list it fills is the one MainMenuController later
 * indexes by PanelTag.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// Builds the headquarters' interface: the pages (the home view with the race button and the
/// view buttons on the headquarters page), the top and bottom bars, the two message boxes, the
/// options, the gain fly-ins and the facade that ties them together.
/// </summary>
public static class HqShellBuilder
{
    /// <summary>
    /// The gain canvas at 18 draws over the main one at 10, and the options at 20 cover both.
    /// </summary>
    public const int CanvasOrder = 10;
    public const int FlyOrder = 18;
    public const int OptionsOrder = 20;
    public const int SpritesPerFlyIn = 20;

    public static UIService Build()
    {
        var canvas = UiFactory.Canvas("HQ Canvas", CanvasOrder);
        var ui = canvas.SceneObject.AddComponent<UIService>();
        ui.group = canvas.SceneObject.AddComponent<CanvasGroup>();
        // The pages come before the bars because the bottom bar needs both results, the menu and
        // the home view.
        var menu = BuildPages(canvas, out var home);
        ui.m_MainMenuController = menu;
        ui.topPanelController = TopPanelController.Build(canvas);
        ui.bottomPanelController = BottomPanelController.Build(canvas);
        ui.bottomPanelController.HomeView = home;
        ui.bottomPanelController.MainMenuObject = menu.SceneObject;
        ui.m_bottomMessageBoxController = MessageBoxController.Build(canvas, "Bottom Message Box", bottom: true);
        ui.m_topMessageBoxController = MessageBoxController.Build(canvas, "Top Message Box", bottom: false);

        var options = UiFactory.Canvas("Options Canvas", OptionsOrder);
        ui.optionsMenu = OptionsMenuBuilder.Build(options);
        menu.optionsMenuPanel = ui.optionsMenu.SceneObject;

        // On the main canvas, the queue is found by gauges below it through their parents, before
        // they fall back to the shared instance.
        var queue = canvas.SceneObject.AddComponent<QueueSystemResources>();
        BuildFlyIns(queue, ui.topPanelController);
        PopupController.Ensure();
        Social.TeamComparePanel.Install();
        canvas.SceneObject.AddComponent<ShellFixtureOpener>();
        canvas.SceneObject.AddComponent<Social.WelcomeCheck>();
        return ui;
    }

    /// <summary>
    /// Makes one page per PanelTag, in the enum's value order. MainMenuController uses
    /// (int)PanelTag as the index into mainPanels, so the tags must run from 0 without gaps or
    /// duplicates, or a tab would open the wrong page.
    /// </summary>
    private static MainMenuController BuildPages(Canvas canvas, out CanvasGroup home)
    {
        var root = UiFactory.Element(canvas, "MainMenu");
        // The insets keep the pages clear of the bottom bar and of the top bar in its small form.
        root.Stretch(0f, BottomPanelController.Height, 0f, TopPanelController.SmallHeight);
        var menu = root.SceneObject.AddComponent<MainMenuController>();
        // An out parameter must be assigned on every path; the HQ turn of the loop replaces this
        // null.
        home = null!;
        foreach (var tag in Enum.GetValues<PanelTag>())
        {
            var page = UiFactory.Element(root, "Page " + tag);
            page.Stretch();
            menu.mainPanels.Add(page.SceneObject);
            if (tag == PanelTag.HQ)
            {
                home = BuildHome(page, menu);
            }
            else if (tag == PanelTag.SHOP)
            {
                Shop.ShopPageBuilder.Build(page);
            }
            else if (tag == PanelTag.INVENTORY)
            {
                Buildings.InventoryPanelController.Build(page);
            }
            else if (tag == PanelTag.STANDINGS)
            {
                Social.LeaderBoardPanelController.Build(page);
            }
            else if (tag == PanelTag.SOCIAL)
            {
                Social.SocialMenu.Build(page);
            }
            else
            {
                // Tags without a branch above, WORLDMAP among them, get the placeholder page.
                BuildEmptyPage(page, tag);
            }

            // MainMenuController.Start only records firstPage and switches no objects, so the page
            // left active here has to be the same one, HQ.
            page.SceneObject.SetActive(tag == PanelTag.HQ);
        }

        return menu;
    }

    /// <summary>
    /// The returned group covers the whole home view, so the play button, banners, view buttons and
    /// progression buttons can be faded together by its holder.
    /// </summary>
    private static CanvasGroup BuildHome(RectTransform page, MainMenuController menu)
    {
        var home = UiFactory.Element(page, "Home View");
        home.Stretch();
        var group = home.SceneObject.AddComponent<CanvasGroup>();
        var play = ShellUi.Pill(home, "Play", "Shell.Race", Palette.Accent, 64f);
        play.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(560f, 150f), new Vector2(0.5f, 0f));
        play.OnClick.AddListener(menu.OnPlayClicked);
        menu.PlayButton = play;

        Banners.BannersController.Build(home);
        var views = home.SceneObject.AddComponent<GarageViewButtons>();
        var column = UiFactory.Element(home, "View Buttons");
        // The play button reaches from 40 to 190 above the page's bottom edge; starting at 240
        // leaves the column 50 clear of it.
        column.Place(new Vector2(1f, 0f), new Vector2(-28f, 240f), new Vector2(104f, 344f), new Vector2(1f, 0f));
        (HQ_VIEW View, string Icon, Action Press)[] buttons =
        [
            (HQ_VIEW.TOP, "Icons/View/Top", views.ToTopView),
            (HQ_VIEW.MAIN, "Icons/View/Main", views.ToMainView),
            (HQ_VIEW.GARAGE, "Icons/View/Garage", views.ToGarageView),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (view, icon, press) = buttons[i];
            var button = ShellUi.Round(column, "View " + view, icon, Palette.Panel, 96f);
            // Buttons hang from the column's top, 120 apart and 96 high, which leaves gaps of 24.
            // The third starts at 240 and ends at 336, just inside the column's 344; a fourth
            // would need a taller column.
            button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -i * 120f), new Vector2(96f, 96f), new Vector2(0.5f, 1f));
            button.OnClick.AddListener(press);
            views.Buttons[view] = button;
        }

        Progression.Screens.ProgressionButtons.Build(home);
        return group;
    }

    /// <summary>
    /// A heading, an icon, a notice and a way back to the headquarters. The title's text key is
    /// built from the tag, such as Shell.PageWORLDMAP, so a new tag without its own builder needs a
    /// text under that key.
    /// </summary>
    private static void BuildEmptyPage(RectTransform page, PanelTag tag)
    {
        var back = UiFactory.Image(page, "Background", Palette.Background);
        // Negative insets let the background reach 40 past the page at top and bottom.
        back.RectTransform.Stretch(0f, -40f, 0f, -40f);
        var card = UiFactory.Panel(page, "Heading", Palette.Panel);
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1046f, 150f), new Vector2(0.5f, 1f));
        var title = ShellUi.Text(card, "Title", "Shell.Page" + tag, 60f, Palette.Text, TextAlignment.MiddleCenter, upper: true, bold: true);
        title.RectTransform.Stretch(30f, 0f, 30f, 0f);
        // A page that no bottom tab leads to has no tab icon and takes the main view's instead.
        var tab = BottomTab.All.FirstOrDefault(t => t.Page == tag);
        var icon = UiFactory.Image(page, "Icon", Palette.PanelBorder, tab is null ? "Icons/View/Main" : Engine.Art.ShellIcons.TabPath(tab.Name));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(ShellUi.Centre, new Vector2(0f, 120f), new Vector2(260f, 260f));
        var soon = ShellUi.Text(page, "Soon", "Shell.PageSoon", 36f, Palette.TextMuted, TextAlignment.MiddleCenter);
        soon.RectTransform.Place(ShellUi.Centre, new Vector2(0f, -80f), new Vector2(960f, 60f));
        var home = ShellUi.Pill(page, "Back", "Shell.BackToHq", Palette.Secondary, 36f);
        home.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(520f, 120f), new Vector2(0.5f, 0f));
        // The bar is looked up at the click, not captured here; with no bar the click does
        // nothing.
        home.OnClick.AddListener(() => BottomPanelController.Instance?.OnHqClicked());
    }

    /// <summary>
    /// Both balance labels must exist and have a parent by now, since their parents become the
    /// landing places; a missing one throws here.
    /// </summary>
    private static void BuildFlyIns(QueueSystemResources queue, TopPanelController bar)
    {
        var canvas = UiFactory.Canvas("Gain Canvas", FlyOrder);
        var layer = UiFactory.Element(canvas, "Fly Layer");
        layer.Stretch();
        queue.Scrip_ResourcesIncome_01 = FlyIn(layer, "Cash Income", ResourceKind.Soft, "Text/CASH", bar.m_cashBalance!, queue);
        queue.Scrip_ResourcesIncome_02 = FlyIn(layer, "Credits Income", ResourceKind.Hard, "Text/CREDITS", bar.m_creditsBalance!, queue);
    }

    /// <summary>
    /// Prepares one currency's fly-in: its start, path points, landing chip, hidden icons and gain
    /// text. The icons are made once and kept in Resources, so a gain need not create them.
    /// </summary>
    private static ResourcesIncome FlyIn(RectTransform layer, string name, ResourceKind kind, string sprite, Label counter, QueueSystemResources queue)
    {
        var holder = UiFactory.Element(layer, name);
        holder.Stretch();
        var income = holder.SceneObject.AddComponent<ResourcesIncome>();
        income.Kind = kind;
        income.SpritePath = sprite;
        income.scriptQueueResources = queue;
        income.StartPoint = new Vector2(563f, 1100f);
        income.differentPath.AddRange([new Vector2(300f, 1500f), new Vector2(820f, 1450f), new Vector2(460f, 1700f), new Vector2(700f, 1650f)]);
        var chip = counter.RectTransform.ParentRect!;
        income.LandingIcon = chip;
        income.LandingImage = chip.GetComponent<Image>();
        for (var i = 0; i < SpritesPerFlyIn; i++)
        {
            var image = UiFactory.Image(holder, "Resource " + i, Color.White, sprite);
            // The gain canvas lies above the main one, so an icon that took raycasts would block
            // the buttons it flies over.
            image.RaycastTarget = false;
            // Anchored at the layer's lower left corner, so StartPoint is measured from there, as
            // is the gain text's position below.
            image.RectTransform.Place(Vector2.Zero, income.StartPoint, new Vector2(72f, 72f), new Vector2(0.5f, 0.5f));
            var move = image.SceneObject.AddComponent<ResourcesMove>();
            move.image = image;
            image.SceneObject.SetActive(false);
            income.Resources.Add(move);
        }

        var label = UiFactory.Label(holder, "Gain", string.Empty, 44f, kind == ResourceKind.Hard ? Palette.Credits : Palette.Cash, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.Wrap = false;
        // Both texts sit at height 2236 - 260 = 1976. At 340 wide, cash spans 52 to 392 and
        // credits 416 to 756, so the two can show at once without overlapping.
        label.RectTransform.Place(Vector2.Zero, new Vector2(kind == ResourceKind.Hard ? 586f : 222f, 2236f - 260f), new Vector2(340f, 60f), new Vector2(0.5f, 0.5f));
        income.textResourcesPositive = label;
        return income;
    }
}
