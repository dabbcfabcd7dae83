namespace Pitlane.Game.Ads;

/// <summary>Where the game finds its rewarded-video service; the start-up sets it, tests replace it.</summary>
public static class RewardedVideoAds
{
    private static IRewardedVideoAds? s_service;

    /// <summary>The service; the desktop stand-in until another is set.</summary>
    public static IRewardedVideoAds Service
    {
        get => s_service ??= new DesktopRewardedVideoAds();
        set => s_service = value;
    }

    /// <summary>A video can be shown for the placement: one is available and the placement is not capped.</summary>
    public static bool CanShow(string placement) =>
        Service.IsRewardedVideoAvailable() && !Service.IsPlacementCapped(placement);
}
