using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;
using Pitlane.Game.Notifications;
using Pitlane.Game.Player;

namespace Pitlane.Game.Scenes;

/// <summary>The services that live for the whole run, made by the first scene when they do not exist yet.</summary>
public static class KeptServices
{
    public static void EnsureCreated()
    {
        if (Objects.FindFirst<EventService>() is null)
        {
            var bus = new SceneObject("EventService");
            bus.AddComponent<EventService>();
            Objects.KeepAcrossScenes(bus);
        }

        if (Objects.FindFirst<IdleManager>() is null)
        {
            new SceneObject("IdleManager").AddComponent<IdleManager>();
        }

        // The services the boot creates first live in the first scene's object list until they
        // keep themselves; the first scene is unloaded on the way into the headquarters.
        Objects.KeepAcrossScenes(UserService.Instance);
        Objects.KeepAcrossScenes(LoadingService.Instance);
        Objects.KeepAcrossScenes(DatabaseService.Instance);
        if (ApplicationManager.instance is not { } manager || !Objects.IsAlive(manager))
        {
            new SceneObject("ApplicationManager").AddComponent<ApplicationManager>();
        }

        DevTools.DebugScript.Ensure();
        if (DevTools.DeveloperAccess.Granted)
        {
            DevTools.DeveloperConsole.Ensure();
        }

        if (Objects.FindFirst<NotificationPump>() is null)
        {
            new SceneObject("NotificationPump").AddComponent<NotificationPump>();
        }

        _ = SoundManager.Instance;
        _ = MusicManager.Instance;
        _ = ChangeScene.Instance;
    }
}
