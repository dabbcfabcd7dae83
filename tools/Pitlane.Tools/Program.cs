/*
 * Picks a command from the first one or two arguments, hands it the rest with the console writers,
 * and returns its result as the exit code.
 */
using Pitlane.Tools.Race;
using Pitlane.Tools.Track;

namespace Pitlane.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        // With no arguments the switch gets an empty string and falls through to the usage text.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "track":
                return TrackCommand.Run(args[1..], Console.Out, Console.Error);
            case "race":
                // Profile and table keep their own name in the arguments so that
                // RaceProfileCommand can tell them apart, while optimise is stripped of its name.
                // Anything else, even a bare "race", goes to RaceRunCommand.
                return args.Length > 1 && args[1] is "profile" or "table"
                    ? RaceProfileCommand.Run(args[1..], Console.Out, Console.Error)
                    : args.Length > 1 && args[1] == "optimise"
                        ? RaceOptimiseCommand.Run(args[2..], Console.Out, Console.Error)
                        : RaceRunCommand.Run(args[1..], Console.Out, Console.Error);
            default:
                Console.Error.WriteLine("usage: pitlane-tools track <build|pack|validate|plot> ...");
                Console.Error.WriteLine("       pitlane-tools race run --circuit ID --laps N --seed S [--cars N] [--hash]");
                Console.Error.WriteLine("       pitlane-tools race optimise --circuit ID [--laps 12] [--out FILE]");
                Console.Error.WriteLine("       pitlane-tools race hashes [--record] [--file FILE]");
                Console.Error.WriteLine("       pitlane-tools race profile --circuit ID|launch --seed S [--laps N] [--car K] [--car-id ID] [--csv FILE] [--png FILE]");
                Console.Error.WriteLine("       pitlane-tools race table [--seeds S,S] [--laps N]");
                // The same code that TrackCommand gives for an unusable command line.
                return 2;
        }
    }
}
