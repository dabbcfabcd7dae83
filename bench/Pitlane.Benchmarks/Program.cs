using BenchmarkDotNet.Running;

namespace Pitlane.Benchmarks;

public static class Program
{
    /// <summary>"--probe" times single race steps, "--hud-probe" counts the race HUD's allocations; anything else goes to the benchmark switcher.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--probe")
        {
            StepProbe.Run(Console.Out);
            return;
        }

        if (args.Length > 0 && args[0] == "--hud-probe")
        {
            HudProbe.Run(Console.Out);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
