using Pitlane.Tools.Track;

namespace Pitlane.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "track")
        {
            return TrackCommand.Run(args[1..], Console.Out, Console.Error);
        }

        Console.Error.WriteLine("usage: pitlane-tools track <build|pack|validate|plot> ...");
        return 2;
    }
}
