/*
 * Keeps a lookup from requester and card id to the entry on screen, so that a changed count or a
 * removal reaches the right row without a scene search. CreateCardRequest builds, fills and
 * registers an entry; finding, updating and destroying then use the same pair as the key.
 */
using Pitlane.Engine;
using Pitlane.Game.Cards;
using Pitlane.Game.Foundation;

namespace Pitlane.Game.Hq.Alliance;

/// <summary>The card-request entries on screen, by requester and card; a later entry for the same pair takes the register.</summary>
public sealed class CardRequestsController : Singleton<CardRequestsController>
{
    private Dictionary<(string PlayerId, int ItemId), CardRequestController> m_requests = [];

    public Dictionary<(string PlayerId, int ItemId), CardRequestController> Requests
    {
        get => m_requests;
        set => m_requests = value;
    }

    public CardRequestController CreateCardRequest(Component parent, string username, string playerId, Item? item, int count)
    {
        var entry = CardRequestController.Build(parent);
        entry.SetInfo(username, playerId, item, count);
        // A missing item is filed under card id 0, so later calls for that entry must pass 0 as
        // well.
        AddRequest(playerId, item?.id ?? 0, entry);
        return entry;
    }

    public void AddRequest(string playerId, int itemId, CardRequestController entry) => m_requests[(playerId, itemId)] = entry;

    /// <summary>
    /// A registered entry may have been destroyed elsewhere in the meantime, so a dead one is
    /// reported as null.
    /// </summary>
    public CardRequestController? FindRequest(string playerId, int itemId) =>
        m_requests.TryGetValue((playerId, itemId), out var entry) && Objects.IsAlive(entry) ? entry : null;

    public void DestroyCardRequest(string playerId, int itemId)
    {
        if (m_requests.Remove((playerId, itemId), out var entry) && Objects.IsAlive(entry))
        {
            Objects.Destroy(entry.SceneObject);
        }
    }

    public void UpdateCardRequest(string playerId, int itemId, int count) => FindRequest(playerId, itemId)?.UpdateCount(count);

    public void ClearAll()
    {
        foreach (var entry in m_requests.Values.Where(Objects.IsAlive))
        {
            Objects.Destroy(entry.SceneObject);
        }

        m_requests.Clear();
    }
}
