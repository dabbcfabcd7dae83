namespace Pitlane.Backend.Server.Content;

/// <summary>
/// One fault of the game content: the file, the record (its id or position), the field and what is
/// wrong. <see cref="Rejected"/> records are left out of the served content.
/// </summary>
public sealed record ContentProblem(string File, string Record, string Field, string Message, bool Rejected = false)
{
    public override string ToString() => $"{File}: {Record}, field {Field}: {Message}";
}
