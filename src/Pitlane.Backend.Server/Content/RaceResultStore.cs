using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Storage;

namespace Pitlane.Backend.Server.Content;

/// <summary>
/// The race results "LoadRaceResults" returns. The only report of a finished race that reaches the
/// server is the real-time race end, one message per car; the results of a circuit are those of the
/// player's latest race there. A report starts a new entry unless the entry of that circuit waits
/// for its second car; positions are kept 1-based, as the race menu shows them ("P" + position).
/// </summary>
public static class RaceResultStore
{
    internal static void Record(BackendServer server, string playerId, RealtimeData data)
    {
        // A car is reported by its own player only; anything else is dropped.
        if (data.GetString(1) != playerId || data.GetInt(2) is not int circuit || data.GetInt(3) is not int car) return;
        var points = data.GetInt(4) ?? 0;
        var time = data.GetFloat(5) ?? 0f;
        var position = (data.GetInt(6) ?? 0) + 1;
        var carCount = data.GetInt(7) ?? 1;
        try
        {
            server.Database.InTransaction((connection, transaction) =>
            {
                var stored = PlayerRecords.Read(connection, transaction, playerId, ContentHandlers.RaceResultsKind) as JsonObject ?? [];
                var key = circuit.ToString(CultureInfo.InvariantCulture);
                var entry = stored[key] as JsonObject;
                var waitsForSecond = entry is not null && carCount > 1 && (int?)entry["IDCar2"] == 0 && (int?)entry["IDCar1"] is not null;
                if (waitsForSecond)
                {
                    SetCar(entry!, 2, car, position, points, time);
                }
                else
                {
                    entry = new JsonObject { ["IDCircuit"] = circuit };
                    SetCar(entry, 1, car, position, points, time);
                    SetCar(entry, 2, 0, 0, 0, 0f);
                    stored[key] = entry;
                }
                PlayerRecords.Write(connection, transaction, playerId, ContentHandlers.RaceResultsKind, stored, server.Now);
                return true;
            });
        }
        catch (Exception failure) when (failure is Microsoft.Data.Sqlite.SqliteException or InvalidOperationException or System.Text.Json.JsonException)
        {
            server.Logger.LogError(failure, "Could not store a race result of player {Player}", playerId);
        }
    }

    private static void SetCar(JsonObject entry, int n, int car, int position, int points, float time)
    {
        entry[$"IDCar{n}"] = car;
        entry[$"Pos{n}"] = position;
        entry[$"Points{n}"] = points;
        entry[$"TimeRaced{n}"] = time;
    }
}
