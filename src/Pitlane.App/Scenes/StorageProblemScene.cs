using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Scenes;

namespace Pitlane.App.Scenes;

/// <summary>
/// What the game shows instead of starting when its saved game cannot be opened without losing it
/// (written by a newer version): the reason and a button that quits.
/// </summary>
public static class StorageProblemScene
{
    public const string Name = "StorageProblem";

    public static void Build(string message)
    {
        SceneKit.Camera("Main Camera", new Vector3(0, 1, -10), Vector3.Zero, BootScene.Background);
        var quit = GameTexts.Get("Generic.Quit", "Quit");
        AlertDialog.Show(GameTexts.Get("Loading.StorageNewerTitle", "A newer game is needed"), message, [quit], _ => Application.Quit());
    }
}
