using System.Globalization;
using Pitlane.Game.Foundation;

namespace Pitlane.Benchmarks;

/// <summary>
/// Which steps of whole races are slow by themselves: each race run three times, each step's least
/// time kept, then run once more untimed to note the events each step raised and the race's state
/// (its first 500 steps, how many cars are in the pit lane). The steps whose least time is in the
/// slowest hundredth are told by those, beside how often each kind of step comes at all, and the
/// mean least time of each kind.
/// </summary>
internal static class SlowStepProbe
{
    public static void Run(TextWriter output, int laps = 8, int races = 5)
    {
        BenchRace.Create(laps).RunToEnd(3600f);
        var least = new List<double>();
        var kinds = new List<string>();
        var places = new List<int>();
        for (var r = 0; r < races; r++)
        {
            long bytes = 0;
            var best = StepProbe.LeastOfRuns(laps, 42 + r, [], [], ref bytes);
            var noted = BenchRace.Create(laps, seed: 42 + r);
            var raised = new SortedSet<string>(StringComparer.Ordinal);
            noted.Context.Events.Raised = e => raised.Add(e.GetType().Name);
            while (!noted.RaceModel.RaceCompleted && noted.Steps < 3600 * 50)
            {
                raised.Clear();
                noted.StepOnce();
                var inLane = noted.Drivers.m_pitStop.Count(p => p);
                var state = noted.Steps <= 500 ? "[first 500 steps]" : (inLane == 0 ? "[no car in the pit lane]" : (inLane < 3 ? "[1-2 cars in the pit lane]" : "[3 or more cars in the pit lane]"));
                kinds.Add(state + "," + (raised.Count == 0 ? "(no event)" : string.Join(",", raised)));
                places.Add(noted.Steps);
            }

            least.AddRange(best.Take(kinds.Count - least.Count));
        }

        var sorted = least.OrderBy(t => t).ToArray();
        var p99 = sorted[(int)(sorted.Length * 0.99)];
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"{least.Count} steps, least of {StepProbe.Repeats} runs: mean {least.Average():F2} us, p99 {p99:F2} us"));
        var single = new Dictionary<string, (int All, int Slow, double Sum)>();
        for (var k = 0; k < least.Count; k++)
        {
            var slow = least[k] >= p99;
            foreach (var name in kinds[k].Split(','))
            {
                var v = single.GetValueOrDefault(name);
                single[name] = (v.All + 1, v.Slow + (slow ? 1 : 0), v.Sum + least[k]);
            }
        }

        output.WriteLine("the race's state or an event raised in the step: steps, of them slow, share slow, mean least us");
        foreach (var (name, (all, slow, sum)) in single.OrderByDescending(kv => kv.Value.Slow))
        {
            output.WriteLine(string.Create(inv, $"  {name,-32} {all,7} {slow,6} {100.0 * slow / all,6:F1} % {sum / all,7:F2}"));
        }

        // The slowest steps themselves, with their neighbours' least times.
        foreach (var k in Enumerable.Range(0, least.Count).OrderByDescending(k => least[k]).Take(25))
        {
            var before = k > 0 ? least[k - 1] : 0;
            var after = k + 1 < least.Count ? least[k + 1] : 0;
            output.WriteLine(string.Create(inv, $"  step {places[k],6}: {least[k],7:F2} us (before {before:F2}, after {after:F2}) {kinds[k]}"));
        }
    }
}
