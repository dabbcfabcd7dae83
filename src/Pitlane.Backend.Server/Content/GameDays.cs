namespace Pitlane.Backend.Server.Content;

/// <summary>
/// One day of the game: it starts at 05:00 UTC, the hour of the game's daily reset, so every daily
/// rule of the server turns over when the game's own timers do. Weeks start on Monday.
/// </summary>
public readonly record struct GameDay(long Number)
{
    /// <summary>The hour (UTC) a game day starts.</summary>
    public static readonly TimeSpan StartHour = TimeSpan.FromHours(5);

    /// <summary>Days since 1970-01-01 of the first Monday after it (1970-01-05).</summary>
    private const long FirstMonday = 4;

    public static GameDay Of(DateTime utc) => new((long)Math.Floor((utc - DateTime.UnixEpoch - StartHour).TotalDays));

    public DateTime Start => DateTime.UnixEpoch.AddDays(Number) + StartHour;

    /// <summary>The day's start in milliseconds since 1970, the form the game reads dates in.</summary>
    public long StartMs => (long)(Start - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>The day's place in its week, Monday 0 to Sunday 6.</summary>
    public int MondayIndex => (int)(((Number - FirstMonday) % 7 + 7) % 7);

    /// <summary>Weeks since the first Monday of 1970; every day of one week has the same number.</summary>
    public long Week => (long)Math.Floor((Number - FirstMonday) / 7.0);
}

/// <summary>
/// The server's game day: the day of the server clock, moved on by whole days when a developer
/// asks for the next day ("TestService"/"UpdateLeague", developer switch only). The shift lives as
/// long as the server process.
/// </summary>
public sealed class GameDays
{
    private int _shift;

    /// <summary>Days the developer moved the server's game day on.</summary>
    public int Shift => Volatile.Read(ref _shift);

    public GameDay Today(DateTime utcNow) => new(GameDay.Of(utcNow).Number + Shift);

    public void Advance() => Interlocked.Increment(ref _shift);
}
