/*
 * Starts the real server as a child process and checks how it ends or answers from outside: exit
 * code, error output, files on disk and a WebSocket. Server prepares the start, and RunToExit runs
 * a server that is expected to stop by itself. The database cases first build a valid file with
 * MakeDatabase and then damage it, while the message limit test keeps the server running, finds
 * its address through ReadListeningAddress and kills it at the end. Each test works in a temporary
 * folder of its own, and waits for the server are limited by Bound.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Pitlane.Backend.Client;
using Pitlane.Backend.Server.Storage;
using static Pitlane.Backend.Tests.Support.Waiting;

namespace Pitlane.Backend.Server.Tests;

/// <summary>The server as its own process, started over files and settings that must stop it cleanly.</summary>
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// A fresh Guid gives each test instance its own folder, so tests never share a database file
    /// even when they run side by side.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-process-" + Guid.NewGuid().ToString("N"));

    public ServerProcessTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Only the path is given; the constructor creates the folder but no file. A test that skips
    /// MakeDatabase starts the server with no database there.
    /// </summary>
    private string Db => Path.Combine(_folder, "backend.db");

    public void Dispose()
    {
        // Pooled connections can keep the file open after they are disposed, and on Windows an
        // open file blocks the deletion of its folder, so the pool goes first.
        Pitlane.Backend.Server.Storage.BackendDatabase.ReleasePool(Db);
        Directory.Delete(_folder, recursive: true);
    }

    private static ProcessStartInfo Server(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server assembly is the one this test project was built against, run through the
        // dotnet host. ArgumentList passes each argument as a whole, so a temporary path with
        // spaces needs no quoting.
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>Runs the server to its end; a server that keeps running is a failure of the test.</summary>
    private static (int Code, string Error) RunToExit(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        // Both outputs are read while the process runs. If one were left unread, its pipe could
        // fill up and block the server, which would then look like one that refuses to stop.
        var error = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit((int)Bound.TotalMilliseconds))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The server kept running.");
        }
        // The process has ended by now, so its error stream closes and Result waits only for the
        // last of the text.
        return (process.ExitCode, error.Result);
    }

    private void MakeDatabase(Action<SqliteConnection>? change = null)
    {
        var database = new BackendDatabase(Db);
        using (var connection = database.Open())
        {
            // The change runs on the open connection, before the checkpoint, so its rows end up in
            // the main file too.
            change?.Invoke(connection);
            using var checkpoint = connection.CreateCommand();
            // In WAL mode, recent writes sit in a separate file. This moves them into the main
            // file and empties the log, so that damage done to the main file hits the real data
            // and cannot be made good from the log.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
        }
        // Lets go of the file, so that the case can cut or overwrite it and the server process is
        // the only one to open it.
        database.ReleasePool();
    }

    /// <summary>
    /// Each row has a name, a step that prepares the path and a piece of the expected error. The
    /// overwrite starts at three quarters of the file, rounded down to a whole page of 4096 bytes
    /// by integer division: 823296 bytes give 617472, which is 150 full pages, so offset 614400.
    /// </summary>
    public static TheoryData<string, Action<ServerProcessTests>, string> BadDatabases => new()
    {
        { "garbage", t => File.WriteAllText(t.Db, string.Concat(Enumerable.Repeat("this is no database ", 400))), "not a database" },
        { "cut short inside its first page", t => { t.MakeDatabase(); Truncate(t.Db, 1000); }, "damaged" },
        { "cut short after its first page", t => { t.MakeDatabase(); Truncate(t.Db, 4096); }, "damaged" },
        { "cut short inside its records", t => { t.MakeDatabase(FillRecords); Truncate(t.Db, (int)new FileInfo(t.Db).Length * 3 / 4); }, "damaged" },
        { "a page of its records overwritten", t => { t.MakeDatabase(FillRecords); Overwrite(t.Db, (int)new FileInfo(t.Db).Length * 3 / 4 / 4096 * 4096, 4096); }, "damaged" },
        { "written by a newer server", t => t.MakeDatabase(c => Execute(c, $"INSERT INTO schema_version (version) VALUES ({Migrations.Latest + 1})")), "newer version" },
        { "a folder where the file belongs", t => Directory.CreateDirectory(t.Db), "cannot be opened" },
    };

    /// <summary>What lies at the path: the bytes of a file, the names inside a folder.</summary>
    private static string Snapshot(string path) =>
        Directory.Exists(path) ? "folder: " + string.Join(",", Directory.GetFileSystemEntries(path)) : Convert.ToBase64String(File.ReadAllBytes(path));

    /// <summary>Enough saved records that the file spans many pages.</summary>
    private static void FillRecords(SqliteConnection connection)
    {
        // The player row comes first because the records below refer to it by its id.
        Execute(connection, "INSERT INTO players (player_id, created_ms) VALUES ('p1', 0)");
        // 200 bodies of 3000 characters make at least 600000 bytes, more than 146 pages of 4096,
        // so the cut and the overwrite at three quarters land well beyond the first pages.
        for (var i = 0; i < 200; i++) Execute(connection, $"INSERT INTO player_records (player_id, kind, body, updated_ms) VALUES ('p1', 'kind{i}', '{new string('x', 3000)}', 0)");
    }

    private static void Overwrite(string path, int offset, int count)
    {
        // FileMode.Open keeps the existing content, so only the chosen range changes and the file
        // keeps its length.
        using var file = new FileStream(path, FileMode.Open);
        file.Position = offset;
        file.Write(Enumerable.Repeat((byte)0xFF, count).ToArray());
    }

    private static void Truncate(string path, int length)
    {
        using var file = new FileStream(path, FileMode.Open);
        file.SetLength(length);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(BadDatabases))]
    public void A_database_that_cannot_be_used_stops_the_server_with_one_line_and_code_1_leaving_the_file_as_it_was(string what, Action<ServerProcessTests> prepare, string said)
    {
        prepare(this);
        // Taken after the damage and before the start, so the comparison at the end shows whether
        // the server itself changed anything. It covers the folder case as well, where the names
        // inside are compared.
        var before = Snapshot(Db);

        var (code, error) = RunToExit(Server("--db", Db, "--urls", "http://127.0.0.1:0"));

        Assert.True(code == 1, $"{what}: exit {code}: {error}");
        // Exactly one non-empty line is allowed, so a stack trace would fail the test even with
        // the right exit code.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(said, error, StringComparison.Ordinal);
        Assert.Contains(Db, error, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(Db));
    }

    [Fact]
    public void A_port_already_taken_stops_the_server_with_one_line_and_code_1()
    {
        // Port 0 lets the system pick a free port. The listener stays open until the test ends, so
        // the port is still taken when the server tries to bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (code, error) = RunToExit(Server("--db", Db, "--urls", $"http://127.0.0.1:{port}"));

        Assert.True(code == 1, $"exit {code}: {error}");
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"127.0.0.1:{port}", error, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> RemoteBindings => new()
    {
        { "Kestrel__Endpoints__Http__Url", "http://0.0.0.0:0" },
        { "Kestrel__Endpoints__Wide__Url", "http://[::]:0" },
    };

    [Theory]
    [MemberData(nameof(RemoteBindings))]
    public void An_address_beyond_loopback_set_in_the_environment_is_refused_without_allow_remote(string variable, string url)
    {
        // The address on the command line is loopback, so the refusal can only come from the one
        // set in the environment.
        var start = Server("--db", Db, "--urls", "http://127.0.0.1:0");
        start.Environment[variable] = url;

        var (code, error) = RunToExit(start);

        Assert.True(code != 0, $"exit {code}");
        Assert.Contains("not a loopback address", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_message_over_the_limit_is_answered_by_close_code_1009_and_one_log_line()
    {
        using var process = Process.Start(Server("--db", Db, "--urls", "http://127.0.0.1:0"))!;
        var lines = new List<string>();
        try
        {
            var url = ReadListeningAddress(process, lines);
            using var socket = new ClientWebSocket();
            await socket.ConnectAsync(new Uri(url.Replace("http://", "ws://", StringComparison.Ordinal) + "/backend"), CancellationToken.None);

            // The padding alone is as long as the limit, at one byte per x in UTF-8, so the JSON
            // around it pushes the message over.
            var big = Encoding.UTF8.GetBytes("{\"t\":\"script\",\"id\":1,\"pad\":\"" + new string('x', WireJson.MaxMessageBytes) + "\"}");
            using var bound = new CancellationTokenSource(Bound);
            try
            {
                await socket.SendAsync(big, WebSocketMessageType.Text, true, bound.Token);
            }
            catch (WebSocketException)
            {
                // The server may close before the last part has left; its close frame is what counts.
            }
            var buffer = new byte[1024];
            // Reads on until the close frame arrives, since CloseStatus is filled in by receiving
            // it. The token ends the wait with an exception if the server never closes.
            while (socket.State == WebSocketState.Open && (await socket.ReceiveAsync(buffer, bound.Token)).MessageType != WebSocketMessageType.Close)
            {
            }

            Assert.Equal(WebSocketCloseStatus.MessageTooBig, socket.CloseStatus);
            Assert.Equal(WebSocketLink.TooLargeDescription, socket.CloseStatusDescription);
            // Continues on the same output that ReadListeningAddress has read up to its address
            // line. ReadLine has no time limit of its own, so it runs in a task and WaitAsync sets
            // the bound.
            var logged = Task.Run(() =>
            {
                while (process.StandardOutput.ReadLine() is string line)
                {
                    if (line.Contains("1009", StringComparison.Ordinal)) return line;
                }
                return null;
            });
            Assert.NotNull(await logged.WaitAsync(Bound));
        }
        finally
        {
            // Unlike the other cases, this server does not stop by itself and would outlive the
            // test, also when an assertion fails.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    private static string ReadListeningAddress(Process process, List<string> lines)
    {
        var read = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is string line)
            {
                lines.Add(line);
                // The server was started on port 0, so the port in use is known only from this
                // line; the text after the prefix is returned as the address.
                if (line.StartsWith("Listening on ", StringComparison.Ordinal)) return line["Listening on ".Length..].Trim();
            }
            return null;
        });
        // Covers two failures: no address line within the bound, and an output that ended without
        // one, for which the task returns null.
        if (!read.Wait(Bound) || read.Result is null) throw new TimeoutException("The server process did not start: " + process.StandardError.ReadToEnd());
        return read.Result;
    }
}
