/*
 * Tests what AllianceService does to the local player record and alliance list, and what the list
 * entries and card requests make of that data. Service calls return before their replies are
 * handled, so results are asserted after w.Settle. Other players act through their own clients,
 * and those setup requests are checked for errors so that a failed setup is not mistaken for a
 * failed service. The service, the card requests and the delta ledger are shared instances, which
 * is why these tests sit in the common collection.
 */
using Pitlane.Backend.Client;
using Pitlane.Game.Hq.Alliance;
using Pitlane.Game.Tests.Backend;

namespace Pitlane.Game.Tests.Alliance;

[Collection(BackendCollection.Name)]
public sealed class AllianceServiceTests
{
    [Fact]
    public void Loads_replace_the_list_and_an_alliance_without_owner_has_none()
    {
        using var w = new AllianceGameWorld();
        w.Create(w.Other("boss"), "Team");
        var service = AllianceService.Instance;

        // Two loads are started before one settle, so two replies arrive; the list must still hold
        // one alliance, which shows that a load replaces instead of adding.
        service.LoadAlliances();
        service.LoadAlliances();
        w.Settle();

        Assert.Single(service.teamList!);
        Assert.Equal("boss", service.teamList![0].owner!.username);
        // A record without an owner must give null instead of an empty user.
        Assert.Null(Team.From(new BackendRecord().Set("teamId", "x")).owner);
    }

    [Fact]
    public void Creating_makes_the_player_owner_and_member_of_the_new_alliance_and_redraws()
    {
        using var w = new AllianceGameWorld();
        // Nullable, so a callback that never ran leaves null, which fails Assert.True just as
        // false would.
        bool? created = null;

        AllianceService.Instance.CreateAlliance("Mine", "about", "Logo_02", "EUROPE", true, ok => created = ok);
        w.Settle();

        Assert.True(created);
        var own = AllianceService.Instance.Own!;
        Assert.Equal(("Mine", w.Self.playerId), (own.teamName, own.owner!.playerId));
        Assert.Single(AllianceService.Instance.teamList!);
        Assert.True(w.Refreshes.Count > 0);
    }

    [Fact]
    public void Applying_cancelling_and_accepting_an_invitation_update_the_player_record()
    {
        using var w = new AllianceGameWorld();
        var boss = w.Other("boss");
        var closed = w.Create(boss, "Closed", isPublic: false);
        var other = w.Other("other");
        var inviting = w.Create(other, "Inviting", isPublic: false);
        Assert.False(w.Service(other, "Invite", inviting, w.Self.playerId!).HasErrors);
        var service = AllianceService.Instance;
        service.LoadAlliances();
        w.Settle();

        // The application list holds the one id after applying and is empty, not null, after
        // cancelling, so the local record has to follow the backend in both directions.
        service.Apply(closed);
        w.Settle();
        Assert.Equal([closed], w.Self.applications);
        service.CancelApplication(closed);
        w.Settle();
        Assert.Empty(w.Self.applications!);
        service.AcceptInvitation(w.Self.playerId!, inviting);
        w.Settle();

        Assert.Equal(inviting, w.Self.teamId);
        // Membership is kept in two places, the player's teamId and the alliance's teammateList,
        // and accepting has to bring both up to date.
        Assert.Contains(service.FindWithId(inviting)!.teammateList, m => m.playerId == w.Self.playerId);
    }

    [Fact]
    public void Applicants_show_their_own_league_points()
    {
        using var w = new AllianceGameWorld();
        var team = w.Create(w.Client, "Mine", isPublic: false);
        w.Self.teamId = team;
        var applicant = w.Other("applicant", points: 2345);
        // The applicant's own client sends this and names the applicant as target, so the panel
        // gets an entry for someone other than the game's player.
        Assert.False(w.Call(applicant, cb => applicant.Send(new ScriptRequest("AllianceService").SetServiceId("Apply").Set("teamId", team).Set("targetPlayerId", applicant.PlayerId!), cb)).HasErrors);
        AllianceService.Instance.LoadAlliances();
        w.Settle();
        var panel = AlliancePanelController.Build(AllianceGameWorld.Host());

        panel.UpdatePanel();
        w.Settle();

        var entry = Assert.Single(panel.Applicants);
        Assert.Equal(("applicant", 2345), (entry.m_name!.Text, entry.m_user!.leaguePoints));
        // The expected text is taken from the current localiser, so the check does not depend on
        // which language is active.
        Assert.Equal(Engine.Localisation.Localiser.Current.Get("Alliance.Points", 2345), entry.m_points!.Text);
    }

    [Fact]
    public void Legendary_and_blueprint_cards_cannot_be_requested()
    {
        using var w = new AllianceGameWorld();
        var catalogue = Pitlane.Game.Cards.DatabaseService.Instance;

        // CardOf is asked for 0 to 3 in turn: the first three cards can be requested and the
        // fourth cannot.
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(r => AllianceService.IsRequestable(catalogue.GetItemFromDB(AllianceGameWorld.CardOf(r)))));
        // A blueprint has no wanted count, which is reported as null rather than zero.
        Assert.Null(CardRequestController.Wanted(Pitlane.Game.Cards.CardRarity.BLUEPRINT));
    }

    [Fact]
    public void A_donation_takes_one_copy_from_the_donor_and_the_next_save_tells_the_backend()
    {
        var common = AllianceGameWorld.CardOf(0);
        using var w = new AllianceGameWorld(cards: [(common, 3)]);
        var asker = w.Other("asker", cards: [(common, 1)]);
        var team = w.Create(asker, "Team");
        Assert.False(w.Call(w.Client, cb => w.Client.JoinTeam(team, cb)).HasErrors);
        w.Self.teamId = team;
        // The request is registered on the backend while the entry below is built by hand, so the
        // test need not wait for a push to have something to donate to.
        Assert.False(w.Call(asker, cb => asker.Send(new ScriptRequest("SendCardRequest").Set("itemId", common), cb)).HasErrors);
        var entry = CardRequestsController.Instance.CreateCardRequest(AllianceGameWorld.Host(), "asker", asker.PlayerId!, Pitlane.Game.Cards.DatabaseService.Instance.GetItemFromDB(common), 0);

        entry.Donate();
        w.Settle();

        // One copy moves: the donor goes from 3 to 2 and the request from 0 to 1.
        Assert.Equal((2, 1), (Pitlane.Game.Player.UserService.Instance.GetInventoryItem(common)!.Count, entry.m_currentCount));
        // The donated copy waits in the ledger as one change that a later inventory save has yet
        // to report.
        Assert.Single(InventoryDeltaLedger.Current.Unlisted);
        CardRequestsController.Instance.ClearAll();
    }

    [Theory]
    // members, alliances and applicants write points with the player's group separator, as the player details do
    [InlineData("en", "12,480", "17,600", "12,480 PTS")]
    [InlineData("fr", "12 480", "17 600", "12 480 PTS")]
    public void Member_alliance_and_applicant_entries_group_their_points_in_the_players_language(string language, string member, string alliance, string applicant)
    {
        using var w = new AllianceGameWorld();
        using var texts = new Foundation.ShippedTexts(language);
        var host = AllianceGameWorld.Host();
        var ana = new Pitlane.Game.Player.User { username = "Ana", playerId = "ana", leaguePoints = 12480 };
        var memberEntry = MemberInformationController.Build(host);
        var allianceEntry = AllianceInformationController.Build(host);
        var applicantEntry = ApplicantController.Build(host);

        memberEntry.SetUser(ana);
        // The alliance total adds the owner to the teammates: 12480 + 5120 = 17600.
        allianceEntry.SetAlliance(new Team { teamName = "Pit Crew", owner = ana, teammateList = [new Pitlane.Game.Player.User { leaguePoints = 5120 }] });
        applicantEntry.SetUser(ana);

        // French grouping uses a narrow or an ordinary no-break space depending on the culture
        // data, so both become a plain space before comparing.
        static string Plain(string text) => text.Replace('\u202F', ' ').Replace('\u00A0', ' ');
        Assert.Equal((member, alliance, applicant), (Plain(memberEntry.m_points!.Text), Plain(allianceEntry.m_points!.Text), Plain(applicantEntry.m_points!.Text)));
    }

    [Fact]
    public void A_member_entry_shows_the_league_name_and_the_members_own_points_and_highlights_the_player()
    {
        using var w = new AllianceGameWorld();
        var host = AllianceGameWorld.Host();
        var other = MemberInformationController.Build(host);
        var own = MemberInformationController.Build(host);

        other.SetUser(new Pitlane.Game.Player.User { username = "<b>Ana</b>", leagueType = Pitlane.Game.Player.LeagueType.LEAGUE_LEGEND, leaguePoints = 5120 });
        // No playerId is given, so the highlight has to come from the username matching the
        // player's.
        own.SetUser(new Pitlane.Game.Player.User { username = w.Self.username, leagueType = Pitlane.Game.Player.LeagueType.LEAGUE_3 });

        Assert.Equal(("<b>Ana</b>", "LEAGUE ELITE", "5,120"), (other.m_username!.Text, other.m_leagueLevel!.Text, other.m_points!.Text));
        Assert.False(other.m_username.RichText);
        Assert.Equal(Engine.Art.Palette.AllianceOwn, own.m_background!.Color);
        Assert.Equal(Engine.Art.Palette.AllianceOther, other.m_background!.Color);
    }

    [Fact]
    public void Ending_the_card_choice_makes_no_state_when_none_was_started()
    {
        using var w = new AllianceGameWorld();

        CardRequestState.Cancel();
        // FindFirst looks without creating. It has to come before Instance is read, because that
        // read makes a state and would hide one wrongly made by Cancel.
        Assert.Null(Engine.Objects.FindFirst<CardRequestState>());
        CardRequestState.Instance.SelectingCardProcess = true;
        CardRequestState.Cancel();

        Assert.False(CardRequestState.Instance.SelectingCardProcess);
    }
}
