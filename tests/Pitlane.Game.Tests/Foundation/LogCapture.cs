using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

/// <summary>Collects the log lines written while it is alive, as "Level: message".</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string, string> _sink;

    public LogCapture()
    {
        _sink = (level, message) => Lines.Add(level + ": " + message);
        FoundationLog.Logged += _sink;
    }

    public List<string> Lines { get; } = [];

    public void Dispose() => FoundationLog.Logged -= _sink;
}

/// <summary>Tests that read the shared log run alone, so no other test writes into their capture.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCollection
{
    public const string Name = "Log";
}
