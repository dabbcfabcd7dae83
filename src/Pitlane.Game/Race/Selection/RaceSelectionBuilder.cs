/*
 * Assembles the race selection screens from code, with fixed positions and sizes, and hands the
 * finished widgets to the components that run them. Build is the entry: it adds the play button,
 * the start menu, the choice panel and the nearby screen under one holder, then makes sure of a
 * versus screen and fills the world map page if there is one. The private builders create widgets,
 * store them in the public fields of a component and return it, mostly with empty texts to be
 * filled later. Label, Text and Localised at the end set the shared rules for fitting and
 * translating text. Spinner is a small component that turns the waiting ring.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// Builds race selection into the headquarters' interface: the play button's race choice panel
/// with its launch buttons and daily race cards, the race start panel, and the versus screen in
/// its container, which outlives the change to the race.
/// </summary>
public static class RaceSelectionBuilder
{
    /// <summary>
    /// Sorting order given to the versus screen's own canvas, which is separate from the
    /// headquarters canvas the other panels are built on.
    /// </summary>
    public const int VersusOrder = 950;
    /// <summary>
    /// Five cards fill the daily box: they start 70 below its top, 204 apart and 192 tall, so the
    /// last ends at 70 + 4 × 204 + 192 = 1078 of the 1090 units BuildChoicePanel gives it. A sixth
    /// would run out of the box.
    /// </summary>
    public const int DailyCards = 5;
    /// <summary>
    /// Page width the top row is reckoned from. The versus screen's "Normal Races" element carries
    /// the same 1126 as a literal, so a change here has to be made there too.
    /// </summary>
    public const float Width = 1126f;

    // The choice's top row: the nearby button at the left, the close button at the right, the title
    // centred between them with the same gap from each as the buttons keep from the edges.
    private const float TopEdge = 24f, NearbyWidth = 220f, CloseWidth = 170f;
    /// <summary>
    /// On the start menu the exit button, the gap and the race button together make up the card's
    /// width: 260 + 16 + 764 = 1040.
    /// </summary>
    private const float StartCardWidth = 1040f, StartExitWidth = 260f, StartButtonGap = 16f;
    /// <summary>
    /// SmallPrint is both the size of the refresh countdown and the floor SmallPrintFloor puts
    /// under the other capacity texts. The figures and the cap timer share the bar's 700 units with
    /// three insets of 20: 200 for the figures leaves 440 for the timer.
    /// </summary>
    private const float SmallPrint = 26f, CapacityBarWidth = 700f, CapacityInset = 20f, CapacityFiguresWidth = 200f;
    /// <summary>
    /// The capacity panel spans 960 to 1130 below the top, between the season button, which ends at
    /// 950, and the daily races, which start at 1140. Growing either value means moving its
    /// neighbours.
    /// </summary>
    private const float CapacityTop = 960f, CapacityHeight = 170f, ThumbHeight = 96f;
    /// <summary>
    /// The wider nearby button is counted on both sides so that the title stays centred: 1126 - 96
    /// - 440 = 590. The title then starts at 268, which is 24 past the nearby button's right edge
    /// at 244.
    /// </summary>
    private const float TitleWidth = Width - (4f * TopEdge) - (2f * NearbyWidth);

    /// <summary>Adds race selection to a built headquarters interface and wires its play button.</summary>
    public static PlayButton Build(UIService ui)
    {
        // The interface must already carry a canvas, or the build stops with an exception before
        // it has added anything to it. A missing message box, main menu or world map page is
        // tolerated, and the step that needs it is skipped.
        ArgumentNullException.ThrowIfNull(ui);
        // Runs before the panels are built, because they ask for SelectionArt's sprites by name.
        // Without an application manager it gets an empty list of circuits instead of failing.
        SelectionArt.Ensure(ApplicationManager.instance?.CircuitModel.Values ?? Enumerable.Empty<CircuitVO>());
        var canvas = ui.GetComponent<Canvas>() ?? throw new InvalidOperationException("the headquarters interface has no canvas");
        var holder = UiFactory.Element(canvas, "Race Selection");
        holder.Stretch();
        if (ui.m_bottomMessageBoxController is { } box)
        {
            // Below the message boxes, so a refusal is read over the panels.
            holder.Transform.SiblingIndex = box.Transform.SiblingIndex;
        }

        // The play button exists before the panels because the choice panel binds its clicks to
        // this object's methods while it is being built. The start menu comes next, as the nearby
        // screen and the world map both take it as an argument.
        var play = holder.SceneObject.AddComponent<PlayButton>();
        play.m_raceStartMenu = BuildStartMenu(holder);
        var choice = BuildChoicePanel(holder, play);
        play.m_raceChoicePanel = choice.SceneObject;
        // The last argument is the way back: when the nearby screen calls it, the choice panel is
        // shown again. It undoes what the nearby button's click does below.
        var nearby = RealTime.NearbyScreenBuilder.Build(holder, play.m_raceStartMenu, () => play.ShowPanels(true));
        var nearbyButton = UiFactory.Button(choice, "Nearby", string.Empty, Palette.Secondary, Palette.Text, 32f);
        // Shares its offset of 36 from the top and its height of 90 with the close button made in
        // BuildChoicePanel, so the two stand level. Change them together.
        nearbyButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(TopEdge, -36f), new Vector2(NearbyWidth, 90f), new Vector2(0f, 1f));
        Localised(nearbyButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "NearbyMatchmaking.Open", "NEARBY");
        nearbyButton.OnClick.AddListener(() =>
        {
            // The choice is put away before the nearby screen is switched on, so the two are not
            // up together.
            play.ShowPanels(false);
            nearby.SceneObject.SetActive(true);
        });
        choice.SceneObject.SetActive(false);
        // BuildStartMenu returns its panel active, so it has to be hidden here or it would cover
        // the headquarters from the start.
        play.m_raceStartMenu.SceneObject.SetActive(false);
        if (ui.m_MainMenuController is { } menu)
        {
            // Plain assignment: an action the menu held before is replaced, not added to.
            menu.PlayAction = play.PlayClicked;
        }

        // Called for its effect, the result is not needed here. A headquarters built again after a
        // race finds the existing screen and adds no second canvas.
        EnsureVersusScreen();
        // The page is looked up by its name, hidden ones included, so renaming it elsewhere
        // quietly leaves the world map unbuilt while the rest of race selection still works.
        if (Objects.FindByName("Page " + PanelTag.WORLDMAP, includeInactive: true)?.GetComponent<RectTransform>() is { } page)
        {
            BuildWorldMap(page, play.m_raceStartMenu);
        }

        holder.SceneObject.AddComponent<SelectionFixtureOpener>();
        return play;
    }

    /// <summary>The versus screen and its container: the one already kept across scenes, or a new one.</summary>
    public static VersusScreen EnsureVersusScreen()
    {
        // This check is what keeps the method repeatable: callers can ask as often as they like
        // and get the same screen while VersusScreen.Current is set.
        if (VersusScreen.Current is { } present)
        {
            return present;
        }

        // The canvas object carries the container and its canvas group, and the screen is a child
        // of it. That split lets the screen be switched off below while the container stays
        // active.
        var canvas = UiFactory.Canvas("VersusScreenContainer", VersusOrder);
        var container = canvas.SceneObject.AddComponent<VersusScreenContainer>();
        container.canvasGroup = canvas.SceneObject.AddComponent<CanvasGroup>();
        var root = UiFactory.Element(canvas, "VersusScreen");
        root.Stretch();
        var screen = BuildVersus(root);
        // BuildVersus leaves the loading bar hidden, so the search has to include inactive objects
        // or it would find nothing. This field holds the bar's component, whereas loadingBar holds
        // the object to show or hide.
        screen.loadBar = root.SceneObject.GetComponentInChildren<LoadingBarVS>(includeInactive: true);
        // The screen starts hidden. Only the root is switched off, after everything below it has
        // been built and wired.
        root.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>The world map page: the globe with its camera, the week's race pins and the side counts.</summary>
    public static RacePinManager BuildWorldMap(RectTransform page, RaceStartMenu startMenu)
    {
        // The page is emptied and filled in place, and the start menu passed in is the one shared
        // with the play button, so a race picked on the map opens the same panel.
        ArgumentNullException.ThrowIfNull(page);
        // What the page held before is hidden, not destroyed. This has to come before the map
        // panel is added, since the loop goes over the children present at that moment and would
        // hide the new panel as well.
        for (var i = 0; i < page.Transform.ChildCount; i++)
        {
            page.Transform.GetChild(i).SceneObject.SetActive(false);
        }

        // Globe, shape and camera are all placed from this one point, 3000 below the origin, so
        // the set can be moved by changing it alone. The camera stands 420 in front of it on the Z
        // axis and looks straight at it.
        var centre = new Vector3(0f, -3000f, 0f);
        var globe = new SceneObject("World Map Globe");
        globe.Transform.Position = centre;
        var shape = Scenes.SceneKit.Shape("Globe", GlobeBuilder.Mesh(), Color.White, centre);
        shape.Transform.SetParent(globe.Transform, true);
        var camera = Scenes.SceneKit.Camera("World Camera", centre + new Vector3(0f, 0f, -420f), centre, Palette.Background, fieldOfView: 25f);
        camera.Depth = 5f;
        camera.FarClip = 4000f;
        // The camera is created switched off, and nothing in this builder switches it on: it is
        // handed to the map component through ACamera.
        camera.Enabled = false;
        camera.SceneObject.Tag = "Untagged";
        var map = globe.AddComponent<MapManipulator>();
        map.ACamera = camera;
        map.distance = 1500f;

        var panel = UiFactory.Element(page, "WorldMapPanel");
        panel.Stretch();
        // The pin manager gets its canvas rectangle, race panel, globe and side counts before
        // Generate is called further down. Keep new settings above that call.
        var pins = panel.SceneObject.AddComponent<RacePinManager>();
        pins.canvasRect = panel;
        pins.racePanel = startMenu;
        pins.globe = globe.Transform;
        // No position argument is given, so Text reads the first vector as an offset from the top
        // centre: the title hangs 30 below the middle of the panel's top edge.
        var title = Text(panel, "Title", "WorldMap.Races", "RACES OF THE WEEK", 44f, new Vector2(0f, -30f), new Vector2(900f, 70f), TextAlignment.MiddleCenter, bold: true);
        title.Color = Palette.Text;
        // The map's frame, put away while the race panel is up.
        var borders = UiFactory.Element(panel, RacePanelController.BordersName);
        borders.Stretch();
        // The controller sits on the start menu's object and holds the frame. The side counts and
        // the button that opens the race list are children of that frame, so they go away with it.
        startMenu.SceneObject.AddComponent<RacePanelController>()._borders = borders.SceneObject;
        // The same arrow picture serves both sides, turned half round for the left one and left as
        // drawn for the right one.
        pins.leftCount = SideIndicator(borders, "Left", 0f, 180f);
        pins.rightCount = SideIndicator(borders, "Right", 1f, 0f);
        // Circuits whose Available is 0 are left out, and the rest are sorted by Id to give a
        // steady order. The one list feeds both the pins and the race list, so the two offer the
        // same races. Without an application manager it is empty and the map is built without
        // races.
        var circuits = ApplicationManager.instance?.CircuitModel.Values.Where(c => c.Available != 0).OrderBy(c => c.Id).ToList() ?? [];
        // Comes before BuildRaceList, which copies pins.schedule into the list as it stands after
        // this call.
        pins.Generate(circuits);
        BuildRaceList(panel, borders, pins, startMenu, circuits);
        return pins;
    }

    /// <summary>How far below the page's top the race list starts: clear of the top bar with its gauges.</summary>
    public const float RaceListTop = TopPanelController.FullHeight - TopPanelController.SmallHeight + 20f;

    /// <summary>
    /// Builds the button that opens the race list and the list itself, under different parents. The
    /// button belongs to the frame and is hidden with it, while the list is a child of the panel
    /// and covers it from edge to edge.
    /// </summary>
    private static void BuildRaceList(RectTransform panel, RectTransform borders, RacePinManager pins, RaceStartMenu startMenu, List<CircuitVO> circuits)
    {
        // The component is put on the panel and not on the list's background, because the
        // background is inactive while the list is closed.
        var list = panel.SceneObject.AddComponent<RaceList>();
        list.schedule = pins.schedule;
        list.raceStartPanel = startMenu;
        list.openButton = UiFactory.Button(borders, "Open Race List", string.Empty, Palette.Accent, Palette.Text, 34f);
        // Wide enough for the longer translations on one line: two lines crowd the pill's edges.
        list.openButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(600f, 100f), new Vector2(0.5f, 0f));
        Localised(list.openButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "WorldMap.Races", "RACES OF THE WEEK");
        list.openButton.OnClick.AddListener(() => list.ShowPanel(true));
        var back = UiFactory.Image(panel, "Race List", Color.Lerp(Palette.Background, Color.Black, 0.2f));
        back.RectTransform.Stretch();
        list.raceListPanel = back.SceneObject;
        // The week's races outnumber what the page shows between the top bar and the close button: they scroll.
        var scroll = UiFactory.ScrollView(back, "Races", Palette.Background.WithAlpha(0f), 12f);
        // The lower margin of 150 clears the close button, which takes 30 to 130 above the foot,
        // with 20 to spare. The upper margin keeps the first row under the top bar.
        scroll.GetComponent<RectTransform>()!.Stretch(40f, 150f, 40f, RaceListTop);
        list.content = scroll.Content;
        list.exitButton = UiFactory.Button(back, "Close Race List", string.Empty, Palette.PanelLight, Palette.Text, 34f);
        list.exitButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(320f, 100f), new Vector2(0.5f, 0f));
        Localised(list.exitButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "Generic.Close", "CLOSE");
        list.exitButton.OnClick.AddListener(() => list.ShowPanel(false));
        // Rows are added last, once the list has its schedule, start panel and content. They keep
        // the order of the circuits passed in, which is by Id.
        foreach (var circuit in circuits)
        {
            list.AddRace(circuit);
        }

        // The list is filled first and then hidden, so opening it later only has to show it.
        back.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds an arrow with a number over it at the left (side 0) or right (side 1) edge and
    /// returns the number's label. The turn is in degrees.
    /// </summary>
    private static Label SideIndicator(RectTransform parent, string name, float side, float turn)
    {
        var holder = UiFactory.Element(parent, name + " Indicator");
        // The side serves as both anchor and pivot, so the box touches its own edge of the page,
        // and the offset then moves it 20 inwards: +20 for side 0, -20 for side 1.
        holder.Place(new Vector2(side, 0.5f), new Vector2(side == 0f ? 20f : -20f, 0f), new Vector2(120f, 120f), new Vector2(side, 0.5f));
        var arrow = UiFactory.Image(holder, "Arrow", Palette.Accent, "UI/Arrow");
        arrow.RectTransform.Stretch();
        // Degrees become radians here, so 180 gives π. The turn is applied to the arrow alone: the
        // count is its sibling, not its child, and stays upright.
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        var count = UiFactory.Label(holder, "Count", "0", 40f, Palette.Text, TextAlignment.MiddleCenter);
        count.Bold = true;
        count.RectTransform.Stretch();
        // The whole indicator starts hidden, arrow included. The caller gets just the label, so
        // showing the count means activating the label's parent.
        holder.SceneObject.SetActive(false);
        return count;
    }

    /// <summary>
    /// Builds the full-page choice panel from the top down and stores each widget that changes
    /// later in a field of RaceChoicePanel. Buttons are bound directly to the play button's
    /// methods, so the panel itself does not handle these clicks. Texts left empty here are for the
    /// panel to fill.
    /// </summary>
    private static RaceChoicePanel BuildChoicePanel(RectTransform parent, PlayButton play)
    {
        var back = UiFactory.Image(parent, "RaceChoicePanel", Palette.Background);
        back.RectTransform.Stretch();
        // Hidden straight away, so the components and widgets below are added to an inactive
        // object. The caller shows it through PlayButton.ShowPanels.
        back.SceneObject.SetActive(false);
        var panel = back.SceneObject.AddComponent<RaceChoicePanel>();
        panel.m_playButton = play;
        var content = UiFactory.Element(back, "Content");
        content.Stretch();

        Text(content, "Title", "RaceChoicePanel.Title", "CHOOSE YOUR RACE", 64f, TopCentre(new Vector2(0f, -40f)), new Vector2(TitleWidth, 90f), TextAlignment.MiddleCenter, bold: true);
        var close = UiFactory.Button(content, "Close", string.Empty, Palette.PanelLight, Palette.Text, 32f);
        close.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-TopEdge, -36f), new Vector2(CloseWidth, 90f), new Vector2(1f, 1f));
        Localised(close.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "Generic.Close", "CLOSE");
        close.OnClick.AddListener(() => play.ShowPanels(false));

        // League and next division.
        var league = ShellUi.Panel(content, "League");
        // The blocks below are placed by hand from the top edge: league 150 to 370, race modes 400
        // to 830, season race 850 to 950, capacity 960 to 1130, daily races 1140 to 2230. Making
        // one taller means shifting those under it.
        league.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1060f, 220f), new Vector2(0.5f, 1f));
        panel.m_leagueImage = UiFactory.Image(league, "League Image", Palette.Cups, RaceChoicePanel.LeagueCup);
        panel.m_leagueImage.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30f, 20f), new Vector2(110f, 110f), new Vector2(0f, 0.5f));
        panel.m_divisionText = Label(league, "Division", string.Empty, 34f, new Vector2(0f, 0.5f), new Vector2(20f, -70f), new Vector2(240f, 50f), TextAlignment.MiddleLeft);
        panel.m_nextLeagueImage = UiFactory.Image(league, "Next League Image", Palette.Cups, RaceChoicePanel.LeagueCup);
        panel.m_nextLeagueImage.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 20f), new Vector2(110f, 110f), new Vector2(1f, 0.5f));
        panel.m_nextDivisionText = Label(league, "Next Division", string.Empty, 34f, new Vector2(1f, 0.5f), new Vector2(-20f, -70f), new Vector2(240f, 50f), TextAlignment.MiddleRight);
        // A gauge is two pictures: a sliced background and, inside it, a fill inset by 3 on each
        // side so that a rim of the background stays visible. The fill is of the Filled type, so
        // progress is shown by its fill amount and its rectangle keeps its size.
        var gauge = UiFactory.Image(league, "Points Gauge", Palette.PanelLight, "UI/Gauge/Background", ImageType.Sliced);
        gauge.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(560f, 44f));
        panel.m_pointsGauge = UiFactory.Image(gauge, "Fill", Palette.Cups, "UI/Gauge/Fill", ImageType.Filled);
        panel.m_pointsGauge.FillMethod = FillMethod.Horizontal;
        panel.m_pointsGauge.RectTransform.Stretch(3f, 3f, 3f, 3f);
        panel.m_pointsText = Label(league, "Points", string.Empty, 34f, new Vector2(0.5f, 0.5f), new Vector2(0f, -56f), new Vector2(560f, 50f), TextAlignment.MiddleCenter);

        // The two race modes.
        (panel.m_sprintPointsWin, panel.m_sprintPointsLose, panel.m_sprintMaxCash) = ModeCard(content, "Sprint", SelectionArt.SprintIcon, "RaceStart.SprintShort", -20f - 256f, play.LaunchSprint);
        (panel.m_enduPointsWin, panel.m_enduPointsLose, panel.m_enduMaxCash) = ModeCard(content, "Endurance", SelectionArt.EnduranceIcon, "RaceStart.EnduranceShort", 20f + 256f, play.LaunchEndurance);
        var season = UiFactory.Button(content, "Season Race", string.Empty, Palette.Experience, Palette.Text, 40f);
        season.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(1060f, 100f), new Vector2(0.5f, 1f));
        Localised(season.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "RaceChoicePanel.Season", "SEASON RACE");
        season.OnClick.AddListener(play.LauchSeasonalRace);

        // The day's sponsor capacity.
        var capacity = ShellUi.Panel(content, "Capacity");
        // Tall enough for the paid refresh at the thumb size of the game's other buttons with its
        // two-line countdown under it; the gaps to the season race and the daily races give it the room.
        capacity.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -CapacityTop), new Vector2(1060f, CapacityHeight), new Vector2(0.5f, 1f));
        // Fading this group dims the title and the bar at once. The refresh button's holder below
        // has a group of its own that opts out of it.
        panel.m_baseCapacityCg = capacity.SceneObject.AddComponent<CanvasGroup>();
        // The title has the line above the bar to itself; the figures and the cap's countdown sit in
        // the bar, at either end: on one line the two texts shrank below small print in longer languages.
        SmallPrintFloor(Text(capacity, "Capacity Title", "RaceChoicePanel.Capacity", "DAILY SPONSOR CASH", 32f, new Vector2(0f, 1f), new Vector2(CapacityBarWidth, 54f), TextAlignment.MiddleLeft, pivot: new Vector2(0f, 1f), position: new Vector2(30f, -10f)));
        var bar = UiFactory.Image(capacity, "Capacity Bar", Palette.Background, "UI/Gauge/Background", ImageType.Sliced);
        // The bar runs from 30 to 730, and the refresh holder, 280 wide and 20 from the right
        // edge, starts at 760, so the two do not touch.
        bar.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(CapacityBarWidth, 44f), new Vector2(0f, 0f));
        panel.m_capacityProgressBar = UiFactory.Image(bar, "Fill", Palette.Cash, "UI/Gauge/Fill", ImageType.Filled);
        panel.m_capacityProgressBar.FillMethod = FillMethod.Horizontal;
        panel.m_capacityProgressBar.RectTransform.Stretch(3f, 3f, 3f, 3f);
        // Label allows shrinking to 20. SmallPrintFloor raises that to 26, so this 28 text can
        // lose no more than two units in long languages.
        panel.m_capacityProgressText = SmallPrintFloor(Label(bar, "Progress", string.Empty, 28f, new Vector2(0f, 0.5f), new Vector2(CapacityInset, 0f), new Vector2(CapacityFiguresWidth, 44f), TextAlignment.MiddleLeft));
        // The width is what the figures leave over: 700 - 200 - 3 × 20 = 440, with one inset at
        // each end of the bar and one between the two texts.
        panel.m_otherrefreshCapacityTimerText = SmallPrintFloor(Label(bar, "Cap Reset Timer", string.Empty, 28f, new Vector2(1f, 0.5f), new Vector2(-CapacityInset, 0f), new Vector2(CapacityBarWidth - CapacityFiguresWidth - (3f * CapacityInset), 44f), TextAlignment.MiddleRight));
        var full = UiFactory.Element(capacity, "Capacity Full");
        full.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(280f, CapacityHeight), new Vector2(1f, 0.5f));
        panel.m_capacityFull = full.SceneObject;
        // The paid refresh is what a full capacity offers: it stays bright while the spent gauge fades.
        full.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        panel.m_refreshCapacityButton = UiFactory.Button(full, "Refresh", string.Empty, Palette.Credits, Palette.Text, 30f);
        // The button takes 6 to 102 of the panel's 170 and the countdown the lowest 64, from 106
        // on, which leaves 4 between them. A taller button would run into the countdown.
        panel.m_refreshCapacityButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(260f, ThumbHeight), new Vector2(0.5f, 1f));
        panel.m_refreshCapacityButtonText = panel.m_refreshCapacityButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        // The longer French countdown shrank far under small print on one line: it takes a second
        // line under the button instead.
        panel.m_refreshCapacityTimerText = Label(full, "Refresh Timer", string.Empty, SmallPrint, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(280f, 64f), TextAlignment.MiddleCenter);
        // Label turns wrapping off, so it is turned back on here. The box is 64 tall, enough for
        // two lines at 26.
        panel.m_refreshCapacityTimerText.Wrap = true;
        // The lower limit now equals the label's largest size, so best fit cannot shrink it and a
        // long text has to use the second line.
        panel.m_refreshCapacityTimerText.MinSize = SmallPrint;

        // The day's challenge races.
        var daily = UiFactory.Element(content, "Daily Races");
        daily.Place(new Vector2(0.5f, 1f), new Vector2(0f, -1140f), new Vector2(1060f, 1090f), new Vector2(0.5f, 1f));
        // The same object goes to both the panel and the play button. Either can show or hide the
        // daily races, and a change by one is seen by the other.
        panel.timedRacesChoicePanel = daily.SceneObject;
        play.m_dailyRaceSelectionPanel = daily.SceneObject;
        Text(daily, "Daily Title", "RaceChoicePanel.DailyRaces", "DAILY RACES", 38f, new Vector2(0f, 1f), new Vector2(500f, 60f), TextAlignment.MiddleLeft, pivot: new Vector2(0f, 1f), position: new Vector2(10f, 0f), bold: true);
        panel.m_timerText = Label(daily, "Timer", string.Empty, 28f, new Vector2(1f, 1f), new Vector2(-10f, 0f), new Vector2(520f, 60f), TextAlignment.MiddleRight, new Vector2(1f, 1f));
        // Cards are added from the top down, so an index in m_dailyRaces is also the card's place
        // on screen, counted from 0.
        for (var i = 0; i < DailyCards; i++)
        {
            panel.m_dailyRaces.Add(DailyCard(daily, i));
        }

        // Lies at 90 to 210 below the box's top, over the area of the first card, and starts
        // hidden. It is meant for when the cards are not on offer.
        panel.m_dailyLockedText = Label(daily, "Daily Locked", string.Empty, 40f, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 120f), TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        panel.m_dailyLockedText.Color = Palette.TextMuted;
        panel.m_dailyLockedText.Bold = true;
        panel.m_dailyLockedText.SceneObject.SetActive(false);

        // The waiting box is a child of the background, beside the content and not inside it, so
        // it does not depend on the content being visible. It is centred on the page and starts
        // hidden.
        var waiting = UiFactory.Panel(back, "Waiting", Palette.Panel);
        waiting.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 240f));
        panel.m_waitingText = Label(waiting, "Text", string.Empty, 40f, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(860f, 80f), TextAlignment.MiddleCenter);
        var again = UiFactory.Button(waiting, "Close Waiting", string.Empty, Palette.PanelLight, Palette.TextDark, 32f);
        again.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(320f, 80f), new Vector2(0.5f, 0f));
        Localised(again.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "Generic.Close", "CLOSE");
        again.OnClick.AddListener(() => play.ShowPanels(false));
        panel.m_waiting = waiting.SceneObject;
        waiting.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one race mode's card and returns the three labels that change, in the order the
    /// caller assigns them to its fields. The launch action is run by the card's button. The x is
    /// the card's centre from the middle of the page: at ±276, half of 512 plus 20, the two cards
    /// stand 40 apart.
    /// </summary>
    private static (Label Win, Label Lose, Label Cash) ModeCard(RectTransform parent, string name, string icon, string key, float x, Action launch)
    {
        var card = ShellUi.Panel(parent, name);
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(x, -400f), new Vector2(512f, 430f), new Vector2(0.5f, 1f));
        var image = UiFactory.Image(card, "Icon", Color.White, icon);
        image.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(90f, 90f), new Vector2(0f, 1f));
        var title = UiFactory.Label(card, "Title", string.Empty, 44f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(130f, -30f), new Vector2(360f, 70f), new Vector2(0f, 1f));
        // The fallback is made from the card's name, so "Sprint" gives "SPRINT" if the key has no
        // text.
        Localised(title, key, name.ToUpperInvariant());
        // The three lines stand 55 apart with a height of 50 and start out empty. Here they get
        // just their places and colours.
        var win = Label(card, "Win Cups", string.Empty, 32f, new Vector2(0f, 1f), new Vector2(30f, -130f), new Vector2(460f, 50f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        win.Color = Palette.Success;
        var lose = Label(card, "Lose Cups", string.Empty, 32f, new Vector2(0f, 1f), new Vector2(30f, -185f), new Vector2(460f, 50f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        lose.Color = Palette.Danger;
        var cash = Label(card, "Max Cash", string.Empty, 32f, new Vector2(0f, 1f), new Vector2(30f, -240f), new Vector2(460f, 50f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        cash.Color = Palette.Cash;
        var button = UiFactory.Button(card, "Launch " + name, string.Empty, Palette.Accent, Palette.Text, 44f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(440f, 110f), new Vector2(0.5f, 0f));
        Localised(button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "Generic.Race", "RACE");
        button.OnClick.AddListener(launch);
        return (win, lose, cash);
    }

    /// <summary>
    /// Builds one daily race card and returns the controller that holds its widgets. The index
    /// counts from 0 at the top and decides both the card's name and its height on the page.
    /// </summary>
    private static DailyRaceController DailyCard(RectTransform parent, int index)
    {
        var card = ShellUi.Panel(parent, "Daily Race " + index);
        // Each step of 204 is the card's height of 192 plus a gap of 12. Index 0 starts at 70
        // below the box's top, index 2 at 478.
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f - (index * 204f)), new Vector2(1060f, 192f), new Vector2(0.5f, 1f));
        var controller = card.SceneObject.AddComponent<DailyRaceController>();
        controller.m_colorCode = UiFactory.Image(card, "Biome", Color.White, "UI/White");
        controller.m_colorCode.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(12f, 160f), new Vector2(0f, 0.5f));
        controller.m_circuitView = UiFactory.Image(card, "Circuit", Color.White, "Placeholder");
        controller.m_circuitView.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(150f, 150f), new Vector2(0f, 0.5f));
        controller.m_flag = UiFactory.Image(card, "Flag", Color.White, "Map/Flags/GB_flag");
        controller.m_flag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -22f), new Vector2(60f, 40f), new Vector2(0f, 1f));
        controller.m_location = Label(card, "Location", string.Empty, 34f, new Vector2(0f, 1f), new Vector2(274f, -16f), new Vector2(300f, 50f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        controller.m_location.Bold = true;
        controller.m_sprintOrEndurance = UiFactory.Image(card, "Race Type", Color.White, SelectionArt.SprintIcon);
        controller.m_sprintOrEndurance.RectTransform.Place(new Vector2(0f, 1f), new Vector2(580f, -14f), new Vector2(54f, 54f), new Vector2(0f, 1f));
        controller.m_objective = Label(card, "Objective", string.Empty, 28f, new Vector2(0f, 1f), new Vector2(200f, -76f), new Vector2(440f, 44f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        controller.m_objective.Color = Palette.TextMuted;
        controller.m_carName = Label(card, "Car Name", string.Empty, 26f, new Vector2(0f, 1f), new Vector2(200f, -128f), new Vector2(300f, 44f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        // The text's box runs from 500 to 700, and the blueprint tile stands inside it at 562 to
        // 618. With the tile up, the left-aligned text has 62 units before it runs under the
        // picture.
        controller.m_reward = Label(card, "Reward", string.Empty, 30f, new Vector2(0f, 1f), new Vector2(500f, -128f), new Vector2(200f, 44f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        controller.m_reward.Color = Palette.Cash;
        controller.m_carImage = UiFactory.Image(card, "Car", Color.White, "Placeholders/Car");
        controller.m_carImage.PreserveAspect = true;
        controller.m_carImage.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-270f, 10f), new Vector2(150f, 110f), new Vector2(1f, 0.5f));
        controller.m_blueprint = UiFactory.Image(card, "Blueprint", Palette.RarityBlueprint, "Cards/Frame_Blueprint", ImageType.Sliced);
        // The reward's tile stands just past its count ("x5"), clear of the car picture.
        controller.m_blueprint.RectTransform.Place(new Vector2(0f, 1f), new Vector2(562f, -115f), new Vector2(56f, 70f), new Vector2(0f, 1f));
        // The owned tick and the missing mark take exactly the same square at the card's lower
        // edge, and both are left active here. They are handed over as separate objects so that
        // each can be switched alone.
        var possessed = UiFactory.Image(card, "Car Owned", Palette.Success, "UI/Toggle/Checkmark");
        possessed.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-270f, 14f), new Vector2(40f, 40f), new Vector2(1f, 0f));
        controller.m_carPossessed = possessed.SceneObject;
        var missing = UiFactory.Label(card, "Car Missing", "!", 40f, Palette.Danger, TextAlignment.MiddleCenter);
        missing.Bold = true;
        missing.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-270f, 14f), new Vector2(40f, 40f), new Vector2(1f, 0f));
        controller.m_carNotPossessed = missing.SceneObject;
        controller.m_button = UiFactory.Button(card, "Button", string.Empty, Palette.Accent, Palette.Text, 30f);
        controller.m_button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(220f, 110f), new Vector2(1f, 0.5f));
        controller.m_buttonText = controller.m_button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        return controller;
    }

    /// <summary>
    /// Builds the panel shown before a race starts and returns it active, so the caller has to hide
    /// it. Rows inside the card are placed by their distance from its top. The race and exit
    /// buttons are stored in the menu's fields, and their clicks are not bound here.
    /// </summary>
    private static RaceStartMenu BuildStartMenu(RectTransform parent)
    {
        var back = UiFactory.Image(parent, "RaceStartMenu", Palette.Background);
        back.RectTransform.Stretch();
        var menu = back.SceneObject.AddComponent<RaceStartMenu>();
        var card = ShellUi.Panel(back, "Card");
        // Raised by 100 from the middle to make room for the row of buttons, which takes 120 to
        // 260 above the page's foot.
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(StartCardWidth, 1500f));
        menu.raceScreenshot = UiFactory.Image(card, "Screenshot", Color.White, "Placeholder");
        menu.raceScreenshot.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(620f, 620f), new Vector2(0.5f, 1f));
        menu.flag = UiFactory.Image(card, "Flag", Color.White, "Map/Flags/GB_flag");
        menu.flag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -700f), new Vector2(96f, 64f), new Vector2(0f, 1f));
        menu.raceName = Label(card, "Race Name", string.Empty, 60f, new Vector2(0f, 1f), new Vector2(180f, -690f), new Vector2(800f, 84f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        menu.raceName.Bold = true;
        menu.lapCount = Label(card, "Laps", string.Empty, 40f, new Vector2(0f, 1f), new Vector2(60f, -800f), new Vector2(900f, 60f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        // The field points at the label's own object, so switching it off hides the whole line.
        // The rank and time fields below work the same way.
        menu.laps = menu.lapCount.SceneObject;
        menu.weatherImage = UiFactory.Image(card, "Weather", Color.White, "Map/Weather/SunnyDay");
        menu.weatherImage.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -890f), new Vector2(90f, 90f), new Vector2(0f, 1f));
        // Two bare temperatures side by side read as a forecast: each is named, as on the race's banner.
        foreach (var (name, key, fallback, x) in new[] { ("Air Caption", "RacingUI.AirTemp", "AIR", 170f), ("Track Caption", "RacingUI.TrackTemp", "TRACK", 440f) })
        {
            // A position is passed, so the first vector is the anchor here, and the pivot follows
            // it. Each caption is 34 tall from 880 down and its temperature starts at 914 in the
            // same column, at 170 or 440, so a column has to be moved in both places.
            Text(card, name, key, fallback, 26f, new Vector2(0f, 1f), new Vector2(260f, 34f), TextAlignment.MiddleLeft, position: new Vector2(x, -880f)).Color = Palette.TextMuted;
        }

        menu.airTemp = Label(card, "Air", string.Empty, 38f, new Vector2(0f, 1f), new Vector2(170f, -914f), new Vector2(260f, 60f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        menu.trackTemp = Label(card, "Track", string.Empty, 38f, new Vector2(0f, 1f), new Vector2(440f, -914f), new Vector2(260f, 60f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        // The three rows are 64 tall and 80 apart. They share one layout, so their titles, bars
        // and level names line up.
        menu.tireStressController = Indicator(card, "Tyre Stress", "RaceStart.TireStress", "TYRE STRESS", -1010f);
        menu.lengthController = Indicator(card, "Length", "RaceStart.TrackLength", "LENGTH", -1090f);
        menu.avgLapSpeedController = Indicator(card, "Lap Speed", "RaceStart.LapSpeed", "LAP SPEED", -1170f);
        menu.raceStatus = Label(card, "Status", string.Empty, 34f, new Vector2(0f, 1f), new Vector2(60f, -1260f), new Vector2(900f, 56f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        menu.raceStatus.Color = Palette.TextMuted;
        menu.bestRank = Label(card, "Best Rank", string.Empty, 34f, new Vector2(0f, 1f), new Vector2(60f, -1330f), new Vector2(440f, 56f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        menu.rank = menu.bestRank.SceneObject;
        menu.bestLap = Label(card, "Best Time", string.Empty, 34f, new Vector2(0f, 1f), new Vector2(520f, -1330f), new Vector2(440f, 56f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        menu.time = menu.bestLap.SceneObject;
        var race = UiFactory.Button(back, "Race Button", string.Empty, Palette.Accent, Palette.Text, 52f);
        // The close and race buttons share a row as wide as the card above them, a gap apart.
        race.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(StartCardWidth / 2f, 120f), new Vector2(StartCardWidth - StartExitWidth - StartButtonGap, 140f), new Vector2(1f, 0f));
        Localised(race.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "Generic.Race", "RACE");
        menu.m_raceButton = race.SceneObject;
        menu.exitButton = UiFactory.Button(back, "Exit", string.Empty, Palette.PanelLight, Palette.Text, 34f);
        // The exit button runs from -520 to -260 around the middle of the page, and the race
        // button is pinned by its right edge at 520 and is 764 wide, so it starts at -244. That
        // leaves the gap of 16 between them.
        menu.exitButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-StartCardWidth / 2f, 120f), new Vector2(StartExitWidth, 140f), new Vector2(0f, 0f));
        Localised(menu.exitButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "Generic.Close", "CLOSE");
        // Gathers what is shown while loading under one hidden object, so one switch shows it. The
        // bar lies at 60 to 90 above the foot, under the buttons that start at 120.
        var loading = UiFactory.Element(back, "Loading");
        loading.Stretch();
        menu.loadingParent = loading.SceneObject;
        menu.loadingBar = UiFactory.Image(loading, "Loading Bar", Palette.Accent, "UI/Gauge/Fill", ImageType.Filled);
        menu.loadingBar.FillMethod = FillMethod.Horizontal;
        menu.loadingBar.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 30f), new Vector2(0.5f, 0f));
        loading.SceneObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds a row that rates something as low, medium or high. Each level is a complete set of
    /// bars with its own wording, prepared in advance, so changing the rating is a matter of
    /// activating one of three objects. The y is the row's offset from the card's top, negative
    /// downwards.
    /// </summary>
    private static ThreeStateController Indicator(Component card, string name, string key, string fallback, float y)
    {
        var row = UiFactory.Element(card, name);
        row.Place(new Vector2(0f, 1f), new Vector2(60f, y), new Vector2(920f, 64f), new Vector2(0f, 1f));
        var title = UiFactory.Label(row, "Title", string.Empty, 34f, Palette.TextMuted, TextAlignment.MiddleLeft);
        title.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(240f, 64f), new Vector2(0f, 0.5f));
        // This label is made by the factory and not by Label, so its fitting is set by hand: a
        // long translation may shrink from 34 to 20 to stay within 240.
        title.BestFit = true;
        title.MaxSize = 34f;
        title.MinSize = 20f;
        Localised(title, key, fallback);
        var indicator = row.SceneObject.AddComponent<ThreeStateController>();
        indicator.valueText = UiFactory.Label(row, "Value", string.Empty, 30f, Palette.Text, TextAlignment.MiddleLeft);
        indicator.valueText.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(250f, 0f), new Vector2(200f, 64f), new Vector2(0f, 0.5f));
        (string Key, string Text, Color Colour, int Bars)[] levels = [("RaceStart.Low", "LOW", Palette.Success, 1), ("RaceStart.Medium", "MEDIUM", Palette.Warning, 2), ("RaceStart.High", "HIGH", Palette.Danger, 3)];
        // Filled in the order of the levels array, and the assignment to low, med and high after
        // the loop relies on that order.
        var objects = new SceneObject[3];
        for (var l = 0; l < levels.Length; l++)
        {
            var level = UiFactory.Element(row, levels[l].Text);
            // All three levels take the same place in the row, so they would overlap if more than
            // one were active.
            level.Place(new Vector2(0f, 0.5f), new Vector2(440f, 0f), new Vector2(480f, 64f), new Vector2(0f, 0.5f));
            for (var b = 0; b < 3; b++)
            {
                // Bars below the level's count get its colour and the others the pale panel
                // colour: medium, with 2, colours bars 0 and 1 and leaves bar 2 pale. They are 80
                // wide and 90 apart, so the last ends at 260, before the text at 290.
                var segment = UiFactory.Image(level, "Bar " + b, b < levels[l].Bars ? levels[l].Colour : Palette.PanelLight, "UI/Pill", ImageType.Sliced);
                segment.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(b * 90f, 0f), new Vector2(80f, 30f), new Vector2(0f, 0.5f));
            }

            var text = UiFactory.Label(level, "Text", string.Empty, 30f, levels[l].Colour, TextAlignment.MiddleLeft);
            text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(200f, 64f), new Vector2(0f, 0.5f));
            Localised(text, levels[l].Key, levels[l].Text);
            objects[l] = level.SceneObject;
            // Every level starts hidden, so the row shows no rating until one is activated through
            // the controller.
            level.SceneObject.SetActive(false);
        }

        (indicator.low, indicator.med, indicator.high) = (objects[0], objects[1], objects[2]);
        return indicator;
    }

    /// <summary>
    /// Builds the whole versus screen on the given root: the track panel on top, then two
    /// alternative middles, one with two rivals and one with a challenge card, and the cancel
    /// button and loading bar at the foot. The returned component holds the widgets. Hiding the
    /// root is left to the caller.
    /// </summary>
    private static VersusScreen BuildVersus(RectTransform root)
    {
        var back = UiFactory.Image(root, "Background", Palette.Background);
        back.RectTransform.Stretch();
        var screen = root.SceneObject.AddComponent<VersusScreen>();

        // Track panel at the top.
        var track = ShellUi.Panel(root, "Track Panel");
        track.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1060f, 560f), new Vector2(0.5f, 1f));
        screen.trackPanel = track.SceneObject;
        screen.raceTitle = UiFactory.Image(track, "Race Type", Color.White, SelectionArt.SprintIcon);
        screen.raceTitle.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -24f), new Vector2(90f, 90f), new Vector2(0f, 1f));
        screen.raceFlag = UiFactory.Image(track, "Flag", Color.White, "Map/Flags/GB_flag");
        screen.raceFlag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(140f, -44f), new Vector2(72f, 48f), new Vector2(0f, 1f));
        screen.raceName = Label(track, "Race Name", string.Empty, 52f, new Vector2(0f, 1f), new Vector2(230f, -30f), new Vector2(800f, 80f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        screen.raceName.Bold = true;
        screen.raceMap = UiFactory.Image(track, "Map", Color.White, "Placeholder");
        screen.raceMap.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(400f, 400f), new Vector2(0f, 0f));
        // Stands above the details box, which ends at 24 + 290 = 314 from the panel's foot. It is
        // not a child of that box, so hiding bottomPanel leaves the lap count visible.
        screen.raceLapsNumber = Label(track, "Laps", string.Empty, 44f, new Vector2(0f, 0f), new Vector2(470f, 330f), new Vector2(540f, 70f), TextAlignment.MiddleLeft, new Vector2(0f, 0f));
        var bottom = UiFactory.Element(track, "Details");
        bottom.Place(new Vector2(0f, 0f), new Vector2(470f, 24f), new Vector2(560f, 290f), new Vector2(0f, 0f));
        screen.bottomPanel = bottom.SceneObject;
        screen.raceWeatherStart = UiFactory.Image(bottom, "Weather Start", Color.White, "Map/Weather/SunnyDay");
        screen.raceWeatherStart.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -10f), new Vector2(110f, 110f), new Vector2(0f, 1f));
        var arrow = UiFactory.Image(bottom, "Weather Arrow", Palette.TextMuted, "UI/Arrow");
        arrow.RectTransform.Place(new Vector2(0f, 1f), new Vector2(124f, -40f), new Vector2(50f, 50f), new Vector2(0f, 1f));
        screen.raceWeatherEnd = UiFactory.Image(bottom, "Weather End", Color.White, "Map/Weather/SunnyDay");
        screen.raceWeatherEnd.RectTransform.Place(new Vector2(0f, 1f), new Vector2(186f, -10f), new Vector2(110f, 110f), new Vector2(0f, 1f));
        screen.raceTemperature = Label(bottom, "Temperature", string.Empty, 44f, new Vector2(0f, 1f), new Vector2(320f, -30f), new Vector2(240f, 70f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        screen.raceLength = Label(bottom, "Length", string.Empty, 44f, new Vector2(0f, 0f), new Vector2(0f, 30f), new Vector2(540f, 70f), TextAlignment.MiddleLeft, new Vector2(0f, 0f));

        // Normal race: the two sides.
        var normal = UiFactory.Element(root, "Normal Races");
        // As wide as the page constant Width. Heights within it are measured from its top: the
        // player's side takes 20 to 540, the VS 560 to 720 and the rival's side 740 to 1260.
        normal.Place(new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(1126f, 1400f), new Vector2(0.5f, 1f));
        screen.normalRacesParent = normal.SceneObject;
        (screen.playerImage, screen.playerFlag, screen.playerName, screen.playerLP, screen.playerCars) = Side(normal, "Player", -20f);
        var versus = UiFactory.Label(normal, "VS", "VS", 120f, Palette.Accent, TextAlignment.MiddleCenter);
        versus.Bold = true;
        versus.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -560f), new Vector2(400f, 160f), new Vector2(0.5f, 1f));
        // A stretched wrapper around the rival's panel. It has the same top edge as its parent, so
        // the offset of -740 means the same inside it, and the whole side can be switched on or
        // off through opponentSide.
        var rival = UiFactory.Element(normal, "Rival Side");
        rival.Stretch();
        screen.opponentSide = rival.SceneObject;
        (screen.opponentImage, screen.opponentFlag, screen.opponentName, screen.opponentLP, screen.opponentCars) = Side(rival, "Rival", -740f);
        var waiting = UiFactory.Element(normal, "Waiting");
        waiting.Place(new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(1060f, 500f), new Vector2(0.5f, 1f));
        // Moved to the first place among its siblings, so it lies behind them. It covers nearly
        // the same area as the rival's panel, which therefore hides it once it is shown.
        waiting.Transform.SiblingIndex = 0;
        // The ring's middle is 220 below the top and its side 160, so it takes 140 to 300 and
        // leaves 30 before the text that starts at 330.
        Spinner.Build(waiting, new Vector2(0.5f, 1f), new Vector2(0f, -220f), 160f);
        var searching = Text(waiting, "Searching", "Versus.Searching", "SEARCHING FOR A RIVAL…", 44f, new Vector2(0.5f, 1f), new Vector2(1000f, 80f), TextAlignment.MiddleCenter, pivot: new Vector2(0.5f, 1f), position: new Vector2(0f, -330f));
        searching.Color = Palette.TextMuted;
        screen.waitingContainer = waiting.SceneObject;

        // Special race: the challenge card.
        var special = ShellUi.Panel(root, "Special Races", Palette.Panel);
        // Starts below the track panel, which ends at 600, and covers the same part of the screen
        // as the normal race layout.
        special.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -660f), new Vector2(1060f, 1180f), new Vector2(0.5f, 1f));
        screen.specialRacesParent = special.SceneObject;
        // The card's panel plays two roles: its object is switched to show the challenge, and its
        // picture can be recoloured as the background.
        screen.srBackgroundColor = special;
        screen.specialRaceTitle = Label(special, "Title", string.Empty, 54f, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1000f, 80f), TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        screen.specialRaceTitle.Bold = true;
        screen.srBackground = UiFactory.Image(special, "Car", Color.White, "Placeholders/Car");
        screen.srBackground.PreserveAspect = true;
        screen.srBackground.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(520f, 400f), new Vector2(0.5f, 1f));
        screen.carModel = Label(special, "Car Model", string.Empty, 40f, new Vector2(0.5f, 1f), new Vector2(0f, -540f), new Vector2(1000f, 60f), TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        screen.carBrand = UiFactory.Image(special, "Car Brand", Color.White, "UI/Circle");
        screen.carBrand.PreserveAspect = true;
        screen.carBrand.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -526f), new Vector2(88f, 88f), new Vector2(0f, 1f));
        screen.srType = UiFactory.Image(special, "Type", Color.White, SelectionArt.SprintIcon);
        screen.srType.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -630f), new Vector2(80f, 80f), new Vector2(0f, 1f));
        screen.srFlag = UiFactory.Image(special, "Flag", Color.White, "Map/Flags/GB_flag");
        screen.srFlag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(160f, -646f), new Vector2(72f, 48f), new Vector2(0f, 1f));
        screen.srCountry = Label(special, "Country", string.Empty, 40f, new Vector2(0f, 1f), new Vector2(250f, -636f), new Vector2(700f, 64f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        var objective = UiFactory.Element(special, "Objective");
        objective.Place(new Vector2(0.5f, 1f), new Vector2(0f, -760f), new Vector2(1000f, 80f), new Vector2(0.5f, 1f));
        screen.specialRaceObjective = Label(objective, "Text", string.Empty, 40f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000f, 80f), TextAlignment.MiddleCenter);
        screen.rewardCash = Label(special, "Reward", string.Empty, 52f, new Vector2(0.5f, 1f), new Vector2(0f, -880f), new Vector2(1000f, 80f), TextAlignment.MiddleCenter, new Vector2(0.5f, 1f));
        screen.rewardCash.Color = Palette.Cash;
        // Shares the middle of the card with the cash reward: the tile takes 850 to 1050 below the
        // top and the text 880 to 960. Shown together they would overlap.
        screen.blueprint = UiFactory.Image(special, "Blueprint", Palette.RarityBlueprint, "Cards/Frame_Blueprint", ImageType.Sliced);
        screen.blueprint.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -850f), new Vector2(150f, 200f), new Vector2(0.5f, 1f));

        // Who runs the challenge: the team's picture, flag and name along the card's foot.
        var team = UiFactory.Image(special, "Team", Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        team.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(1000f, 112f), new Vector2(0.5f, 0f));
        // The avatar is built at 96 and placed again below at the same size, so both numbers have
        // to change together. The same holds for the 150 in Side.
        screen.srPlayerProfilePicture = Hq.Social.TeamAvatar.Build(team, "Picture", 96f).picture!;
        screen.srPlayerProfilePicture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(96f, 96f), new Vector2(0f, 0.5f));
        screen.srPlayerFlag = UiFactory.Image(team, "Flag", Color.White, "Map/Flags/GB_flag");
        screen.srPlayerFlag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(132f, 0f), new Vector2(72f, 48f), new Vector2(0f, 0.5f));
        screen.srPlayerName = Label(team, "Name", string.Empty, 44f, new Vector2(0f, 0.5f), new Vector2(224f, 0f), new Vector2(760f, 80f), TextAlignment.MiddleLeft);
        screen.srPlayerName.Bold = true;
        // The normal layout is the one left active after building, and showing a challenge means
        // switching both layouts.
        special.SceneObject.SetActive(false);

        screen.cancelButton = UiFactory.Button(root, "Cancel", string.Empty, Palette.Secondary, Palette.Text, 40f);
        screen.cancelButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(440f, 110f), new Vector2(0.5f, 0f));
        Localised(screen.cancelButton.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!, "Generic.Cancel", "CANCEL");
        // Bound to the screen's own method, so cancelling works the same whichever layout is
        // showing.
        screen.cancelButton.OnClick.AddListener(screen.TurnOffVersusScreen);

        var loading = UiFactory.Image(root, "Loading Bar", Palette.PanelLight, "UI/Gauge/Background", ImageType.Sliced);
        // Above the cancel button, which stays for the reveal's first seconds.
        loading.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(900f, 36f), new Vector2(0.5f, 0f));
        var fill = UiFactory.Image(loading, "Fill", Palette.Accent, "UI/Gauge/Fill", ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        // Set to empty explicitly, so no progress is seen before the bar is first driven.
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch(3f, 3f, 3f, 3f);
        // The component sits on the frame and drives the fill inside it. EnsureVersusScreen finds
        // it there by searching the children, hidden ones included.
        var bar = loading.SceneObject.AddComponent<LoadingBarVS>();
        bar.m_loadingProgress = fill;
        screen.loadingBar = loading.SceneObject;
        loading.SceneObject.SetActive(false);
        return screen;
    }

    /// <summary>The side of the versus car's square picture, and its centre's height over the side's foot (the studio leaves the car a little under the middle).</summary>
    public const float VersusCarSquare = 680f;
    /// <summary>
    /// Together with the square's side this sets how far the picture overhangs: its foot is at 225
    /// - 340 = -115, under the panel, and its top at 565, which is 45 above the panel's height of
    /// 520.
    /// </summary>
    public const float VersusCarCentre = 225f;

    /// <summary>
    /// Builds one driver's half of the versus screen at the given offset from the parent's top. The
    /// tuple's order matches the fields both callers unpack it into, so a new member has to be
    /// added in all three places.
    /// </summary>
    private static (Image Picture, Image Flag, Label Name, Label Points, Image Car) Side(RectTransform parent, string name, float y)
    {
        var side = ShellUi.Panel(parent, name + " Side");
        side.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(1060f, 520f), new Vector2(0.5f, 1f));
        var picture = Hq.Social.TeamAvatar.Build(side, "Picture", 150f).picture!;
        picture.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(150f, 150f), new Vector2(0f, 1f));
        var flag = UiFactory.Image(side, "Flag", Color.White, "Map/Flags/GB_flag");
        flag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -40f), new Vector2(72f, 48f), new Vector2(0f, 1f));
        var label = Label(side, "Name", string.Empty, 48f, new Vector2(0f, 1f), new Vector2(290f, -30f), new Vector2(740f, 70f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        label.Bold = true;
        // The cup is drawn gold already: a gold tint over it turned it orange beside the gold figure.
        var cups = UiFactory.Image(side, "Cups", Color.White, "Text/CUPS");
        cups.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -110f), new Vector2(56f, 56f), new Vector2(0f, 1f));
        var points = Label(side, "League Points", string.Empty, 40f, new Vector2(0f, 1f), new Vector2(270f, -110f), new Vector2(400f, 60f), TextAlignment.MiddleLeft, new Vector2(0f, 1f));
        points.Color = Palette.Cups;
        // The studio's picture is square with the car across its middle band: the square stands
        // taller than the room under the name, its clear top and foot over the panel's edges, so
        // the car itself fills the side's width instead of a third of it.
        var car = UiFactory.Image(side, "Car", Color.White, "Placeholders/Car");
        car.PreserveAspect = true;
        // The picture overhangs the panel above and below, and much of it is clear. As a raycast
        // target it would take touches meant for what lies around the car.
        car.RaycastTarget = false;
        // Pivoted on its middle, unlike most widgets here, so the offset gives the height of the
        // picture's centre over the panel's foot and a new size grows evenly around it.
        car.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, VersusCarCentre), new Vector2(VersusCarSquare, VersusCarSquare), new Vector2(0.5f, 0.5f));
        return (picture, flag, label, points, car);
    }

    /// <summary>
    /// Returns the vector unchanged. It marks at the call that the value is an offset from the top
    /// centre, which is how Text reads it when no position follows.
    /// </summary>
    private static Vector2 TopCentre(Vector2 position) => position;

    /// <summary>Best fit shrinks the label no further than the smallest print that stays readable.</summary>
    private static Label SmallPrintFloor(Label label)
    {
        // The smaller of the two keeps the range valid: a label of at most 28 gets a floor of 26,
        // while one of at most 20 keeps 20, so the floor cannot pass the maximum. It replaces the
        // limit set by Label, so it has to be applied afterwards.
        label.MinSize = Math.Min(label.MaxSize, SmallPrint);
        return label;
    }

    /// <summary>
    /// Common maker of single-line texts: no wrapping, and a text too long for its box shrinks
    /// instead. The anchor is a point of the parent from (0, 0) at the lower left to (1, 1) at the
    /// upper right, and the position is the offset from it.
    /// </summary>
    private static Label Label(Component parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAlignment alignment, Vector2? pivot = null)
    {
        var label = UiFactory.Label(parent, name, text, size, Palette.Text, alignment);
        label.Wrap = false;
        label.BestFit = true;
        // The floor is normally 20. For a size below that it drops to the size itself, so the
        // minimum is not above the maximum.
        label.MinSize = Math.Min(size, 20f);
        label.MaxSize = size;
        // Without a pivot the anchor is used for both: a label anchored at (0, 1) hangs by its own
        // upper left corner, and its position is the distance between the two corners.
        label.RectTransform.Place(anchor, position, box, pivot ?? anchor);
        return label;
    }

    /// <summary>
    /// Makes a translated label and has two ways of being placed. With a position, the first vector
    /// is the anchor. Without one, the first vector is itself the position and the anchor is the
    /// top centre, so leaving the argument out changes the meaning of the first vector.
    /// </summary>
    private static Label Text(Component parent, string name, string key, string fallback, float size, Vector2 anchorOrPosition, Vector2 box, TextAlignment alignment, Vector2? pivot = null, Vector2? position = null, bool bold = false)
    {
        // With no position given, the first vector is the position under the top centre.
        var anchor = position is null ? new Vector2(0.5f, 1f) : anchorOrPosition;
        // For example (0, -30) with no position gives anchor (0.5, 1) and offset (0, -30), while
        // (0, 1) with position (30, -10) gives anchor (0, 1) and offset (30, -10).
        var at = position ?? anchorOrPosition;
        var label = Label(parent, name, string.Empty, size, anchor, at, box, alignment, pivot ?? anchor);
        label.Bold = bold;
        // The label is created empty because its text is written here, together with the component
        // that holds its key.
        Localised(label, key, fallback);
        return label;
    }

    /// <summary>
    /// Writes the text for the key at once, then attaches a component that keeps the key with the
    /// label. The fallback is used for the first writing alone and is not passed on to the
    /// component. Each call adds a component, so call it once per label.
    /// </summary>
    private static void Localised(Label label, string key, string fallback)
    {
        label.Text = GameTexts.Get(key, fallback);
        var localised = label.SceneObject.AddComponent<LocalisedText>();
        localised.UpperCase = true;
        localised.Key = key;
    }
}

/// <summary>Turns a waiting ring.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// Current turn in degrees, kept below 360 by Update.
    /// </summary>
    private float m_angle;

    /// <summary>
    /// A turning three-quarter ring, the screens' sign that something is awaited, its centre at
    /// <paramref name="centre"/> from the anchor: it turns about its own middle (turning about its
    /// top edge, the searching ring swung round a point beside the screen's centre).
    /// </summary>
    public static Image Build(Component parent, Vector2 anchor, Vector2 centre, float side)
    {
        var ring = UiFactory.Image(parent, "Spinner", Palette.Secondary, "UI/Ring", ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        // A quarter of the ring is left open. A closed ring would look the same at each angle and
        // its turning could not be seen.
        ring.FillAmount = 0.75f;
        // The pivot is the ring's middle, which is also the point it turns about, so the centre
        // argument stays fixed on screen while it spins.
        ring.RectTransform.Place(anchor, centre, new Vector2(side, side), new Vector2(0.5f, 0.5f));
        // Added to the ring's own object, because Update rotates the transform the component sits
        // on.
        ring.SceneObject.AddComponent<Spinner>();
        return ring;
    }

    /// <summary>
    /// Runs while the ring's object is active. It needs no start or stop call: hiding the ring or
    /// its parent is enough.
    /// </summary>
    protected override void Update()
    {
        // 240 degrees a second makes a full turn in 1.5 seconds. Unscaled time keeps it moving
        // when the game's time is slowed or stopped. The remainder wraps the angle, so 350 plus 20
        // becomes 10, and the value does not grow over a long wait.
        m_angle = (m_angle + (Time.UnscaledDeltaTime * 240f)) % 360f;
        // The rotation is rebuilt from the whole angle each frame and not added to the last one,
        // so rounding errors do not build up in it. The sign is reversed: 90 degrees gives a turn
        // of -π/2 about Z.
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -m_angle * MathF.PI / 180f);
    }
}
