using Pitlane.Game.Backend;
using Pitlane.Game.Cards;
using Pitlane.Game.Hq.Shell;

namespace Pitlane.Game.Ads;

/// <summary>
/// Boosters the player has earned (a calendar day, a streak video): a failed draw is asked again
/// after the connection check and a growing pause, until the cards are credited.
/// </summary>
public static class EarnedBoosters
{
    public static void Draw(string booster, Action? onCredited = null) => Draw(booster, onCredited, new RetryBackoff());

    private static void Draw(string booster, Action? onCredited, RetryBackoff backoff)
    {
        var panel = UIService.Instance?.PackOpeningPanel;
        BundleService.Instance.DrawBooster(booster, (ids, name) =>
        {
            panel?.AddBoosterToQueue(ids, name);
            onCredited?.Invoke();
        }, _ => LoadingService.Instance.CheckGSAvailable(() => BackendScheduler.After(backoff.NextDelay(), () => Draw(booster, onCredited, backoff))));
    }
}
