/*
 * Maps scene names to the code that builds each scene, so that loading a name runs its lambda.
 * Many of these lambdas build nothing of their own: they first leave instructions in the shared
 * static FixtureScene.Parameters, or through a Request or Open call, and then run BootScene.Build,
 * so the instructions must be in place before the boot. The circuit list drives the rest, giving
 * one scene per distinct circuit scene name and the physics scenes of the testing circuits.
 * ReadShippedCircuits yields such a list, empty on a missing or malformed file, and Register
 * accepts an empty one.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The game's scenes by name, in build order: "Boot" first, "Welcome_View" second, the three
/// headquarters scenes, then one scene per circuit of the circuits file.
/// </summary>
public static class GameScenes
{
    /// <summary>The names this registry builds, in build order.</summary>
    public static IReadOnlyList<string> Names(IReadOnlyList<CircuitVO> circuits) =>
        [SceneNames.Boot, SceneNames.WelcomeView, .. SceneNames.Headquarters, .. CircuitSceneNames(circuits)];

    /// <summary>
    /// Drops null and empty scene names and keeps one of each, case-sensitively: "A", null, "",
    /// "A", "a" gives "A", "a". Names and Register both go through here, so the listed circuit
    /// scenes and the registered ones stay the same set.
    /// </summary>
    public static IEnumerable<string> CircuitSceneNames(IReadOnlyList<CircuitVO> circuits) =>
        circuits.Select(c => c.SceneName).OfType<string>().Where(n => n.Length > 0).Distinct(StringComparer.Ordinal);

    /// <summary>Registers every scene, the curtain's template and the game's sounds.</summary>
    public static void Register(EngineRuntime runtime, IReadOnlyList<CircuitVO> circuits)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(circuits);
        var scenes = runtime.Scenes;
        scenes.Register(SceneNames.Boot, _ => BootScene.Build());
        scenes.Register(SceneNames.WelcomeView, _ => KeptServices.EnsureCreated());
        scenes.Register(SceneNames.HQ, _ => HeadquartersScenes.BuildShell());
        scenes.Register(SceneNames.MainViewGarage, _ => HeadquartersScenes.BuildMainView());
        scenes.Register(SceneNames.GarageHQ, _ => HeadquartersScenes.BuildGarage());
        scenes.Register(SceneNames.Facilities, _ =>
        {
            // The tab is set only when there are no parameters at all; an object that already
            // exists is used as it stands, even without a "tab" key.
            DevTools.FixtureScene.Parameters ??= new System.Text.Json.Nodes.JsonObject { ["tab"] = "Facilities" };
            BootScene.Build();
        });
        // The tracks and the level-up open alone over the fixture's player.
        foreach (var popup in Progression.Tracks.Screens.TrackPopups.SceneNames)
        {
            scenes.Register(popup, _ =>
            {
                DevTools.FixtureScene.Parameters ??= [];
                // A missing key reads as null, so ??= fills in only what was not given: a "popup"
                // or "open" value set beforehand wins over this scene's default. The parameters
                // are static and outlive the lambda, so values written here are still there for
                // the next scene that reads them.
                DevTools.FixtureScene.Parameters["open"] ??= "popup";
                DevTools.FixtureScene.Parameters["popup"] ??= popup;
                BootScene.Build();
            });
        }

        scenes.Register(SceneNames.Workshop, _ =>
        {
            DevTools.FixtureScene.Parameters ??= [];
            DevTools.FixtureScene.Parameters["tab"] ??= "Workshop";
            BootScene.Build();
        });

        foreach (var building in Hq.Buildings.BuildingScenes.Names)
        {
            scenes.Register(building, _ =>
            {
                // The request has to come before the boot. The loop variable is fresh on each
                // pass, so each lambda asks for its own building.
                Hq.Buildings.BuildingScenes.Request(building);
                BootScene.Build();
            });
        }

        // The cover flow alone for its picture: the factory entered with its swap mode's row of cards.
        scenes.Register(Hq.MainView.MainViewScenes.CoverFlowBench, _ =>
        {
            // The enum value is joined by its name, giving the prefix followed by "FACTORY". The
            // next line uses Parameters without creating it, so it must be non-null by the time
            // Request returns.
            Hq.Buildings.BuildingScenes.Request(Hq.Buildings.BuildingScenes.Prefix + Hq.Buildings.BuildingType.FACTORY);
            DevTools.FixtureScene.Parameters!["show"] ??= "swap";
            BootScene.Build();
        });

        foreach (var (scene, what) in Hq.MainView.MainViewScenes.Fixtures)
        {
            scenes.Register(scene, _ =>
            {
                DevTools.FixtureScene.Parameters ??= [];
                DevTools.FixtureScene.Parameters["mainview"] ??= what;
                BootScene.Build();
            });
        }

        scenes.Register(DevTools.CardTestingPopup.TemplateName, _ =>
        {
            DevTools.FixtureScene.Parameters ??= [];
            DevTools.FixtureScene.Parameters["open"] ??= "popup";
            // The template name serves twice, as the scene's name and as the popup to open.
            DevTools.FixtureScene.Parameters["popup"] ??= DevTools.CardTestingPopup.TemplateName;
            BootScene.Build();
        });
        foreach (var developerScreen in new[] { DevTools.DebugNearbyBuilder.SceneName, DevTools.CollectionManager.SceneName })
        {
            scenes.Register(developerScreen, _ =>
            {
                DevTools.FixtureScene.Parameters ??= [];
                // Here the screen's own scene name is the "open" value, and no "popup" key is
                // needed.
                DevTools.FixtureScene.Parameters["open"] ??= developerScreen;
                BootScene.Build();
            });
        }

        scenes.Register("DevConsole", _ =>
        {
            DevTools.FixtureScene.Parameters ??= [];
            DevTools.FixtureScene.Parameters["open"] ??= "console";
            BootScene.Build();
        });
        scenes.Register(SceneNames.Account, _ =>
        {
            DevTools.FixtureScene.Parameters ??= [];
            DevTools.FixtureScene.Parameters["open"] ??= "popup";
            DevTools.FixtureScene.Parameters["popup"] ??= Hq.Shell.Popups.AccountFormPopup.TemplateName;
            BootScene.Build();
        });

        // The path is resolved against the program's own folder, not the working directory, so it
        // does not depend on where the game is started from.
        RegisterTestScenes(runtime, circuits, Path.Combine(AppContext.BaseDirectory, "Data", "GameData.json"));

        // The race selection screens open alone: the game boots its player and shows the screen.
        foreach (var screen in Race.Selection.SelectionScenes.Names)
        {
            scenes.Register(screen, _ =>
            {
                Race.Selection.SelectionScenes.Open(screen);
                BootScene.Build();
            });
        }

        foreach (var name in CircuitSceneNames(circuits))
        {
            // When circuits share a scene name, the first in the list wins: if entries 3 and 7
            // both use "A", scene "A" is built from entry 3. First cannot come up empty, because
            // the name was taken from this same list. The circuit is picked now, at registration,
            // not when the scene loads.
            var circuit = circuits.First(c => c.SceneName == name);
            scenes.Register(name, scene =>
            {
                CircuitScene.Build(circuit);
                Race.Scene.RaceSceneSetup.Populate(scene, circuit);
            });
        }

        runtime.Resources.RegisterTemplate(Transition.TemplatePath, CurtainBuilder.Build);
        GameSounds.RegisterAll(runtime);
    }

    /// <summary>
    /// The physics test ("DebugPhysics" and "test" as its harness file sets it, and one "-Testing"
    /// scene per testing circuit), each with the keypad loader of the test scenes, and the
    /// optimisation run ("DebugOptimization") on the harness file's circuit.
    /// </summary>
    public static void RegisterTestScenes(EngineRuntime runtime, IReadOnlyList<CircuitVO> circuits, string gameDataPath)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(circuits);
        void Physics(int? circuitId)
        {
            // Read only for its effect: touching Instance brings in the keypad loader before the
            // physics scene is built.
            _ = DevTools.Physics.DebugLoadingScenes.Instance;
            DevTools.Physics.PhysicsScene.Build(runtime, circuits, gameDataPath, circuitId);
        }

        runtime.Scenes.Register(DevTools.Physics.PhysicsScene.SceneName, _ => Physics(null));
        runtime.Scenes.Register(DevTools.Physics.DebugLoadingScenes.TestScene, _ => Physics(null));
        runtime.Scenes.Register(DevTools.Physics.OptimisationScene.SceneName, _ => DevTools.Physics.OptimisationScene.Build(runtime, circuits, gameDataPath));
        foreach (var name in DevTools.Physics.DebugLoadingScenes.TestingCircuits)
        {
            // Matches on the circuit's Name, not its SceneName, and wants a RacingTrack as well. A
            // testing name with no such circuit fails the pattern and gets no scene, without an
            // error.
            if (circuits.FirstOrDefault(c => c.Name == name) is { RacingTrack: not null } circuit)
            {
                runtime.Scenes.Register(name + DevTools.Physics.DebugLoadingScenes.TestingSuffix, _ => Physics(circuit.Id));
            }
        }
    }

    /// <summary>The shipped circuits, or none (logged) when the file is missing or broken.</summary>
    public static CircuitVO[] ReadShippedCircuits(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var bytes = runtime.Resources.LoadBytes(CircuitsFile.FileName);
        if (bytes is null)
        {
            // An empty list is enough to carry on: the loop over circuit scenes in Register then
            // runs zero times, while the fixed scenes are still registered.
            runtime.Logger.Warning("No circuits file: the circuit scenes are missing.");
            return [];
        }

        try
        {
            return CircuitsFile.ParseShared(bytes);
        }
        catch (InvalidDataException e)
        {
            // Only InvalidDataException is turned into an empty list; any other exception from the
            // parser goes on to the caller.
            runtime.Logger.Error("The circuits file cannot be read: " + e.Message);
            return [];
        }
    }
}
