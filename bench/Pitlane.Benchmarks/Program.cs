using BenchmarkDotNet.Running;

namespace Pitlane.Benchmarks;

public static class Program
{
    /// <summary>
    /// "--probe" times single race steps; "--alloc-probe" tells what whole races' steps allocate
    /// beyond their event records, by the events of the step; "--slow-probe" tells which steps of
    /// whole races are slow by themselves, by the race's state and their events; "--step-least [ROUNDS]" gives the least block time of the
    /// race step at 2 and 14 cars beside the reference step's, taken in turn; "--step-spans FILE [ROUNDS]" writes the
    /// clock spans of the spread-out phase those least blocks come from, to keep a sampler's samples to; "--pit-probe" times the pit
    /// triggers' pass alone over a recorded race; "--hud-probe" counts the race HUD's allocations;
    /// "--hud-fill [--dump]" measures the pixels the race HUD gives the rasteriser per frame;
    /// "--workshop-probe" counts the idle workshop's allocations;
    /// "--mainview-probe" counts the headquarters main view's allocations per frame;
    /// "--startup-probe [--runs N]" times the phases of a race runner process, each in a fresh process;
    /// "--frame-probe [--runs N] [--frames N] [--quality Q] [--app PATH] [--view top]" times the race's frames in the real window at each
    /// rendering quality; "--load" runs many clients saving against the backend process through
    /// kill -9 restarts; "--chat" runs many clients chatting in alliances over the backend process;
    /// "--leaderboard [--players N] [--requests N]" times the league leaderboard over the backend
    /// process; anything else goes to the benchmark switcher.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--probe")
        {
            StepProbe.Run(Console.Out);
            return 0;
        }

        if (args.Length > 0 && args[0] == "--alloc-probe")
        {
            StepBytesProbe.Write(Console.Out, StepBytesProbe.Count(laps: 8, races: 5), detail: true);
            return 0;
        }

        if (args.Length > 0 && args[0] == "--slow-probe")
        {
            SlowStepProbe.Run(Console.Out);
            return 0;
        }

        if (args.Length > 0 && args[0] == "--step-least")
        {
            var rounds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30;
            foreach (var cars in new[] { 2, 14 })
            {
                StepProbe.RunLeast(Console.Out, cars, rounds);
            }

            return 0;
        }

        if (args.Length > 1 && args[0] == "--step-spans")
        {
            var rounds = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 30;
            StepProbe.RunSpans(Console.Out, args[1], rounds);
            return 0;
        }

        if (args.Length > 0 && args[0] == "--pit-probe")
        {
            PitTriggerProbe.Run(Console.Out);
            return 0;
        }

        if (args.Length > 0 && args[0] == "--load")
        {
            return SaveLoadProbe.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "--leaderboard")
        {
            return LeaderboardProbe.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "--chat")
        {
            return ChatLoadProbe.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "--frame-probe")
        {
            return WindowFrameProbe.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "--workshop-probe")
        {
            WorkshopProbe.Run(Console.Out);
            return 0;
        }

        if (args.Length > 0 && args[0] == "--mainview-probe")
        {
            return MainViewProbe.Run(Console.Out);
        }

        if (args.Length > 0 && args[0] == "--startup-probe")
        {
            return StartupProbe.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == StartupProbe.ChildSwitch)
        {
            return StartupProbe.Phases(Console.Out);
        }

        if (args.Length > 0 && args[0] == "--hud-fill")
        {
            return HudFillProbe.Run(args, Console.Out);
        }

        if (args.Length > 0 && args[0] == "--hud-probe")
        {
            HudProbe.Run(Console.Out);
            return 0;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
