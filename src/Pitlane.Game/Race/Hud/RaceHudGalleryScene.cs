/*
 * Lays out a page of live race HUD controls, so their states can be seen and worked without a race
 * running. Build makes sure an EventService exists, opens the gallery page, then passes the body
 * of a titled panel to one method per group of controls. Those methods place their controls at
 * fixed offsets from the body's edges, put them in their starting states and wire the inputs with
 * closures. The closures hold the page's only state, such as the pit button's lock flag and each
 * pit stop button's step, so nothing is kept in static fields.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Engine.Ui.Gallery;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Every gauge and command button of the race HUD in its states, each worked by the pointer:
/// sliders drive the gauges, taps and holds drive the buttons. Built in the current scene.
/// </summary>
public static class RaceHudGalleryScene
{
    public const string SceneName = "RaceHudGallery";

    private const float Margin = 32f;
    /// <summary>
    /// The space left between the page margins: 1126 less 32 on each side gives 1062. The section
    /// headings take their width from it, so it has to follow Margin, which Build also hands to the
    /// page.
    /// </summary>
    private const float Width = 1126f - (2f * Margin);

    /// <summary>Builds the page in the current scene, with the texts of the current language.</summary>
    public static void Build()
    {
        // Must come before Buttons, which subscribes through EventService.Instance?. and would
        // silently skip its listeners if there were no instance. A service already in the scene is
        // kept and shared.
        if (EventService.Instance is null)
        {
            new SceneObject("EventService").AddComponent<EventService>();
        }

        var page = UiGalleryScene.Page("Race HUD Gallery Canvas", Margin);

        Header(page);
        // The controls inside a section sit at fixed offsets, so the height given here has to
        // cover the lowest of them. For the gauges, 330 leaves a body 310 high, and the slider at
        // 212 down and 40 high ends at 252.
        Gauges(Section(page, "RaceHudGallery.Gauges", 330f));
        Reliability(Section(page, "RaceHudGallery.Reliability", 250f));
        DriveModes(Section(page, "RaceHudGallery.DriveModes", 300f));
        PitStop(Section(page, "RaceHudGallery.PitStop", 330f));
        Buttons(Section(page, "RaceHudGallery.Buttons", 250f));
        var hint = UiFactory.Label(page, "Hint", GameTexts.Get("RaceHudGallery.Hint", "Tap, hold and drag the controls"), 30f, Palette.TextMuted, TextAlignment.MiddleCenter);
        hint.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60f;
    }

    private static void Header(RectTransform page)
    {
        var bar = UiFactory.Panel(page, "Header", Palette.Panel);
        bar.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 110f;
        var title = UiFactory.Label(bar, "Title", GameTexts.Get("RaceHudGallery.Title", "Race HUD").ToUpperInvariant(), 52f, Palette.Text, TextAlignment.MiddleCenter);
        title.Bold = true;
        title.Wrap = false;
        title.RectTransform.Stretch(24f, 0f, 24f, 0f);
    }

    /// <summary>
    /// Makes a titled panel and returns the empty body under its heading for the caller to fill.
    /// The title key does three jobs: object name, text key, and the text shown when the key has no
    /// translation.
    /// </summary>
    private static RectTransform Section(RectTransform page, string titleKey, float bodyHeight)
    {
        var panel = UiFactory.Panel(page, titleKey, Palette.Panel);
        // The extra 60 is the heading's strip, which the body's inset below takes off again.
        panel.SceneObject.AddComponent<LayoutElement>().PreferredHeight = bodyHeight + 60f;
        var heading = UiFactory.Label(panel, "Heading", GameTexts.Get(titleKey, titleKey).ToUpperInvariant(), 30f, Palette.TextMuted);
        heading.Bold = true;
        heading.Wrap = false;
        heading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -12f), new Vector2(Width - 56f, 44f));
        var body = UiFactory.Element(panel, "Body");
        // The heading runs from 12 to 56 under the panel's top, so an inset of 60 clears it. With
        // the 20 at the opposite edge the body ends up 20 less than bodyHeight.
        body.Stretch(28f, 20f, 28f, 60f);
        return body;
    }

    private static void Gauges(RectTransform body)
    {
        // One colour for each of the four bands between the five thresholds set in Gauge; the two
        // lists have to be changed together.
        var colours = new[] { Palette.Danger, Palette.Warning, Palette.Success, Palette.Success };
        var values = new[] { 0.9f, 0.55f, 0.15f };
        var gauges = new List<GaugeWithSeparators>();
        for (var i = 0; i < values.Length; i++)
        {
            var gauge = Gauge(body, "Tyre Gauge " + i, new Vector2(0f, -(i * 64f)), new Vector2(600f, 48f), false, colours);
            // Of the three starting values only 0.15 lies under the flash limit of 0.2, so the
            // third gauge shows the flashing case from the start. The middle one gets there when
            // its slider is dragged below 0.2.
            gauge.m_useMultipleColors = true;
            gauge.m_shouldFlash = true;
            gauge.m_flashUnderValue = 0.2f;
            gauge.FillAmount = values[i];
            gauges.Add(gauge);
        }

        // Takes a single colour and leaves the multiple-colour and flash settings alone, unlike
        // the tyre gauges.
        var fuel = Gauge(body, "Fuel Gauge", new Vector2(620f, 0f), new Vector2(64f, 180f), true, [Palette.Secondary]);
        fuel.FillAmount = 0.6f;
        // Starts at 0.55 to agree with the middle gauge. Fuel starts at 0.6 and joins the slider
        // at its first change.
        var slider = UiFactory.Slider(body, "Gauge Slider", 0f, 1f, 0.55f);
        ((Graphic)slider.TargetGraphic!).RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -212f), new Vector2(600f, 40f), new Vector2(0f, 1f));
        slider.OnValueChanged.AddListener(v =>
        {
            gauges[1].FillAmount = v;
            fuel.FillAmount = v;
        });
        var pit = UiFactory.Button(body, "Refill Button", GameTexts.Get("RacingUI.PitStop", "PIT STOP"), Palette.Secondary, Palette.Text, 30f);
        ((Graphic)pit.TargetGraphic!).RectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(300f, 96f), Vector2.One);
        // Shared by all clicks through the closure: the first click locks the gauges, the next
        // starts their fill animation, and so on in turn.
        var locked = false;
        pit.OnClick.AddListener(() =>
        {
            locked = !locked;
            // Append yields a new sequence with fuel at its end and leaves the list itself
            // unchanged, so repeated clicks don't add fuel again.
            foreach (var g in gauges.Append(fuel))
            {
                if (locked)
                {
                    g.LockValue(true);
                }
                else
                {
                    g.StartFillAnim();
                }
            }
        });
    }

    /// <summary>
    /// Creates a gauge hung from the body's top left corner, so a position further down has a
    /// negative y. The parent, direction, thresholds and colours are all assigned before Setup
    /// runs; flash settings and the fill are left to the caller.
    /// </summary>
    private static GaugeWithSeparators Gauge(RectTransform body, string name, Vector2 position, Vector2 size, bool vertical, Color[] colours)
    {
        var parent = UiFactory.Element(body, name);
        parent.Place(new Vector2(0f, 1f), position, size, new Vector2(0f, 1f));
        var gauge = parent.SceneObject.AddComponent<GaugeWithSeparators>();
        gauge.m_parent = parent;
        gauge.isVertical = vertical;
        // Upright gauges are split into even quarters, flat ones at 0.2, 0.5 and 0.8. Both have
        // five limits and so four bands.
        gauge.m_thresholds = vertical ? [0f, 0.25f, 0.5f, 0.75f, 1f] : [0f, 0.2f, 0.5f, 0.8f, 1f];
        gauge.m_colors = colours;
        gauge.Setup();
        return gauge;
    }

    private static void Reliability(RectTransform body)
    {
        var values = new[] { 0.9f, 0.4f, 0.1f };
        var icons = new List<ReliabilityIcon>();
        for (var i = 0; i < values.Length; i++)
        {
            var icon = Drivers.DriversPanelBuilder.ReliabilityIconAt(body, "Reliability " + i, new Vector2(0f, 1f), new Vector2(i * 150f, 0f), 120f);
            // Setting a value 0.05 higher first makes the second call a drop, for example 0.95 and
            // then 0.9, so each icon arrives at its starting value by a fall and not from its
            // initial state.
            icon.SetValue(values[i] + 0.05f, -1);
            icon.SetValue(values[i], -1);
            icons.Add(icon);
        }

        var slider = UiFactory.Slider(body, "Reliability Slider", 0f, 1f, 0.4f);
        ((Graphic)slider.TargetGraphic!).RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -160f), new Vector2(420f, 40f), new Vector2(0f, 1f));
        // Only the middle icon follows the slider, which starts at that icon's own 0.4; the outer
        // two stay as a high and a low sample to compare with.
        slider.OnValueChanged.AddListener(v => icons[1].SetValue(v, -1));
        var broken = UiFactory.Panel(body, "Broken Car", Palette.Danger);
        broken.RectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(300f, 120f), Vector2.One);
        broken.SceneObject.AddComponent<CanvasGroup>();
        broken.SceneObject.AddComponent<BrokenCar>();
        var label = UiFactory.Label(broken, "Label", "X", 56f, Palette.Text, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.RectTransform.Stretch();
    }

    private static void DriveModes(RectTransform body)
    {
        var modes = new[] { 1, 2, 3 };
        var buttons = new List<DriveModeButton>();
        for (var i = 0; i < modes.Length; i++)
        {
            var row = UiFactory.Element(body, "Drive Mode " + i);
            row.Place(new Vector2(0f, 1f), new Vector2(0f, -(i * 64f)), new Vector2(600f, 52f), new Vector2(0f, 1f));
            // Each row gets its own button, 64 below the one before; with rows 52 high that leaves
            // a gap of 12.
            var button = DriveModeButton.AddTo(row, 0.5f, 98f, new Vector2(90f, 40f), 2f);
            button.SetSelectedMode(modes[i]);
            buttons.Add(button);
        }

        var slider = UiFactory.Slider(body, "Drive Mode Slider", 0f, 4f, 2f);
        // Whole steps from 0 to 4 make the cast to int below exact. The starting 2 matches the
        // mode already set on the middle button.
        slider.WholeNumbers = true;
        ((Graphic)slider.TargetGraphic!).RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, -206f), new Vector2(600f, 40f), new Vector2(0f, 1f));
        slider.OnValueChanged.AddListener(v => buttons[1].SetSelectedMode((int)v));
        buttons[1].slider = slider;
        var blink = UiFactory.Button(body, "Pit Lane Blink", GameTexts.Get("RacingUI.PitLane", "PIT LANE"), Palette.Warning, Palette.TextDark, 30f);
        ((Graphic)blink.TargetGraphic!).RectTransform.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(300f, 96f), Vector2.One);
        blink.OnClick.AddListener(() =>
        {
            // Asks the button for its own animation state instead of keeping a flag here, so the
            // toggle can't drift from what the button is doing.
            if (buttons[2].playSlowAnim)
            {
                buttons[2].StopForcedSlowAnim();
            }
            else
            {
                buttons[2].PlayForcedSlowAnim();
            }
        });
        buttons[2].PlayForcedSlowAnim();
    }

    private static void PitStop(RectTransform body)
    {
        // The null in front moves each sprite up by one: the first entry of tyreSprites lands at
        // index 1, and index 0 has no picture.
        Sprite?[] tyres = [null, .. TireRows.tyreSprites.Select(p => SpriteRegistry.Current.Get(p))];
        // The loop uses only the number of entries. The states themselves are set by index after
        // it, so the order here has to match those calls.
        var states = new[] { "plain", "ordered", "pit lane", "last lap" };
        var buttons = new List<PitStopButton>();
        for (var i = 0; i < states.Length; i++)
        {
            // Fills a grid of two columns by remainder and whole division: button 3 gets x = 260
            // and y = -120, the right of the second row.
            var x = (i % 2) * 260f;
            var y = -(i / 2) * 120f;
            var button = UiFactory.Button(body, "Pit Stop " + i, "", Palette.Secondary, Palette.Text, 30f);
            ((Graphic)button.TargetGraphic!).RectTransform.Place(new Vector2(0f, 1f), new Vector2(x, y), new Vector2(244f, 104f), new Vector2(0f, 1f));
            var main = button.GetComponentInChildren<Label>()!;
            main.Wrap = false;
            main.BestFit = true;
            main.MinSize = 28f;
            main.MaxSize = 30f;
            var ordered = UiFactory.Element(button.TargetGraphic!, "Ordered");
            ordered.Stretch(8f, 8f, 8f, 8f);
            var tire = UiFactory.Image(ordered, "Tyre", Color.White, "Tyres/Soft");
            tire.RaycastTarget = false;
            tire.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(64f, 64f), new Vector2(0f, 0.5f));
            var cancel = UiFactory.Label(ordered, "Cancel", "", 28f, Palette.Text, TextAlignment.MiddleLeft);
            cancel.Bold = true;
            cancel.Wrap = false;
            cancel.BestFit = true;
            cancel.MinSize = 20f;
            cancel.MaxSize = 28f;
            cancel.RectTransform.Stretch(76f, 0f, 4f, 0f);
            var pit = button.SceneObject.AddComponent<PitStopButton>();
            pit.m_mainText = main;
            pit.m_cancelText = cancel;
            pit.m_toPitStopParent = ordered.SceneObject;
            pit.m_tireImage = tire;
            pit.m_tireSprites = tyres;
            // Hidden while the button is plain. This has to stay ahead of the calls after the
            // loop, which put some buttons into an ordered state.
            ordered.SceneObject.SetActive(false);
            buttons.Add(pit);
            // Declared inside the loop, so each button counts its own clicks: 1 orders a stop, 2
            // enters the pit lane, and the third wraps to 0 and cancels. The states preset after
            // the loop don't move it, so a first click on those buttons orders a stop too.
            var step = 0;
            button.OnClick.AddListener(() =>
            {
                step = (step + 1) % 3;
                if (step == 1)
                {
                    pit.GoToPitStop(2);
                }
                else if (step == 2)
                {
                    pit.EnterPitLane();
                }
                else
                {
                    pit.CancelPitStop();
                }
            });
        }

        buttons[1].GoToPitStop(0);
        // Entering the pit lane follows an order here, the same sequence the clicks go through.
        buttons[2].GoToPitStop(3);
        buttons[2].EnterPitLane();
        buttons[3].SetLastLap();
        // One offer of two compounds serves both choices; isUpperTire tells each choice which of
        // the two places it fills.
        var rows = TireRows.Offered(TireType.Soft, TireType.Medium);
        var choices = new List<PitStopTireChoice>();
        for (var i = 0; i < 2; i++)
        {
            var back = UiFactory.Panel(body, i == 0 ? "Upper Tyre" : "Lower Tyre", Palette.PanelLight);
            back.RectTransform.Place(new Vector2(1f, 1f), new Vector2(0f, -(i * 130f)), new Vector2(440f, 116f), Vector2.One);
            var choiceButton = back.SceneObject.AddComponent<Button>();
            choiceButton.TargetGraphic = back;
            var picture = UiFactory.Image(back, "Picture", Color.White, "Tyres/Soft");
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(80f, 80f), new Vector2(0f, 0.5f));
            var name = Text(back, "Name", 32f, new Vector2(112f, -10f), true);
            var grip = Text(back, "Grip", 28f, new Vector2(112f, -46f), false);
            var laps = Text(back, "Laps", 28f, new Vector2(112f, -78f), false);
            var choice = back.SceneObject.AddComponent<PitStopTireChoice>();
            choice.isUpperTire = i == 0;
            choice.m_background = back;
            choice.m_texts = [name, grip, laps];
            choice.tireController = rows;
            choice.tireImage = picture;
            choice.tireType = name;
            choice.tireGrip = grip;
            choice.tireLaps = laps;
            // Called once the controller, image and labels are all assigned, since the labels are
            // created empty.
            choice.Refresh();
            choices.Add(choice);
            choiceButton.OnClick.AddListener(() =>
            {
                // The handler reads the shared list at click time, so the upper choice also
                // reaches the lower one, which is added after its handler is made. Comparing each
                // entry with the clicked one leaves exactly one selected.
                foreach (var c in choices)
                {
                    c.SetTireSelected(c == choice);
                }
            });
        }

        choices[0].SetTireSelected(true);
        choices[1].SetTireSelected(false);
    }

    /// <summary>
    /// Makes one line of a tyre choice. The text may shrink from the given size down to 24 to fit
    /// 310 units, as it can't wrap.
    /// </summary>
    private static Label Text(Image parent, string name, float size, Vector2 position, bool bold)
    {
        var label = UiFactory.Label(parent, name, "", size, Palette.Text, TextAlignment.MiddleLeft);
        label.Bold = bold;
        label.Wrap = false;
        label.BestFit = true;
        label.MinSize = 24f;
        label.MaxSize = size;
        label.RectTransform.Place(new Vector2(0f, 1f), position, new Vector2(310f, 36f), new Vector2(0f, 1f));
        return label;
    }

    private static void Buttons(RectTransform body)
    {
        for (var i = 0; i < 2; i++)
        {
            var button = UiFactory.Button(body, "Boost " + i, GameTexts.Get("RacingUI.Boost", "BOOST"), Palette.Experience, Palette.Text, 32f);
            var rect = ((Graphic)button.TargetGraphic!).RectTransform;
            rect.Place(new Vector2(0f, 1f), new Vector2(i * 240f, 0f), new Vector2(224f, 120f), new Vector2(0f, 1f));
            // The inset of 70 on the right keeps the caption off the count, which is 60 wide and
            // stands 12 from that edge.
            button.GetComponentInChildren<Label>()!.RectTransform.Stretch(16f, 8f, 70f, 12f);
            var count = UiFactory.Label(rect, "Count", "3", 48f, Palette.Text, TextAlignment.MiddleCenter);
            count.Bold = true;
            count.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(60f, 80f), new Vector2(1f, 0.5f));
            button.SceneObject.AddComponent<CanvasGroup>();
            var boost = button.SceneObject.AddComponent<BoostButton>();
            boost.m_countText = count;
            button.OnClick.AddListener(boost.UseBoost);
            if (i == 1)
            {
                // The second button shows the case with no boosts to use: its maximum is zero and
                // it takes no clicks.
                boost.maxBoostNumber = 0;
                button.Interactable = false;
            }
        }

        var fast = UiFactory.Button(body, "Fast Forward", GameTexts.Get("RacingUI.FastForward", "HOLD TO SPEED UP"), Palette.Success, Palette.Text, 30f);
        var fastRect = ((Graphic)fast.TargetGraphic!).RectTransform;
        fastRect.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(520f, 120f), Vector2.One);
        var fastLabel = fast.GetComponentInChildren<Label>()!;
        fastLabel.BestFit = true;
        fastLabel.Wrap = false;
        fastLabel.MinSize = 24f;
        fastLabel.MaxSize = 30f;
        var auto = fast.SceneObject.AddComponent<AutoRaceButton>();
        var image = (Image)fast.TargetGraphic!;
        // The colour follows the events and not the button's own click, so it shows that the press
        // and the release were really announced.
        EventService.Instance?.AddListener<OnAutoRaceButtonDown>(_ => image.Color = Palette.Warning);
        EventService.Instance?.AddListener<OnAutoRaceButtonUp>(_ => image.Color = Palette.Success);
        _ = auto;

        var hold = UiFactory.Button(body, "Hold Step", "", Palette.Secondary, Palette.Text, 30f);
        ((Graphic)hold.TargetGraphic!).RectTransform.Place(new Vector2(1f, 0f), Vector2.Zero, new Vector2(520f, 100f), new Vector2(1f, 0f));
        // The label below spells out this step as a fixed "2", so change both together.
        hold.SceneObject.AddComponent<Holdable>().m_step = 2;
        var holdLabel = hold.GetComponentInChildren<Label>()!;
        holdLabel.Text = GameTexts.Get("Generic.LAP", "Lap").ToUpperInvariant() + " 2";
        // Zero counts as an active step and keeps the warning colour; only a negative step returns
        // the button to its resting colour.
        EventService.Instance?.AddListener<OnStepChanged>(e => ((Image)hold.TargetGraphic!).Color = e.step >= 0 ? Palette.Warning : Palette.Secondary);
    }
}
