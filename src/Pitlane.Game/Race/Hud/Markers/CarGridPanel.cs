using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;

namespace Pitlane.Game.Race.Hud;

/// <summary>
/// The floating panel of a car on the grid and when the player taps it: place, driver, current
/// tyre, joined to the car by a line. Shown for the player's and the rival's cars; a third team's
/// car shows it only while the grid camera or a camera focus names it.
/// </summary>
public sealed class CarGridPanel : Component
{
    public const float FadeDelay = 2f;

    private readonly ListenerGroup m_listeners = new();
    private RaceModel? m_raceModel;
    private float m_fadeIn = -1f;

    public RectTransform? gridPanel;
    public GridLink? link;
    public float xOffset = 75f;
    public float yOffset = 100f;
    public float distMin = -80f;
    public float distMax = 250f;
    public bool updateLink = true;
    public Label? positionText;
    public Image? positionBg;
    public Label? driverShortName;
    public Image? driverImage;
    public Label? tireText;
    public Image? tireBoder;
    public Color playerColor = Palette.Secondary;
    public Color opponentColor = Palette.Danger;
    public int tireId = -1;
    public bool displayPanel;
    public int carIndex;
    public RacePlayer? racePlayer;
    public bool isPlayer;
    public bool isOpponent;
    public bool isDaily;
    public Vector3 carPosUI;
    public Vector2 panelPosUI;
    public float canvasWidth = Engine.ScreenSpace.ReferenceWidth;
    public float canvasHeight = Engine.ScreenSpace.ReferenceHeight;
    public float xTempOffset;
    public float yTempOffset;

    /// <summary>A world point's viewport position (0..1, z its depth in front of the camera).</summary>
    public Func<Vector3, Vector3>? Viewport { get; set; }

    /// <summary>The point of the car the panel follows.</summary>
    public Func<Vector3>? Anchor { get; set; }

    public bool Shown => gridPanel?.SceneObject.ActiveSelf == true;

    /// <summary>Canvas units kept between a panel and the screen's side.</summary>
    public const float SideMargin = 8f;

    // The line hangs from the panel down to the car: turned one way for a car to the panel's left,
    // the other for a car to its right (a panel moved in from the screen's right side).
    private float LinkTurn => xTempOffset < 0f ? 1f : -1f;

    public void Init(int carPos, RacePlayer participant, int index, RaceModel raceModel, EventService events, bool player, bool opponent, bool daily)
    {
        racePlayer = participant;
        m_raceModel = raceModel;
        carIndex = index;
        isPlayer = player;
        isOpponent = opponent;
        isDaily = daily;
        HudText.Write(positionText, carPos < participant.Positions.Count ? (participant.Positions[carPos] + 1).ToString(CultureInfo.InvariantCulture) : "");
        displayPanel = player || opponent;
        if (positionBg is not null)
        {
            positionBg.Color = player ? playerColor : opponentColor;
        }

        if (carPos < participant.Drivers.Count)
        {
            var id = participant.Drivers[carPos].DriverId;
            if (raceModel.Tables?.DriverModel is { } drivers && drivers.Exists(id))
            {
                HudText.Write(driverShortName, drivers.Get(id).ShortName ?? "");
            }

            if (driverImage is not null)
            {
                driverImage.SpritePath = DriverFaces.PathOf(id);
            }
        }

        tireId = -1;
        Register(events);
        Show(false);
    }

    /// <summary>On the grid: follows the car's anchor, hidden while the car is behind the camera.</summary>
    public void UpdatePosition()
    {
        if (!displayPanel || Viewport is null || Anchor is null)
        {
            return;
        }

        Place(showHide: true);
    }

    /// <summary>In the race: follows the car; behind the camera it keeps its last place.</summary>
    public void UpdatePositionRace()
    {
        if (Viewport is null || Anchor is null)
        {
            return;
        }

        Place(showHide: false);
        if (m_fadeIn >= 0f && (m_fadeIn -= Math.Max(0f, Time.DeltaTime)) < 0f)
        {
            Show(false);
        }
    }

    /// <summary>
    /// Raises the panel by <paramref name="dy"/> canvas units above where its car put it, its line
    /// lengthened to reach the car still.
    /// </summary>
    public void Lift(float dy) => Move(0f, dy);

    /// <summary>
    /// Moves the panel <paramref name="dx"/> canvas units along its row from where its car put it,
    /// its line turned to reach the car still.
    /// </summary>
    public void Shift(float dx) => Move(dx, 0f);

    private void Move(float dx, float dy)
    {
        xTempOffset += dx;
        yTempOffset += dy;
        panelPosUI += new Vector2(dx, dy);
        if (gridPanel is not null)
        {
            gridPanel.AnchoredPosition = panelPosUI;
        }

        if (updateLink)
        {
            link?.UpdateGridLink(new Vector2(carPosUI.X, carPosUI.Y), panelPosUI, xTempOffset, yTempOffset, LinkTurn);
        }
    }

    /// <summary>
    /// Cars side by side on the grid put their panels on top of one another: each shown panel that
    /// overlaps a lower one is lifted clear of it, lowest first, so every place and name can be read.
    /// The HUD's widgets drawn over the marker canvas (canvas units) are kept clear first: a panel
    /// reaching under the <paramref name="column"/> at the screen's left moves right of it, one
    /// reaching into a <paramref name="badge"/> is lifted above it, one under the start
    /// <paramref name="lights"/> goes down below them, and one reaching into the <paramref name="map"/>
    /// above them (a car far up the grid, or a panel stacked up past the lamps) moves left of it.
    /// One reaching under the duel <paramref name="banner"/> at the top (the leading car's, as the
    /// race starts) goes down below it.
    /// </summary>
    public static void Separate(Span<CarGridPanel?> panels, Rect? column = null, Rect? badge = null, Rect? lights = null, float gap = 8f, Rect? map = null, Rect? banner = null)
    {
        var count = 0;
        for (var i = 0; i < panels.Length; i++)
        {
            if (panels[i] is { Shown: true, gridPanel: not null } shown)
            {
                panels[count++] = shown;
                if (column is { } left && shown.Area.Overlaps(left))
                {
                    shown.Shift(left.XMax + SideMargin - shown.Area.X);
                }

                if (banner is { } duel && shown.Area.Overlaps(duel))
                {
                    shown.Lift(duel.Y - gap - shown.gridPanel.SizeDelta.Y - shown.panelPosUI.Y);
                }

                shown.LeaveClear(map, gap);

                if (badge is { } low && shown.Area.Overlaps(low))
                {
                    shown.Lift(low.YMax + gap - shown.panelPosUI.Y);
                }

                if (lights is { } lamps && shown.Area.Overlaps(lamps))
                {
                    shown.Lift(lamps.Y - gap - shown.gridPanel.SizeDelta.Y - shown.panelPosUI.Y);
                }
            }
        }

        // Lowest first: an insertion sort, the list holds a few panels.
        for (var i = 1; i < count; i++)
        {
            var panel = panels[i]!;
            var j = i - 1;
            while (j >= 0 && panels[j]!.panelPosUI.Y > panel.panelPosUI.Y)
            {
                panels[j + 1] = panels[j];
                j--;
            }

            panels[j + 1] = panel;
        }

        for (var i = 1; i < count; i++)
        {
            var panel = panels[i]!;
            var size = panel.gridPanel!.SizeDelta;
            for (var j = 0; j < i; j++)
            {
                var below = panels[j]!;
                var top = below.panelPosUI.Y + below.gridPanel!.SizeDelta.Y + gap;
                var apart = MathF.Abs(panel.panelPosUI.X - below.panelPosUI.X) >= ((size.X + below.gridPanel.SizeDelta.X) / 2f) + gap;
                if (!apart && panel.panelPosUI.Y < top && panel.panelPosUI.Y + size.Y + gap > below.panelPosUI.Y)
                {
                    panel.Lift(top - panel.panelPosUI.Y);
                    // Stacked up from below the lights, a panel would climb back under them: it
                    // goes on above them instead.
                    if (lights is { } lamps && panel.Area.Overlaps(lamps))
                    {
                        panel.Lift(lamps.YMax + gap - panel.panelPosUI.Y);
                    }

                    panel.LeaveClear(map, gap);

                    j = -1;
                }
            }
        }
    }

    // Between the standings column and the map there is room for a whole panel.
    private void LeaveClear(Rect? map, float gap)
    {
        if (map is { } m && Area.Overlaps(m))
        {
            Shift(m.X - gap - Area.XMax);
        }
    }

    // Where the panel stands on the marker canvas: panelPosUI is its bottom centre.
    private Rect Area => new(panelPosUI.X - (gridPanel!.SizeDelta.X / 2f), panelPosUI.Y, gridPanel.SizeDelta.X, gridPanel.SizeDelta.Y);

    /// <summary>Shown for two seconds when the panel may show.</summary>
    public void DisplayPanelThanFade()
    {
        Show(displayPanel);
        m_fadeIn = FadeDelay;
    }

    protected override void OnDestroy() => Unregister();

    private void Place(bool showHide)
    {
        var v = Viewport!(Anchor!());
        carPosUI = v;
        if (v.Z <= 0f)
        {
            if (showHide)
            {
                Show(false);
            }

            return;
        }

        if (showHide)
        {
            Show(true);
        }

        var t = Math.Clamp((v.Z - distMin) / (distMax - distMin), 0f, 1f);
        xTempOffset = t * xOffset;
        yTempOffset = t * yOffset;
        panelPosUI = new Vector2((v.X * canvasWidth) + xTempOffset, (v.Y * canvasHeight) + yTempOffset);
        if (gridPanel is not null)
        {
            // A car near the side of the picture would carry half its panel off screen: the panel
            // moves in along its row, the line turning to reach the car still.
            var width = gridPanel.SizeDelta.X;
            var left = panelPosUI.X - (gridPanel.Pivot.X * width);
            var inside = Math.Clamp(left, SideMargin, Math.Max(SideMargin, canvasWidth - SideMargin - width));
            panelPosUI.X += inside - left;
            xTempOffset += inside - left;
            gridPanel.AnchoredPosition = panelPosUI;
        }

        if (updateLink)
        {
            link?.UpdateGridLink(new Vector2(v.X, v.Y), panelPosUI, xTempOffset, yTempOffset, LinkTurn);
        }

        UpdateTire();
    }

    private void UpdateTire()
    {
        if (m_raceModel is null || carIndex >= m_raceModel.MemoryAlignedRacingTires.Length)
        {
            return;
        }

        var stats = m_raceModel.MemoryAlignedRacingTires[carIndex].TireStats;
        if (stats.Id == tireId)
        {
            return;
        }

        tireId = stats.Id;
        HudText.Write(tireText, stats.ShortName ?? "");
        var colour = TireRows.ColorOf(stats.Id);
        if (tireText is not null)
        {
            tireText.Color = colour;
        }

        if (tireBoder is not null)
        {
            tireBoder.Color = colour;
        }
    }

    // The line goes with its panel: a hidden panel leaves no line pointing at nothing.
    private void Show(bool value)
    {
        gridPanel?.SceneObject.SetActive(value);
        link?.SceneObject.SetActive(value);
    }

    private void Register(EventService events) => m_listeners.Listen(events)
        .On<OnStartGrid>(HandleStartGrid)
        .On<OnCarGridCamSelected>(HandleGridCam)
        .On<OnRacingLightTurningOn>(HandleLight)
        .On<OnTurnOffGridCam>(HandleTurnOff)
        .On<OnTopView>(HandleTopView)
        .On<OnCameraFocus>(HandleFocus)
        .On<OnCameraUnfocus>(HandleUnfocus)
        .On<OnRacingPositionDifferent>(HandlePositions);

    private void Unregister() => m_listeners.Clear();

    private void HandleStartGrid(OnStartGrid e) => Show(displayPanel);

    private void HandleGridCam(OnCarGridCamSelected e)
    {
        displayPanel = e.index == carIndex;
        Show(displayPanel);
    }

    // At the last light only the player's panels stay, and the rival's outside daily races.
    private void HandleLight(OnRacingLightTurningOn e)
    {
        if (e.index != 4)
        {
            return;
        }

        displayPanel = isPlayer || (!isDaily && isOpponent);
        Show(displayPanel);
    }

    private void HandleTurnOff(OnTurnOffGridCam e) => Show(false);

    private void HandleTopView(OnTopView e)
    {
        if (e.value && displayPanel)
        {
            Show(false);
        }
    }

    private void HandleFocus(OnCameraFocus e)
    {
        displayPanel = e.indexCar == carIndex;
        Show(displayPanel);
    }

    private void HandleUnfocus(OnCameraUnfocus e)
    {
        if (e.indexCar == carIndex)
        {
            Show(false);
        }
    }

    private void HandlePositions(OnRacingPositionDifferent e)
    {
        if (e.aiPositions is { } positions && positions.IndexOf(carIndex) is var p and >= 0)
        {
            HudText.Write(positionText, CommonString.stringsFrom0To99[Math.Min(p + 1, 99)]);
        }
    }
}
