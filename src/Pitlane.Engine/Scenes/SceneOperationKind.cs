/*
 * Selects how SceneSystem.Step advances and finishes a queued operation.
 */
namespace Pitlane.Engine;

public enum SceneOperationKind
{
    Load,
    Unload,
    ReleaseResources,
}
