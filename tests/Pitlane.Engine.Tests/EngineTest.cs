using Pitlane.Engine.Hosting;

namespace Pitlane.Engine.Tests;

/// <summary>Each test gets its own headless host and runtime, and an empty journal.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Host = new HeadlessHost();
        Probe.Journal.Clear();
    }

    protected HeadlessHost Host { get; }

    protected EngineRuntime Runtime => Host.Runtime;

    protected static List<string> Journal => Probe.Journal;

    /// <summary>The journal entries of one callback kind, e.g. "Update".</summary>
    protected static List<string> Entries(string callback) => [.. Journal.Where(e => e.EndsWith(":" + callback, StringComparison.Ordinal))];

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
