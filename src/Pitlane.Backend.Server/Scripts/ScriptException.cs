namespace Pitlane.Backend.Server.Scripts;

/// <summary>
/// Thrown by a handler to refuse a request: the transaction is rolled back and the client gets an
/// error reply whose errors record holds <see cref="Key"/> → <see cref="Reason"/>.
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string key, string reason) : base($"{key}: {reason}")
    {
        Key = key;
        Reason = reason;
    }

    public ScriptException() : this("error", "refused")
    {
    }

    public ScriptException(string message) : this("error", message)
    {
    }

    public ScriptException(string message, Exception innerException) : base(message, innerException)
    {
        Key = "error";
        Reason = message;
    }

    public string Key { get; } = "error";

    public string Reason { get; } = "refused";
}
