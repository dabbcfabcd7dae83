/*
 * Checks what the versus screen shows before a race: liveries, team details, cup colour, and the
 * reward, logo and flag on the special race card. Most screen tests set up a user and an
 * ApplicationManager, obtain the screen from RaceSelectionBuilder.EnsureVersusScreen, call an Init
 * method and read its widgets. The special card also needs a successful LaunchDailyRace first,
 * since that selects the challenge it describes. The last two tests read game content and make
 * sure that the flags it refers to are drawn.
 */
using Pitlane.Engine;
using Pitlane.Engine.Art;
using Pitlane.Engine.Localisation;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Player;
using Pitlane.Game.Race.Model;
using Pitlane.Game.Race.Selection;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Race.Selection;

/// <summary>What the versus screen shows of the player, and which livery its car pictures wear.</summary>
[Collection(BackendCollection.Name)]
public sealed class VersusCardTests : IDisposable
{
    private readonly BackendWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The position in Liveries is the result under test, so 101402 stands for index 1.
    /// </summary>
    private static readonly CarVO Coupe = new() { Id = 1014, Name = "Coupe", Liveries = [101401, 101402, 101403] };

    /// <summary>
    /// The sent value counts just for the AI side: the Real row sends 101403 but gets index 1 from
    /// its stored 101402. A sent value of -1 means no livery and gives index 0, while an unknown id
    /// such as 999 gives -1.
    /// </summary>
    public static TheoryData<string, PlayerType, int, int?, int> Liveries => new()
    {
        { "a rival that sent no livery wears the first", PlayerType.AI, -1, null, 0 },
        { "a rival wears the livery it sent", PlayerType.AI, 101403, null, 2 },
        { "a rival livery the car lacks is left to the swapper", PlayerType.AI, 999, null, -1 },
        { "the player wears the stored livery, whatever the rival's", PlayerType.Real, 101403, 101402, 1 },
        { "the player with none stored wears the first", PlayerType.Real, -1, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Liveries))]
    public void The_car_picture_wears_the_rivals_livery_or_the_one_the_player_put_on(string name, PlayerType side, int sent, int? stored, int index)
    {
        // Stored liveries are keyed by car id. A null stored value becomes an empty dictionary,
        // which is how a player who never chose a livery for this car is represented.
        var user = new User { usedLiveries = stored is { } id ? new Dictionary<int, int> { [Coupe.Id] = id } : [] };
        Assert.True(index == CameraStudio.LiveryIndex(Coupe, side, sent, user), name);
    }

    [Fact]
    public void The_special_card_shows_the_teams_picture_flag_and_name_as_typed()
    {
        var user = _world.WithUser();
        user.selectedFlag = "FR";
        var picture = new Sprite("Team picture", new RgbaImage(4, 4), 0, 0, 4, 4);
        _world.Users.profilePicture = picture;
        var app = new SceneObject("app").AddComponent<ApplicationManager>();
        // The name contains markup on purpose of the check below: with rich text off, the tags
        // must appear as typed instead of making the word bold.
        app.PlayerModel = new PlayerModel { Name = "<b>Rivet</b> Racing", LeaguePoints = 420 };
        var screen = RaceSelectionBuilder.EnsureVersusScreen();

        screen.InitPlayerInfo();

        Assert.Equal(("<b>Rivet</b> Racing", false), (screen.srPlayerName!.Text, screen.srPlayerName.RichText));
        Assert.False(screen.playerName!.RichText);
        // Both the special card and the normal player panel must use the very same sprite instance
        // that the user service holds.
        Assert.Same(picture, screen.srPlayerProfilePicture!.Sprite);
        Assert.Same(picture, screen.playerImage!.Sprite);
        Assert.Equal("Map/Flags/FR_flag", screen.srPlayerFlag!.Sprite?.Name);
    }

    // Both sides' cup stood orange beside their gold league points.
    [Theory]
    [InlineData("Player Side")]
    [InlineData("Rival Side")]
    public void Each_sides_cup_shows_the_same_gold_as_its_league_points(string side)
    {
        // The screen has to be built first, because the lookups below search the scene by object
        // name. They include inactive objects, as a side may be hidden at that point.
        RaceSelectionBuilder.EnsureVersusScreen();
        var root = Objects.FindByName(side, includeInactive: true)!;
        var cup = root.GetComponentsInChildren<Engine.Ui.Image>(includeInactive: true).First(i => i.SceneObject.Name == "Cups");
        var points = root.GetComponentsInChildren<Engine.Ui.Label>(includeInactive: true).First(l => l.SceneObject.Name == "League Points");
        var sprite = cup.Sprite!;

        // The colour on screen is the texture pixel times the image's tint, so checking either one
        // alone would miss a mismatch. The sample is taken halfway across and 20/64 down the
        // sprite's height, which is row 20 of a sprite 64 pixels high.
        var shown = sprite.Page.GetPixel(sprite.X + (sprite.Width / 2), sprite.Y + (sprite.Height * 20 / 64)) * cup.Color;

        // A tolerance of 0.02 per channel, about 5 steps out of 255, allows for rounding in the
        // stored pixel.
        Assert.True(MathF.Abs(shown.R - points.Color.R) < 0.02f && MathF.Abs(shown.G - points.Color.G) < 0.02f && MathF.Abs(shown.B - points.Color.B) < 0.02f, $"{side}: the cup shows {shown}, the points {points.Color}");
    }

    [Fact]
    public void The_special_card_shows_the_forced_cars_team_logo_and_the_circuits_flag()
    {
        _world.WithCatalogue().WithUser();
        // With an empty inventory the car can come only from the challenge's carRestriction, so
        // the logo shown must be that of the imposed car.
        _world.Users.Inventory = [];
        var app = new SceneObject("app").AddComponent<ApplicationManager>();
        app.CarModel.Add(new CarVO { Id = 1014, Name = "Coupe", Team = "Logo_Brava", Liveries = [101401] });
        var activities = ActivitiesService.Instance;
        activities.Circuits = () => new Dictionary<int, CircuitVO> { [4] = new() { Id = 4, Name = "Sepang", Location = "MY", SceneName = "Sepang", LapNb = 8 } };
        activities.dailyChallenges = [new ChallengeRace { ID = "D1", circuitID = 4, carRestriction = 1014, cashReward = 1500 }];
        // The launch must come before InitSpecialRaces. Index 0 picks the challenge above, whose
        // circuit 4 supplies the MY flag.
        Assert.True(activities.LaunchDailyRace(new SceneObject("menu").AddComponent<RaceStartMenu>(), 0));
        var screen = RaceSelectionBuilder.EnsureVersusScreen();

        screen.InitSpecialRaces();

        Assert.True(screen.carBrand!.SceneObject.ActiveSelf);
        Assert.Same(SpriteRegistry.Current.Get("Logo_Brava"), screen.carBrand.Sprite);
        Assert.Equal(GeneratedArt.FlagPath("MY"), screen.srFlag!.Sprite?.Name);
        Assert.Equal(Localiser.Current.Get("Title.DailyRace"), screen.specialRaceTitle!.Text);
        // The card is of the interface's navy, not the flat grey it once was.
        var card = screen.srBackgroundColor!.Color;
        // In a grey the channels are equal and the difference is 0, so requiring blue to exceed
        // red by 0.05 rules every grey out.
        Assert.True(card.B - card.R > 0.05f, $"card colour {card}");

        // The season race shows the week's challenge on the same card, named as the button that launched it.
        SceneTransitionController.Instance.lastRaceMode = RaceMode.Seasonal;
        screen.InitSpecialRaces();
        Assert.Equal(Localiser.Current.Get("RaceChoicePanel.Season"), screen.specialRaceTitle.Text);
    }

    // The season race's card promised the week's challenge cash, which no step of the race ever pays.
    [Theory]
    [InlineData(RaceMode.DailyNormal, false, true, false)]
    [InlineData(RaceMode.DailyFeatured, true, false, true)]
    [InlineData(RaceMode.Seasonal, false, false, false)]
    [InlineData(RaceMode.Seasonal, true, false, false)]
    public void The_special_card_shows_a_reward_only_for_the_daily_races_that_pay_one(RaceMode mode, bool featured, bool cash, bool blueprint)
    {
        _world.WithCatalogue().WithUser();
        _world.Users.Inventory = [];
        new SceneObject("app").AddComponent<ApplicationManager>().CarModel.Add(new CarVO { Id = 1014, Name = "Coupe", Team = "Logo_Brava", Liveries = [101401] });
        var activities = ActivitiesService.Instance;
        activities.Circuits = () => new Dictionary<int, CircuitVO> { [4] = new() { Id = 4, Name = "Sepang", Location = "MY", SceneName = "Sepang", LapNb = 8 } };
        activities.dailyChallenges = [new ChallengeRace { ID = "D1", circuitID = 4, carRestriction = 1014, cashReward = 9000, isFeatured = featured }];
        Assert.True(activities.LaunchDailyRace(new SceneObject("menu").AddComponent<RaceStartMenu>(), 0));
        // Set after the launch, so that the mode of the data row is the one the screen reads. The
        // two seasonal rows keep a cash reward of 9000 in the challenge and must still show
        // neither reward.
        SceneTransitionController.Instance.lastRaceMode = mode;
        var screen = RaceSelectionBuilder.EnsureVersusScreen();

        screen.InitSpecialRaces();

        Assert.Equal((cash, blueprint), (screen.rewardCash!.SceneObject.ActiveSelf, screen.blueprint!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Every_shipped_circuit_has_its_countrys_flag_drawn()
    {
        var circuits = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Content.ShippedContent.Root, "data", "Circuits.json")))!.AsArray();
        var locations = circuits.Select(c => c!["Location"]!.GetValue<string>()).Distinct().ToList();
        // Assert.All passes on an empty list, so these two known codes also prove that locations
        // were really read from the file.
        Assert.Contains("MY", locations);
        Assert.Contains("IN", locations);
        Assert.All(locations, code => Assert.Contains(code, GeneratedArt.FlagCodes));
    }

    // Five rival teams carry "SE": the versus card and the duel showed the placeholder for them.
    [Fact]
    public void Every_rival_teams_flag_is_drawn()
    {
        var bots = Pitlane.Backend.Server.Content.GameContent.Load(Pitlane.Backend.Server.Content.GameContent.DefaultFolder).Bots;
        var flags = bots.Select(b => b!["flag"]!.GetValue<string>()).Distinct().ToList();
        Assert.Contains("SE", flags);
        // The registry answers an unknown path with a placeholder sprite, so a missing flag has to
        // be detected through IsPlaceholder. The code is passed as the message to name the flag
        // that failed.
        Assert.All(flags, code => Assert.False(SpriteRegistry.Current.Get(GeneratedArt.FlagPath(code)).IsPlaceholder, code));
    }
}
