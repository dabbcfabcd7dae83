using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Scripts;

namespace Pitlane.Backend.Server.Handlers;

/// <summary>
/// Runs before one of the player's saves is written, inside the request's transaction: it may
/// refuse the save (<see cref="ScriptException"/>) or keep records of its own that follow the save.
/// </summary>
public interface IPlayerSaveContent
{
    /// <param name="serviceId">"SavePlayer", "SavePlayerInventory", "SaveLiveryColors" or "SaveTimedEvents".</param>
    /// <param name="data">The save's checked "data", not yet written.</param>
    void BeforeSave(ScriptContext context, string serviceId, JsonNode data);
}
