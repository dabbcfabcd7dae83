using Pitlane.Engine;

namespace Pitlane.Game.Backend;

/// <summary>The engine's log as the player services write to it.</summary>
internal sealed class EngineLog : IGameLog
{
    public void Info(string message) => Log.Info(message);

    public void Warning(string message) => Log.Warning(message);

    public void Error(string message) => Log.Error(message);
}
