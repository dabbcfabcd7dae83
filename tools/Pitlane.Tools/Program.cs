using Pitlane.Tools.Race;
using Pitlane.Tools.Track;

namespace Pitlane.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.Length > 0 ? args[0] : "")
        {
            case "track":
                return TrackCommand.Run(args[1..], Console.Out, Console.Error);
            case "race":
                return RaceRunCommand.Run(args[1..], Console.Out, Console.Error);
            default:
                Console.Error.WriteLine("usage: pitlane-tools track <build|pack|validate|plot> ...");
                Console.Error.WriteLine("       pitlane-tools race run --circuit ID --laps N --seed S [--cars N] [--hash]");
                Console.Error.WriteLine("       pitlane-tools race hashes [--record] [--file FILE]");
                return 2;
        }
    }
}
