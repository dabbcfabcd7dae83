using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Race.Selection;

/// <summary>
/// The globe of the world map, made in code: a lit low-poly sphere with land and sea, and the
/// anchor geometry that puts a circuit on it.
/// </summary>
public static class GlobeBuilder
{
    public const float Radius = 170f;

    // Land as a few rounded blobs (latitude, longitude, radius in degrees): enough to read the continents.
    private static readonly (float Lat, float Lon, float R)[] Land =
    [
        (50, 10, 14), (60, 40, 20), (45, 90, 30), (30, 105, 22), (62, 100, 22), (20, 78, 12), (25, 45, 12),
        (5, 20, 22), (-15, 25, 18), (15, 0, 14), (-25, 135, 16), (48, -100, 22), (60, -110, 20), (35, -90, 14),
        (20, -100, 8), (-10, -60, 18), (-30, -65, 12), (72, -40, 10), (36, 138, 5), (-2, 112, 6),
    ];

    /// <summary>The rotation of pivot angles (tilt x, turn y, degrees): y turns +z toward +x, x tips +z down.</summary>
    public static Quaternion Rotation(float x, float y) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathF.PI / 180f);

    /// <summary>The anchor angles of a circuit: tilt latitude × 0.82, turn longitude + 8 (+ 368 when that is not above 0).</summary>
    public static Vector2 AnchorAngles(float latitude, float longitude)
    {
        var turn = longitude + 8f > 0f ? longitude + 8f : longitude + 368f;
        return new Vector2(latitude * 0.82f, turn);
    }

    /// <summary>
    /// Where an anchor sits on the globe, from its centre: north up, east to the right as the camera
    /// sees it. A turn that takes +z toward +x runs clockwise seen from the north, the wrong way for
    /// a longitude, so the globe is laid out turned back by it (land, pins and the camera alike,
    /// <see cref="MapManipulator.CameraRotation"/>).
    /// </summary>
    public static Vector3 AnchorPoint(Vector2 angles, float radius = Radius) =>
        Vector3.Transform(new Vector3(0f, 0f, radius), Rotation(-angles.X, -angles.Y));

    /// <summary>A subdivided icosahedron, one flat colour per face: sea, land, and ice near the poles.</summary>
    public static Mesh Mesh(int subdivisions = 3)
    {
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        var points = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (var s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>();
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (!cache.TryGetValue(key, out var index))
                {
                    index = points.Count;
                    points.Add((points[a] + points[b]) / 2f);
                    cache[key] = index;
                }

                return index;
            }

            foreach (var (a, b, c) in faces)
            {
                var ab = Mid(a, b);
                var bc = Mid(b, c);
                var ca = Mid(c, a);
                next.AddRange([(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]);
            }

            faces = next;
        }

        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        foreach (var (a, b, c) in faces)
        {
            var pa = Vector3.Normalize(points[a]) * Radius;
            var pb = Vector3.Normalize(points[b]) * Radius;
            var pc = Vector3.Normalize(points[c]) * Radius;
            var colour = FaceColour(Vector3.Normalize(pa + pb + pc));
            foreach (var p in new[] { pa, pc, pb })
            {
                indices.Add(vertices.Count);
                vertices.Add(p);
                colours.Add(colour);
            }
        }

        var mesh = new Mesh("Globe") { Vertices = [.. vertices], Colors = [.. colours], Indices = [.. indices] };
        mesh.RecalculateNormals();
        return mesh;
    }

    private static Color FaceColour(Vector3 direction)
    {
        var latitude = MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * 180f / MathF.PI;
        if (MathF.Abs(latitude) > 72f)
        {
            return Palette.Text;
        }

        foreach (var (lat, lon, r) in Land)
        {
            var centre = AnchorPoint(new Vector2(lat, lon + 8f), 1f);
            if (Vector3.Dot(direction, Vector3.Normalize(centre)) > MathF.Cos(r * MathF.PI / 180f))
            {
                return lat > 45f ? Color.Lerp(Palette.Success, Palette.Text, 0.15f) : lat < 25f && lat > -20f && lon is > -20f and < 60f ? Color.Lerp(Palette.Warning, Palette.Success, 0.45f) : Palette.Success;
            }
        }

        return Color.Lerp(Palette.Secondary, Palette.Background, 0.35f);
    }
}

/// <summary>
/// The week's races as pins on the globe: each follows its circuit as the globe turns, reads the
/// race's name and state (run, open today, or the days until it opens), and opens the race start
/// panel when tapped. Labels are kept apart each fixed step.
/// </summary>
public sealed class RacePinManager : Component
{
    public RectTransform? canvasRect;
    public RaceStartMenu? racePanel;
    public Transform? globe;
    public int[] activeRaces = [];
    public readonly ChallengesManager schedule = new();
    public readonly List<RacePin> races = [];
    public Label? leftCount;
    public Label? rightCount;

    public static RacePinManager? Instance => Objects.FindFirst<RacePinManager>() is { } manager && Objects.IsAlive(manager) ? manager : null;

    public IReadOnlyList<RacePin> Races => races;

    /// <summary>Whether the circuit can be raced from the map now: its level reached and its day today.</summary>
    public bool RaceOpen(CircuitVO circuit) => CircuitUnlock.LockedAt(circuit) is null && schedule.RaceAvailable(circuit.Id);

    /// <summary>The pin's text and sprite for its state: above the player's level, run (best rank), open today, the days until it opens, or not in this week's schedule.</summary>
    public (string Status, string Sprite) PinState(CircuitVO circuit)
    {
        if (CircuitUnlock.LockedAt(circuit) is { } level)
        {
            return (Localiser.Current.Get("WorldMap.UnlockLevel", level), SelectionArt.PinClosed);
        }

        if (!schedule.RaceAvailable(circuit.Id))
        {
            // A circuit the week's schedule leaves out has no day to count down to: it says so.
            var days = schedule.DaysUntil(circuit.Id);
            return (days < 0 ? Localiser.Current.Get("WorldMap.NotThisWeek") : Localiser.Current.Get("WorldMap.UnlockIn", days), SelectionArt.PinClosed);
        }

        return schedule.RacePlayed(circuit.Id)
            ? (Localiser.Current.Get("WorldMap.Best", circuit.BestRank ?? "-"), SelectionArt.PinDone)
            : (Localiser.Current.Get("WorldMap.RaceNow"), SelectionArt.PinOpen);
    }

    public void Generate(IEnumerable<CircuitVO> circuits)
    {
        ArgumentNullException.ThrowIfNull(circuits);
        var list = circuits.ToList();
        activeRaces = [.. list.Select(c => c.Id)];
        schedule.InitData(activeRaces);
        foreach (var circuit in list)
        {
            races.Add(RacePin.Build(this, circuit));
        }
    }

    /// <summary>The clear space kept between two labels, and between a label and any marker.</summary>
    public const float LabelGap = 12f;

    /// <summary>How far a label glides toward its place in one fixed step.</summary>
    public const float LabelGlide = 16f;

    /// <summary>
    /// Where each label sits over its pin (the height of its centre above the pin's centre) so that
    /// no label comes within a gap of another label or of another pin's marker. Pins are taken from
    /// the highest down; each takes the first free place of: just above its marker, just below it,
    /// then a label's height further up, further down, and so on; a place reaching above
    /// <paramref name="top"/> is not taken. A pin with no free place keeps the one just above.
    /// </summary>
    public static float[] LabelOffsets(IReadOnlyList<Vector2> pins, Vector2 label, Vector2 marker, float top, float gap = LabelGap)
    {
        ArgumentNullException.ThrowIfNull(pins);
        var first = (marker.Y / 2f) + gap + (label.Y / 2f);
        var pitch = label.Y + gap;
        var offsets = new float[pins.Count];
        var placed = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var i in Enumerable.Range(0, pins.Count).OrderByDescending(i => pins[i].Y).ThenBy(i => pins[i].X))
        {
            offsets[i] = first;
            for (var k = 0; k < 8; k++)
            {
                var y = (k % 2 == 0 ? 1f : -1f) * (first + (k / 2 * pitch));
                var box = Box(pins[i] + new Vector2(0f, y), label);
                var free = box.Max.Y <= top
                    && !placed.Any(p => Near(box, p, gap))
                    && !pins.Where((_, j) => j != i).Any(p => Near(box, Box(p, marker), gap));
                if (free)
                {
                    offsets[i] = y;
                    break;
                }
            }

            placed.Add(Box(pins[i] + new Vector2(0f, offsets[i]), label));
        }

        return offsets;
    }

    private static (Vector2 Min, Vector2 Max) Box(Vector2 centre, Vector2 size) => (centre - (size / 2f), centre + (size / 2f));

    private static bool Near((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b, float gap) =>
        a.Min.X < b.Max.X + gap && b.Min.X < a.Max.X + gap && a.Min.Y < b.Max.Y + gap && b.Min.Y < a.Max.Y + gap;

    /// <summary>Glides every shown label toward its place of <see cref="LabelOffsets"/>; a label just shown starts there.</summary>
    public void SpreadLabels()
    {
        if (canvasRect is null)
        {
            return;
        }

        var shown = races.Where(r => r.label is { } l && l.SceneObject.ActiveInHierarchy && r.marker is not null).ToList();
        if (shown.Count == 0)
        {
            return;
        }

        var marker = shown[0].marker!;
        var markerSize = marker.Size * new Vector2(marker.Transform.LocalScale.X, marker.Transform.LocalScale.Y);
        var offsets = LabelOffsets([.. shown.Select(r => r.GetComponent<RectTransform>()!.AnchoredPosition)], shown[0].label!.Size, markerSize, canvasRect.Rect.Size.Y);
        for (var i = 0; i < shown.Count; i++)
        {
            var pin = shown[i];
            var y = pin.label!.AnchoredPosition.Y;
            var target = offsets[i];
            pin.label.AnchoredPosition = new Vector2(0f, pin.labelPlaced ? y + Math.Clamp(target - y, -LabelGlide, LabelGlide) : target);
            pin.labelPlaced = true;
        }

        foreach (var pin in races.Where(r => !shown.Contains(r)))
        {
            pin.labelPlaced = false;
        }
    }

    protected override void Update()
    {
        var map = MapManipulator.Instance;
        if (map?.ACamera is not { } camera || canvasRect is null)
        {
            return;
        }

        var left = 0;
        var right = 0;
        foreach (var pin in races)
        {
            var visible = pin.Follow(camera, map, canvasRect);
            var turn = MapManipulator.ConvertHorizontalRacePosition(pin.Angles.Y);
            if (!visible && RaceOpen(pin.data) && !schedule.RacePlayed(pin.RaceId))
            {
                // Turns grow eastward, to the right of the screen on the globe laid out east to the right.
                if (MapManipulator.IsInLeftHalf(map.cameraPosition.Y, turn))
                {
                    right++;
                }
                else if (MapManipulator.IsInRightHalf(map.cameraPosition.Y, turn))
                {
                    left++;
                }
            }
        }

        SideCount(leftCount, left);
        SideCount(rightCount, right);
    }

    protected override void FixedUpdate() => SpreadLabels();

    private static void SideCount(Label? label, int count)
    {
        if (label is null)
        {
            return;
        }

        label.Text = count.ToString(CultureInfo.InvariantCulture);
        label.Transform.Parent?.SceneObject.SetActive(count > 0);
    }
}

/// <summary>One race on the world map: a marker on the globe's place of the circuit, its label and the line between them.</summary>
public sealed class RacePin : Component
{
    public CircuitVO data;
    public Vector2 Angles;
    public RectTransform? marker;
    public Image? m_pinImage;
    public RectTransform? label;
    public Label? m_raceName;
    public Label? m_raceStatus;
    public Image? m_connectingLine;
    public RacePinManager? manager;

    /// <summary>The label has been put in its place since it was last shown; until then it starts there instead of gliding.</summary>
    public bool labelPlaced;

    public int RaceId => data.Id;

    public static RacePin Build(RacePinManager manager, CircuitVO circuit)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var root = UiFactory.Element(manager.canvasRect!, circuit.Name ?? "Pin");
        root.Place(Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        var pin = root.SceneObject.AddComponent<RacePin>();
        pin.manager = manager;
        pin.data = circuit;
        pin.Angles = GlobeBuilder.AnchorAngles(circuit.Latitude, circuit.Longitude);
        pin.m_connectingLine = UiFactory.Image(root, "Line", Palette.Text, "UI/White");
        pin.m_connectingLine.RaycastTarget = false;
        var image = UiFactory.Image(root, "Marker", Color.White, SelectionArt.PinOpen);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(pin.OpenRacePanel);
        pin.m_pinImage = image;
        pin.marker = image.RectTransform;
        var panel = UiFactory.Panel(root, "Information", Color.Lerp(Palette.Panel, Palette.Background, 0.2f));
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 84f), new Vector2(300f, 96f));
        var infoButton = panel.SceneObject.AddComponent<Button>();
        infoButton.TargetGraphic = panel;
        infoButton.OnClick.AddListener(pin.OpenRacePanel);
        pin.label = panel.RectTransform;
        pin.m_raceName = UiFactory.Label(panel, "Name", string.Empty, 30f, Palette.Text, TextAlignment.MiddleCenter);
        pin.m_raceName.Bold = true;
        pin.m_raceName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(290f, 44f), new Vector2(0.5f, 1f));
        pin.m_raceStatus = UiFactory.Label(panel, "Status", string.Empty, 24f, Palette.TextMuted, TextAlignment.MiddleCenter);
        pin.m_raceStatus.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(290f, 40f), new Vector2(0.5f, 0f));
        pin.UpdateDisplay();
        pin.InvokeRepeating(nameof(UpdateDisplay), 10f, 10f);
        return pin;
    }

    public void UpdateDisplay()
    {
        if (manager is null || m_raceStatus is null || m_pinImage is null)
        {
            return;
        }

        if (m_raceName is not null)
        {
            m_raceName.Text = RaceInformation.CircuitName(data);
        }

        var (status, sprite) = manager.PinState(data);
        m_raceStatus.Text = status;
        m_pinImage.SpritePath = sprite;
    }

    /// <summary>Turns the globe to the pin and, when its race is open, opens the race start panel with its circuit.</summary>
    public void OpenRacePanel()
    {
        var map = MapManipulator.Instance;
        if (map is { IsInteractive: false })
        {
            return;
        }

        map?.StartRotationAnimation(Angles);
        if (map is not null)
        {
            map.LastOpenedPin = RaceId;
        }

        // The panel launches the race at once: a pin still locked (by level or by day) only turns the globe to it.
        if (manager is not null && !manager.RaceOpen(data))
        {
            return;
        }

        // The versus screen and the race read the circuit from the hand-over: a pin sets it.
        Model.SceneTransitionController.Instance.CircuitID = RaceId;
        Model.SceneTransitionController.Instance.lastRaceMode = data.LapNb > 5 ? Model.RaceMode.Endurance : Model.RaceMode.Sprint;
        if (manager?.racePanel is { } panel)
        {
            panel.PopulatePanel(data, RaceType.DEFAULT, false, false, false);
            panel.ShowPanel(true);
        }
    }

    /// <summary>Places the pin over its circuit when the globe shows it; false when hidden behind the globe.</summary>
    public bool Follow(Camera camera, MapManipulator map, RectTransform canvas)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(canvas);
        var scale = 30f / camera.FieldOfView;
        if (marker is not null)
        {
            marker.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        var inView = MapManipulator.IsInFieldView(NormalizedTurn(map), camera.FieldOfView,
            MapManipulator.ConvertHorizontalRacePosition(Angles.Y), MapManipulator.ConvertVerticalRacePosition(MapManipulator.NormalizeAngle(Angles.X)));
        var world = map.Transform.Position + GlobeBuilder.AnchorPoint(Angles);
        var facing = Vector3.Dot(Vector3.Normalize(world - map.Transform.Position), Vector3.Normalize(camera.Transform.Position - map.Transform.Position)) > 0.15f;
        var shown = inView && facing;
        SceneObject.SetActive(true);
        Transform.GetChild(0).SceneObject.SetActive(shown);
        for (var i = 1; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetActive(shown);
        }

        if (!shown)
        {
            return false;
        }

        var size = canvas.Rect.Size;
        var aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        var viewport = camera.WorldToViewportPoint(world, aspect);
        GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(viewport.X * size.X, viewport.Y * size.Y);
        var showInfo = !map.HidePinInfo && camera.FieldOfView <= 25f;
        label?.SceneObject.SetActive(showInfo);
        if (m_connectingLine is not null && label is not null)
        {
            // The line meets the label's near edge: its lower edge when the label is above the pin, its upper edge when below.
            var y = label.AnchoredPosition.Y;
            var edge = y >= 0f ? y - (label.Size.Y / 2f) : y + (label.Size.Y / 2f);
            m_connectingLine.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, edge / 2f), new Vector2(4f, MathF.Abs(edge)));
            m_connectingLine.SceneObject.SetActive(showInfo);
        }

        return true;
    }

    private static float NormalizedTurn(MapManipulator map) => MapManipulator.NormalizeAngle(map.cameraPosition.Y);
}
