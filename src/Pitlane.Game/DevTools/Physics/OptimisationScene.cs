using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Text;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Simulation;

namespace Pitlane.Game.DevTools.Physics;

/// <summary>
/// The "DebugOptimization" scene: computer cars on the harness file's circuit under the tuning
/// switches, one step per fixed step (keypad minus makes the step four times finer, keypad plus
/// four times coarser, space runs ten steps a fixed step), until every car has finished or retired;
/// then the circuit's speed sectors are written beside the player's data. Built with
/// <c>simulation</c>, the whole run is made as the scene opens.
/// </summary>
public sealed class OptimisationScene : Component
{
    public const string SceneName = "DebugOptimization";
    public const int Laps = 12;

    private readonly List<Image> m_cars = [];
    private TrackMap m_view;
    private Label? m_status;
    private CircuitVO m_circuit;

    public OptimisationRun? Run { get; private set; }

    /// <summary>Where the speed sectors went once the run was over; null before.</summary>
    public string? SectorsFile { get; private set; }

    public static OptimisationScene Build(EngineRuntime runtime, IReadOnlyList<CircuitVO> circuits, string gameDataPath, bool simulation = false, int laps = Laps)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(circuits);
        var scene = new SceneObject(SceneName).AddComponent<OptimisationScene>();
        var canvas = UiFactory.Canvas("Optimisation Canvas");
        canvas.Transform.SetParent(scene.Transform, false);
        UiFactory.Image(canvas, "Background", Palette.Background).RectTransform.Stretch();
        var title = UiFactory.Label(canvas, "Title", "OPTIMISATION RUN", 44f, Palette.Text);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f, -30f), new Vector2(900f, 60f), new Vector2(0f, 1f));
        scene.m_status = UiFactory.Label(canvas, "Status", "", 30f, Palette.Text, TextAlignment.UpperLeft);
        scene.m_status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(940f, 420f), new Vector2(0.5f, 0f));
        var map = UiFactory.Panel(canvas, "Map", Palette.Panel);
        map.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(PhysicsScene.MapSize + 40f, PhysicsScene.MapSize + 40f), new Vector2(0.5f, 1f));
        try
        {
            var file = PhysicsHarnessFile.Parse(runtime.Resources.LoadText(PhysicsScene.HarnessFile) ?? throw new InvalidDataException("harness file: missing"));
            scene.m_circuit = circuits.FirstOrDefault(c => c.Id == file.Circuit);
            if (scene.m_circuit.RacingTrack is null)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"harness file: circuit {file.Circuit} is not shipped"));
            }

            var (tables, model) = RaceGameData.Read(File.ReadAllText(gameDataPath));
            var race = HeadlessRace.Create(scene.m_circuit, tables, model, laps, file.Seed, options: OptimisationRun.Switches(), carCount: RaceModel.MaxCars);
            scene.Run = new OptimisationRun(race);
            scene.Run.Logged += message => runtime.Logger.Info(message);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or System.Text.Json.JsonException)
        {
            runtime.Logger.Error(e.Message);
            scene.m_status.Text = e.Message;
            return scene;
        }

        var track = scene.Run.Race.RaceModel.RacingTrackService!;
        scene.m_view = new TrackMap(track, PhysicsScene.MapSize);
        scene.m_view.DrawLine(track, map.RectTransform);
        for (var i = 0; i < scene.Run.Race.RaceModel.CarCount; i++)
        {
            var car = UiFactory.Image(map, "Car " + i.ToString(CultureInfo.InvariantCulture), i < 2 ? Palette.Accent : Palette.Secondary);
            car.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(18f, 18f));
            scene.m_cars.Add(car);
        }

        if (simulation)
        {
            while (scene.Run.FixedStep())
            {
            }

            scene.Finish();
        }

        scene.Show();
        return scene;
    }

    // The keys are read each frame: a frame may run no fixed step, and a key read only there would be lost.
    protected override void Update()
    {
        if (Run is null)
        {
            return;
        }

        var input = SceneObject.Runtime.Input;
        if (input.GetKeyDown(Key.KeypadMinus) || input.GetKeyDown(Key.Minus))
        {
            Run.FinerStep();
        }

        if (input.GetKeyDown(Key.KeypadPlus) || input.GetKeyDown(Key.Equals))
        {
            Run.CoarserStep();
        }

        if (input.GetKeyDown(Key.Space))
        {
            Run.Next();
        }
    }

    protected override void FixedUpdate()
    {
        if (Run is null || SectorsFile is not null)
        {
            return;
        }

        if (!Run.FixedStep())
        {
            Finish();
        }
    }

    protected override void LateUpdate() => Show();

    /// <summary>The run is over: its speed sectors go to a file beside the player's data.</summary>
    private void Finish()
    {
        var path = Path.Combine(Application.PersistentDataPath, string.Create(CultureInfo.InvariantCulture, $"SpeedSectors-{m_circuit.Id}.json"));
        File.WriteAllText(path, OptimisationRun.SectorsJson(m_circuit.SpeedSectors));
        SectorsFile = path;
        Log.Info("DebugOptimization - speed sectors written to " + path);
    }

    private void Show()
    {
        if (Run is null || m_status is null)
        {
            return;
        }

        var model = Run.Race.RaceModel;
        for (var i = 0; i < m_cars.Count; i++)
        {
            var p = model.MemoryAlignedCars[i].position;
            m_cars[i].RectTransform.AnchoredPosition = m_view.ToMap(p.y, p.x);
        }

        var inv = CultureInfo.InvariantCulture;
        m_status.Text = string.Create(inv, $"{m_circuit.Name}: {Run.Arrived} of {model.CarCount} cars arrived, {Run.Race.Steps} steps\nStep {Run.Delta:0.#####} s (keypad - finer, + coarser)\nFast mode {(Run.Fast ? "on" : "off (space)")}, lap {Run.Race.Drivers.m_currentLapNb[0]} of {model.LapNb}")
            + (SectorsFile is null ? "" : "\nSpeed sectors written to " + Path.GetFileName(SectorsFile));
    }
}
