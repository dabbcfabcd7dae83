using System.Text.Json.Nodes;
using Pitlane.Backend.Client;

namespace Pitlane.Game.Backend;

/// <summary>
/// The boot's load of the card catalogue and the player's saved state: the two catalogue requests,
/// then the load-all, whose errors wait for the connection to come back and send it again.
/// </summary>
internal static class BootLoadAll
{
    public static void Load(Action onLoaded)
    {
        var backend = BackendEnvironment.Backend;
        backend.Send(BackendRequests.Script("DBService", "Main"), reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error loading the card catalogue... ");
            }
            else if (reply.ScriptData.GetNode("data") is JsonArray catalogue)
            {
                DatabaseService.Instance.LoadCatalogue(catalogue);
            }
        });
        backend.Send(BackendRequests.Script("DBService", "CardSimulator"), reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error loading the card tables... ");
            }
            else if (reply.ScriptData.GetNode("data") is JsonObject tables)
            {
                DatabaseService.Instance.LoadLevelTables(tables);
            }
        });
        SendLoadAll(onLoaded);
    }

    private static void SendLoadAll(Action onLoaded)
    {
        BackendEnvironment.Backend.Send(BackendRequests.Script("LoadService", "LoadAll"), reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error Loading All... ");
                LoadingService.Instance.CheckGSAvailable(() => SendLoadAll(onLoaded));
                return;
            }

            LoadingService.Instance.ApplyLoadAll(reply.ScriptData.Node);
            onLoaded();
        });
    }
}
