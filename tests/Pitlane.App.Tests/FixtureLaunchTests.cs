using Pitlane.Engine;
using Pitlane.Game.Backend;
using Pitlane.Game.Hq.Buildings;
using Pitlane.Game.Player;

namespace Pitlane.App.Tests;

/// <summary>Opening the headquarters over a stored player through the scene launcher.</summary>
[Collection(GameRuns.Name)]
public sealed class FixtureLaunchTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pitlane-fixture-" + Guid.NewGuid().ToString("N"));

    public FixtureLaunchTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    internal static string Shipped(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Pitlane.slnx")))
            {
                return Path.Combine(dir.FullName, "fixtures", name);
            }
        }

        throw new DirectoryNotFoundException("the tests do not run inside the repository");
    }

    [Theory]
    [InlineData("hq-returning-player.json", "Rivet Racing", 7, (int)TutorialState.DONE)]
    // Entering the headquarters at the garage step is the step's own press of the headquarters tab: the tutorial moves on.
    [InlineData("hq-tutorial-garage.json", "Guest48217", 2, (int)TutorialState.HQ_ENTER_RACE)]
    public void The_headquarters_opens_over_the_seeded_player(string fixture, string name, int level, int tutorialState)
    {
        using var error = new StringWriter();
        (string? Name, int Level, int State, string[] Scenes) seen = default;
        string[] args = ["--scene", "HQ", "--fixture", Shipped(fixture), "--headless", "--frames", "120", "--data-dir", _folder];

        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, runtime =>
            seen = (UserService.Instance.User?.username, UserService.Instance.User?.level ?? 0, UserService.Instance.GetUserTutorialState(), [.. runtime.Scenes.LoadedScenes.Select(s => s.Name)]));

        Assert.True(code == Program.Success, error.ToString());
        Assert.Equal(["HQ", "MainView_Garage", "Garage_HQ"], seen.Scenes ?? []);
        Assert.Equal((name, level, tutorialState), (seen.Name, seen.Level, seen.State));
    }

    // Restarted at the garage step, the headquarters' own tab press moves the tutorial to the race
    // button while the headquarters is still loading: the overlay that lifts the button is the
    // headquarters', so the button is still there once the boot scene has gone.
    [Fact]
    public void A_restart_at_the_garage_step_keeps_the_race_button()
    {
        using var error = new StringWriter();
        (bool Alive, string? Scene, string? OverlayScene) seen = default;
        string[] args = ["--scene", "HQ", "--fixture", Shipped("hq-tutorial-garage.json"), "--headless", "--frames", "120", "--data-dir", _folder];

        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, _ =>
        {
            var play = Game.Hq.Shell.MainMenuController.Instance?.PlayButton;
            seen = (Objects.IsAlive(play), play?.SceneObject.Scene.Name, Game.Hq.Shell.UIService.Instance?.OnboardingController.SceneObject.Scene.Name);
        });

        Assert.True(code == Program.Success, error.ToString());
        Assert.Equal((true, "HQ", "HQ"), seen);
    }

    // The race step's seat check runs while the headquarters loads: it must find the restored
    // cards, not an empty hand that it fills with the welcome pack's drivers again.
    [Fact]
    public void A_restart_at_the_garage_step_keeps_the_saved_driver_cards()
    {
        using var error = new StringWriter();
        using var log = new StringWriter();
        string[] drivers = [];
        string[] args = ["--scene", "HQ", "--fixture", Shipped("hq-tutorial-garage.json"), "--headless", "--frames", "120", "--data-dir", _folder];

        // The game's errors go to the console's error stream, which the runs of this collection share one at a time.
        var console = Console.Error;
        Console.SetError(log);
        int code;
        try
        {
            code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, _ =>
                drivers = [.. UserService.Instance.Drivers.Select(d => d.id + "x" + d.count).Order()]);
        }
        finally
        {
            Console.SetError(console);
        }

        Assert.True(code == Program.Success, error.ToString());
        Assert.Equal(["4010x3", "4011x2"], drivers);
        Assert.DoesNotContain("welcome pack's drivers are credited", log.ToString());
    }

    // A later start of the same folder with the bare headquarters scene finds the team stored there.
    [Fact]
    public void The_bare_headquarters_scene_opens_over_the_player_stored_in_the_data_folder()
    {
        using var error = new StringWriter();
        string[] seed = ["--scene", "HQ", "--fixture", Shipped("hq-returning-player.json"), "--headless", "--frames", "120", "--data-dir", _folder];
        Assert.True(Program.Run(seed, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder) == Program.Success, error.ToString());

        (string? Name, string[] Scenes) seen = default;
        string[] bare = ["--scene", "HQ", "--headless", "--frames", "300", "--data-dir", _folder];
        var code = Program.Run(bare, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, runtime =>
            seen = (UserService.Instance.User?.username, [.. runtime.Scenes.LoadedScenes.Select(s => s.Name)]));

        Assert.True(code == Program.Success, error.ToString());
        Assert.Equal("Rivet Racing", seen.Name);
        Assert.Contains("HQ", seen.Scenes ?? []);
    }

    [Theory]
    [InlineData("hq-facilities.json")]
    [InlineData("hq-returning-player.json")]
    public void A_level_seven_teams_plaza_shows_the_buildings_it_has_built(string fixture)
    {
        using var error = new StringWriter();
        var seen = new List<string>();
        string[] args = ["--scene", "HQ", "--fixture", Shipped(fixture), "--headless", "--frames", "120", "--data-dir", _folder];

        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, _ =>
        {
            var plaza = Game.Hq.Buildings.FacilitiesManager.Instance;
            seen.AddRange(Game.Hq.Buildings.FacilitiesManager.ShownBuildings.Select(b =>
                b + " " + (plaza?.ModelOf(b) is not null ? "built" : "grass") + (plaza?.GrassShown(b) ?? true ? " on grass" : string.Empty)));
        });

        Assert.True(code == Program.Success, error.ToString());
        Assert.Equal(["FACTORY built", "DRIVER built", "RACING_CREW built", "MARKETING built", "RESEARCH grass on grass"], seen);
    }

    // The marketing office's first visit of the day pays the sponsors' income at its door instead of opening.
    [Theory]
    [InlineData("Building.FACTORY", "building-cards.json", BuildingType.FACTORY)]
    [InlineData("Building.DRIVER", "building-cards.json", BuildingType.DRIVER)]
    [InlineData("Building.RACING_CREW", "building-cards.json", BuildingType.RACING_CREW)]
    [InlineData("Building.MARKETING", "building-cards.json", BuildingType.MARKETING)]
    [InlineData("Building.RESEARCH", "building-cards.json", BuildingType.RESEARCH)]
    [InlineData("HQ", "facilities-enter.json", BuildingType.MARKETING)]
    public void A_building_scene_opens_its_buildings_screen(string scene, string fixture, BuildingType building)
    {
        using var error = new StringWriter();
        (bool Shown, BuildingType Building) seen = default;
        string[] args = ["--scene", scene, "--fixture", Shipped(fixture), "--headless", "--frames", "120", "--data-dir", _folder];

        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, _ =>
            seen = (BuildingUIController.Instance?.IsShown ?? false, UserService.Instance.GetCurrentBuilding()));

        Assert.True(code == Program.Success, error.ToString());
        Assert.Equal((true, building), seen);
    }

    // A returning player has claimed the level and league steps it passed and today's calendar
    // (a player in the tutorial the level it was given there): nothing greets it over the screen asked for.
    [Theory]
    [InlineData("HQ", "hq-returning-player.json")]
    [InlineData("HQ", "hq-progression-buttons.json")]
    [InlineData("HQ", "hq-tutorial-garage.json")]
    [InlineData("OnboardingBench", "onboarding-cards.json")]
    [InlineData("Profile", "social-profile.json")]
    [InlineData("TeamCompare", "social-compare.json")]
    [InlineData("Alliance", "alliance-chat.json")]
    [InlineData("Alliance", "alliance-chat-fr.json")]
    [InlineData("Alliance", "alliance-free.json")]
    public void A_returning_players_screen_opens_with_no_popup_over_it(string scene, string fixture)
    {
        using var error = new StringWriter();
        string? popup = null;
        string[] args = ["--scene", scene, "--fixture", Shipped(fixture), "--headless", "--frames", "200", "--data-dir", _folder];

        var code = Program.Run(args, TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder, _ =>
            popup = Game.Hq.Shell.PopupController.Instance is { IsShown: true } host ? string.Join(",", Enumerable.Range(0, host.Transform.ChildCount).Select(host.Transform.GetChild).Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name)) : null);

        Assert.True(code == Program.Success, error.ToString());
        Assert.Null(popup);
    }

    [Fact]
    public void A_player_fixture_the_backend_would_refuse_is_refused_before_anything_opens()
    {
        var path = Path.Combine(_folder, "bad.json");
        File.WriteAllText(path, """{"playerPref": {"level": "seven"}}""");
        using var error = new StringWriter();

        var code = Program.Run(["--scene", "HQ", "--fixture", path, "--headless", "--frames", "5", "--data-dir", _folder], TextWriter.Null, error, Environment.GetEnvironmentVariable, _folder);

        Assert.Equal(Program.UsageError, code);
        Assert.Contains("does not describe a stored player", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("level", error.ToString(), StringComparison.Ordinal);
    }
}
