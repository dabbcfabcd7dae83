using System.Collections;
using Pitlane.Engine;
using Pitlane.Game.Backend;

namespace Pitlane.Game.Player;

public sealed partial class UserService
{
    /// <summary>Collects garbage twice with a frame between, once the scenes have let go of their assets.</summary>
    public void FreeMemory() => StartRoutine(FreeMemoryRoutine());

    /// <summary>Runs the action at the end of the current frame.</summary>
    public void WaitAFrameBeforeAction(Action action) => StartRoutine(AtEndOfFrame(action));

    /// <summary>Starts the game again from its first scene with a fresh set of objects.</summary>
    public void RestartApp()
    {
        BackendEnvironment.Backend.Disconnect();
        Objects.DestroyAllKept();
        SceneManager.LoadScene(0);
    }

    private static IEnumerator FreeMemoryRoutine()
    {
        GC.Collect();
        yield return null;
        GC.Collect();
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
