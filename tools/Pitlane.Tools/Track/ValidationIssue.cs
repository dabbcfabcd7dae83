namespace Pitlane.Tools.Track;

/// <summary>One broken rule of one circuit (circuit id -1: the file as a whole).</summary>
public sealed record ValidationIssue(string Rule, int CircuitId, string Message)
{
    public override string ToString() => CircuitId < 0 ? $"{Rule}: {Message}" : $"circuit {CircuitId}: {Rule}: {Message}";
}
