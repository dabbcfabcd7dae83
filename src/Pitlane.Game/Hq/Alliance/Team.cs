using Pitlane.Backend.Client;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>An alliance as the backend last listed it.</summary>
public sealed class Team
{
    public string teamId = "";
    public string teamName = "";
    public string description = "";
    public int maxMembers;
    public int memberCount;
    public string teamLogo = "";
    public string region = "";
    public bool isPublic;

    /// <summary>The owner; null when the backend named none (never guessed as the local player).</summary>
    public User? owner;
    public List<User> adminList = [];
    public List<User> teammateList = [];

    public static Team From(BackendRecord record) => new()
    {
        teamId = record.GetString("teamId") ?? "",
        teamName = record.GetString("teamName") ?? "",
        maxMembers = record.GetInt("maxMembers") ?? 0,
        memberCount = record.GetInt("memberCount") ?? 0,
        description = record.GetString("description") ?? "",
        teamLogo = record.GetString("logo") ?? "",
        region = record.GetString("region") ?? "",
        isPublic = record.GetBool("isPublic") ?? false,
        teammateList = record.GetRecordList("teammates")?.Select(Member).ToList() ?? [],
        adminList = record.GetRecordList("admins")?.Select(Member).ToList() ?? [],
        owner = record.GetRecord("owner") is { } owner ? Member(owner) : null,
    };

    /// <summary>A member or applicant record: only the public fields are set; "leaguePoints" is what the lists show.</summary>
    public static User Member(BackendRecord record) => new()
    {
        username = record.GetString("name"),
        playerId = record.GetString("playerId"),
        logo = record.GetString("logo"),
        teamId = record.GetString("teamId"),
        tutorialProgresion = record.GetString("tutorialProgression"),
        languageCode = record.GetString("languageCode"),
        leagueType = LeagueUpService.IntToLeague(record.GetInt("league") ?? 0),
        leaguePoints = record.GetInt("leaguePoints") ?? 0,
    };

    /// <summary>Every member: owner, admins, then the plain members.</summary>
    public IEnumerable<User> Members => (owner is null ? Array.Empty<User>() : new[] { owner }).Concat(adminList).Concat(teammateList);

    /// <summary>
    /// Who takes the alliance over when its owner leaves: the administrator who joined first, else
    /// the member who joined first (the backend lists both in the order they joined); none when the
    /// owner is alone.
    /// </summary>
    public User? Heir => adminList.FirstOrDefault() ?? teammateList.FirstOrDefault();

    public bool IsStaff(string? playerId) =>
        playerId is not null && (owner?.playerId == playerId || adminList.Exists(a => a.playerId == playerId));

    /// <summary>The sum of the members' league points, which orders the ranking.</summary>
    public long LeaguePoints => Members.Sum(m => (long)m.leaguePoints);
}
