/*
 * Pairs a reply's script data with its errors; missing data becomes an empty object, so ScriptData
 * can be read without a null check.
 */
using System.Text.Json.Nodes;

namespace Pitlane.Game.Backend;

/// <summary>A backend reply: either errors, or script data read by key.</summary>
public sealed class ScriptReply
{
    public ScriptReply(JsonObject? scriptData, JsonObject? errors = null)
    {
        ScriptData = scriptData ?? [];
        Errors = errors;
    }

    public JsonObject ScriptData { get; }

    public JsonObject? Errors { get; }

    /// <summary>
    /// Only null means success; an empty errors object still counts as a failure.
    /// </summary>
    public bool HasErrors => Errors is not null;

    public string ErrorsJson => Errors?.ToJsonString() ?? "{}";

    public static ScriptReply Failure(string message) => new(null, new JsonObject { ["error"] = message });
}
