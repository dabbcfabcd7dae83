using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using System.Text.Json.Nodes;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>
/// The "DebugPhysics" scene: the harness file's cars on a top view of their circuit, the box of the
/// followed car (speed, sector limit, throttle, brake) and the "Simulate" button, which runs the whole
/// race at once and stands the cars on their marks again. Keypad keys (or the number row): 0 boost,
/// 1 out of fuel, 2 broken, 3 fast mode, plus next car. The game data is the backend's data file, or
/// with an "online" harness file the backend's own reply.
/// </summary>
public sealed class PhysicsScene : Component
{
    public const string SceneName = "DebugPhysics";
    public const string HarnessFile = "DebugPhysics";

    public const float MapSize = 900f;
    private const int FastSteps = 10;

    private readonly List<Image> m_cars = [];
    private Label? m_box;
    private Slider? m_speed;
    private Slider? m_throttle;
    private Slider? m_brake;
    private Label? m_status;
    private TrackMap m_view;
    private bool m_fast;
    private Image? m_map;
    private string m_circuitName = "";
    private Logger? m_logger;
    private (PhysicsHarnessFile File, CircuitVO Circuit)? m_online;
    private bool m_signingIn;
    private float m_askedAt = -1f;

    /// <summary>How long the game data may take to come before the request counts as failed.</summary>
    public const float GameDataTimeout = 3f;

    public const string TerrainTag = "Terrain";

    public PhysicsHarness? Harness { get; private set; }

    /// <summary>The terrains this scene can show; its own circuit's is generated when the race is set up.</summary>
    public TerrainDataList terrainData { get; } = new();

    /// <summary>
    /// Builds the scene from the shipped harness file and the game data: the backend's file, or with
    /// "online" the backend's "GetGameData" reply once this device has signed in. A bad file is shown,
    /// not raced. <paramref name="circuitId"/>, when given, races that circuit instead of the file's.
    /// </summary>
    public static void Build(EngineRuntime runtime, IReadOnlyList<CircuitVO> circuits, string gameDataPath, int? circuitId = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(circuits);
        var scene = new SceneObject(SceneName).AddComponent<PhysicsScene>();
        scene.BuildUi();
        scene.m_logger = runtime.Logger;
        try
        {
            var file = PhysicsHarnessFile.Parse(runtime.Resources.LoadText(HarnessFile) ?? throw new InvalidDataException("harness file: missing"));
            file.Circuit = circuitId ?? file.Circuit;
            var circuit = circuits.FirstOrDefault(c => c.Id == file.Circuit);
            if (circuit.RacingTrack is null)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"harness file: circuit {file.Circuit} is not shipped"));
            }

            scene.m_circuitName = circuit.Name ?? file.Circuit.ToString(CultureInfo.InvariantCulture);
            if (file.Online)
            {
                scene.m_online = (file, circuit);
                scene.m_status!.Text = "Waiting for the backend's game data";
                return;
            }

            scene.Attach(new PhysicsHarness(file, circuit, File.ReadAllText(gameDataPath)));
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            runtime.Logger.Error(e.Message);
            scene.m_status!.Text = e.Message;
        }
    }

    private void BuildUi()
    {
        var canvas = UiFactory.Canvas("Physics Canvas");
        canvas.Transform.SetParent(Transform, false);
        UiFactory.Image(canvas, "Background", Palette.Background).RectTransform.Stretch();
        var title = UiFactory.Label(canvas, "Title", "PHYSICS TEST", 44f, Palette.Text);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(900f, 60f), new Vector2(0f, 1f));
        m_status = UiFactory.Label(canvas, "Status", "", 28f, Palette.TextMuted);
        m_status.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -90f), new Vector2(1000f, 50f), new Vector2(0f, 1f));

        m_map = UiFactory.Panel(canvas, "Map", Palette.Panel);
        m_map.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(MapSize + 40f, MapSize + 40f), new Vector2(0.5f, 1f));
        m_map.SceneObject.AddComponent<Mask>();
        var terrain = UiFactory.Element(m_map, "Terrain");
        terrain.Stretch();
        terrain.SceneObject.Tag = TerrainTag;
        var box = UiFactory.Panel(canvas, "Car Box", Palette.PanelLight);
        box.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(940f, 520f), new Vector2(0.5f, 0f));
        m_box = UiFactory.Label(box, "Text", "", 30f, Palette.Text, TextAlignment.UpperLeft);
        m_box.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -20f), new Vector2(880f, 240f), new Vector2(0f, 1f));
        m_speed = Gauge(box, "Speed", -280f);
        m_throttle = Gauge(box, "Throttle", -360f);
        m_brake = Gauge(box, "Brake", -440f);
        var simulate = UiFactory.Button(canvas, "Simulate", "Simulate", Palette.Accent, Palette.Text, 40f);
        simulate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(420f, 110f), new Vector2(0.5f, 0f));
        simulate.OnClick.AddListener(Simulate);
    }

    private void Attach(PhysicsHarness harness)
    {
        Harness = harness;
        harness.Logged += message => m_logger?.Warning(message);
        DrawTrack(harness, m_map!);
        for (var i = 0; i < harness.File.CarCount; i++)
        {
            var car = UiFactory.Image(m_map!, "Car " + i.ToString(CultureInfo.InvariantCulture), i == 0 ? Palette.Accent : Palette.Secondary);
            car.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(18f, 18f));
            m_cars.Add(car);
        }

        // The whole race is run before the first picture when the file asks for it, and the cars stand on their marks after.
        if (harness.File.PreviousSimulation)
        {
            Simulate();
        }

        Show();
    }

    private static Slider Gauge(Component parent, string name, float y)
    {
        var label = UiFactory.Label(parent, name + " Label", name, 26f, Palette.TextMuted);
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, y), new Vector2(200f, 40f), new Vector2(0f, 1f));
        var slider = UiFactory.Slider(parent, name, 0f, 1f, 0f);
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(240f, y - 4f), new Vector2(640f, 32f), new Vector2(0f, 1f));
        slider.Interactable = false;
        return slider;
    }

    private void DrawTrack(PhysicsHarness harness, Image map)
    {
        var track = harness.Race.RaceModel.RacingTrackService!;
        m_view = new TrackMap(track, MapSize);
        terrainData.Generate(m_circuitName, track);
        LoadTerrainAsset(m_circuitName);
        m_view.DrawLine(track, map.RectTransform);
    }

    /// <summary>Replaces the scene's terrain with the tiles and pit-stop building of the terrain named <paramref name="name"/>; an unknown name leaves the ground bare.</summary>
    public void LoadTerrainAsset(string name)
    {
        if (Objects.FindWithTag(TerrainTag) is not { } holder)
        {
            return;
        }

        // At once: the new tiles take the old ones' place in this very frame.
        for (var i = holder.Transform.ChildCount - 1; i >= 0; i--)
        {
            Objects.DestroyImmediate(holder.Transform.GetChild(i).SceneObject);
        }

        if (terrainData.Find(name) is not { } terrain)
        {
            return;
        }

        var parent = holder.GetComponent<RectTransform>()!;
        Color[] shades = [Palette.SceneGrass, Palette.HqGrassDark, Palette.Success];
        foreach (var tile in terrain.terrainTiles)
        {
            var ground = UiFactory.Image(parent, "Tile", shades[tile.Shade].WithAlpha(0.35f));
            ground.RaycastTarget = false;
            ground.RectTransform.Place(Vector2.Zero, ToMap(tile.Position.X, tile.Position.Y), (tile.Size * m_view.Scale) + Vector2.One, Vector2.Zero);
        }

        var pit = UiFactory.Image(parent, "Pit Stop", Palette.HqRoof);
        pit.RaycastTarget = false;
        pit.RectTransform.Place(Vector2.Zero, ToMap(terrain.pitstopPos.X, terrain.pitstopPos.Y), new Vector2(56f, 24f));
        pit.Transform.LocalEulerAngles = new Vector3(0f, 0f, terrain.pitstopRot);
    }

    private Vector2 ToMap(float x, float y) => m_view.ToMap(x, y);

    private void Simulate()
    {
        if (Harness is null)
        {
            return;
        }

        var steps = Harness.Simulate();
        m_status!.Text = string.Create(CultureInfo.InvariantCulture, $"Whole race run in {steps} steps; cars back on their marks");
        Show();
    }

    protected override void Update()
    {
        if (Harness is null)
        {
            WaitForGameData();
            return;
        }

        var input = SceneObject.Runtime.Input;
        if (input.GetKeyDown(Key.Keypad0) || input.GetKeyDown(Key.Alpha0))
        {
            Harness.Boost();
        }

        if (input.GetKeyDown(Key.Keypad1) || input.GetKeyDown(Key.Alpha1))
        {
            Harness.Retire(RetirementType.NOGAS);
        }

        if (input.GetKeyDown(Key.Keypad2) || input.GetKeyDown(Key.Alpha2))
        {
            Harness.Retire(RetirementType.BROKEN);
        }

        if (input.GetKeyDown(Key.Keypad3) || input.GetKeyDown(Key.Alpha3))
        {
            m_fast = !m_fast;
        }

        if (input.GetKeyDown(Key.KeypadPlus) || input.GetKeyDown(Key.Plus) || input.GetKeyDown(Key.Equals))
        {
            Harness.FollowNext();
        }
    }

    /// <summary>
    /// An "online" file: once the backend is reachable this device signs in (a refusal is logged and
    /// the backend asked to reconnect, to try again at the next availability), then asks for the game
    /// data; an error, a reply without it or none within <see cref="GameDataTimeout"/> leaves the
    /// scene without a race, saying so.
    /// </summary>
    private void WaitForGameData()
    {
        if (m_online is not { } online)
        {
            return;
        }

        var backend = BackendEnvironment.Backend;
        if (m_askedAt >= 0f)
        {
            if (Time.UnscaledTime - m_askedAt > GameDataTimeout)
            {
                m_askedAt = -1f;
                CantLoadGameData("no reply within " + GameDataTimeout.ToString(CultureInfo.InvariantCulture) + " s");
            }

            return;
        }

        if (m_signingIn || !backend.IsConnected)
        {
            return;
        }

        m_signingIn = true;
        new CustomDeviceAuthenticationRequest().Send(reply =>
        {
            if (reply.HasErrors)
            {
                m_logger?.Error("DebugPhysics - sign-in refused: " + reply.ErrorsJson);
                m_signingIn = false;
                backend.Reconnect();
                return;
            }

            m_askedAt = Time.UnscaledTime;
            backend.Send(BackendRequests.Script("ServiceR", "GetGameData").WithData(new JsonObject()), data =>
            {
                // A reply after the time-out finds the scene already told.
                if (m_askedAt < 0f || !Objects.IsAlive(this))
                {
                    return;
                }

                m_askedAt = -1f;
                if (data.HasErrors || data.ScriptData.GetRecordJson("Data") is not { } gameData)
                {
                    CantLoadGameData(data.HasErrors ? data.ErrorsJson : "the reply holds no \"Data\"");
                    return;
                }

                m_online = null;
                try
                {
                    Attach(new PhysicsHarness(online.File, online.Circuit, gameData));
                    m_status!.Text = "Game data from the backend";
                }
                catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException)
                {
                    CantLoadGameData(e.Message);
                }
            });
        });
    }

    private void CantLoadGameData(string reason)
    {
        m_online = null;
        var text = BackendEnvironment.Localize("Loading.CantLoadGameData");
        m_logger?.Error(text + " (" + reason + ")");
        m_status!.Text = text;
    }

    protected override void FixedUpdate()
    {
        if (Harness is null)
        {
            return;
        }

        for (var i = 0; i < (m_fast ? FastSteps : 1); i++)
        {
            if (!Harness.Running)
            {
                Harness.Reset();
                break;
            }

            Harness.Step();
        }
    }

    protected override void LateUpdate() => Show();

    private void Show()
    {
        if (Harness is null || m_box is null)
        {
            return;
        }

        var model = Harness.Race.RaceModel;
        for (var i = 0; i < m_cars.Count; i++)
        {
            var p = model.MemoryAlignedCars[i].position;
            m_cars[i].RectTransform.AnchoredPosition = ToMap(p.y, p.x);
            m_cars[i].Color = i == Harness.Followed ? Palette.Accent : Palette.Secondary;
        }

        // The followed car is drawn over the others, which may stand a few metres from it.
        m_cars[Harness.Followed].Transform.SetAsLastSibling();

        var c = Harness.Followed;
        ref var car = ref model.MemoryAlignedCars[c];
        var ai = Harness.Race.Drivers;
        var track = model.RacingTrackService!;
        var sector = ai.m_currentSector[c];
        var limit = track.HasSpeedSectors ? track.SectorMaxVelocity(model.MemoryAlignedRacingLines[c], sector) : 0f;
        var speed = MathF.Sqrt((car.velocity.x * car.velocity.x) + (car.velocity.y * car.velocity.y));
        m_box.Text = string.Create(CultureInfo.InvariantCulture,
            $"Car {c}  {model.AlignedParticipantNames[c]}\nSector {sector}  target {limit:F0} m/s\nSpeed {Math.Clamp((int)speed, 0, 99):00}   Throttle {Math.Clamp((int)(car.throttle * 99f), 0, 99):00}   Brake {Math.Clamp((int)(car.brake * 99f), 0, 99):00}\nLap {ai.m_currentLapNb[c]}  time {Harness.Timers[c]:F2} s  arrived {Harness.ArrivedCount}/{Harness.File.CarCount}");
        m_speed!.SetValueWithoutNotify(Math.Clamp(speed / RacingTrackService.MAX_SPEED, 0f, 1f));
        m_throttle!.SetValueWithoutNotify(Math.Clamp(car.throttle, 0f, 1f));
        m_brake!.SetValueWithoutNotify(Math.Clamp(car.brake, 0f, 1f));
    }
}
