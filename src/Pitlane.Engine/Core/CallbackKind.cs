/*
 * Identifies one of Component's game-facing callbacks; OnCloned has no entry.
 */
namespace Pitlane.Engine;

internal enum CallbackKind
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
    OnApplicationPause,
    OnApplicationQuit,
}
