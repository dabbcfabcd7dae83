/*
 * Pins down how the event bus registers listeners, delivers events at once or from its queue, and
 * reports events nobody hears. Each test gets a fresh engine and a bus added to a scene object,
 * and most listeners write a line into _calls, so the order of delivery can be read from that
 * list. Log expectations are read from the engine scope, which leaves out debug lines. The class
 * belongs to the log collection, which does not run in parallel with others, because a foreign log
 * line would upset those expectations.
 */
using Pitlane.Engine;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Tests.Foundation;

[Collection(LogCollection.Name)]
public sealed class EventServiceTests : IDisposable
{
    private readonly EngineScope _engine = new();
    private readonly EventService _bus;
    private readonly List<string> _calls = [];

    public EventServiceTests()
    {
        // The engine field is initialised before this body runs, so the bus is created inside this
        // test's engine. Clearing the log afterwards keeps setup lines out of the exact log
        // comparisons.
        _bus = new SceneObject("Boot bus").AddComponent<EventService>();
        _engine.ClearLog();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Listeners_are_called_in_registration_order_and_a_repeated_registration_counts_once()
    {
        _bus.AddListener<OnLapDone>(First);
        _bus.AddListener<OnLapDone>(Second);
        // Passing First again creates a new delegate object, but delegates are equal when target
        // and method are, so the bus can recognise the repeat.
        _bus.AddListener<OnLapDone>(First);

        _bus.TriggerEvent(new OnLapDone(3, 2));

        Assert.Equal(["first 3", "second 3"], _calls);
    }

    [Fact]
    public void Removing_a_repeated_registration_once_removes_it_completely()
    {
        _bus.AddListener<OnLapDone>(First);
        _bus.AddListener<OnLapDone>(First);
        _bus.RemoveListener<OnLapDone>(First);

        Assert.False(_bus.HasListener<OnLapDone>(First));
        // The count is 0 and not 1: repeated registrations are not tallied, so one removal is
        // enough however often the callback was added.
        Assert.Equal(0, _bus.ListenerCount<OnLapDone>());
    }

    [Fact]
    public void Only_listeners_of_the_exact_class_are_called()
    {
        // Matching goes by the event's own class. A listener on the interface stays silent
        // although OnBoost implements it.
        _bus.AddListener<IGameEvent>(_ => _calls.Add("interface"));
        _bus.AddListener<OnBoost>(e => _calls.Add("boost " + e.indexCar));

        _bus.TriggerEvent(new OnBoost(5));

        Assert.Equal(["boost 5"], _calls);
    }

    [Fact]
    public void A_callback_stays_one_registration_across_event_classes()
    {
        // The delegate is held as EventDelegate<IGameEvent> so that the very same object goes to
        // both calls. Passing the method group directly would create delegates of two different
        // types, which do not compare equal.
        EventDelegate<IGameEvent> any = Any;
        _bus.AddListener<OnBoost>(any);
        _bus.AddListener<OnLapDone>(any);

        _bus.TriggerEvent(new OnLapDone(1));

        Assert.Empty(_calls);
        Assert.Equal(1, _bus.ListenerCount<OnBoost>());
        // The second registration was ignored, so the callback is listed under OnBoost alone.
        // Removal looks the callback up by itself: naming OnLapDone here still takes away the
        // OnBoost registration.
        _bus.RemoveListener<OnLapDone>(any);
        Assert.Equal(0, _bus.ListenerCount<OnBoost>());
    }

    [Fact]
    public void An_event_without_listeners_logs_a_warning_and_changes_nothing()
    {
        // Removing a callback that was never added is accepted quietly; the single warning
        // expected below comes from raising the event.
        _bus.RemoveListener<OnLeagueUp>(_ => { });

        _bus.TriggerEvent(new OnLeagueUp());

        Assert.Equal(["Warning: Event: OnLeagueUp has no listeners"], _engine.Lines);
    }

    // The log's lines above debug level (a notice's line is at debug level).
    public static TheoryData<IGameEvent, string?> UnheardEvents => new()
    {
        // Told whether or not a screen that listens is open: nobody listening is normal.
        { new OnBottomTabChanged(1), null },
        { new OnHQScenesLoaded(), null },
        { new OnMustPitStop(3, 1200f, 4, 1, false), null },
        // Someone should have heard these.
        { new OnLeagueUp(), "Warning: Event: OnLeagueUp has no listeners" },
        { new OnBoost(2), "Warning: Event: OnBoost has no listeners" },
    };

    [Theory]
    [MemberData(nameof(UnheardEvents))]
    public void Nobody_hearing_a_notice_is_noted_at_debug_level_and_anything_else_is_a_warning(IGameEvent raised, string? warning)
    {
        // The static type here is IGameEvent, yet the expected warning names the concrete class,
        // so the bus has to go by the runtime type.
        _bus.TriggerEvent(raised);

        Assert.Equal(warning is null ? [] : [warning], _engine.Lines);
    }

    [Fact]
    public void An_event_nobody_hears_costs_no_allocation_when_its_warning_is_not_logged()
    {
        var boost = new OnBoost(2);
        // A first call outside the measurement lets compilation and one-time setup do their
        // allocating. The event is created beforehand for the same reason.
        _bus.TriggerEvent(boost);
        var log = Log.Current;
        var level = log.MinimumLevel;
        // With warnings below the threshold, building the message text would be wasted work. The
        // test fails if the text is put together before the level is checked.
        log.MinimumLevel = LogLevel.Error;
        try
        {
            // The counter covers the current thread, so allocations on other threads do not
            // disturb the result, and 100 rounds make even a small cost per event visible.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var k = 0; k < 100; k++)
            {
                _bus.TriggerEvent(boost);
            }

            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            // Restored in a finally block, so a failed assertion does not leave the log at the
            // raised level.
            log.MinimumLevel = level;
        }
    }

    [Fact]
    public void The_raised_tap_sees_every_event_before_its_listeners_and_those_nobody_hears()
    {
        _bus.Raised = e => _calls.Add("raised " + e.GetType().Name);
        _bus.AddListener<OnLapDone>(First);

        _bus.TriggerEvent(new OnLapDone(3, 2));
        // OnBoost has no listener here and still reaches the tap, so the tap must be called before
        // the bus gives up on an unheard event.
        _bus.TriggerEvent(new OnBoost(1));

        Assert.Equal(["raised OnLapDone", "first 3", "raised OnBoost"], _calls);
    }

    [Fact]
    public void A_once_registration_hears_the_first_event_only_and_can_register_again()
    {
        _bus.AddListenerOnce<OnLapDone>(First);
        _bus.TriggerEvent(new OnLapDone(1));
        _bus.TriggerEvent(new OnLapDone(2));
        // The first event used up the registration, so this one counts as new and not as a repeat:
        // event 2 goes unheard and event 3 is heard.
        _bus.AddListenerOnce<OnLapDone>(First);
        _bus.TriggerEvent(new OnLapDone(3));

        Assert.Equal(["first 1", "first 3"], _calls);
        Assert.False(_bus.HasListener<OnLapDone>(First));
    }

    [Fact]
    public void Once_on_a_callback_already_registered_leaves_it_permanent()
    {
        _bus.AddListener<OnLapDone>(First);
        // The callback is already registered, so this call changes nothing; in particular it does
        // not turn the permanent registration into one that ends after event 1.
        _bus.AddListenerOnce<OnLapDone>(First);
        _bus.TriggerEvent(new OnLapDone(1));
        _bus.TriggerEvent(new OnLapDone(2));

        Assert.Equal(["first 1", "first 2"], _calls);
    }

    [Fact]
    public void Changes_during_a_delivery_take_effect_from_the_next_event()
    {
        void RemoveSelfAndAddSecond(OnLapDone e)
        {
            _calls.Add("self " + e.indexCar);
            // Event 1 goes to the listeners present when it was raised, so First is not skipped by
            // this removal and Second is not called yet. Event 2 then finds First followed by
            // Second.
            _bus.RemoveListener<OnLapDone>(RemoveSelfAndAddSecond);
            _bus.AddListener<OnLapDone>(Second);
        }

        _bus.AddListener<OnLapDone>(RemoveSelfAndAddSecond);
        _bus.AddListener<OnLapDone>(First);
        _bus.TriggerEvent(new OnLapDone(1));
        _bus.TriggerEvent(new OnLapDone(2));

        Assert.Equal(["self 1", "first 1", "first 2", "second 2"], _calls);
    }

    [Fact]
    public void A_once_registration_made_during_a_delivery_still_hears_the_next_event()
    {
        // First is registered while event 1 is being delivered. Clearing away used-up once
        // registrations after that delivery must not take it along, as it has not heard anything
        // yet.
        void AddOnce(OnLapDone e) => _bus.AddListenerOnce<OnLapDone>(First);

        _bus.AddListener<OnLapDone>(AddOnce);
        _bus.TriggerEvent(new OnLapDone(1));
        _bus.TriggerEvent(new OnLapDone(2));

        Assert.Equal(["first 2"], _calls);
    }

    [Fact]
    public void Remove_all_during_a_delivery_lets_the_delivery_finish_with_its_listeners()
    {
        // The delivery has to work on listeners it holds on to, since the registrations are
        // emptied before First gets its turn.
        _bus.AddListener<OnLapDone>(_ => _bus.RemoveAll());
        _bus.AddListener<OnLapDone>(First);

        _bus.TriggerEvent(new OnLapDone(1));

        Assert.Equal(["first 1"], _calls);
        Assert.Equal(0, _bus.ListenerCount<OnLapDone>());
    }

    [Fact]
    public void A_failing_listener_ends_the_delivery_and_the_failure_reaches_the_raiser()
    {
        _bus.AddListener<OnLapDone>(_ => throw new InvalidOperationException("boom"));
        _bus.AddListener<OnLapDone>(First);

        // The bus does not catch the exception, so code that raises an event must expect failures
        // of its listeners, and listeners registered later miss that event.
        Assert.Throws<InvalidOperationException>(() => _bus.TriggerEvent(new OnLapDone(1)));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Queueing_without_listeners_is_refused_with_a_warning()
    {

        // An event is refused when it is queued, not when the queue is pumped, so the caller
        // learns of it from the return value.
        Assert.False(_bus.QueueEvent(new OnBoost(1)));
        Assert.Equal(["Warning: EventManager: QueueEvent failed due to no listeners for event: OnBoost"], _engine.Lines);
        Assert.Equal(0, _bus.QueuedCount);
    }

    [Theory]
    [InlineData(false, 0f, 3)]
    [InlineData(true, 0f, 1)]
    [InlineData(true, 0.02f, 2)]
    [InlineData(true, 1f, 3)]
    public void The_pump_delivers_queued_events_in_order_within_its_budget(bool limit, float budget, int delivered)
    {
        _bus.LimitQueueProcesing = limit;
        _bus.QueueProcessTime = budget;
        _bus.AddListener<OnLapDone>(First);
        for (var car = 1; car <= 3; car++)
        {
            _bus.QueueEvent(new OnLapDone(car));
        }

        // The expected counts fit a budget charged with one frame duration per delivery. With a
        // budget of 0.02, 0.016 after the first event leaves room for a second, and 0.032 stops
        // the third. A budget of 0 still lets one event through, so the queue keeps moving;
        // without the limit the budget is ignored.
        _bus.ProcessQueue(frameDuration: 0.016f);

        Assert.Equal(Enumerable.Range(1, delivered).Select(car => "first " + car), _calls);
    }

    [Fact]
    public void The_bus_is_found_in_the_scene_kept_across_loads_and_never_created()
    {
        SceneManager.Register("HQ", _ => { });

        SceneManager.LoadScene("HQ");
        _engine.Host.RunFrame();

        Assert.Same(_bus, EventService.Instance);
        // Looking up Instance after the bus is gone gives null and must not create a replacement,
        // which the search below confirms.
        Objects.DestroyImmediate(_bus.SceneObject);
        Assert.Null(EventService.Instance);
        Assert.Empty(Objects.FindAll<EventService>());

        // The test's own Dispose runs again afterwards, which is harmless because the engine scope
        // ignores a second call.
        _engine.Dispose();
        Assert.Null(EventService.Instance);
    }

    // Tests run games side by side: one race's tyre choice once reached another's listeners.
    [Fact]
    public void A_game_running_beside_this_one_has_its_own_bus()
    {
        Assert.Same(_bus, EventService.Instance);
        using (var other = new EngineScope())
        {
            // Instance follows the current runtime, so switching runtimes is what changes the bus
            // that is found.
            other.Host.Runtime.MakeCurrent();
            Assert.Null(EventService.Instance);
            var theirs = new SceneObject("Their bus").AddComponent<EventService>();
            Assert.Same(theirs, EventService.Instance);

            _engine.Host.Runtime.MakeCurrent();
            Assert.Same(_bus, EventService.Instance);
        }

        // Made current once more, so the last check does not depend on which runtime is current
        // after the other engine is disposed.
        _engine.Host.Runtime.MakeCurrent();
        Assert.Same(_bus, EventService.Instance);
    }

    [Fact]
    public void After_remove_all_only_the_player_services_five_listeners_remain()
    {
        _bus.AddListener<OnLapDone>(First);
        // OnCardAdded is one of the five classes that keep a listener, so its expected count of 1
        // would be 2 if RemoveAll had left this lambda beside it.
        _bus.AddListener<OnCardAdded>(_ => { });

        _bus.RemoveAll();

        Assert.Equal(0, _bus.ListenerCount<OnLapDone>());
        Assert.Equal(
            [1, 1, 1, 1, 1],
            [
                _bus.ListenerCount<OnCardAcquired>(),
                _bus.ListenerCount<OnCardAdded>(),
                _bus.ListenerCount<OnCardUpgraded>(),
                _bus.ListenerCount<OnSceneLoadedEvent>(),
                _bus.ListenerCount<OnCardToPlaceSelected>(),
            ]);
    }

    [Fact]
    public void Queued_events_wait_for_the_frame_and_quitting_empties_the_bus()
    {
        _bus.AddListener<OnLapDone>(First);
        _bus.QueueEvent(new OnLapDone(1));
        Assert.Empty(_calls);

        _engine.Host.RunFrame();
        Assert.Equal(["first 1"], _calls);

        _bus.QueueEvent(new OnLapDone(2));
        // Event 2 is still waiting when the game quits; it is dropped together with the listeners.
        _engine.Host.Runtime.Quit();

        Assert.Equal(0, _bus.QueuedCount);
        Assert.Equal(0, _bus.ListenerCount<OnLapDone>());
    }

    private void First(OnLapDone e) => _calls.Add("first " + e.indexCar);

    private void Second(OnLapDone e) => _calls.Add("second " + e.indexCar);

    private void Any(IGameEvent e) => _calls.Add("any");
}
