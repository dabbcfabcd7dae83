using System.Globalization;

namespace Pitlane.Game.Clock;

/// <summary>
/// Where the game clock reads the current time: the "date" header of a reply. A network error
/// gives <see cref="NetworkTimeReply.Error"/>; any reply, whatever its status, gives its header.
/// </summary>
public interface INetworkTimeSource
{
    Task<NetworkTimeReply> RequestAsync(CancellationToken cancellationToken);
}

/// <summary>The outcome of one time request: a network error text, or the reply's "date" header (null when it had none).</summary>
public sealed record NetworkTimeReply(string? Error, string? DateHeader)
{
    /// <summary>The one form of the header the clock accepts, as web servers write it.</summary>
    public const string HeaderFormat = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    public static NetworkTimeReply Failed(string error) => new(error, null);

    public static NetworkTimeReply FromDate(DateTimeOffset now) =>
        new(null, now.UtcDateTime.ToString(HeaderFormat, CultureInfo.InvariantCulture));

    /// <summary>The header as a UTC date-time; false when it is missing or not in the expected form.</summary>
    public bool TryGetDate(out DateTime date)
    {
        var ok = DateTime.TryParseExact(DateHeader, HeaderFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
        date = DateTime.SpecifyKind(date, DateTimeKind.Utc);
        return ok;
    }
}
