namespace Pitlane.Engine.Hosting;

/// <summary>
/// A host that drives its own clock: <see cref="EngineRuntime.Run"/> asks it to step each frame
/// (advance its clock, then run the frame) instead of reading a real clock.
/// </summary>
public interface IFrameStepper
{
    void StepFrame();
}
