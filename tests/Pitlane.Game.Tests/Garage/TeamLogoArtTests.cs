/*
 * Checks the team logos that TeamLogoArt draws, first as colours, emblem and pixels, then as the
 * sprite the workshop shows. The second test ties screen, garage and sprite registry together
 * through the team's name.
 */
using Pitlane.Engine.Art;
using Pitlane.Game.Hq.Garage;
using Pitlane.Game.Tests.Backend;
using static Pitlane.Game.Tests.Garage.GarageWorld;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The car teams' logos drawn in code.</summary>
[Collection(BackendCollection.Name)]
public sealed class TeamLogoArtTests
{
    private static readonly string[] ShippedTeams = ["Logo_Alcyon", "Logo_Brava", "Logo_Corvid", "Logo_Delta", "Logo_Estra", "Logo_Fiora"];

    [Fact]
    public void Each_shipped_team_has_its_own_look_drawn_the_same_every_time()
    {
        // Teams may share a colour or an emblem; it is the combination of the three that must be
        // unique.
        var looks = ShippedTeams.Select(t => (TeamLogoArt.MainColour(t), TeamLogoArt.BandColour(t), TeamLogoArt.EmblemOf(t))).ToList();
        Assert.Equal(ShippedTeams.Length, looks.Distinct().Count());
        Assert.All(ShippedTeams, t => Assert.NotEqual(TeamLogoArt.MainColour(t), TeamLogoArt.BandColour(t)));
        foreach (var team in ShippedTeams)
        {
            // Two separate drawings are compared pixel by pixel, so any randomness in the drawing
            // would fail here.
            Assert.Equal(TeamLogoArt.Draw(team).Pixels, TeamLogoArt.Draw(team).Pixels);
        }

        // Outside the shield the picture is clear; at its heart it is painted.
        var picture = TeamLogoArt.Draw("Logo_Brava");
        Assert.Equal(0f, picture.GetPixel(2, 2).A);
        // The last argument is the number of decimals compared, so the centre may miss full
        // opacity by a rounding error.
        Assert.Equal(1f, picture.GetPixel(TeamLogoArt.Size / 2, TeamLogoArt.Size / 2).A, 2);
    }

    [Fact]
    public void The_workshop_shows_the_podium_cars_team_logo_answered_under_the_teams_name()
    {
        using var world = new GarageWorld(purchased: [Partner], saved: [Saved(Partner, 2, 10, used: true)]);
        world.OpenWorkshop();
        var team = Records[Partner].Team!;

        // Checks the instance, not just an equal picture: the screen and GetLogoCar must both give
        // the registry's own sprite.
        Assert.Same(SpriteRegistry.Current.Get(team), world.Screen.m_carLogo!.Sprite);
        Assert.Same(SpriteRegistry.Current.Get(team), world.Garage.GetLogoCar(world.Screen.currentCar));
        Assert.Null(world.Garage.GetLogoCar(null));
    }
}
