using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Hq.Shell;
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
    public void A_new_player_goes_from_the_terms_to_the_end_of_the_tutorial_pressing_only_what_is_pointed_at_and_comes_back_to_the_headquarters()
    {
        var settings = new MemorySettingsStore();
        var credentials = new MemoryCredentialStore();
        using (var world = new BootWorld(_backend, "device-first-run", settings: settings, credentials: credentials))
        {
            var autoplay = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
            List<string>? finalPopupOver = null;
            var states = Play(world, (int)TutorialState.DONE, () =>
            {
                if (finalPopupOver is null && TutorialDirector.Current is { ShownState: (int)TutorialState.HQ_FINAL_POPUP, PopupConfirm: { } confirm } && confirm.SceneObject.ActiveInHierarchy)
                {
                    finalPopupOver = ShownPopups();
                }
            });

            Assert.True(states[^1] == (int)TutorialState.DONE, Report(world, autoplay, states));
            // The whole way went forward, through the terms, the first race's end, the pack, the
            // workshop, the drivers' building, the second race and the final popup.
            Assert.Equal(states.Skip(1).Where(s => s >= 0), states.Skip(1).Where(s => s >= 0).Order());
            Assert.Contains(autoplay.Presses, p => p.EndsWith(": Accept", StringComparison.Ordinal));
            // The first race's prompts, each moved on by what it asks (the camera's turns, the timers, the
            // controls pointed at, the pit stop's entry and exit, the top view), then the result.
            Assert.Subset(states.ToHashSet(), new HashSet<int>(Enumerable.Range(3, 17)));
            Assert.Subset(states.ToHashSet(), new HashSet<int> { 20, 21, 22, 24, 26, 28, 32, 33, 35, 36, 37, 38, 39, 40, 42, 43, 44, 45, 46, 47, 48, 49, 50, 51, 52, 53, 54, 55, 56, 57, 59, 60, 61, 62, 63, 64, 65, 66, 68 });
            Assert.Contains("HQ_ENTER_RACE: Play", autoplay.Presses);
            Assert.Contains(autoplay.Presses, p => p.StartsWith("HQ_SELECT_ENDURANCE: ", StringComparison.Ordinal));
            Assert.Contains(autoplay.Presses, p => p.StartsWith("HQ_FINAL_POPUP: ", StringComparison.Ordinal));
            Assert.Contains(world.AllLines, l => l.Contains("Tutorial: no CAR card outside the DEFAULT subcategory", StringComparison.Ordinal));
            // The player seated both drivers by hand, and the race was never refused.
            Assert.DoesNotContain(world.AllLines, l => l.Contains("was left empty by the drivers' steps", StringComparison.Ordinal));
            Assert.DoesNotContain(world.AllLines, l => l.Contains("Race launch refused", StringComparison.Ordinal));
            Assert.Equal([DriverSlotController.FirstSeat, DriverSlotController.SecondSeat], UserService.Instance.Drivers.Where(d => d.isUsed).Select(d => d.slot).Order());
            // Every anchor of every step was found on screen: no state was passed for want of one.
            var passed = world.AllLines.Where(l => l.Contains("its anchor", StringComparison.Ordinal)).ToList();
            Assert.True(passed.Count == 0, string.Join("\n", passed));
            // The welcome pack's part was fitted and upgraded, its experience reached the second level,
            // and both level steps were moved on by a real claim, which ordered the drivers' and the
            // marketing buildings; the pack's sponsor was signed.
            Assert.DoesNotContain(world.AllLines, l => l.Contains("was not offered", StringComparison.Ordinal) || l.Contains("no level milestone to claim", StringComparison.Ordinal)
                || l.Contains("building was never ordered", StringComparison.Ordinal));
            Assert.Equal((2, true), (UserService.Instance.GetInventoryItem(2100)!.level, UserService.Instance.GetInventoryItem(2100)!.isUsed));
            Assert.True(UserService.Instance.GetInventoryItem(5801)!.isUsed);
            Assert.Subset(UserService.Instance.User!.reachedMilestones!.ToHashSet(), new HashSet<string> { "Level 2", "Level 3" });
            Assert.Contains(autoplay.Presses, p => p.StartsWith("HQ_UPGRADE_CARD: ", StringComparison.Ordinal));
            Assert.Contains(autoplay.Presses, p => p.StartsWith("HQ_GAIN_LEVEL: ", StringComparison.Ordinal));
            Assert.Contains(autoplay.Presses, p => p.StartsWith("HQ_GAIN_2ND_LEVEL: ", StringComparison.Ordinal));
            // The entering prompts hid the buildings' names only while they showed.
            Assert.All(new[] { BuildingType.DRIVER, BuildingType.MARKETING }, b =>
                Assert.True(Objects.FindByName(BuildingBillboard.NamePrefix + b)?.GetComponent<BuildingBillboard>()?.title?.SceneObject.ActiveSelf, b + "'s name"));
            // Their fast-tracked constructions are over, so the billboards show their levels again.
            Assert.All(new[] { BuildingType.DRIVER, BuildingType.MARKETING }, b =>
                Assert.False(string.IsNullOrEmpty(Objects.FindByName(BuildingBillboard.NamePrefix + b)?.GetComponent<BuildingBillboard>()?.level?.Text), b + "'s level"));
            // The last word comes alone: nothing the level steps opened is left under it.
            Assert.Equal(["EndOnboarding"], finalPopupOver);
        }

        // The same device again: the tutorial is over, so the headquarters open with it done.
        using var again = new BootWorld(_backend, "device-first-run", settings: settings, credentials: credentials);
        Assert.True(again.RunUntil(() => again.Loaded.SequenceEqual(SceneNames.Headquarters), 3000), string.Join("\n", again.Lines));
        Assert.Equal((int)TutorialState.DONE, UserService.Instance.GetUserTutorialState());
    }

    [Fact]
    public void A_new_player_doing_what_the_first_race_asks_finishes_ahead_of_both_of_the_rival_s_cars()
    {
        using var world = new BootWorld(_backend, "device-first-race");
        TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p)).StopAt = (int)TutorialState.FIRSTRACE_END;
        // The result shows a moment before the tutorial's end step: a press on it then would leave the
        // race under the host's last words.
        var pressedBeforeTheEnd = false;
        var states = Play(world, (int)TutorialState.FIRSTRACE_END, () =>
            pressedBeforeTheEnd |= UserService.Instance.GetUserTutorialState() < (int)TutorialState.FIRSTRACE_END
                && Objects.FindFirst<Pitlane.Game.Race.Selection.RaceResultPanel>()?.ContinueButton is { } next
                && TutorialAutoplay.ScreenPress() is { } press && ReferenceEquals(press.SceneObject, next.SceneObject));
        Assert.False(pressedBeforeTheEnd, "the autoplay would press the result before the tutorial's end step");
        Assert.True(states[^1] >= (int)TutorialState.FIRSTRACE_END, "states " + string.Join(" ", states));
        var root = Objects.FindFirst<RacingService>()?.Root;
        Assert.NotNull(root);
        var ai = root.Simulator.RacingCarService.m_carsAI;
        var teams = root.Session.RaceModel.AlignedParticipantIds;
        var rival = root.Session.PlayerModel.OpponentId;
        var own = Enumerable.Range(0, teams.Length).Where(c => teams[c] == root.Session.PlayerModel.Id).ToList();
        var theirs = Enumerable.Range(0, teams.Length).Where(c => teams[c] == rival).ToList();
        Assert.Equal((2, 2), (own.Count, theirs.Count));
        // The result comes with the first cars home; the others run on to their finish.
        Assert.True(world.RunUntil(() => own.Concat(theirs).All(c => ai.m_finish[c]), 6000), "the four cars did not finish");

        // The prompts send the first car in for tyres; the field makes its stop on the same lap, so
        // the stop costs nothing against the rival and both cars beat both of the rival's.
        var places = ai.m_finalPositionsByIndex;
        Assert.True(own.Max(c => places[c]) < theirs.Min(c => places[c]),
            "player " + string.Join(",", own.Select(c => places[c])) + " rival " + string.Join(",", theirs.Select(c => places[c])));
        Assert.True(SceneTransitionController.Instance.m_justWonRace);
    }

    // The host's last words over the first race's result once stood over the podium's rival name
    // and the list's last lines. It now speaks from the spot the result keeps free for it: its
    // figure and speech cover no line of the list, no podium name or time, neither the duel nor
    // the button, in a portrait window and a landscape one.
    [Fact]
    public void The_hosts_last_words_over_the_first_result_cover_nothing_a_player_reads()
    {
        using var world = new BootWorld(_backend, "device-first-result");
        TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p)).StopAt = (int)TutorialState.FIRSTRACE_END;
        var states = Play(world, (int)TutorialState.FIRSTRACE_END);
        Assert.True(states[^1] >= (int)TutorialState.FIRSTRACE_END, "states " + string.Join(" ", states));
        var root = Objects.FindFirst<RacingService>()?.Root;
        Assert.NotNull(root);
        var overlay = root.Hud.OnboardingController;
        var result = Objects.FindFirst<Pitlane.Game.Race.Selection.RaceResultPanel>()!;
        Assert.True(world.RunUntil(() => overlay.m_bigParent is { ActiveInHierarchy: true } && overlay.BubblesManager?.Shown is not null
            && result.m_raceResults!.Lines.Count == root.Session.RaceModel.CarCount, 3000), "the host did not speak over the full result");

        foreach (var (width, height) in new[] { (563, 1118), (1280, 720) })
        {
            (world.Host.WindowWidth, world.Host.WindowHeight) = (width, height);
            world.Host.RunFrames(3);
            var host = new[] { overlay.m_manager, overlay.m_altManager }.Where(f => f is { ActiveInHierarchy: true })
                .Select(f => ("host", f!.GetComponent<Pitlane.Engine.Ui.RectTransform>()!.ScreenRect))
                .Append(("speech", overlay.BubblesManager!.Shown!.SceneObject.GetComponent<Pitlane.Engine.Ui.RectTransform>()!.ScreenRect)).ToList();
            Assert.Equal(2, host.Count);
            var read = result.m_raceResults!.m_elements.Where(l => l.SceneObject.ActiveInHierarchy).Select(l => ("line " + l.Data?.DriverName, l.SceneObject))
                .Concat(result.m_podiumPlaces.SelectMany(p => new[] { ("podium name", p.TeamName!.SceneObject), ("podium time", p.Time!.SceneObject) }))
                .Append(("duel", result.m_versus!.SceneObject)).Append(("button", result.ContinueButton!.SceneObject))
                .Select(e => (e.Item1, e.SceneObject.GetComponent<Pitlane.Engine.Ui.RectTransform>()!.ScreenRect)).ToList();
            Assert.Equal(root.Session.RaceModel.CarCount + 6, read.Count);
            foreach (var (what, rect) in host)
            {
                Assert.All(read, r => Assert.False(rect.Overlaps(r.ScreenRect), $"{width}x{height}: the {what} {rect} covers the {r.Item1} {r.ScreenRect}"));
            }
        }
    }

    [Fact]
    public void A_player_saved_at_the_factory_comes_back_to_the_facilities_with_the_drivers_building_going_up_and_seats_both_drivers()
    {
        PlayerSeed.Seed(_backend.Server, "device-factory", Fixture("tutorial-37.json"));
        using var world = new BootWorld(_backend, "device-factory");
        var autoplay = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
        autoplay.StopAt = (int)TutorialState.HQ_ENTER_FACTORY + 1;

        Assert.True(world.RunUntil(() => TutorialDirector.Current?.ShownState == (int)TutorialState.HQ_ENTER_FACTORY
            && TutorialDirector.Current.Target is not null, 3000), string.Join("\n", world.Lines));
        Assert.True(CreationService.IsConstructing(BuildingType.DRIVER));
        Assert.Equal(0, UserService.Instance.BuildingLevels.GetValueOrDefault(BuildingType.DRIVER));

        autoplay.StopAt = null;
        var states = Play(world, (int)TutorialState.HQ_ENTER_RACE);

        Assert.True(states[^1] >= (int)TutorialState.HQ_ENTER_RACE, Report(world, autoplay, states));
        Assert.Equal(1, UserService.Instance.BuildingLevels.GetValueOrDefault(BuildingType.DRIVER));
        Assert.Equal([4003, 4004], UserService.Instance.Drivers.Where(d => d.isUsed).Select(d => d.id).Order());
        Assert.Equal([DriverSlotController.FirstSeat, DriverSlotController.SecondSeat], UserService.Instance.Drivers.Where(d => d.isUsed).Select(d => d.slot).Order());
        Assert.DoesNotContain(world.AllLines, l => l.Contains("was left empty by the drivers' steps", StringComparison.Ordinal));
        Assert.DoesNotContain(world.AllLines, l => l.Contains("DRIVER building was never ordered", StringComparison.Ordinal));
        // The factory's part was fitted and upgraded on its own screen: no step passed for want of its anchor.
        Assert.DoesNotContain(world.AllLines, l => l.Contains("its anchor", StringComparison.Ordinal));
        Assert.Equal(2, UserService.Instance.GetInventoryItem(2100)!.level);
    }

    // The upgrade's experience is the server's at once, the factory's saves are not: a player who
    // quits between the upgrade and the level's claim comes back to the factory with the second
    // level reached and unclaimed. Its announcement opened over the plaza and every factory step
    // passed under it, leaving the part unfitted.
    [Fact]
    public void A_player_back_at_the_factory_with_the_second_level_reached_still_fits_and_upgrades_the_part_before_the_level_is_claimed()
    {
        var saved = Fixture("tutorial-37.json");
        saved["playerPref"]!["xp"] = 14;
        saved["playerPref"]!["level"] = 2;
        PlayerSeed.Seed(_backend.Server, "device-factory-level", saved);
        using var world = new BootWorld(_backend, "device-factory-level");
        var autoplay = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));

        var states = Play(world, (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION);

        Assert.True(states[^1] >= (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, Report(world, autoplay, states));
        var passed = world.AllLines.Where(l => l.Contains("its anchor", StringComparison.Ordinal)).ToList();
        Assert.True(passed.Count == 0, string.Join("\n", passed));
        Assert.Equal((2, true), (UserService.Instance.GetInventoryItem(2100)!.level, UserService.Instance.GetInventoryItem(2100)!.isUsed));
        Assert.Contains(autoplay.Presses, p => p.StartsWith("HQ_GAIN_LEVEL: ", StringComparison.Ordinal));
        Assert.Contains("Level 2", UserService.Instance.User!.reachedMilestones!);
    }

    [Fact]
    public void Leaving_the_factory_while_the_upgraded_card_is_still_showing_brings_the_bars_back_for_the_drivers_building()
    {
        PlayerSeed.Seed(_backend.Server, "device-quit", Fixture("tutorial-37.json"));
        using var world = new BootWorld(_backend, "device-quit");
        var autoplay = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
        autoplay.StopAt = (int)TutorialState.HQ_EXIT_FACTORY;
        Assert.True(world.RunUntil(() => TutorialDirector.Current is { ShownState: (int)TutorialState.HQ_EXIT_FACTORY, Target: not null }
            && Pitlane.Game.Hq.Cards.CardCanvasController.Instance is { IsOpen: true, Upgrading: true }, StuckFrames), string.Join("\n", world.Lines));

        // The quit is lit above the card, whose upgrade is still playing: the player does not wait for it.
        autoplay.Press(TutorialDirector.Current!.Target!);
        autoplay.StopAt = (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION;
        var states = Play(world, (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION);

        Assert.True(states[^1] >= (int)TutorialState.HQ_FINISH_DRIVER_CONSTRUCTION, Report(world, autoplay, states));
        Assert.False(Pitlane.Game.Hq.Cards.CardCanvasController.Instance!.IsOpen);
        Assert.Equal(1f, UIService.Instance!.group!.Alpha);
        Assert.True(UIService.Instance.group.Interactable);
    }

    [Fact]
    public void A_player_saved_at_the_race_button_comes_back_to_its_prompt_and_launches_the_second_race()
    {
        PlayerSeed.Seed(_backend.Server, "device-race", Fixture("tutorial-54.json"));
        using var world = new BootWorld(_backend, "device-race");

        // The headquarters' two scenes each run the step once their load is done: the second run
        // finds the play button where the first one's prompt lifted it.
        Assert.True(world.RunUntil(() => TutorialDirector.Current is { ShownState: (int)TutorialState.HQ_ENTER_RACE, Waiting: false, Target: not null }, 3000),
            string.Join("\n", world.AllLines.Where(l => l.Contains("Tutorial", StringComparison.Ordinal))));
        Assert.Equal("Play", TutorialDirector.Current!.Target!.SceneObject.Name);

        var autoplay = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
        var states = Play(world, (int)TutorialState.SECONDRACE_QUALIF);

        Assert.True(states[^1] >= (int)TutorialState.SECONDRACE_QUALIF, Report(world, autoplay, states));
        Assert.DoesNotContain(world.AllLines, l => l.Contains("Race launch refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_who_reads_the_new_category_for_a_while_still_gets_the_marketing_buildings_prompt()
    {
        using var world = AtTheNewCategory("device-reader", out var autoplay);

        // Longer than a prompt waits for its anchor: the announcement's reading time is not the billboard's.
        world.RunFrames(600);
        autoplay.Press(TutorialDirector.Current!.PopupConfirm!.SceneObject.GetComponent<Pitlane.Engine.Ui.RectTransform>()!);

        Assert.True(world.RunUntil(() => TutorialDirector.Current is { ShownState: (int)TutorialState.HQ_FINISH_MARKETING, Waiting: false, Target: not null }
            || UserService.Instance.GetUserTutorialState() != (int)TutorialState.HQ_FINISH_MARKETING, 3000));
        Assert.DoesNotContain(world.AllLines, l => l.Contains("its anchor", StringComparison.Ordinal));
        Assert.Equal((int)TutorialState.HQ_FINISH_MARKETING, UserService.Instance.GetUserTutorialState());
    }

    [Fact]
    public void A_player_who_reads_the_new_category_past_the_construction_is_still_led_into_the_marketing_building()
    {
        using var world = AtTheNewCategory("device-slow-reader", out var autoplay);

        // The construction comes due while the announcement is still up.
        var clock = Pitlane.Game.Clock.TimeService.Instance;
        clock.timeEvents.Single(e => e.EventID == CreationService.ConstructEventId && e.ItemID == (int)BuildingType.MARKETING).SaveDateTime(clock.GetTime());
        Assert.True(world.RunUntil(() => UserService.Instance.GetUserTutorialState() == (int)TutorialState.HQ_ENTER_MARKETING, 600));
        world.RunFrames(600);
        Assert.Equal((int)TutorialState.HQ_ENTER_MARKETING, UserService.Instance.GetUserTutorialState());

        autoplay.Press(TutorialDirector.Current!.PopupConfirm!.SceneObject.GetComponent<Pitlane.Engine.Ui.RectTransform>()!);
        Assert.True(world.RunUntil(() => TutorialDirector.Current is { ShownState: (int)TutorialState.HQ_ENTER_MARKETING, Waiting: false, Target: not null }
            || UserService.Instance.GetUserTutorialState() != (int)TutorialState.HQ_ENTER_MARKETING, 3000));
        Assert.Equal((int)TutorialState.HQ_ENTER_MARKETING, UserService.Instance.GetUserTutorialState());

        // From there the building is entered and the pack's sponsor signed, every step on its own anchor.
        autoplay.StopAt = (int)TutorialState.HQ_FINAL_POPUP;
        Assert.True(world.RunUntil(() => UserService.Instance.GetUserTutorialState() >= (int)TutorialState.HQ_FINAL_POPUP, 6000),
            string.Join("\n", autoplay.Presses.TakeLast(10)));
        var passed = world.AllLines.Where(l => l.Contains("its anchor", StringComparison.Ordinal)).ToList();
        Assert.True(passed.Count == 0, string.Join("\n", passed));
        Assert.True(UserService.Instance.GetInventoryItem(5801)!.isUsed);
    }

    [Theory]
    [InlineData(TutorialState.HQ_GAIN_2ND_LEVEL, false)]
    [InlineData(TutorialState.HQ_FINISH_MARKETING, false)]
    [InlineData(TutorialState.HQ_ENTER_MARKETING, false)]
    [InlineData(TutorialState.HQ_EQUIP_SPONSOR, false)]
    [InlineData(TutorialState.HQ_GAIN_2ND_LEVEL, true)]
    [InlineData(TutorialState.HQ_FINISH_MARKETING, true)]
    public void A_player_whose_marketing_building_stands_comes_back_without_it_being_ordered_again(TutorialState saved, bool finishedWhileAway)
    {
        // The marketing building went up and the game closed before the tutorial's next step was saved, or after.
        var fixture = Fixture("tutorial-54.json");
        var record = fixture["playerPref"]!.AsObject();
        record["tutorialProgression"] = saved.ToString();
        record["xp"] = 300;
        record["level"] = 3;
        record["reachedMilestones"] = new JsonArray("Level 1", "Level 2", "Level 3");
        var levels = record["buildingLevels"]!.AsArray();
        levels[(int)BuildingType.SPONSOR] = 1;
        if (finishedWhileAway)
        {
            // Its construction came due while the game was closed.
            fixture["timedEvents"] = new JsonArray(new JsonObject { ["ID"] = CreationService.ConstructEventId, ["itemID"] = (int)BuildingType.MARKETING, ["endTime"] = 1000L });
        }
        else
        {
            levels[(int)BuildingType.MARKETING] = 1;
        }
        PlayerSeed.Seed(_backend.Server, "device-marketing", fixture);
        using var world = new BootWorld(_backend, "device-marketing");

        Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters), 3000), string.Join("\n", world.Lines));
        world.RunFrames(900);

        var orders = Pitlane.Game.Clock.TimeService.Instance.timeEvents.Where(e => e.ItemID == (int)BuildingType.MARKETING).Select(e => e.EventID).ToList();
        Assert.True(orders.Count == 0, saved + ": " + string.Join(", ", orders));
        Assert.Equal(1, UserService.Instance.BuildingLevels[BuildingType.MARKETING]);
        Assert.True(UserService.Instance.GetUserTutorialState() >= (int)TutorialState.HQ_ENTER_MARKETING || saved == TutorialState.HQ_GAIN_2ND_LEVEL,
            TutorialStates.NameOf(UserService.Instance.GetUserTutorialState()));
    }

    // The disk fills while the second race runs, so its credit, the tutorial's experience and the
    // saves are refused, and frees again once the headquarters is up: the player still gets led to
    // the end of the tutorial, and the race's experience and the second level arrive in the end.
    [Fact]
    public void A_disk_full_from_the_second_race_to_the_headquarters_still_lets_the_tutorial_end()
    {
        PlayerSeed.Seed(_backend.Server, "device-full-disk", Fixture("tutorial-54.json"));
        using var world = new BootWorld(_backend, "device-full-disk");
        var autoplay = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
        Assert.True(world.RunUntil(() => UserService.Instance.GetUserTutorialState() == (int)TutorialState.SECONDRACE_WAIT_END
            && Objects.FindFirst<RacingService>()?.Root is { State: RacingState.RACE }, 120000), Report(world, autoplay, []));

        using (new FullDisk(Path.Combine(_folder, InProcessBackend.DatabaseFileName)))
        {
            Assert.True(world.RunUntil(() => UserService.Instance.GetUserTutorialState() >= (int)TutorialState.HQ_FINISH_MARKETING, 120000), Report(world, autoplay, []));
            world.RunFrames(300);
            Assert.Contains(world.AllLines, l => l.Contains("storage failed", StringComparison.Ordinal));
        }

        // Besides the prompts the player answers what the failures left on screen: the alert that
        // the server could not be reached and the popups the late credits opened.
        var frame = 0;
        var states = Play(world, (int)TutorialState.DONE, () =>
        {
            foreach (var alert in Objects.FindAll<Pitlane.Engine.Ui.AlertDialog>().Where(a => a.SceneObject.ActiveInHierarchy))
            {
                alert.Press(alert.Buttons[0]);
            }

            if (++frame % 30 == 0 && TutorialAutoplay.NextPress() is null && TutorialAutoplay.ScreenPress() is null
                && PopupController.Instance?.m_panelsParent is { } parent)
            {
                foreach (var popup in Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject).Where(p => p.ActiveSelf))
                {
                    if (popup.GetComponent<PopupInfo>()?.ConfirmButton is { } ok && ok.SceneObject.ActiveInHierarchy)
                    {
                        world.Tap(ok);
                    }
                }
            }
        });
        Assert.True(states[^1] == (int)TutorialState.DONE, Report(world, autoplay, states));

        // The race's and the second level step's experience were owed while the disk was full and
        // arrive once it has room: the backend holds both credits and the player sees its figure.
        var check = 0;
        Assert.True(world.RunUntil(() => ++check % 60 == 0 && Owed() == (0, 0, UserService.Instance.PlayerXP), 4000),
            "owed " + Owed() + ", the player's experience " + UserService.Instance.PlayerXP);
    }

    // The last race's credit still owed, the second level step's, and the experience the backend holds.
    private (int Races, int Steps, int Xp) Owed()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_folder, InProcessBackend.DatabaseFileName)};Pooling=False");
        connection.Open();
        string Read(string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }

        var player = Read("SELECT player_id FROM race_keys ORDER BY issued_ms DESC LIMIT 1");
        var races = int.Parse(Read($"SELECT COUNT(*) FROM race_keys WHERE player_id = '{player}' AND credited_ms IS NULL AND issued_ms = (SELECT MAX(issued_ms) FROM race_keys)"), System.Globalization.CultureInfo.InvariantCulture);
        var steps = 1 - int.Parse(Read($"SELECT COUNT(*) FROM progression_credits WHERE player_id = '{player}' AND credit = 'tutorial:{(int)TutorialState.HQ_GAIN_2ND_LEVEL}'"), System.Globalization.CultureInfo.InvariantCulture);
        var xp = JsonNode.Parse(Read($"SELECT body FROM player_records WHERE player_id = '{player}' AND kind = 'progression'"))?["xp"]?.GetValue<int>() ?? -1;
        return (races, steps, xp);
    }

    // A player back from the second race with the claimed level's new car category shown over the headquarters.
    private BootWorld AtTheNewCategory(string device, out TutorialAutoplay autoplay)
    {
        PlayerSeed.Seed(_backend.Server, device, Fixture("tutorial-54.json"));
        var world = new BootWorld(_backend, device);
        var play = TutorialAutoplay.Start(p => world.Host.ScriptedInput.Tap(p));
        play.StopAt = (int)TutorialState.HQ_FINISH_MARKETING;
        if (!world.RunUntil(() => TutorialDirector.Current is { ShownState: (int)TutorialState.HQ_FINISH_MARKETING, PopupConfirm: not null }, 120000))
        {
            var why = string.Join("\n", play.Presses) + "\n" + string.Join("\n", world.AllLines.TakeLast(40));
            world.Dispose();
            Assert.Fail(why);
        }

        autoplay = play;
        return world;
    }

    private static JsonObject Fixture(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(BootWorld.ShippedData, "..", "fixtures", name)))!.AsObject();

    /// <summary>Runs until the state reaches <paramref name="until"/>, or stands still with no race running for it.</summary>
    private static List<int> Play(BootWorld world, int until, Action? eachFrame = null)
    {
        var states = new List<int>();
        var still = 0;
        world.RunUntil(() =>
        {
            eachFrame?.Invoke();
            var state = UserService.Instance.GetUserTutorialState();
            // A running race keeps the state still without anyone being stuck.
            still = states.Count > 0 && states[^1] == state && !Racing() ? still + 1 : 0;
            if (states.Count == 0 || states[^1] != state)
            {
                states.Add(state);
            }

            // Before the record loads the state reads DONE.
            return (state >= until && states.Count > 1) || still > StuckFrames;
        }, 120000);
        return states;
    }

    private static List<string> ShownPopups() =>
        PopupController.Instance?.m_panelsParent is { } parent
            ? Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).SceneObject).Where(p => p.ActiveSelf).Select(p => p.Name).ToList()
            : [];

    private static bool Racing() => Objects.FindFirst<RacingService>()?.Root is { State: >= RacingState.FREEPRACTICE and < RacingState.ENDRACE };

    private static string Report(BootWorld world, TutorialAutoplay autoplay, List<int> states)
    {
        var d = TutorialDirector.Current;
        return "states " + string.Join(" ", states) + "\npresses:\n" + string.Join("\n", autoplay.Presses.TakeLast(20))
            + "\ndirector at " + d?.ShownState + " target " + d?.Target?.SceneObject.Name + " overlay " + d?.OpenOverlay
            + "\nscenes " + string.Join(" ", world.Loaded) + "; race " + Objects.FindFirst<RacingService>()?.Root?.State
            + " rewards " + (Objects.FindFirst<Pitlane.Game.Race.Selection.Rewards>() is { } r ? r.IsOpen + " waiting " + r.IsWaitingForReward + " leave " + (r.LeaveRace is not null) : "none")
            + " result " + (Objects.FindFirst<Pitlane.Game.Race.Selection.RaceResultPanel>() is { } rp ? rp.CanContinue + " " + rp.ContinueButton?.SceneObject.ActiveInHierarchy : "none") + "\n"
            + string.Join("\n", world.AllLines.TakeLast(40)) + "\n"
            + string.Join("\n", world.AllLines.Where(l => l.Contains("Tutorial", StringComparison.Ordinal)).TakeLast(30));
    }
}
