namespace Pitlane.App;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Pitlane");
        return 0;
    }
}
