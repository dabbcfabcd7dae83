namespace Pitlane.Game.Ads;

/// <summary>
/// The rewarded-video ad service as the game uses it. A video pays only when both
/// <see cref="Rewarded"/> and <see cref="Closed"/> have been raised for it; a video closed
/// before its end raises <see cref="Closed"/> alone.
/// </summary>
public interface IRewardedVideoAds
{
    /// <summary>A video ran to its end; the argument is the placement it was shown for.</summary>
    event Action<string>? Rewarded;

    /// <summary>The video on screen was closed (after its end or before).</summary>
    event Action? Closed;

    /// <summary>Videos became available (true) or ran out (false).</summary>
    event Action<bool>? AvailabilityChanged;

    /// <summary>A video could be shown now.</summary>
    bool IsRewardedVideoAvailable();

    /// <summary>The placement has reached its cap for now.</summary>
    bool IsPlacementCapped(string placement);

    /// <summary>Shows a rewarded video for the placement.</summary>
    void ShowRewardedVideo(string placement);

    /// <summary>A diagnostic of the service's set-up, written to the log.</summary>
    void ValidateIntegration();
}
