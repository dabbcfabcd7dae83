using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The markers of the race's 3D cars: the car-marker template each car is made with, its cursor
/// and grid panel on one marker canvas, each marker set up once per race and moved each frame.
/// </summary>
public sealed class CarMarkers : ICarMarkers
{
    public const string CanvasName = "Car Markers";

    private readonly RaceSceneRoot m_root;
    private readonly Canvas m_canvas;
    private readonly CarGridPanel?[] m_shownPanels = new CarGridPanel?[RaceModel.MaxCars];

    public CarMarkers(RaceSceneRoot root)
    {
        m_root = root;
        m_canvas = UiFactory.Canvas(CanvasName, sortOrder: 9);
    }

    /// <summary>Makes the car-marker template known, so that every 3D car is made with its marker.</summary>
    public void RegisterTemplate(ResourceStore resources) => resources.RegisterTemplate(CarDisplay.CarUiPath, Build);

    /// <summary>Sets every car's marker up for the race at once, so the grid's events find them listening.</summary>
    public void InitAll(int carCount)
    {
        for (var c = 0; c < carCount; c++)
        {
            Marker(c);
        }
    }

    public void UpdateCursor(int carIndex)
    {
        if (Marker(carIndex) is { } marker)
        {
            marker.UpdateCursor(Math.Max(0f, Time.DeltaTime));
        }
    }

    public void UpdateCarGridPanelRace(int carIndex) => Marker(carIndex)?.UpdateCarGridPanelRace();

    public void UpdateCarGridPanel(int carIndex) => Marker(carIndex)?.UpdateCarGridPanel();

    public void SeparateGridPanels(int carCount)
    {
        var count = Math.Min(carCount, m_shownPanels.Length);
        for (var c = 0; c < count; c++)
        {
            m_shownPanels[c] = Marker(c)?.carGridPanel;
        }

        // The standings column, the weather change's badge, the start lights, the map and the duel banner are drawn over the marker canvas.
        CarGridPanel.Separate(m_shownPanels.AsSpan(0, count), StandingsArea(), Drivers.DriversPanelBuilder.WeatherChangeRect, LightsArea(), map: MinimapView.ImageRect, banner: DuelBannerArea());
    }

    // The duel banner hangs from the canvas's upper right corner, its width the duel's or the solo race's.
    private Rect? DuelBannerArea()
    {
        if (m_root.Hud.m_topController is not Component { SceneObject.ActiveInHierarchy: true } top || top.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        var right = ScreenSpace.ReferenceWidth + rect.AnchoredPosition.X;
        var upper = ScreenSpace.ReferenceHeight + rect.AnchoredPosition.Y;
        return new Rect(right - rect.SizeDelta.X, upper - rect.SizeDelta.Y, rect.SizeDelta.X, rect.SizeDelta.Y);
    }

    // The first race of the tutorial lights its lamps before their box is shown.
    private Rect? LightsArea()
    {
        var hud = m_root.Hud;
        var up = hud.m_racingLightbackground?.ActiveInHierarchy == true;
        foreach (var lamp in hud.m_racingLight)
        {
            up |= lamp?.ActiveInHierarchy == true;
        }

        return up ? Drivers.DriversPanelBuilder.StartLightsRect : null;
    }

    // The column hangs from the canvas's upper left corner; it is left out while it is hidden.
    private Rect? StandingsArea()
    {
        if (m_root.Hud.m_raceRankingPanel is not { } panel || panel.Transform.ChildCount == 0
            || !panel.Transform.GetChild(0).SceneObject.ActiveInHierarchy || panel.SceneObject.GetComponent<RectTransform>() is not { } rect)
        {
            return null;
        }

        var top = ScreenSpace.ReferenceHeight + rect.AnchoredPosition.Y;
        return new Rect(rect.AnchoredPosition.X, top - rect.SizeDelta.Y, rect.SizeDelta.X, rect.SizeDelta.Y);
    }

    /// <summary>The car's marker, set up for this race the first time it is asked for.</summary>
    public CarSelectionUI? Marker(int carIndex)
    {
        var model = m_root.Session.RaceModel;
        var markers = m_root.CarDisplay.Model.CarSelectionUI;
        var held = carIndex >= 0 && carIndex < markers.Length ? markers[carIndex] : null;
        if ((held as CarSelectionUI ?? held?.GetComponent<CarSelectionUI>()) is not { } marker || !Objects.IsAlive(marker))
        {
            return null;
        }

        if (!ReferenceEquals(marker.RaceModel, model) || marker.indexCar != carIndex)
        {
            var id = model.AlignedParticipantIds[carIndex];
            if (id is null || !model.Participants.TryGetValue(id, out var participant))
            {
                return null;
            }

            var anchors = m_root.CarDisplay.Model.CarGridPanelBase;
            var anchor = carIndex < anchors.Length ? anchors[carIndex] : null;
            var car = marker.Transform.Parent ?? marker.Transform;
            if (marker.carGridPanel is { } panel)
            {
                panel.Anchor = () => (anchor ?? car).Position;
            }

            var daily = model.Services.LastRaceMode is RaceMode.DailyNormal or RaceMode.DailyFeatured;
            marker.Init(participant, carIndex, Math.Max(0, participant.Positions.IndexOf(carIndex)), model, m_root.Events, m_root.Session.PlayerModel, daily);
        }

        return marker;
    }

    // The marker sits on the car; its cursor and panel are widgets of the marker canvas.
    private void Build(SceneObject root)
    {
        var marker = root.AddComponent<CarSelectionUI>();
        Func<Vector3, Vector3> viewport = Viewport;
        var cursor = UiFactory.Image(m_canvas, "Cursor", Palette.Secondary, "UI/Arrow");
        cursor.RaycastTarget = false;
        Corner(cursor.RectTransform, new Vector2(56f, 56f));
        cursor.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
        cursor.SceneObject.SetActive(false);
        var follower = cursor.SceneObject.AddComponent<CarCursor>();
        follower.cursor = cursor.RectTransform;
        follower.Viewport = viewport;
        marker.m_cursor = cursor;
        marker.carCursor = follower;

        var line = UiFactory.Image(m_canvas, "Grid Link", Palette.Text, "UI/White");
        line.RaycastTarget = false;
        Corner(line.RectTransform, new Vector2(5f, 0f));
        line.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var link = line.SceneObject.AddComponent<GridLink>();
        link.connectingLineRT = line.RectTransform;
        line.SceneObject.SetActive(false);

        var panel = UiFactory.Panel(m_canvas, "Grid Panel", Palette.Panel);
        panel.RaycastTarget = false;
        Corner(panel.RectTransform, new Vector2(300f, 96f));
        panel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        var grid = panel.SceneObject.AddComponent<CarGridPanel>();
        grid.gridPanel = panel.RectTransform;
        grid.link = link;
        grid.Viewport = viewport;
        var start = HudLabels.PlaceAndFace(panel, 84f, 40f, 84f, 64f);
        grid.positionBg = start.PlaceBackground;
        grid.positionText = start.Place;
        grid.driverImage = start.Face;
        grid.driverShortName = HudLabels.Cell(panel, "Name", 154f, 90f, 36f, TextAlignment.MiddleLeft);
        var tyre = UiFactory.Image(panel, "Tyre", Palette.TyreSoft, "UI/Ring");
        tyre.RaycastTarget = false;
        tyre.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(52f, 52f), new Vector2(1f, 0.5f));
        grid.tireBoder = tyre;
        grid.tireText = HudLabels.Cell(tyre, "Letter", 0f, 52f, RaceHudBuilder.SmallText, TextAlignment.MiddleCenter);
        panel.SceneObject.SetActive(false);
        marker.carGridPanel = grid;
        root.AddComponent<MarkerWidgets>().Widgets = [cursor.SceneObject, line.SceneObject, panel.SceneObject];
    }

    private static void Corner(RectTransform rect, Vector2 size)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
    }

    private static Vector3 Viewport(Vector3 world)
    {
        if (Camera.Main is not { } camera)
        {
            return new Vector3(0f, 0f, -1f);
        }

        var screen = camera.SceneObject.Runtime.ScreenSpace;
        return camera.WorldToViewportPoint(world, screen.WindowHeight > 0 ? screen.WindowWidth / (float)screen.WindowHeight : 1f);
    }

    /// <summary>A marker's widgets on the marker canvas go with the car.</summary>
    private sealed class MarkerWidgets : Component
    {
        public SceneObject[] Widgets = [];

        protected override void OnDestroy()
        {
            foreach (var widget in Widgets)
            {
                Objects.Destroy(widget);
            }
        }
    }
}
