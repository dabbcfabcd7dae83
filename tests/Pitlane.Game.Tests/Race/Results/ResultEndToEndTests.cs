/*
 * Plays a sprint as a returning player would, from the headquarters through the result and reward
 * screens, against a backend hosted in the test's own process. Each test seeds a device's saved
 * state, boots a BootWorld on that device, and drives it by tapping named buttons and running
 * frames until a condition holds or a limit is reached. The first world is then disposed and a
 * second one boots on the same device, so what it reads comes from the backend and not from
 * memory. The backend and its temporary folder last for the whole test.
 */
using System.Text.Json.Nodes;
using Pitlane.Backend.Server.Hosting;
using Pitlane.Engine;
using Pitlane.Engine.Localisation;
using Pitlane.Engine.Ui;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Progression;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Boot;
using Pitlane.Game.Tests.Race.Selection;

namespace Pitlane.Game.Tests.Race.Results;

/// <summary>A returning player's race from the headquarters to its end, through both end screens and back, on the backend hosted in-process.</summary>
[Collection(BackendCollection.Name)]
public sealed class ResultEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("pitlane-results-").FullName;
    private readonly InProcessBackend _backend;
    /// <summary>
    /// Localiser.Current is shared by the whole process, so the value found here is put back in
    /// Dispose.
    /// </summary>
    private readonly Localiser _texts = Localiser.Current;

    public ResultEndToEndTests()
    {
        _backend = new InProcessBackend(_folder);
        Localiser.Current = Localiser.LoadFolder(Path.Combine(BootWorld.ShippedData, "Texts"));
    }

    public void Dispose()
    {
        Localiser.Current = _texts;
        // The backend goes before its folder, since it may still hold files there that would stop
        // the delete.
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Inactive objects are searched too, because panels exist before they are shown. A missing
    /// object or component throws with the name looked for, instead of failing later on a null.
    /// </summary>
    private static T Named<T>(string name)
        where T : Component =>
        Objects.FindByName(name, includeInactive: true)?.GetComponent<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " named " + name);

    [Fact]
    public void A_sprint_ends_on_the_result_screen_the_reward_screen_credits_it_and_the_headquarters_and_the_backend_hold_the_gains()
    {
        const string device = "device-results";
        PlayerSeed.Seed(_backend.Server, device, RaceLaunchTests.ReturningPlayer());
        int cash, xp, points;
        // The block ends the first session before the second one starts. The three totals are
        // declared outside it so that they can be compared after the second sign-in.
        using (var world = new BootWorld(_backend, device))
        {
            Assert.True(world.RunUntil(() => SceneManager.IsLoaded(SceneNames.GarageHQ) && Hq.Shell.UIService.Instance is not null, 1500), string.Join("\n", world.Lines));
            world.RunFrames(5);
            Hq.Shell.PopupController.Instance?.ClosePopup();
            var users = UserService.Instance;
            // Taken before the race is launched, so that a gain credited at any point up to the
            // return is seen as a difference.
            var before = (Cash: users.GetCurrency("SOFT"), Xp: users.PlayerXP, Points: users.LeaguePoints);

            world.Tap(Named<Button>("Play"));
            var choice = Named<RaceChoicePanel>("RaceChoicePanel");
            // The panel being open is not enough: the activities must have loaded and the first
            // daily race must be showing before the sprint button is tapped.
            Assert.True(world.RunUntil(() => choice.SceneObject.ActiveInHierarchy && ActivitiesService.Instance.Loaded && choice.m_dailyRaces[0].SceneObject.ActiveSelf, 300), string.Join("\n", world.Lines));
            world.Tap(Named<Button>("Launch Sprint"));
            Assert.True(world.RunUntil(() => Objects.FindFirst<RacingService>() is { Root.State: RacingState.ENDRACE }, 60000), string.Join("\n", world.Lines));

            var panel = Objects.FindFirst<RaceResultPanel>()!;
            Assert.True(world.RunUntil(() => panel.IsDisplayed && panel.CanContinue, 600), string.Join("\n", world.Lines));
            Assert.Equal(ApplicationManager.instance!.RaceModel!.CarCount, panel.m_raceResults!.Lines.Count);

            // The podium: copies of both teams' first cars on the anchors of the outcome, drawn by its camera into the screen's band.
            var podium = panel.m_podium!;
            var won = panel.playerWon;
            // The outcome picks the anchors: a winning player stands on playerWin with the rival
            // on rivalLose, a losing one on playerLose with the rival on rivalWin.
            var (playerAnchor, rivalAnchor) = won ? (podium.playerWin!, podium.rivalLose!) : (podium.playerLose!, podium.rivalWin!);
            Assert.Equal((1, 1), (playerAnchor.ChildCount, rivalAnchor.ChildCount));
            var cars = podium.Display!.RacingCarsTransforms;
            // The engine adds "(Clone)" to a copy's name, so this shows both that the right car
            // was chosen and that the racing car itself was not moved.
            Assert.Equal(cars[panel.PlayerCarIndexes.First]!.SceneObject.Name + "(Clone)", playerAnchor.GetChild(0).SceneObject.Name);
            Assert.Equal(cars[panel.RivalFirstCar]!.SceneObject.Name + "(Clone)", rivalAnchor.GetChild(0).SceneObject.Name);
            Assert.Equal(Pitlane.Game.Race.Results.FinishCameraView.PodiumLayer, playerAnchor.GetChild(0).SceneObject.Layer);
            Assert.True(podium.finishCam!.Enabled && panel.m_podiumPicture!.SceneObject.ActiveInHierarchy);
            var model = ApplicationManager.instance.RaceModel;
            Assert.Equal(won ? model.PlayerModel!.Name : model.Participants[model.PlayerModel!.OpponentId!].Name, panel.m_podiumPlaces[0].TeamName!.Text);
            world.Tap(panel.ContinueButton!);
            var rewards = Rewards.Instance!;
            Assert.True(world.RunUntil(() => rewards.IsOpen && rewards.Reward is not null && !rewards.IsWaitingForReward, 600), string.Join("\n", world.Lines));
            // The reward screen: the player's first car alone on the reward place, drawn into its car picture.
            world.RunFrames(2);
            // The same podium serves both screens, so the result screen's two copies must be gone
            // before the reward car stands alone.
            Assert.Equal((1, 0, 0), (podium.rewardPos!.ChildCount, playerAnchor.ChildCount, rivalAnchor.ChildCount));
            Assert.True(podium.finishCam.Enabled && rewards.podiumPicture!.SceneObject.ActiveInHierarchy);
            Assert.Same(rewards.podiumTexture, podium.finishCam.TargetTexture);
            Assert.True(rewards.Parent!.ActiveInHierarchy);
            var gained = rewards.Reward!;
            world.RunFrames(30);
            world.Tap(rewards.continueButton!);

            Assert.True(world.RunUntil(() => world.Loaded.SequenceEqual(SceneNames.Headquarters) && !ChangeScene.Instance.isLoading, 1500), string.Join("\n", world.Loaded));
            world.RunFrames(120);
            Assert.Null(SceneTransitionController.Instance.GetStoredReward());
            (cash, xp, points) = (users.GetCurrency("SOFT"), users.PlayerXP, users.LeaguePoints);
            Assert.True(cash > before.Cash, $"sponsor cash {before.Cash} -> {cash}");
            Assert.True(xp > before.Xp, $"experience {before.Xp} -> {xp} (reward {gained.TotalXP})");
            // League points need only change, whereas cash and experience must grow, so a race
            // that lowers them passes too.
            Assert.NotEqual(before.Points, points);
            Assert.DoesNotContain(world.Lines, l => l.Contains("Error", StringComparison.Ordinal) && l.Contains("reward", StringComparison.OrdinalIgnoreCase));
        }

        // The same device signs in again: the backend kept the race's gains.
        using var again = new BootWorld(_backend, device);
        Assert.True(again.RunUntil(() => SceneManager.IsLoaded(SceneNames.GarageHQ) && Hq.Shell.UIService.Instance is not null, 1500), string.Join("\n", again.Lines));
        var stored = UserService.Instance;
        // Exact equality: a gain lost on the way to the backend, or credited twice by it, would
        // show here.
        Assert.Equal((cash, xp, points), (stored.GetCurrency("SOFT"), stored.PlayerXP, stored.LeaguePoints));
    }

    // The game closed on the result screen, the rewards button never pressed: the race was
    // credited, so its quests have counted, and the player finds them so on signing in again.
    [Fact]
    public void A_race_closed_on_its_result_screen_has_counted_for_the_quests_when_the_player_signs_in_again()
    {
        const string device = "device-results-closed";
        var state = RaceLaunchTests.ReturningPlayer();
        // Both quests start at 0, one counting finished races and the other won ones, so a single
        // race tells the two apart.
        state["quests"] = JsonNode.Parse("""
            {
              "daily": [
                { "id": "QD1-9101", "key": "FinishRaces", "slot": 1, "daily": true, "progress": 0, "claimed": false },
                { "id": "QD2-9102", "key": "WinRaces", "slot": 2, "daily": true, "progress": 0, "claimed": false }
              ],
              "weekly": []
            }
            """);
        PlayerSeed.Seed(_backend.Server, device, state);
        bool won;
        using (var world = new BootWorld(_backend, device))
        {
            Assert.True(world.RunUntil(() => SceneManager.IsLoaded(SceneNames.GarageHQ) && Hq.Shell.UIService.Instance is not null, 1500), string.Join("\n", world.Lines));
            world.RunFrames(5);
            Hq.Shell.PopupController.Instance?.ClosePopup();
            world.Tap(Named<Button>("Play"));
            var choice = Named<RaceChoicePanel>("RaceChoicePanel");
            Assert.True(world.RunUntil(() => choice.SceneObject.ActiveInHierarchy && ActivitiesService.Instance.Loaded && choice.m_dailyRaces[0].SceneObject.ActiveSelf, 300), string.Join("\n", world.Lines));
            world.Tap(Named<Button>("Launch Sprint"));
            // Waits for the credit as well as the display, because the world is closed from this
            // screen without going on to the rewards.
            Assert.True(world.RunUntil(() => Objects.FindFirst<RaceResultPanel>() is { IsDisplayed: true, RaceCredited: true }, 60000), string.Join("\n", world.Lines));
            won = Objects.FindFirst<RaceResultPanel>()!.playerWon;
            // Gives the requests that follow the credit some frames to go out before the world is
            // disposed.
            world.RunFrames(30);
        }

        using var again = new BootWorld(_backend, device);
        Assert.True(again.RunUntil(() => SceneManager.IsLoaded(SceneNames.GarageHQ) && Hq.Shell.UIService.Instance is not null, 1500), string.Join("\n", again.Lines));
        QuestsService.Instance.Load();
        Assert.True(again.RunUntil(() => QuestsService.Instance.Loaded, 300), string.Join("\n", again.Lines));
        var progress = QuestsService.Instance.allQuestsWeighted.ToDictionary(q => q.ID, q => q.Progress);
        // Finishing counts once whatever the outcome; the win quest moves only if the panel said
        // the player won.
        Assert.Equal((1, won ? 1 : 0), (progress["QD1-9101"], progress["QD2-9102"]));
    }
}
