/*
 * Signals a loaded racing scene, without naming the scene.
 */
namespace Pitlane.Game.Foundation;

public sealed class OnRacingSceneLoaded : IGameEvent
{
}
