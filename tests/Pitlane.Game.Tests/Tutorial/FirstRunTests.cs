using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Boot;
using Pitlane.Game.Tutorial;

namespace Pitlane.Game.Tests.Tutorial;

/// <summary>A new device's first run on the real backend, the player only pressing what the prompts point at.</summary>
[Collection(BackendCollection.Name)]
public sealed class FirstRunTests : IDisposable
{
    private const int StuckFrames = 3000;

    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-first-run-").FullName;
    private readonly InProcessBackend _backend;

    public FirstRunTests() => _backend = new InProcessBackend(_folder);

    public void Dispose()
    {
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_new_player_goes_from_the_terms_to_the_second_race_pressing_only_what_is_pointed_at_and_comes_back_at_the_race_button()
    {
        var settings = new MemorySettingsStore();
        var credentials = new MemoryCredentialStore();
        using (var world = new BootWorld(_backend, "device-first-run", settings: settings, credentials: credentials))
        {
            var autoplay = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
            var states = Play(world, (int)TutorialState.SECONDRACE_WAIT_QUALIF);

            Assert.True(states[^1] >= (int)TutorialState.SECONDRACE_WAIT_QUALIF, Report(world, autoplay, states));
            // The whole way went forward, through the terms, the first race's end, the pack, the workshop and the two checkpoints.
            Assert.Equal(states.Skip(1).Where(s => s >= 0), states.Skip(1).Where(s => s >= 0).Order());
            Assert.Contains(autoplay.Presses, p => p.EndsWith(": Accept", StringComparison.Ordinal));
            // The first race's prompts, each moved on by what it asks (the camera's turns, the timers, the
            // controls pointed at, the pit stop's entry and exit, the top view), then the result.
            Assert.Subset(states.ToHashSet(), new HashSet<int>(Enumerable.Range(3, 17)));
            Assert.Subset(states.ToHashSet(), new HashSet<int> { 20, 21, 22, 24, 26, 28, 32, 33, 35, 36, 37, 38, 39, 53, 54, 55 });
            Assert.Contains("HQ_ENTER_RACE: Play", autoplay.Presses);
            // Without the drivers' steps no driver is seated, so the play button refuses the race
            // choice and its two states pass; the launch is not pressed yet.
            Assert.Contains(world.Lines, l => l.Contains("Tutorial: no CAR card outside the DEFAULT subcategory", StringComparison.Ordinal));
            // Every anchor of the screens the first run reaches was found on screen; the states
            // whose screens do not show their anchor yet were passed with one line each. The
            // factory's slot is pointed at only when the pack's part fits the pack's car, which
            // the pack draws at random, so its three states may pass either way.
            var passed = world.AllLines.Where(l => l.Contains("its anchor", StringComparison.Ordinal)).ToList();
            Assert.Equal(passed.Distinct().Count(), passed.Count);
            Assert.DoesNotContain(passed, l => l.Contains("state FIRSTRACE_", StringComparison.Ordinal));
            foreach (var shown in new[] { "WELCOME_PACK_BLUEPRINT", "HQ_EQUIP_CAR:", "HQ_ENTER_FACTORY", "HQ_EXIT_FACTORY", "HQ_ENTER_GARAGE" })
            {
                Assert.DoesNotContain(passed, l => l.Contains("state " + shown, StringComparison.Ordinal));
            }
        }

        // The same device again: the record was last saved at the race button's checkpoint, so the headquarters open there.
        using var again = new BootWorld(_backend, "device-first-run", settings: settings, credentials: credentials);
        Assert.True(again.RunUntil(() => again.Loaded.SequenceEqual(SceneNames.Headquarters), 3000), string.Join("\n", again.Lines));
        Assert.Equal((int)TutorialState.HQ_ENTER_RACE, UserService.Instance.GetUserTutorialState());
    }

    /// <summary>Runs until the state reaches <paramref name="until"/>, or stands still with no race running for it.</summary>
    private static List<int> Play(BootWorld world, int until)
    {
        var states = new List<int>();
        var still = 0;
        world.RunUntil(() =>
        {
            var state = UserService.Instance.GetUserTutorialState();
            still = states.Count > 0 && states[^1] == state ? still + 1 : 0;
            if (still == 0)
            {
                states.Add(state);
            }

            // Before the record loads the state reads DONE.
            return (state >= until && states.Count > 1) || (still > StuckFrames && !Racing());
        }, 120000);
        return states;
    }

    private static bool Racing() => Objects.FindFirst<RacingService>()?.Root is { State: >= RacingState.FREEPRACTICE and < RacingState.ENDRACE };

    private static string Report(BootWorld world, TutorialAutoplay autoplay, List<int> states)
    {
        var d = TutorialDirector.Current;
        return "states " + string.Join(" ", states) + "\npresses:\n" + string.Join("\n", autoplay.Presses.TakeLast(20))
            + "\ndirector at " + d?.ShownState + " target " + d?.Target?.SceneObject.Name + " overlay " + d?.OpenOverlay + "\n"
            + string.Join("\n", world.AllLines.Where(l => l.Contains("Tutorial", StringComparison.Ordinal)).TakeLast(30));
    }
}
