using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Selection;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// Builds the race canvas of a portrait race: the top banner (lap counter, weather,
/// temperatures), the standings column down the left edge, the bottom band kept for the drivers
/// panel, and the result screen; the middle stays clear for the race.
/// </summary>
public static class RaceHudBuilder
{
    public const string CanvasName = "Race HUD Canvas";
    public const string TopBannerName = "Top Banner";
    public const string StandingsName = "Standings";
    public const string BottomBandName = "Bottom Band";
    public const string TyreButtonName = "Tyre Button";

    public const float BannerHeight = 200f;
    public const float BottomHeight = 360f;

    /// <summary>The row just above the bottom band: the weather change on the left, the fast-forward button on the right.</summary>
    public const float BandRowBottom = BottomHeight + 32f;
    public const float BandRowHeight = 110f;

    /// <summary>The crew's message boxes stand over that row, so a tip never hides the button it may be about.</summary>
    public const float MessagesBottom = BandRowBottom + BandRowHeight + 16f;

    public const float ColumnWidth = 316f;

    /// <summary>Where the standings column hangs from: its left side and its top below the banner.</summary>
    public const float ColumnLeft = 16f;
    public const float ColumnTop = 16f + BannerHeight + 16f;
    public const float ColumnRight = ColumnLeft + ColumnWidth;
    public const float RowHeight = 66f;
    public const float RowGap = 6f;

    /// <summary>
    /// The part of the screen the HUD leaves to the race in the top view, in reference units:
    /// right of the standings, left of the pause button, under the labels button and over the row
    /// above the bottom band.
    /// </summary>
    public static Rect TopViewFreeArea => Rect.FromMinMax(
        new Vector2(ColumnRight + Drivers.DriversPanelBuilder.BlockGap, MessagesBottom),
        new Vector2(
            ScreenSpace.ReferenceWidth - Drivers.DriversPanelBuilder.PauseInset - Drivers.DriversPanelBuilder.PauseSize - Drivers.DriversPanelBuilder.BlockGap,
            ScreenSpace.ReferenceHeight - PracticeHudBuilder.LabelModeTop - PracticeHudBuilder.LabelModeHeight - Drivers.DriversPanelBuilder.BlockGap));

    /// <summary>
    /// The same part of the window in viewport fractions, for the top view's camera: the HUD is
    /// fitted into the window and centred, while the race fills all of it.
    /// </summary>
    public static Rect TopViewFreeViewport(ScreenSpace window)
    {
        if (window.WindowWidth <= 0 || window.WindowHeight <= 0)
        {
            window = new ScreenSpace(ScreenSpace.DefaultWindowWidth, ScreenSpace.DefaultWindowHeight);
        }

        var area = window.ReferenceToScreen(TopViewFreeArea);
        var (w, h) = ((float)window.WindowWidth, (float)window.WindowHeight);
        return new Rect(area.X / w, area.Y / h, area.Width / w, area.Height / h);
    }

    /// <summary>The standings column's backdrop: the race shows through it, and between its rows.</summary>
    public static readonly Color ColumnColor = Palette.Background.WithAlpha(0.72f);

    /// <summary>
    /// A standings row's backdrop: the panel colour at 0.85 laid on the column, over the race,
    /// taken as the one colour it shows. The two let only 4 % of the race through, which nobody
    /// sees but as a slight tint: the tint of the race's sky and grass half and half stands in for
    /// it. Drawn opaque, the race is not drawn under the rows at all.
    /// </summary>
    public static readonly Color RowColor = Color.Over(Color.Over(Palette.Panel.WithAlpha(0.85f), ColumnColor), Color.Lerp(Palette.SkyHorizon, Palette.SceneGrass, 0.5f));

    /// <summary>The smallest text of the race HUD, in canvas units.</summary>
    public const float SmallText = 28f;

    /// <summary>The widgets built, for the HUD root to drive.</summary>
    public sealed record Widgets(Canvas Canvas, SceneObject TopBanner, SceneObject BottomBand, RaceRankingPanel Standings, RaceResultPanel Result,
        BordersController Borders, Label LapLabel, Label CurrentLap, Label MaxLap, Image Weather, Label AirTemp, Label TrackTemp);

    public static Widgets Build()
    {
        var canvas = UiFactory.Canvas(CanvasName, sortOrder: 10);
        var (banner, lapLabel, current, max, weather, air, track) = TopBanner(canvas);
        var bottom = UiFactory.Panel(canvas, BottomBandName, Palette.Panel.WithAlpha(0.55f));
        bottom.RaycastTarget = false;
        bottom.RectTransform.AnchorMin = Vector2.Zero;
        bottom.RectTransform.AnchorMax = new Vector2(1f, 0f);
        bottom.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bottom.RectTransform.SizeDelta = new Vector2(-32f, BottomHeight);
        bottom.RectTransform.AnchoredPosition = new Vector2(0f, 16f);
        var commands = Drivers.DriversPanelBuilder.Build(canvas, bottom.RectTransform);
        var backdrop = bottom.SceneObject.AddComponent<BandBackdrop>();
        backdrop.backdrop = bottom;
        foreach (var slot in commands.Panel.m_slots)
        {
            if (slot.m_driverPanel is { } block)
            {
                backdrop.contents.Add(block);
            }
        }

        MinimapAnchors(canvas);
        var standings = Standings(canvas);
        var result = ResultScreen(canvas);
        var borders = canvas.SceneObject.AddComponent<BordersController>();
        borders.topPanel = banner;
        borders.botPanel = bottom.SceneObject;
        borders.rankPanel = standings.SceneObject;
        result.m_additionalObjectsToDeactivate.AddRange([banner, bottom.SceneObject, standings.SceneObject]);
        return new Widgets(canvas, banner, bottom.SceneObject, standings, result, borders, lapLabel, current, max, weather, air, track);
    }

    /// <summary>The names the first race's top-view prompt finds the minimap by.</summary>
    public const string MinimapButtonName = "Tutorial_MinimapButton";
    public const string MinimapImageName = "Tutorial_MinimapImage";

    // The minimap is drawn outside the canvas; these empty rectangles stand where it is, so the
    // prompt can point at it. They catch no touch: the map's own press opens the top view.
    private static void MinimapAnchors(Canvas canvas)
    {
        var map = Scene.MinimapView.ImageRect;
        foreach (var name in new[] { MinimapButtonName, MinimapImageName })
        {
            UiFactory.Element(canvas, name).Place(Vector2.Zero, new Vector2(map.X, map.Y), new Vector2(map.Width, map.Height), Vector2.Zero);
        }
    }

    private static (SceneObject, Label, Label, Label, Image, Label, Label) TopBanner(Canvas canvas)
    {
        var banner = UiFactory.Panel(canvas, TopBannerName, Palette.Panel);
        banner.RaycastTarget = false;
        banner.RectTransform.AnchorMin = new Vector2(0f, 1f);
        banner.RectTransform.AnchorMax = Vector2.One;
        banner.RectTransform.Pivot = new Vector2(0.5f, 1f);
        banner.RectTransform.SizeDelta = new Vector2(-32f, BannerHeight);
        banner.RectTransform.AnchoredPosition = new Vector2(0f, -16f);

        var lapLabel = HudLabels.Text(banner, "Lap Label", "LAP", SmallText + 4f, Palette.TextMuted, TextAlignment.MiddleLeft);
        lapLabel.Bold = true;
        lapLabel.RectTransform.Place(new Vector2(0f, 1f), new Vector2(32f, -24f), new Vector2(220f, 40f), new Vector2(0f, 1f));
        var current = HudLabels.Text(banner, "Current Lap", "1", 84f, Palette.Text, TextAlignment.MiddleRight);
        current.Bold = true;
        current.RectTransform.Place(new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(120f, 104f), Vector2.Zero);
        var slash = HudLabels.Text(banner, "Lap Slash", "/", 52f, Palette.TextMuted, TextAlignment.MiddleCenter);
        slash.RectTransform.Place(new Vector2(0f, 0f), new Vector2(146f, 28f), new Vector2(36f, 90f), Vector2.Zero);
        var max = HudLabels.Text(banner, "Lap Count", "1", 52f, Palette.TextMuted, TextAlignment.MiddleLeft);
        max.Bold = true;
        max.RectTransform.Place(new Vector2(0f, 0f), new Vector2(184f, 28f), new Vector2(110f, 90f), Vector2.Zero);

        var weather = UiFactory.Image(banner, "Weather", Color.White, "Map/Weather/SunnyDay");
        weather.RaycastTarget = false;
        weather.PreserveAspect = true;
        weather.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-432f, 0f), new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        var air = Temperature(banner, "Air", "RacingUI.AirTemp", "AIR", -232f);
        var track = Temperature(banner, "Track", "RacingUI.TrackTemp", "TRACK", -32f);
        return (banner.SceneObject, lapLabel, current, max, weather, air, track);
    }

    private static Label Temperature(Image banner, string name, string key, string fallback, float right)
    {
        var caption = HudLabels.Text(banner, name + " Caption", GameTexts.Get(key, fallback).ToUpperInvariant(), SmallText + 2f, Palette.TextMuted, TextAlignment.MiddleRight);
        HudLabels.Fit(caption, SmallText, SmallText + 2f);
        caption.RectTransform.Place(new Vector2(1f, 1f), new Vector2(right, -28f), new Vector2(184f, 40f), Vector2.One);
        var value = HudLabels.Text(banner, name + " Temperature", "--°C", 56f, Palette.Text, TextAlignment.MiddleRight);
        value.Bold = true;
        value.RectTransform.Place(new Vector2(1f, 0f), new Vector2(right, 28f), new Vector2(184f, 84f), new Vector2(1f, 0f));
        return value;
    }

    private static RaceRankingPanel Standings(Canvas canvas)
    {
        var root = UiFactory.Element(canvas, StandingsName);
        root.AnchorMin = new Vector2(0f, 1f);
        root.AnchorMax = new Vector2(0f, 1f);
        root.Pivot = new Vector2(0f, 1f);
        var listHeight = ListHeight(RaceModelRows);
        root.SizeDelta = new Vector2(ColumnWidth, ColumnHeight(RaceModelRows));
        root.AnchoredPosition = new Vector2(ColumnLeft, -ColumnTop);
        var panel = root.SceneObject.AddComponent<RaceRankingPanel>();
        root.SceneObject.AddComponent<RankingPanelSlide>();

        // The panel's first child is what shows and hides with the race flow.
        var column = UiFactory.Element(root, "Column");
        column.Stretch();
        var back = UiFactory.Panel(column, "Background", ColumnColor);
        back.RaycastTarget = false;
        back.RectTransform.Stretch();

        var listRect = UiFactory.Element(column, "Rows");
        listRect.AnchorMin = new Vector2(0f, 1f);
        listRect.AnchorMax = Vector2.One;
        listRect.Pivot = new Vector2(0.5f, 1f);
        listRect.SizeDelta = new Vector2(-24f, listHeight);
        listRect.AnchoredPosition = new Vector2(0f, -12f);
        var layout = listRect.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowGap;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        var list = listRect.SceneObject.AddComponent<RaceRankingEntryUIList>();
        list.m_enablePooling = true;
        list.m_listElementPrefab = Row;
        list.Initialize();

        var button = UiFactory.Button(column, TyreButtonName, GameTexts.Get("RacingUI.Tyres", "TYRES"), Palette.Secondary, Palette.Text, 32f);
        var rect = ((Graphic)button.TargetGraphic!).RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(-24f, 104f);
        rect.AnchoredPosition = new Vector2(0f, 12f);
        var label = button.GetComponentInChildren<Label>()!;
        HudLabels.Fit(label, SmallText, 32f);
        label.RectTransform.Stretch(88f, 8f, 16f, 12f);
        var icon = UiFactory.Image(rect, "Icon", Color.White, "Tyres/Soft");
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 2f), new Vector2(60f, 60f), new Vector2(0f, 0.5f));

        panel.m_raceRankings = list;
        panel.m_toggleButton = button;
        // Built for the largest race; a smaller field (free practice's two cars) closes the column
        // up under its last row instead of leaving an empty backdrop down the screen.
        panel.FitToRows = rows =>
        {
            listRect.SizeDelta = new Vector2(-24f, ListHeight(rows));
            root.SizeDelta = new Vector2(ColumnWidth, ColumnHeight(rows));
        };
        return panel;
    }

    private static float ListHeight(int rows) => (rows * RowHeight) + (Math.Max(rows - 1, 0) * RowGap);

    /// <summary>The standings column's height for a number of rows: the rows, the tyre button and their margins.</summary>
    public static float ColumnHeight(int rows) => ListHeight(rows) + 24f + 104f + 16f;

    /// <summary>Rows built for the standings: one per car of the largest race.</summary>
    private static int RaceModelRows => Model.RaceModel.MaxCars;

    /// <summary>One standings row: place, colour stripe, name, and the compound or arrow at the right.</summary>
    public static SceneObject Row(Transform parent)
    {
        var bg = UiFactory.Image(parent.SceneObject.GetComponent<RectTransform>()!, "Row", Palette.Panel, "UI/Panel", ImageType.Sliced);
        var rowObj = bg.SceneObject;
        bg.RaycastTarget = false;
        bg.PixelsPerUnitMultiplier = 2f;
        rowObj.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var row = rowObj.AddComponent<RaceRankingEntryUIListElement>();
        row.m_bgImage = bg;

        var shadow = UiFactory.Image(bg, "Shadow", Palette.Shadow, "UI/PanelOutline", ImageType.Sliced);
        shadow.RaycastTarget = false;
        shadow.PixelsPerUnitMultiplier = 2f;
        shadow.RectTransform.Stretch();
        row.m_shadow = shadow;

        var place = UiFactory.Label(bg, "Place", "--", 34f, Palette.Text, TextAlignment.MiddleCenter);
        place.Bold = true;
        place.Wrap = false;
        place.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(80f, RowHeight), new Vector2(0f, 0.5f));
        row.m_driverPosition = place;

        var stripe = UiFactory.Image(bg, "Team Stripe", Palette.TextMuted, "UI/Pill", ImageType.Sliced);
        stripe.RaycastTarget = false;
        stripe.PixelsPerUnitMultiplier = 6f;
        stripe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(86f, 0f), new Vector2(8f, RowHeight - 20f), new Vector2(0f, 0.5f));
        row.m_teamStripe = stripe;

        var name = UiFactory.Label(bg, "Name", "", 34f, Palette.Text, TextAlignment.MiddleLeft);
        name.Bold = true;
        name.Wrap = false;
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(106f, 0f), new Vector2(120f, RowHeight), new Vector2(0f, 0.5f));
        row.m_driverName = name;

        var extended = UiFactory.Element(bg, "Extended");
        extended.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(56f, RowHeight - 12f), new Vector2(1f, 0.5f));
        row.m_extendedParent = extended.SceneObject;
        var prog = UiFactory.Element(extended, "Progress");
        prog.Stretch();
        row.m_progParent = prog.SceneObject;
        row.m_progBetter = Arrow(prog, "Closing In", Palette.Success, 90f);
        row.m_progWorse = Arrow(prog, "Falling Back", Palette.Danger, -90f);

        var tire = TyreBadge.Build(bg, "Compound", 58f, SmallText, Palette.Text);
        tire.Disc.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-7f, 0f), new Vector2(58f, 58f), new Vector2(1f, 0.5f));
        row.m_playerCarTire = tire.Disc.SceneObject;
        row.m_playerCarTireType = tire.Letter;
        row.m_playerCarTireDegradation = tire.Ring;
        tire.Disc.SceneObject.SetActive(false);
        extended.SceneObject.SetActive(false);
        return rowObj;
    }

    // The arrow stands on a dark disc like the compound's badge: drawn straight on the row, the
    // green one vanished on the green row of a daily objective reached and the red one on the
    // rival's red row.
    private static SceneObject Arrow(RectTransform parent, string name, Color colour, float angle)
    {
        var disc = UiFactory.Image(parent, name, Palette.Background, "UI/Circle");
        disc.RaycastTarget = false;
        disc.PreserveAspect = true;
        disc.RectTransform.Stretch();
        var arrow = UiFactory.Image(disc, "Arrow", colour, "UI/Arrow");
        arrow.RaycastTarget = false;
        arrow.PreserveAspect = true;
        arrow.RectTransform.Stretch(10f, 10f, 10f, 10f);
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        disc.SceneObject.SetActive(false);
        return disc.SceneObject;
    }

    private static RaceResultPanel ResultScreen(Canvas canvas)
    {
        var panel = Results.ResultScreenBuilder.BuildResult(canvas);
        panel.RewardScreen = Results.ResultScreenBuilder.BuildRewards(canvas);
        return panel;
    }
}
