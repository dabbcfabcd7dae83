namespace Pitlane.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("usage: pitlane-tools <command>");
        return 0;
    }
}
