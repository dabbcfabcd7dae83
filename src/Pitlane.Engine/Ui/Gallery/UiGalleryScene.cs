/*
 * Builds a demo page of widgets, rich text and generated art from code alone. Build loads the
 * texts, makes their localiser the shared one, creates the page, then adds a header and eight
 * titled sections from top to bottom. Section returns the empty body under each title, and one
 * method per section fills that body. Positions are plain numbers tied to the section heights
 * passed in Build, so a change to one usually means checking the other.
 */
using System.Numerics;
using Pitlane.Engine.Animation;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Tweening;

namespace Pitlane.Engine.Ui.Gallery;

/// <summary>
/// A page showing every widget, the rich-text cases and the generated art, for eyeballing the
/// toolkit in a window and in screenshots. Built in the current scene.
/// </summary>
public static class UiGalleryScene
{
    public const string SceneName = "UiGallery";

    private const float Margin = 40f;
    /// <summary>
    /// Comes to 1126 - 2 x 40 = 1046 units. Headings and captions with a fixed size are measured
    /// from it, less 60 for the body's two side insets of 30, which gives 986.
    /// </summary>
    private const float Width = 1126f - (2f * Margin);

    /// <summary>Builds the page; texts come from <paramref name="textsFolder"/> (default: the data folder's "Texts").</summary>
    /// <summary>
    /// A gallery's page: a canvas on the background colour and, inset by the margin, a column
    /// that stacks its sections at full width.
    /// </summary>
    public static RectTransform Page(string canvasName, float margin)
    {
        // The background covers the whole canvas but ignores the pointer, so it can't take hits
        // meant for the widgets. The page is a separate element, so the margin insets the sections
        // and not the colour behind them.
        var canvas = UiFactory.Canvas(canvasName);
        var background = UiFactory.Image(canvas, "Background", Palette.Background);
        background.RectTransform.Stretch();
        background.RaycastTarget = false;
        var page = UiFactory.Element(canvas, "Page");
        page.Stretch(margin, margin, margin, margin);
        // The column controls heights but isn't told to stretch them, so each section states its
        // own height through a LayoutElement.
        var column = page.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        return page;
    }

    /// <summary>
    /// A null folder means "Texts" under the runtime's data path. The runtime is asked for first
    /// even when a folder is given, so one must be current either way.
    /// </summary>
    public static void Build(string? textsFolder = null)
    {
        var runtime = EngineRuntime.RequireCurrent();
        textsFolder ??= Path.Combine(runtime.Options.Paths.DataPath, "Texts");
        var loc = Localiser.LoadFolder(textsFolder);
        // Set before any section exists: Section gives its heading only a text key and no
        // localiser, so the heading depends on the shared one.
        Localiser.Current = loc;

        var page = Page("Gallery Canvas", Margin);

        // Call order is the order down the page. With the heights given here the page asks for
        // 1468 of bodies, 8 x 56 of titles, 110 of header, 8 gaps of 14 and two margins of 40:
        // 2218 units.
        Header(page, loc);
        Buttons(Section(page, "Gallery.Buttons", 110f));
        Toggles(Section(page, "Gallery.Toggles", 76f));
        Gauges(Section(page, "Gallery.Gauge", 150f));
        Inputs(Section(page, "Gallery.Input", 176f), loc);
        RichTexts(Section(page, "Gallery.RichText", 318f), loc);
        Cards(Section(page, "Gallery.Cards", 210f));
        Icons(Section(page, "Gallery.Icons", 196f));
        List(Section(page, "Gallery.Scroll", 232f), loc);
    }

    private static void Header(RectTransform page, Localiser loc)
    {
        var bar = UiFactory.Panel(page, "Header", Palette.Panel);
        bar.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 110f;
        // The title may shrink from 46 to 24 units but not wrap, so a longer translation stays on
        // one line. Its right inset of 520 leaves room for the 500-unit strip of currency chips.
        var title = UiFactory.Label(bar, "Title", loc.Get("Gallery.Title").ToUpperInvariant(), 46f, Palette.Text);
        title.Bold = true;
        title.Wrap = false;
        title.BestFit = true;
        title.MinSize = 24f;
        title.MaxSize = 46f;
        title.RectTransform.Stretch(36f, 0f, 520f, 0f);
        var chips = UiFactory.Element(bar, "Currencies");
        chips.Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(500f, 76f));
        var row = chips.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        row.ChildAlignment = TextAlignment.MiddleRight;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandHeight = true;
        Chip(chips, "Cash", loc.FormatNumber(1234567) + " <sprite name=\"CASH\">");
        Chip(chips, "Credits", loc.FormatNumber(850) + " <sprite name=\"CREDITS\">");
    }

    /// <summary>
    /// The pill carries its own layout group, so its width can follow the amount: the text plus 26
    /// units of padding at either end. Wrapping is off to keep the number and its sprite together
    /// on one line.
    /// </summary>
    private static void Chip(Component parent, string name, string text)
    {
        var chip = UiFactory.Image(parent, name, Palette.PanelLight, "UI/Pill", ImageType.Sliced);
        var group = chip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new Padding(26f, 26f, 8f, 8f);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = true;
        var label = UiFactory.Label(chip, "Amount", text, 34f, Palette.Text, TextAlignment.MiddleCenter);
        label.Bold = true;
        label.Wrap = false;
    }

    /// <summary>A panel of a fixed height titled by a text key; returns the area under the title.</summary>
    private static RectTransform Section(RectTransform page, string titleKey, float bodyHeight)
    {
        var panel = UiFactory.Panel(page, titleKey, Palette.Panel);
        // The panel is 56 taller than bodyHeight while the body's insets take 18 + 52 = 70, so the
        // usable height is 14 less than the number passed: 110 gives a 166-unit panel and a
        // 96-unit body.
        panel.SceneObject.AddComponent<LayoutElement>().PreferredHeight = bodyHeight + 56f;
        // Created empty because the words come from the LocalisedText through its key. That is
        // what lets the heading change when the language does.
        var heading = UiFactory.Label(panel, "Heading", "", 28f, Palette.TextMuted);
        var text = heading.SceneObject.AddComponent<LocalisedText>();
        text.UpperCase = true;
        text.Key = titleKey;
        heading.Bold = true;
        heading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -10f), new Vector2(Width - 60f, 40f));
        var body = UiFactory.Element(panel, "Body");
        body.Stretch(30f, 18f, 30f, 52f);
        return body;
    }

    /// <summary>
    /// The group goes on the body itself, so whatever the caller then adds to that body is laid out
    /// side by side. It is returned so that a caller can loosen the stretching, as Toggles does.
    /// </summary>
    private static HorizontalLayoutGroup Row(RectTransform body, float spacing)
    {
        var row = body.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = spacing;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = true;
        row.ChildForceExpandHeight = true;
        return row;
    }

    private static void Buttons(RectTransform body)
    {
        Row(body, 22f);
        UiFactory.Button(body, "Primary", "RACE", Palette.Accent, Color.White, 40f);
        UiFactory.Button(body, "Secondary", "GARAGE", Palette.Secondary, Color.White, 40f);
        var ok = UiFactory.Button(body, "Success", "OK", Palette.Success, Color.White, 40f);
        // The listener captures this local, so the count lives on with the button after the method
        // returns. It is raised before it is shown: the first click gives "OK x1".
        var count = 0;
        // Relies on the factory putting a Label somewhere under the button; without one the
        // listener would fail on its first click.
        var label = ok.SceneObject.GetComponentInChildren<Label>()!;
        ok.OnClick.AddListener(() => label.Text = "OK x" + ++count);
        var off = UiFactory.Button(body, "Disabled", "LOCKED", Palette.Disabled, Palette.TextMuted, 40f);
        off.Interactable = false;
    }

    private static void Toggles(RectTransform body)
    {
        var row = Row(body, 16f);
        // Stretching is turned off so the toggles can keep the height set below, and the alignment
        // then centres them vertically.
        row.ChildForceExpandHeight = false;
        row.ChildAlignment = TextAlignment.MiddleLeft;
        // All three toggles are given this one group, and only Soft starts on.
        var group = body.SceneObject.AddComponent<ToggleGroup>();
        UiFactory.Toggle(body, "Soft", "Soft", isOn: true, group);
        UiFactory.Toggle(body, "Medium", "Medium", isOn: false, group);
        UiFactory.Toggle(body, "Wet", "Wet", isOn: false, group);
        // Finds the toggles by searching the body, so it has to run after they are created.
        foreach (var toggle in body.SceneObject.GetComponentsInChildren<Toggle>())
        {
            toggle.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 72f;
        }
    }

    private static void Gauges(RectTransform body)
    {
        var slider = UiFactory.Slider(body, "Slider", 0f, 100f, 65f);
        slider.WholeNumbers = true;
        slider.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0f, -30f), new Vector2(560f, 34f), new Vector2(0f, 0.5f));
        // Written by hand to match the slider's starting value of 65: the listener is attached
        // later and reports changes only. Change the two together.
        var value = UiFactory.Label(body, "Slider Value", "65", 34f, Palette.Text);
        value.RectTransform.Place(new Vector2(0f, 1f), new Vector2(600f, -30f), new Vector2(120f, 50f), new Vector2(0f, 0.5f));
        // The invariant culture keeps the digits the same whatever the language or system
        // settings.
        slider.OnValueChanged.AddListener(v => value.Text = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));

        var track = UiFactory.Image(body, "Fuel Back", Palette.PanelLight, "UI/Gauge/Background", ImageType.Sliced);
        track.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 20f), new Vector2(560f, 40f), Vector2.Zero);
        // A child stretched over the track, so both share one rectangle and only the fill is cut.
        // At 0.72 the 560-unit bar is drawn 403.2 units wide.
        var fuel = UiFactory.Image(track, "Fuel", Palette.Warning, "UI/Gauge/Fill", ImageType.Filled);
        fuel.RectTransform.Stretch();
        fuel.FillMethod = FillMethod.Horizontal;
        // An Image starts with a fill of 1, so it is emptied first to let the bar grow from
        // nothing.
        fuel.FillAmount = 0f;
        fuel.FillTo(0.72f, 0.8f).SetEase(Ease.OutQuad);
        var laps = UiFactory.Label(body, "Fuel Text", "14.5<size=60%> LAPS", 34f, Palette.Text);
        laps.Bold = true;
        laps.RectTransform.Place(Vector2.Zero, new Vector2(600f, 40f), new Vector2(220f, 50f), new Vector2(0f, 0.5f));

        var ringBack = UiFactory.Image(body, "Tyre Ring Back", Palette.PanelLight, "UI/Ring");
        // The pivot equals the anchor, which keeps the ring's right edge flush with the body's at
        // any width.
        ringBack.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(150f, 150f), new Vector2(1f, 0.5f));
        var ring = UiFactory.Image(ringBack, "Tyre Ring", Palette.Success, "UI/Ring", ImageType.Filled);
        ring.RectTransform.Stretch();
        // Origin and direction keep Image's defaults, so the ring opens clockwise from the top. At
        // 0.83 it sweeps 298.8 degrees, drawn in 54 steps.
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0f;
        ring.FillTo(0.83f, 0.8f);
        // Fixed text that doesn't follow the tween, so it has to be kept equal to the ring's
        // target of 0.83.
        var wear = UiFactory.Label(ringBack, "Wear", "83<size=20>%", 40f, Palette.Text, TextAlignment.MiddleCenter);
        wear.Bold = true;
        wear.RectTransform.Stretch();
    }

    private static void Inputs(RectTransform body, Localiser loc)
    {
        var field = UiFactory.InputField(body, "Team Name", loc.Get("Gallery.InputPlaceholder"));
        field.CharacterLimit = 20;
        field.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(560f, 80f), new Vector2(0f, 1f));
        var typed = UiFactory.Label(body, "Typed Caption", loc.Get("Gallery.Typed"), 28f, Palette.TextMuted, TextAlignment.UpperLeft);
        // Raised by 44 units, the height of the text placed below it, so the two lines stack
        // without overlapping.
        typed.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 44f), new Vector2(Width - 60f, 40f), Vector2.Zero);
        var shown = UiFactory.Label(body, "Typed Text", "<b>Speedy</b> <sprite name=\"CASH\"> <color=#f00>Team</color>", 32f, Palette.Warning, TextAlignment.UpperLeft);
        // With rich text off the tags show as literal characters, which is how a typed name
        // holding markup would look.
        shown.RichText = false;
        shown.RectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(Width - 60f, 44f), Vector2.Zero);
        // The language switch relabels every heading on the spot.
        string[] languages = ["en", "fr"];
        // The captions and the language codes are parallel lists: a new language needs an entry at
        // the same index in both. A current language missing from the list gives -1, raised to 0,
        // so English is shown as selected.
        var language = UiFactory.Dropdown(body, "Language", ["English", "Français"], Math.Max(0, Array.IndexOf(languages, loc.Language)));
        language.SceneObject.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(380f, 80f), new Vector2(1f, 1f));
        language.OnValueChanged.AddListener(i => loc.SetLanguage(languages[i]));
    }

    private static void RichTexts(RectTransform body, Localiser loc)
    {
        // Each line tests one family of tags: hex colours of 3, 6 and 8 digits, sizes in percent,
        // em and units, monospacing, inline sprites, and a sprite's colour placed before or after
        // its name. The last sets the current language's number format beside a fixed French one.
        string[] lines =
        [
            "<color=#fff>#fff</color>  <color=#5eb661>#5eb661</color>  <color=#2F8CFFFF>#2F8CFFFF</color>  <color=#ffffff80>#ffffff80</color>",
            "<b>Bold</b> plain  <size=150%>150%</size>  <size=0.6em>0.6em</size>  <size=30>30 units</size>",
            "<mspace=0.55em>01:23.456</mspace> monospaced   01:23.456 proportional",
            "+250 <sprite name=\"CASH\">  +12 <sprite name=\"CREDITS\">  +40 <sprite name=\"XP\">  3 <sprite name=\"FLAG\">  <sprite name=\"D3\">",
            "<sprite name=\"CHRONO\" color=#F6B932> <color=#F6B932>02h 14m</color>   <sprite color=#5eb661 name=\"CHRONO\"> tinted either way",
            loc.Get("Gallery.Reward", loc.FormatNumber(1234567)) + "    fr: " + 1234567.ToString("N0", Localiser.CultureFor("fr")) + " <sprite name=\"CASH\">",
        ];
        var stack = body.SceneObject.AddComponent<VerticalLayoutGroup>();
        stack.Spacing = 2f;
        stack.ChildControlWidth = true;
        stack.ChildControlHeight = true;
        stack.ChildForceExpandWidth = true;
        foreach (var (line, i) in lines.Select((l, i) => (l, i)))
        {
            var label = UiFactory.Label(body, "Line " + i, line, 32f, Palette.Text);
            // Wrapping is off and the text may shrink to 18 units, so each case stays on its own
            // 44-unit line.
            label.Wrap = false;
            label.BestFit = true;
            label.MinSize = 18f;
            label.MaxSize = 32f;
            label.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44f;
        }
        // A message that types itself out: the hidden tail keeps its place, so nothing reflows.
        var message = "Box this lap, box box! Soft tyres are ready in the garage.";
        var typing = UiFactory.Label(body, "Typing", "", 32f, Palette.Success);
        typing.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44f;
        var animator = typing.SceneObject.AddComponent<Animator>();
        // The tween runs from 0 to the message's 58 characters, and the clamp keeps the cut inside
        // the string. At 29 the label shows "Box this lap, box box! Soft t" and the rest follows
        // with zero alpha. The 0.8 is given to both clip and tween, so change them together.
        animator.Machine.AddState(new AnimationClip("Type", 0.8f, () => Tweens.Value(0f, message.Length, 0.8f, v =>
        {
            var shown = Math.Clamp((int)v, 0, message.Length);
            typing.Text = message[..shown] + "<color=#ff000000>" + message[shown..];
        }).SetEase(Ease.Linear)));
        animator.Machine.Play("Type");
    }

    private static void Cards(RectTransform body)
    {
        Row(body, 18f);
        // The index picks both the name and the rarity colour, so the two must keep the same
        // order. The name also completes the frame's sprite path.
        for (var r = 0; r < GeneratedArt.RarityNames.Count; r++)
        {
            var name = GeneratedArt.RarityNames[r];
            var card = UiFactory.Image(body, name, Color.White, "Cards/Frame_" + name, ImageType.Sliced);
            // Draws the frame's corners at 1 / 1.6 = 0.625 of their size, to suit cards this
            // small.
            card.PixelsPerUnitMultiplier = 1.6f;
            var art = UiFactory.Image(card, "Picture", Color.White, "Placeholders/Car");
            art.PreserveAspect = true;
            // The larger inset of 60 at the bottom keeps the picture clear of the name.
            art.RectTransform.Stretch(16f, 60f, 16f, 40f);
            var label = UiFactory.Label(card, "Name", name.ToUpperInvariant(), 24f, Palette.Rarity(r), TextAlignment.LowerCenter);
            label.Bold = true;
            label.BestFit = true;
            label.MinSize = 14f;
            label.MaxSize = 24f;
            label.Wrap = false;
            label.RectTransform.Stretch(10f, 16f, 10f, 16f);
        }
    }

    private static void Icons(RectTransform body)
    {
        var icons = UiFactory.Element(body, "Icons");
        // Anchored to both top corners with no extra width: the strip spans the body and hangs 70
        // units down from its top edge.
        icons.AnchorMin = new Vector2(0f, 1f);
        icons.AnchorMax = new Vector2(1f, 1f);
        icons.Pivot = new Vector2(0.5f, 1f);
        icons.SizeDelta = new Vector2(0f, 70f);
        var grid = icons.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(44f, 44f);
        grid.CellSpacing = new Vector2(4f, 4f);
        // Tyre pictures lie outside the text sprite folder, and the "../" prefix marks them.
        // Below, that prefix is cut off to leave "Tyres/" plus the name, while other names get the
        // folder put in front.
        foreach (var name in GeneratedArt.TextSpriteNames.Concat(GeneratedArt.TyreNames.Select(t => "../Tyres/" + t)))
        {
            var path = name.StartsWith("../", StringComparison.Ordinal) ? name[3..] : GeneratedArt.TextSpriteFolder + name;
            UiFactory.Image(icons, name, Color.White, path).PreserveAspect = true;
        }
        var flags = UiFactory.Element(body, "Flags");
        // Starts 66 units down, below the 44-unit icon cells.
        flags.Stretch(0f, 0f, 0f, 66f);
        var flagGrid = flags.SceneObject.AddComponent<GridLayoutGroup>();
        // In a 986-unit body, 15 flags fit in a row: (986 + 9) / 63 is 15.8, rounded down.
        flagGrid.CellSize = new Vector2(54f, 36f);
        flagGrid.CellSpacing = new Vector2(9f, 9f);
        foreach (var code in GeneratedArt.FlagCodes.Append("XX"))
        {
            // "XX" has no flag: it shows the placeholder, as a missing picture does in the game.
            UiFactory.Image(flags, code, Color.White, GeneratedArt.FlagPath(code));
        }
    }

    private static void List(RectTransform body, Localiser loc)
    {
        var scroll = UiFactory.ScrollView(body, "List", Palette.Background, spacing: 8f);
        scroll.SceneObject.GetComponent<RectTransform>()!.Stretch();
        // Copied to a list so rows can index it. The modulo below reuses codes when there are
        // fewer than 20, and needs at least one.
        var codes = GeneratedArt.FlagCodes.ToList();
        // Twenty rows of 76 with 8 between them come to 1672 units, far more than the body's 218,
        // so there is plenty to scroll.
        for (var i = 0; i < 20; i++)
        {
            var row = UiFactory.Image(scroll.Content!, "Row " + i, i % 2 == 0 ? Palette.PanelLight : Palette.Panel, "UI/Panel", ImageType.Sliced);
            row.PixelsPerUnitMultiplier = 2f;
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 76f;
            var flag = UiFactory.Image(row, "Flag", Color.White, GeneratedArt.FlagPath(codes[i % codes.Count]));
            flag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(66f, 44f), new Vector2(0f, 0.5f));
            flag.RaycastTarget = false;
            // The number is padded to two characters, so 1 and 10 take the same count.
            var text = UiFactory.Label(row, "Name", $"{i + 1,2}.  " + loc.Get("Gallery.Row", i + 1), 30f, Palette.Text);
            text.RectTransform.Stretch(110f, 0f, 300f, 0f);
            // Amounts fall by 1250 a row, from 25,000 down to 1,250, which shows numbers of
            // different widths against the right edge.
            var cash = UiFactory.Label(row, "Cash", loc.FormatNumber((20 - i) * 1250) + " <sprite name=\"CASH\">", 30f, Palette.Cash, TextAlignment.MiddleRight);
            cash.Bold = true;
            cash.RectTransform.Stretch(600f, 0f, 24f, 0f);
        }
    }
}
