namespace Pitlane.Engine.Hosting;

/// <summary>
/// A queue of test steps the headless host runs frame by frame: do something, wait until something
/// holds (a frame at a time, with a frame limit), check something. Nothing sleeps.
/// </summary>
public sealed class TestSteps
{
    private readonly HeadlessHost _host;
    private readonly List<Step> _steps = [];

    internal TestSteps(HeadlessHost host)
    {
        _host = host;
    }

    /// <summary>Runs an action at the start of the next step (no frame passes).</summary>
    public TestSteps Do(string description, Action action)
    {
        _steps.Add(new Step(description, StepKind.Do, action, null, 0));
        return this;
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxFrames"/> frames.</summary>
    public TestSteps WaitUntil(string description, Func<bool> condition, int maxFrames = 600)
    {
        _steps.Add(new Step(description, StepKind.WaitUntil, null, condition, maxFrames));
        return this;
    }

    public TestSteps WaitFrames(int frames)
    {
        _steps.Add(new Step($"wait {frames} frames", StepKind.WaitFrames, null, null, frames));
        return this;
    }

    public TestSteps WaitSeconds(double seconds) =>
        WaitFrames((int)Math.Ceiling(seconds / _host.FrameTime));

    /// <summary>Fails with <paramref name="description"/> when the condition does not hold.</summary>
    public TestSteps Check(string description, Func<bool> condition)
    {
        _steps.Add(new Step(description, StepKind.Check, null, condition, 0));
        return this;
    }

    /// <summary>Runs the queued steps in order and empties the queue; throws <see cref="TestStepFailedException"/> on the first failure.</summary>
    public void Run()
    {
        var steps = _steps.ToArray();
        _steps.Clear();
        for (var index = 0; index < steps.Length; index++)
        {
            var step = steps[index];
            switch (step.Kind)
            {
                case StepKind.Do:
                    step.Action!();
                    break;
                case StepKind.WaitFrames:
                    _host.RunFrames(step.Frames);
                    break;
                case StepKind.WaitUntil:
                    if (!_host.RunUntil(step.Condition!, step.Frames))
                    {
                        throw new TestStepFailedException(index, $"'{step.Description}' did not happen within {step.Frames} frames.");
                    }
                    break;
                case StepKind.Check:
                    if (!step.Condition!())
                    {
                        throw new TestStepFailedException(index, $"check failed: {step.Description}");
                    }
                    break;
            }
        }
    }

    private enum StepKind
    {
        Do,
        WaitUntil,
        WaitFrames,
        Check,
    }

    private sealed record Step(string Description, StepKind Kind, Action? Action, Func<bool>? Condition, int Frames);
}
