/*
 * Runs the standings page against a fake server whose Answer method serves a table of 100 ranks. A
 * test that needs another OwnRank or Row sets it first, since Answer reads them when a request
 * comes in. OpenPage then clicks the bottom panel's button and lets Settle deliver the replies,
 * after which the test scrolls or presses and checks Panel.Rows and the page requests the server
 * recorded. Offsets count from zero and ranks from one, so offset 21 starts at rank 22.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Pitlane.Backend.Client;
using Pitlane.Engine;
using Pitlane.Game.DevTools;
using Pitlane.Game.Hq.Social;
using Pitlane.Game.Tests.Backend;
using Pitlane.Game.Tests.Shell;

namespace Pitlane.Game.Tests.Social;

/// <summary>The STANDINGS page over a fake backend holding a ranked table: where it opens, what it loads at each end, and what it refuses.</summary>
[Collection(BackendCollection.Name)]
public sealed class LeaderboardPanelTests : IDisposable
{
    private readonly ShellWorld _shell = new();
    /// <summary>The pages asked for, as they were sent.</summary>
    private List<(int Count, int Offset)> _pages => _shell.World.Server.Sent.Where(r => FakeServer.ServiceIdOf(r) == "Page").Select(r => (r.Attributes.GetInt("count")!.Value, r.Attributes.GetInt("offset")!.Value)).ToList();

    public LeaderboardPanelTests()
    {
        _shell.World.Server.Answer = Answer;
    }

    /// <summary>The player's rank in a table of 100 players, 1000 points down one per rank.</summary>
    public int? OwnRank { get; set; } = 25;

    /// <summary>A reply row to spoil, by rank.</summary>
    public Func<int, JsonObject, JsonObject> Row { get; set; } = (_, row) => row;

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Looked up at each use, inactive objects included, so it is also found while another page
    /// shows.
    /// </summary>
    private LeaderBoardPanelController Panel => Objects.FindFirst<LeaderBoardPanelController>(includeInactive: true)!;

    private ScriptReply Answer(ScriptRequest request)
    {
        switch (FakeServer.ServiceIdOf(request))
        {
            case "OwnEntries":
                // An unranked player gets an empty array, not a missing field.
                var own = OwnRank is int rank ? new JsonArray(new JsonObject { ["rank"] = rank }) : new JsonArray();
                return FakeServer.Ok(new JsonObject { ["LeagueLeaderboard"] = own });
            case "Page":
                var count = request.Attributes.GetInt("count")!.Value;
                var offset = request.Attributes.GetInt("offset")!.Value;
                var rows = new JsonArray();
                // Stops at rank 100, so a page past the end comes back short: offset 95 with count
                // 20 gives five rows.
                for (var r = offset + 1; r <= Math.Min(100, offset + count); r++)
                {
                    // Only the own rank carries the id p-1, so one row can be recognised as the
                    // player's; with OwnRank null no row matches.
                    var id = r == OwnRank ? "p-1" : "player-" + r.ToString(CultureInfo.InvariantCulture);
                    // Points and races travel as text, which is what lets a test replace them with
                    // something unreadable.
                    rows.Add(Row(r, new JsonObject { ["rank"] = r, ["userName"] = "Team " + r, ["userId"] = id, ["flagID"] = "GB", ["points"] = (1000 - r).ToString(CultureInfo.InvariantCulture), ["playedRaces"] = "5", ["pictureID"] = "" }));
                }

                return FakeServer.Ok(new JsonObject { ["data"] = rows });
            default:
                return FakeServer.Ok();
        }
    }

    /// <summary>
    /// Delivery is repeated because one reply can lead to another request: the page's offset
    /// depends on the own rank, so the own entry must arrive before the page is asked for.
    /// </summary>
    private void Settle(int rounds = 3)
    {
        for (var i = 0; i < rounds; i++)
        {
            _shell.World.Server.DeliverReplies();
            _shell.Host.RunFrames(1);
        }
    }

    private void OpenPage()
    {
        Hq.Shell.BottomPanelController.Instance!.OnLeaderBoardClicked();
        Settle();
    }

    private int[] Ranks => Panel.Rows.Select(r => r.Rank).ToArray();

    /// <summary>
    /// The offset is the rank less 4, held at zero: rank 25 gives 21 and rows 22 to 31 with the
    /// player fourth, while ranks 2 and 4 give 0 and rows 1 to 10.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(4, 0, 1)]
    [InlineData(25, 21, 22)]
    public void The_page_opens_on_ten_rows_around_the_own_rank_with_the_player_fourth_from_rank_4(int rank, int offset, int first)
    {
        OwnRank = rank;
        OpenPage();
        Assert.Equal((10, offset), _pages.Single());
        Assert.Equal(Enumerable.Range(first, 10), Ranks);
        var mine = Assert.Single(Panel.Rows, r => r.IsMine);
        Assert.Equal(rank, mine.Rank);
        Assert.False(mine.comparatorButton!.SceneObject.ActiveSelf);
        Assert.All(Panel.Rows.Where(r => !r.IsMine), r => Assert.True(r.comparatorButton!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Scrolling_loads_twenty_below_and_up_to_twenty_above_and_one_load_runs_at_a_time()
    {
        OpenPage();
        // At the bottom with 10 rows from offset 21: 20 rows from 31.
        Panel.ManageScroll(0f, 5f);
        // Comes while the first load is still unanswered, so it must be ignored; otherwise a third
        // page would appear in the list below.
        Panel.ManageScroll(0f, 5f);
        Assert.Equal([(10, 21), (20, 31)], _pages);
        Settle();
        Assert.Equal(Enumerable.Range(22, 30), Ranks);

        // At the top with offset 21: 20 rows from 1 above, then the last 1 from 0.
        Panel.ManageScroll(1f, 5f);
        Settle();
        Assert.Equal(1, Panel.m_currentOffset);
        Panel.ManageScroll(1f, 5f);
        Settle();
        Assert.Equal(0, Panel.m_currentOffset);
        Assert.Equal((1, 0), _pages[^1]);
        // Ten rows at opening, 20 below, 20 above and the last 1 make 51.
        Assert.Equal(Enumerable.Range(1, 51), Ranks);
        var sent = _pages.Count;
        Panel.ManageScroll(1f, 5f);
        Assert.Equal(sent, _pages.Count);
    }

    /// <summary>
    /// Offset 13 has only 13 rows above, so all of them come from 0 and ranks 1 to 23 show. Offset
    /// 45 is held to 20 rows from 25, giving ranks 26 to 55.
    /// </summary>
    [Theory]
    [InlineData(13, 13, 0)]
    [InlineData(45, 20, 25)]
    public void At_the_top_the_rows_above_come_in_pages_of_twenty_at_most(int offset, int count, int from)
    {
        // Reverses the page's own subtraction of 4, so that it opens at the wanted offset.
        OwnRank = offset + 4;
        OpenPage();
        Panel.ManageScroll(1f, 5f);
        Settle();
        Assert.Equal((count, from), _pages[^1]);
        Assert.Equal(from, Panel.m_currentOffset);
        Assert.Equal(Enumerable.Range(from + 1, count + 10), Ranks);
    }

    [Fact]
    public void Rows_that_all_fit_never_load_more_below_and_ranks_already_shown_are_not_added_again()
    {
        OpenPage();
        // Ten rows are loaded, so a view ten or twelve rows high has nothing to scroll and the
        // position must not trigger a load.
        Panel.ManageScroll(0f, 10f);
        Panel.ManageScroll(0.5f, 12f);
        Assert.Single(_pages);
        // A reply overlapping the rows shown adds only the new ranks.
        Panel.AddEntries([new LeaderBoardEntry(25, "again", "GB", 975, 5, "p-1", ""), new LeaderBoardEntry(32, "new", "GB", 968, 5, "x", "")], false);
        Assert.Equal(Enumerable.Range(22, 10).Append(32), Ranks);
    }

    [Fact]
    public void Within_a_page_more_points_go_above_and_equal_points_keep_the_reply_order()
    {
        OpenPage();
        // Points decide and not rank: b and d with 30 come first, a and c with 10 after them. The
        // rows from opening are replaced.
        Panel.BuildLeaderBoard([new(1, "a", "GB", 10, 1, "a", ""), new(2, "b", "GB", 30, 1, "b", ""), new(3, "c", "GB", 10, 1, "c", ""), new(4, "d", "GB", 30, 1, "d", "")]);
        Assert.Equal(["b", "d", "a", "c"], Panel.Rows.Select(r => r.m_nameText!.Text));
    }

    [Fact]
    public void A_row_with_unreadable_points_or_races_is_skipped_and_logged()
    {
        // The text lots is no number and 1.5 no whole one; each spoils only its own row, leaving
        // eight of ten.
        Row = (rank, row) =>
        {
            if (rank == 23)
            {
                row["points"] = "lots";
            }
            else if (rank == 24)
            {
                row["playedRaces"] = "1.5";
            }

            return row;
        };
        OpenPage();
        Assert.Equal(new[] { 22, 25, 26, 27, 28, 29, 30, 31 }, Ranks);
        Assert.True(_shell.World.Log.Has("Leaderboard row skipped"));
    }

    [Fact]
    public void An_unranked_player_gets_an_empty_list_and_a_warning_and_the_rank_widget_reads_N_A()
    {
        OwnRank = null;
        OpenPage();
        Assert.Empty(Panel.Rows);
        // Without an own rank there is nothing to open a page around, so none is requested.
        Assert.Empty(_pages);
        Assert.True(_shell.World.Log.Has("No leaderboard data received"));

        // The shipped English texts are loaded because the widget's displayed words are compared,
        // not a key.
        Engine.Localisation.Localiser.Current = Engine.Localisation.Localiser.LoadFolder(Path.Combine(Boot.BootWorld.ShippedData, "Texts"));
        Engine.Localisation.Localiser.Current.SetLanguage("en");
        var widget = PlayerRankPopupController.Build(Panel, "Rank");
        widget.Show(1, 2, null);
        Assert.EndsWith("N/A", widget.m_fullRankText!.Text, StringComparison.Ordinal);
        Assert.False(widget.m_myRankButton!.Interactable);
        widget.Show(1, 2, 7);
        Assert.True(widget.m_myRankButton.Interactable);
    }

    [Fact]
    public void Each_tab_shows_only_its_own_panel_and_the_world_list_loads_again_only_when_empty()
    {
        OpenPage();
        var panel = Panel;
        // Joins the names of the active panels, so a single name also proves that the other two
        // are hidden.
        string Shown() => string.Join(",", new[] { ("world", panel.m_worldPanel!), ("local", panel.m_localPanel!), ("friends", panel.m_friendsPanel!) }.Where(p => p.Item2.ActiveSelf).Select(p => p.Item1));
        Assert.Equal("world", Shown());

        panel.m_localButton!.OnClick.Invoke();
        Assert.Equal("local", Shown());
        panel.m_friendsButton!.OnClick.Invoke();
        Assert.Equal("friends", Shown());
        panel.m_worldButton!.OnClick.Invoke();
        Settle();

        Assert.Equal("world", Shown());
        // Still only the page from opening: its ten rows are there, so returning to the world tab
        // requests nothing.
        Assert.Single(_pages);
        Assert.Equal(10, panel.Rows.Count);
    }

    [Fact]
    public void The_friendly_race_button_works_only_with_developer_access_and_the_cameras_are_off_while_the_page_shows()
    {
        // Access is set before each opening, and the button's state is checked after it.
        DeveloperAccess.BuildGrants = false;
        OpenPage();
        Assert.False(Panel.friendlyRaceButton!.Interactable);
        Assert.False(_shell.Camera.Enabled);
        Hq.Shell.BottomPanelController.Instance!.OnHqClicked();
        _shell.Host.RunFrames(2);
        Assert.True(_shell.Camera.Enabled);

        DeveloperAccess.BuildGrants = true;
        OpenPage();
        Assert.True(Panel.friendlyRaceButton.Interactable);
        // The rows stay while the page is away: no second load.
        Assert.Single(_pages);
        Panel.friendlyRaceButton.OnClick.Invoke();
        Assert.True(DevTools.DebugNearby.Instance?.SceneObject.ActiveInHierarchy);
    }
    // The friendly race button was 64 units high and the social one 90: every button of the page's
    // heading and its tabs is a thumb high, inside the heading, and the list starts under the tabs.
    [Fact]
    public void The_headings_buttons_and_the_tabs_are_a_thumb_high_and_the_list_starts_under_them()
    {
        OpenPage();
        var heading = ShellWorld.Under(Panel.SceneObject, "Heading").GetComponent<Engine.Ui.RectTransform>()!.GetCanvasCorners();
        // Canvas Y grows upwards, so the top edge is the largest Y.
        float Top(System.Numerics.Vector2[] c) => c.Max(p => p.Y);
        float Bottom(System.Numerics.Vector2[] c) => c.Min(p => p.Y);
        var tabs = new[] { Panel.m_worldButton!, Panel.m_localButton!, Panel.m_friendsButton! }.Select(b => b.GetComponent<Engine.Ui.RectTransform>()!.GetCanvasCorners()).ToList();
        foreach (var name in new[] { "Social", "Friendly Race" })
        {
            var box = ShellWorld.Under(Panel.SceneObject, name).GetComponent<Engine.Ui.RectTransform>()!.GetCanvasCorners();
            // The hundredth of a unit absorbs rounding in the computed corners.
            Assert.True(Top(box) - Bottom(box) >= 96f - 0.01f, name + " is under a thumb high");
            Assert.True(Bottom(box) >= Bottom(heading) && Top(box) <= Top(heading), name + " leaves the heading");
        }

        var list = Panel.m_scrollRect!.GetComponent<Engine.Ui.RectTransform>()!.GetCanvasCorners();
        foreach (var tab in tabs)
        {
            Assert.True(Top(tab) - Bottom(tab) >= 96f - 0.01f, "a tab is under a thumb high");
            // Edges may touch but not cross: each tab sits between the bottom of the heading and
            // the top of the list.
            Assert.True(Top(tab) <= Bottom(heading) && Bottom(tab) >= Top(list), "a tab overlaps the heading or the list");
        }
    }
}
