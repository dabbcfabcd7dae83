/*
 * Turns the command line into host options, loads the game content and then runs the backend until
 * the host's task ends. Arguments are parsed completely before anything is loaded, so a bad
 * command line stops with exit code 2 before the content is read. Content is loaded next, because
 * the options handed to BackendServerHost.RunAsync carry it. Errors go to the error stream, while
 * the host gets the console's input and output for its own use.
 */
using Pitlane.Backend.Server.Hosting;

namespace Pitlane.Backend.Server;

/// <summary>
/// The backend as its own process:
/// <c>dotnet run --project src/Pitlane.Backend.Server -- --db FILE [--urls http://127.0.0.1:PORT] [--allow-remote] [--content DIR] [--circuits FILE] [--dev] [--no-sign-in-limits]</c>.
/// Admin commands are read from the console (see <see cref="BackendServerHost.RunAdminCommand"/>).
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when the host ends normally, 1 when the content cannot be loaded or the host
    /// reports a start failure, and 2 for arguments that are refused. Other exceptions are not
    /// caught here.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        string? db = null;
        var urls = new List<string>();
        var allowRemote = false;
        var signInLimits = Security.SignInLimits.Default;
        var developer = false;
        string? contentFolder = null;
        string? circuits = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following argument: a trailing "--db" matches no case and
                // is reported as unknown by the default branch. The same holds for the other
                // options that take a value.
                case "--db" when i + 1 < args.Length:
                    db = args[++i];
                    break;
                case "--urls" when i + 1 < args.Length:
                    // Repeated options add up and one value may hold several addresses: "a; b;"
                    // adds "a" and "b", without the blank or the empty last entry.
                    urls.AddRange(args[++i].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    break;
                case "--content" when i + 1 < args.Length:
                    contentFolder = args[++i];
                    break;
                case "--circuits" when i + 1 < args.Length:
                    circuits = args[++i];
                    break;
                case "--allow-remote":
                    allowRemote = true;
                    break;
                case "--no-sign-in-limits":
                    // For load benches of many clients on one machine; a served backend keeps its limits.
                    signInLimits = Security.SignInLimits.Off;
                    break;
                case "--dev":
                    developer = true;
                    break;
                default:
                    await Console.Error.WriteLineAsync($"Unknown argument {args[i]}. Usage: --db FILE [--urls http://127.0.0.1:PORT] [--allow-remote] [--content DIR] [--circuits FILE] [--dev] [--no-sign-in-limits]").ConfigureAwait(false);
                    return 2;
            }
        }
        if (db is null)
        {
            await Console.Error.WriteLineAsync("Usage: --db FILE [--urls http://127.0.0.1:PORT] [--allow-remote] [--content DIR] [--circuits FILE] [--dev] [--no-sign-in-limits]").ConfigureAwait(false);
            return 2;
        }
        contentFolder ??= Content.GameContent.DefaultFolder;
        Content.GameContent content;
        try
        {
            content = Content.GameContent.Load(contentFolder, circuits);
        }
        catch (Exception bad) when (bad is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync($"Cannot load the game content from {contentFolder}: {bad.Message}").ConfigureAwait(false);
            return 1;
        }
        // Must be set before the host runs, since the developer-only requests check this flag on
        // the content object.
        content.Developer = developer;
        // Problems found in content that did load are only reported; startup goes on.
        foreach (var problem in content.Problems) await Console.Error.WriteLineAsync("Game content: " + problem).ConfigureAwait(false);
        var options = new BackendServerHostOptions
        {
            Content = content,
            DatabasePath = db,
            Urls = urls.Count > 0 ? urls : ["http://127.0.0.1:5173"],
            AllowRemote = allowRemote,
            SignInLimits = signInLimits,
            AdminInput = Console.In,
            Output = Console.Out,
        };
        try
        {
            await BackendServerHost.RunAsync(options).ConfigureAwait(false);
            return 0;
        }
        catch (ArgumentException bad)
        {
            await Console.Error.WriteLineAsync(bad.Message).ConfigureAwait(false);
            return 2;
        }
        catch (BackendStartException bad)
        {
            // Line breaks become spaces so that a start failure prints as a single line.
            await Console.Error.WriteLineAsync(bad.Message.ReplaceLineEndings(" ")).ConfigureAwait(false);
            return 1;
        }
    }
}
