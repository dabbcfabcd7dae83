using Pitlane.Engine;
using Pitlane.Engine.Rendering.Gallery;
using Pitlane.Engine.Ui.Gallery;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;

namespace Pitlane.App.Scenes;

/// <summary>The scenes this executable can open by name: the game's own, then the renderer's demo.</summary>
public static class GameScenes
{
    public const string Boot = SceneNames.Boot;
    public const string Demo = "Demo";
    public const string UiGallery = UiGalleryScene.SceneName;
    public const string LoadingBarAlert = "LoadingBarAlert";

    /// <summary>Registers the game's scenes (over the shipped circuits) and the demo.</summary>
    public static void Register(EngineRuntime runtime, Launch launch)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(launch);
        Game.Scenes.GameScenes.Register(runtime, Game.Scenes.GameScenes.ReadShippedCircuits(runtime));
        runtime.Scenes.Register(Demo, _ => DemoScene.Build());
        // Developer pictures of the toolkit, the race HUD's controls and the loading bar, for the scene launcher.
        runtime.Scenes.Register(UiGallery, _ => UiGalleryScene.Build(Path.Combine(launch.Paths.DataPath, "Texts")));
        runtime.Scenes.Register(Game.Race.Hud.RaceHudGalleryScene.SceneName, _ => Game.Race.Hud.RaceHudGalleryScene.Build());
        // The end-of-race screens, shown from a capture of a race's end in the fixture.
        runtime.Scenes.Register(Game.Race.Results.ResultScenes.RaceResult, _ => Game.Race.Results.ResultScenes.BuildRaceResult());
        runtime.Scenes.Register(Game.Race.Results.ResultScenes.RewardScreen, _ => Game.Race.Results.ResultScenes.BuildRewardScreen());
        runtime.Scenes.Register(LoadingBarScene.Name, _ => LoadingBarScene.Build());
        runtime.Scenes.Register(Game.Race.Hud.TutoRaceStartMenu.ObjectName, _ => Game.Race.Hud.TutoRaceStartMenu.Show(null, Game.Foundation.EventService.Instance));
        runtime.Scenes.Register(LoadingBarAlert, _ => LoadingBarScene.Build(withAlert: true));
        runtime.Scenes.Register(RenderGalleryScene.SceneName, _ => RenderGalleryScene.Build());
        runtime.Scenes.Register(Game.Race.Scene.Cars.CarGallery.SceneName, _ => Game.Race.Scene.Cars.CarGallery.Build(ShippedCars()));
        runtime.Scenes.Register(RenderStressScene.SceneName, _ => RenderStressScene.Build());
        // A department's stat bars with the previews of a card swap (the fixture's "scene" values).
        runtime.Scenes.Register(Game.Hq.Garage.StatBench.SceneName, _ => Game.Hq.Garage.StatBench.Build());
        // Opened over a stored player (its fixture's "scene" values), it boots into the headquarters with the pack screen up.
        runtime.Scenes.Register(Game.Hq.Packs.PackBench.SceneName, _ => { });
        runtime.Scenes.Register(Game.Hq.Onboarding.OnboardingBench.SceneName, _ => { });
        runtime.Scenes.Register(Game.Hq.Alliance.AllianceBench.SceneName, _ => { });
        foreach (var name in Game.Hq.Social.SocialScenes.Names)
        {
            runtime.Scenes.Register(name, _ => { });
        }

        foreach (var name in Game.Hq.Shop.ShopScenes.Names)
        {
            // Opened over a stored player: the boot loads it and the headquarters brings the screen up.
            runtime.Scenes.Register(name, _ => { });
        }
    }

    // The cars of the shipped game data, for the car gallery; none when it cannot be read.
    private static IReadOnlyList<CarVO> ShippedCars()
    {
        try
        {
            var (tables, _) = Game.Race.Simulation.RaceGameData.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "GameData.json")));
            return tables.CarModel.GetList();
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidDataException)
        {
            Log.Warning("CarGallery - no game data: " + e.Message);
            return [];
        }
    }

    public static IReadOnlyList<string> Names(SceneSystem scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        return [.. Enumerable.Range(0, scenes.RegisteredCount).Select(i => scenes.GetNameByBuildIndex(i)).OfType<string>()];
    }
}
