using Pitlane.Engine;
using Pitlane.Game.Player;

namespace Pitlane.Game.Backend;

/// <summary>
/// A look at the loading bar for the scene launcher: the bar part-way through a boot, with a
/// player id, and the connection alert over it when asked.
/// </summary>
public static class LoadingBarScene
{
    public const string Name = "LoadingBar";

    public static void Build(bool withAlert = false)
    {
        var bar = LoadingBar.Build();
        bar.Init();
        for (var i = 0; i < 3; i++)
        {
            bar.IncrementLoadingProgress();
        }

        LoadingService.Instance.userInfo ??= new User { playerId = "launcher-player" };
        bar.Tick(0f);
        if (withAlert)
        {
            var error = ConnectionError.BackendNotAvailable;
            new ToolkitAlertDialogs().Show(
                BackendEnvironment.Localize(error.TitleKey),
                BackendEnvironment.Localize(error.MessageKey),
                [BackendEnvironment.Localize("Generic.TryAgain"), BackendEnvironment.Localize("Generic.Quit")],
                null);
        }

        Log.Info("Loading bar scene built");
    }
}
