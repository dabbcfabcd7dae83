using Pitlane.Game.Player;

namespace Pitlane.Game.Cards;

/// <summary>One booster of an end-of-race pool: its name and how many cards it gives.</summary>
public sealed record BundleCount(string bundleName, int cardCount);

/// <summary>The reward of one finishing position: boosters, cash, league points and experience.</summary>
public sealed class EndOfRaceBundles
{
    public List<BundleCount> Bundles { get; set; } = [];

    public int Cash { get; set; }

    public int XP { get; set; }

    public int Points { get; set; }
}

/// <summary>One league's end-of-race rewards, by finishing position counted from 1.</summary>
public sealed class LeagueRewardMap
{
    public LeagueType LeagueType { get; set; } = LeagueType.LEAGUE_4;

    public Dictionary<int, EndOfRaceBundles> RewardMapping { get; set; } = [];

    /// <summary>The pool of that position, or none when the map has no such position.</summary>
    public EndOfRaceBundles? GetPositionRewardPool(int positon) => RewardMapping.GetValueOrDefault(positon);
}
