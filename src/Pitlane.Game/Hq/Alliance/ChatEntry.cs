using Pitlane.Backend.Client;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>One entry of the team chat: a line, or a card request.</summary>
public sealed record ChatEntry(string? Message, string? Who, long When, CardRequestInfo? Request)
{
    public bool IsRequest => Request is not null;
}

/// <summary>An open card request as the chat history lists it.</summary>
public sealed record CardRequestInfo(string Username, string PlayerId, int ItemId, int Count, long CreationDate)
{
    public static CardRequestInfo From(BackendRecord r) =>
        new(r.GetString("username") ?? "", r.GetString("playerId") ?? "", r.GetInt("itemId") ?? 0, r.GetInt("count") ?? 0, r.GetLong("creationDate") ?? 0);
}

/// <summary>Orders the chat history top to bottom.</summary>
public static class ChatHistory
{
    /// <summary>
    /// Lines come newest first and are shown oldest at the top; a card request stands after every
    /// line sent strictly before it and before every later or simultaneous one.
    /// </summary>
    public static List<ChatEntry> Merge(IReadOnlyList<BackendRecord>? messages, IReadOnlyList<BackendRecord>? cardRequests)
    {
        var lines = (messages ?? []).Reverse().Select(m => new ChatEntry(m.GetString("message"), m.GetString("who"), m.GetLong("when") ?? 0, null)).ToList();
        var requests = (cardRequests ?? []).Select(CardRequestInfo.From).ToList();
        var merged = new List<ChatEntry>();
        var next = 0;
        foreach (var request in requests)
        {
            while (next < lines.Count && request.CreationDate > lines[next].When) merged.Add(lines[next++]);
            merged.Add(new ChatEntry(null, request.Username, request.CreationDate, request));
        }
        merged.AddRange(lines.Skip(next));
        return merged;
    }
}
