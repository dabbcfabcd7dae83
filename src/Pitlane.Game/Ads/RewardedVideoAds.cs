namespace Pitlane.Game.Ads;

/// <summary>Where the game finds its rewarded-video service; the start-up sets it, tests replace it.</summary>
public static class RewardedVideoAds
{
    public static IRewardedVideoAds? Service { get; set; }

    /// <summary>A video can be shown for the placement: one is available and the placement is not capped.</summary>
    public static bool CanShow(string placement) =>
        Service is { } ads && ads.IsRewardedVideoAvailable() && !ads.IsPlacementCapped(placement);
}
