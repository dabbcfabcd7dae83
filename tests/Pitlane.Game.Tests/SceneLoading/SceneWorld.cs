/*
 * Gives scene tests a running engine, clean services and a signed-in player, and takes them down
 * again. The engine field is created before the constructor body runs, so the resets and scene
 * registrations already have a host. Dispose resets the services while the engine still exists,
 * then ends the engine.
 */
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Tests.Foundation;

namespace Pitlane.Game.Tests.SceneLoading;

/// <summary>
/// A headless engine with the game's scene names as small scenes that each leave a marker object,
/// "Boot" loaded, and a player whose tutorial state the test chooses.
/// </summary>
internal sealed class SceneWorld : IDisposable
{
    public static readonly string[] Headquarters = [SceneNames.HQ, SceneNames.MainViewGarage, SceneNames.GarageHQ];

    private readonly EngineScope _engine = new();

    public SceneWorld(int tutorialState = (int)TutorialState.DONE)
    {
        // These services are reached statically, so state left by an earlier test would otherwise
        // leak into this one.
        BackendEnvironment.Reset();
        BootServices.Reset();
        var scenes = _engine.Host.Runtime.Scenes;
        foreach (var name in new[] { SceneNames.Boot, SceneNames.WelcomeView, SceneNames.HQ, SceneNames.MainViewGarage, SceneNames.GarageHQ, SceneNames.TutorialCircuit })
        {
            scenes.Register(name, _ => new SceneObject(name + " marker"));
        }

        // Boot can be loaded only once registered, and the user is set after the kept services
        // exist.
        scenes.LoadScene(SceneNames.Boot);
        Game.Scenes.KeptServices.EnsureCreated();
        UserService.Instance.user = new User { tutoState = tutorialState, tutorialProgresion = TutorialStates.NameOf(tutorialState) };
    }

    public Engine.Hosting.HeadlessHost Host => _engine.Host;

    public SceneSystem Scenes => _engine.Host.Runtime.Scenes;

    public List<string> Lines => _engine.Lines;

    /// <summary>
    /// A fresh array per call, so a test can hold it while further scenes load.
    /// </summary>
    public string[] Loaded => [.. Scenes.LoadedScenes.Select(s => s.Name)];

    public void Dispose()
    {
        BootServices.Reset();
        BackendEnvironment.Reset();
        _engine.Dispose();
    }
}
