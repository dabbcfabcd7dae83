using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Race.Scene;

/// <summary>
/// The top view's picture of the whole circuit: an overview camera draws it once, when free
/// practice starts, into a tall picture laid on a flat quad; while the quad shows, the detailed
/// ground and the scenery the picture holds are hidden and the race camera looks down on the
/// quad with the lines, kerbs, buildings and cars over it.
/// </summary>
public sealed class GlobalCamera
{
    public const int PictureWidth = 2160;
    public const int PictureHeight = 3840;

    public Camera? m_cam;

    /// <summary>The quad's scale: x and y are the picture's extent in world units (x across, y along its tall side).</summary>
    public Vector3 m_quadScale = Vector3.One;

    public ITextureSource? m_imageOverview;
    public MeshRenderer? m_quad;
    public bool m_isOn;
    public bool m_isOnQuad;
    public SceneObject? m_terrain;

    /// <summary>
    /// Scenery the picture holds whole, hidden with the ground while the quad shows: drawn again
    /// over its own picture it was nine of every ten triangles of the top view's frame (the
    /// software renderer shades them all on the frame's thread), for a lean of a few pixels that
    /// nobody sees from that height.
    /// </summary>
    public List<SceneObject> m_inPicture = [];
    public TopViewAsset? topViewAsset;

    public Vector3 QuadScale { get => m_quadScale; set => m_quadScale = value; }

    /// <summary>The picture's centre on the ground (world x, z): the top view keeps within the picture around it.</summary>
    public Vector2 QuadCentre { get; set; }

    public Camera? Cam { get => m_cam; set => m_cam = value; }

    /// <summary>The capture asked for the picture, while it is drawn.</summary>
    public CameraCapture? PendingCapture { get; private set; }

    /// <summary>
    /// The picture is drawn a band of rows per frame: drawn whole on a software renderer it held
    /// one frame for a third to half a second (more on a loaded machine) as practice began.
    /// </summary>
    public const int PictureBands = 24;

    /// <summary>How long drawing and reading back the last picture took over all its frames, for the logs.</summary>
    public float CaptureMilliseconds { get; private set; }

    /// <summary>Times the quad was shown and the ground hidden.</summary>
    public int QuadShownCount { get; private set; }

    /// <summary>
    /// The overview camera straight over <paramref name="centre"/> framing <paramref name="wide"/> x
    /// <paramref name="tall"/> metres (the tall side along world x) and the quad that lays its
    /// picture on the ground where it was taken, both off until used.
    /// </summary>
    public static GlobalCamera Build(Vector2 centre, float wide, float tall)
    {
        var global = new GlobalCamera { QuadCentre = centre, Cam = Overview(centre, tall), m_quad = Quad(centre, wide, tall) };
        global.QuadScale = new Vector3(wide, tall, 1f);
        return global;
    }

    public const string CameraName = "Global Camera";
    public const string QuadName = "Top View Picture";

    /// <summary>The picture lies just over the road and under the lines and kerbs, which stay drawn live.</summary>
    public const float QuadHeight = 0.1f;

    private const float OverviewHeight = 1500f;

    /// <summary>The ground beyond the circuit's terrain, in the picture and around it.</summary>
    public static readonly Color GroundColour = Palette.GrassDark;

    // Never drawing to the window: it only draws the picture when asked.
    private static Camera Overview(Vector2 centre, float tall)
    {
        var obj = new SceneObject(CameraName);
        obj.Transform.Position = new Vector3(centre.X, OverviewHeight, centre.Y);
        obj.Transform.Rotation = RaceCameraRig.TopViewRotation;
        var cam = obj.AddComponent<Camera>();
        cam.Projection = Projection.Orthographic;
        cam.OrthographicSize = tall / 2f;
        cam.NearClip = 10f;
        cam.FarClip = OverviewHeight + 100f;
        cam.CullingMask = Layers.Everything & ~(1 << MinimapView.MapLayer) & ~(1 << RacingCamera.InterfaceLayer);
        cam.ClearColor = GroundColour;
        // The sun's shadow map reaches a few hundred metres: over the whole circuit it would draw a patch.
        cam.RenderShadows = false;
        cam.Enabled = false;
        return cam;
    }

    // The picture's top edge toward world +x and its right toward world -z, as the overview camera sees them.
    private static MeshRenderer Quad(Vector2 centre, float wide, float tall)
    {
        var mesh = MeshBuilder.Plane(tall, wide);
        var uvs = mesh.Uvs;
        for (var i = 0; i < uvs.Length; i++)
        {
            // The plane's first coordinate runs along +z: the picture's runs the other way.
            uvs[i] = new Vector2(1f - uvs[i].X, uvs[i].Y);
        }

        mesh.Uvs = uvs;
        var obj = new SceneObject(QuadName);
        obj.Transform.Position = new Vector3(centre.X, QuadHeight, centre.Y);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material(QuadName, Color.White, MaterialKind.Unlit);
        renderer.CastShadows = false;
        renderer.Enabled = false;
        // Its picture is large and comes back at every entry to the top view.
        renderer.KeepOnCard = true;
        return renderer;
    }

    /// <summary>The circuit's scenery the picture holds whole: its stands, barriers and their posts, boards and both tree meshes.</summary>
    public static readonly string[] SceneryInPicture =
    [
        Scenes.Circuit.CircuitScenery.StandsName,
        Scenes.Circuit.CircuitScenery.BarriersName,
        Scenes.Circuit.CircuitScenery.PostsName,
        Scenes.Circuit.CircuitScenery.BoardsName,
        Scenes.Circuit.CircuitScenery.TreesName,
        Scenes.Circuit.CircuitScenery.TreesName + " 2",
    ];

    /// <summary>Takes the built circuit's ground and the scenery its picture stands in for.</summary>
    public void FindCircuit()
    {
        m_terrain = Objects.FindWithTag(Scenes.Circuit.CircuitBuilder.TerrainTag);
        m_inPicture.Clear();
        foreach (var name in SceneryInPicture)
        {
            if (Objects.FindByName(name) is { } found)
            {
                m_inPicture.Add(found);
            }
        }
        KeepOnCard(m_terrain);
        m_inPicture.ForEach(KeepOnCard);
    }

    /// <summary>
    /// What the top view hides stays on the graphics card: sent again after a few seconds out of
    /// sight, the ground and scenery held up the frame that left the top view by 30 to 50 ms.
    /// </summary>
    private static void KeepOnCard(SceneObject? hidden)
    {
        foreach (var renderer in hidden?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? [])
        {
            renderer.KeepOnCard = true;
        }
    }

    public void Init()
    {
        if (m_quad is not null)
        {
            m_quadScale = m_quad.Transform.LocalScale;
        }
    }

    /// <summary>The cars' roots: left out of the picture (they are drawn live over the quad).</summary>
    public Func<IEnumerable<Transform?>>? Cars { get; set; }

    /// <summary>The layer the cars are put on so the overview camera leaves them out.</summary>
    public const int LeftOutLayer = global::Pitlane.Game.Race.Scene.Cars.CarBuilder.CarLayer;

    /// <summary>
    /// What the window's renderer takes beyond the loaded race's memory once the race runs: on the
    /// start grid its heap grew by 14 to 21 MB after loading, in two or three frames of 1,000 to
    /// 2,200 fresh pages (4-9 MB) each, the last of them at lights out.
    /// </summary>
    public const long RaceFrameMemoryBytes = 24L * 1024 * 1024;

    public void TakeScreen()
    {
        if (m_cam is null || PendingCapture is not null)
        {
            return;
        }

        foreach (var car in Cars?.Invoke() ?? [])
        {
            if (car is not null)
            {
                PutOnLayer(car, LeftOutLayer);
            }
        }

        m_cam.CullingMask &= ~(1 << LeftOutLayer);
        topViewAsset?.Display(true);
        // A new picture while the top view shows an old one still has its ground and scenery in it.
        ShowCircuit(true);
        var capture = CameraCapture.Request(m_cam, PictureWidth, PictureHeight, PictureBands);
        PendingCapture = capture;
        capture.Completed += done =>
        {
            PendingCapture = null;
            CaptureMilliseconds = (float)done.DrawMilliseconds;
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            Log.Info(string.Create(inv, $"GlobalCamera - the circuit's picture was drawn over {done.BandsDrawn} frames: {done.DrawMilliseconds:0} ms in all, at most {done.LongestBandMilliseconds:0} ms in one frame"));
            // The race has loaded once this picture is drawn: the renderer's memory for the crowded
            // shots to come is taken over the next few frames, rather than at lights out.
            FrameMemory.Reserve(RaceFrameMemoryBytes);
            topViewAsset?.Display(false);
            if (done.Picture is { } picture)
            {
                m_imageOverview = picture;
                RimColour = BorderColour(picture);
                if (m_quad?.Material is { } material)
                {
                    material.Texture = picture;
                }

            }
            else
            {
                Log.Warning("GlobalCamera - the circuit's picture could not be drawn; the top view looks down on the circuit itself");
            }

            ShowQuad();
        };
    }

    /// <summary>
    /// What the top view shows around the picture, where the HUD stands: the picture's own
    /// border on average, its sunlit mown grass, so the rim does not read as a dark frame round
    /// it. The plain ground colour until a picture is drawn.
    /// </summary>
    public Color RimColour { get; private set; } = GroundColour;

    private static Color BorderColour(RgbaImage picture)
    {
        var pixels = picture.Pixels;
        var (w, h) = (picture.Width, picture.Height);
        long r = 0, g = 0, b = 0, n = 0;
        void Add(int x, int y)
        {
            var i = ((y * w) + x) * 4;
            r += pixels[i];
            g += pixels[i + 1];
            b += pixels[i + 2];
            n++;
        }

        for (var x = 0; x < w; x++)
        {
            Add(x, 0);
            Add(x, h - 1);
        }

        for (var y = 1; y < h - 1; y++)
        {
            Add(0, y);
            Add(w - 1, y);
        }

        return n == 0 ? GroundColour : Color.FromBytes((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    private static void PutOnLayer(Transform node, int layer)
    {
        node.SceneObject.Layer = layer;
        for (var i = 0; i < node.ChildCount; i++)
        {
            PutOnLayer(node.GetChild(i), layer);
        }
    }

    /// <summary>The picture stands in for the ground only once it is drawn; before that the top view sees the ground itself.</summary>
    public bool QuadInPlace => m_isOnQuad && m_imageOverview is not null;

    public void DisplayQuad()
    {
        if (m_isOnQuad)
        {
            return;
        }

        m_isOnQuad = true;
        QuadShownCount++;
        // The top view draws the cars at their simplest: their detailed meshes and number
        // pictures, not drawn for a few seconds, would be let go and sent again on leaving it.
        foreach (var car in Cars?.Invoke() ?? [])
        {
            KeepOnCard(car?.SceneObject);
        }
        ShowQuad();
    }

    public void HideQuad()
    {
        if (!m_isOnQuad)
        {
            return;
        }

        m_isOnQuad = false;
        ShowQuad();
    }

    private void ShowQuad()
    {
        var shown = QuadInPlace;
        if (m_quad is not null)
        {
            m_quad.Enabled = shown;
        }

        ShowCircuit(!shown);
    }

    private void ShowCircuit(bool value)
    {
        m_terrain?.SetActive(value);
        foreach (var o in m_inPicture)
        {
            o.SetActive(value);
        }
    }

    public void DisplayGlobal()
    {
        if (m_isOn)
        {
            return;
        }

        m_isOn = true;
        if (m_cam is not null)
        {
            m_cam.Enabled = true;
        }
    }

    public void HideGlobal()
    {
        if (!m_isOn)
        {
            return;
        }

        m_isOn = false;
        if (m_cam is not null)
        {
            m_cam.Enabled = false;
        }
    }
}

/// <summary>Scene objects seen only in the circuit's top-view picture.</summary>
public sealed class TopViewAsset
{
    public List<SceneObject> activables = [];

    public void Display(bool value)
    {
        foreach (var o in activables)
        {
            o.SetActive(value);
        }
    }
}
