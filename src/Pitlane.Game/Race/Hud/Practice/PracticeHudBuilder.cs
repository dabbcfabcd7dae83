/*
 * Fills the HUD root and its panel controllers with the objects they drive before a race.
 * BuildAndAttach is the entry: it makes the backdrop and the labels button, then the matchmaking
 * overlay, tyre panel, qualifying timers and step screen, and finally replays the state the
 * controllers already hold onto the new objects. The builders return little; they write their
 * results straight into the fields of the HUD or of the controller passed in. The tyre panel has
 * to exist before the step screen, whose layout callback moves it, and wiring comes last, once the
 * buttons and sliders are in place.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The race canvas's screens before the race: the step screen along the bottom, the starting-tyre
/// panel and the matchmaking overlay to the right of the standings, the qualifying timers, and a
/// backdrop under them all. Built into the race canvas and handed to the HUD root.
/// </summary>
public static class PracticeHudBuilder
{
    public const string StepScreenName = "Step Screen";
    public const string RunButtonName = "Run Button";
    public const string BackButtonName = "Back Button";
    public const string ChangeTyreButtonName = "Change Tyre Button";
    public const string StartRaceButtonName = "Start Race Button";
    /// <summary>
    /// Ends in a space because the step's zero-based index is appended: the first is "Step Button
    /// 0", the last "Step Button 3".
    /// </summary>
    public const string StepButtonName = "Step Button ";
    /// <summary>
    /// Ends in a space because the driver slot and then the tyre row are appended: "Starting Tyre 1
    /// 0" is the second driver's upper tyre.
    /// </summary>
    public const string TyreButtonName = "Starting Tyre ";
    public const string AeroSliderName = "Aero Slider";
    public const string BackdropName = "Practice Backdrop";

    /// <summary>The step screen's height with its set-up panel, and without it (title, steps, drivers, start).</summary>
    /// <remarks>With the set-up panel the starting-tyre card above it just clears the minimap.</remarks>
    private const float StepScreenHeight = 912f;

    /// <summary>The set-up panel's rows: three sliders, then the compound with its change button.</summary>
    private const float SetupRowStep = 92f;
    /// <summary>
    /// Offsets run down from the panel's top, hence the minus: three slider rows of 92 and a gap of
    /// 12 put the compound row at -288. The set-up panel's height is derived from this value, so
    /// the two move together.
    /// </summary>
    private const float TyreRowY = -((3 * SetupRowStep) + 12f);
    // The weather change's badge stands in the row above the bottom band: the compact screen
    // reaches far enough over it, past its own rounded corner, that no sliver of the badge peeks out.
    private static readonly float CompactStepScreenHeight = Drivers.DriversPanelBuilder.WeatherChangeRect.YMax - 16f + 24f;

    /// <summary>Left edge of the panels that sit beside the standings column.</summary>
    private const float SideX = RaceHudBuilder.ColumnWidth + 32f;

    /// <summary>The top view's labels button: its top below the screen's top, and its height.</summary>
    public const float LabelModeTop = 232f + 180f;
    public const float LabelModeHeight = 88f;

    private const float Small = RaceHudBuilder.SmallText;

    // The minimap stays up beside the practice results, and in free practice the starting-tyre card
    // sits right under it: the rows and their title end a gap short of its left side, which also
    // keeps them clear of the pause button's column below it.
    private static readonly float ResultsWidth = Scene.MinimapView.ImageRect.X - Drivers.DriversPanelBuilder.BlockGap - SideX;

    /// <summary>Builds the screens into the canvas and hands them to the HUD root, showing the weekend's state so far.</summary>
    public static void BuildAndAttach(Canvas canvas, RacingUI hud)
    {
        var backdrop = UiFactory.Image(canvas, BackdropName, Palette.Background.WithAlpha(0.6f));
        // Does not catch presses, so a full-screen picture cannot block the controls of the race
        // canvas.
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Stretch();
        // Siblings draw in order, so being first puts the backdrop beneath what the canvas already
        // holds as well as the screens added below.
        backdrop.Transform.SetAsFirstSibling();
        hud.background = backdrop.SceneObject;
        // The group lets the backdrop's opacity be changed as a whole without touching the alpha
        // in its own colour. The object starts inactive; the HUD has both references to bring it
        // up.
        hud.backgroundCg = backdrop.SceneObject.AddComponent<CanvasGroup>();
        backdrop.SceneObject.SetActive(false);

        hud.m_canvasRect = canvas.SceneObject.GetComponent<RectTransform>();
        var mode = UiFactory.Button(canvas, RacingUI.LabelModeButtonName, GameTexts.Get("RacingUI.LabelMode", "Labels").ToUpperInvariant(), Palette.Secondary, Palette.Text, 32f);
        ((Graphic)mode.TargetGraphic!).RectTransform.Place(new Vector2(1f, 1f), new Vector2(-16f, -LabelModeTop), new Vector2(200f, LabelModeHeight), Vector2.One);
        // "ÉTIQUETTES" is wider than the button at full size: it shrinks rather than break in two.
        HudLabels.Fit(mode.GetComponentInChildren<Label>()!, 20f, 32f);
        // Built hidden; the HUD shows it through m_labelModeButton.
        mode.SceneObject.SetActive(false);
        hud.m_labelModeButton = mode;
        Matchmaking(canvas, hud.m_matchmakingScreen);
        // Must run before StepScreen, which picks up this panel's rectangle for its layout
        // callback. In the other order the callback would find no panel and the tyre card would
        // keep its height when the step screen shrinks.
        TyrePanel(canvas, hud.tyresSelectionPanel);
        QualifPanel(canvas, hud.m_qualifBottomPanel);
        if (hud.m_qualifBottomPanel.panel is { } timers)
        {
            // The timers exist only after QualifPanel has run. A HUD without borders, without a
            // bottom panel or without a band backdrop on it simply skips this registration.
            hud.m_borders?.BotPanel?.GetComponent<BandBackdrop>()?.contents.Add(timers);
        }

        StepScreen(canvas, hud);
        // From here on the controllers' state is carried over to the objects just built. The
        // controllers may have been told to show or hide before there was anything to show, so
        // each remembered flag is passed back to its own panel. PopulatePanel needs the labels and
        // pictures that TyrePanel assigned.
        hud.tyresSelectionPanel.PopulatePanel(hud.CurrentCircuit());
        hud.tyresSelectionPanel.Show(hud.tyresSelectionPanel.IsShown);
        // Needs the start button, which StepScreen creates and leaves hidden, so this call cannot
        // move above it.
        hud.tyresSelectionPanel.EnableStartRaceButton(hud.tyresSelectionPanel.StartButtonShown);
        // QualifPanel leaves the timers inactive; the remembered flag decides whether they appear
        // now.
        hud.m_qualifBottomPanel.panel?.SetActive(hud.m_qualifBottomPanel.IsShown);
        hud.m_matchmakingScreen.Show(true);
        // Comes last because the buttons, sliders and hold buttons it works with are assigned to
        // the HUD by StepScreen.
        hud.WireStepScreen();
    }

    /// <summary>
    /// Builds the card along the bottom and assigns its parts to the HUD. The start button also
    /// sits on this card, but its references and its press go to the starting-tyre controller, so
    /// that one decides when it shows.
    /// </summary>
    private static void StepScreen(Canvas canvas, RacingUI hud)
    {
        var card = UiFactory.Panel(canvas, StepScreenName, Palette.Panel);
        // The card itself takes presses, so a tap between its buttons does not reach what lies
        // behind it.
        card.RaycastTarget = true;
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(1094f, StepScreenHeight), new Vector2(0.5f, 0f));
        hud.m_stepScreen = card.SceneObject;
        var cardRect = card.RectTransform;
        // Read once, here; the callback below keeps this rectangle, so a panel object swapped in
        // later would not be moved.
        var tyreRect = hud.tyresSelectionPanel.panel?.GetComponent<RectTransform>();
        // Called by the HUD with whether the set-up rows are shown. It resizes the card, which
        // grows upward from its bottom edge, and stands the tyre card on top of it: card bottom
        // 16, card height, gap 16. With the set-up that is 16 + 912 + 16 = 944, the same place
        // TyrePanel builds it at. Width and horizontal position are kept.
        hud.StepScreenLayout = withSetup =>
        {
            var height = withSetup ? StepScreenHeight : CompactStepScreenHeight;
            cardRect.SizeDelta = new Vector2(cardRect.SizeDelta.X, height);
            if (tyreRect is not null)
            {
                tyreRect.AnchoredPosition = new Vector2(tyreRect.AnchoredPosition.X, 16f + height + 16f);
            }
        };

        var title = HudLabels.Text(card, "Step Title", "", 52f, Palette.Text, TextAlignment.MiddleLeft);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -16f), new Vector2(700f, 72f), new Vector2(0f, 1f));
        hud.m_title = title;
        var stepCaption = HudLabels.Text(card, "Step Caption", GameTexts.Get("RacingUI.Step", "Step").ToUpperInvariant(), Small + 4f, Palette.TextMuted, TextAlignment.MiddleRight);
        // The caption ends where the number begins: the number is 72 wide and 32 from the right
        // edge, and 32 + 72 = 104.
        stepCaption.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-104f, -16f), new Vector2(220f, 72f), new Vector2(1f, 1f));
        var stepCount = HudLabels.Text(card, "Step Count", "1", 52f, Palette.Warning, TextAlignment.MiddleCenter);
        stepCount.Bold = true;
        stepCount.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-32f, -16f), new Vector2(72f, 72f), new Vector2(1f, 1f));
        hud.m_stepCountText = stepCount;

        // One hold button per step: held, it shows that step; released, the current one again.
        var holds = new Holdable[4];
        // One label per hold button, in step order; the array must be as long as holds, since the
        // loop below indexes both.
        string[] stepLabels = ["FP1", "FP2", "Q", "R"];
        for (var i = 0; i < holds.Length; i++)
        {
            var button = UiFactory.Button(card, StepButtonName + i, stepLabels[i], Palette.PanelLight, Palette.Text, 34f);
            ((Graphic)button.TargetGraphic!).RectTransform.Place(new Vector2(0f, 1f), new Vector2(32f + (i * 262f), -104f), new Vector2(246f, 84f), new Vector2(0f, 1f));
            var hold = button.SceneObject.AddComponent<Holdable>();
            // The step is the same zero-based index as the button's place in m_stepButton and the
            // column in the results table.
            hold.m_step = i;
            holds[i] = hold;
        }

        hud.m_stepButton = holds;

        // The first driver starts in the selected colour and the second in the unselected one.
        // Both names are left empty here and reached through the labels the factory put inside the
        // buttons.
        var driver1 = UiFactory.Button(card, "Driver 1 Button", "", hud.m_selectedColor, Palette.Text, 36f);
        var driver1Rect = ((Graphic)driver1.TargetGraphic!).RectTransform;
        driver1Rect.Place(new Vector2(0f, 1f), new Vector2(32f, -204f), new Vector2(508f, 84f), new Vector2(0f, 1f));
        hud.m_driver1Button = driver1;
        hud.m_driver1ButtonImg = (Image)driver1.TargetGraphic!;
        hud.m_driver1Name = driver1.GetComponentInChildren<Label>();
        var driver2 = UiFactory.Button(card, "Driver 2 Button", "", hud.m_notSelectedColor, Palette.Text, 36f);
        ((Graphic)driver2.TargetGraphic!).RectTransform.Place(new Vector2(0f, 1f), new Vector2(556f, -204f), new Vector2(508f, 84f), new Vector2(0f, 1f));
        hud.m_driver2Button = driver2;
        hud.m_driver2ButtonImg = (Image)driver2.TargetGraphic!;
        hud.m_driver2Name = driver2.GetComponentInChildren<Label>();

        var settings = UiFactory.Element(card, "Settings");
        // The height reaches from the top down to the end of the compound row: 288 + 88 = 376.
        // Starting 304 below the card's top, the panel ends at 680, which leaves 232 of the 912,
        // just the top edge of the step results. A taller row needs a taller card, or the two
        // overlap.
        settings.Place(new Vector2(0f, 1f), new Vector2(32f, -304f), new Vector2(1030f, -TyreRowY + 88f), new Vector2(0f, 1f));
        hud.m_settingsPanel = settings.SceneObject;
        hud.m_aeroSlider = SetupSlider(settings, AeroSliderName, "RacingUI.Aero", "Aerodynamics", 0, 0f, RacingUI.MaxSetup);
        hud.m_suspensionsSlider = SetupSlider(settings, "Suspension Slider", "RacingUI.Suspensions", "Suspension", 1, 0f, RacingUI.MaxSetup);
        // Unlike the two sliders above, this one starts at 1, so it offers the four whole values 1
        // to 4.
        hud.m_tiresSlider = SetupSlider(settings, "Tyre Slider", "RacingUI.TyreSetup", "Tyre set-up", 2, 1f, 4f);

        // The ring, its letter and the name start out in the soft tyre's colour; the HUD keeps
        // references to all three so that it can change them together.
        var tyre = UiFactory.Image(settings, "Tyre", Palette.TyreSoft, "UI/Ring");
        tyre.RaycastTarget = false;
        tyre.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, TyreRowY), new Vector2(88f, 88f), new Vector2(0f, 1f));
        hud.m_tireImg = tyre;
        var letter = HudLabels.Text(tyre, "Letter", "S", 44f, Palette.TyreSoft, TextAlignment.MiddleCenter);
        letter.Bold = true;
        letter.RectTransform.Stretch();
        hud.m_tireImgText = letter;
        var tyreName = HudLabels.Text(settings, "Tyre Name", "", 40f, Palette.TyreSoft, TextAlignment.MiddleLeft);
        tyreName.Bold = true;
        // "PNEUS INTERMÉDIAIRES" runs to the button beside it at full size.
        HudLabels.Fit(tyreName, Small, 40f);
        tyreName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(112f, TyreRowY), new Vector2(560f, 88f), new Vector2(0f, 1f));
        hud.m_tireTypeText = tyreName;
        var change = UiFactory.Button(settings, ChangeTyreButtonName, GameTexts.Get("RacingUI.ChangeTyre", "Change").ToUpperInvariant(), Palette.Secondary, Palette.Text, 34f);
        ((Graphic)change.TargetGraphic!).RectTransform.Place(new Vector2(1f, 1f), new Vector2(0f, TyreRowY), new Vector2(300f, 88f), new Vector2(1f, 1f));
        hud.m_changeTireButton = change;

        // The step results: each driver's short name per step.
        var results = UiFactory.Element(card, "Step Results");
        // Stands 136 above the card's bottom, clear of the run and back buttons, which end at 24 +
        // 104 = 128. Its height of 96 is two driver rows of 48.
        results.Place(new Vector2(0f, 0f), new Vector2(32f, 136f), new Vector2(1030f, 96f), Vector2.Zero);
        hud.m_resultPanel = results.SceneObject;
        // Indexed by driver first and step second, so m_driversName[1][2] is the second driver's
        // cell for qualifying.
        var cells = new Label?[2][];
        for (var d = 0; d < cells.Length; d++)
        {
            cells[d] = new Label?[4];
            for (var s = 0; s < 4; s++)
            {
                var cell = HudLabels.Text(results, "Result " + d + " " + s, "", Small + 4f, Palette.TextMuted, TextAlignment.MiddleCenter);
                // The step of 262 and width of 246 match the hold buttons, and the parent starts
                // at the same 32, so each result lines up under its step. Changing one set of
                // numbers means changing the other.
                cell.RectTransform.Place(new Vector2(0f, 1f), new Vector2(s * 262f, -d * 48f), new Vector2(246f, 48f), new Vector2(0f, 1f));
                cells[d][s] = cell;
            }
        }

        hud.m_driversName = cells;

        // Run and back share the bottom row: back covers 32 to 432 and run 462 to 1062 of the
        // card's 1094.
        var run = UiFactory.Button(card, RunButtonName, GameTexts.Get("RacingUI.Run", "Run").ToUpperInvariant(), Palette.Accent, Palette.Text, 44f);
        ((Graphic)run.TargetGraphic!).RectTransform.Place(new Vector2(1f, 0f), new Vector2(-32f, 24f), new Vector2(600f, 104f), new Vector2(1f, 0f));
        hud.m_runButton = run;
        var back = UiFactory.Button(card, BackButtonName, GameTexts.Get("Generic.Back", "Back").ToUpperInvariant(), Palette.PanelLight, Palette.Text, 40f);
        ((Graphic)back.TargetGraphic!).RectTransform.Place(new Vector2(0f, 0f), new Vector2(32f, 24f), new Vector2(400f, 104f), Vector2.Zero);
        hud.m_backButton = back;

        var panel = hud.tyresSelectionPanel;
        var start = UiFactory.Button(card, StartRaceButtonName, "", Palette.Success, Palette.TextDark, 44f);
        var startRect = ((Graphic)start.TargetGraphic!).RectTransform;
        // Lies over the places of the run and back buttons and, being added after them, draws on
        // top. That is why it is built inactive: shown beside them it would cover both and take
        // their presses.
        startRect.Place(new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(1030f, 120f), new Vector2(0.5f, 0f));
        // The press goes to the controller rather than to the HUD, so the controller has to be the
        // same object for as long as this button lives.
        start.OnClick.AddListener(panel.PressStart);
        panel.startRaceButton = start;
        panel.startRaceButtonText = start.GetComponentInChildren<Label>();
        panel.startRaceContainer = start.SceneObject;
        start.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Adds one captioned slider to the set-up panel and returns only the slider, as the caption
    /// does not change afterwards. Rows count from zero at the top: row 2 starts at -2 * 92 = -184.
    /// The starting value is the minimum.
    /// </summary>
    private static Slider SetupSlider(RectTransform parent, string name, string key, string fallback, int row, float min, float max)
    {
        var y = -row * SetupRowStep;
        var caption = HudLabels.Text(parent, name + " Caption", GameTexts.Get(key, fallback).ToUpperInvariant(), Small + 4f, Palette.TextMuted, TextAlignment.MiddleLeft);
        caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, y), new Vector2(380f, 88f), new Vector2(0f, 1f));
        var slider = UiFactory.Slider(parent, name, min, max, min);
        // Keeps the value on whole steps while dragging. The bar placed next is 32 high and
        // lowered by 28, which centres it on the 88 high caption: 28 + 32 + 28 = 88.
        slider.WholeNumbers = true;
        ((Graphic)slider.TargetGraphic!).RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, y - 28f), new Vector2(600f, 32f), new Vector2(1f, 1f));
        return slider;
    }

    private static void TyrePanel(Canvas canvas, TyresSelectionPanelController panel)
    {
        var card = UiFactory.Panel(canvas, "Starting Tyres", Palette.Panel);
        card.RaycastTarget = true;
        // The width is worked out from the left edge, so the right edge stays at 1110 whatever the
        // standings column measures. The height above the bottom assumes the full step screen;
        // StepScreenLayout lowers the card for the compact one.
        card.RectTransform.Place(new Vector2(0f, 0f), new Vector2(SideX, 16f + StepScreenHeight + 16f), new Vector2(1110f - SideX, 540f), Vector2.Zero);
        panel.panel = card.SceneObject;

        var flag = UiFactory.Image(card, "Flag", Color.White, "Map/Flags/FR_flag");
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        flag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(72f, 48f), new Vector2(0f, 1f));
        panel.m_flag = flag;
        var name = HudLabels.Text(card, "Circuit Name", "", 40f, Palette.Text, TextAlignment.MiddleLeft);
        name.Bold = true;
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(112f, -14f), new Vector2(460f, 60f), new Vector2(0f, 1f));
        panel.m_circuitName = name;
        // The box fixes the badge's place and size; the picture inside stretches to it and keeps
        // its own proportions.
        var badgeBox = UiFactory.Element(card, "Badge");
        badgeBox.Place(new Vector2(1f, 1f), new Vector2(-20f, -14f), new Vector2(64f, 64f), Vector2.One);
        var badge = UiFactory.Image(badgeBox, "Race Length", Color.White, "Map/RaceType/Sprint");
        badge.RaycastTarget = false;
        badge.PreserveAspect = true;
        badge.RectTransform.Stretch();
        panel.m_sprintOrEndurance = badge;

        var track = UiFactory.Image(card, "Track", Color.White);
        track.RaycastTarget = false;
        track.PreserveAspect = true;
        track.RectTransform.Place(new Vector2(0f, 1f), new Vector2(16f, -84f), new Vector2(150f, 150f), new Vector2(0f, 1f));
        panel.m_trackShape = track;
        panel.m_lapCount = Fact(card, "Laps", "RacingUI.Laps", "Laps", 0, 0);
        panel.m_temperature = Fact(card, "Temperature", "RacingUI.AirTemp", "Air", 1, 0);
        panel.m_trackLength = Fact(card, "Length", "RacingUI.Length", "Length", 0, 1);
        var weather = HudLabels.Text(card, "Weather Caption", GameTexts.Get("RacingUI.Weather", "Weather").ToUpperInvariant(), Small, Palette.TextMuted, TextAlignment.MiddleLeft);
        // Takes the free cell of the facts table, column 1 and row 1, so the sums repeat those in
        // Fact: x 468, y -158. Two icons stand where a figure would, so Fact itself does not fit
        // here.
        weather.RectTransform.Place(new Vector2(0f, 1f), new Vector2(184f + 284f, -84f - 74f), new Vector2(120f, 40f), new Vector2(0f, 1f));
        panel.m_weatherStart = WeatherIcon(card, "Weather Start", 0);
        panel.m_weatherEnd = WeatherIcon(card, "Weather End", 1);

        var select = panel.tyreSelectContainer;
        var grid = UiFactory.Element(card, "Tyre Choice");
        grid.Place(new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(1110f - SideX - 32f, 304f), Vector2.Zero);
        // The grid has a reference of its own, so the tyre choice can be shown or hidden apart
        // from the circuit's facts.
        panel.tyreSelectObject = grid.SceneObject;
        // Two columns share the grid: the card's width less 16 at each side and 16 between them,
        // which is the 48. Two columns and the gap then fill the grid exactly.
        var columnWidth = (1110f - SideX - 48f) / 2f;
        // One heading per driver: face, grid place and short name in a row. The slot is also the
        // index into the container's arrays, which are written here but not created, so they must
        // already hold two entries.
        for (var slot = 0; slot < 2; slot++)
        {
            var x = slot * (columnWidth + 16f);
            var face = UiFactory.Image(grid, "Driver Face " + slot, Color.White);
            face.RaycastTarget = false;
            face.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, 0f), new Vector2(56f, 56f), new Vector2(0f, 1f));
            select.driverImage[slot] = face;
            var place = HudLabels.Text(grid, "Driver Grid " + slot, "", 36f, Palette.Warning, TextAlignment.MiddleCenter);
            place.Bold = true;
            place.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x + 60f, 0f), new Vector2(56f, 56f), new Vector2(0f, 1f));
            select.driverGridPos[slot] = place;
            var shortName = HudLabels.Text(grid, "Driver Short " + slot, "", 36f, Palette.Text, TextAlignment.MiddleLeft);
            shortName.Bold = true;
            shortName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x + 120f, 0f), new Vector2(columnWidth - 120f, 56f), new Vector2(0f, 1f));
            select.driverShortName[slot] = shortName;
        }

        (select.upperLeftImage, select.upperLeftName, select.upperLeftGrip, select.upperLeftLaps) = TyreButton(grid, select.upperLeftButton, 0, 0, columnWidth);
        (select.upperRightImage, select.upperRightName, select.upperRightGrip, select.upperRightLaps) = TyreButton(grid, select.upperRightButton, 1, 0, columnWidth);
        (select.bottomLeftImage, select.bottomLeftName, select.bottomLeftGrip, select.bottomLeftLaps) = TyreButton(grid, select.bottomLeftButton, 0, 1, columnWidth);
        (select.bottomRightImage, select.bottomRightName, select.bottomRightGrip, select.bottomRightLaps) = TyreButton(grid, select.bottomRightButton, 1, 1, columnWidth);
    }

    /// <summary>
    /// Builds one tyre button, attaches it to the logic object the container already owns, and
    /// returns the picture and texts for the container's named fields. Slot picks the driver's
    /// column and row the upper or lower tyre: row 1 sits at -64 - 120 = -184, under the 56 high
    /// heading and the first button with its gap.
    /// </summary>
    private static (Image, Label, Label, Label) TyreButton(RectTransform grid, TireSelectButton logic, int slot, int row, float width)
    {
        var button = UiFactory.Button(grid, TyreButtonName + slot + " " + row, "", Palette.Text, Palette.TextDark, 30f);
        var bg = (Image)button.TargetGraphic!;
        bg.RectTransform.Place(new Vector2(0f, 1f), new Vector2(slot * (width + 16f), -64f - (row * 120f)), new Vector2(width, 112f), new Vector2(0f, 1f));
        // The factory's own centred label is switched off, as the three texts below take its
        // place.
        button.GetComponentInChildren<Label>()!.SceneObject.SetActive(false);
        var image = UiFactory.Image(bg, "Picture", Color.White, TireRows.tyreSprites[0]);
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(84f, 84f), new Vector2(0f, 0.5f));
        var name = HudLabels.Text(bg, "Name", "", 32f, Palette.TextDark, TextAlignment.MiddleLeft);
        name.Bold = true;
        // Texts begin at 108, past the picture's right edge at 12 + 84 = 96, and taking 116 off
        // the width leaves 8 free at the right.
        name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(108f, -6f), new Vector2(width - 116f, 40f), new Vector2(0f, 1f));
        var grip = HudLabels.Text(bg, "Grip", "", Small, Palette.TextDark, TextAlignment.MiddleLeft);
        grip.RectTransform.Place(new Vector2(0f, 1f), new Vector2(108f, -42f), new Vector2(width - 116f, 32f), new Vector2(0f, 1f));
        var laps = HudLabels.Text(bg, "Laps", "", Small, Palette.TextDark, TextAlignment.MiddleLeft);
        laps.RectTransform.Place(new Vector2(0f, 1f), new Vector2(108f, -74f), new Vector2(width - 116f, 32f), new Vector2(0f, 1f));
        foreach (var text in new[] { name, grip, laps })
        {
            // Only the name has room to shrink, from 32 down to the small size; grip and laps are
            // already at that size, so both of their limits are equal.
            HudLabels.Fit(text, Small, text.FontSize);
        }

        // Comes after the texts are made and fitted, since the logic object takes the finished
        // parts.
        logic.Attach(button, bg, name, grip, laps);
        return (image, name, grip, laps);
    }

    /// <summary>
    /// Adds a caption with its figure beside it and returns the figure's label, the part that
    /// changes. Columns are 284 apart and rows 74: column 1, row 0 gives x 184 + 284 = 468 and y
    /// -84. The first column starts clear of the track's shape, which ends at 16 + 150 = 166.
    /// </summary>
    private static Label Fact(Image card, string name, string key, string fallback, int column, int row)
    {
        var x = 184f + (column * 284f);
        var y = -84f - (row * 74f);
        var caption = HudLabels.Text(card, name + " Caption", GameTexts.Get(key, fallback).ToUpperInvariant(), Small, Palette.TextMuted, TextAlignment.MiddleLeft);
        // "LONGUEUR" ran up against its figure: the caption ends a gap short of it and shrinks to fit.
        HudLabels.Fit(caption, 20f, Small);
        // The figure starts 140 after the caption, so a width of 132 keeps a gap of 8 between
        // them.
        caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, y), new Vector2(FactValueX - 8f, 40f), new Vector2(0f, 1f));
        var value = HudLabels.Text(card, name, "", 40f, Palette.Text, TextAlignment.MiddleLeft);
        value.Bold = true;
        HudLabels.Fit(value, Small, value.FontSize);
        value.RectTransform.Place(new Vector2(0f, 1f), new Vector2(x + FactValueX, y), new Vector2(150f, 48f), new Vector2(0f, 1f));
        return value;
    }

    // Where a fact's figure starts after its caption.
    private const float FactValueX = 140f;

    /// <summary>
    /// Index 0 is the weather at the start and 1 at the end. They stand side by side at x 598 and
    /// 662, past the weather caption, which ends at 468 + 120 = 588.
    /// </summary>
    private static Image WeatherIcon(Image card, string name, int index)
    {
        var icon = UiFactory.Image(card, name, Color.White, "Map/Weather/SunnyDay");
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0f, 1f), new Vector2(184f + 284f + 130f + (index * 64f), -84f - 70f), new Vector2(56f, 56f), new Vector2(0f, 1f));
        return icon;
    }

    public const string MatchmakingName = "Matchmaking Screen";

    // Below the duel banner, which stays up through practice: over it the practice results' title
    // read through the banner's names.
    private const float MatchmakingTop = 16f + RaceHudBuilder.BannerHeight + 12f + Duel.RacingTopPanelBuilder.Height + 12f;

    /// <summary>
    /// Builds the overlay that shows the search title and, later, the practice results, and hands
    /// its parts to the screen. The backdrop and the overlay are siblings with a canvas group each,
    /// so the screen can fade them separately.
    /// </summary>
    private static void Matchmaking(Canvas canvas, MatchmakingScreen screen)
    {
        // The backdrop lies under the overlay, not among its children, which the overlay re-orders.
        // The title, the results' header and their rows make one column: the backdrop is as wide as
        // the rows, which end short of the minimap, so the title stands centred over them.
        var back = UiFactory.Panel(canvas, "Matchmaking Backdrop", Palette.Background);
        back.RaycastTarget = false;
        back.RectTransform.Place(new Vector2(0f, 1f), new Vector2(SideX, -MatchmakingTop), new Vector2(ResultsWidth, 460f), new Vector2(0f, 1f));
        var root = UiFactory.Element(canvas, MatchmakingName);
        // Repeats the backdrop's rectangle number for number. As neither is the other's child, a
        // change to one has to be made to both.
        root.Place(new Vector2(0f, 1f), new Vector2(SideX, -MatchmakingTop), new Vector2(ResultsWidth, 460f), new Vector2(0f, 1f));
        screen.root = root.SceneObject;
        screen.m_canvasGroup = root.SceneObject.AddComponent<CanvasGroup>();
        screen.m_backgroundImage = back.SceneObject.AddComponent<CanvasGroup>();
        var super = HudLabels.Text(root, "Super Title", GameTexts.Get("RacingUI.Matchmaking", "Finding your race").ToUpperInvariant(), 44f, Palette.Warning, TextAlignment.MiddleCenter);
        super.Bold = true;
        HudLabels.Fit(super, Small, 44f);
        super.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(ResultsWidth - 24f, 64f), new Vector2(0.5f, 1f));
        screen.superTitle = super.SceneObject;

        // On a panel of its own: in practice it stands over the open sky, with no backdrop behind it.
        var titleBox = UiFactory.Panel(root, "Ranking Title", Palette.Panel.WithAlpha(0.9f));
        titleBox.RaycastTarget = false;
        // Covers 84 to 132 below the top, which leaves a gap of 8 before the rows at 140.
        titleBox.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -84f), new Vector2(ResultsWidth, 48f), new Vector2(0f, 1f));
        screen.carRankingTitle = titleBox.SceneObject.AddComponent<CanvasGroup>();
        var title = HudLabels.Text(titleBox, "Text", GameTexts.Get("RacingUI.PracticeResults", "Practice results").ToUpperInvariant(), Small + 4f, Palette.Text, TextAlignment.MiddleCenter);
        title.RectTransform.Stretch();

        var rows = UiFactory.Element(root, "Rows");
        // The height fits four result rows exactly: 4 * 74 + 3 * 6 = 314. More rows, or a larger
        // row height or spacing, need more room here and in the overlay's 460.
        rows.Place(new Vector2(0f, 1f), new Vector2(0f, -140f), new Vector2(ResultsWidth, 314f), new Vector2(0f, 1f));
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        layout.ChildControlWidth = true;
        // With the group in charge of heights, each row's size comes from the preferred height of
        // the LayoutElement that ResultRow adds.
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        var list = rows.SceneObject.AddComponent<QualifResultEntryUIList>();
        list.m_enablePooling = true;
        // The list calls this whenever it needs a new row, under the parent it passes in. Prefab
        // and pooling are set before Initialize so that the list starts with both in place.
        list.m_listElementPrefab = parent => ResultRow(parent, screen);
        list.Initialize();
        screen.carEntriesList = list;
    }

    /// <summary>
    /// Makes one row of the results list and returns its object. The parent must be a UI element,
    /// because its RectTransform is taken without a check. Texts are left for the list element to
    /// fill.
    /// </summary>
    private static SceneObject ResultRow(Transform parent, MatchmakingScreen screen)
    {
        var bg = UiFactory.Image(parent.SceneObject.GetComponent<RectTransform>()!, "Result Row", Palette.PanelLight, "UI/Panel", ImageType.Sliced);
        bg.RaycastTarget = false;
        bg.PixelsPerUnitMultiplier = 2f;
        bg.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 74f;
        var row = bg.SceneObject.AddComponent<QualifResultEntryUIListElement>();
        row.m_group = bg.SceneObject.AddComponent<CanvasGroup>();
        // A function rather than a copied value: the row asks the screen each time, so one built
        // earlier or reused from the pool still follows the screen's current mode.
        row.IsDaily = () => screen.isDaily;
        var start = HudLabels.PlaceAndFace(bg, 56f, Small + 4f, 66f, 44f, placeWidth: 56f);
        row.m_posBgImage = start.PlaceBackground;
        row.m_driverPosition = start.Place;
        row.m_driverImage = start.Face;
        // A gap between the name and the lap time: touching, "HAM" and "2:55.44" read as one word.
        row.m_driverShortName = HudLabels.Cell(bg, "Name", 116f, 56f, Small + 2f, TextAlignment.MiddleLeft);
        row.m_lapTime = HudLabels.Cell(bg, "Lap Time", 180f, 106f, Small + 2f, TextAlignment.MiddleRight);
        // Takes what is left of the row after the lap time, less 6 at the right edge, so it
        // narrows first when the minimap or the standings column leaves less room.
        row.m_timeGap = HudLabels.Cell(bg, "Gap", 290f, ResultsWidth - 290f - 6f, Small, TextAlignment.MiddleRight);
        row.m_timeGap.Color = Palette.Warning;
        foreach (var cell in new[] { row.m_driverShortName, row.m_lapTime, row.m_timeGap })
        {
            // A slow lap's longer time or gap shrinks to its cell rather than running into the next.
            cell.BestFit = true;
            cell.MinSize = Small - 6f;
            // The cell's own size is the upper limit, so a short text does not grow past its
            // neighbours.
            cell.MaxSize = cell.FontSize;
        }
        return bg.SceneObject;
    }

    /// <summary>
    /// Builds the timers along the bottom, the player's lines on the left and the rival's on the
    /// right, one pair per slot. The height of 232 holds two lines at their spacing of 116.
    /// </summary>
    private static void QualifPanel(Canvas canvas, QualifBottomPanel panel)
    {
        var card = UiFactory.Element(canvas, "Qualifying Timers");
        card.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(1094f, 232f), new Vector2(0.5f, 0f));
        panel.panel = card.SceneObject;
        var flag = UiFactory.Image(card, "Flag", Color.White, "Map/Flags/FR_flag");
        flag.RaycastTarget = false;
        flag.PreserveAspect = true;
        // Anchored to the top edge with its own bottom as pivot, the flag stands 56 above the card
        // instead of inside it, centred over the two columns.
        flag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 56f), new Vector2(72f, 48f), new Vector2(0.5f, 0f));
        panel.flag = flag;
        for (var slot = 0; slot < QualifBottomPanel.Slots; slot++)
        {
            QualifLine(card, panel, false, slot);
            QualifLine(card, panel, true, slot);
        }

        // Left inactive; BuildAndAttach then applies the state the panel controller remembers.
        card.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds one driver's line, with name, face and timer, and stores its parts in the player's or
    /// the rival's arrays at the slot. Lines are 539 wide: the player's start at 0 and the rival's
    /// at 555, so they fill 1094 with a gap of 16.
    /// </summary>
    private static void QualifLine(RectTransform card, QualifBottomPanel panel, bool opponent, int slot)
    {
        var x = opponent ? 555f : 0f;
        // Measured up from the card's bottom, so slot 0 is the lowest line and slot 1 stands 116
        // above it; lines are 108 high, which leaves 8 between them.
        var y = slot * 116f;
        var line = UiFactory.Panel(card, (opponent ? "Rival " : "Player ") + slot, Palette.Panel.WithAlpha(0.92f));
        line.RaycastTarget = false;
        line.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(539f, 108f), Vector2.Zero);
        var nameBg = UiFactory.Image(line, "Name Background", opponent ? panel.opponentColor : panel.playerColor, "UI/Panel", ImageType.Sliced);
        nameBg.RaycastTarget = false;
        nameBg.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(216f, 92f), new Vector2(0f, 0.5f));
        var face = UiFactory.Image(nameBg, "Face", Color.White);
        face.RaycastTarget = false;
        face.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));
        var name = HudLabels.Cell(nameBg, "Name", 92f, 120f, 40f, TextAlignment.MiddleLeft);
        var timerBg = UiFactory.Image(line, "Timer Background", panel.bestTimeColor, "UI/Panel", ImageType.Sliced);
        timerBg.RaycastTarget = false;
        // The line's parts are spaced by 8: the name ends at 8 + 216 = 224, the timer runs from
        // 232 to 531, and 8 remain at the right.
        timerBg.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(232f, 0f), new Vector2(299f, 92f), new Vector2(0f, 0.5f));
        var timer = HudLabels.Cell(timerBg, "Timer", 0f, 299f, 48f, TextAlignment.MiddleCenter);
        (opponent ? panel.opponentBestLapContainer : panel.playerBestLapContainer)[slot] = line.SceneObject;
        // Both sides store the same five parts under the same slot. The arrays are only written
        // here, so the panel must bring them with at least Slots entries; a part added to one
        // branch belongs in the other too.
        if (opponent)
        {
            panel.opponentDriverShortName[slot] = name;
            panel.opponentDriverShortNameBg[slot] = nameBg;
            panel.opponentDriverImage[slot] = face;
            panel.opponentDriverSectorTimer[slot] = timer;
            panel.opponentDriverSectorTimerBg[slot] = timerBg;
        }
        else
        {
            panel.playerDriverShortName[slot] = name;
            panel.playerDriverShortNameBg[slot] = nameBg;
            panel.playerDriverImage[slot] = face;
            panel.playerDriverSectorTimer[slot] = timer;
            panel.playerDriverSectorTimerBg[slot] = timerBg;
        }
    }
}
