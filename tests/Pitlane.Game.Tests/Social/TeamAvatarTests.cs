using System.Text.Json.Nodes;
using Pitlane.Engine.Art;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.Ui;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Social;

/// <summary>A team without a picture of its own shows a disc with its initials in a colour of its own; a picture of its own takes the disc's place.</summary>
[Collection(BackendCollection.Name)]
public sealed class TeamAvatarTests
{
    [Theory]
    [InlineData("Rivet Racing", "RR")]
    [InlineData("Kestrel", "K")]
    [InlineData("  apex   hunters  ", "AH")]
    [InlineData("Dune-Riders Grand Prix", "DR")]
    [InlineData("4 Wheel Drive", "4W")]
    [InlineData("[Night] Owls", "NO")]
    [InlineData("écurie lumière", "ÉL")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void A_teams_initials_are_the_first_letters_of_its_first_two_words(string? team, string initials) =>
        Assert.Equal(initials, TeamAvatar.Initials(team));

    [Fact]
    public void A_team_keeps_its_colour_however_its_name_is_cased_or_spaced_and_the_standings_teams_do_not_all_share_one()
    {
        Assert.Equal(TeamAvatar.Tint("Rivet Racing"), TeamAvatar.Tint(" rivet racing "));
        Assert.Equal(Palette.PanelBorder, TeamAvatar.Tint("  "));
        string[] standings = ["Dune Riders", "Edelweiss GP", "Fjord Speed", "Rivet Racing", "Garnet Works", "Hanami Motors", "Ironbark", "Jade Falcon", "Kestrel", "Lumen"];
        Assert.True(standings.Select(TeamAvatar.Tint).Distinct().Count() >= 4);
    }

    [Fact]
    public void The_initials_step_aside_for_a_picture_put_into_the_image_later_and_come_back_with_the_disc()
    {
        using var world = new ShellWorld();
        var avatar = TeamAvatar.Build(UiFactory.Canvas("Rows"), "Avatar", 92f);
        avatar.SetTeam("Rivet Racing");
        Assert.Equal(("RR", TeamAvatar.Tint("Rivet Racing")), (avatar.initials!.Text, avatar.picture!.Color));
        Assert.Null(avatar.OwnPicture);

        // As a fetched picture arrives: straight into the image, frames after the row was filled.
        var photo = new Sprite("Picture p-7", new RgbaImage(8, 8), 0, 0, 8, 8);
        avatar.picture.Sprite = photo;
        world.Host.RunFrames(1);
        Assert.Equal((string.Empty, Color.White), (avatar.initials.Text, avatar.picture.Color));
        Assert.Same(photo, avatar.OwnPicture);

        avatar.ShowDisc();
        Assert.Equal("RR", avatar.initials.Text);
        Assert.Null(avatar.OwnPicture);
    }

    // The standings row handed its disc over as the team's picture: the comparison then took the
    // team for one with a picture shown and never fetched the one it stores.
    [Fact]
    public void A_comparison_opened_with_the_rows_disc_still_fetches_the_other_teams_stored_picture_and_draws_its_initials()
    {
        using var shell = new ShellWorld();
        shell.World.Server.Answer = request => request.EventKey switch
        {
            "PublicData" => FakeServer.Ok(new JsonObject { ["publicData"] = new JsonObject { ["teamName"] = "Apex Hunters", ["pictureId"] = "p-7" } }),
            _ => FakeServer.Ok(),
        };

        TeamComparePanel.Open("rival-1", SpriteRegistry.Current.Get(TeamAvatar.DiscSprite));
        shell.World.Server.DeliverReplies();
        shell.Host.RunFrames(1);

        var right = TeamComparePanel.Instance!.rightProfile!;
        Assert.Equal(["p-7"], shell.World.Server.FilesAsked);
        Assert.Equal("AH", right.avatar!.initials!.Text);
    }
}
