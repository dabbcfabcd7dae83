using Pitlane.Backend.Client;
using Pitlane.Game.Backend;
using Pitlane.Game.Foundation;
using Pitlane.Game.Hq.Shell;
using Pitlane.Game.Player;

namespace Pitlane.Game.Cards;

/// <summary>
/// The boosters: their contents as the card catalogue lists them, draws on the backend whose
/// cards are credited the moment the reply arrives, and the fixed starter pack of the tutorial.
/// </summary>
public sealed class BundleService : Singleton<BundleService>
{
    public const string DrawBoosterService = "DrawBooster";
    public const string StarterPackName = "STARTER";

    /// <summary>The car blueprints one of which fills the rest of the starter pack.</summary>
    public static readonly IReadOnlyList<int> StarterCars = [1011, 1016, 1017];

    public List<Bundle> bundles = [];

    /// <summary>Set once the card catalogue has filled the boosters.</summary>
    public bool finishedLoading;

    public List<Bundle> Bundles => bundles;

    public Bundle? GetBundle(string bundleId) => bundles.FirstOrDefault(b => string.Equals(b.bundleId, bundleId, StringComparison.Ordinal));

    /// <summary>
    /// Draws a booster on the backend. The top bar's gains wait and the screen goes black until
    /// the pack shows; the drawn cards are credited before <paramref name="callback"/> gets their
    /// ids (no -1 entries) and the booster name. A failed draw gives the screen back (fader clear,
    /// gains free), says so in a message and calls <paramref name="onError"/> with the reason.
    /// </summary>
    public void DrawBooster(string bundleName, Action<List<int>, string>? callback, Action<string>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        SetGainsBusy(true);
        FaderManager.Instance.SetBlack();
        var request = BackendRequests.Script("BundleService", DrawBoosterService).Set("bundleName", bundleName);
        BackendEnvironment.Backend.Send(request, reply =>
        {
            if (reply.HasErrors)
            {
                BackendReplies.ReportError(reply, "Error drawing booster " + bundleName + ": ");
                FaderManager.Instance.SetClear();
                SetGainsBusy(false);
                UIService.Instance?.OpenMessageBox(GameTexts.Get("Generic.BoosterFailed", "The booster could not be opened. Please try again."), string.Empty, false, null, isBottom: true);
                onError?.Invoke(reply.ErrorsJson);
                return;
            }

            var ids = (reply.ScriptData.GetIntList("itemsId") ?? []).Where(id => id != -1).ToList();
            var credited = CreditCards(ids);
            var blueprints = credited.Where(c => c.itemType == InventoryItem.CAR).Select(c => c.id).ToList();
            BackendEnvironment.Analytics.SendEvent("pack_opened",
            [
                new("type", bundleName),
                new("total_blueprint_dropped", blueprints.Count),
                new("unique_blueprint_dropped", blueprints.Distinct().Count()),
            ]);
            callback?.Invoke(ids, bundleName);
        });
    }

    /// <summary>
    /// The tutorial's welcome pack, credited: 5801, 4003, 4004, 2100 twice and seven copies of one
    /// car blueprint. The car is picked by a generator of its own, never the race's.
    /// </summary>
    public List<int> GetStarterPack(Random? random = null)
    {
        random ??= new Random(DateTime.Now.Millisecond);
        List<int> ids = [5801, 4003, 4004, 2100, 2100];
        var car = StarterCars[random.Next(StarterCars.Count)];
        ids.AddRange(Enumerable.Repeat(car, 7));
        CreditCards(ids);
        return ids;
    }

    /// <summary>
    /// Credits one copy per id, in order: an owned card gets <see cref="OnCardAdded"/>, any other
    /// a new catalogue card through <see cref="OnCardAcquired"/> (so its next copy is an owned
    /// card). Ids the catalogue lacks are left out. Returns the credited cards, one per copy.
    /// </summary>
    public static List<Item> CreditCards(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var credited = new List<Item>();
        foreach (var id in ids)
        {
            if (UserService.Instance.GetInventoryItem(id) is { } owned)
            {
                EventService.Instance?.TriggerEvent(new OnCardAdded(owned, 1));
                credited.Add(owned);
                continue;
            }

            if (DatabaseService.Instance.GetItemFromDB(id) is not { } card)
            {
                continue;
            }

            card.count = 1;
            EventService.Instance?.TriggerEvent(new OnCardAcquired(card, false));
            credited.Add(card);
        }

        return credited;
    }

    /// <summary>Marks the top bar's gain queue busy so no fly-in plays over a coming pack, or frees it.</summary>
    public static void SetGainsBusy(bool busy)
    {
        if (QueueSystemResources.Instance is { } queue)
        {
            queue.PauseCurrenciesAnim = busy;
        }
    }
}
