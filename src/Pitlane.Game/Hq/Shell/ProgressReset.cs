using Pitlane.Engine.Localisation;
using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Player;

namespace Pitlane.Game.Hq.Shell;

/// <summary>
/// The progression reset: the backend's "HardReset" wipes the player's saved progression. Only
/// when it reports success are the saves stopped (so nothing this run holds undoes the reset),
/// the local settings erased and the game restarted; an error reply is said so and deletes nothing.
/// </summary>
public static class ProgressReset
{
    public const string EventKey = "HardReset";

    /// <summary>Sends the reset; <paramref name="done"/> learns whether it succeeded.</summary>
    public static void Send(Action<bool>? done = null)
    {
        BackendEnvironment.Backend.Send(new Pitlane.Backend.Client.ScriptRequest(EventKey), reply =>
        {
            if (reply.HasErrors)
            {
                BackendEnvironment.Log.Error("The progression reset failed: " + reply.ErrorsJson);
                UIService.Instance?.OpenMessageBox(Localiser.Current.Get("Shell.ResetFailed"), Localiser.Current.Get("Generic.Ok"), true, null, true);
                done?.Invoke(false);
                return;
            }

            BackendEnvironment.Log.Info("Hard reset done");
            UserService.Instance.SavingStopped = true;
            Settings.DeleteAll();
            Settings.Save();
            done?.Invoke(true);
            BackendEnvironment.Restart();
        });
    }
}
