using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Scripts;

namespace Pitlane.Backend.Server.Handlers;

/// <summary>
/// Completes the load-all reply after the stored records are in: server constants, the calendar
/// week, alliance membership ("teamId", "applications" of "playerPref"). Runs inside the request's
/// transaction, for the context's player only.
/// </summary>
public interface ILoadAllContent
{
    void AddTo(BackendRecord reply, ScriptContext context);
}
