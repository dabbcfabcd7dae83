namespace Pitlane.Game.Foundation;

/// <summary>
/// A listener callback. Two callbacks are the same when they name the same object and the same
/// method, which is what keeps a listener from being registered twice.
/// </summary>
public delegate void EventDelegate<in T>(T eventData)
    where T : IGameEvent;
