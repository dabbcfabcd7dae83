using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Files;
using Pitlane.Backend.Server.Security;

namespace Pitlane.Backend.Server.Hosting;

/// <summary>Settings of the backend as its own process.</summary>
public sealed class BackendServerHostOptions
{
    public required string DatabasePath { get; init; }

    /// <summary>Addresses to listen on; loopback only unless <see cref="AllowRemote"/>. Port 0 picks a free one.</summary>
    public IReadOnlyList<string> Urls { get; init; } = ["http://127.0.0.1:5173"];

    /// <summary>Lets the server listen beyond this machine; off by default.</summary>
    public bool AllowRemote { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Lines of admin commands (for example the console); null for none.</summary>
    public TextReader? AdminInput { get; init; }

    /// <summary>Where the host says where it listens and answers admin commands.</summary>
    public TextWriter? Output { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Information;

    /// <summary>Sign-ins allowed per link and per address; <see cref="SignInLimits.Off"/> lifts them for benches.</summary>
    public SignInLimits SignInLimits { get; init; } = SignInLimits.Default;

    /// <summary>Registers further handlers before the first client arrives.</summary>
    public Action<BackendServer>? Configure { get; init; }

    /// <summary>The game content to serve (tuning tables, catalogue, opponents...); null serves player records only.</summary>
    public Content.GameContent? Content { get; init; }
}

/// <summary>A started backend process: its server and the addresses it listens on.</summary>
public sealed class RunningBackend : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningBackend(WebApplication app, BackendServer server, IReadOnlyList<string> urls)
    {
        _app = app;
        Server = server;
        Urls = urls;
    }

    public BackendServer Server { get; }

    public IReadOnlyList<string> Urls { get; }

    /// <summary>The WebSocket address of the script channel.</summary>
    public Uri BackendAddress => new(Urls[0].Replace("http://", "ws://", StringComparison.Ordinal).Replace("https://", "wss://", StringComparison.Ordinal).TrimEnd('/') + BackendServerHost.BackendPath);

    /// <summary>Completes when the process is asked to stop (Ctrl+C, SIGTERM) or the token fires.</summary>
    public async Task WaitForShutdownAsync(CancellationToken cancellationToken)
    {
        using var both = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _app.Lifetime.ApplicationStopping);
        try
        {
            await Task.Delay(Timeout.Infinite, both.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    public async Task StopAsync()
    {
        Server.EndAllConnections();
        await _app.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Server.Dispose();
    }
}

/// <summary>
/// Runs the backend as its own process on Kestrel: the script channel at "/backend" and the
/// real-time races at "/rt" (WebSockets), "/time" whose Date header is the network time, and
/// the file store under "/files/".
/// </summary>
public static class BackendServerHost
{
    public const string BackendPath = "/backend";
    public const string TimePath = "/time";

    /// <exception cref="ArgumentException">An address is not one to listen on, or not loopback without <see cref="BackendServerHostOptions.AllowRemote"/>.</exception>
    /// <exception cref="BackendStartException">The database cannot be opened or an address cannot be bound.</exception>
    public static async Task<RunningBackend> StartAsync(BackendServerHostOptions options, CancellationToken cancellationToken = default)
    {
        foreach (var url in options.Urls) CheckAddress(url, options.AllowRemote);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls([.. options.Urls]);
        // Endpoints can also come from configuration (settings files, the environment), which Kestrel
        // prefers over the addresses above; they are held to the same rule.
        foreach (var endpoint in builder.Configuration.GetSection("Kestrel:Endpoints").GetChildren())
        {
            if (endpoint["Url"] is string configured) CheckAddress(configured, options.AllowRemote);
        }
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.LogLevel);
        // Request lines of the web stack are not needed and would only add noise.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.Configure<Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions>(k => k.Limits.MaxRequestBodySize = FileStore.MaxUploadBytes + 64 * 1024);
        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Pitlane.Backend");
        BackendServer server;
        try
        {
            server = new BackendServer(new BackendServerOptions { DatabasePath = options.DatabasePath, Clock = options.Clock, Content = options.Content, SignInLimits = options.SignInLimits }, logger);
        }
        catch (Exception bad) when (bad is Storage.StorageOpenException or Microsoft.Data.Sqlite.SqliteException)
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw new BackendStartException(bad is Storage.StorageOpenException ? bad.Message : $"The database {options.DatabasePath} cannot be brought up to date: {bad.Message}", bad);
        }
        try
        {
            return await StartApp(app, server, options, logger, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            server.Dispose();
            throw;
        }
    }

    private static async Task<RunningBackend> StartApp(WebApplication app, BackendServer server, BackendServerHostOptions options, ILogger logger, CancellationToken cancellationToken)
    {
        options.Configure?.Invoke(server);
        if (!options.AllowRemote)
        {
            // Whatever was bound, nothing is served to a peer that did not come in over loopback.
            app.Use((context, next) =>
            {
                if (context.Connection.LocalIpAddress is { } local && !IPAddress.IsLoopback(local))
                {
                    context.Abort();
                    return Task.CompletedTask;
                }
                return next(context);
            });
        }
        app.UseWebSockets();
        app.Map(BackendPath, context => AcceptSocket(context, logger, (send, close) =>
        {
            var connection = server.Accept(send, close, context.Connection.RemoteIpAddress?.ToString());
            return (connection.Receive, connection.Closed);
        }));
        app.Map(RealtimeWire.Path, context => AcceptSocket(context, logger, (send, close) =>
        {
            var connection = server.Realtime.Accept(send, close);
            return (connection.Receive, connection.Closed);
        }));
        app.MapMethods(TimePath, ["GET", "HEAD"], (HttpContext context) =>
        {
            context.Response.Headers.Date = options.Clock.GetUtcNow().ToString("R", CultureInfo.InvariantCulture);
            return Results.NoContent();
        });
        // The file store answers a failed write or read as the script channel does, never with a bare fault.
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context).ConfigureAwait(false);
            }
            catch (Microsoft.Data.Sqlite.SqliteException failure) when (!context.Response.HasStarted)
            {
                logger.LogError(failure, "Storage failed in {Path}", context.Request.Path.Value);
                context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                await context.Response.WriteAsync("storage failed").ConfigureAwait(false);
            }
        });
        app.MapPost(FileStore.UploadPath + "{ticket}", async (HttpContext context, string ticket) =>
        {
            if (!context.Request.HasFormContentType) return Results.BadRequest();
            var form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            var file = form.Files.GetFile("file");
            if (file is null || file.Length > FileStore.MaxUploadBytes) return Results.BadRequest();
            using var stream = new MemoryStream();
            await file.CopyToAsync(stream, context.RequestAborted).ConfigureAwait(false);
            var uploadId = server.Files.StoreUpload(ticket, stream.ToArray(), file.ContentType);
            return uploadId is null ? Results.BadRequest() : Results.Json(new JsonObject { ["uploadId"] = uploadId });
        });
        app.MapGet(FileStore.FilePath + "{uploadId}", (string uploadId) =>
            server.Files.Read(uploadId) is var (data, type) ? Results.File(data, type) : Results.NotFound());
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (IOException bad)
        {
            throw new BackendStartException($"Cannot listen on {string.Join(", ", options.Urls)}: {bad.Message}", bad);
        }
        var urls = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [.. options.Urls];
        // The addresses actually bound are the last word, whichever setting chose them.
        foreach (var url in urls)
        {
            try
            {
                CheckAddress(url, options.AllowRemote);
            }
            catch (ArgumentException)
            {
                await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
                throw;
            }
        }
        var first = new Uri(urls[0]);
        server.Options.FileBaseUrl = urls[0].TrimEnd('/');
        server.Options.RealtimeHost = first.Host;
        server.Options.RealtimePort = first.Port;
        foreach (var url in urls) options.Output?.WriteLine("Listening on " + url);
        options.Output?.Flush();
        return new RunningBackend(app, server, urls);
    }

    /// <summary>Starts the backend, answers admin commands, and returns once it has stopped.</summary>
    public static async Task RunAsync(BackendServerHostOptions options, CancellationToken cancellationToken = default)
    {
        await using var running = await StartAsync(options, cancellationToken).ConfigureAwait(false);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (options.AdminInput is not null) _ = Task.Run(() => AdminLoop(running.Server, options.AdminInput, options.Output, stop), CancellationToken.None);
        await running.WaitForShutdownAsync(stop.Token).ConfigureAwait(false);
    }

    /// <summary>
    /// Admin commands, one per line: "push PLAYER EXTCODE [DATA-JSON]" pushes a script message,
    /// "players" lists connected players, "quit" stops the server.
    /// </summary>
    public static string? RunAdminCommand(BackendServer server, string line)
    {
        var parts = line.Trim().Split(' ', 4, StringSplitOptions.RemoveEmptyEntries);
        switch (parts)
        {
            case ["push", var player, var extCode]:
                return server.Push(player, extCode, extCode) ? "pushed" : "player not connected";
            case ["push", var player, var extCode, var json]:
                var data = BackendRecord.Parse(json);
                if (data is null) return "data must be a JSON object";
                return server.Push(player, extCode, extCode, data) ? "pushed" : "player not connected";
            case ["players"]:
                return string.Join(Environment.NewLine, server.ConnectedPlayers);
            case ["quit"]:
                return null;
            default:
                return "commands: push PLAYER EXTCODE [DATA-JSON] | players | quit";
        }
    }

    private static void AdminLoop(BackendServer server, TextReader input, TextWriter? output, CancellationTokenSource stop)
    {
        while (!stop.IsCancellationRequested && input.ReadLine() is string line)
        {
            if (line.Trim().Length == 0) continue;
            var answer = RunAdminCommand(server, line);
            if (answer is null)
            {
                stop.Cancel();
                return;
            }
            output?.WriteLine(answer);
            output?.Flush();
        }
    }

    private static void CheckAddress(string url, bool allowRemote)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException($"Not a listening address: {url}");
        if (allowRemote) return;
        var loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (!loopback) throw new ArgumentException($"{url} is not a loopback address; pass --allow-remote to listen beyond this machine.");
    }

    private static async Task AcceptSocket(HttpContext context, ILogger logger, Func<Func<string, bool>, Action, (Action<string> Receive, Action Closed)> accept)
    {
        // Browsers always name the page a socket comes from; the game never does. Refusing those
        // keeps web pages the player happens to open away from the local backend.
        if (!context.WebSockets.IsWebSocketRequest || context.Request.Headers.Origin.Count > 0)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync().ConfigureAwait(false);
        using var link = new WebSocketLink(socket);
        var (receive, closed) = accept(link.Send, link.Close);
        link.Start(receive, closed);
        await link.Completion.ConfigureAwait(false);
        if (link.RefusedOversized) logger.LogWarning("Closed a link from {Address} with code 1009: a message over {Limit} bytes", context.Connection.RemoteIpAddress, WireJson.MaxMessageBytes);
    }
}
