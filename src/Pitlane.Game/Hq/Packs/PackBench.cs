using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.DevTools;

namespace Pitlane.Game.Hq.Packs;

/// <summary>
/// Developer bench of the pack-opening screen over a stored player: queues the fixture's cards
/// (credited here) in a pack, or draws its booster on the backend, then taps as often as the
/// fixture says, each tap as soon as the screen takes one, so each step can be pictured.
/// </summary>
public sealed class PackBench : Component
{
    public const string SceneName = "CardsBench";

    private int m_taps;
    private bool m_started;

    protected override void Update()
    {
        var panel = Shell.UIService.Instance?.PackOpeningPanel;
        if (panel is null)
        {
            return;
        }

        if (!m_started)
        {
            m_started = true;
            m_taps = FixtureScene.GetInt("taps") ?? 0;
            if (FixtureScene.GetInt("card") is { } id)
            {
                // The card view of an owned card instead of a pack.
                // The bench gives the player the card's copies, so the view shows an owned card.
                var copies = FixtureScene.GetInt("copies") ?? 1;
                BundleService.CreditCards(Enumerable.Repeat(id, Math.Max(1, copies)));
                if (Player.UserService.Instance.GetInventoryItem(id) is { } owned)
                {
                    Shell.UIService.Instance!.m_CardCanvas.SetItem(owned);
                }

                return;
            }

            var booster = FixtureScene.GetString("booster") ?? "GOLD";
            if (FixtureScene.Parameters?["cards"] is JsonArray cards)
            {
                var ids = cards.Select(c => c?.GetValue<int>() ?? -1).Where(id => id != -1).ToList();
                BundleService.CreditCards(ids);
                panel.AddBoosterToQueue(ids, booster);
            }
            else
            {
                BundleService.Instance.DrawBooster(booster, (ids, name) => panel.AddBoosterToQueue(ids, name));
            }

            return;
        }

        if (m_taps <= 0)
        {
            // "still": the picture of the last reveal's burst, the game held still a moment into it.
            if (FixtureScene.GetString("still") == "burst" && panel.rarityFX2 is { IsPlaying: true, Age: > 0.3f })
            {
                Time.TimeScale = 0f;
            }

            return;
        }

        if (panel.pack is { FinishBoosterAnimStart: true, onlyOnce: true } && panel.TapAction == "None")
        {
            m_taps--;
            panel.OpenPack();
        }
        else if (panel.TapAction != "None" && panel.Button is { } tap)
        {
            m_taps--;
            tap.Invoke();
        }
    }
}
