/*
 * Carries the failed step's zero-based index, while the message counts from one.
 */
namespace Pitlane.Engine.Hosting;

public sealed class TestStepFailedException(int stepIndex, string message) : Exception($"Step {stepIndex + 1}: {message}")
{
    public int StepIndex { get; } = stepIndex;
}
