/*
 * Turns the command-line arguments into one immutable LaunchOptions record, or into a single
 * message saying why they cannot be read. Parse walks the arguments once from left to right:
 * IsKnown admits a flag, TakesValue decides whether the next argument belongs to it, and a "with"
 * copy of the options carries the result forward. The first problem ends the walk through Fail, so
 * a partly filled record is not handed out. Program.Run calls it before anything else is opened
 * and answers a failure with the message, the usage text and UsageError.
 */
namespace Pitlane.App;

/// <summary>Outcome of reading the command line: options, or the reason they could not be read.</summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Also true for a request for help, so a caller must still look at ShowHelp before starting
    /// the game.
    /// </summary>
    public bool Succeeded => Options is not null;
}

/// <summary>
/// A new option touches several places here: the usage text, TakesValue or the bare flags in
/// IsKnown, and the matching switch in Parse.
/// </summary>
public static class LaunchOptionsParser
{
    /// <summary>
    /// Printed to the output for --help and to the error stream after a failed parse. The defaults
    /// and ranges in it are typed by hand, so a change to LaunchOptions or to a check in Parse has
    /// to be repeated here.
    /// </summary>
    public const string Usage =
        """
        Usage: Pitlane [options]
          --scene NAME          open this scene (default "Boot")
          --fixture FILE        a JSON file of the player state the scene opens over
          --frames N            run N frames, then exit
          --screenshot FILE     write a PNG of the last frame
          --headless            no window and no sound (needs --frames)
          --no-audio            no sound
          --fixed-step          the window's clock moves 1/60 s per frame (pictures at frame N are repeatable)
          --data-dir DIR        keep settings, saved data and the local database under DIR
          --skip-tutorial       developer switch: mark the tutorial done (and save it) once a player is loaded
          --autoplay            developer switch: the first run plays itself (what each prompt points at is pressed) and ends once the tutorial is done
          --autoplay-until STATE  developer switch: autoplay up to this tutorial state (name or number), then leave its prompt showing (a window's mouse then plays on)
          --developer           developer access: developer rows of the options and developer actions
          --frame-log FILE      developer switch: write each frame's work and interval times (ms) to FILE
          --backend ws://HOST:PORT  speak to a standalone backend instead of hosting one (setting "BackendAddress")
          --nearby host|join    developer switch: play the nearby screen by itself (the host joins and picks the circuit)
          --circuit N           developer switch: the circuit the nearby host picks (default 22)
          --time-scale X        developer switch: run game time X times faster (1 to 20)
          --tab NAME            the inner tab the screen opens on (--scene Alliance: chat, applicants, invitations, applications, rank, create, find; --scene Social: create, find, alliance, friends)
          --details KIND        with --scene Social: the details to open over it (alliance or player)
          --help                show this text
        """;

    /// <summary>Reads the arguments; relative paths are made absolute against <paramref name="workingDirectory"/>.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, string workingDirectory)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        // Flags compare by exact case, so "--Scene" is an unknown option rather than a second
        // "--scene".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            if (!IsKnown(flag))
            {
                return Fail(flag.StartsWith('-') ? $"Unknown option \"{flag}\"." : $"Unexpected argument \"{flag}\".");
            }
            // A repeat is refused instead of letting the last one win: "--frames 5 --frames 9"
            // fails at the second flag.
            if (!seen.Add(flag))
            {
                return Fail($"Option {flag} is given more than once.");
            }
            if (TakesValue(flag))
            {
                // The bounds test must come first, as it guards the two reads of the next
                // argument. Only a double dash counts as a missing value, so "--frames --headless"
                // fails here, while "--time-scale -1" goes on to its own range message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                {
                    return Fail($"Option {flag} needs a value.");
                }
                // Steps over the value so that the loop does not read it as a flag: with
                // "--frames" at 0 and "300" at 1, i becomes 1 and the next turn starts at 2.
                var value = args[++i];
                switch (flag)
                {
                    case "--scene":
                        // The name is not checked here, because scenes are registered only once a
                        // runtime exists; Program.Play refuses an unknown one.
                        options = options with { Scene = value };
                        break;
                    case "--fixture":
                        // An absolute value stays as it is; "a.json" is joined to the working
                        // directory, which must itself be absolute or GetFullPath throws.
                        options = options with { FixturePath = Path.GetFullPath(value, workingDirectory) };
                        break;
                    case "--frames":
                        // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" fail, as
                        // does a number too large for an int. Zero parses and is stopped by the
                        // lower bound.
                        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frames) || frames < 1)
                        {
                            return Fail($"--frames needs a whole number of at least 1, not \"{value}\".");
                        }
                        options = options with { Frames = frames };
                        break;
                    case "--screenshot":
                        if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        {
                            return Fail($"--screenshot writes a PNG; the file name must end in .png, not \"{value}\".");
                        }
                        options = options with { ScreenshotPath = Path.GetFullPath(value, workingDirectory) };
                        break;
                    case "--data-dir":
                        options = options with { DataDirectory = Path.GetFullPath(value, workingDirectory) };
                        break;
                    case "--frame-log":
                        options = options with { FrameLogPath = Path.GetFullPath(value, workingDirectory) };
                        break;
                    case "--tab":
                        options = options with { Tab = value };
                        break;
                    case "--nearby":
                        if (value is not ("host" or "join"))
                        {
                            return Fail($"--nearby is host or join, not \"{value}\".");
                        }
                        options = options with { Nearby = value };
                        break;
                    case "--circuit":
                        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var circuit) || circuit < 1)
                        {
                            return Fail($"--circuit needs a circuit id, not \"{value}\".");
                        }
                        options = options with { NearbyCircuit = circuit };
                        break;
                    case "--autoplay-until":
                        var until = Game.Player.TutorialStates.FromName(value);
                        // A name gives its state directly. A negative result means no such name,
                        // and the text is then read as a number into the same variable. Digits
                        // alone cannot be negative, so only the upper bound, DONE, needs testing.
                        if (until < 0 && !(int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out until) && until <= (int)Game.Player.TutorialState.DONE))
                        {
                            return Fail($"--autoplay-until needs a tutorial state (a name such as HQ_ENTER_FACTORY, or its number 0 to 68), not \"{value}\".");
                        }
                        // Turns autoplay on as well, so "--autoplay" need not be given with it,
                        // and their order does not matter.
                        options = options with { Autoplay = true, AutoplayUntil = until };
                        break;
                    case "--time-scale":
                        // Fractions and exponents are accepted, with a point as the decimal sign
                        // on any machine: "1.5" and "2e1" (20) pass. The range is tested as a
                        // negated "inside", because NaN fails both comparisons and would slip past
                        // "below 1 or above 20".
                        if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var scale) || !(scale >= 1f && scale <= 20f))
                        {
                            return Fail($"--time-scale needs a number from 1 to 20, not \"{value}\".");
                        }
                        options = options with { TimeScale = scale };
                        break;
                    case "--details":
                        if (value is not ("alliance" or "player"))
                        {
                            return Fail($"--details is alliance or player, not \"{value}\".");
                        }
                        options = options with { SocialDetails = value };
                        break;
                    case "--backend":
                        // The parsed address serves only as a check; the text itself is stored.
                        if (GameBackend.ParseAddress(value) is null)
                        {
                            return Fail($"--backend needs ws://HOST:PORT (or wss://), not \"{value}\".");
                        }
                        options = options with { BackendAddress = value };
                        break;
                }
            }
            else
            {
                // The last arm stands for "--help" and "-h". A bare flag added to IsKnown but not
                // here would show the help.
                options = flag switch
                {
                    "--headless" => options with { Headless = true },
                    "--no-audio" => options with { NoAudio = true },
                    "--skip-tutorial" => options with { SkipTutorial = true },
                    "--autoplay" => options with { Autoplay = true },
                    "--developer" => options with { Developer = true },
                    "--fixed-step" => options with { FixedStep = true },
                    _ => options with { ShowHelp = true },
                };
            }
        }
        // Tested after the loop so that "--headless" and "--frames" may come in either order. Help
        // is exempt because Program prints it and returns without running a frame.
        if (options.Headless && options.Frames is null && !options.ShowHelp)
        {
            // Headless frames run as fast as they can on a virtual clock: without an end they never stop.
            return Fail("--headless needs --frames N: a headless run has no window to close.");
        }
        return new ParseResult(options, null);
    }

    private static bool IsKnown(string flag) => TakesValue(flag) || flag is "--headless" or "--no-audio" or "--skip-tutorial" or "--autoplay" or "--developer" or "--fixed-step" or "--help" or "-h";

    /// <summary>
    /// A flag listed here without a case in Parse would have its value consumed and ignored.
    /// </summary>
    private static bool TakesValue(string flag) => flag is "--scene" or "--tab" or "--fixture" or "--frames" or "--screenshot" or "--data-dir" or "--frame-log" or "--backend" or "--nearby" or "--circuit" or "--time-scale" or "--details" or "--autoplay-until";

    private static ParseResult Fail(string error) => new(null, error);
}
