using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Onboarding;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud.Drivers;

/// <summary>
/// Builds the drivers panel in the bottom band of the race canvas (a block per car of the
/// player), and the race commands around it: the pause button and menu, the held fast-forward
/// button and the start lights.
/// </summary>
public static class DriversPanelBuilder
{
    public const string PanelName = "Drivers Panel";
    public const string PauseButtonName = "Pause Button";
    public const string ResumeButtonName = "Resume Button";
    public const string QuitButtonName = "Quit Button";
    public const string OptionsButtonName = "Options Button";
    public const string FastForwardName = "Fast Forward";
    public const string StartLightsName = "Start Lights";

    public const float BlockGap = 12f;

    /// <summary>How far under the top banner the pause button sits.</summary>
    public const float PauseBelowBanner = 560f;

    /// <summary>The pause button's side, and its distance from the screen's right edge.</summary>
    public const float PauseSize = 110f;
    public const float PauseInset = 16f;
    public const float BlockHeight = 336f;

    private const float KnobSize = 44f;

    /// <summary>The drive-mode selector's width: its six segments and its track.</summary>
    private const float SelectorWidth = 303f;

    /// <summary>
    /// How far into its row the selector starts: grown under the finger about its track's middle,
    /// it reaches this far left of where it is drawn, and from the row's own start it poked past
    /// its block's edge. Its right end stays where it was.
    /// </summary>
    private const float SelectorInset = 22f;

    private const float SegmentWidth = 46f;

    /// <summary>How much taller the followed car's block stands.</summary>
    public const float FollowedBlockRise = 28f;

    /// <summary>The names of a slot's widgets a fixture may press ("Pit Stop 0", "Upper Tyre 1", ...).</summary>
    public static string Name(string widget, int slot) => widget + " " + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The mode names shown under the drive-mode selector, from the most careful to the most pushed.</summary>
    public static readonly string[] DriveModeKeys = ["RacingUI.DriveMode0", "RacingUI.DriveMode1", "RacingUI.DriveMode2", "RacingUI.DriveMode3", "RacingUI.DriveMode4"];

    private static readonly string[] DriveModeFallbacks = ["SAVE", "EASE", "NORMAL", "PUSH", "ATTACK"];

    /// <summary>The pause menu, the fast-forward button and the lamps, for the HUD root.</summary>
    public sealed record Commands(DriversPanelController Panel, Button Pause, SceneObject PauseText, Button Resume, Button Quit, Button Options,
        Button FastForward, SceneObject LightsBackground, SceneObject[] Lamps, SceneObject[] LampsOn, CanvasGroup PanelGroup,
        Hq.Shell.MessageBoxController BottomBox, Hq.Shell.MessageBoxController TopBox, SceneObject[] HiddenAtResult);

    /// <summary>Hands the panel and the race commands to the HUD root.</summary>
    public static void Attach(RacingUI hud, Canvas canvas)
    {
        if (canvas.GetComponent<RaceCommandsView>()?.Commands is not { } c)
        {
            return;
        }

        c.Panel.m_racingUI = hud;
        hud.m_driversPanel = c.Panel;
        hud.m_pauseButton = c.Pause;
        hud.m_pauseText = c.PauseText;
        hud.m_resumeButton = c.Resume;
        hud.m_HQButton = c.Quit;
        hud.m_optionsButton = c.Options;
        hud.m_autoRace = c.FastForward;
        if (c.FastForward.GetComponent<AutoRaceButton>() is { } auto)
        {
            auto.Events = hud.Events;
            auto.PostTutorialDone = () => PostTutorialManager.IsDone();
            auto.FastTrackTipDone = () => hud.PostTutorial.SetStep(PostTutoStep.FAST_TRACK, PostTutoState.DONE);
        }

        hud.m_racingLightbackground = c.LightsBackground;
        hud.m_racingLight = c.Lamps;
        hud.m_racingLightOn = c.LampsOn;
        hud.m_raceRankingParent = hud.m_raceRankingPanel?.SceneObject.GetComponent<RectTransform>();
        hud.m_rankSlider = hud.m_raceRankingPanel?.SceneObject.GetComponent<RankingPanelSlide>();
        if (hud.m_raceResultPanel is { } result)
        {
            result.m_additionalObjectsToDeactivate.AddRange(c.HiddenAtResult.Except(result.m_additionalObjectsToDeactivate));
        }

        hud.m_bottomMessageBoxController = c.BottomBox;
        hud.m_topMessageBoxController = c.TopBox;
        if (!hud.m_hideBeforeStart.Contains(c.PanelGroup))
        {
            hud.m_hideBeforeStart.Add(c.PanelGroup);
        }

        foreach (var slot in c.Panel.m_slots)
        {
            if (slot.m_tireRows is { } rows)
            {
                rows.Weather = () => hud.Weather;
            }
        }
    }

    /// <summary>The weather change's badge, from the canvas's lower left corner.</summary>
    // The lamps go out as the race starts, and stay up unlit a moment while the standings column
    // comes in: they stand right of the column, under the minimap and left of the pause button,
    // so the grid beside them and the first standings can both be read.
    private const float LampMargin = 16f;
    private const float LampSpacing = 13f;
    private const float LampsLeft = RaceHudBuilder.ColumnRight + BlockGap;
    private const float LampsRight = Engine.ScreenSpace.ReferenceWidth - PauseInset - PauseSize - BlockGap;
    private const float LampSize = (LampsRight - LampsLeft - (2f * LampMargin) - ((RacingUI.LightCount - 1) * LampSpacing)) / RacingUI.LightCount;
    private const float LampPitch = LampSize + LampSpacing;

    /// <summary>The start lights' box on the race canvas (from its lower left corner).</summary>
    public static readonly Rect StartLightsRect = new(
        LampsLeft, Scene.MinimapView.ImageRect.Y - BlockGap - LampSize - (2f * LampMargin),
        LampsRight - LampsLeft, LampSize + (2f * LampMargin));

    public static readonly Rect WeatherChangeRect = new(16f, RaceHudBuilder.BandRowBottom, 190f, 90f);

    public static Commands Build(Canvas canvas, RectTransform bottomBand)
    {
        var root = UiFactory.Element(bottomBand, PanelName);
        root.Stretch(BlockGap, BlockGap, BlockGap, BlockGap);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var panel = root.SceneObject.AddComponent<DriversPanelController>();
        for (var s = 0; s < DriversPanelController.SlotCount; s++)
        {
            panel.m_slots[s] = Block(root, s);
        }

        // The followed car's block stands a little taller than the other.
        panel.BlockHeight = BlockHeight;
        panel.FollowedBlockHeight = BlockHeight + FollowedBlockRise;

        // The race's weather before and after its change, over the left block.
        var weather = UiFactory.Panel(canvas, "Weather Change", Palette.Panel.WithAlpha(0.8f));
        weather.RaycastTarget = false;
        weather.RectTransform.Place(Vector2.Zero, WeatherChangeRect.Min, WeatherChangeRect.Size, Vector2.Zero);
        Image WeatherImage(string name, float x)
        {
            var image = UiFactory.Image(weather, name, Color.White, "Map/Weather/SunnyDay");
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            image.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(72f, 72f), new Vector2(0f, 0.5f));
            return image;
        }

        panel.m_weatherStart = WeatherImage("Weather Start", 8f);
        var arrow = UiFactory.Image(weather, "Then", Palette.TextMuted, "UI/Arrow");
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(82f, 0f), new Vector2(28f, 28f), new Vector2(0f, 0.5f));
        panel.m_weatherEnd = WeatherImage("Weather End", 112f);

        var fastParent = UiFactory.Element(canvas, FastForwardName + " Parent");
        fastParent.Place(new Vector2(1f, 0f), new Vector2(-16f, RaceHudBuilder.BandRowBottom), new Vector2(330f, RaceHudBuilder.BandRowHeight), new Vector2(1f, 0f));
        var fast = UiFactory.Button(fastParent, FastForwardName, GameTexts.Get("RacingUI.FastForward", "HOLD TO SPEED UP"), Palette.Success, Palette.Text, 30f);
        ((Graphic)fast.TargetGraphic!).RectTransform.Stretch();
        // "MAINTENIR POUR ACCÉLÉRER" stands on one line only at 21 units, below the HUD's
        // smallest: it takes two lines instead.
        var fastLabel = fast.GetComponentInChildren<Label>()!;
        HudLabels.Fit(fastLabel, RaceHudBuilder.SmallText, 30f);
        fastLabel.Wrap = true;
        fast.SceneObject.AddComponent<AutoRaceButton>();
        panel.m_fastForwardButton = fast;

        // The pause menu and the lamps lie over every panel of the race canvas.
        var over = UiFactory.Canvas(canvas.SceneObject.Name + " Overlay", sortOrder: canvas.SortOrder + 1);
        var (pause, pauseText, resume, quit, options) = PauseMenu(over);
        var (background, lamps, lampsOn) = StartLights(over);
        var bottomBox = Hq.Shell.MessageBoxController.Build(over, "Bottom Message Box", bottom: true);
        var topBox = Hq.Shell.MessageBoxController.Build(over, "Top Message Box", bottom: false);
        var commands = new Commands(panel, pause, pauseText, resume, quit, options, fast, background, lamps, lampsOn, group, bottomBox, topBox,
            [pause.SceneObject, pauseText, fastParent.SceneObject, weather.SceneObject]);
        canvas.SceneObject.AddComponent<RaceCommandsView>().Commands = commands;
        return commands;
    }

    private static DriverSlot Block(RectTransform root, int s)
    {
        var slot = new DriverSlot();
        var block = UiFactory.Panel(root, Name("Driver Block", s), Palette.Panel);
        var rect = block.RectTransform;
        rect.AnchorMin = new Vector2(s * 0.5f, 0f);
        rect.AnchorMax = new Vector2((s * 0.5f) + 0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-BlockGap, BlockHeight);
        rect.AnchoredPosition = Vector2.Zero;
        slot.m_driverPanel = block.SceneObject;
        slot.m_driverBlockTrans = rect;
        slot.m_driverBlockCg = block.SceneObject.AddComponent<CanvasGroup>();
        var follow = block.SceneObject.AddComponent<Button>();
        follow.TargetGraphic = block;
        slot.m_switchDriverButton = follow;

        // Header: place, face, name and lap, reliability.
        var placeBg = UiFactory.Panel(block, "Place", Palette.PanelLight);
        placeBg.RaycastTarget = false;
        placeBg.RectTransform.Place(new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(80f, 80f), new Vector2(0f, 1f));
        slot.m_positionBg = placeBg;
        slot.m_position = Text(placeBg, "Number", "-", 52f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        slot.m_position.RectTransform.Stretch();
        var face = UiFactory.Image(block, "Face", Color.White, "UI/Circle");
        face.RaycastTarget = false;
        face.PreserveAspect = true;
        face.RectTransform.Place(new Vector2(0f, 1f), new Vector2(100f, -12f), new Vector2(80f, 80f), new Vector2(0f, 1f));
        slot.m_face = face;
        slot.m_name = Text(block, "Name", "", 32f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        HudLabels.Fit(slot.m_name, 24f, 32f);
        slot.m_name.RectTransform.Place(new Vector2(0f, 1f), new Vector2(192f, -10f), new Vector2(240f, 42f), new Vector2(0f, 1f));
        slot.m_lap = Text(block, "Lap", "LAP 1", 30f, Palette.TextMuted, TextAlignment.MiddleLeft, bold: true);
        slot.m_lap.RectTransform.Place(new Vector2(0f, 1f), new Vector2(192f, -52f), new Vector2(240f, 40f), new Vector2(0f, 1f));
        slot.m_reliability = Reliability(block);

        // Gauges: the tyre and its wear, the fuel and its laps.
        var compound = UiFactory.Image(block, "Compound", Palette.TyreSoft, "UI/Ring");
        compound.RaycastTarget = false;
        compound.RectTransform.Place(new Vector2(0f, 1f), new Vector2(GaugeCaptionX + (GaugeCaptionWidth - 44f) / 2f, -96f), new Vector2(44f, 44f), new Vector2(0f, 1f));
        slot.m_playerCarTireType = Text(compound, "Letter", "S", 28f, Palette.TyreSoft, TextAlignment.MiddleCenter, bold: true);
        slot.m_playerCarTireType.RectTransform.Stretch();
        slot.m_tireGauge = Gauge(block, "Tyre Gauge", -102f, [Palette.Danger, Palette.Warning, Palette.Success, Palette.Success]);
        var fuelIcon = Text(block, "Fuel Icon", GameTexts.Get("RacingUI.Fuel", "FUEL").ToUpperInvariant(), 24f, Palette.TextMuted, TextAlignment.MiddleCenter, bold: true);
        HudLabels.Fit(fuelIcon, 20f, 24f);
        fuelIcon.RectTransform.Place(new Vector2(0f, 1f), new Vector2(GaugeCaptionX, -138f), new Vector2(GaugeCaptionWidth, 44f), new Vector2(0f, 1f));
        slot.m_gasGauge = Gauge(block, "Fuel Gauge", -144f, [Palette.Secondary]);
        slot.m_gasGauge.m_shouldFlash = true;
        slot.m_gasGauge.m_flashUnderValue = 0.2f;

        // Drive mode: six segments over the selector, and the mode's name.
        var controls = UiFactory.Element(block, "Controls");
        controls.Stretch();
        slot.m_driverGroups = controls.SceneObject.AddComponent<CanvasGroup>();
        var row = UiFactory.Element(controls, Name("Drive Mode", s));
        row.Place(new Vector2(0f, 1f), new Vector2(12f, -184f), new Vector2(505f, 54f), new Vector2(0f, 1f));
        // The selector alone grows under the finger, about its track's middle: grown so, every
        // mode's spot on the track still lies within that mode's stretch of it, so a finger led to a
        // mode where it was drawn before the press chooses that mode (grown from its left end, the
        // drawn end chose PUSH), and the mode's name beside it stays whole inside the block.
        var modes = UiFactory.Element(row, "Selector");
        modes.Place(new Vector2(0f, 0f), new Vector2(SelectorInset, 0f), new Vector2(SelectorWidth, 54f), Vector2.Zero);
        var trackStart = (KnobSize / 2f) - 6f;
        modes.SetPivotKeepingPlace(new Vector2((trackStart + SelectorWidth) / 2f / SelectorWidth, 0.5f));
        slot.m_driveModesParent = modes;
        // The button stands for the row, selector and name: the first race's prompt lights it and
        // points at its middle, on PUSH's stretch of the track.
        var button = DriveModeButton.AddTo(row, 1f, (SelectorWidth - SegmentWidth) / 5f, new Vector2(SegmentWidth, 12f), 4f, segments: modes);
        var slider = UiFactory.Slider(modes, Name("Drive Mode Slider", s), 0f, 4f, 2f);
        slider.WholeNumbers = true;
        // The knob, larger than its track, stays inside the row at either end of it: past the row it
        // showed beside and below an open tyre choice and ran into the buttons.
        ((Graphic)slider.TargetGraphic!).RectTransform.Place(new Vector2(0f, 0f), new Vector2(trackStart, (KnobSize - 28f) / 2f), new Vector2(SelectorWidth - trackStart, 28f), Vector2.Zero);
        if (slider.HandleRect is { } handle)
        {
            handle.SizeDelta = new Vector2(KnobSize, KnobSize);
        }

        button.slider = slider;
        slot.m_driveModeSliders = slider;
        button.driveModes = [.. Enumerable.Range(0, DriveModeKeys.Length).Select(k =>
        {
            var label = Text(row, "Mode " + k, GameTexts.Get(DriveModeKeys[k], DriveModeFallbacks[k]).ToUpperInvariant(), 30f, ModeColour(k), TextAlignment.MiddleRight, bold: true);
            HudLabels.Fit(label, 22f, 30f);
            label.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(170f, 50f), new Vector2(1f, 0.5f));
            label.SceneObject.SetActive(k == 2);
            return label.SceneObject;
        })];
        slot.m_driveModeButtonScript = button;

        // Buttons: boost and pit stop.
        var buttons = UiFactory.Element(controls, "Buttons");
        buttons.Place(new Vector2(0f, 0f), new Vector2(12f, 12f), new Vector2(505f, 80f), Vector2.Zero);
        slot.m_buttonsGroup = buttons.SceneObject.AddComponent<CanvasGroup>();
        Boost(buttons, slot, s);
        PitStop(buttons, slot, s);
        TireChoice(block, slot, s);
        Chronometer(block, slot);
        Bubble(block, slot);
        slot.m_carFinished = EndCard(block, "Finished", Palette.Success);
        slot.m_noFuel = EndCard(block, "Out Of Fuel", Palette.Warning);
        slot.m_engineBroke = EndCard(block, "Engine Broken", Palette.Danger);
        // A card covers the block alone: the block's own contents, dimmed with it when another car
        // is followed, would show through the card and double the driver's name.
        CoverBlock(block, slot.m_carFinished, slot.m_noFuel, slot.m_engineBroke);
        AddEndText(slot.m_noFuel, GameTexts.Get("RacingUI.NoFuel", "OUT OF FUEL").ToUpperInvariant());
        AddEndText(slot.m_engineBroke, GameTexts.Get("RacingUI.EngineBroke", "ENGINE BROKEN").ToUpperInvariant());
        return slot;
    }

    private static Color ModeColour(int mode) => mode switch
    {
        0 or 1 => Palette.Success,
        2 => Palette.Warning,
        _ => Palette.Danger,
    };

    private static ReliabilityIcon Reliability(Image block) =>
        ReliabilityIconAt(block, "Reliability", new Vector2(1f, 1f), new Vector2(-12f, -12f), 80f);

    /// <summary>A reliability icon: the filled disc, its border, the alarm ring and the recovering sign.</summary>
    public static ReliabilityIcon ReliabilityIconAt(Component parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var back = UiFactory.Image(parent, name, Palette.PanelLight, "UI/Circle");
        back.RaycastTarget = false;
        back.RectTransform.Place(anchor, position, new Vector2(size, size), anchor);
        var fill = UiFactory.Image(back, "Fill", Color.White, "UI/Circle", ImageType.Filled);
        fill.FillMethod = FillMethod.Vertical;
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch(8f, 8f, 8f, 8f);
        var border = UiFactory.Image(back, "Border", Color.White, "UI/Ring");
        border.RaycastTarget = false;
        border.RectTransform.Stretch();
        var icon = back.SceneObject.AddComponent<ReliabilityIcon>();
        icon.m_image = fill;
        icon.m_border = border;
        var flash = UiFactory.Image(back, "Alarm", Palette.Danger.WithAlpha(0.5f), "UI/Ring");
        flash.RaycastTarget = false;
        flash.RectTransform.Stretch(-10f, -10f, -10f, -10f);
        flash.SceneObject.SetActive(false);
        icon.m_flashAnim = flash.SceneObject;
        var plus = Text(back, "Recovering", "+", 36f, Palette.Success, TextAlignment.MiddleCenter, bold: true);
        plus.RectTransform.Place(new Vector2(1f, 1f), new Vector2(6f, 6f), new Vector2(36f, 36f), new Vector2(0.5f, 0.5f));
        plus.SceneObject.AddComponent<ReliabilityPlusAnim>().animTime = 1f;
        plus.SceneObject.SetActive(false);
        icon.m_recoverAnim = plus.SceneObject;
        return icon;
    }

    // Left of the gauges stand the tyre's ring and the fuel's word, wide enough for "ESSENCE" at a
    // readable 20 (in 64 units it shrank to 14); the gauges still end where their figures begin.
    private const float GaugeCaptionX = 4f;
    private const float GaugeCaptionWidth = 96f;
    private const float GaugeX = GaugeCaptionX + GaugeCaptionWidth + 4f;
    private const float GaugeEnd = 352f;

    private static GaugeWithSeparators Gauge(Image block, string name, float y, Color[] colours)
    {
        var parent = UiFactory.Element(block, name);
        parent.Place(new Vector2(0f, 1f), new Vector2(GaugeX, y), new Vector2(GaugeEnd - GaugeX, 32f), new Vector2(0f, 1f));
        var gauge = parent.SceneObject.AddComponent<GaugeWithSeparators>();
        gauge.m_parent = parent;
        gauge.m_thresholds = [0f, 0.25f, 0.5f, 0.75f, 1f];
        gauge.m_colors = colours;
        gauge.Value = Text(block, name + " Value", "", 32f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        gauge.Value.RectTransform.Place(new Vector2(0f, 1f), new Vector2(364f, y + 6f), new Vector2(160f, 44f), new Vector2(0f, 1f));
        return gauge;
    }

    private static void Boost(RectTransform parent, DriverSlot slot, int s)
    {
        var button = UiFactory.Button(parent, Name("Boost", s), GameTexts.Get("RacingUI.Boost", "BOOST"), Palette.Experience, Palette.Text, 28f);
        var rect = ((Graphic)button.TargetGraphic!).RectTransform;
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(170f, 80f), Vector2.Zero);
        var label = button.GetComponentInChildren<Label>()!;
        HudLabels.Fit(label, 20f, 28f);
        label.RectTransform.Stretch(10f, 6f, 56f, 6f);
        var feedback = UiFactory.Image(rect, "Running", Palette.Text.WithAlpha(0.35f), "UI/Panel", ImageType.Filled);
        feedback.FillMethod = FillMethod.Horizontal;
        feedback.FillAmount = 0f;
        feedback.RaycastTarget = false;
        feedback.RectTransform.Stretch(4f, 4f, 4f, 4f);
        slot.m_boostButtonFeedback = feedback;
        var count = Text(rect, "Count", "3", 44f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        count.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(50f, 70f), new Vector2(1f, 0.5f));
        button.SceneObject.AddComponent<CanvasGroup>();
        var boost = button.SceneObject.AddComponent<BoostButton>();
        boost.m_countText = count;
        slot.m_boostButton = button;
        slot.m_boostButtonScript = boost;
    }

    private static void PitStop(RectTransform parent, DriverSlot slot, int s)
    {
        var button = UiFactory.Button(parent, Name("Pit Stop", s), GameTexts.Get("RacingUI.PitStop", "PIT STOP"), Palette.Secondary, Palette.Text, 30f);
        var rect = ((Graphic)button.TargetGraphic!).RectTransform;
        rect.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(323f, 80f), new Vector2(1f, 0f));
        var main = button.GetComponentInChildren<Label>()!;
        HudLabels.Fit(main, 22f, 30f);
        var ordered = UiFactory.Panel(rect, Name("Cancel Pit Stop", s), Palette.Warning);
        ordered.RectTransform.Stretch();
        var cancel = ordered.SceneObject.AddComponent<Button>();
        cancel.TargetGraphic = ordered;
        var tire = UiFactory.Image(ordered, "Tyre", Color.White, "Tyres/Soft");
        tire.RaycastTarget = false;
        tire.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));
        var cancelText = Text(ordered, "Cancel", "", 24f, Palette.TextDark, TextAlignment.MiddleLeft, bold: true);
        HudLabels.Fit(cancelText, 18f, 24f);
        cancelText.RectTransform.Place(new Vector2(0f, 1f), new Vector2(76f, -4f), new Vector2(240f, 36f), new Vector2(0f, 1f));
        var distance = Text(ordered, "Distance", "", 28f, Palette.TextDark, TextAlignment.MiddleLeft, bold: true);
        distance.RectTransform.Place(new Vector2(0f, 0f), new Vector2(76f, 4f), new Vector2(240f, 38f), Vector2.Zero);
        var pit = button.SceneObject.AddComponent<PitStopButton>();
        pit.m_mainText = main;
        pit.m_cancelText = cancelText;
        pit.m_toPitStopParent = ordered.SceneObject;
        pit.m_tireImage = tire;
        pit.m_tireSprites = [null, .. TireRows.tyreSprites.Select(p => SpriteRegistry.Current.Get(p))];
        ordered.SceneObject.SetActive(false);
        slot.m_pitStopButton = button;
        slot.m_cancelPitStopButton = cancel;
        slot.m_pitStopButtonScript = pit;
        slot.m_distanceToPit = distance;
    }

    private static void TireChoice(Image block, DriverSlot slot, int s)
    {
        // Over the block's header, gauges and drive mode, down to its buttons. The block of the car
        // not followed is dimmed: the choice the player is making over it is not, or the block's
        // texts would read through it.
        var panel = UiFactory.Panel(block, Name("Tyre Choice", s), Palette.Background.WithAlpha(0.94f));
        panel.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(513f, 236f), new Vector2(0.5f, 1f));
        panel.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        var rows = new WeatherTireRows();
        slot.m_tireRows = rows;
        var buttons = new Button?[2];
        for (var i = 0; i < 2; i++)
        {
            var upper = i == 0;
            var back = UiFactory.Panel(panel, Name(upper ? "Upper Tyre" : "Lower Tyre", s), Palette.PanelLight);
            back.RectTransform.Place(new Vector2(i * 0.5f, 0.5f), new Vector2(i == 0 ? 8f : 4f, 0f), new Vector2(245f, 214f), new Vector2(0f, 0.5f));
            var choiceButton = back.SceneObject.AddComponent<Button>();
            choiceButton.TargetGraphic = back;
            var picture = UiFactory.Image(back, "Picture", Color.White, "Tyres/Soft");
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(84f, 84f), new Vector2(0.5f, 1f));
            var name = ChoiceText(back, "Name", 30f, -98f, true);
            var grip = ChoiceText(back, "Grip", 24f, -136f, false);
            var laps = ChoiceText(back, "Laps", 24f, -170f, false);
            var choice = back.SceneObject.AddComponent<PitStopTireChoice>();
            choice.isUpperTire = upper;
            choice.m_background = back;
            choice.m_texts = [name, grip, laps];
            choice.tireController = rows;
            choice.tireImage = picture;
            choice.tireType = name;
            choice.tireGrip = grip;
            choice.tireLaps = laps;
            choice.SetTireSelected(false);
            buttons[i] = choiceButton;
        }

        slot.m_tireChoiceButtons = buttons;
        slot.m_tireChoicePanel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static Label ChoiceText(Image parent, string name, float size, float y, bool bold)
    {
        var label = Text(parent, name, "", size, Palette.Text, TextAlignment.MiddleCenter, bold);
        HudLabels.Fit(label, 18f, size);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(235f, 36f), new Vector2(0.5f, 1f));
        return label;
    }

    /// <summary>The chronometer's bottom edge and height in its block, over the buttons' row.</summary>
    public const float ChronometerBottom = 6f;
    public const float ChronometerHeight = 90f;

    private static void Chronometer(Image block, DriverSlot slot)
    {
        // Over the boost and pit-stop row, which does nothing while the car is in the pit lane: over
        // the gauges it hid the tyre and fuel the player watches come back during the stop. It is
        // opaque and not dimmed with the block of a car not followed, so the row does not read
        // through it.
        var panel = UiFactory.Panel(block, "Chronometer", Palette.Background);
        panel.RaycastTarget = false;
        panel.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, ChronometerBottom), new Vector2(513f, ChronometerHeight), new Vector2(0.5f, 0f));
        var lane = UiFactory.Element(panel, "Lane");
        lane.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(240f, ChronometerHeight - 8f), new Vector2(0f, 0.5f));
        var car = UiFactory.Image(lane, "Car", Color.White, "UI/Circle");
        car.RaycastTarget = false;
        car.PreserveAspect = true;
        car.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140f, 74f), new Vector2(0.5f, 0.5f));
        var anim = panel.SceneObject.AddComponent<PitStopCarAnim>();
        anim.m_car = car.RectTransform;
        anim.m_travel = 90f;
        var text = Text(panel, "Time", "", 44f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        text.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(260f, 0f), new Vector2(250f, 80f), new Vector2(0f, 0.5f));
        slot.m_pitStopTimerParent = panel.SceneObject;
        slot.m_pitStopTimerCar = car;
        slot.m_pitStopTimerText = text;
        slot.m_pitStopCarAnim = anim;
        panel.SceneObject.SetActive(false);
    }

    private static void Bubble(Image block, DriverSlot slot)
    {
        var bubble = UiFactory.Panel(block, "Message", Palette.Text);
        bubble.RaycastTarget = false;
        bubble.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 84f), new Vector2(500f, 76f), new Vector2(0.5f, 1f));
        var text = Text(bubble, "Text", "", 28f, Palette.TextDark, TextAlignment.MiddleCenter, bold: true);
        HudLabels.Fit(text, 20f, 28f);
        text.RectTransform.Stretch(12f, 4f, 12f, 4f);
        slot.m_messageParent = bubble.SceneObject;
        slot.m_messageText = text;
        bubble.SceneObject.SetActive(false);
    }

    private static CarFinishedPanel EndCard(Image block, string name, Color colour)
    {
        var card = UiFactory.Panel(block, name, Palette.Background.WithAlpha(0.95f));
        card.RectTransform.Stretch();
        var stripe = UiFactory.Image(card, "Stripe", colour, "UI/Pill", ImageType.Sliced);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(10f, BlockHeight - 40f), new Vector2(0f, 0.5f));
        var face = UiFactory.Image(card, "Face", Color.White, "UI/Circle");
        face.RaycastTarget = false;
        face.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(36f, 20f), new Vector2(150f, 150f), new Vector2(0f, 0.5f));
        var driverName = Text(card, "Name", "", 34f, Palette.Text, TextAlignment.MiddleLeft, bold: true);
        HudLabels.Fit(driverName, 22f, 34f);
        driverName.RectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -40f), new Vector2(310f, 50f), new Vector2(0f, 1f));
        var first = Text(card, "Place", "", 56f, colour, TextAlignment.MiddleLeft, bold: true);
        HudLabels.Fit(first, 28f, 56f);
        first.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200f, 0f), new Vector2(310f, 80f), new Vector2(0f, 0.5f));
        var second = Text(card, "Points", "", 40f, Palette.Credits, TextAlignment.MiddleLeft, bold: true);
        second.RectTransform.Place(new Vector2(0f, 0f), new Vector2(200f, 36f), new Vector2(310f, 60f), Vector2.Zero);
        var panel = card.SceneObject.AddComponent<CarFinishedPanel>();
        panel.m_driver = face;
        panel.m_driverName = driverName;
        panel.m_firstText = first;
        panel.m_secondText = second;
        card.SceneObject.SetActive(false);
        return panel;
    }

    private static void CoverBlock(Image block, params CarFinishedPanel[] cards)
    {
        var cardObjects = cards.Select(c => c.SceneObject).ToHashSet();
        var contents = new List<SceneObject>();
        for (var i = 0; i < block.Transform.ChildCount; i++)
        {
            var child = block.Transform.GetChild(i).SceneObject;
            if (!cardObjects.Contains(child))
            {
                contents.Add(child);
            }
        }

        foreach (var card in cards)
        {
            card.objectsToDeactivate.AddRange(contents);
        }
    }

    private static void AddEndText(CarFinishedPanel card, string text)
    {
        if (card.m_firstText is { } label)
        {
            label.Text = text;
        }
    }

    private static (Button Pause, SceneObject Text, Button Resume, Button Quit, Button Options) PauseMenu(Canvas canvas)
    {
        var pause = UiFactory.Button(canvas, PauseButtonName, "II", Color.White, Palette.TextDark, 48f);
        // Under the duel strip and the minimap, at the right edge.
        ((Graphic)pause.TargetGraphic!).RectTransform.Place(new Vector2(1f, 1f), new Vector2(-PauseInset, -(RaceHudBuilder.BannerHeight + PauseBelowBanner)), new Vector2(PauseSize, PauseSize), Vector2.One);
        pause.GetComponentInChildren<Label>()!.Bold = true;

        var menu = UiFactory.Panel(canvas, "Pause Menu", Palette.Background.WithAlpha(0.9f));
        menu.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(620f, 620f), new Vector2(0.5f, 0.5f));
        var title = Text(menu, "Paused", GameTexts.Get("RacingUI.Paused", "PAUSED").ToUpperInvariant(), 64f, Palette.Text, TextAlignment.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(580f, 100f), new Vector2(0.5f, 1f));
        Button MenuButton(string name, string key, string fallback, Color colour, float y)
        {
            var b = UiFactory.Button(menu, name, GameTexts.Get(key, fallback).ToUpperInvariant(), colour, Palette.Text, 40f);
            ((Graphic)b.TargetGraphic!).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(520f, 120f), new Vector2(0.5f, 1f));
            HudLabels.Fit(b.GetComponentInChildren<Label>()!, 28f, 40f);
            b.SceneObject.SetActive(false);
            return b;
        }

        var resume = MenuButton(ResumeButtonName, "RacingUI.Resume", "RESUME", Palette.Success, -150f);
        var options = MenuButton(OptionsButtonName, "RacingUI.Options", "OPTIONS", Palette.Secondary, -300f);
        var quit = MenuButton(QuitButtonName, "RacingUI.Quit", "QUIT RACE", Palette.Danger, -450f);
        menu.SceneObject.SetActive(false);
        return (pause, menu.SceneObject, resume, quit, options);
    }

    private static (SceneObject Background, SceneObject[] Lamps, SceneObject[] LampsOn) StartLights(Canvas canvas)
    {
        // Opaque: the car labels and banners behind the lights showed through a see-through panel.
        var box = StartLightsRect;
        var back = UiFactory.Panel(canvas, StartLightsName, Palette.Panel);
        back.RaycastTarget = false;
        back.RectTransform.Place(Vector2.Zero, box.Min, box.Size, Vector2.Zero);
        var lamps = new SceneObject[RacingUI.LightCount];
        var lit = new SceneObject[RacingUI.LightCount];
        for (var i = 0; i < RacingUI.LightCount; i++)
        {
            var housing = UiFactory.Image(canvas, "Lamp " + i, Palette.Background, "UI/Circle");
            housing.RaycastTarget = false;
            housing.RectTransform.Place(Vector2.Zero, new Vector2(box.X + LampMargin + (i * LampPitch), box.Y + LampMargin), new Vector2(LampSize, LampSize), Vector2.Zero);
            var on = UiFactory.Image(housing, "Lit", Palette.Danger, "UI/Circle");
            on.RaycastTarget = false;
            on.RectTransform.Stretch(12f, 12f, 12f, 12f);
            on.SceneObject.SetActive(false);
            housing.SceneObject.SetActive(false);
            lamps[i] = housing.SceneObject;
            lit[i] = on.SceneObject;
        }

        back.SceneObject.SetActive(false);
        return (back.SceneObject, lamps, lit);
    }

    private static Label Text(Component parent, string name, string text, float size, Color colour, TextAlignment alignment, bool bold)
    {
        var label = UiFactory.Label(parent, name, text, size, colour, alignment);
        label.Wrap = false;
        label.Bold = bold;
        return label;
    }
}
