using Pitlane.Engine.Art;
using Pitlane.Engine.Ui;
using Pitlane.Game.Race.Results;
using Pitlane.Game.Tests.SceneLoading;

namespace Pitlane.Game.Tests.Race.Results;

/// <summary>The duel block shows each team's flag the same way, whatever code its record carries.</summary>
public sealed class DuelFlagsTests : IDisposable
{
    private readonly SceneWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    // A new player's language gives "EN"; a chosen or defaulted flag is "GB".
    [InlineData("EN", "GB", true)]
    [InlineData("GB", "EN", false)]
    [InlineData("FR", "", true)]
    public void Both_teams_show_the_picture_of_their_own_code_and_the_loser_is_faded(string player, string rival, bool victory)
    {
        // England's cross and the union flag are two pictures, not one placeholder.
        Assert.NotSame(SpriteRegistry.Current.Get(GeneratedArt.FlagPath("EN")), SpriteRegistry.Current.Get(GeneratedArt.FlagPath("GB")));
        var versus = ResultScreenBuilder.BuildResult(UiFactory.Canvas("Result")).m_versus!;
        versus.Show(new VersusView("Player", player, 300, 10, "Rival", rival, 0, 24, victory, false, "", true));

        foreach (var (flag, code, winner) in new[] { (versus.m_playerFlag!, player, victory), (versus.m_rivalFlag!, rival, !victory) })
        {
            Assert.Equal(code.Length > 0, flag.SceneObject.ActiveSelf);
            if (code.Length > 0)
            {
                Assert.Same(SpriteRegistry.Current.Get(GeneratedArt.FlagPath(code)), flag.Sprite);
                Assert.Equal(winner ? 1f : 0.5f, flag.Color.A);
            }
        }
    }

    // A race without a rival (a developer's fixture) has no other side: the "VS" stood alone
    // before an empty half of the block.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_duel_shows_its_vs_and_the_rival_side_only_with_a_rival(bool hasRival, bool shown)
    {
        var versus = ResultScreenBuilder.BuildResult(UiFactory.Canvas("Result")).m_versus!;
        versus.Show(new VersusView("Player", "FR", 300, 10, hasRival ? "Rival" : "", "", 0, 0, true, false, "", true, hasRival));

        var vs = versus.duel!.Transform.Find("VS")!.SceneObject;
        Assert.Equal([shown, shown, shown], new[] { vs.ActiveSelf, versus.m_rivalHead!.SceneObject.ActiveSelf, versus.rivalComparatorButton!.SceneObject.ActiveSelf });
    }

    // The continue button reads in capitals ("CONTINUE"); a missed objective renames it from a
    // table whose word is written "Next", which stood out in mixed case under the other buttons.
    [Theory]
    [InlineData("en", "NEXT")]
    [InlineData("fr", "SUIVANT")]
    public void A_missed_objective_s_button_reads_in_capitals_like_the_continue_it_replaces(string language, string shown)
    {
        var previous = Pitlane.Engine.Localisation.Localiser.Current;
        try
        {
            var texts = Pitlane.Engine.Localisation.Localiser.LoadFolder(Pitlane.Game.Tests.Race.Model.Flow.RaceFlowFixture.Repository("data", "Texts"));
            Assert.True(texts.SetLanguage(language));
            Pitlane.Engine.Localisation.Localiser.Current = texts;
            var versus = ResultScreenBuilder.BuildResult(UiFactory.Canvas("Result")).m_versus!;

            versus.Show(new VersusView("Player", "GB", 300, 10, "", "", 0, 0, false, true, "One car in the top 3", false));

            Assert.Equal(shown, versus.rewardsButtonLabel!.Text);
        }
        finally
        {
            Pitlane.Engine.Localisation.Localiser.Current = previous;
        }
    }
}
