/*
 * Asks a web server for the time and returns its Date header as unparsed text, leaving the format
 * check to NetworkTimeReply.TryGetDate. A bad address, a network error or a timeout comes back as
 * a failed reply.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Clock;

/// <summary>
/// Reads the time from the "date" header of a GET to the backend's time address. The address
/// is the local setting "NetworkTimeAddress" (the network backend's default address until set).
/// </summary>
public sealed class HttpNetworkTimeSource : INetworkTimeSource, IDisposable
{
    public const string AddressKey = "NetworkTimeAddress";
    public const string DefaultAddress = "http://127.0.0.1:5173/time";

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient m_http = new() { Timeout = s_timeout };
    private readonly Func<string> m_address;

    public HttpNetworkTimeSource(Func<string>? address = null)
    {
        // The delegate runs on each request, so a changed setting applies from the next one.
        m_address = address ?? (() => Settings.GetString(AddressKey, DefaultAddress));
    }

    public async Task<NetworkTimeReply> RequestAsync(CancellationToken cancellationToken)
    {
        if (!Uri.TryCreate(m_address(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            return NetworkTimeReply.Failed("The time address is not an http address");
        }

        try
        {
            // Completes once the headers arrive, without waiting for the body.
            using var response = await m_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            var header = response.Headers.TryGetValues("Date", out var values) ? values.FirstOrDefault() : null;
            return new NetworkTimeReply(null, header);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            // HttpClient reports its timeout as TaskCanceledException, so a timeout and the
            // caller's own cancellation both end here instead of throwing.
            return NetworkTimeReply.Failed(e.Message);
        }
    }

    public void Dispose() => m_http.Dispose();
}
