/*
 * Plays a whole circuit scene in the headless engine and works its step screen and tyre panel by
 * scripted pointer input. Scene builds the engine, the session and the circuit, and hands back the
 * racing service, whose root gives the tests the HUD, the events and the race state. Input is only
 * queued or held by the test, and takes effect in the frames run after it. Positions are therefore
 * read from the screen just before they are used, once the panels have come to rest.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.Ui;
using Pitlane.Game.Foundation;
using Pitlane.Game.Race.Hud;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Scene;
using Pitlane.Game.Race.Simulation;
using Pitlane.Game.Tests.Foundation;
using Pitlane.Game.Tests.Race.Model.Flow;

namespace Pitlane.Game.Tests.Race.Hud.Practice;

/// <summary>The step screen and the starting-tyre panel worked by the pointer over a circuit scene.</summary>
[Collection(LogCollection.Name)]
public sealed class StepScreenPointerTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose it, which both tests do by a using
    /// declaration right after the call.
    /// </summary>
    private static (EngineScope Engine, RacingService Service) Scene(string gameMode)
    {
        var engine = new EngineScope();
        var host = engine.Host;
        // Each engine frame lasts one fixed step of the race, so the frame counts in the tests do
        // not depend on the machine's speed.
        host.FrameTime = RaceSceneRoot.FixedStepDuration;
        var circuit = CircuitsFile.ReadFile(RaceFlowFixture.Repository("data", "Circuits.json")).Single(c => c.SceneName == "Yas_Marina");
        var (tables, model) = RaceGameData.Read(File.ReadAllText(RaceFlowFixture.Repository("src", "Pitlane.Backend.Server", "Data", "GameData.json")));
        var player = JsonNode.Parse(File.ReadAllText(RaceFlowFixture.Repository("tests", "Pitlane.Game.Tests", "Race", "Model", "Fixtures", "player.json")))!.AsObject();
        // Laps and mode are overwritten before LocalRace reads the node; a change made after it
        // would come too late for the session.
        player["laps"] = 1;
        player["gameMode"] = gameMode;
        var session = RaceSession.LocalRace(player, tables, model);
        // The builder has to be registered under the name before LoadScene asks for it. The
        // service is looked up only after three frames have run on the loaded scene.
        host.Runtime.Scenes.Register("Yas_Marina", scene =>
        {
            Pitlane.Game.Scenes.CircuitScene.Build(circuit);
            RaceSceneSetup.Populate(scene, circuit, session);
        });
        host.Runtime.Scenes.LoadScene("Yas_Marina");
        host.RunFrames(3);
        return (engine, Objects.FindFirst<RacingService>()!);
    }

    // The space between two rectangles one above the other, whichever is higher.
    private static float Gap(Rect a, Rect b) => Math.Max(a.YMin - b.YMax, b.YMin - a.YMax);

    /// <summary>
    /// Returns at the first two frames in a row with the same centre. After 600 frames it returns
    /// as well, without failing, so the caller cannot tell a still button from one that kept
    /// moving.
    /// </summary>
    private static void RunUntilStill(Pitlane.Engine.Hosting.HeadlessHost host, string name)
    {
        var last = Centre(name);
        for (var frame = 0; frame < 600; frame++)
        {
            host.RunFrame();
            var now = Centre(name);
            if (now == last)
            {
                return;
            }

            last = now;
        }
    }

    /// <summary>
    /// Measures the selectable's target graphic, not the named object itself, and does so anew on
    /// each call, so a stored result goes stale when the panel moves. A name without an object or a
    /// selectable throws.
    /// </summary>
    private static Vector2 Centre(string name) => ((Graphic)Objects.FindByName(name)!.GetComponent<Selectable>()!.TargetGraphic!).RectTransform.ScreenRect.Center;

    [Fact]
    public void In_practice_a_slider_drag_a_held_step_and_a_press_on_run_set_up_and_launch_the_run()
    {
        var (engine, service) = Scene("FREEPRACTICE");
        using var _ = engine;
        var host = engine.Host;
        var hud = service.Root!.Hud;
        var runs = 0;
        service.Root.Events.AddListener<OnQualifBegin>(_ => runs++);
        host.RunFrames(30);
        Assert.Equal(Step.FREE_PRACTICE, hud.m_curStep);
        Assert.True(hud.StepScreenShown);
        Assert.Equal(0, runs);

        var slider = ((Graphic)Objects.FindByName(PracticeHudBuilder.AeroSliderName)!.GetComponent<Slider>()!.TargetGraphic!).RectTransform.ScreenRect;
        // Starts 4 units inside the left edge and ends at four fifths of the width. The drag takes
        // 8 frames, and the 14 run next leave 6 for the value to settle.
        host.ScriptedInput.Drag(new Vector2(slider.X + 4f, slider.Center.Y), new Vector2(slider.X + (slider.Width * 0.8f), slider.Center.Y), frames: 8);
        host.RunFrames(14);
        var aero = hud.m_chosenAero[0][(int)Step.FREE_PRACTICE];
        // Only a range is asked for, since the test is about the drag reaching the HUD; the exact
        // value is kept and compared with the profile later.
        Assert.InRange(aero, 2, RacingUI.MaxSetup);

        host.ScriptedInput.PointerPosition = Centre(PracticeHudBuilder.StepButtonName + 2);
        // While the button is held another step is on display and the run button is off; letting
        // go brings free practice back, which the tap on run further down needs.
        host.ScriptedInput.HoldButton(MouseButton.Left);
        host.RunFrames(3);
        Assert.Equal(Step.QUALIFIERS, hud.m_curDisplay);
        Assert.False(Objects.FindByName(PracticeHudBuilder.RunButtonName)!.GetComponent<Button>()!.Interactable);
        host.ScriptedInput.ReleaseButton(MouseButton.Left);
        host.RunFrames(3);
        Assert.Equal(Step.FREE_PRACTICE, hud.m_curDisplay);

        host.ScriptedInput.Tap(Centre(PracticeHudBuilder.RunButtonName));
        // The tap is carried out by the frames this call runs. It stops at the first
        // OnQualifBegin, or fails after 600 frames.
        Assert.True(host.RunUntil(() => runs > 0, 600));
        Assert.Equal(aero, service.Root.Session.PlayerModel.SelectedAeroSetups[0]);
        Assert.Equal(Step.FREE_PRACTICE, hud.m_curStep);
        Assert.False(hud.StepScreenShown);
    }

    [Fact]
    public void A_click_on_each_cars_second_tyre_starts_the_race_on_those_compounds_after_one_start()
    {
        var (engine, service) = Scene("RACE");
        using var _ = engine;
        var host = engine.Host;
        var root = service.Root!;
        var starts = 0;
        root.Session.RaceModel.OnStartRaceServer += (_, _) => starts++;
        Assert.True(host.RunUntil(() => root.State == RacingState.GARAGE, 20_000));
        host.RunFrames(5);
        var panel = root.Hud.tyresSelectionPanel;
        Assert.True(panel.Counting);
        // Index 1 is the second compound offered, the same 1 that ends the names of the tyre
        // buttons tapped below.
        var offered = root.Weather.GetAvailableTires()[1];

        // Without its set-up panel the step screen closes up under the tyre panel, and the pause
        // button, with nothing to pause, leaves the tyre panel clear.
        var card = Objects.FindByName(PracticeHudBuilder.StepScreenName)!.GetComponent<RectTransform>()!.ScreenRect;
        var tyres = panel.panel!.GetComponent<RectTransform>()!.ScreenRect;
        var start = ((Graphic)panel.startRaceButton!.TargetGraphic!).RectTransform.ScreenRect;
        var drivers = ((Graphic)root.Hud.m_driver2Button!.TargetGraphic!).RectTransform.ScreenRect;
        // Gap is negative when the two overlap in height: spans 0 to 10 and 5 to 15 give max(-15,
        // -5) = -5. The lower bound of 0 thus rules out an overlap, and the upper one a hole.
        Assert.InRange(Gap(start, drivers), 0f, 40f);
        Assert.InRange(Gap(card, tyres), 0f, 20f);
        Assert.False(root.Hud.m_pauseButton!.SceneObject.ActiveInHierarchy);

        // A player taps a button that has stopped moving: the panels' entrances run on real time.
        RunUntilStill(host, PracticeHudBuilder.TyreButtonName + "1 1");
        var chosen = new List<int>();
        // The event tells which car's tyre was changed, so the loop below knows a delivered tap
        // from a missed one.
        root.Events.AddListener<OnQualifTireChanged>(e => chosen.Add(e.indexCar));
        for (var car = 0; car < 2; car++)
        {
            // In the whole suite's process a tap here is now and then not delivered (never when the
            // class runs alone; the cause is not found), so a missed tap is tried again, twice at most.
            for (var attempt = 0; attempt < 3 && !chosen.Contains(car); attempt++)
            {
                host.ScriptedInput.Tap(Centre(PracticeHudBuilder.TyreButtonName + car + " 1"));
                host.RunFrames(4);
            }

            Assert.Contains(car, chosen);
        }

        Assert.True(panel.Counting);
        // The test never presses start: it lets the panel's count run on, and the one start
        // counted below comes from there.
        Assert.True(host.RunUntil(() => root.State == RacingState.COUNTDOWN, 2_000));

        var model = root.Session.RaceModel;
        var team = model.Participants[root.Session.PlayerModel.Id!];
        Assert.Equal(1, starts);
        // The choice has to arrive in three places: the tyres each car has now, the first set in
        // its list of used tyres, and the profile, which holds the compounds as integers.
        Assert.All(team.Positions, c => Assert.Equal(offered, model.MemoryAlignedRacingTires[c].Type));
        Assert.All(team.Positions, c => Assert.Equal(offered, model.RacingTiresUsed[c]![0].Type));
        Assert.Equal([(int)offered, (int)offered], root.Session.PlayerModel.SelectedTires);
        Assert.True(root.Hud.m_pauseButton!.SceneObject.ActiveInHierarchy);
    }
}
