/*
 * Checks how Singleton finds, creates, replaces and separates service instances. Reading Instance
 * gives the known live copy, or else one found in the scene, or else a new one on its own object;
 * the log lines in EngineScope tell which path was taken. The nested classes at the end are the
 * services, some with an Awake that counts, keeps the object or reaches another service. The last
 * test switches the current runtime between two games to show that an instance belongs to its
 * game.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

// Each test uses its own service class: a service's known instance is a static of its class.
[Collection(LogCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly EngineScope _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_service_no_scene_carries_is_made_once_on_an_object_named_after_it()
    {
        var first = MadeOnDemand.Instance;
        // Taken between the two reads, so the later comparison shows that the second read logs
        // nothing.
        var linesAfterFirst = _engine.Lines.Count;
        var second = MadeOnDemand.Instance;

        Assert.Same(first, second);
        Assert.Equal("(singleton) MadeOnDemand", first.SceneObject.Name);
        Assert.Single(Objects.FindAll<MadeOnDemand>());
        // Awake must have run once by the time Instance returns; a second copy or a repeated call
        // would break the count.
        Assert.Equal(1, first.Awakened);
        Assert.Equal(linesAfterFirst, _engine.Lines.Count);
        Assert.Equal(["Info: [Singleton] An instance of MadeOnDemand is needed in the scene, so '" + first.SceneObject + "' was created."], _engine.Lines);
    }

    [Fact]
    public void A_copy_already_in_the_scene_is_used()
    {
        var placed = new SceneObject("Services").AddComponent<PlacedInScene>();

        Assert.Same(placed, PlacedInScene.Instance);
        // The whole log is compared, so a creation line beside this one would fail the test.
        Assert.Equal(["Info: [Singleton] Using instance already created: Services"], _engine.Lines);
    }

    [Fact]
    public void Of_several_copies_the_first_is_kept_and_the_others_objects_are_destroyed_with_one_warning()
    {
        var first = new SceneObject("First").AddComponent<Duplicated>();
        var second = new SceneObject("Second").AddComponent<Duplicated>();
        var third = new SceneObject("Third").AddComponent<Duplicated>();

        Assert.Same(first, Duplicated.Instance);
        // The second read is deliberate: the single warning expected below must not be repeated
        // once the extra copies are gone.
        Assert.Same(first, Duplicated.Instance);

        Assert.False(Objects.IsAlive(second.SceneObject));
        Assert.False(Objects.IsAlive(third.SceneObject));
        Assert.Equal(
            ["Warning: [Singleton<Duplicated>] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it."],
            _engine.Lines);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_a_new_live_one_starting_afresh()
    {
        var first = Recreated.Instance;
        first.Counter = 5;

        // The static still refers to the destroyed service at this point. Instance has to test
        // whether it is alive, not just whether it is set, or it would hand back the dead object.
        Objects.DestroyImmediate(first.SceneObject);
        var second = Recreated.Instance;

        Assert.NotSame(first, second);
        Assert.True(Objects.IsAlive(second));
        // The first copy's counter was 5, so 0 proves that no state was carried over.
        Assert.Equal(0, second.Counter);
    }

    [Fact]
    public void A_service_that_keeps_itself_survives_a_scene_load_and_one_that_does_not_is_made_again()
    {
        // The scene's build step is empty, so a service found after the load was either kept or
        // made anew, not supplied by the scene.
        SceneManager.Register("Next", _ => { });
        var kept = KeptAcrossScenes.Instance;
        var local = LivesWithItsScene.Instance;

        SceneManager.LoadScene("Next");
        // The frame lets the requested load take place before the survivors are checked.
        _engine.Host.RunFrame();

        Assert.Same(kept, KeptAcrossScenes.Instance);
        Assert.True(Objects.IsAlive(kept));
        Assert.False(Objects.IsAlive(local));
        Assert.NotSame(local, LivesWithItsScene.Instance);
    }

    [Fact]
    public void A_creation_step_may_reach_another_service()
    {
        // ReachesAnother is still being created when its Awake asks for MadeByAnother, so one
        // creation runs inside the other. Both must finish, and the inner one must be the instance
        // that later reads return.
        var outer = ReachesAnother.Instance;

        Assert.NotNull(outer.Other);
        Assert.Same(outer.Other, MadeByAnother.Instance);
    }

    // Tests run many games side by side in one process, and a service's known instance is a static.
    [Fact]
    public void A_game_running_beside_this_one_never_hands_over_its_own_service()
    {
        var mine = PerGame.Instance;
        using (var other = new EngineScope())
        {
            // Instance answers for the current runtime, so each switch has to come before the read
            // it concerns.
            other.Host.Runtime.MakeCurrent();
            var theirs = PerGame.Instance;
            Assert.NotSame(mine, theirs);
            Assert.Same(other.Host.Runtime, theirs.SceneObject.Runtime);

            // Going back and forth shows that both instances are remembered. With a single
            // remembered copy, each switch would make or return the wrong one.
            _engine.Host.Runtime.MakeCurrent();
            Assert.Same(mine, PerGame.Instance);
            other.Host.Runtime.MakeCurrent();
            Assert.Same(theirs, PerGame.Instance);
        }

        // The other game has been disposed by now, so this game is made current again before
        // reading; its service must have outlived the other game's end.
        _engine.Host.Runtime.MakeCurrent();
        Assert.Same(mine, PerGame.Instance);
        Assert.Single(Objects.FindAll<PerGame>());
    }

    private sealed class PerGame : Singleton<PerGame>
    {
    }

    private sealed class MadeOnDemand : Singleton<MadeOnDemand>
    {
        public int Awakened { get; private set; }

        /// <summary>
        /// Counts the calls, so that a second awakening can be seen from outside.
        /// </summary>
        protected override void Awake() => Awakened++;
    }

    private sealed class PlacedInScene : Singleton<PlacedInScene>
    {
    }

    private sealed class Duplicated : Singleton<Duplicated>
    {
    }

    private sealed class Recreated : Singleton<Recreated>
    {
        public int Counter { get; set; }
    }

    private sealed class KeptAcrossScenes : Singleton<KeptAcrossScenes>
    {
        /// <summary>
        /// Keeping itself during Awake means that the service is protected from its creation on,
        /// before any scene load can occur.
        /// </summary>
        protected override void Awake() => Objects.KeepAcrossScenes(this);
    }

    private sealed class LivesWithItsScene : Singleton<LivesWithItsScene>
    {
    }

    private sealed class ReachesAnother : Singleton<ReachesAnother>
    {
        public MadeByAnother? Other { get; private set; }

        /// <summary>
        /// Stores what Instance gave during creation, so the test can compare it with a later read.
        /// </summary>
        protected override void Awake() => Other = MadeByAnother.Instance;
    }

    private sealed class MadeByAnother : Singleton<MadeByAnother>
    {
    }
}
